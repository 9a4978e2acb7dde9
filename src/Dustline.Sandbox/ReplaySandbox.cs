using System.Numerics;
using Dustline.Content.Hud;
using Dustline.Content.Replay;
using Dustline.Content.Ui;
using Dustline.Content.Vehicles;
using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.UI;
using Dustline.Game.Race;
using Dustline.Game.Replay;
using Dustline.Game.State;
using Dustline.Game.Vehicle;
using Dustline.Sandbox.TestDrive;

namespace Dustline.Sandbox;

/// <summary>
/// Sandboxes for the time trial's ghost, splits and practice on the replay's own courses:
/// "trial:short" and "trial:minute" start the race at once and are driven with the keys;
/// "+pilot" lets the line pilot drive it out (headless, this leaves a best run beside the store
/// given with --prefs), "+beside" has it drive a lane to the right and a little slower, so the
/// ghost of that best run is seen beside the car; "+practice1" … "+practice3" practise from that
/// checkpoint; "#1"…"#6" picks the vehicle, "@0"…"@2" a graphics tier.
/// </summary>
public static class ReplaySandbox
{
    public const int FirstIndex = 5000;
    public const int Tiers = 3;

    public static readonly string[] Courses = { "short", "minute" };

    public static readonly string[] Modes = { "", "pilot", "beside", "practice1", "practice2", "practice3" };

    public static string Usage => "trial:short, trial:minute (optionally +pilot, +beside or +practice1…3, #1…#6 for a vehicle), controls (the controls list of the settings)";

    /// <summary>The controls list of the settings view over the Desert's vista.</summary>
    public const string ControlsName = "controls";
    public const int ControlsIndex = FirstIndex - 10;

    public static void Register(SceneTable table, WorldLibrary? library = null)
    {
        library ??= new WorldLibrary();
        var worlds = library;
        for (int c = 0; c < Courses.Length; c++)
            for (int m = 0; m < Modes.Length; m++)
                for (int v = 0; v <= VehicleCatalog.Count; v++)
                    for (int tier = -1; tier < Tiers; tier++)
                    {
                        int course = c, mode = m, vehicle = v, t = tier;
                        string name = "Sandbox-trial:" + Courses[c] + (m == 0 ? "" : "+" + Modes[m]) + (v == 0 ? "" : "#" + v) + (tier < 0 ? "" : "@" + tier);
                        table.Add(IndexOf(c, m, v, tier), name, e => Build(e, worlds, course, mode, vehicle, t));
                    }
        table.Add(ControlsIndex, "Sandbox-" + ControlsName, e => BuildControls(e, worlds));
    }

    private static void BuildControls(GameEngine engine, WorldLibrary library)
    {
        var builder = library.For(Region.Desert);
        builder.Build(engine);
        var (from, at) = builder.Vista;
        var cam = engine.CreateObject("VistaCamera");
        cam.Tag = Engine.Rendering.Camera.MainCameraTag;
        cam.Transform.SetPositionAndRotation(from, EulerMath.LookRotation(at - from, Vector3.UnitY));
        cam.AddComponent(new Engine.Rendering.Camera { FieldOfView = 55f, NearClip = 0.3f, FarClip = 2000f });
        var canvas = UiTheme.CreateCanvas(engine, "Settings", 10);
        float height = Content.Controls.ControlBindingsPanel.Height + 2f * UiTheme.Padding + 64f;
        var panel = UiTheme.Place(canvas.Transform, "SettingsPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Content.Controls.ControlBindingsPanel.Width + 2f * UiTheme.Padding, height));
        UiTheme.PanelOn(panel.Object);
        var title = UiTheme.Place(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -UiTheme.Padding), new Vector2(Content.Controls.ControlBindingsPanel.Width, 48f), new Vector2(0.5f, 1f));
        UiTheme.LabelOn(title.Object, "Controls", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft).Object.AddComponent<Game.Publisher.Translation.Translator>();
        Content.Controls.ControlBindingsPanel.Build(panel.Transform, new Vector2(0f, -UiTheme.Padding - 64f));
    }

    /// <summary>The build index of "trial:course[+mode][#vehicle][@tier]", or −1.</summary>
    public static int IndexOf(string spec)
    {
        if (spec == ControlsName) return ControlsIndex;
        if (!spec.StartsWith("trial:", StringComparison.Ordinal)) return -1;
        string rest = spec["trial:".Length..];
        int tier = -1, vehicle = 0;
        int at = rest.IndexOf('@');
        if (at >= 0)
        {
            if (!int.TryParse(rest[(at + 1)..], out tier) || tier < 0 || tier >= Tiers) return -1;
            rest = rest[..at];
        }
        int hash = rest.IndexOf('#');
        if (hash >= 0)
        {
            if (!int.TryParse(rest[(hash + 1)..], out vehicle) || vehicle < 1 || vehicle > VehicleCatalog.Count) return -1;
            rest = rest[..hash];
        }
        int plus = rest.IndexOf('+');
        int mode = plus < 0 ? 0 : Array.IndexOf(Modes, rest[(plus + 1)..]);
        int course = Array.IndexOf(Courses, plus < 0 ? rest : rest[..plus]);
        return course < 0 || mode <= (plus < 0 ? -1 : 0) ? -1 : IndexOf(course, mode, vehicle, tier);
    }

    private static int IndexOf(int course, int mode, int vehicle, int tier) =>
        FirstIndex + (((course * Modes.Length + mode) * (VehicleCatalog.Count + 1) + vehicle) * (Tiers + 1)) + tier + 1;

    private static void Build(GameEngine engine, WorldLibrary library, int course, int mode, int vehicle, int tier)
    {
        var track = course == 0 ? ReplayCourses.ThreeCheckpoints : ReplayCourses.Minute;
        if (vehicle > 0) engine.Prefs.SetInt(PrefKeys.ActiveCar, vehicle);
        string modeName = Modes[mode];
        if (modeName.StartsWith("practice", StringComparison.Ordinal))
            PracticeRequest.Arm(engine, track.Region, track.Number, modeName[^1] - '0');
        if (engine.Objects.FindWithTag(Tags.MainMenu) is null)
        {
            // The menu object carries the air-control settings in the game; the sandbox has none.
            var settings = engine.CreateObject("SandboxMenuSettings");
            settings.Tag = Tags.MainMenu;
            settings.AddComponent<AirtiltToggle>();
        }
        var built = TrialScene.Build(engine, library, track);
        TestDriveCameras.AddKeys(built.Views!);
        TrialResultsCard.Build(engine, built.Kit.Keeper, built.Course.Checkpoints.Count, built.Kit.Splits.panel);
        engine.CreateObject("SandboxStart").AddComponent(new SandboxTrialStart
        {
            Built = built,
            Pilot = modeName is "pilot" or "beside",
            Lane = modeName == "beside" ? 3f : 0f,
            TopSpeed = modeName == "beside" ? 26f : 30f,
        });
        if (tier >= 0) engine.CreateObject("SandboxTier").AddComponent(new SandboxTier { Tier = tier });
    }
}

/// <summary>
/// Starts a sandbox time trial once its car stands at the start: the driving HUD with a race
/// clock, the race started (there is no start panel without the menu), and the pilot if asked.
/// </summary>
public sealed class SandboxTrialStart : Behaviour
{
    public BuiltTrial? Built;
    public bool Pilot;
    public float Lane;
    public float TopSpeed = 30f;

    private bool done;

    protected override void OnUpdate()
    {
        if (done || Built is null) return;
        var car = Engine.Objects.FindWithTag(Tags.Player);
        if (car is null) return;
        done = true;
        var north = Engine.CreateObject("NorthMarker");
        north.Tag = Tags.North;
        north.Transform.Position = new Vector3(0f, 0f, 5000f);
        var view = Engine.Objects.Find(TestDriveCameras.MainCameraName)?.Transform;
        var hud = CarHud.Build(Engine, car, view);
        var clock = UiTheme.Place(hud.Transform, "RaceClock", new Vector2(1f, 1f), new Vector2(-UiTheme.Margin - 80f, -UiTheme.Margin), new Vector2(300f, 44f));
        UiTheme.LabelOn(clock.Object, "", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleRight, shadow: true);
        clock.Object.AddComponent<TTtimecount>();
        if (Built.Kit.Practice.IsActive) return;
        if (Pilot) LinePilot.Install(Engine, Built.Course.Road.Path, topSpeed: TopSpeed, lane: Lane);
        Built.Starter.StartTTRace();
    }
}
