using System.Numerics;

namespace Dustline.Content.Worlds;

/// <summary>
/// For every point of a grid within <see cref="Reach"/> of a route: how far it lies from the
/// route's centre line, on which side, and where along the route the nearest point is. Built by
/// walking the route's segments over the grid, so it costs the route's area, not the grid's; and
/// it keeps only the square tiles of the grid the route comes near, so a road across the world
/// holds a band of values rather than three world-sized arrays.
/// </summary>
public sealed class PathField
{
    private const int TileShift = 4;
    private const int TileSide = 1 << TileShift;
    private const int TileCells = TileSide * TileSide;

    private readonly int tilesX;
    // The block of each tile in the value arrays, or −1 for a tile the route never comes near.
    private readonly int[] blockOf;
    private readonly float[] distance;
    private readonly float[] along;
    private readonly float[] side;

    public PathField(RoutePath path, GridSpec grid, float reach)
    {
        Path = path;
        Grid = grid;
        Reach = reach;
        tilesX = (grid.CountX + TileSide - 1) >> TileShift;
        int tilesZ = (grid.CountZ + TileSide - 1) >> TileShift;
        blockOf = new int[tilesX * tilesZ];
        Array.Fill(blockOf, -1);

        // First the tiles the route's segments reach, then their values, segment by segment as before.
        var pts = path.Points;
        int blocks = 0;
        for (int n = 0; n + 1 < pts.Length; n++)
        {
            if (!Span(pts[n], pts[n + 1] - pts[n], reach, out int i0, out int i1, out int j0, out int j1)) continue;
            for (int tj = j0 >> TileShift; tj <= j1 >> TileShift; tj++)
                for (int ti = i0 >> TileShift; ti <= i1 >> TileShift; ti++)
                    if (blockOf[tj * tilesX + ti] < 0) blockOf[tj * tilesX + ti] = blocks++;
        }
        distance = new float[blocks * TileCells];
        along = new float[blocks * TileCells];
        side = new float[blocks * TileCells];
        Array.Fill(distance, float.PositiveInfinity);

        for (int n = 0; n + 1 < pts.Length; n++)
        {
            var a = pts[n];
            var d = pts[n + 1] - a;
            float len2 = d.LengthSquared();
            if (!Span(a, d, reach, out int i0, out int i1, out int j0, out int j1)) continue;
            float s0 = path.Distances[n], s1 = path.Distances[n + 1];
            for (int j = j0; j <= j1; j++)
            {
                float pz = grid.Z(j);
                for (int i = i0; i <= i1; i++)
                {
                    var p = new Vector2(grid.X(i), pz);
                    float t = Math.Clamp(Vector2.Dot(p - a, d) / len2, 0f, 1f);
                    var q = a + d * t;
                    float dist = Vector2.Distance(p, q);
                    int c = Cell(i, j);
                    if (dist >= distance[c] || dist > reach) continue;
                    distance[c] = dist;
                    along[c] = s0 + (s1 - s0) * t;
                    // Right of the direction of travel is positive.
                    side[c] = (d.Y * (p.X - a.X) - d.X * (p.Y - a.Y)) >= 0f ? 1f : -1f;
                }
            }
        }
    }

    public RoutePath Path { get; }
    public GridSpec Grid { get; }
    public float Reach { get; }

    /// <summary>Values kept, three floats each: the tiles the route comes near, not the whole grid.</summary>
    public int CellsKept => distance.Length;

    /// <summary>The grid points the route reaches (grid index j × CountX + i), in no particular order.</summary>
    public IEnumerable<int> Reached
    {
        get
        {
            for (int tile = 0; tile < blockOf.Length; tile++)
            {
                int block = blockOf[tile];
                if (block < 0) continue;
                int i0 = (tile % tilesX) << TileShift, j0 = (tile / tilesX) << TileShift;
                for (int c = 0; c < TileCells; c++)
                {
                    if (float.IsPositiveInfinity(distance[block * TileCells + c])) continue;
                    int i = i0 + (c & (TileSide - 1)), j = j0 + (c >> TileShift);
                    yield return j * Grid.CountX + i;
                }
            }
        }
    }

    /// <summary>Distance of grid point <paramref name="k"/> from the centre line; infinity beyond the reach.</summary>
    public float DistanceAt(int k) => At(distance, k, float.PositiveInfinity);

    /// <summary>Distance along the route of the nearest centre-line point to grid point <paramref name="k"/>.</summary>
    public float AlongAt(int k) => At(along, k, 0f);

    /// <summary>Signed distance: positive to the right of the direction of travel.</summary>
    public float SignedDistanceAt(int k) => DistanceAt(k) * At(side, k, 0f);

    /// <summary>Distance from the centre line at a world point (from the nearest grid point); infinity beyond the reach.</summary>
    public float DistanceAt(float x, float z)
    {
        int i = (int)MathF.Round((x - Grid.OriginX) / Grid.Cell - (Grid.CellCentred ? 0.5f : 0f));
        int j = (int)MathF.Round((z - Grid.OriginZ) / Grid.Cell - (Grid.CellCentred ? 0.5f : 0f));
        if (i < 0 || j < 0 || i >= Grid.CountX || j >= Grid.CountZ) return float.PositiveInfinity;
        return DistanceAt(j * Grid.CountX + i);
    }

    private float At(float[] values, int k, float outside)
    {
        int i = k % Grid.CountX, j = k / Grid.CountX;
        int block = blockOf[(j >> TileShift) * tilesX + (i >> TileShift)];
        return block < 0 ? outside : values[block * TileCells + ((j & (TileSide - 1)) << TileShift) + (i & (TileSide - 1))];
    }

    private int Cell(int i, int j) =>
        blockOf[(j >> TileShift) * tilesX + (i >> TileShift)] * TileCells + ((j & (TileSide - 1)) << TileShift) + (i & (TileSide - 1));

    /// <summary>The grid points a segment from <paramref name="a"/> along <paramref name="d"/> can reach; false for a segment of no length.</summary>
    private bool Span(Vector2 a, Vector2 d, float reach, out int i0, out int i1, out int j0, out int j1)
    {
        (i0, i1) = Grid.RangeX(MathF.Min(a.X, a.X + d.X) - reach, MathF.Max(a.X, a.X + d.X) + reach);
        (j0, j1) = Grid.RangeZ(MathF.Min(a.Y, a.Y + d.Y) - reach, MathF.Max(a.Y, a.Y + d.Y) + reach);
        return d.LengthSquared() >= 1e-10f && i0 <= i1 && j0 <= j1;
    }
}
