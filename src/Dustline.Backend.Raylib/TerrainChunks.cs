using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Backend.Raylib;

/// <summary>
/// A terrain cut into square chunks, each with meshes at several levels of detail (every sample,
/// every second, every fourth …) and the largest height error of each level. Meshes are built
/// when first asked for (<see cref="GetMesh"/>), or written into the caller's buffers (<see cref="Fill"/>). Chunk edges hang a skirt down so neighbours at different levels show no
/// cracks. A chunk's triangles come in blocks of up to 4 × 4 (<see cref="BlockStarts"/>), so
/// the renderer can draw each part of a chunk with the shader its ground needs.
/// </summary>
public sealed class TerrainChunks
{
    public const int DefaultChunkCells = 32;

    /// <summary>Most blocks along a chunk's side.</summary>
    public const int MaxBlocksPerSide = 4;

    private readonly HeightField heights;
    private readonly Mesh?[] meshes;
    private readonly float[] errors;
    private readonly Bounds[] bounds;
    private readonly int[] sums;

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
        sums = new int[ChunksX * ChunksZ];
        for (int cz = 0; cz < ChunksZ; cz++)
            for (int cx = 0; cx < ChunksX; cx++)
            {
                Measure(cx, cz);
                sums[cz * ChunksX + cx] = Sum(cx, cz);
            }
    }

    /// <summary>The field's version the chunks were last measured at.</summary>
    public int Version { get; private set; } = int.MinValue;

    /// <summary>
    /// After the field's heights were edited in place (a track editor carving a road): measures
    /// again the chunks whose samples, or the samples their normals read beside them, changed,
    /// forgets their meshes, and marks them in <paramref name="changed"/> (one flag a chunk).
    /// Returns how many changed. The rest of the ground is left as it was.
    /// </summary>
    public int Refresh(Span<bool> changed)
    {
        int count = 0;
        for (int cz = 0; cz < ChunksZ; cz++)
            for (int cx = 0; cx < ChunksX; cx++)
            {
                int chunk = cz * ChunksX + cx;
                int sum = Sum(cx, cz);
                bool moved = sum != sums[chunk];
                if (chunk < changed.Length) changed[chunk] = moved;
                if (!moved) continue;
                sums[chunk] = sum;
                Measure(cx, cz);
                for (int level = 0; level < Levels; level++) meshes[chunk * Levels + level] = null;
                count++;
            }
        Version = heights.Version;
        return count;
    }

    // A hash of a chunk's samples and the ring around them, which its normals read.
    private int Sum(int cx, int cz)
    {
        int i0 = Math.Max(0, cx * ChunkCells - 1), j0 = Math.Max(0, cz * ChunkCells - 1);
        int i1 = Math.Min(cx * ChunkCells + ChunkCells + 1, heights.SamplesX - 1), j1 = Math.Min(cz * ChunkCells + ChunkCells + 1, heights.SamplesZ - 1);
        var h = heights.Heights;
        unchecked
        {
            int sum = 17;
            for (int j = j0; j <= j1; j++)
            {
                int row = j * heights.SamplesX;
                for (int i = i0; i <= i1; i++) sum = sum * 31 + BitConverter.SingleToInt32Bits(h[row + i]);
            }
            return sum;
        }
    }

    public HeightField Field => heights;
    public int ChunkCells { get; }
    public int ChunksX { get; }
    public int ChunksZ { get; }
    public int ChunkCount => ChunksX * ChunksZ;

    /// <summary>Level 0 uses every sample; each next level every second one of the last.</summary>
    public int Levels { get; }

    public Bounds ChunkBounds(int chunk) => bounds[chunk];

    /// <summary>The chunk's bounds with its skirts, which hang below the surface: all a draw of it can cover.</summary>
    public Bounds DrawnBounds(int chunk)
    {
        var b = bounds[chunk];
        return Bounds.FromMinMax(b.Min - new Vector3(0f, SkirtDepth(chunk), 0f), b.Max);
    }

    private float SkirtDepth(int chunk) => Error(chunk, Levels - 1) + heights.CellSize;

    /// <summary>Blocks along each side of a chunk's mesh at a level: four, or fewer where the level has fewer cells.</summary>
    public int BlocksPerSide(int level) => Math.Clamp(ChunkCells >> level, 1, MaxBlocksPerSide);

    /// <summary>
    /// The ground a block of a chunk covers with <paramref name="perSide"/> blocks a side (skirts
    /// included; block x along +x, z along +z). A block never reaches past its chunk.
    /// </summary>
    public Bounds BlockBounds(int chunk, int perSide, int bx, int bz)
    {
        var drawn = DrawnBounds(chunk);
        int cx = chunk % ChunksX, cz = chunk / ChunksX;
        int i0 = cx * ChunkCells, j0 = cz * ChunkCells;
        int i1 = Math.Min(i0 + ChunkCells, heights.SamplesX - 1), j1 = Math.Min(j0 + ChunkCells, heights.SamplesZ - 1);
        int span = ChunkCells / perSide;
        int a0 = Math.Min(i0 + bx * span, i1), a1 = Math.Min(i0 + (bx + 1) * span, i1);
        int b0 = Math.Min(j0 + bz * span, j1), b1 = Math.Min(j0 + (bz + 1) * span, j1);
        var o = heights.Origin;
        float c = heights.CellSize;
        return Bounds.FromMinMax(new Vector3(o.X + a0 * c, drawn.Min.Y, o.Z + b0 * c), new Vector3(o.X + a1 * c, drawn.Max.Y, o.Z + b1 * c));
    }

    /// <summary>
    /// Where each block's indices start in the chunk's mesh at a level, blocks in the order
    /// <see cref="BlockAt"/> gives, and the total after the last: <c>starts</c> needs room for
    /// blocks² + 1. Returns the blocks a side.
    /// </summary>
    public int BlockStarts(int chunk, int level, Span<int> starts)
    {
        int nb = BlocksPerSide(level);
        var (cellsX, cellsZ) = Cells(chunk, level);
        int at = 0;
        for (int t = 0; t < nb * nb; t++)
        {
            starts[t] = at;
            var (bx, bz) = BlockAt(t);
            int cols = CellsInBlock(bx, cellsX, level, nb), rows = CellsInBlock(bz, cellsZ, level, nb);
            int segments = 0;
            if (BlockOf(0, level, nb) == bz) segments += cols;
            if (BlockOf(cellsZ - 1, level, nb) == bz) segments += cols;
            if (BlockOf(0, level, nb) == bx) segments += rows;
            if (BlockOf(cellsX - 1, level, nb) == bx) segments += rows;
            at += (cols * rows + segments) * 6;
        }
        starts[nb * nb] = at;
        return nb;
    }

    /// <summary>The block x, z of the t-th block in a chunk's index order: a Z curve, so runs of neighbours stay together.</summary>
    public static (int X, int Z) BlockAt(int t) => ((t & 1) | ((t >> 1) & 2), ((t >> 1) & 1) | ((t >> 2) & 2));

    // The block a cell column (or row) of a level falls in, with nb blocks a side.
    private int BlockOf(int cell, int level, int nb) => Math.Min(nb - 1, (cell << level) / (ChunkCells / nb));

    private int CellsInBlock(int block, int cells, int level, int nb)
    {
        int n = 0;
        for (int a = 0; a < cells; a++)
            if (BlockOf(a, level, nb) == block) n++;
        return n;
    }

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

    /// <summary>Vertices of a chunk's mesh at a level, skirts included.</summary>
    public int VertexCount(int chunk, int level)
    {
        var (cellsX, cellsZ) = Cells(chunk, level);
        int nx = cellsX + 1, nz = cellsZ + 1;
        return nx * nz + 2 * (nx + nz);
    }

    /// <summary>Indices of a chunk's mesh at a level (three a triangle).</summary>
    public int IndexCount(int chunk, int level) => TriangleCount(chunk, level) * 3;

    /// <summary>
    /// Writes a chunk's mesh at a level into the caller's buffers (sized by <see cref="VertexCount"/>
    /// and <see cref="IndexCount"/>), so the renderer can fill upload memory directly and a drive
    /// over new ground makes no garbage.
    /// </summary>
    public void Fill(int chunk, int level, Span<Vector3> v, Span<Vector3> n, Span<Vector2> uv, Span<ushort> idx)
    {
        int cx = chunk % ChunksX, cz = chunk / ChunksX;
        int step = 1 << level;
        int i0 = cx * ChunkCells, j0 = cz * ChunkCells;
        int i1 = Math.Min(i0 + ChunkCells, heights.SamplesX - 1), j1 = Math.Min(j0 + ChunkCells, heights.SamplesZ - 1);
        var (cellsX, cellsZ) = Cells(chunk, level);
        int nx = cellsX + 1, nz = cellsZ + 1;
        int gridVerts = nx * nz;
        if (v.Length < VertexCount(chunk, level) || n.Length < v.Length || uv.Length < v.Length || idx.Length < IndexCount(chunk, level))
            throw new ArgumentException("The buffers are too small for this chunk.");
        var o = heights.Origin;
        float du = 1f / (heights.SamplesX - 1), dv = 1f / (heights.SamplesZ - 1);

        for (int b = 0; b < nz; b++)
            for (int a = 0; a < nx; a++)
            {
                int i = Column(a, i0, i1, step, cellsX), j = Column(b, j0, j1, step, cellsZ), k = b * nx + a;
                v[k] = new Vector3(o.X + i * heights.CellSize, o.Y + heights.HeightAt(i, j), o.Z + j * heights.CellSize);
                n[k] = NormalAt(i, j);
                uv[k] = new Vector2(i * du, j * dv);
            }
        // Skirts: a copy of each edge row dropped below the surface, walled off facing outward.
        float depth = SkirtDepth(chunk);
        int next = gridVerts;
        int south = SkirtRow(v, n, uv, ref next, 0, 1, nx, depth);
        int north = SkirtRow(v, n, uv, ref next, (nz - 1) * nx, 1, nx, depth);
        int west = SkirtRow(v, n, uv, ref next, 0, nx, nz, depth);
        int east = SkirtRow(v, n, uv, ref next, nx - 1, nx, nz, depth);

        // Triangles block by block, each block's cells and then the skirt along its part of the edge.
        int nb = BlocksPerSide(level);
        int ii = 0;
        for (int t = 0; t < nb * nb; t++)
        {
            var (bx, bz) = BlockAt(t);
            for (int b = 0; b < cellsZ; b++)
            {
                if (BlockOf(b, level, nb) != bz) continue;
                for (int a = 0; a < cellsX; a++)
                {
                    if (BlockOf(a, level, nb) != bx) continue;
                    int k00 = b * nx + a, k10 = k00 + 1, k01 = k00 + nx, k11 = k01 + 1;
                    idx[ii++] = (ushort)k00; idx[ii++] = (ushort)k01; idx[ii++] = (ushort)k11;
                    idx[ii++] = (ushort)k00; idx[ii++] = (ushort)k11; idx[ii++] = (ushort)k10;
                }
            }
            for (int e = 0; e < cellsX; e++)
            {
                if (BlockOf(e, level, nb) != bx) continue;
                if (BlockOf(0, level, nb) == bz) SkirtSegment(v, idx, ref ii, 0, 1, south, e, -Vector3.UnitZ);
                if (BlockOf(cellsZ - 1, level, nb) == bz) SkirtSegment(v, idx, ref ii, (nz - 1) * nx, 1, north, e, Vector3.UnitZ);
            }
            for (int e = 0; e < cellsZ; e++)
            {
                if (BlockOf(e, level, nb) != bz) continue;
                if (BlockOf(0, level, nb) == bx) SkirtSegment(v, idx, ref ii, 0, nx, west, e, -Vector3.UnitX);
                if (BlockOf(cellsX - 1, level, nb) == bx) SkirtSegment(v, idx, ref ii, nx - 1, nx, east, e, Vector3.UnitX);
            }
        }
    }

    // The sample index of a mesh column: every step-th, and the chunk's last one.
    private static int Column(int a, int from, int to, int step, int cells) => a < cells ? from + a * step : to;

    // The copy of one edge row, below it; returns where the copy starts.
    private static int SkirtRow(Span<Vector3> v, Span<Vector3> n, Span<Vector2> uv, ref int next, int first, int stride, int count, float depth)
    {
        int start = next;
        for (int e = 0; e < count; e++)
        {
            int k = first + e * stride;
            v[next] = v[k] - new Vector3(0f, depth, 0f);
            n[next] = n[k];
            uv[next] = uv[k];
            next++;
        }
        return start;
    }

    // The two triangles of skirt between edge vertices e and e + 1, turned to face outward.
    private static void SkirtSegment(Span<Vector3> v, Span<ushort> idx, ref int ii, int first, int stride, int start, int e, Vector3 outward)
    {
        int a = first + e * stride, b = first + (e + 1) * stride, c = start + e + 1, d = start + e;
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(face, outward) >= 0f)
        {
            idx[ii++] = (ushort)a; idx[ii++] = (ushort)b; idx[ii++] = (ushort)c;
            idx[ii++] = (ushort)a; idx[ii++] = (ushort)c; idx[ii++] = (ushort)d;
        }
        else
        {
            idx[ii++] = (ushort)a; idx[ii++] = (ushort)c; idx[ii++] = (ushort)b;
            idx[ii++] = (ushort)a; idx[ii++] = (ushort)d; idx[ii++] = (ushort)c;
        }
    }

    private Mesh Build(int chunk, int level)
    {
        int vc = VertexCount(chunk, level);
        var v = new Vector3[vc];
        var n = new Vector3[vc];
        var uv = new Vector2[vc];
        var idx = new ushort[IndexCount(chunk, level)];
        Fill(chunk, level, v, n, uv, idx);
        var colors = new Color[vc];
        Array.Fill(colors, Color.White);
        var indices = new int[idx.Length];
        for (int i = 0; i < idx.Length; i++) indices[i] = idx[i];
        var mesh = new Mesh($"terrain chunk {chunk} level {level}") { Vertices = v, Normals = n, Uvs = uv, Colors = colors, Indices = indices };
        mesh.MarkChanged();
        return mesh;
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
