using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Physics;
using Dustline.Engine.UI;
using Dustline.Game.Controls;
using Dustline.Game.Hud;
using Dustline.Game.Publisher.Translation;
using Dustline.Game.State;

namespace Dustline.Content.Hud;

/// <summary>
/// The driving HUD "CarHUD 1 1": the speedometer (needle dial and digital read-out) at the
/// top left, the compass at the top, the pause button top right, the frame-rate read-out,
/// and the on-screen controls of both steering schemes, of which the stored one is shown.
/// </summary>
/// <remarks>
/// Layout in canvas units on the 1280 × 720 reference, from the edges the parts are anchored to:
/// touch scheme: steer left and right bottom left; gas, brake and handbrake bottom right.
/// Tilt scheme: the tilt pad bottom left, the handbrake bottom right. Either scheme's controls
/// hide while the keyboard or a gamepad drives and come back at a press on them.
/// </remarks>
public static class CarHud
{
    public const string TouchControlsName = "TouchControls";
    public const string TiltControlsName = "TiltControls";
    public const string SpeedClusterName = "SpeedCluster";
    public const string CompassName = "Compass";
    public const string PauseName = "PauseButton";
    public const string FrameRateName = "FrameRate";

    public const float ClusterSize = 208f;
    public const float SteerButtonSize = 136f;
    public const float PedalWidth = 124f;

    // The digital read-out's box in the dial's own pixels: centred this far below the hub, its
    // top clear of the scale's numbers and its corners inside the rim.
    private const float ReadoutDrop = 132f, ReadoutWidth = 180f, ReadoutHeight = 64f;

    /// <summary>
    /// Builds the HUD for a car (its body drives the speedometers), both schemes' controls hidden
    /// until the loader picks one. A scene whose car is made later passes null and calls
    /// <see cref="AttachCar"/> once it exists.
    /// </summary>
    public static SceneObject Build(GameEngine engine, SceneObject? car, Transform? view)
    {
        var canvas = UiTheme.CreateCanvas(engine, ObjectNames.CarHud);
        var root = canvas.Object;
        // Sized with the HUD when it stands alone (the free run); nested, its parent's canvas decides.
        root.AddComponent<HudCanvasSize>();
        var body = car?.GetComponent<RigidBody>();

        var cluster = SpeedCluster(root.Transform, body);
        Compass(root.Transform, car, view);
        PauseButton(root.Transform);
        // The frame-rate read-out is for players who ask for it (F4).
        var fps = engine.CreateObject(FrameRateName, root.Transform);
        fps.AddComponent<FPSdisplay>();
        fps.SetActive(false);
        root.AddComponent(new FrameRateKey { Display = fps, MakeRoomFor = cluster });

        var touch = TouchControls(root.Transform);
        var tilt = TiltControls(root.Transform);
        root.AddComponent(new UILoader { CarHUD1 = touch, CarHUD2 = tilt });
        return root;
    }

    private static RectTransform SpeedCluster(Transform parent, RigidBody? body)
    {
        // Top left: the car fills the bottom middle of the chase view, the controls the bottom corners.
        var cluster = UiTheme.Place(parent, SpeedClusterName, new Vector2(0f, 1f), new Vector2(UiTheme.Margin - 8f, -UiTheme.Margin + 8f), new Vector2(ClusterSize, ClusterSize));
        cluster.Object.AddComponent(new Image { Sprite = UiArt.Disc, Color = new Color(0.02f, 0.025f, 0.03f, 0.52f), RaycastTarget = false });

        // In the dial's open bottom, between its 0 and 120 and inside the rim; a longer read-out
        // (the Chinese unit) shrinks to fit rather than run over them.
        float dial = ClusterSize / HudArt.DialSize;
        var readout = UiTheme.Place(cluster.Transform, ObjectNames.DigiSpeedo, new Vector2(0.5f, 0.5f),
            new Vector2(0f, -ReadoutDrop * dial), new Vector2(ReadoutWidth * dial, ReadoutHeight * dial));
        var text = UiTheme.LabelOn(readout.Object, "0 MPH", 30, UiTheme.Text, TextAnchor.MiddleCenter);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.BestFit = true;
        text.MinSize = 16;
        readout.Object.AddComponent(new Shadow { EffectColor = UiTheme.TextShadow, EffectDistance = new Vector2(1.5f, 1.5f), Outline = true });
        readout.Object.AddComponent<DigiSpeedo>();

        cluster.Object.AddComponent(new Speedo
        {
            dialTex = HudArt.Dial,
            needleTex = HudArt.Needle,
            topSpeed = HudArt.DialTopSpeed,
            kmhDialTex = HudArt.KmhDial,
            kmhTopSpeed = HudArt.KmhDialTopSpeed,
            stopAngle = HudArt.DialStopAngle,
            topSpeedAngle = HudArt.DialTopAngle,
            rb = body,
            placement = cluster,
        });
        return cluster;
    }

    /// <summary>Points a HUD built without a car at one: its body drives the dial, the compass rides on it.</summary>
    public static void AttachCar(SceneObject hud, SceneObject car, Transform? view)
    {
        var speedo = hud.Transform.FindDeep(SpeedClusterName)?.Object.GetComponent<Speedo>();
        if (speedo != null) speedo.rb = car.GetComponent<RigidBody>();
        var compass = hud.Transform.FindDeep(CompassName)?.Object;
        if (compass is null) return;
        if (compass.GetComponent<UIcompass>() is { } rose) rose.Player = car;
        if (compass.GetComponent<CompassNeedle>() is not { } needle) return;
        needle.Pointer = Pointer(car, view);
        needle.View = view;
    }

    private static CompassPointer Pointer(SceneObject car, Transform? view) =>
        car.Engine.CreateObject("CompassPointer", car.Transform).AddComponent(new CompassPointer { Cam = view });

    private static void Compass(Transform parent, SceneObject? car, Transform? view)
    {
        const float size = 112f;
        var compass = UiTheme.Place(parent, CompassName, new Vector2(0.5f, 1f), new Vector2(0f, -UiTheme.Margin + 8f), new Vector2(size, size));
        compass.Object.AddComponent(new Image { Sprite = UiArt.Disc, Color = UiTheme.HudControl, RaycastTarget = false });
        var rim = UiTheme.Stretch(compass.Transform, "Rim");
        rim.Object.AddComponent(new Image { Sprite = UiArt.Ring, Color = UiTheme.Edge, RaycastTarget = false });
        var rose = UiTheme.Stretch(compass.Transform, "Rose", 4f);
        rose.Object.AddComponent(new Image { Sprite = HudArt.Rose, RaycastTarget = false });
        var needle = UiTheme.Stretch(compass.Transform, "Needle", 30f);
        needle.Object.AddComponent(new Image { Sprite = HudArt.CompassArrow, RaycastTarget = false });
        var mark = UiTheme.Place(compass.Transform, "Mark", new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(18f, 18f));
        mark.Object.AddComponent(new Image { Sprite = HudArt.CompassMark, Color = UiTheme.AccentBright, RaycastTarget = false });

        // The pointer rides on the car and turns toward the north marker; the needle shows that turn against the view.
        var pointer = car is null ? null : Pointer(car, view);
        compass.Object.AddComponent(new UIcompass { Compass = rose, Player = car });
        compass.Object.AddComponent(new CompassNeedle { Needle = needle, Pointer = pointer, View = view });
    }

    private static void PauseButton(Transform parent)
    {
        var pause = HudButton(parent, PauseName, new Vector2(1f, 1f), new Vector2(-UiTheme.Margin, -UiTheme.Margin), new Vector2(72f, 72f), UiArt.Disc, UiArt.PauseIcon, 0.62f);
        pause.Object.AddComponent(new TouchButton { buttonName = InputMapper.Cancel, Fill = pause.Object.GetComponent<Image>(), Colors = UiTheme.ButtonColors(ButtonKind.Hud) });
    }

    private static SceneObject TouchControls(Transform parent)
    {
        var group = UiTheme.Stretch(parent, TouchControlsName);
        group.Object.SetActive(false);
        var t = group.Transform;
        float m = UiTheme.Margin;

        AxisButton(t, "SteerLeft", new Vector2(0f, 0f), new Vector2(m, m), new Vector2(SteerButtonSize, SteerButtonSize), UiArt.Disc, UiArt.ArrowLeft, InputMapper.Horizontal, -1f, 0.5f);
        AxisButton(t, "SteerRight", new Vector2(0f, 0f), new Vector2(m + SteerButtonSize + 20f, m), new Vector2(SteerButtonSize, SteerButtonSize), UiArt.Disc, UiArt.ArrowRight, InputMapper.Horizontal, 1f, 0.5f);

        var gas = AxisButton(t, "Gas", new Vector2(1f, 0f), new Vector2(-m, m), new Vector2(PedalWidth, 196f), UiArt.RoundedRect, UiArt.PedalRibs, InputMapper.Vertical, 1f, 0.55f, sliced: true);
        PedalLabel(gas.Transform, "GAS");
        var brake = AxisButton(t, "Brake", new Vector2(1f, 0f), new Vector2(-m - PedalWidth - 20f, m), new Vector2(PedalWidth, 140f), UiArt.RoundedRect, UiArt.PedalRibs, InputMapper.Vertical, -1f, 0.5f, sliced: true);
        PedalLabel(brake.Transform, "BRAKE");
        AxisButton(t, "Handbrake", new Vector2(1f, 0f), new Vector2(-m - PedalWidth - 20f - (PedalWidth - 100f) / 2f, m + 140f + 20f), new Vector2(100f, 100f), UiArt.Disc, UiArt.HandbrakeIcon, InputMapper.Jump, 1f, 0.62f);

        group.Object.AddComponent<TouchDriveInput>();
        group.Object.AddComponent<DriveControlsVisibility>();
        return group.Object;
    }

    private static SceneObject TiltControls(Transform parent)
    {
        var group = UiTheme.Stretch(parent, TiltControlsName);
        group.Object.SetActive(false);
        var t = group.Transform;
        float m = UiTheme.Margin;

        var handbrake = AxisButton(t, "Handbrake", new Vector2(1f, 0f), new Vector2(-m, m), new Vector2(SteerButtonSize, SteerButtonSize), UiArt.Disc, UiArt.HandbrakeIcon, InputMapper.Jump, 1f, 0.62f);
        _ = handbrake;

        // The tilt pad: where the dot sits is the steering (across) and the throttle (up and down).
        var pad = UiTheme.Place(t, "TiltPad", new Vector2(0f, 0f), new Vector2(m, m), new Vector2(150f, 150f));
        pad.Object.AddComponent(new Image { Sprite = UiArt.RoundedRect, Type = ImageType.Sliced, Color = UiTheme.HudControl, RaycastTarget = false });
        var cross = UiTheme.Stretch(pad.Transform, "Cross", 18f);
        var h = UiTheme.Place(cross.Transform, "Across", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(114f, 2f));
        h.Object.AddComponent(new Image { Color = UiTheme.Edge, RaycastTarget = false });
        var v = UiTheme.Place(cross.Transform, "UpDown", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2f, 114f));
        v.Object.AddComponent(new Image { Color = UiTheme.Edge, RaycastTarget = false });
        var dot = UiTheme.Place(cross.Transform, "Dot", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 26f), new Vector2(0.5f, 0.5f));
        dot.Object.AddComponent(new Image { Sprite = UiArt.Disc, Color = UiTheme.AccentBright, RaycastTarget = false });
        var caption = UiTheme.Place(pad.Transform, "Caption", new Vector2(0.5f, 1f), new Vector2(0f, 4f), new Vector2(150f, 22f), new Vector2(0.5f, 0f));
        UiTheme.LabelOn(caption.Object, "TILT", UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleCenter);
        caption.Object.AddComponent(new Shadow { EffectColor = UiTheme.TextShadow, EffectDistance = new Vector2(1f, 1f), Outline = true });
        caption.Object.AddComponent<Translator>();

        var tilt = group.Object.AddComponent<TiltInput>();
        group.Object.AddComponent(new TiltIndicator { Tilt = tilt, Dot = dot });
        group.Object.AddComponent(new DriveControlsVisibility { showOnMouseTilt = true });
        return group.Object;
    }

    /// <summary>A translucent round or pedal-shaped button with a white icon.</summary>
    private static RectTransform HudButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite shape, Sprite icon, float iconScale, bool sliced = false)
    {
        var rt = UiTheme.Place(parent, name, anchor, position, size);
        rt.Object.AddComponent(new Image { Sprite = shape, Type = sliced ? ImageType.Sliced : ImageType.Simple, Color = UiTheme.HudControl });
        var rim = UiTheme.Stretch(rt.Transform, "Rim");
        rim.Object.AddComponent(new Image
        {
            Sprite = sliced ? UiArt.RoundedOutline : UiArt.Ring,
            Type = sliced ? ImageType.Sliced : ImageType.Simple,
            FillCenter = false,
            Color = UiTheme.Edge,
            RaycastTarget = false,
        });
        float side = MathF.Min(size.X, size.Y) * iconScale;
        var iconRect = UiTheme.Place(rt.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(side, side));
        iconRect.Object.AddComponent(new Image { Sprite = icon, Color = UiTheme.Text, RaycastTarget = false, PreserveAspect = true });
        return rt;
    }

    private static RectTransform AxisButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite shape, Sprite icon,
        string axis, float value, float iconScale, bool sliced = false)
    {
        var rt = HudButton(parent, name, anchor, position, size, shape, icon, iconScale, sliced);
        rt.Object.AddComponent(new AxisTouchButton
        {
            axisName = axis,
            axisValue = value,
            Fill = rt.Object.GetComponent<Image>(),
            Colors = UiTheme.ButtonColors(ButtonKind.Hud),
        });
        return rt;
    }

    private static void PedalLabel(Transform pedal, string text)
    {
        var rt = UiTheme.Place(pedal, "Label", new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(PedalWidth, 24f));
        UiTheme.LabelOn(rt.Object, text, UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleCenter);
        rt.Object.AddComponent<Translator>();
        // The ribs sit above the label.
        var icon = pedal.Find("Icon")?.Object.GetComponent<RectTransform>();
        if (icon != null) icon.AnchoredPosition = new Vector2(0f, 14f);
    }
}
