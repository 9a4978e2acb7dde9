using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Backend.Raylib;

/// <summary>
/// A terrain cut into square chunks, each with meshes at several levels of detail (every sample,
/// every second, every fourth …) and the largest height error of each level. Meshes are built
/// when first asked for. Chunk edges hang a skirt down so neighbours at different levels show no
/// cracks.
/// </summary>
public sealed class TerrainChunks
{
    public const int DefaultChunkCells = 32;

    private readonly HeightField heights;
    private readonly Mesh?[] meshes;
    private readonly float[] errors;
    private readonly Bounds[] bounds;

    public TerrainChunks(HeightField heights, int chunkCells = DefaultChunkCells)
    {
        if (chunkCells < 1 || (chunkCells & (chunkCells - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(chunkCells), "Chunk size must be a power of two.");
        this.heights = heights;
        ChunkCells = chunkCells;
        ChunksX = (heights.SamplesX - 2) / chunkCells + 1;
        ChunksZ = (heights.SamplesZ - 2) / chunkCells + 1;
        Levels = 1 + (int)Math.Log2(chunkCells);
        meshes = new Mesh?[ChunksX * ChunksZ * Levels];
        errors = new float[ChunksX * ChunksZ * Levels];
        bounds = new Bounds[ChunksX * ChunksZ];
        for (int cz = 0; cz < ChunksZ; cz++)
            for (int cx = 0; cx < ChunksX; cx++)
                Measure(cx, cz);
    }

    public HeightField Field => heights;
    public int ChunkCells { get; }
    public int ChunksX { get; }
    public int ChunksZ { get; }
    public int ChunkCount => ChunksX * ChunksZ;

    /// <summary>Level 0 uses every sample; each next level every second one of the last.</summary>
    public int Levels { get; }

    public Bounds ChunkBounds(int chunk) => bounds[chunk];

    /// <summary>Largest vertical distance between the full surface and the level's surface, metres; never falls with the level.</summary>
    public float Error(int chunk, int level) => errors[chunk * Levels + level];

    /// <summary>Triangles drawn for a chunk at a level, skirts included.</summary>
    public int TriangleCount(int chunk, int level)
    {
        var (cellsX, cellsZ) = Cells(chunk, level);
        return cellsX * cellsZ * 2 + (cellsX + cellsZ) * 4;
    }

    public Mesh GetMesh(int chunk, int level) => meshes[chunk * Levels + level] ??= Build(chunk, level);

    private (int X, int Z) Cells(int chunk, int level)
    {
        int cx = chunk % ChunksX, cz = chunk / ChunksX;
        int step = 1 << level;
        int spanX = Math.Min(ChunkCells, heights.SamplesX - 1 - cx * ChunkCells);
        int spanZ = Math.Min(ChunkCells, heights.SamplesZ - 1 - cz * ChunkCells);
        return ((spanX + step - 1) / step, (spanZ + step - 1) / step);
    }

    private void Measure(int cx, int cz)
    {
        int chunk = cz * ChunksX + cx;
        int i0 = cx * ChunkCells, j0 = cz * ChunkCells;
        int i1 = Math.Min(i0 + ChunkCells, heights.SamplesX - 1), j1 = Math.Min(j0 + ChunkCells, heights.SamplesZ - 1);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                float h = heights.HeightAt(i, j);
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
            }
        var o = heights.Origin;
        bounds[chunk] = Bounds.FromMinMax(
            new Vector3(o.X + i0 * heights.CellSize, o.Y + lo, o.Z + j0 * heights.CellSize),
            new Vector3(o.X + i1 * heights.CellSize, o.Y + hi, o.Z + j1 * heights.CellSize));

        float previous = 0f;
        for (int level = 0; level < Levels; level++)
        {
            int step = 1 << level;
            float worst = 0f;
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                    worst = MathF.Max(worst, MathF.Abs(heights.HeightAt(i, j) - CoarseHeight(i, j, i0, j0, i1, j1, step)));
            previous = MathF.Max(previous, worst);
            errors[chunk * Levels + level] = previous;
        }
    }

    // The height the coarse mesh shows at sample (i, j): its cell's two triangles, split like the fine ones.
    private float CoarseHeight(int i, int j, int i0, int j0, int i1, int j1, int step)
    {
        int ci = Math.Min(i0 + (i - i0) / step * step, i1), cj = Math.Min(j0 + (j - j0) / step * step, j1);
        int ni = Math.Min(ci + step, i1), nj = Math.Min(cj + step, j1);
        if (ci == i && cj == j) return heights.HeightAt(i, j);
        float u = ni > ci ? (float)(i - ci) / (ni - ci) : 0f;
        float v = nj > cj ? (float)(j - cj) / (nj - cj) : 0f;
        float h00 = heights.HeightAt(ci, cj), h10 = heights.HeightAt(ni, cj), h01 = heights.HeightAt(ci, nj), h11 = heights.HeightAt(ni, nj);
        return u >= v ? h00 + (h10 - h00) * u + (h11 - h10) * v : h00 + (h11 - h01) * u + (h01 - h00) * v;
    }

    private Mesh Build(int chunk, int level)
    {
        int cx = chunk % ChunksX, cz = chunk / ChunksX;
        int step = 1 << level;
        int i0 = cx * ChunkCells, j0 = cz * ChunkCells;
        int i1 = Math.Min(i0 + ChunkCells, heights.SamplesX - 1), j1 = Math.Min(j0 + ChunkCells, heights.SamplesZ - 1);
        var xs = Columns(i0, i1, step);
        var zs = Columns(j0, j1, step);
        int nx = xs.Length, nz = zs.Length;
        int gridVerts = nx * nz;
        int skirtVerts = 2 * (nx + nz);
        var v = new Vector3[gridVerts + skirtVerts];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        var idx = new List<int>((nx - 1) * (nz - 1) * 6 + (nx + nz) * 12);
        var o = heights.Origin;
        float du = 1f / (heights.SamplesX - 1), dv = 1f / (heights.SamplesZ - 1);

        for (int b = 0; b < nz; b++)
            for (int a = 0; a < nx; a++)
            {
                int i = xs[a], j = zs[b], k = b * nx + a;
                v[k] = new Vector3(o.X + i * heights.CellSize, o.Y + heights.HeightAt(i, j), o.Z + j * heights.CellSize);
                n[k] = NormalAt(i, j);
                uv[k] = new Vector2(i * du, j * dv);
            }
        for (int b = 0; b + 1 < nz; b++)
            for (int a = 0; a + 1 < nx; a++)
            {
                int k00 = b * nx + a, k10 = k00 + 1, k01 = k00 + nx, k11 = k01 + 1;
                idx.Add(k00); idx.Add(k01); idx.Add(k11);
                idx.Add(k00); idx.Add(k11); idx.Add(k10);
            }

        // Skirts: a copy of each edge row dropped below the surface, walled off facing outward.
        float depth = Error(chunk, Levels - 1) + heights.CellSize;
        int next = gridVerts;
        void Skirt(Func<int, int> edgeIndex, int count, Vector3 outward)
        {
            int start = next;
            for (int e = 0; e < count; e++)
            {
                int k = edgeIndex(e);
                v[next] = v[k] - new Vector3(0f, depth, 0f);
                n[next] = n[k];
                uv[next] = uv[k];
                next++;
            }
            for (int e = 0; e + 1 < count; e++)
            {
                int a = edgeIndex(e), b = edgeIndex(e + 1), c = start + e + 1, d = start + e;
                var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                if (Vector3.Dot(face, outward) >= 0f)
                {
                    idx.Add(a); idx.Add(b); idx.Add(c);
                    idx.Add(a); idx.Add(c); idx.Add(d);
                }
                else
                {
                    idx.Add(a); idx.Add(c); idx.Add(b);
                    idx.Add(a); idx.Add(d); idx.Add(c);
                }
            }
        }
        Skirt(e => e, nx, -Vector3.UnitZ);
        Skirt(e => (nz - 1) * nx + e, nx, Vector3.UnitZ);
        Skirt(e => e * nx, nz, -Vector3.UnitX);
        Skirt(e => e * nx + nx - 1, nz, Vector3.UnitX);

        var colors = new Color[v.Length];
        Array.Fill(colors, Color.White);
        var mesh = new Mesh($"terrain chunk {chunk} level {level}") { Vertices = v, Normals = n, Uvs = uv, Colors = colors, Indices = idx.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }

    private static int[] Columns(int from, int to, int step)
    {
        var list = new List<int>();
        for (int i = from; i < to; i += step) list.Add(i);
        list.Add(to);
        return list.ToArray();
    }

    private Vector3 NormalAt(int i, int j)
    {
        float hx = heights.HeightAt(i + 1, j) - heights.HeightAt(i - 1, j);
        float hz = heights.HeightAt(i, j + 1) - heights.HeightAt(i, j - 1);
        float sx = (Math.Min(i + 1, heights.SamplesX - 1) - Math.Max(i - 1, 0)) * heights.CellSize;
        float sz = (Math.Min(j + 1, heights.SamplesZ - 1) - Math.Max(j - 1, 0)) * heights.CellSize;
        return Vector3.Normalize(new Vector3(-hx / sx, 1f, -hz / sz));
    }
}
