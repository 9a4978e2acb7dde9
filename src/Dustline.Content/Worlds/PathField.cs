using System.Numerics;

namespace Dustline.Content.Worlds;

/// <summary>
/// For every point of a grid within <see cref="Reach"/> of a route: how far it lies from the
/// route's centre line, on which side, and where along the route the nearest point is. Built by
/// walking the route's segments over the grid, so it costs the route's area, not the grid's.
/// </summary>
public sealed class PathField
{
    private readonly float[] distance;
    private readonly float[] along;
    private readonly float[] side;

    public PathField(RoutePath path, GridSpec grid, float reach)
    {
        Path = path;
        Grid = grid;
        Reach = reach;
        distance = new float[grid.Length];
        along = new float[grid.Length];
        side = new float[grid.Length];
        Array.Fill(distance, float.PositiveInfinity);

        var pts = path.Points;
        for (int n = 0; n + 1 < pts.Length; n++)
        {
            var a = pts[n];
            var d = pts[n + 1] - a;
            float len2 = d.LengthSquared();
            if (len2 < 1e-10f) continue;
            float s0 = path.Distances[n], s1 = path.Distances[n + 1];
            var (i0, i1) = grid.RangeX(MathF.Min(a.X, a.X + d.X) - reach, MathF.Max(a.X, a.X + d.X) + reach);
            var (j0, j1) = grid.RangeZ(MathF.Min(a.Y, a.Y + d.Y) - reach, MathF.Max(a.Y, a.Y + d.Y) + reach);
            for (int j = j0; j <= j1; j++)
            {
                float pz = grid.Z(j);
                for (int i = i0; i <= i1; i++)
                {
                    var p = new Vector2(grid.X(i), pz);
                    float t = Math.Clamp(Vector2.Dot(p - a, d) / len2, 0f, 1f);
                    var q = a + d * t;
                    float dist = Vector2.Distance(p, q);
                    int k = j * grid.CountX + i;
                    if (dist >= distance[k] || dist > reach) continue;
                    distance[k] = dist;
                    along[k] = s0 + (s1 - s0) * t;
                    // Right of the direction of travel is positive.
                    side[k] = (d.Y * (p.X - a.X) - d.X * (p.Y - a.Y)) >= 0f ? 1f : -1f;
                }
            }
        }
    }

    public RoutePath Path { get; }
    public GridSpec Grid { get; }
    public float Reach { get; }

    /// <summary>Distance of grid point <paramref name="k"/> from the centre line; infinity beyond the reach.</summary>
    public float DistanceAt(int k) => distance[k];

    /// <summary>Distance along the route of the nearest centre-line point to grid point <paramref name="k"/>.</summary>
    public float AlongAt(int k) => along[k];

    /// <summary>Signed distance: positive to the right of the direction of travel.</summary>
    public float SignedDistanceAt(int k) => distance[k] * side[k];

    /// <summary>Distance from the centre line at a world point (from the nearest grid point); infinity beyond the reach.</summary>
    public float DistanceAt(float x, float z)
    {
        int i = (int)MathF.Round((x - Grid.OriginX) / Grid.Cell - (Grid.CellCentred ? 0.5f : 0f));
        int j = (int)MathF.Round((z - Grid.OriginZ) / Grid.Cell - (Grid.CellCentred ? 0.5f : 0f));
        if (i < 0 || j < 0 || i >= Grid.CountX || j >= Grid.CountZ) return float.PositiveInfinity;
        return distance[j * Grid.CountX + i];
    }
}
