using System.Numerics;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.Scenes;
using Dustline.Game.State;
using Dustline.Sandbox.TestDrive;

namespace Dustline.Sandbox;

/// <summary>
/// Sandboxes for looking at the worlds: "desert", "arctic" and "moon" drive the test buggy
/// freely from the world's free-run spawn; "desert:fuel" (and so on) on the world's fuel-run
/// layout; "track:N" on the course of the track at build index N. "/1"…"/3" starts a quarter,
/// a half or three quarters of the way round (a course) or turned by that many right angles (a
/// free run); "desert:vista" (and so on) is the world as a hub or track menu shows it, from its
/// vista, without a car; "@0"…"@2" picks a graphics tier. Their build indices sit above the other sandboxes'.
/// </summary>
public static class WorldSandbox
{
    public const int FirstIndex = 10000;
    public const int Tiers = 3;

    public static readonly string[] WorldNames = { "desert", "arctic", "moon" };

    private static readonly string[] Variants = { "", "fuel", "vista" };

    /// <summary>How the names are written, for the command line's help.</summary>
    public static string Usage => "desert, arctic, moon (optionally :fuel or :vista), track:N (N a track's build index), each optionally /1, /2 or /3 (further along)";

    /// <summary>Starting spots of each sandbox: the start, then a quarter, a half and three quarters on.</summary>
    public const int Spots = 4;

    public static void Register(SceneTable table, WorldLibrary? library = null)
    {
        library ??= new WorldLibrary();
        var worlds = library;
        for (int w = 0; w < WorldNames.Length; w++)
            for (int variant = 0; variant < Variants.Length; variant++)
                for (int spot = 0; spot < Spots; spot++)
                    for (int tier = -1; tier < Tiers; tier++)
                    {
                        var region = WorldLibrary.Regions[w];
                        int t = tier, k = spot, v = variant;
                        string name = "Sandbox-" + WorldNames[w] + (variant == 0 ? "" : ":" + Variants[variant]) + Suffix(spot, tier);
                        table.Add(WorldIndex(w, variant, spot, tier), name, e => BuildWorld(e, worlds, region, v, k, t));
                    }
        for (int index = 0; index <= GameScenes.LastIndex; index++)
        {
            if (GameScenes.KindOf(index) != SceneKind.TimeTrial) continue;
            int buildIndex = index;
            for (int spot = 0; spot < Spots; spot++)
                for (int tier = -1; tier < Tiers; tier++)
                {
                    int t = tier, k = spot;
                    table.Add(TrackIndex(buildIndex, spot, tier), $"Sandbox-track:{buildIndex}" + Suffix(spot, tier), e => BuildTrack(e, worlds, buildIndex, k, t));
                }
        }
    }

    private static string Suffix(int spot, int tier) => (spot == 0 ? "" : "/" + spot) + (tier < 0 ? "" : "@" + tier);

    /// <summary>The build index of a sandbox name, or −1.</summary>
    public static int IndexOf(string name)
    {
        int at = name.IndexOf('@');
        string head = at < 0 ? name : name[..at];
        int tier = -1;
        if (at >= 0 && (!int.TryParse(name[(at + 1)..], out tier) || tier < 0 || tier >= Tiers)) return -1;
        int spot = 0;
        int slash = head.IndexOf('/');
        if (slash >= 0)
        {
            if (!int.TryParse(head[(slash + 1)..], out spot) || spot < 0 || spot >= Spots) return -1;
            head = head[..slash];
        }
        int colon = head.IndexOf(':');
        string first = colon < 0 ? head : head[..colon];
        string rest = colon < 0 ? "" : head[(colon + 1)..];
        int w = Array.IndexOf(WorldNames, first);
        int variant = Array.IndexOf(Variants, rest);
        if (w >= 0 && variant >= 0) return WorldIndex(w, variant, spot, tier);
        if (first == "track" && int.TryParse(rest, out int n) && n >= 0 && n <= GameScenes.LastIndex && GameScenes.KindOf(n) == SceneKind.TimeTrial) return TrackIndex(n, spot, tier);
        return -1;
    }

    private static int WorldIndex(int world, int variant, int spot, int tier) => FirstIndex + ((world * Variants.Length + variant) * Spots + spot) * (Tiers + 1) + tier + 1;

    private static int TrackIndex(int buildIndex, int spot, int tier) => FirstIndex + 200 + (buildIndex * Spots + spot) * (Tiers + 1) + tier + 1;

    private static void BuildWorld(GameEngine engine, WorldLibrary library, Region region, int variant, int spot, int tier)
    {
        if (variant == 2)
        {
            // The hub's view: the world alone, a still camera at its vista, turned by the spot.
            var builder = library.For(region);
            builder.Build(engine);
            var (from, at) = builder.Vista;
            var cam = engine.CreateObject("VistaCamera");
            cam.Tag = Camera.MainCameraTag;
            var look = Vector3.Transform(at - from, Quaternion.CreateFromAxisAngle(Vector3.UnitY, spot * MathF.PI / 2f));
            cam.Transform.SetPositionAndRotation(from, EulerMath.LookRotation(look, Vector3.UnitY));
            cam.AddComponent(new Camera { FieldOfView = 55f, NearClip = 0.3f, FarClip = 2000f });
            if (tier >= 0) engine.CreateObject("SandboxTier").AddComponent(new SandboxTier { Tier = tier });
            return;
        }
        if (variant == 1)
        {
            var run = CourseBuilder.BuildFuelRun(engine, library, TrackCatalog.FuelRun(region));
            Finish(engine, SpotOn(run, spot), tier);
            return;
        }
        var free = CourseBuilder.BuildFreeRun(engine, library, TrackCatalog.FreeRun(region));
        var start = free.Start.Transform;
        Finish(engine, new DriveSpot(start.Position - Vector3.UnitY * CourseBuilder.SpawnLift, start.EulerAngles.Y + 90f * spot), tier);
    }

    /// <summary>The start of a course, or a spot on its road a quarter, a half or three quarters on.</summary>
    private static DriveSpot SpotOn(BuiltCourse course, int spot)
    {
        if (spot == 0)
        {
            var start = course.Start.Transform;
            return new DriveSpot(start.Position - Vector3.UnitY * CourseBuilder.SpawnLift, start.EulerAngles.Y);
        }
        float s = course.StartDistance + (course.FinishDistance - course.StartDistance) * spot / Spots + 5f;
        var (at, rotation) = CourseBuilder.PoseAt(course.Road, s);
        return new DriveSpot(at, EulerMath.Heading(rotation));
    }

    private static void BuildTrack(GameEngine engine, WorldLibrary library, int buildIndex, int spot, int tier)
    {
        var track = TrackCatalog.TrackAt(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No track has this build index.");
        var course = CourseBuilder.BuildTrack(engine, library, track);
        // Stands in for the race components, so the chain opens as it is driven.
        for (int i = 0; i < course.Checkpoints.Count; i++)
        {
            var gate = course.Checkpoints[i];
            gate.Trigger.AddComponent(new SandboxCheckpoint { Blocker = gate.Blocker, Next = course.NextTrigger(i), Passed = gate.Passed });
        }
        Finish(engine, SpotOn(course, spot), tier);
    }

    private static void Finish(GameEngine engine, DriveSpot spot, int tier)
    {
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
