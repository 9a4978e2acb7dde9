using System.Numerics;
using Dustline.Backend.Raylib;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Backend.Raylib.Tests;

public class TerrainLayerUseTests
{
    // 256 m square, 4 × 4 chunks of 64 m; a 64 × 64 weight map, so 16 texels a chunk.
    private static TerrainChunks Chunks() =>
        new(new HeightField(129, 129, 2f, new float[129 * 129], new Vector3(-128f, 0f, -128f)));

    private static Texture Weights(Func<int, int, (byte R, byte G, byte B, byte A)> at)
    {
        var t = new Texture("weights", 64, 64) { Wrap = TextureWrap.Clamp, Mipmaps = false };
        for (int j = 0; j < 64; j++)
            for (int i = 0; i < 64; i++)
            {
                var (r, g, b, a) = at(i, j);
                int p = (j * 64 + i) * 4;
                t.Pixels[p] = r; t.Pixels[p + 1] = g; t.Pixels[p + 2] = b; t.Pixels[p + 3] = a;
            }
        return t;
    }

    private static TerrainLayerUse Read(TerrainChunks chunks, Texture? weights) => new(chunks, weights, -128f, -128f, 256f, 256f);

    [Fact]
    public void APatchOfALayer_ShowsInItsBlock_AndInTheNeighbourItsFilteringReaches()
    {
        var chunks = Chunks();
        // Blocks are 16 m, 4 texels. Layer 2 blended in over texels 24–27 across, 8–11 down: block
        // (2, 2) of chunk 1 exactly; the bilinear read at the edges of blocks (1, 2), (2, 1) … takes
        // its border texels too, blocks further off do not.
        var use = Read(chunks, Weights((i, j) => i is >= 24 and <= 27 && j is >= 8 and <= 11 ? ((byte)128, (byte)0, (byte)127, (byte)0) : ((byte)255, (byte)0, (byte)0, (byte)0)));
        Assert.Equal((0b0101, false), (use.Mask(1, 4, 2, 2), use.Alone(1, 4, 2, 2)));
        Assert.Equal((0b0101, false), (use.Mask(1, 4, 1, 2), use.Alone(1, 4, 1, 2)));
        Assert.Equal((0b0101, false), (use.Mask(1, 4, 2, 1), use.Alone(1, 4, 2, 1)));
        Assert.Equal((0b0001, true), (use.Mask(1, 4, 0, 2), use.Alone(1, 4, 0, 2)));
        Assert.Equal((0b0001, true), (use.Mask(1, 4, 2, 0), use.Alone(1, 4, 2, 0)));
        // A coarser split (a coarser level's mesh) takes what any of its finer blocks shows.
        Assert.Equal((0b0101, false), (use.Mask(1, 2, 1, 1), use.Alone(1, 2, 1, 1)));
        Assert.Equal(0b0101, use.Mask(1, 1, 0, 0));
        for (int c = 0; c < chunks.ChunkCount; c++)
        {
            if (c == 1) continue;
            Assert.Equal((0b0001, true), (use.Mask(c, 1, 0, 0), use.Alone(c, 1, 0, 0)));
        }
    }

    [Fact]
    public void ALayerAtTheChunkEdge_ShowsOnBothSidesOfIt()
    {
        var chunks = Chunks();
        // Layer 3 in the last texel column of chunk 0 only: the filtered read across the seam takes it.
        var use = Read(chunks, Weights((i, j) => i == 15 ? ((byte)0, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)255, (byte)0, (byte)0)));
        Assert.Equal(0b1010, use.Mask(0, 4, 3, 0));
        Assert.Equal(0b1010, use.Mask(1, 4, 0, 0));
        Assert.Equal(0b0010, use.Mask(1, 4, 1, 0));
        Assert.Equal(0b0010, use.Mask(0, 4, 2, 0));
    }

    [Theory]
    [InlineData("no map", 0b0001, true)]
    [InlineData("no weight anywhere", TerrainLayerUse.AllLayers, false)]
    [InlineData("one layer with holes", 0b0100, false)]
    [InlineData("every layer", TerrainLayerUse.AllLayers, false)]
    public void WholeMaps_GiveEveryBlockTheSameUse(string map, int mask, bool alone)
    {
        var chunks = Chunks();
        var weights = map switch
        {
            "no map" => null,
            "no weight anywhere" => Weights((_, _) => (0, 0, 0, 0)),
            // Where the only layer has no weight the pixel darkens; the weights must still be read.
            "one layer with holes" => Weights((i, j) => (0, 0, (byte)((i + j) % 3 == 0 ? 0 : 255), 0)),
            _ => Weights((i, j) => (64, 64, 64, 63)),
        };
        var use = Read(chunks, weights);
        for (int c = 0; c < chunks.ChunkCount; c++)
            for (int b = 0; b < 16; b++)
                Assert.Equal((mask, alone), (use.Mask(c, 4, b % 4, b / 4), use.Alone(c, 4, b % 4, b / 4)));
    }
}
