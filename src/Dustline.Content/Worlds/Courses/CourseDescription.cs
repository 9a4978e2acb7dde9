using System.Numerics;
using Dustline.Game.State;

namespace Dustline.Content.Worlds.Courses;

/// <summary>
/// A course laid over a world: a route through hand-placed waypoints (x, z), its width, and the
/// features along it. Places along the route are waypoint parameters: 3.5 is halfway from
/// waypoint 3 to waypoint 4 (for a loop, the route's length in waypoints is the first again).
/// </summary>
public abstract record CourseDescription
{
    public required Region Region { get; init; }

    /// <summary>Waypoints over the ground, x east and z north, metres.</summary>
    public required Vector2[] Route { get; init; }

    /// <summary>A closed circuit: the route runs on from its last waypoint back to its first.</summary>
    public bool Loop { get; init; }

    /// <summary>Half the running width, metres.</summary>
    public float HalfWidth { get; init; } = 6f;

    /// <summary>Width over which the road bed blends back into the land, metres.</summary>
    public float Shoulder { get; init; } = 8f;

    /// <summary>Length over which the road smooths the land's bumps, metres; hills longer than this stay.</summary>
    public float Smoothing { get; init; } = 12f;

    /// <summary>Waypoint parameter of the start line; the car starts a few metres past it.</summary>
    public float StartAt { get; init; }

    public TrackFeature[] Features { get; init; } = Array.Empty<TrackFeature>();
}

/// <summary>The three target times of a track, seconds; bronze is the slowest.</summary>
public readonly record struct MedalTargets(float Bronze, float Silver, float Gold);

/// <summary>
/// A time-trial track: a course with its checkpoint chain and its target times. The finish is
/// the end of the route, or for a loop the start line again after one lap.
/// </summary>
public sealed record TrackDescription : CourseDescription
{
    /// <summary>Track number within its world, 1–8.</summary>
    public required int Number { get; init; }

    public required string Name { get; init; }

    /// <summary>Waypoint parameters of the checkpoints, in driving order.</summary>
    public required float[] Checkpoints { get; init; }

    /// <summary>
    /// Bronze, silver and gold, set from the autopilot's times with the six vehicles: gold a
    /// little under the best, silver at their median, bronze well above the slowest.
    /// </summary>
    public required MedalTargets Targets { get; init; }

    public int BuildIndex => GameScenes.TrackIndex(Region, Number);
}

/// <summary>
/// A fuel run's layout: a loop course to chase round, lines of fuel cans along it (and some
/// off it), boosts and wall kicks on it.
/// </summary>
public sealed record FuelRunDescription : CourseDescription
{
    /// <summary>Rows of cans along the route: from and to waypoint parameters, how many, and how far right of the centre line.</summary>
    public required CanLine[] CanLines { get; init; }

    /// <summary>Cans off the route, at ground points.</summary>
    public Vector2[] LooseCans { get; init; } = Array.Empty<Vector2>();

    public int BuildIndex => GameScenes.FuelRunOf(Region);
}

/// <summary>Cans spaced evenly along a stretch of the route, offset sideways (positive to the right).</summary>
public readonly record struct CanLine(float From, float To, int Count, float Offset = 0f);

/// <summary>Where a free run starts: a ground point and a heading (degrees, 0 north, 90 east).</summary>
public sealed record FreeRunDescription(Region Region, Vector2 Spawn, float Heading)
{
    public int BuildIndex => GameScenes.FreeRunOf(Region);
}

/// <summary>Something along a course.</summary>
public abstract record TrackFeature;

/// <summary>
/// A table-top jump across the road at a place: a kicker of <paramref name="Length"/> metres
/// rising at <paramref name="Angle"/> degrees, a flat top of <paramref name="Table"/> metres, and
/// a gentle landing slope of <paramref name="Landing"/> metres back down to the road, so a car
/// that flies far comes down on a slope going its way and a slow one rolls off the top.
/// </summary>
public sealed record Jump(float At, float Angle = 14f, float Length = 9f, float Table = 10f, float Landing = 18f) : TrackFeature
{
    /// <summary>Height of the top above the road, metres.</summary>
    public float Rise => MathF.Sin(Angle * MathF.PI / 180f) * Length;

    /// <summary>Length of road the whole jump takes, metres.</summary>
    public float Span => MathF.Cos(Angle * MathF.PI / 180f) * Length + Table + MathF.Sqrt(MathF.Max(0f, Landing * Landing - Rise * Rise));
}

/// <summary>A stretch of ice on the road.</summary>
public sealed record IceStretch(float From, float To) : TrackFeature;

/// <summary>A stretch left to the open ground's surface (deep sand, fresh snow, loose dust).</summary>
public sealed record LooseStretch(float From, float To) : TrackFeature;

/// <summary>A boost pickup across the road.</summary>
public sealed record Boost(float At) : TrackFeature;

/// <summary>
/// A wall-kick trigger across the road, throwing the car toward a point chosen so that it lands
/// on the route at <paramref name="LandAt"/> (a scene has one kick target, so a course's walls
/// all throw toward the first wall's).
/// </summary>
public sealed record WallKick(float At, float LandAt) : TrackFeature;

/// <summary>A steady climb (or descent): the road runs at one grade between the two places instead of following the land.</summary>
public sealed record Climb(float From, float To) : TrackFeature;

/// <summary>Red and white kerbs along both edges of a stretch, wherever the road runs there.</summary>
public sealed record Kerbs(float From, float To) : TrackFeature;

/// <summary>What stands beside the road as a <see cref="Prop"/>.</summary>
public enum PropKind { Flag, Board, Drum, Crate }

/// <summary>
/// Something standing beside the road at a place, <paramref name="Offset"/> metres right of the
/// centre line (negative: left), off the running width: a flag or a chevron board to look at,
/// a drum or a crate that is solid.
/// </summary>
public sealed record Prop(float At, float Offset, PropKind Kind) : TrackFeature;
