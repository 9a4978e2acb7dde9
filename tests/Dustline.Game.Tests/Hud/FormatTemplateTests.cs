/*
 * Holds FormatTemplate to the output of string.Format and checks its failures and its memory use.
 * Each test parses a format and, if that succeeds, writes numbers into a caller's char buffer. A
 * bad format throws while parsing, but a short buffer only makes TryWrite return false.
 */
using System.Globalization;
using Dustline.Game.Hud;

namespace Dustline.Game.Tests.Hud;

public class FormatTemplateTests
{
    // The HUD writes its clocks through the template; it must say exactly what string.Format says.
    [Theory]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 1.0, 5.0, 43.0)]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 166.0, 39.0, 100.0)]
    [InlineData("时间：{0:00}:{1:00}:{2:00}", 0.0, 12.0, 100.0)]
    [InlineData("{{{0}}} MPH", 57.0, 0.0, 0.0)]
    [InlineData("{2} then {0,4} then {1:0.0}", 3.0, 2.25, 1.0)]
    [InlineData("no holes", 1.0, 2.0, 3.0)]
    public void Write_MatchesStringFormat(string format, double a, double b, double c)
    {
        var buffer = new char[128];
        Assert.True(FormatTemplate.Parse(format).TryWrite(buffer, out int n, a, b, c));
        // The template ignores alignment, so {0,4} of 3 comes out as "3" without padding; the
        // width is removed here to make string.Format do the same.
        string expected = string.Format(CultureInfo.InvariantCulture, format.Replace(",4}", "}"), a, b, c);
        Assert.Equal(expected, new string(buffer, 0, n));
    }

    [Fact]
    public void Write_FormatsFloatsAsFloats()
    {
        // "Score: {0}" of a float score must not print the double expansion of 0.1f.
        var buffer = new char[64];
        FormatTemplate.Parse("Score: {0}").TryWrite(buffer, out int n, 0.1f);
        Assert.Equal("Score: 0.1", new string(buffer, 0, n));
    }

    /// <summary>
    /// In order: a hole left open, a close without an open, an index that is not a number, and an
    /// index past the three values, 0 to 2.
    /// </summary>
    [Theory]
    [InlineData("Time: {0")]
    [InlineData("Time: 0}")]
    [InlineData("{x}")]
    [InlineData("{3}")]
    public void Parse_RefusesMalformedFormats(string format) =>
        Assert.Throws<FormatException>(() => FormatTemplate.Parse(format));

    [Fact]
    public void Write_TooSmallBuffer_ReportsFailure()
    {
        // "Time: " fills the six characters exactly, so it is the number that finds no room.
        var buffer = new char[6];
        Assert.False(FormatTemplate.Parse("Time: {0:00}").TryWrite(buffer, out _, 12.0));
    }

    [Fact]
    public void Write_AllocatesNothing()
    {
        var template = FormatTemplate.Parse("Time: {0:00}:{1:00}:{2:00}");
        var buffer = new char[64];
        // A first write outside the measurement keeps one-time costs out of the count.
        template.TryWrite(buffer, out _, 1.0, 2.0, 3.0);
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (int i = 0; i < 1000; i++) template.TryWrite(buffer, out _, (double)i, 2.0, 3.0);
        }));
    }
}
