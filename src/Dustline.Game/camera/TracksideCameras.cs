using System.Numerics;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.Race;

namespace Dustline.Game.Cameras;

/// <summary>
/// One trackside camera: where it stands, and the stretch of the course it films (from and to,
/// metres along the course); it takes over as the car enters its stretch.
/// </summary>
public readonly record struct TracksideSpot(Vector3 Position, float From, float To);

/// <summary>
/// Places trackside cameras along a course as a broadcast would: one every so many metres (closer
/// in bends), on the outside of the bend ahead, a little above the ground beside the road, each
/// filming the car as it comes up to it, goes by and draws away, until the next one takes over.
/// A spot that cannot see its stretch of road from one side tries the other, then higher.
/// </summary>
public static class TracksideCameras
{
    /// <summary>Metres between cameras on the straight.</summary>
    public const float Spacing = 80f;

    /// <summary>How far beside the road's edge a camera stands, metres.</summary>
    public const float Setback = 7f;

    /// <summary>Height over the ground, metres.</summary>
    public const float Height = 2.2f;

    /// <summary>The spots for the course from <paramref name="from"/> to <paramref name="to"/> metres along it.</summary>
    public static TracksideSpot[] Place(AutopilotCourse course, float from, float to, PhysicsWorld physics, Terrain? terrain)
    {
        var spots = new List<TracksideSpot>();
        bool hitTriggers = physics.QueriesHitTriggers;
        physics.QueriesHitTriggers = false;
        try
        {
            float s = from + Spacing * 0.4f;
            float covered = from - 40f;
            while (covered < to)
            {
                float bend = Bend(course, s);
                // A bend is filmed from closer: the car turns across the view.
                float gap = Spacing / (1f + MathF.Min(3f, MathF.Abs(bend) * 60f));
                float end = s + gap * 0.45f;
                var at = Stand(course, s, bend, gap, physics, terrain);
                spots.Add(new TracksideSpot(at, covered, end));
                covered = end;
                s = end + gap * 0.55f;
            }
            if (spots.Count > 0)
            {
                var last = spots[^1];
                spots[^1] = last with { To = float.MaxValue };
            }
        }
        finally
        {
            physics.QueriesHitTriggers = hitTriggers;
        }
        return spots.ToArray();
    }

    /// <summary>The spot filming the car at <paramref name="distance"/> metres along the course.</summary>
    public static int SpotFor(ReadOnlySpan<TracksideSpot> spots, float distance)
    {
        if (spots.Length == 0) return -1;
        int lo = 0, hi = spots.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (spots[mid].To <= distance) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>A lens that keeps a car of about <paramref name="size"/> metres the same size in the picture at any distance, degrees.</summary>
    public static float FieldOfView(float distance, float size = 9f) =>
        Math.Clamp(2f * MathF.Atan(size / MathF.Max(1f, distance)) * (180f / MathF.PI), 10f, 62f);

    // Curvature ahead (per metre, positive turning left).
    private static float Bend(AutopilotCourse course, float s)
    {
        var a = course.TangentAt(s - 15f);
        var b = course.TangentAt(s + 25f);
        float cross = a.X * b.Y - a.Y * b.X;
        float angle = MathF.Atan2(cross, Vector2.Dot(a, b));
        return angle / 40f;
    }

    private static Vector3 Stand(AutopilotCourse course, float s, float bend, float gap, PhysicsWorld physics, Terrain? terrain)
    {
        var centre = course.PointAt(s);
        var right = AutopilotCourse.Right(course.TangentAt(s));
        // The outside of a left bend is on the right.
        float side = bend >= 0f ? 1f : -1f;
        Vector3 best = default;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            float sd = attempt % 2 == 0 ? side : -side;
            float lift = Height + (attempt / 2) * 4f;
            var ground = centre + right * sd * (course.HalfWidth + Setback);
            float y = GroundAt(physics, terrain, ground);
            var at = new Vector3(ground.X, y + lift, ground.Y);
            if (attempt == 0) best = at;
            if (Sees(physics, terrain, at, course, s - gap * 0.5f) && Sees(physics, terrain, at, course, s + gap * 0.4f)) return at;
        }
        return best;
    }

    private static bool Sees(PhysicsWorld physics, Terrain? terrain, Vector3 from, AutopilotCourse course, float s)
    {
        var p = course.PointAt(s);
        var target = new Vector3(p.X, GroundAt(physics, terrain, p) + 1f, p.Y);
        var d = target - from;
        float len = d.Length();
        return len < 1e-3f || !physics.Raycast(from, d / len, len - 1.5f);
    }

    private static float GroundAt(PhysicsWorld physics, Terrain? terrain, Vector2 p)
    {
        float y = terrain is { Data: not null } ? terrain.SampleHeight(new Vector3(p.X, 0f, p.Y)) : 0f;
        if (physics.Raycast(new Vector3(p.X, y + 60f, p.Y), -Vector3.UnitY, out var hit, 120f)) y = MathF.Max(y, hit.Point.Y);
        return y;
    }
}
