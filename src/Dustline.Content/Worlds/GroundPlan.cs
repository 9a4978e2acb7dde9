using System.Numerics;

namespace Dustline.Content.Worlds;

/// <summary>A stretch of a road with one kind of surface, from one distance along it to another.</summary>
public readonly record struct SurfaceRun(float From, float To, Surface Surface);

/// <summary>A road bed with the surface its parts are made of; parts without a run are left to the open ground.</summary>
public sealed class SurfacedRoad
{
    public SurfacedRoad(Road road, IReadOnlyList<SurfaceRun> runs, Func<float, float>? paintStrength = null)
    {
        Road = road;
        Runs = runs;
        PaintStrength = paintStrength;
    }

    public Road Road { get; }
    public IReadOnlyList<SurfaceRun> Runs { get; }

    /// <summary>How strongly the packed layer shows at a distance along the road (null: fully).</summary>
    public Func<float, float>? PaintStrength { get; }

    /// <summary>The whole road packed.</summary>
    public static SurfacedRoad Packed(Road road) => new(road, new[] { new SurfaceRun(0f, road.Path.Length, Surface.Packed) });

    /// <summary>The surface at a distance along the road, or null where it is left open.</summary>
    public Surface? SurfaceAt(float s)
    {
        foreach (var run in Runs)
            if (s >= run.From && s <= run.To) return run.Surface;
        return null;
    }
}

/// <summary>A disc kept free of scenery (a start area, an arena).</summary>
public readonly record struct ClearArea(Vector2 Centre, float Radius);

/// <summary>
/// What one scene adds to its world's ground before the world is built: the course's road beds,
/// carved and painted into the land and laid with their surfaces, and places kept clear of
/// trees and rocks.
/// </summary>
public sealed class GroundPlan
{
    public GroundPlan(IReadOnlyList<SurfacedRoad>? roads = null, IReadOnlyList<ClearArea>? clear = null)
    {
        Roads = roads ?? Array.Empty<SurfacedRoad>();
        Clear = clear ?? Array.Empty<ClearArea>();
    }

    public IReadOnlyList<SurfacedRoad> Roads { get; }
    public IReadOnlyList<ClearArea> Clear { get; }

    public static GroundPlan Empty { get; } = new();

    /// <summary>Distance from the nearest road edge or clear area at a world point; infinity when none is near.</summary>
    public float ClearanceAt(float x, float z)
    {
        float best = float.PositiveInfinity;
        foreach (var r in Roads) best = MathF.Min(best, r.Road.ClearanceAt(x, z));
        foreach (var c in Clear) best = MathF.Min(best, Vector2.Distance(new Vector2(x, z), c.Centre) - c.Radius);
        return best;
    }
}
