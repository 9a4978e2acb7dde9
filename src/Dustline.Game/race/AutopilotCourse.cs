using System.Numerics;

namespace Dustline.Game.Race;

/// <summary>The kinds of feature along a course that the autopilot drives differently.</summary>
public enum AutopilotFeatureKind
{
    /// <summary>A ramp: arrive straight and at a speed that lands on road going the same way.</summary>
    Jump,
    /// <summary>A wall that throws the car through the air to a landing further on.</summary>
    WallKick,
    /// <summary>A pickup across the road: go through its middle.</summary>
    Boost,
}

/// <summary>
/// One feature along a course, in metres from the start line: where it begins (a ramp's foot, the
/// wall), where the car leaves the ground (a ramp's lip; the wall itself), where a ramp's flat top
/// ends and its landing slope begins, and where it ends (the foot of the landing slope, a wall's
/// landing point). A ramp also gives its angle and its height above the road.
/// </summary>
public readonly record struct AutopilotFeature(AutopilotFeatureKind Kind, float From, float Lip, float Top, float To, float Angle = 0f, float Rise = 0f);

/// <summary>
/// A course as the autopilot knows it, as a player who has driven it knows it: the centre line,
/// sampled evenly from a little before the start line to a little beyond the finish (a loop
/// unrolled into one lap, so distances only grow), the running half width, the checkpoints, the
/// finish and the features, all in metres from the start line, and the three target times.
/// </summary>
public sealed class AutopilotCourse
{
    public AutopilotCourse(int buildIndex, Vector2[] centre, float firstDistance, float spacing, float halfWidth,
        float[] checkpoints, float finish, AutopilotFeature[] features, float bronze, float silver, float gold)
    {
        if (centre.Length < 3) throw new ArgumentException("A course needs at least three centre-line points.", nameof(centre));
        if (!(spacing > 0f)) throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "The spacing must be positive.");
        if (!(halfWidth > 0f)) throw new ArgumentOutOfRangeException(nameof(halfWidth), halfWidth, "The half width must be positive.");
        BuildIndex = buildIndex;
        Centre = centre;
        FirstDistance = firstDistance;
        Spacing = spacing;
        HalfWidth = halfWidth;
        Checkpoints = checkpoints;
        Finish = finish;
        Features = features;
        Bronze = bronze;
        Silver = silver;
        Gold = gold;
        Tangents = new Vector2[centre.Length];
        for (int i = 0; i < centre.Length; i++)
        {
            var d = centre[Math.Min(i + 1, centre.Length - 1)] - centre[Math.Max(i - 1, 0)];
            Tangents[i] = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitY;
        }
    }

    /// <summary>Build index of the track's scene.</summary>
    public int BuildIndex { get; }

    /// <summary>Centre-line points over the ground (x, z), every <see cref="Spacing"/> metres.</summary>
    public Vector2[] Centre { get; }

    /// <summary>Unit direction of travel at each centre-line point.</summary>
    public Vector2[] Tangents { get; }

    /// <summary>Distance from the start line of the first point, metres (negative: it lies behind the line).</summary>
    public float FirstDistance { get; }

    public float Spacing { get; }

    /// <summary>Half the running width, metres.</summary>
    public float HalfWidth { get; }

    /// <summary>Distances of the checkpoints, in driving order.</summary>
    public float[] Checkpoints { get; }

    /// <summary>Distance of the finish line.</summary>
    public float Finish { get; }

    public AutopilotFeature[] Features { get; }

    /// <summary>Target times, seconds.</summary>
    public float Bronze { get; }
    public float Silver { get; }
    public float Gold { get; }

    public int Count => Centre.Length;

    /// <summary>Distance from the start line of the last point.</summary>
    public float LastDistance => FirstDistance + (Count - 1) * Spacing;

    public float DistanceOf(int index) => FirstDistance + index * Spacing;

    /// <summary>The index of the point at or before a distance, kept inside the line.</summary>
    public int IndexAt(float s) => Math.Clamp((int)MathF.Floor((s - FirstDistance) / Spacing), 0, Count - 2);

    /// <summary>The centre line at a distance (clamped to the sampled stretch).</summary>
    public Vector2 PointAt(float s) => Lerp(Centre, s);

    public Vector2 TangentAt(float s)
    {
        var t = Lerp(Tangents, s);
        return t.LengthSquared() > 1e-12f ? Vector2.Normalize(t) : Tangents[IndexAt(s)];
    }

    /// <summary>Interpolates per-point values at a distance.</summary>
    public Vector2 Lerp(Vector2[] values, float s)
    {
        int i = IndexAt(s);
        float t = Math.Clamp((s - DistanceOf(i)) / Spacing, 0f, 1f);
        return Vector2.Lerp(values[i], values[i + 1], t);
    }

    public float Lerp(float[] values, float s)
    {
        int i = IndexAt(s);
        float t = Math.Clamp((s - DistanceOf(i)) / Spacing, 0f, 1f);
        return values[i] + (values[i + 1] - values[i]) * t;
    }

    /// <summary>
    /// The nearest point of the centre line to <paramref name="p"/> between two distances: its
    /// distance from the start line, and how far <paramref name="p"/> lies from it (positive to the right).
    /// </summary>
    public (float Along, float Across) Nearest(Vector2 p, float from, float to)
    {
        int a = IndexAt(from), b = Math.Min(IndexAt(to) + 1, Count - 1);
        float best = float.MaxValue, along = DistanceOf(a), across = 0f;
        for (int n = a; n < b; n++)
        {
            var start = Centre[n];
            var d = Centre[n + 1] - start;
            float len2 = d.LengthSquared();
            float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - start, d) / len2, 0f, 1f) : 0f;
            var offset = p - (start + d * t);
            float dist = offset.LengthSquared();
            if (dist >= best) continue;
            best = dist;
            along = DistanceOf(n) + t * Spacing;
            var tangent = len2 > 1e-12f ? d / MathF.Sqrt(len2) : Tangents[n];
            across = Vector2.Dot(offset, Right(tangent));
        }
        return (along, across);
    }

    /// <summary>The feature whose stretch, from <paramref name="before"/> metres ahead of it to its end, holds a distance; null if none.</summary>
    public AutopilotFeature? FeatureAt(float s, float before = 0f)
    {
        foreach (var f in Features)
            if (s >= f.From - before && s <= f.To) return f;
        return null;
    }

    /// <summary>The right-hand direction across a direction of travel over the ground.</summary>
    public static Vector2 Right(Vector2 forward) => new(forward.Y, -forward.X);
}
