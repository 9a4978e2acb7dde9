/*
 * Keeps a height field's triangle collision as a grid of static Jitter2 bodies, one per square
 * chunk of cells. Require turns a world box into a range of chunk indices, has Build make the
 * missing ones and stamps each with the step number. Evict, given the same step counter, removes
 * chunks whose stamp is too old, and Clear removes them all. The arrays share one index, cj *
 * chunksX + ci, and the built list holds exactly the indices whose body is not null, so the two
 * must change together.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dustline.Engine.Physics.Internal;

/// <summary>
/// The collision mesh of a terrain, built chunk by chunk only where moving bodies come near:
/// a 1 km² field would be millions of triangle shapes if built whole. Ray casts never use these
/// chunks; they walk the height field directly.
/// </summary>
internal sealed class TerrainCollisionChunks
{
    /// <summary>Chunks nobody came near for this many steps are dropped.</summary>
    private const int EvictAfterSteps = 500;
    private const float TargetChunkMetres = 12f;

    private readonly World world;
    private readonly TerrainCollider owner;
    private readonly HeightField heightField;
    /// <summary>
    /// Side of a chunk in cells; those in the last row or column may hold fewer.
    /// </summary>
    private readonly int cellsPerChunk;
    private readonly int chunksX;
    private readonly int chunksZ;
    private readonly JBody?[] bodies;
    private readonly int[] lastUsed;
    private readonly List<int> built = new();
    /// <summary>
    /// Reused from one Build to the next to save allocations, so a build must finish before another
    /// begins.
    /// </summary>
    private readonly List<RigidBodyShape> shapeScratch = new();
    private JVector[] vertexScratch = Array.Empty<JVector>();
    private int[] indexScratch = Array.Empty<int>();

    public TerrainCollisionChunks(World world, TerrainCollider owner, HeightField field)
    {
        this.world = world;
        this.owner = owner;
        heightField = field;
        Version = field.Version;
        // Cells of 0.5 m give 12 / 0.5 = 24 per chunk; the clamp keeps very fine or coarse fields
        // between 2 and 64.
        cellsPerChunk = Math.Clamp((int)MathF.Round(TargetChunkMetres / heightField.CellSize), 2, 64);
        // Rounds the cell count, SamplesX - 1, up to whole chunks: 129 samples are 128 cells, and
        // 127 / 24 + 1 = 6 chunks, the last one 8 cells wide.
        chunksX = (heightField.SamplesX - 2) / cellsPerChunk + 1;
        chunksZ = (heightField.SamplesZ - 2) / cellsPerChunk + 1;
        bodies = new JBody?[chunksX * chunksZ];
        lastUsed = new int[bodies.Length];
    }

    public HeightField Field => heightField;
    /// <summary>
    /// Fixed at construction, so a difference from the field's own version shows that the heights
    /// have changed since.
    /// </summary>
    public int Version { get; }
    public int BuiltCount => built.Count;
    /// <summary>
    /// Read when a chunk is built; chunks that already exist keep the value they were built with.
    /// </summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>Makes sure the chunks under a world box exist and marks them used.</summary>
    public void Require(Vector3 min, Vector3 max, int step)
    {
        var o = heightField.Origin;
        // A box more than a metre above the highest or below the lowest point cannot touch the
        // surface and builds nothing.
        if (max.Y < o.Y + heightField.MinHeight - 1f || min.Y > o.Y + heightField.MaxHeight + 1f) return;
        float chunkSize = cellsPerChunk * heightField.CellSize;
        // Only the lower index is raised to 0 and only the upper one cut to the last chunk, so a
        // box beside the field ends with i0 > i1 and is turned away below.
        int i0 = Math.Max(0, (int)MathF.Floor((min.X - o.X) / chunkSize));
        int i1 = Math.Min(chunksX - 1, (int)MathF.Floor((max.X - o.X) / chunkSize));
        int j0 = Math.Max(0, (int)MathF.Floor((min.Z - o.Z) / chunkSize));
        int j1 = Math.Min(chunksZ - 1, (int)MathF.Floor((max.Z - o.Z) / chunkSize));
        if (i0 > i1 || j0 > j1) return;
        // A body far outside never asks for more than a small block.
        if ((long)(i1 - i0 + 1) * (j1 - j0 + 1) > 64) return;
        for (int cj = j0; cj <= j1; cj++)
            for (int ci = i0; ci <= i1; ci++)
            {
                int k = cj * chunksX + ci;
                if (bodies[k] == null) Build(ci, cj, k);
                lastUsed[k] = step;
            }
    }

    public void Evict(int step)
    {
        // Runs backwards because RemoveAt shifts the later entries down, which would make a
        // forward loop skip one.
        for (int n = built.Count - 1; n >= 0; n--)
        {
            int k = built[n];
            // A chunk last required at step 100 stays through step 599 and goes at step 600.
            if (step - lastUsed[k] < EvictAfterSteps) continue;
            world.Remove(bodies[k]!);
            bodies[k] = null;
            built.RemoveAt(n);
        }
    }

    public void Clear()
    {
        foreach (var k in built)
        {
            if (bodies[k] is { } b) world.Remove(b);
            bodies[k] = null;
        }
        built.Clear();
    }

    private void Build(int ci, int cj, int k)
    {
        int si0 = ci * cellsPerChunk, sj0 = cj * cellsPerChunk;
        // Cells left before the far edge, for chunks the field does not fill.
        int cellsX = Math.Min(cellsPerChunk, heightField.SamplesX - 1 - si0);
        int cellsZ = Math.Min(cellsPerChunk, heightField.SamplesZ - 1 - sj0);
        // One more vertex than cells each way, so neighbouring chunks repeat the samples on their
        // shared border and leave no gap.
        int vx = cellsX + 1, vz = cellsZ + 1;
        // Sized for a full chunk even when this one is smaller, so the buffer need not grow again.
        if (vertexScratch.Length < vx * vz) vertexScratch = new JVector[(cellsPerChunk + 1) * (cellsPerChunk + 1)];
        if (indexScratch.Length < cellsX * cellsZ * 6) indexScratch = new int[cellsPerChunk * cellsPerChunk * 6];
        float cs = heightField.CellSize;
        for (int j = 0; j < vz; j++)
            for (int i = 0; i < vx; i++)
                vertexScratch[j * vx + i] = new JVector(i * cs, heightField.Heights[(sj0 + j) * heightField.SamplesX + si0 + i], j * cs);
        int n = 0;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * vx + i, b = a + 1, c = a + vx, d = c + 1;
                // Same split as the sampling: (a, d, b) below the diagonal, (a, c, d) above; both face up.
                indexScratch[n++] = a; indexScratch[n++] = d; indexScratch[n++] = b;
                indexScratch[n++] = a; indexScratch[n++] = c; indexScratch[n++] = d;
            }
        // The buffers can be longer than this chunk needs and hold leftovers from an earlier one,
        // so only the filled part is passed.
        var mesh = new TriangleMesh(vertexScratch.AsSpan(0, vx * vz), indexScratch.AsSpan(0, n), true);
        shapeScratch.Clear();
        for (int t = 0; t < mesh.Indices.Length; t++) shapeScratch.Add(new ColliderTriangleShape(mesh, t, owner));
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = owner;
        body.Friction = Friction;
        // The vertices start at zero in the chunk's own corner, so the body carries the offset to
        // its first sample and the field's origin height.
        body.Position = new JVector(heightField.Origin.X + si0 * cs, heightField.Origin.Y, heightField.Origin.Z + sj0 * cs);
        body.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        shapeScratch.Clear();
        bodies[k] = body;
        built.Add(k);
    }
}
