using Dustline.Game.Race;

namespace Dustline.Game.Tests.Race;

public class TimeTextTests
{
    [Theory]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 65.4321f, "Time: 01:05:43")]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 0f, "Time: 00:00:00")]
    // Hundredths are rounded, not cut: a fraction of .995 s or more reads as 100.
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 59.999f, "Time: 00:59:100")]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 12.996f, "Time: 00:12:100")]
    [InlineData("Best: {0:00}:{1:00}:{2:00}", 59.996f, "Best: 00:59:100")]
    // A track never finished: 9999 s, with three minute digits.
    [InlineData("Best: {0:00}:{1:00}:{2:00}", 9999f, "Best: 166:39:00")]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 150f, "Time: 02:30:00")]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 95.5f, "Time: 01:35:50")]
    [InlineData("Fuel Left: {0:00}:{1:00}:{2:00}", 30f, "Fuel Left: 00:30:00")]
    // 3.005 × 100 is 300.5 in single precision: a half, rounded away from zero.
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 3.005f, "Time: 00:03:01")]
    public void Format_WritesMinutesSecondsAndRoundedHundredths(string display, float seconds, string expected)
    {
        Assert.Equal(expected, TimeText.Format(display, seconds));
        Assert.Equal(expected, new TimeTextCache().Get(display, seconds));
    }

    [Fact]
    public void Cache_KeepsTheTextWhileTheNumbersStay_AndFollowsATranslatedFormat()
    {
        var cache = new TimeTextCache();
        string first = cache.Get(TTtimecount.display, 61.001f);
        // Same hundredth on screen: the same string, no new garbage.
        Assert.Same(first, cache.Get(TTtimecount.display, 61.004f));
        Assert.NotSame(first, cache.Get(TTtimecount.display, 61.02f));

        string translated = "时间: {0:00}:{1:00}:{2:00}";
        Assert.Equal("时间: 01:01:02", cache.Get(translated, 61.02f));
    }

    [Fact]
    public void NumberCache_WritesTheShortestForm()
    {
        var cache = new NumberTextCache();
        Assert.Equal("Score: 300", cache.Get("Score: {0}", 300f));
        Assert.Equal("Hi Score: 0", cache.Get("Hi Score: {0}", 0f));
        Assert.Equal("Hi Score: 1250.5", cache.Get("Hi Score: {0}", 1250.5f));
    }
}
