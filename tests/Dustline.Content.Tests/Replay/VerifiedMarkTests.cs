/*
 * Checks that the mark beside a best time shows when the stored run replays, and stays off once an
 * input in its file is edited. The preferences live on disk because the run file does too, and the
 * test rewrites it. Driving saves the run, loading the menu leads to verification, and the
 * engine's frames carry that forward until the mark or the verifier's state settles.
 */
using Dustline.Content.Replay;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Replay;

public sealed class VerifiedMarkTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test, so each gets a folder of its own, deleted in
    /// Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dustline-mark-" + Guid.NewGuid().ToString("N"));

    public VerifiedMarkTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The tick starts inactive, so finding it active later shows that VerifiedMark switched it on.
    /// </summary>
    private static VerifiedMark Mark(GameEngine engine)
    {
        var label = engine.CreateObject("DSTT1HighScore");
        var tick = engine.CreateObject("Verified", label.Transform, active: false);
        return label.AddComponent(new VerifiedMark
        {
            region = Region.Desert, track = 1, course = CourseFingerprint.Of(ReplayCourses.ThreeCheckpoints), mark = tick,
        });
    }

    [Fact]
    public void TheTrackMenusMark_ShowsForABestTimeWhoseRunReplays_AndNotOnceTheRunIsEditedByHand()
    {
        var trial = new LiveTrial(ReplayCourses.ThreeCheckpoints, prefs: PrefStore.Open(Path.Combine(folder, "prefs.dat"), new EngineLog()));
        var run = trial.Drive();
        var engine = trial.Engine;
        var verifier = RunVerifier.For(engine);
        verifier.Stage = LiveTrial.Stage;
        Assert.Equal(run.FinishTime, trial.Prefs.GetFloat(PrefKeys.BestTime(Region.Desert, 1), PrefKeys.NoBestTime));

        trial.Load(GameScenes.MainMenu);
        var mark = Mark(engine);
        Assert.True(engine.RunUntil(() => mark.IsVerified, 600), verifier.MessageOf(Region.Desert, 1, 1));
        Assert.True(mark.mark!.ActiveSelf);
        // The replay runs in an engine of its own, so the trial's engine must be the current one
        // again afterwards.
        Assert.Same(engine, GameEngine.Current);
        Assert.True(trial.Prefs.HasKey(RunVerifier.StoredKey(Region.Desert, 1, 1, 0)));

        // The same finish time, one steering input nudged, the checksum made good again.
        string path = RunLibrary.For(engine).PathOf(Region.Desert, 1, 1)!;
        Assert.True(RunFileFormat.TryDecode(File.ReadAllBytes(path), out var kept, out _));
        int step = kept!.FinishStep / 2;
        File.WriteAllBytes(path, RunFileFormat.Encode(kept.WithInput(step, kept.Inputs[step] with { Horizontal = kept.Inputs[step].Horizontal + 0.05f })));

        trial.Load(GameScenes.MainMenu);
        mark = Mark(engine);
        // The return value is ignored because the next assertion reports the actual state if the
        // wait runs out.
        engine.RunUntil(() => verifier.StateOf(Region.Desert, 1, 1) == VerificationState.Failed, 600);
        Assert.Equal(VerificationState.Failed, verifier.StateOf(Region.Desert, 1, 1));
        Assert.Contains($"departs from the run at step {step + 1}", verifier.MessageOf(Region.Desert, 1, 1));
        // Gives the mark frames in which to take up the failed state.
        engine.RunFrames(2);
        Assert.False(mark.IsVerified);
        Assert.False(mark.mark!.ActiveSelf);
        // Closes the store while its folder still exists.
        trial.Prefs.Dispose();
    }
}
