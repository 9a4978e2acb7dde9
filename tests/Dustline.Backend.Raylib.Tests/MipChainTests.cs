using Dustline.Backend.Raylib;

namespace Dustline.Backend.Raylib.Tests;

// Mip levels made on the processor: the usual chain of sizes, each texel the rounded mean of the
// four above it, odd edges repeating their last row or column.
public class MipChainTests
{
    [Theory]
    [InlineData(256, 256, 9)]
    [InlineData(640, 360, 10)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 1, 2)]
    public void TheChain_GoesDownToOneTexel(int width, int height, int levels) => Assert.Equal(levels, MipChain.Levels(width, height));

    [Fact]
    public void ALevel_IsTheRoundedMeanOfTheFourAboveIt()
    {
        // 2 × 2 RGBA: one texel per channel pattern, so a wrong offset shows.
        byte[] top = { 0, 10, 200, 255, 1, 20, 200, 255, 2, 30, 200, 0, 3, 41, 201, 0 };
        var next = new byte[4];
        MipChain.Halve(top, 2, 2, next, 1, 1);
        Assert.Equal(new byte[] { 2, 25, 200, 128 }, next);
    }

    [Fact]
    public void AnOddSide_RepeatsItsLastColumn()
    {
        // 3 × 1 grey ramp 0, 100, 200: the 1 × 1 level below averages the first 2 × 2 (rows repeat).
        byte[] top = { 0, 0, 0, 0, 100, 100, 100, 100, 200, 200, 200, 200 };
        var next = new byte[4];
        MipChain.Halve(top, 3, 1, next, 1, 1);
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, next);
    }
}
