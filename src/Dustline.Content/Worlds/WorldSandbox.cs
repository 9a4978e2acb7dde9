using System.Numerics;
using Dustline.Content.TestScenes;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Game.State;

namespace Dustline.Content.Worlds;

/// <summary>
/// Sandboxes for looking at the worlds: "desert", "arctic" and "moon" drive the test buggy
/// freely from the world's free-run spawn; "desert:fuel" (and so on) on the world's fuel-run
/// layout; "track:N" on the course of the track at build index N. "@0"…"@2" picks a graphics
/// tier. Their build indices sit above the other sandboxes'.
/// </summary>
public static class WorldSandbox
{
    public const int FirstIndex = 300;
    public const int Tiers = 3;

    public static readonly string[] WorldNames = { "desert", "arctic", "moon" };

    /// <summary>How the names are written, for the command line's help.</summary>
    public static string Usage => "desert, arctic, moon (optionally :fuel), track:N (N a track's build index)";

    public static void Register(SceneTable table, WorldLibrary? library = null)
    {
        library ??= new WorldLibrary();
        var worlds = library;
        for (int w = 0; w < WorldNames.Length; w++)
            for (int variant = 0; variant < 2; variant++)
                for (int tier = -1; tier < Tiers; tier++)
                {
                    var region = WorldLibrary.Regions[w];
                    bool fuel = variant == 1;
                    int t = tier;
                    string name = "Sandbox-" + WorldNames[w] + (fuel ? ":fuel" : "") + (tier < 0 ? "" : "@" + tier);
                    table.Add(WorldIndex(w, variant, tier), name, e => BuildWorld(e, worlds, region, fuel, t));
                }
        for (int index = 0; index <= GameScenes.LastIndex; index++)
        {
            if (GameScenes.KindOf(index) != SceneKind.TimeTrial) continue;
            int buildIndex = index;
            for (int tier = -1; tier < Tiers; tier++)
            {
                int t = tier;
                table.Add(TrackIndex(buildIndex, tier), $"Sandbox-track:{buildIndex}" + (tier < 0 ? "" : "@" + tier), e => BuildTrack(e, worlds, buildIndex, t));
            }
        }
    }

    /// <summary>The build index of a sandbox name, or −1.</summary>
    public static int IndexOf(string spec)
    {
        int at = spec.IndexOf('@');
        string head = at < 0 ? spec : spec[..at];
        int tier = -1;
        if (at >= 0 && (!int.TryParse(spec[(at + 1)..], out tier) || tier < 0 || tier >= Tiers)) return -1;
        int colon = head.IndexOf(':');
        string first = colon < 0 ? head : head[..colon];
        string rest = colon < 0 ? "" : head[(colon + 1)..];
        int w = Array.IndexOf(WorldNames, first);
        if (w >= 0 && (rest == "" || rest == "fuel")) return WorldIndex(w, rest == "fuel" ? 1 : 0, tier);
        if (first == "track" && int.TryParse(rest, out int n) && n >= 0 && n <= GameScenes.LastIndex && GameScenes.KindOf(n) == SceneKind.TimeTrial) return TrackIndex(n, tier);
        return -1;
    }

    private static int WorldIndex(int world, int variant, int tier) => FirstIndex + (world * 2 + variant) * (Tiers + 1) + tier + 1;

    private static int TrackIndex(int buildIndex, int tier) => FirstIndex + 100 + buildIndex * (Tiers + 1) + tier + 1;

    private static void BuildWorld(GameEngine engine, WorldLibrary library, Region region, bool fuel, int tier)
    {
        if (fuel)
        {
            var run = CourseBuilder.BuildFuelRun(engine, library, TrackCatalog.FuelRun(region));
            Finish(engine, run.Start, tier);
            return;
        }
        var free = CourseBuilder.BuildFreeRun(engine, library, TrackCatalog.FreeRun(region));
        Finish(engine, free.Start, tier);
    }

    private static void BuildTrack(GameEngine engine, WorldLibrary library, int buildIndex, int tier)
    {
        var track = TrackCatalog.TrackAt(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No track has this build index.");
        var course = CourseBuilder.BuildTrack(engine, library, track);
        // Stands in for the race components, so the chain opens as it is driven.
        for (int i = 0; i < course.Checkpoints.Count; i++)
        {
            var gate = course.Checkpoints[i];
            gate.Trigger.AddComponent(new SandboxCheckpoint { Blocker = gate.Blocker, Next = course.NextTrigger(i), Passed = gate.Passed });
        }
        Finish(engine, course.Start, tier);
    }

    private static void Finish(GameEngine engine, SceneObject start, int tier)
    {
        var pose = start.Transform;
        var spot = new DriveSpot(pose.Position - Vector3.UnitY * CourseBuilder.SpawnLift, pose.EulerAngles.Y);
        var car = TestDriveScene.SpawnCar(engine, spot);
        TestDriveCameras.Build(engine, car);
        if (tier >= 0) engine.CreateObject("SandboxTier").AddComponent(new SandboxTier { Tier = tier });
    }
}

/// <summary>A sandbox's stand-in for the race's checkpoint: when the car takes its trigger, the next section opens.</summary>
public sealed class SandboxCheckpoint : Behaviour
{
    public SceneObject? Blocker;
    public SceneObject? Next;
    public SceneObject? Passed;

    protected override void OnDisable()
    {
        // Only a trigger switched off (taken by the car) opens the way, not one torn down with its scene.
        if (Object.ActiveSelf || Object.IsDestroyed) return;
        Passed?.SetActive(true);
        Blocker?.SetActive(false);
        Next?.SetActive(true);
    }
}

/// <summary>
/// Applies a graphics tier the way the game does after a scene load: once the scene's own
/// start-up has run, so the terrain settings it hands over are the tier's.
/// </summary>
public sealed class SandboxTier : Behaviour
{
    public int Tier;

    private bool done;

    protected override void OnCreate() => TestDriveSandbox.ApplyTier(Engine, Tier);

    protected override void OnUpdate()
    {
        if (done) return;
        done = true;
        TestDriveSandbox.ApplyTier(Engine, Tier);
    }
}
