using System.Numerics;

namespace Dustline.Content.Tests.Drive;

/// <summary>Measures a driven path seen from above.</summary>
internal static class PathFit
{
    /// <summary>
    /// Least-squares circle through points on the ground plane (x, z): centre, radius, and the
    /// largest distance of a point from the circle.
    /// </summary>
    public static (Vector2 Centre, float Radius, float Residual) Circle(IReadOnlyList<Vector3> points)
    {
        // Solve x² + z² + D x + E z + F = 0 in the least-squares sense (normal equations, 3 × 3).
        double sxx = 0, sxz = 0, szz = 0, sx = 0, sz = 0, n = points.Count, sxr = 0, szr = 0, sr = 0;
        foreach (var p in points)
        {
            double x = p.X, z = p.Z, r = x * x + z * z;
            sxx += x * x; sxz += x * z; szz += z * z; sx += x; sz += z;
            sxr += x * r; szr += z * r; sr += r;
        }
        var m = new double[3, 4]
        {
            { sxx, sxz, sx, -sxr },
            { sxz, szz, sz, -szr },
            { sx, sz, n, -sr },
        };
        for (int c = 0; c < 3; c++)
        {
            int pivot = c;
            for (int r = c + 1; r < 3; r++) if (Math.Abs(m[r, c]) > Math.Abs(m[pivot, c])) pivot = r;
            for (int k = 0; k < 4; k++) (m[c, k], m[pivot, k]) = (m[pivot, k], m[c, k]);
            for (int r = 0; r < 3; r++)
            {
                if (r == c) continue;
                double f = m[r, c] / m[c, c];
                for (int k = c; k < 4; k++) m[r, k] -= f * m[c, k];
            }
        }
        double d = m[0, 3] / m[0, 0], e = m[1, 3] / m[1, 1], fz = m[2, 3] / m[2, 2];
        var centre = new Vector2((float)(-d / 2), (float)(-e / 2));
        float radius = (float)Math.Sqrt(d * d / 4 + e * e / 4 - fz);
        float residual = 0f;
        foreach (var p in points)
            residual = MathF.Max(residual, MathF.Abs(Vector2.Distance(centre, new Vector2(p.X, p.Z)) - radius));
        return (centre, radius, residual);
    }

    /// <summary>Signed difference b − a of two headings in degrees, in (−180, 180].</summary>
    public static float HeadingChange(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
