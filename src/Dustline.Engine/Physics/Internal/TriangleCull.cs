using Jitter2.LinearMath;

namespace Dustline.Engine.Physics.Internal;

/// <summary>
/// A quick proof that a shape cannot touch a triangle: its bounding box lies wholly on one side of
/// the triangle's plane, with room to spare. The collision tests it spares would have found
/// nothing; most triangles of a road or a slope under a car's hull are ruled out this way.
/// </summary>
internal static class TriangleCull
{
    /// <summary>
    /// Clearance beyond which a box counts as apart, metres: far more than the tolerances of the
    /// collision tests, which only report shapes that overlap.
    /// </summary>
    private const float Clearance = 0.05f;

    /// <summary>True when <paramref name="box"/> is clear of the plane through a, b and c.</summary>
    public static bool Apart(in JBoundingBox box, in JVector a, in JVector b, in JVector c)
    {
        // The plane in double precision: the world may be a kilometre across, the clearance a few centimetres.
        double ux = b.X - a.X, uy = b.Y - a.Y, uz = b.Z - a.Z;
        double vx = c.X - a.X, vy = c.Y - a.Y, vz = c.Z - a.Z;
        double nx = uy * vz - uz * vy, ny = uz * vx - ux * vz, nz = ux * vy - uy * vx;
        double len = Math.Sqrt(nx * nx + ny * ny + nz * nz);
        if (!(len > 1e-12)) return false;
        nx /= len; ny /= len; nz /= len;
        double cx = 0.5 * ((double)box.Min.X + box.Max.X), cy = 0.5 * ((double)box.Min.Y + box.Max.Y), cz = 0.5 * ((double)box.Min.Z + box.Max.Z);
        double ex = 0.5 * ((double)box.Max.X - box.Min.X), ey = 0.5 * ((double)box.Max.Y - box.Min.Y), ez = 0.5 * ((double)box.Max.Z - box.Min.Z);
        double distance = nx * (cx - a.X) + ny * (cy - a.Y) + nz * (cz - a.Z);
        double reach = Math.Abs(nx) * ex + Math.Abs(ny) * ey + Math.Abs(nz) * ez;
        return Math.Abs(distance) > reach + Clearance;
    }
}
