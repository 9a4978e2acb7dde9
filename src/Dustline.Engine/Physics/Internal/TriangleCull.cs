using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Dustline.Engine.Physics.Internal;

/// <summary>
/// A quick proof that a shape cannot touch a triangle in this step: along the triangle's normal
/// the shape lies wholly on one side of its plane with room to spare, and stays there however far
/// its body can carry or turn it in the step. The collision tests and sweeps it spares would have
/// found nothing; most triangles of a road or a slope under a car's hull are ruled out this way.
/// </summary>
internal static class TriangleCull
{
    /// <summary>
    /// Clearance beyond which a shape counts as apart, metres: far more than the tolerances of the
    /// collision tests and sweeps, which only report shapes that overlap or come to touch.
    /// </summary>
    private const float Clearance = 0.05f;

    /// <summary>
    /// True when <paramref name="shape"/>, as it stands and as its body may move it over
    /// <paramref name="dt"/> seconds at its present velocities, stays clear of the plane through a, b and c.
    /// </summary>
    public static bool Apart(RigidBodyShape shape, float dt, in JVector a, in JVector b, in JVector c)
    {
        if (shape.RigidBody is not { } body || !Normal(a, b, c, out var n)) return false;
        ref var data = ref body.Data;
        // The shape's extent along the normal, from its own support points.
        var local = JVector.ConjugatedTransform(n, data.Orientation);
        shape.SupportMap(local, out var far);
        shape.SupportMap(-local, out var near);
        var farWorld = JVector.Transform(far, data.Orientation) + data.Position;
        var nearWorld = JVector.Transform(near, data.Orientation) + data.Position;
        double high = Dot(n, farWorld, a), low = Dot(n, nearWorld, a);
        double drift = 0, spin = 0;
        if (data.MotionType != MotionType.Static && dt > 0f)
        {
            drift = ((double)n.X * data.Velocity.X + (double)n.Y * data.Velocity.Y + (double)n.Z * data.Velocity.Z) * dt;
            // A point of the shape turns by at most its distance from the centre times the angle;
            // the farthest corner of the shape's bounds is at least that far.
            shape.CalculateBoundingBox(data.Orientation, data.Position, out var box);
            double rx = Math.Max(Math.Abs((double)box.Min.X - data.Position.X), Math.Abs((double)box.Max.X - data.Position.X));
            double ry = Math.Max(Math.Abs((double)box.Min.Y - data.Position.Y), Math.Abs((double)box.Max.Y - data.Position.Y));
            double rz = Math.Max(Math.Abs((double)box.Min.Z - data.Position.Z), Math.Abs((double)box.Max.Z - data.Position.Z));
            spin = data.AngularVelocity.Length() * (double)dt * Math.Sqrt(rx * rx + ry * ry + rz * rz);
        }
        return Clear(low, high, drift, spin);
    }

    /// <summary>True when <paramref name="box"/>, standing still, is clear of the plane through a, b and c: a cheaper, looser test.</summary>
    public static bool Apart(in JBoundingBox box, in JVector a, in JVector b, in JVector c)
    {
        if (!Normal(a, b, c, out var n)) return false;
        double cx = 0.5 * ((double)box.Min.X + box.Max.X), cy = 0.5 * ((double)box.Min.Y + box.Max.Y), cz = 0.5 * ((double)box.Min.Z + box.Max.Z);
        double ex = 0.5 * ((double)box.Max.X - box.Min.X), ey = 0.5 * ((double)box.Max.Y - box.Min.Y), ez = 0.5 * ((double)box.Max.Z - box.Min.Z);
        double centre = n.X * (cx - a.X) + n.Y * (cy - a.Y) + n.Z * (cz - a.Z);
        double half = Math.Abs(n.X) * ex + Math.Abs(n.Y) * ey + Math.Abs(n.Z) * ez;
        return Clear(centre - half, centre + half, 0, 0);
    }

    /// <summary>The shape's bounds where it stands now, without the margin a fast body's bounds get for its sweep.</summary>
    public static JBoundingBox CurrentBox(RigidBodyShape shape)
    {
        if (shape.RigidBody is not { } body) return shape.WorldBoundingBox;
        shape.CalculateBoundingBox(body.Data.Orientation, body.Data.Position, out var box);
        return box;
    }

    /// <summary>
    /// The shape spans [low, high] along the normal now and moves by <paramref name="drift"/> (plus
    /// up to <paramref name="spin"/> either way) through the step: the span moves linearly, so clear
    /// at both ends on one side is clear throughout.
    /// </summary>
    private static bool Clear(double low, double high, double drift, double spin)
    {
        double room = spin + Clearance;
        return (low > room && low + drift > room) || (high < -room && high + drift < -room);
    }

    /// <summary>The unit normal of the triangle, in single precision from a double-precision cross product.</summary>
    private static bool Normal(in JVector a, in JVector b, in JVector c, out JVector n)
    {
        double ux = b.X - a.X, uy = b.Y - a.Y, uz = b.Z - a.Z;
        double vx = c.X - a.X, vy = c.Y - a.Y, vz = c.Z - a.Z;
        double nx = uy * vz - uz * vy, ny = uz * vx - ux * vz, nz = ux * vy - uy * vx;
        double len = Math.Sqrt(nx * nx + ny * ny + nz * nz);
        n = new JVector((float)(nx / len), (float)(ny / len), (float)(nz / len));
        return len > 1e-12 && float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z);
    }

    private static double Dot(in JVector n, in JVector p, in JVector a) =>
        (double)n.X * ((double)p.X - a.X) + (double)n.Y * ((double)p.Y - a.Y) + (double)n.Z * ((double)p.Z - a.Z);
}
