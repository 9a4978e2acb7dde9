using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Dustline.Content.Replay;
using Dustline.Game.Replay;

namespace Dustline.Benchmarks;

/// <summary>
/// One car driving a real track, warm: the kept run of Mesa Climb (the truck, 34.93 s, 1747 physics
/// steps) replayed in its race scene as "dustline verify" drives it, each pose compared, with the
/// scene built beforehand. Time and bytes are per physics step; a step is 20 ms of driving, so
/// 20 ms over the time per step is the speed-up over real time (40 µs a step is 500×).
/// "whole run" is everything from the start to the finish, checkpoints and all; "steady" is the
/// driving between the start and the first checkpoint, where nothing but the drive happens.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 30)]
public class KeptRunDriveBenchmark
{
    private const string File = "DSTT4-car1.run";
    private const int RunSteps = 1747;
    private const int SteadyFrom = 100;
    private const int SteadySteps = 400;

    private RunFile run = null!;
    private CourseStage stage = null!;
    private RunReplayer? replayer;
    private int steadyStart;
    private int steadyEnd;

    [GlobalSetup]
    public void Setup()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "KeptRuns", File);
        if (!RunFileFormat.TryDecode(System.IO.File.ReadAllBytes(path), out var decoded, out string problem))
            throw new InvalidOperationException($"{path}: {problem}");
        run = decoded!;
        if (run.FinishStep != RunSteps) throw new InvalidOperationException($"{File} has {run.FinishStep} steps, the benchmark counts {RunSteps}.");
        if (run.SplitSteps.Length == 0 || run.SplitSteps[0] < SteadyFrom + SteadySteps + 20)
            throw new InvalidOperationException($"{File} reaches its first checkpoint before the steady stretch ends.");
        (steadyStart, steadyEnd) = FramesOf(SteadyFrom, SteadySteps);
        stage = new CourseStage();
        var check = RunReplayer.Replay(run, stage);
        if (!check.Reproduced) throw new InvalidOperationException(check.Message);
    }

    /// <summary>The first frame that starts at step <paramref name="from"/> or after, and the frame after the one that has run exactly <paramref name="count"/> steps from there.</summary>
    private (int First, int End) FramesOf(int from, int count)
    {
        int steps = 0;
        for (int first = 0; first < run.Frames.Length; first++)
        {
            if (steps >= from)
            {
                int n = 0;
                for (int f = first; f < run.Frames.Length; f++)
                {
                    n += run.Frames[f].Steps;
                    if (n == count) return (first, f + 1);
                    if (n > count) break;
                }
            }
            steps += run.Frames[first].Steps;
        }
        throw new InvalidOperationException($"No frames of {File} from step {from} on run exactly {count} steps.");
    }

    /// <summary>The run's scene built afresh, the last one's physics freed.</summary>
    private RunReplayer Fresh()
    {
        replayer?.Engine.Dispose();
        var fresh = RunReplayer.Prepare(run, stage, out var refusal) ?? throw new InvalidOperationException(refusal!.Message);
        // The build's garbage is collected here, not in the middle of the measured driving.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return fresh;
    }

    [IterationSetup(Target = nameof(WholeRun))]
    public void PrepareWholeRun() => replayer = Fresh();

    [Benchmark(Description = "whole run, per step", OperationsPerInvoke = RunSteps)]
    public ReplayOutcome WholeRun() => replayer!.RunToEnd().Outcome;

    [IterationSetup(Target = nameof(Steady))]
    public void PrepareSteady()
    {
        replayer = Fresh();
        while (replayer.FramesDone < steadyStart) replayer.RunFrame();
    }

    [Benchmark(Description = "steady, per step", OperationsPerInvoke = SteadySteps)]
    public int Steady()
    {
        while (replayer!.FramesDone < steadyEnd) replayer.RunFrame();
        return replayer.FramesDone;
    }
}
