using Dustline.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Dustline.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Dustline.Backend.Raylib;

/// <summary>
/// GPU copies of the engine's meshes and textures, uploaded on first use and again when their
/// version moves; copies unused for a while (a scene that was unloaded) are freed.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// With the check every 120 frames, a copy goes after 601 to 720 unused frames when frame
    /// numbers rise by one.
    /// </summary>
    private const long EvictAfterFrames = 600;

    /// <summary>
    /// A class, so Mesh can change the version, handle and stamp in place without writing back to
    /// the dictionary.
    /// </summary>
    private sealed class MeshEntry
    {
        public RlMesh Mesh;
        public int Version;
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<EngineMesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    // Sized ahead, so the first eviction of a scene that replaces its meshes (the editor's road) makes no garbage.
    private readonly List<EngineMesh> meshScratch = new(256);
    private readonly List<Texture> textureScratch = new(64);
    // Entries of evicted meshes and textures, reused so that a mesh coming back makes no garbage.
    private readonly Stack<MeshEntry> spareMeshEntries = new(256);
    private readonly Stack<TextureEntry> spareTextureEntries = new(64);
    private long frame;

    public int MeshCount => meshes.Count;

    public void BeginFrame(long frameNumber)
    {
        frame = frameNumber;
        if (frame % 120 == 0) Evict();
    }

    /// <summary>The uploaded mesh, or a mesh with no triangles when the data is not drawable.</summary>
    public RlMesh Mesh(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var e))
        {
            e = spareMeshEntries.Count > 0 ? spareMeshEntries.Pop() : new MeshEntry();
            // A reused entry still carries the freed handle and version of its former mesh.
            // Without this reset, that handle could be unloaded again or returned as if it were
            // live.
            e.Mesh = default;
            // A marker meant to differ from the source's version, so that the check below uploads.
            e.Version = int.MinValue;
            meshes.Add(mesh, e);
        }
        // Tests for a difference, not an increase. Undrawable data also has its version recorded,
        // so it is not tried again until the version moves.
        if (e.Version != mesh.Version)
        {
            if (e.Mesh.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(e.Mesh);
            e.Mesh = Upload(mesh);
            e.Version = mesh.Version;
        }
        e.LastUsed = frame;
        return e.Mesh;
    }

    /// <summary>
    /// Follows the same steps as Mesh. The handle stays usable until the version changes, the entry
    /// is evicted or the cache is disposed, so ask again each frame instead of storing it.
    /// </summary>
    public Texture2D Texture(Texture texture)
    {
        if (!textures.TryGetValue(texture, out var e))
        {
            e = spareTextureEntries.Count > 0 ? spareTextureEntries.Pop() : new TextureEntry();
            e.Texture = default;
            e.Version = int.MinValue;
            textures.Add(texture, e);
        }
        if (e.Version != texture.Version)
        {
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
            e.Texture = Upload(texture);
            e.Version = texture.Version;
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    private static RlMesh Upload(EngineMesh source)
    {
        source.Validate();
        int vc = source.Vertices.Length;
        var m = new RlMesh(vc, source.Indices.Length / 3);
        if (vc == 0 || m.TriangleCount == 0) return default;
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<System.Numerics.Vector3>();
        var nrm = m.NormalsAs<System.Numerics.Vector3>();
        var uv = m.TexCoordsAs<System.Numerics.Vector2>();
        var col = m.ColorsAs<byte>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < vc; i++)
        {
            pos[i] = source.Vertices[i];
            nrm[i] = source.Normals?[i] ?? System.Numerics.Vector3.UnitY;
            uv[i] = source.Uvs?[i] ?? default;
            var c = source.Colors?[i] ?? Dustline.Engine.Color.White;
            col[i * 4] = ToByte(c.R);
            col[i * 4 + 1] = ToByte(c.G);
            col[i * 4 + 2] = ToByte(c.B);
            col[i * 4 + 3] = ToByte(c.A);
        }
        for (int i = 0; i < source.Indices.Length; i++) idx[i] = (ushort)source.Indices[i];
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        // The GPU has its copy, and the engine's mesh is the one uploaded again if it is ever needed.
        Raylib_cs.Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib_cs.Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib_cs.Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib_cs.Raylib.MemFree(m.Colors); m.Colors = null;
        Raylib_cs.Raylib.MemFree(m.Indices); m.Indices = null;
        return m;
    }

    private static Texture2D Upload(Texture source)
    {
        Texture2D t;
        if (source.Mipmaps) t = MipChain.Upload(source);
        else
        {
            fixed (byte* p = source.Pixels)
            {
                var image = new Image { Data = p, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
        }
        if (source.Mipmaps)
        {
            // Nearest mip level, bilinear within it: half the reads of trilinear, which the
            // software renderer feels; the difference is hard to see on ground textures.
            Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        }
        else
        {
            Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        }
        Raylib_cs.Raylib.SetTextureWrap(t, source.Wrap == Dustline.Engine.Rendering.TextureWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        return t;
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest, and the clamp catches values outside 0–1: 0.5 gives 128, 1.2
    /// gives 255 and −0.5 gives 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// A copy last used in frame 100 survives the check at 600 (500 frames unused) and goes at 720
    /// (620 unused).
    /// </summary>
    private void Evict()
    {
        meshScratch.Clear();
        foreach (var (k, e) in meshes)
            if (frame - e.LastUsed > EvictAfterFrames) meshScratch.Add(k);
        foreach (var k in meshScratch)
        {
            var e = meshes[k];
            if (e.Mesh.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(e.Mesh);
            meshes.Remove(k);
            spareMeshEntries.Push(e);
        }
        textureScratch.Clear();
        foreach (var (k, e) in textures)
            if (frame - e.LastUsed > EvictAfterFrames) textureScratch.Add(k);
        foreach (var k in textureScratch)
        {
            var e = textures[k];
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
            textures.Remove(k);
            spareTextureEntries.Push(e);
        }
    }

    /// <summary>
    /// Spare entries need no unloading, as Evict freed their copies before stacking them. Call this
    /// while the window's graphics context still exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in meshes.Values)
            if (e.Mesh.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(e.Mesh);
        foreach (var e in textures.Values)
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        meshes.Clear();
        textures.Clear();
    }
}
