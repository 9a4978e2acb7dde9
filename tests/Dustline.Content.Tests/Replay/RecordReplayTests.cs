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

public class ReplayExperiments
{
    private readonly ITestOutputHelper output;

    public ReplayExperiments(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Minute()
    {
        var trial = new LiveTrial(ReplayCourses.Minute, vehicle: 4);
        var run = trial.Drive(deltas: f => f % 7 == 0 ? 0.031f : 1f / 60f, topSpeed: 19f);
        output.WriteLine($"finish {run.FinishTime} s at step {run.FinishStep}, splits {string.Join(", ", run.Splits)}, {run.Frames.Length} frames, {RunFileFormat.Encode(run).Length} bytes");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var result = RunReplayer.Replay(run, LiveTrial.Stage);
        output.WriteLine($"{result.Message} in {clock.ElapsedMilliseconds} ms");
        var edited = run.WithInput(1500, run.Inputs[1500] with { Horizontal = run.Inputs[1500].Horizontal + 0.01f });
        output.WriteLine(RunReplayer.Replay(edited, LiveTrial.Stage).Message);
    }
}
