using Dustline.Engine.Rendering;

namespace Dustline.Backend.Raylib;

/// <summary>
/// Which splat layers each block of each terrain chunk shows, read from the layer weights under
/// it. A block that leaves a layer out everywhere can be drawn without that layer's texture reads,
/// and a block that shows one layer alone without reading the weights at all: under a software
/// rasterizer each texture read is a large share of a ground pixel's cost.
/// </summary>
public sealed class TerrainLayerUse
{
    /// <summary>All four layers: what a block takes when nothing is known of its weights.</summary>
    public const int AllLayers = 0b1111;

    private readonly int perSide;
    private readonly byte[] masks;
    private readonly bool[] alone;

    /// <summary>
    /// Reads the weights under every block of the finest split (<see cref="TerrainChunks.BlocksPerSide"/>
    /// at level 0). The shader addresses the weight map by world x, z over <paramref name="sizeX"/> ×
    /// <paramref name="sizeZ"/> from <paramref name="originX"/>, <paramref name="originZ"/>, filtered
    /// between neighbouring texels, so each block's texel range takes one texel more on every side.
    /// </summary>
    public TerrainLayerUse(TerrainChunks chunks, Texture? weights, float originX, float originZ, float sizeX, float sizeZ)
    {
        perSide = chunks.BlocksPerSide(0);
        int blocks = chunks.ChunkCount * perSide * perSide;
        masks = new byte[blocks];
        alone = new bool[blocks];
        if (weights is null)
        {
            // No weight map: the renderer reads layer 0 alone.
            Array.Fill(masks, (byte)1);
            Array.Fill(alone, true);
            return;
        }
        var px = weights.Pixels;
        int w = weights.Width, h = weights.Height;
        bool repeat = weights.Wrap == TextureWrap.Repeat;
        for (int c = 0; c < chunks.ChunkCount; c++)
            for (int bz = 0; bz < perSide; bz++)
                for (int bx = 0; bx < perSide; bx++)
                {
                    int k = (c * perSide + bz) * perSide + bx;
                    var box = chunks.BlockBounds(c, perSide, bx, bz);
                    var (x0, x1) = TexelRange(box.Min.X, box.Max.X, originX, sizeX, w);
                    var (z0, z1) = TexelRange(box.Min.Z, box.Max.Z, originZ, sizeZ, h);
                    if (repeat && (x0 < 0 || z0 < 0 || x1 >= w || z1 >= h))
                    {
                        // Wrapped reads at the border: play safe.
                        masks[k] = AllLayers;
                        continue;
                    }
                    int any = 0, everywhere = AllLayers;
                    for (int j = Math.Max(0, z0); j <= Math.Min(h - 1, z1); j++)
                    {
                        int row = j * w * 4;
                        for (int i = Math.Max(0, x0); i <= Math.Min(w - 1, x1); i++)
                        {
                            int p = row + i * 4, here = 0;
                            if (px[p] != 0) here |= 1;
                            if (px[p + 1] != 0) here |= 2;
                            if (px[p + 2] != 0) here |= 4;
                            if (px[p + 3] != 0) here |= 8;
                            any |= here;
                            everywhere &= here;
                        }
                    }
                    // Ground with no weight at all still reads as its first layer scaled to black; keep the full path.
                    masks[k] = (byte)(any == 0 ? AllLayers : any);
                    alone[k] = any != 0 && System.Numerics.BitOperations.PopCount((uint)any) == 1 && everywhere == any;
                }
    }

    /// <summary>
    /// Layers a block shows, a bit each (layer 0 the lowest), with the chunk split into
    /// <paramref name="blocksPerSide"/> a side (the mesh's split at its level: as fine as the reading or coarser).
    /// </summary>
    public int Mask(int chunk, int blocksPerSide, int bx, int bz)
    {
        int mask = 0;
        Cover(chunk, blocksPerSide, bx, bz, out int from, out int span);
        for (int z = from >> 8; z < (from >> 8) + span; z++)
            for (int x = from & 0xFF; x < (from & 0xFF) + span; x++)
                mask |= masks[(chunk * perSide + z) * perSide + x];
        return mask;
    }

    /// <summary>True when the block shows one layer and it has weight at every texel under it, so its weights need not be read.</summary>
    public bool Alone(int chunk, int blocksPerSide, int bx, int bz)
    {
        Cover(chunk, blocksPerSide, bx, bz, out int from, out int span);
        int mask = -1;
        for (int z = from >> 8; z < (from >> 8) + span; z++)
            for (int x = from & 0xFF; x < (from & 0xFF) + span; x++)
            {
                int k = (chunk * perSide + z) * perSide + x;
                if (!alone[k] || (mask >= 0 && masks[k] != mask)) return false;
                mask = masks[k];
            }
        return true;
    }

    // The finest blocks a coarser block covers: its first (z << 8 | x) and how many a side.
    private void Cover(int chunk, int blocksPerSide, int bx, int bz, out int from, out int span)
    {
        span = Math.Max(1, perSide / Math.Clamp(blocksPerSide, 1, perSide));
        from = (bz * span) << 8 | (bx * span);
    }

    // The texels a bilinear read can touch between two world coordinates along one axis, one to spare each side.
    private static (int From, int To) TexelRange(float min, float max, float origin, float size, int texels)
    {
        float s = MathF.Max(size, 0.01f);
        float a = (min - origin) / s * texels - 0.5f, b = (max - origin) / s * texels - 0.5f;
        return ((int)MathF.Floor(a) - 1, (int)MathF.Floor(b) + 2);
    }
}
