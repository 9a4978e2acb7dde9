using Dustline.Content.Replay;
using Dustline.Game.Replay;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Replay;

public class RecordReplayTests
{
    private readonly ITestOutputHelper output;

    public RecordReplayTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void ShortCourse_RecordedRun_ReplaysToTheSameFinish()
    {
        var trial = new LiveTrial(ReplayCourses.ThreeCheckpoints);
        var run = trial.Drive();
        output.WriteLine($"finish {run.FinishTime} s at step {run.FinishStep}, splits {string.Join(", ", run.Splits)}, {run.Frames.Length} frames");
        var result = RunReplayer.Replay(run, LiveTrial.Stage);
        output.WriteLine(result.Message);
        Assert.True(result.Reproduced, result.Message);
    }
}
