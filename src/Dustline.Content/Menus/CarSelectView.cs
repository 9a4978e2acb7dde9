using System.Numerics;
using Dustline.Content.Art;
using Dustline.Content.Ui;
using Dustline.Content.Vehicles;
using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Engine.UI;
using Dustline.Game.Garage;
using Dustline.Game.State;
using Dustline.Game.Vehicle;
using static Dustline.Content.Menus.MenuKit;

namespace Dustline.Content.Menus;

/// <summary>
/// The car selection of the main menu: the six vehicles on a turning stand (one shown at a
/// time, the stored choice first), the carousel and its previous and next controls, the
/// vehicle's name, a line about it and how it compares, and the way on to the worlds.
/// </summary>
public static class CarSelectView
{
    public const string StandName = "Stand";
    public const string CanvasName = "CarSelect";
    public const string PanelName = "CarSelectPanel";
    public const string PreviousButtonName = "PreviousCarButton";
    public const string NextButtonName = "NextCarButton";
    public const string ChooseButtonName = "ChooseCarButton";
    public const string BackButtonName = "CarSelectBackButton";

    /// <summary>How far from the world's vista, toward what it looks at, the stand is put, m.</summary>
    public const float StandDistance = 24f;

    /// <summary>Top of the stand's deck above its position, m.</summary>
    public const float DeckHeight = 0.32f;

    public const float StandRadius = 4.2f;

    /// <summary>What the view says about each vehicle, by number.</summary>
    public static string Line(int number) => number switch
    {
        1 => "A lifted pickup: heavy, planted and hard to upset.",
        2 => "A light sand rail with its engine behind you. Quick, and lively in the air.",
        3 => "Huge tyres and long travel. It rolls over anything.",
        4 => "A desert racer built for fast, rough ground.",
        5 => "Short, nimble and grippy: made for the steep stuff.",
        6 => "The fastest thing on sand, if you can hold it.",
        _ => "",
    };

    /// <summary>The vehicles of the view, vehicle 1 first, and the panel with its controls.</summary>
    public sealed record Built(SceneObject[] Vehicles, CarSwitch Carousel, CarPref Choice, SceneObject Panel, Button First, GarageCamera Camera);

    /// <summary>Where the stand stands in a world and which way the garage looks (along the world's vista).</summary>
    public static (Vector3 Position, Quaternion Facing) StandPlace(World world)
    {
        var (from, at) = world.Builder.Vista;
        var forward = at - from;
        forward.Y = 0f;
        forward = Vector3.Normalize(forward);
        var spot = from + forward * StandDistance;
        // Level on the highest ground under its rim, so it never sinks into a slope; the skirt covers the rest.
        float top = world.HeightAt(spot.X, spot.Z);
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            top = MathF.Max(top, world.HeightAt(spot.X + MathF.Cos(a) * (StandRadius + 0.3f), spot.Z + MathF.Sin(a) * (StandRadius + 0.3f)));
        }
        return (new Vector3(spot.X, top, spot.Z), EulerMath.LookRotation(forward, Vector3.UnitY));
    }

    public static Built Build(GameEngine engine, MenuObject menu, World world)
    {
        var (standAt, facing) = StandPlace(world);
        ClearScenery(world, standAt);
        var stand = BuildStand(engine, standAt);
        var vehicles = new SceneObject[VehicleCatalog.Count];
        for (int n = 1; n <= VehicleCatalog.Count; n++) vehicles[n - 1] = ShowroomVehicle(engine, n, stand.Transform);

        var view = engine.CreateObject("CarSelection");
        var choice = view.AddComponent(new CarPref { V1 = vehicles[0], V2 = vehicles[1], V3 = vehicles[2], V4 = vehicles[3], V5 = vehicles[4], V6 = vehicles[5] });
        // The carousel starts at its first object: begin it at the stored vehicle, so "next" shows
        // the one after it. It still steps through all six in number order.
        int first = VehicleChoice.Read(engine.Prefs) - 1;
        var order = new SceneObject?[VehicleCatalog.Count];
        for (int i = 0; i < order.Length; i++) order[i] = vehicles[(first + i) % order.Length];
        var carousel = view.AddComponent(new CarSwitch { objects = order, carcount = VehicleCatalog.Count });
        view.AddComponent<CarSelectStopper>();
        stand.AddComponent(new Turntable { Vehicles = vehicles });

        var (panel, choose) = BuildPanel(engine, menu, carousel);
        var camera = BuildCamera(engine, panel, standAt, facing);
        menu.OpenGarage = () => panel.SetActive(true);
        menu.ReturnToGarage = () => panel.SetActive(true);
        menu.OnWorldChosen = () => { if (!panel.IsDestroyed) panel.SetActive(false); };
        menu.Navigation.Add(panel, choose);
        return new Built(vehicles, carousel, choice, panel, choose, camera);
    }

    // Scenery that would stand in the stand or in front of the camera is left out of the garage.
    private static void ClearScenery(World world, Vector3 at)
    {
        var props = new List<SceneObject>();
        foreach (var t in world.Root.Transform.Children)
            if (t.Object.Name != "Ground") Collect(t, props);
        foreach (var o in props)
        {
            var p = o.Transform.Position;
            if (new Vector2(p.X - at.X, p.Z - at.Z).Length() < StandRadius + 16f && o.GetComponent<MeshRenderer>() != null && o.Name != "Roads")
                o.SetActive(false);
        }
    }

    private static void Collect(Transform t, List<SceneObject> into)
    {
        foreach (var c in t.Children)
        {
            if (c.Object.GetComponent<MeshRenderer>() != null) into.Add(c.Object);
            Collect(c, into);
        }
    }

    private static SceneObject BuildStand(GameEngine engine, Vector3 at)
    {
        var b = new MeshBuilder();
        var metal = new Color(0.16f, 0.17f, 0.19f);
        var deck = new Color(0.30f, 0.31f, 0.33f);
        // Turned about the vertical: (height, radius) from the deck's middle out and down the skirt.
        Span<Vector2> profile = stackalloc Vector2[]
        {
            new(DeckHeight, 0f), new(DeckHeight, StandRadius - 0.25f), new(DeckHeight - 0.08f, StandRadius),
            new(0f, StandRadius + 0.15f), new(-2.5f, StandRadius + 0.15f),
        };
        Span<Color> colours = stackalloc Color[] { deck, deck, metal, metal, metal };
        var upright = MeshPrimitives.AlongX(Vector3.Zero, Vector3.UnitY);
        b.AddLathe(profile, colours, 48, upright);
        // A ring of slots near the deck's edge, so its turning shows.
        for (int i = 0; i < 36; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.Tau / 36f);
            b.AddBox(Vector3.Zero, new Vector3(0.07f, 0.012f, 0.5f), new Color(0.2f, 0.21f, 0.23f),
                MeshPrimitives.At(Vector3.Transform(new Vector3(0f, DeckHeight + 0.004f, StandRadius - 0.6f), turn), turn));
        }
        var stand = engine.CreateObject(StandName);
        stand.Transform.Position = at;
        stand.AddComponent(new MeshRenderer { Mesh = b.Build("stand"), Material = new Material("stand") { Specular = 0.35f } });
        var rim = new MeshBuilder();
        rim.AddTorus(StandRadius + 0.03f, 0.05f, Color.White, 64, 6, MeshPrimitives.AlongX(new Vector3(0f, DeckHeight - 0.05f, 0f), Vector3.UnitY));
        var glow = engine.CreateObject("StandGlow", stand.Transform);
        glow.AddComponent(new MeshRenderer { Mesh = rim.Build("stand rim"), Material = new Material("stand rim") { Lit = false, Color = new Color(0.95f, 0.55f, 0.16f) }, CastShadows = false });
        return stand;
    }

    /// <summary>A vehicle parked on the stand for show: its body held still, its controls off, built hidden.</summary>
    private static SceneObject ShowroomVehicle(GameEngine engine, int number, Transform stand)
    {
        var spec = VehicleCatalog.Spec(number);
        var at = stand.Position + new Vector3(0f, DeckHeight + spec.RideHeight, 0f);
        var car = VehicleCatalog.Template(number).Instantiate(engine, at, Quaternion.Identity);
        car.SetActive(false);
        if (car.GetComponent<RigidBody>() is { } body) body.IsKinematic = true;
        // The keys that move the menu focus must not drive the car.
        if (car.GetComponent<CarController>() is { } controller) controller.Enabled = false;
        car.AddComponent(CarSet(number));
        return car;
    }

    private static CarSet CarSet(int number) => number switch
    {
        1 => new CarSet1(),
        2 => new CarSet2(),
        3 => new CarSet3(),
        4 => new CarSet4(),
        5 => new CarSet5(),
        _ => new CarSet6(),
    };

    private static (SceneObject Panel, Button Choose) BuildPanel(GameEngine engine, MenuObject menu, CarSwitch carousel)
    {
        var canvas = UiTheme.CreateCanvas(engine, CanvasName, SceneMenuSortOrder);
        var layer = Layer(canvas.Transform, PanelName);
        var t = layer.Transform;
        // A glass plate under the heading keeps it readable against a bright sky.
        var header = UiTheme.Place(t, "Header", TopLeft, new Vector2(UiTheme.Margin, -UiTheme.Margin), new Vector2(520f, 128f));
        UiTheme.PanelOn(header.Object);
        Title(header.Transform, "Choose your vehicle", TopLeft, new Vector2(28f, -18f), 464f, UiTheme.HeadingSize + 4);
        Text(header.Transform, "Hint", "The one shown is the one you drive.", UiTheme.SmallSize, TopLeft, new Vector2(30f, -84f), new Vector2(464f, 26f), UiTheme.TextMuted);

        var previous = RoundButton(t, PreviousButtonName, UiArt.ArrowLeft, Center, new Vector2(-420f, 60f), 88f);
        var next = RoundButton(t, NextButtonName, UiArt.ArrowRight, Center, new Vector2(420f, 60f), 88f);
        previous.OnClick(carousel.PrevCamera);
        next.OnClick(carousel.NextCamera);
        // Left and right turn the carousel wherever the focus is on the screen, as on any carousel;
        // up and down still move between the controls. The arrow nudges, so the turn is seen.
        var nudge = layer.Object.AddComponent(new ArrowNudge { Previous = previous.Rect, Next = next.Rect });
        layer.Object.AddComponent(new MoveHandler
        {
            OnMove = direction =>
            {
                if (direction is not (MoveDirection.Left or MoveDirection.Right)) return false;
                if (direction == MoveDirection.Left) carousel.PrevCamera();
                else carousel.NextCamera();
                nudge.Nudge(direction == MoveDirection.Right);
                return true;
            },
        });

        var card = UiTheme.Place(t, "Card", Bottom, new Vector2(0f, UiTheme.Margin), new Vector2(860f, 236f), Bottom);
        UiTheme.PanelOn(card.Object);
        var c = card.Transform;
        var name = Text(c, "Name", "", UiTheme.TitleSize - 4, TopLeft, new Vector2(32f, -20f), new Vector2(330f, 52f), UiTheme.Text, translate: false);
        name.BestFit = true;
        name.MinSize = 20;
        var index = Text(c, "Index", "", UiTheme.SmallSize, TopLeft, new Vector2(362f, -30f), new Vector2(60f, 32f), UiTheme.TextMuted, TextAnchor.MiddleRight, translate: false);
        var line = Text(c, "Line", "", UiTheme.SmallSize, TopLeft, new Vector2(32f, -78f), new Vector2(390f, 52f), UiTheme.TextMuted, TextAnchor.UpperLeft, translate: false);
        line.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var bars = new (Text Label, RectTransform Fill)[3];
        string[] labels = { "Top speed", "Power", "Weight" };
        for (int i = 0; i < 3; i++)
        {
            float y = -30f - i * 36f;
            var label = Text(c, "Stat" + i, labels[i], UiTheme.SmallSize, TopLeft, new Vector2(460f, y), new Vector2(130f, 28f), UiTheme.TextMuted);
            var track = UiTheme.Place(c, "StatTrack" + i, TopLeft, new Vector2(596f, y - 9f), new Vector2(232f, 10f));
            track.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = new Color(1f, 1f, 1f, 0.12f), RaycastTarget = false });
            var fill = UiTheme.Stretch(track.Transform, "Fill");
            fill.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = UiTheme.Accent, RaycastTarget = false });
            bars[i] = (label, fill);
        }
        layer.Object.AddComponent(new VehicleInfo { VehicleName = name, Index = index, Line = line, SpeedBar = bars[0].Fill, PowerBar = bars[1].Fill, WeightBar = bars[2].Fill });

        var back = MenuKit.Button(c, BackButtonName, "Back", ButtonKind.Secondary, BottomLeft, new Vector2(32f, 24f), new Vector2(200f, 56f), MenuArt.Back);
        back.OnClick(() => layer.Object.SetActive(false), menu.Panels.ShowMenu);
        menu.Navigation.AddMainMenuBack(back);
        var choose = MenuKit.Button(c, ChooseButtonName, "Choose a world", ButtonKind.Primary, BottomRight, new Vector2(-32f, 24f), new Vector2(320f, 56f), MenuArt.Forward);
        choose.OnClick(() => layer.Object.SetActive(false), menu.RegionActivator.RegionMenuActive);
        layer.Object.SetActive(false);
        return (layer.Object, choose);
    }

    private static GarageCamera BuildCamera(GameEngine engine, SceneObject panel, Vector3 standAt, Quaternion facing)
    {
        var cam = engine.CreateObject(MenuBackdrop.CameraName);
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent(new Camera { FieldOfView = 40f, NearClip = 0.3f, FarClip = 2000f });
        cam.AddComponent<Dustline.Engine.Audio.AudioListener>();
        return cam.AddComponent(new GarageCamera { Focus = standAt + new Vector3(0f, 1.2f, 0f), Facing = facing, SelectPanel = panel });
    }
}

/// <summary>Swells an arrow button for a moment when a key or the pad turns the carousel its way.</summary>
public sealed class ArrowNudge : Behaviour
{
    public RectTransform? Previous, Next;

    /// <summary>Seconds the swell lasts.</summary>
    public float Duration = 0.18f;

    /// <summary>Largest swell, as a scale.</summary>
    public float Swell = 0.14f;

    private RectTransform? nudged;
    private float left;

    public void Nudge(bool next)
    {
        Settle();
        nudged = next ? Next : Previous;
        left = Duration;
    }

    protected override void OnUpdate()
    {
        if (nudged is null) return;
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f)
        {
            Settle();
            return;
        }
        float s = 1f + Swell * MathF.Sin(MathF.PI * (1f - left / Duration));
        nudged.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => Settle();

    private void Settle()
    {
        if (nudged != null) nudged.Transform.LocalScale = Vector3.One;
        nudged = null;
    }
}

/// <summary>Turns the stand and the vehicle on it slowly round its axis.</summary>
public sealed class Turntable : Behaviour
{
    /// <summary>Degrees a second.</summary>
    public float Speed = 14f;

    /// <summary>The vehicles that stand on it (the one shown turns with it).</summary>
    public SceneObject[] Vehicles = Array.Empty<SceneObject>();

    private float angle = 200f;

    protected override void OnUpdate()
    {
        angle = (angle + Speed * Time.UnscaledDeltaTime) % 360f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * EulerMath.Deg2Rad);
        Transform.Rotation = turn;
        foreach (var v in Vehicles)
            if (v.ActiveSelf) v.Transform.Rotation = turn;
    }
}

/// <summary>
/// The garage camera: beside the main menu it frames the vehicle to the right of the menu's
/// column; while the car selection is open it moves round to centre the vehicle, easing between the two.
/// </summary>
public sealed class GarageCamera : Behaviour
{
    /// <summary>The point the camera studies, on the shown vehicle.</summary>
    public Vector3 Focus;

    /// <summary>Which way the garage looks: the camera stands behind the vehicle along this heading.</summary>
    public Quaternion Facing = Quaternion.Identity;

    /// <summary>The car selection panel; while it is shown, the vehicle is centred.</summary>
    public SceneObject? SelectPanel;

    /// <summary>How far from the focus the camera stands, m.</summary>
    public float Distance = 14f;

    private float blend;
    private bool placed;

    protected override void OnLateUpdate()
    {
        bool selecting = SelectPanel is { IsDestroyed: false } p && p.ActiveInHierarchy;
        float target = selecting ? 1f : 0f;
        float dt = Time.UnscaledDeltaTime;
        blend = placed ? blend + (target - blend) * (1f - MathF.Exp(-dt * 3.5f)) : target;
        placed = true;
        float s = blend * blend * (3f - 2f * blend);
        // Beside the menu: a three-quarter view from the left, aimed left of the car so it sits right of centre.
        var eye = Focus + Vector3.Transform(Vector3.Lerp(new Vector3(-5.5f, 3.4f, -Distance), new Vector3(-2.5f, 2.6f, -Distance * 0.9f), s), Facing);
        var aim = Focus + Vector3.Transform(Vector3.Lerp(new Vector3(-3.2f, -0.4f, 0f), new Vector3(0f, -1.1f, 0f), s), Facing);
        Transform.SetPositionAndRotation(eye, EulerMath.LookRotation(aim - eye, Vector3.UnitY));
    }
}

/// <summary>The car selection's words and bars for the vehicle shown (the stored choice), updated when it changes.</summary>
public sealed class VehicleInfo : Behaviour
{
    public Text? VehicleName, Index, Line;
    public RectTransform? SpeedBar, PowerBar, WeightBar;
    private int shown = -1;

    protected override void OnEnable() => shown = -1;

    protected override void OnLateUpdate()
    {
        int number = VehicleChoice.Read(Prefs);
        if (number == shown) return;
        shown = number;
        var spec = VehicleCatalog.Spec(number);
        if (VehicleName != null) VehicleName.Content = MenuKit.Tr(spec.Title);
        if (Index != null) Index.Content = $"{number} / {VehicleCatalog.Count}";
        if (Line != null) Line.Content = MenuKit.Tr(CarSelectView.Line(number));
        float maxSpeed = 0f, maxPower = 0f, maxMass = 0f;
        foreach (var v in VehicleCatalog.All)
        {
            maxSpeed = MathF.Max(maxSpeed, v.Drive.TopSpeed);
            maxPower = MathF.Max(maxPower, v.Drive.Torque / v.Mass);
            maxMass = MathF.Max(maxMass, v.Mass);
        }
        Bar(SpeedBar, spec.Drive.TopSpeed / maxSpeed);
        Bar(PowerBar, spec.Drive.Torque / spec.Mass / maxPower);
        Bar(WeightBar, spec.Mass / maxMass);
    }

    private static void Bar(RectTransform? fill, float amount)
    {
        if (fill is null) return;
        fill.AnchorMax = new Vector2(Math.Clamp(0.12f + 0.88f * amount, 0f, 1f), 1f);
    }
}
