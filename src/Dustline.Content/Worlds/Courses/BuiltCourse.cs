using Dustline.Engine;

namespace Dustline.Content.Worlds.Courses;

/// <summary>
/// One checkpoint of a chain as built: its trigger (tagged "CHECKPOINT"; only the first starts
/// active), the blocker just beyond it that closes the course until it is passed (active), the
/// marker shown once it is passed (inactive), and its distance along the route.
/// </summary>
public sealed record CheckpointGate(SceneObject Trigger, SceneObject Blocker, SceneObject Passed, float Distance);

/// <summary>A pickup as built: its trigger object (which carries its look) and its low-detail version, a separate object.</summary>
public sealed record Pickup(SceneObject Trigger, SceneObject LowDetail);

/// <summary>
/// What the course builder laid in a scene, for the race wiring to attach its components to in
/// one place: the checkpoint chain in driving order and the finish, the start point and the
/// default spawn, the compass's north, the level-data holder, the pickups and the wall kicks.
/// </summary>
public sealed class BuiltCourse
{
    internal BuiltCourse(World world, CourseDescription description, Road road, SceneObject root)
    {
        World = world;
        Description = description;
        Road = road;
        Root = root;
    }

    public World World { get; }
    public CourseDescription Description { get; }

    /// <summary>The course's road bed: its route and surface heights.</summary>
    public Road Road { get; }

    /// <summary>Everything the course made hangs under this object.</summary>
    public SceneObject Root { get; }

    /// <summary>Where the vehicle is created: on the road past the start line, facing along it, <see cref="CourseBuilder.SpawnLift"/> up.</summary>
    public SceneObject Start { get; internal set; } = null!;

    /// <summary>The default spawn, tagged "DefaultSpawn", at the start's pose.</summary>
    public SceneObject DefaultSpawn { get; internal set; } = null!;

    /// <summary>The compass's north marker, tagged "North".</summary>
    public SceneObject North { get; internal set; } = null!;

    /// <summary>The object named "LevelData" that holds a track's targets (time trials only).</summary>
    public SceneObject? LevelData { get; internal set; }

    /// <summary>The checkpoint chain in driving order (time trials only).</summary>
    public IReadOnlyList<CheckpointGate> Checkpoints { get; internal set; } = Array.Empty<CheckpointGate>();

    /// <summary>The finish trigger, tagged "FINISHLINE" and inactive until the last checkpoint opens it (time trials only).</summary>
    public SceneObject? Finish { get; internal set; }

    /// <summary>Distance along the route of the start line and of the finish.</summary>
    public float StartDistance { get; internal set; }
    public float FinishDistance { get; internal set; }

    public List<SceneObject> Boosts { get; } = new();
    public List<Pickup> FuelCans { get; } = new();

    /// <summary>The wall-kick triggers, tagged "Wall".</summary>
    public List<SceneObject> Walls { get; } = new();

    /// <summary>The one point every wall throws toward, tagged "WallKickTarget".</summary>
    public SceneObject? KickTarget { get; internal set; }

    /// <summary>The trigger that passing checkpoint <paramref name="index"/> opens: the next checkpoint's, or the finish after the last.</summary>
    public SceneObject? NextTrigger(int index) => index + 1 < Checkpoints.Count ? Checkpoints[index + 1].Trigger : Finish;
}

/// <summary>
/// A free run as built: the world, the scene manager object (tagged "SceneMan") the free-run
/// spawner goes on, the start point it moves to a saved pose, the default spawn and north.
/// </summary>
public sealed record BuiltFreeRun(World World, SceneObject SceneManager, SceneObject Start, SceneObject DefaultSpawn, SceneObject North);
