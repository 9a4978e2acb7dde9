using System.Numerics;

namespace Dustline.Content.Worlds;

/// <summary>
/// A smooth line over the ground through hand-placed waypoints (a centripetal Catmull–Rom
/// spline, which never loops back on itself between close points), resampled every
/// <see cref="Spacing"/> metres. Distances along it start at the first waypoint; a loop closes
/// back onto it. Features are placed by waypoint parameter: 3.5 is halfway from waypoint 3 to 4.
/// </summary>
public sealed class RoutePath
{
    private const int StepsPerSpan = 48;

    private readonly float[] waypointDistance;
    private readonly float[] fineDistance;

    private readonly Vector2[] waypoints;

    public RoutePath(IReadOnlyList<Vector2> waypoints, bool loop, float spacing = 2f)
    {
        if (waypoints.Count < 2) throw new ArgumentException("A route needs at least two waypoints.", nameof(waypoints));
        if (!(spacing > 0f)) throw new ArgumentOutOfRangeException(nameof(spacing));
        for (int i = 0; i < waypoints.Count; i++)
        {
            int next = i + 1 < waypoints.Count ? i + 1 : loop ? 0 : -1;
            if (next >= 0 && Vector2.Distance(waypoints[i], waypoints[next]) < 0.5f)
                throw new ArgumentException($"Waypoints {i} and {next} lie on top of each other.", nameof(waypoints));
        }
        this.waypoints = waypoints.ToArray();
        Loop = loop;
        Spacing = spacing;

        int spans = loop ? this.waypoints.Length : this.waypoints.Length - 1;
        var fine = new Vector2[spans * StepsPerSpan + 1];
        fineDistance = new float[fine.Length];
        waypointDistance = new float[this.waypoints.Length + (loop ? 1 : 0)];
        for (int span = 0; span < spans; span++)
            for (int k = 0; k < StepsPerSpan; k++)
                fine[span * StepsPerSpan + k] = Evaluate(span, k / (float)StepsPerSpan);
        fine[^1] = loop ? this.waypoints[0] : this.waypoints[^1];
        for (int n = 1; n < fine.Length; n++) fineDistance[n] = fineDistance[n - 1] + Vector2.Distance(fine[n - 1], fine[n]);
        for (int w = 0; w < waypointDistance.Length; w++) waypointDistance[w] = fineDistance[Math.Min(w * StepsPerSpan, fine.Length - 1)];
        Length = fineDistance[^1];

        // Even spacing along the curve.
        int count = Math.Max(2, (int)MathF.Round(Length / spacing) + 1);
        Points = new Vector2[count];
        Distances = new float[count];
        int f = 0;
        for (int n = 0; n < count; n++)
        {
            float s = Length * n / (count - 1);
            while (f < fineDistance.Length - 2 && fineDistance[f + 1] < s) f++;
            float segment = fineDistance[f + 1] - fineDistance[f];
            float t = segment > 1e-6f ? (s - fineDistance[f]) / segment : 0f;
            Points[n] = Vector2.Lerp(fine[f], fine[f + 1], Math.Clamp(t, 0f, 1f));
            Distances[n] = s;
        }
        Tangents = new Vector2[count];
        for (int n = 0; n < count; n++)
        {
            Vector2 a = n > 0 ? Points[n - 1] : loop ? Points[count - 2] : Points[0];
            Vector2 b = n < count - 1 ? Points[n + 1] : loop ? Points[1] : Points[count - 1];
            var d = b - a;
            Tangents[n] = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitY;
        }
    }

    public IReadOnlyList<Vector2> Waypoints => waypoints;
    public bool Loop { get; }
    public float Spacing { get; }

    /// <summary>Length of the line, metres (for a loop, once round).</summary>
    public float Length { get; }

    /// <summary>Evenly spaced points, first to last (a loop's last point is its first).</summary>
    public Vector2[] Points { get; }

    /// <summary>Distance along the line of each point.</summary>
    public float[] Distances { get; }

    /// <summary>Unit direction of travel at each point.</summary>
    public Vector2[] Tangents { get; }

    public int Count => Points.Length;

    /// <summary>Distance along the line at a waypoint parameter (index plus fraction of the span after it).</summary>
    public float DistanceAt(float waypoint)
    {
        int spans = waypointDistance.Length - 1;
        if (waypoint <= 0f) return 0f;
        if (waypoint >= spans) return Length;
        int span = (int)waypoint;
        float k = (waypoint - span) * StepsPerSpan;
        int f = span * StepsPerSpan + (int)k;
        float frac = k - (int)k;
        return fineDistance[f] + (fineDistance[Math.Min(f + 1, fineDistance.Length - 1)] - fineDistance[f]) * frac;
    }

    /// <summary>Wraps a distance onto a loop; clamps it onto an open line.</summary>
    public float Normalize(float s) => Loop ? ((s % Length) + Length) % Length : Math.Clamp(s, 0f, Length);

    public Vector2 PointAt(float s)
    {
        Locate(s, out int n, out float t);
        return Vector2.Lerp(Points[n], Points[n + 1], t);
    }

    public Vector2 TangentAt(float s)
    {
        Locate(s, out int n, out float t);
        var d = Vector2.Lerp(Tangents[n], Tangents[n + 1], t);
        return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Tangents[n];
    }

    /// <summary>Heading in degrees (0 north along +z, 90 east along +x) at a distance.</summary>
    public float HeadingAt(float s)
    {
        var d = TangentAt(s);
        return MathF.Atan2(d.X, d.Y) * (180f / MathF.PI);
    }

    /// <summary>Signed turn rate at a distance, radians per metre (positive turns right, clockwise seen from above).</summary>
    public float CurvatureAt(float s, float window = 8f)
    {
        var a = TangentAt(s - window);
        var b = TangentAt(s + window);
        float cross = a.Y * b.X - a.X * b.Y;
        float angle = MathF.Atan2(cross, Vector2.Dot(a, b));
        return angle / (2f * window);
    }

    /// <summary>Index of the sample at or before <paramref name="s"/>.</summary>
    public int IndexAt(float s)
    {
        Locate(s, out int n, out _);
        return n;
    }

    /// <summary>The nearest point of the line to <paramref name="p"/>: its distance along the line and the distance away.</summary>
    public (float Along, float Away) Nearest(Vector2 p)
    {
        float best = float.MaxValue, along = 0f;
        for (int n = 0; n + 1 < Count; n++)
        {
            var a = Points[n];
            var d = Points[n + 1] - a;
            float len2 = d.LengthSquared();
            float t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, d) / len2, 0f, 1f) : 0f;
            float dist = Vector2.DistanceSquared(p, a + d * t);
            if (dist < best)
            {
                best = dist;
                along = Distances[n] + (Distances[n + 1] - Distances[n]) * t;
            }
        }
        return (along, MathF.Sqrt(best));
    }

    private void Locate(float s, out int n, out float t)
    {
        s = Normalize(s);
        float f = s / Length * (Count - 1);
        n = Math.Clamp((int)f, 0, Count - 2);
        t = Math.Clamp(f - n, 0f, 1f);
    }

    private Vector2 Evaluate(int span, float t)
    {
        var w = waypoints;
        int last = w.Length - 1;
        Vector2 At(int i) => Loop ? w[((i % w.Length) + w.Length) % w.Length] : w[Math.Clamp(i, 0, last)];
        var p0 = At(span - 1);
        var p1 = At(span);
        var p2 = At(span + 1);
        var p3 = At(span + 2);
        // Open ends: mirror the second point so the line leaves its end straight.
        if (!Loop && span == 0) p0 = p1 + (p1 - p2);
        if (!Loop && span + 2 > last) p3 = p2 + (p2 - p1);

        static float Knot(Vector2 a, Vector2 b) => MathF.Max(MathF.Sqrt(Vector2.Distance(a, b)), 1e-3f);
        float t0 = 0f, t1 = t0 + Knot(p0, p1), t2 = t1 + Knot(p1, p2), t3 = t2 + Knot(p2, p3);
        float u = t1 + (t2 - t1) * t;
        var a1 = (t1 - u) / (t1 - t0) * p0 + (u - t0) / (t1 - t0) * p1;
        var a2 = (t2 - u) / (t2 - t1) * p1 + (u - t1) / (t2 - t1) * p2;
        var a3 = (t3 - u) / (t3 - t2) * p2 + (u - t2) / (t3 - t2) * p3;
        var b1 = (t2 - u) / (t2 - t0) * a1 + (u - t0) / (t2 - t0) * a2;
        var b2 = (t3 - u) / (t3 - t1) * a2 + (u - t1) / (t3 - t1) * a3;
        return (t2 - u) / (t2 - t1) * b1 + (u - t1) / (t2 - t1) * b2;
    }
}
