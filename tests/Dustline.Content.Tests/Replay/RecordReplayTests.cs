/*
 * Checks that a run read back from its encoded bytes replays to identical bits, and that a changed
 * input or course is reported. MinuteRun makes a deliberately awkward recording, with uneven
 * frames, a pause and another course driven first, while the tests of altered runs share one short
 * recording. RunReplayer stages each replay on LiveTrial.Stage, either through Prepare and
 * RunToEnd, which lets a test watch single steps, or in one call to Replay.
 */
using Dustline.Content.Replay;
using Dustline.Content.Tests.Worlds;
using Dustline.Engine;
using Dustline.Game.Replay;
using Dustline.Game.Vehicle;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Replay;

public class RecordReplayTests
{
    private readonly ITestOutputHelper output;

    public RecordReplayTests(ITestOutputHelper output) => this.output = output;

    /// <summary>Frames as a real window gives them: mostly 60 Hz, some 144 Hz, now and then a hitch.</summary>
    private static float UnevenFrames(int f) => f % 173 == 90 ? 0.1f : f % 11 == 3 ? 1f / 144f : 1f / 60f;

    /// <summary>Pauses the game from inside a frame's updates, as the pause button does, and resumes later.</summary>
    private sealed class PauseInUpdate : Behaviour
    {
        /// <summary>
        /// With these defaults the game stops in the 600th update and resumes in the 645th.
        /// </summary>
        public int At = 600;
        public int For = 45;
        private int frame;

        protected override void OnUpdate()
        {
            // Counts updates, not game time: a clock scaled by TimeScale would stand still during
            // the pause and the resume would never come.
            frame++;
            if (frame == At) Time.TimeScale = 0f;
            if (frame == At + For) Time.TimeScale = 1f;
        }
    }

    private static RunFile MinuteRun(ITestOutputHelper output)
    {
        // The extra scene's builder does not set the trial's Built, so Built refers to the Minute
        // course only once Drive has loaded it.
        var trial = new LiveTrial(ReplayCourses.Minute, vehicle: 4, extraScenes: t => t.Add(ReplayCourses.ThreeCheckpoints.BuildIndex, "Other",
            e => TrialScene.Build(e, WorldScenes.Library, ReplayCourses.ThreeCheckpoints)));
        // Another course driven first: a replay must not depend on what the engine did before.
        trial.Load(ReplayCourses.ThreeCheckpoints.BuildIndex);
        // A loaded trial waits frozen at its start panel, so without this the 120 frames would
        // move nothing.
        trial.Engine.Time.TimeScale = 1f;
        trial.Engine.Input.SetAxis("Vertical", 1f);
        trial.Engine.RunFrames(120);
        // Releases the throttle so that the held axis is not carried into the recorded run.
        trial.Engine.Input.SetAxis("Vertical", 0f);
        var run = trial.Drive(deltas: UnevenFrames, topSpeed: 15f, beforeStart: e => e.CreateObject("Pause").AddComponent(new PauseInUpdate()));
        output.WriteLine($"{run.TrackCode} vehicle {run.Vehicle}: {run.FinishTime} s at step {run.FinishStep}, {run.Frames.Length} frames, {RunFileFormat.Encode(run).Length} bytes");
        return run;
    }

    [Fact]
    public void AMinutesDrive_RecordedAndReadBackFromItsFile_ReplaysToTheSameFinishTimeAndFinalPose_BitForBit()
    {
        var recorded = MinuteRun(output);
        Assert.InRange(recorded.FinishTime, 60f, 75f);
        Assert.Equal(4, recorded.Splits.Length);
        // The decoded copy is what gets replayed, so anything the file format lost or rounded
        // would show up as a difference.
        Assert.True(RunFileFormat.TryDecode(RunFileFormat.Encode(recorded), out var run, out string problem), problem);

        var replayer = RunReplayer.Prepare(run!, LiveTrial.Stage, out var refusal);
        Assert.Null(refusal);
        CarPose? atFinish = null;
        int steps = 0;
        // The pose is taken as the finishing step ends, whatever RunToEnd does afterwards.
        // Poses[0] is the pose before the first step, so the end of step number FinishStep,
        // counted from 1, matches Poses[FinishStep].
        replayer!.Engine.FixedStepEnded += () =>
        {
            if (++steps == run!.FinishStep) atFinish = CarPoseReader.Read(replayer.Car, replayer.Car.GetComponent<CarController>());
        };
        var result = replayer.RunToEnd();
        output.WriteLine(result.Message);

        Assert.True(result.Reproduced, result.Message);
        // Comparing raw bits leaves no tolerance: a difference in the last binary place fails.
        Assert.Equal(BitConverter.SingleToInt32Bits(run!.FinishTime), BitConverter.SingleToInt32Bits(result.FinishTime!.Value));
        var final = run.Poses[run.FinishStep];
        Assert.True(atFinish!.Value == final, $"final pose {atFinish.Value.Position} {atFinish.Value.Rotation}, recorded {final.Position} {final.Rotation}");
        Assert.Equal(run.Splits, replayer.Engine.Objects.FindFirst<RunRecorder>()!.Result!.Splits);
    }

    /// <summary>
    /// An edit must really alter the step it is applied to. Scaling the throttle does nothing where
    /// Vertical is 0, and setting Jump does nothing where it is already 1.
    /// </summary>
    public static TheoryData<string, Func<StepInput, StepInput>> Edits => new()
    {
        { "a hair more steering", i => i with { Horizontal = i.Horizontal + 0.001f } },
        { "the throttle eased", i => i with { Vertical = i.Vertical * 0.9f } },
        { "the handbrake pulled", i => i with { Jump = 1f } },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void ARunWithOneInputChanged_DepartsAtThatStep(string what, Func<StepInput, StepInput> edit)
    {
        var run = ShortRun.Value;
        // Halfway through, so the replay must first agree for many steps. With a FinishStep of
        // 1000 the edit falls on index 500 and the departure is reported at step 501.
        int step = run.FinishStep / 2;
        var result = RunReplayer.Replay(run.WithInput(step, edit(run.Inputs[step])), LiveTrial.Stage);
        output.WriteLine($"{what}: {result.Message}");
        Assert.Equal(ReplayOutcome.Departed, result.Outcome);
        // Step k (from 0) drives the car from pose k to pose k + 1: the (k + 1)th step.
        Assert.Equal(step + 1, result.DepartingStep);
        Assert.Contains($"at step {step + 1} of {run.FinishStep}", result.Message);
    }

    [Fact]
    public void ARunOfACourseThatHasChanged_IsRefused()
    {
        var run = ShortRun.Value;
        // Everything but the course fingerprint is carried over, so the fingerprint alone can
        // cause the refusal. Building a new object leaves the shared ShortRun as it was, though
        // both refer to the same arrays.
        var moved = new RunFile
        {
            Region = run.Region, Track = run.Track, Course = run.Course + 1, Vehicle = run.Vehicle, StartClock = run.StartClock,
            FinishTime = run.FinishTime, FinishStep = run.FinishStep, Splits = run.Splits, SplitSteps = run.SplitSteps,
            Frames = run.Frames, Inputs = run.Inputs, Poses = run.Poses,
        };
        var result = RunReplayer.Replay(moved, LiveTrial.Stage);
        Assert.Equal(ReplayOutcome.Refused, result.Outcome);
        Assert.Contains("has changed since the run was driven", result.Message);
    }

    /// <summary>One recorded run of the three-checkpoint course, shared by the tests that only read it.</summary>
    internal static readonly Lazy<RunFile> ShortRun = new(() => new LiveTrial(ReplayCourses.ThreeCheckpoints).Drive());
}
