using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Dustline.Engine.Physics.Internal;

/// <summary>
/// A quick proof that a shape cannot touch a triangle in this step: its bounding box, moved as far
/// as the body can carry it in the step, stays wholly on one side of the triangle's plane with room
/// to spare. The collision tests and sweeps it spares would have found nothing; most triangles of a
/// road or a slope under a car's hull are ruled out this way.
/// </summary>
internal static class TriangleCull
{
    /// <summary>
    /// Clearance beyond which a box counts as apart, metres: far more than the tolerances of the
    /// collision tests and sweeps, which only report shapes that overlap or come to touch.
    /// </summary>
    private const float Clearance = 0.05f;

    /// <summary>
    /// True when <paramref name="shape"/>, as it stands and as its body may move it over
    /// <paramref name="dt"/> seconds at its present velocities, stays clear of the plane through a, b and c.
    /// </summary>
    public static bool Apart(RigidBodyShape shape, float dt, in JVector a, in JVector b, in JVector c)
    {
        if (shape.RigidBody is not { } body) return false;
        ref var data = ref body.Data;
        var box = CurrentBox(shape);
        if (data.MotionType == MotionType.Static || !(dt > 0f)) return Apart(box, a, b, c);
        var v = data.Velocity;
        // A point of the shape turns by at most its distance from the centre times the angle.
        double reach = Length(0.5 * ((double)box.Min.X + box.Max.X) - data.Position.X, 0.5 * ((double)box.Min.Y + box.Max.Y) - data.Position.Y, 0.5 * ((double)box.Min.Z + box.Max.Z) - data.Position.Z)
            + Length(0.5 * ((double)box.Max.X - box.Min.X), 0.5 * ((double)box.Max.Y - box.Min.Y), 0.5 * ((double)box.Max.Z - box.Min.Z));
        double spin = data.AngularVelocity.Length() * (double)dt * reach;
        return Apart(box, v.X * (double)dt, v.Y * (double)dt, v.Z * (double)dt, spin, a, b, c);
    }

    /// <summary>The shape's bounds where it stands now, without the margin a fast body's bounds get for its sweep.</summary>
    public static JBoundingBox CurrentBox(RigidBodyShape shape)
    {
        if (shape.RigidBody is not { } body) return shape.WorldBoundingBox;
        shape.CalculateBoundingBox(body.Data.Orientation, body.Data.Position, out var box);
        return box;
    }

    /// <summary>True when <paramref name="box"/>, standing still, is clear of the plane through a, b and c.</summary>
    public static bool Apart(in JBoundingBox box, in JVector a, in JVector b, in JVector c) => Apart(box, 0, 0, 0, 0, a, b, c);

    private static bool Apart(in JBoundingBox box, double mx, double my, double mz, double spin, in JVector a, in JVector b, in JVector c)
    {
        // The plane in double precision: the world may be a kilometre across, the clearance a few centimetres.
        double ux = b.X - a.X, uy = b.Y - a.Y, uz = b.Z - a.Z;
        double vx = c.X - a.X, vy = c.Y - a.Y, vz = c.Z - a.Z;
        double nx = uy * vz - uz * vy, ny = uz * vx - ux * vz, nz = ux * vy - uy * vx;
        double len = Length(nx, ny, nz);
        if (!(len > 1e-12)) return false;
        nx /= len; ny /= len; nz /= len;
        double cx = 0.5 * ((double)box.Min.X + box.Max.X), cy = 0.5 * ((double)box.Min.Y + box.Max.Y), cz = 0.5 * ((double)box.Min.Z + box.Max.Z);
        double ex = 0.5 * ((double)box.Max.X - box.Min.X), ey = 0.5 * ((double)box.Max.Y - box.Min.Y), ez = 0.5 * ((double)box.Max.Z - box.Min.Z);
        double from = nx * (cx - a.X) + ny * (cy - a.Y) + nz * (cz - a.Z);
        double to = from + nx * mx + ny * my + nz * mz;
        double room = Math.Abs(nx) * ex + Math.Abs(ny) * ey + Math.Abs(nz) * ez + spin + Clearance;
        // The distance moves linearly through the step: clear at both ends on the same side is clear throughout.
        return (from > room && to > room) || (from < -room && to < -room);
    }

    private static double Length(double x, double y, double z) => Math.Sqrt(x * x + y * y + z * z);
}
