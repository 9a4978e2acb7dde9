/*
 * Passes finished segments to PracticeBoard.ResultLine and checks the text and sign returned for
 * each.
 */
using Dustline.Game.Replay;

namespace Dustline.Game.Tests.Replay;

// The practice read-out's line for a finished segment: a difference only where there is one.
public class PracticeResultLineTests
{
    /// <summary>
    /// 11.9 against 12.34 gives -0.44 and sign -1, while 12.343 rounds to the same 1234 hundredths
    /// as 12.34 and gives sign 0.
    /// </summary>
    public static readonly TheoryData<string, float, float?, string, int> Cases = new()
    {
        { "a first time, with no run to hold it against", 12.34f, null, "00:12:34", 0 },
        { "level with the best run to the hundredth", 12.34f, 12.34f, "00:12:34", 0 },
        { "a few thousandths off, which the clock does not show", 12.343f, 12.34f, "00:12:34", 0 },
        { "ahead of the best run", 11.9f, 12.34f, "00:11:90   ▲ -0.44", -1 },
        { "behind it", 13f, 12.34f, "00:13:00   ▼ +0.66", 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheLine_ShowsTheTime_AndADifferenceOnlyWhereTheClockCanSeeOne(string what, float time, float? bestInRun, string text, int sign)
    {
        // Only the time and the run's best vary; the practice fields stay fixed, so a row's
        // difference comes from bestInRun alone.
        var result = new PracticeResult(2, time, FromRest: true, bestInRun, BestInPractice: null, NewPracticeBest: true);
        var line = PracticeBoard.ResultLine(result);
        Assert.True(line == (text, sign), $"{what}: '{line.Text}' ({line.Sign})");
    }
}
