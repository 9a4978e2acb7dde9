/*
 * Checks how times and scores become display text. TimeText splits seconds into minutes, seconds
 * and hundredths and fills them into a format, while the two caches return such text through Get.
 * Fixed rows pin the rounding, a simulated clock pins the order of successive readings, and the
 * cache tests pin when a string is reused or rebuilt.
 */
using Dustline.Game.Race;

namespace Dustline.Game.Tests.Race;

public class TimeTextTests
{
    /// <summary>
    /// 65.4321 s is 6543.21 hundredths, rounded to 6543: one minute takes 6000, five seconds take
    /// 500, and 43 remain.
    /// </summary>
    [Theory]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 65.4321f, "Time: 01:05:43")]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 0f, "Time: 00:00:00")]
    // The whole time is rounded to hundredths once and carried: never a hundredth of 100.
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 59.999f, "Time: 01:00:00")]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 12.996f, "Time: 00:13:00")]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 119.999f, "Time: 02:00:00")]
    [InlineData("Best: {0:00}:{1:00}:{2:00}", 59.996f, "Best: 01:00:00")]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 12.994f, "Time: 00:12:99")]
    // 2.675 × 100 is 267.5 in single precision, 0.125 × 100 is 12.5: halves go up.
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 2.675f, "Time: 00:02:68")]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 0.125f, "Time: 00:00:13")]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 6000f, "Time: 100:00:00")]
    [InlineData("Time: {0:00}:{1:00}:{2:00}", 5999.996f, "Time: 100:00:00")]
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
        // A new cache for each row has nothing stored, so its first Get has to agree with Format.
        Assert.Equal(expected, new TimeTextCache().Get(display, seconds));
    }

    /// <summary>
    /// A whole placeholder, number format included, gives way to two dashes, so the format decides
    /// how many groups appear.
    /// </summary>
    [Theory]
    [InlineData("Best: {0:00}:{1:00}:{2:00}", "Best: --:--:--")]
    [InlineData("最佳：{0:00}:{1:00}:{2:00}", "最佳：--:--:--")]
    [InlineData("{0:00}:{1:00}", "--:--")]
    public void Unset_PutsDashesWhereTheNumbersGo_AndKeepsTheTranslatedWords(string display, string expected) =>
        Assert.Equal(expected, TimeText.FormatUnset(display));

    [Fact]
    public void ARunningClock_NeverGoesBackNorShowsAFullSecondOrMinute()
    {
        // The race timer adds one frame at a time in single precision, for two hours.
        float t = 0f;
        // Starts below zero so that the first reading, 0, passes the order check.
        double last = -1;
        for (int frame = 0; frame < 2 * 60 * 60 * 60; frame++, t += 1f / 60f)
        {
            var f = TimeText.Split(t);
            Assert.True(f.Hundredths is >= 0 and < 100 && f.Seconds is >= 0 and < 60, $"{t} s reads {f}");
            // Folds the three fields back into hundredths, so 01:05:43 compares as 6543.
            double shown = f.Minutes * 6000 + f.Seconds * 100 + f.Hundredths;
            Assert.True(shown >= last, $"{t} s reads {f}, earlier than the frame before");
            // Rounding may move a reading by half a hundredth; the second term allows for
            // single-precision error growing with the time, about 0.07 at 7200 s.
            Assert.True(Math.Abs(shown - t * 100.0) <= 0.5 + t * 1e-5, $"{t} s reads {f}");
            last = shown;
        }
    }

    [Fact]
    public void Cache_KeepsTheTextWhileTheNumbersStay_AndFollowsATranslatedFormat()
    {
        var cache = new TimeTextCache();
        string first = cache.Get(TTtimecount.display, 61.001f);
        // Same hundredth on screen: the same string, no new garbage.
        Assert.Same(first, cache.Get(TTtimecount.display, 61.004f));
        // 61.001 and 61.004 both round to 6100 hundredths, but 61.02 gives 6102.
        Assert.NotSame(first, cache.Get(TTtimecount.display, 61.02f));

        string translated = "时间: {0:00}:{1:00}:{2:00}";
        // The time equals that of the call before, so only the changed format can force new text.
        Assert.Equal("时间: 01:01:02", cache.Get(translated, 61.02f));
    }

    [Fact]
    public void NumberCache_WritesTheShortestForm()
    {
        // One cache serves all three calls; the last two share a format and differ only in value.
        var cache = new NumberTextCache();
        Assert.Equal("Score: 300", cache.Get("Score: {0}", 300f));
        Assert.Equal("Hi Score: 0", cache.Get("Hi Score: {0}", 0f));
        Assert.Equal("Hi Score: 1250.5", cache.Get("Hi Score: {0}", 1250.5f));
    }
}
