using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Dustline.Backend.Raylib;

/// <summary>
/// The uploaded meshes of one terrain's chunks, one per chunk and level, written straight into
/// upload memory and freed from it once on the GPU: levels come and go as the camera moves, and
/// none of it touches the managed heap. Meshes unused for a while are unloaded.
/// </summary>
internal sealed unsafe class TerrainMeshCache : IDisposable
{
    private readonly TerrainChunks chunks;
    private readonly RlMesh[] meshes;
    private readonly long[] lastUsed;

    public TerrainMeshCache(TerrainChunks chunks)
    {
        this.chunks = chunks;
        meshes = new RlMesh[chunks.ChunkCount * chunks.Levels];
        lastUsed = new long[meshes.Length];
    }

    /// <summary>Meshes on the GPU now.</summary>
    public int Uploaded { get; private set; }

    public RlMesh Get(int chunk, int level, long frame)
    {
        int k = chunk * chunks.Levels + level;
        lastUsed[k] = frame;
        if (meshes[k].VaoId == 0) meshes[k] = Upload(chunk, level);
        return meshes[k];
    }

    /// <summary>Unloads every level of the chunks flagged in <paramref name="changed"/>, so they are uploaded afresh.</summary>
    public void Invalidate(ReadOnlySpan<bool> changed)
    {
        for (int chunk = 0; chunk < changed.Length && chunk < chunks.ChunkCount; chunk++)
        {
            if (!changed[chunk]) continue;
            for (int level = 0; level < chunks.Levels; level++)
            {
                int k = chunk * chunks.Levels + level;
                if (meshes[k].VaoId != 0) Unload(k);
            }
        }
    }

    /// <summary>Unloads the meshes not drawn in the last <paramref name="unusedFrames"/> frames.</summary>
    public void Evict(long frame, long unusedFrames)
    {
        for (int k = 0; k < meshes.Length; k++)
            if (meshes[k].VaoId != 0 && frame - lastUsed[k] > unusedFrames) Unload(k);
    }

    private RlMesh Upload(int chunk, int level)
    {
        var m = new RlMesh(chunks.VertexCount(chunk, level), chunks.TriangleCount(chunk, level));
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        chunks.Fill(chunk, level, m.VerticesAs<Vector3>(), m.NormalsAs<Vector3>(), m.TexCoordsAs<Vector2>(), m.IndicesAs<ushort>());
        RL.UploadMesh(ref m, false);
        // The GPU has its copy; the terrain shader needs no vertex colours (white by default).
        RL.MemFree(m.Vertices); m.Vertices = null;
        RL.MemFree(m.Normals); m.Normals = null;
        RL.MemFree(m.TexCoords); m.TexCoords = null;
        RL.MemFree(m.Indices); m.Indices = null;
        Uploaded++;
        return m;
    }

    private void Unload(int k)
    {
        RL.UnloadMesh(meshes[k]);
        meshes[k] = default;
        Uploaded--;
    }

    public void Dispose()
    {
        for (int k = 0; k < meshes.Length; k++)
            if (meshes[k].VaoId != 0) Unload(k);
    }
}
