using Dustline.Content.Menus;
using Dustline.Content.Races;
using Dustline.Content.Replay;
using Dustline.Content.Vehicles;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Sandbox;

/// <summary>
/// Sandboxes that drive a real track as the game builds it, under the game's own menu object:
/// "drive:N" loads track N (its build index), starts it as the start panel's control does and
/// lets the line pilot drive it to the finish, where the end panel opens with its splits (with
/// --prefs the run is kept, so the next drive has a ghost). "+beside" drives a lane to the right
/// and a little slower, beside the best run's ghost; "+practiceK" practises from checkpoint K;
/// "+pause" stops at the first checkpoint on the pause panel; "#1"…"#6" picks the vehicle.
/// </summary>
public static class RaceDriveSandbox
{
    public const int FirstIndex = 6000;
    private const int Vehicles = VehicleCatalog.Count + 1;
    private const int MostCheckpoints = 10;

    /// <summary>"", "beside", "pause", then "practice1" … "practice10".</summary>
    private static readonly string[] Modes = new[] { "", "beside", "pause" }
        .Concat(Enumerable.Range(1, MostCheckpoints).Select(k => "practice" + k)).ToArray();

    public static string Usage => "drive:N (N the build index of a track; +beside, +pause or +practice1…10, #1…#6 for a vehicle)";

    public static void Register(SceneTable table)
    {
        foreach (var region in Content.Worlds.WorldLibrary.Regions)
            foreach (var track in TrackCatalog.Tracks(region))
                for (int m = 0; m < Modes.Length; m++)
                {
                    if (m >= 3 && m - 2 > track.Checkpoints.Length) continue;
                    for (int v = 0; v < Vehicles; v++)
                    {
                        int index = track.BuildIndex, mode = m, vehicle = v;
                        string name = $"Sandbox-drive:{index}" + (m == 0 ? "" : "+" + Modes[m]) + (v == 0 ? "" : "#" + v);
                        table.Add(IndexFor(index, m, v), name, e => Build(e, index, mode, vehicle));
                    }
                }
    }

    /// <summary>The build index of "drive:N[+mode][#vehicle]", or −1.</summary>
    public static int IndexOf(string name)
    {
        if (!name.StartsWith("drive:", StringComparison.Ordinal)) return -1;
        string rest = name["drive:".Length..];
        int vehicle = 0;
        int hash = rest.IndexOf('#');
        if (hash >= 0)
        {
            if (!int.TryParse(rest[(hash + 1)..], out vehicle) || vehicle < 1 || vehicle >= Vehicles) return -1;
            rest = rest[..hash];
        }
        int mode = 0;
        int plus = rest.IndexOf('+');
        if (plus >= 0)
        {
            mode = Array.IndexOf(Modes, rest[(plus + 1)..]);
            if (mode <= 0) return -1;
            rest = rest[..plus];
        }
        if (!int.TryParse(rest, out int index) || TrackCatalog.TrackAt(index) is not { } track) return -1;
        if (mode >= 3 && mode - 2 > track.Checkpoints.Length) return -1;
        return IndexFor(index, mode, vehicle);
    }

    private static int IndexFor(int index, int mode, int vehicle) => FirstIndex + (index * Modes.Length + mode) * Vehicles + vehicle;

    private static void Build(GameEngine engine, int index, int mode, int vehicle)
    {
        if (vehicle > 0) engine.Prefs.SetInt(PrefKeys.ActiveCar, vehicle);
        var menu = MenuObject.Build(engine);
        // As a player arrives from the track menu: past the main menu, so cancel pauses.
        menu.Start.inMainMenu = false;
        string name = Modes[mode];
        menu.Root.AddComponent(new SandboxDrive
        {
            Scene = index,
            Lane = name == "beside" ? 3.5f : 0f,
            TopSpeed = name == "beside" ? 28.5f : 30f,
            PauseAtFirstCheckpoint = name == "pause",
            PracticeFrom = name.StartsWith("practice", StringComparison.Ordinal) ? int.Parse(name["practice".Length..], System.Globalization.CultureInfo.InvariantCulture) : -1,
        });
    }
}

/// <summary>Loads the track, starts its run once the car stands there (or lets practice start itself) and hands the car to the pilot.</summary>
public sealed class SandboxDrive : Behaviour
{
    public int Scene;
    public float Lane;
    public float TopSpeed = 30f;
    public bool PauseAtFirstCheckpoint;

    /// <summary>The checkpoint to practise from, or −1 for a run.</summary>
    public int PracticeFrom = -1;

    private bool pending;
    private RaceScene? scene;

    protected override void OnStart()
    {
        var track = TrackCatalog.TrackAt(Scene);
        if (track != null && PracticeFrom >= 0) PracticeRequest.Arm(Engine, track.Region, track.Number, PracticeFrom);
        Engine.Scenes.Load(Scene);
    }

    protected override void OnSceneLoaded(int buildIndex) => pending = buildIndex == Scene;

    protected override void OnUpdate()
    {
        if (scene?.Trial is { } kit && PauseAtFirstCheckpoint && kit.Recorder.Splits.Count > 0)
        {
            PauseAtFirstCheckpoint = false;
            MenuObject.Of(Engine)?.Pause.DoPause();
        }
        if (!pending || RaceScene.Find(Engine) is not { Vehicle: not null } found) return;
        pending = false;
        scene = found;
        LinePilot.Install(Engine, found.Course!.Road.Path, topSpeed: TopSpeed, lane: Lane, keepDevices: true);
        if (found.Trial is { Practice.IsActive: true }) return;
        found.StartRun();
        Log.Debug($"drive sandbox: {found.Track?.Name} started, the pilot drives");
    }
}
