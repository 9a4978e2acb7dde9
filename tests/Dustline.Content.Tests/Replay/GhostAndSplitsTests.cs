/*
 * Checks the ghost car, the split board and the end panel's split table on time trials driven by a
 * pilot. Each test first drives a trial to its finish, which leaves a stored run in the test's
 * folder, then opens a second trial on that folder to get a ghost and a best run to compare with.
 * The first trial's store must be disposed before the second is made. DriveAndClose does that
 * after a full drive, while tests that load the track themselves dispose the store by hand.
 */
using Dustline.Content.Replay;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;
using Dustline.Sandbox;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Replay;

public sealed class GhostAndSplitsTests : IDisposable
{
    private readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh GUID keeps one test from finding
    /// another's stored runs.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dustline-ghost-" + Guid.NewGuid().ToString("N"));

    public GhostAndSplitsTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A trial whose store (and so its runs folder) lives in the test's folder; one store open at a time.</summary>
    private LiveTrial Trial() => new(ReplayCourses.ThreeCheckpoints, prefs: PrefStore.Open(Path.Combine(folder, "prefs.dat"), new EngineLog()));

    /// <summary>
    /// The hook object is created once the track is loaded and before the race starts, so eachFrame
    /// can rely on the trial's scene being there. Only the store is disposed at the end: the engine
    /// and its scene can still be read afterwards, as the splits test does with the end panel.
    /// </summary>
    private static RunFile DriveAndClose(LiveTrial trial, float topSpeed = 30f, Action<LiveTrial, int>? eachFrame = null)
    {
        var run = trial.Drive(topSpeed: topSpeed, beforeStart: eachFrame is null ? null : e => e.CreateObject("Watch").AddComponent(new FrameHook { Hook = f => eachFrame(trial, f) }));
        trial.Prefs.Dispose();
        return run;
    }

    private sealed class FrameHook : Behaviour
    {
        public Action<int> Hook = _ => { };
        private int frame;
        /// <summary>
        /// The counter is raised before the call, so the first frame is numbered 1.
        /// </summary>
        protected override void OnLateUpdate() => Hook(++frame);
    }

    // The ghost of a run, raced by the same run driven again, must stand exactly where the car
    // is shown in every frame, also in frames that fall between two physics steps.
    [Fact]
    public void Ghost_BetweenTwoSteps_StandsExactlyWhereTheCarOfTheSameRunIsShown()
    {
        var first = DriveAndClose(Trial());
        var trial = Trial();
        int between = 0, compared = 0;
        var run = DriveAndClose(trial, eachFrame: (t, f) =>
        {
            var ghost = t.Built.Kit.Ghost!;
            // Frames at the start panel or without a ghost model have nothing to compare. Skipping
            // them is silent, which is why the frames that do count are tallied and checked at the
            // end.
            if (!t.Recorder.IsRecording || ghost.model is null) return;
            float blend = t.Engine.FixedStepBlend;
            var car = t.Car.Transform;
            var shown = ghost.model.Transform;
            Assert.Equal(car.Position, shown.Position);
            Assert.Equal(car.Rotation, shown.Rotation);
            compared++;
            // On a blend close to 0 or 1 a ghost that jumped from step to step could still match,
            // so only frames clearly inside a step count as between.
            if (blend > 0.01f && blend < 0.99f) between++;
        });
        // The ghost can match the car only if both drives took the same path, so the recorded
        // poses must be equal too.
        Assert.Equal(first.Poses, run.Poses);
        // Guards against a pass with little compared: with 1200 frames compared, at least 601 must
        // lie between steps.
        Assert.True(compared > 1000 && between > compared / 2, $"{compared} frames compared, {between} between steps");
    }

    [Fact]
    public void Ghost_CollidesWithNothing_AndGHidesItForGood()
    {
        DriveAndClose(Trial());
        var trial = Trial();
        trial.Load(ReplayCourses.ThreeCheckpoints.BuildIndex);
        trial.Engine.RunFrames(3);
        var ghost = trial.Built.Kit.Ghost!;
        var model = ghost.model!;
        // The search covers the model's children as well, so a collider, body or script left on a
        // wheel would fail here.
        Assert.Empty(All<Collider>(model));
        Assert.Empty(All<RigidBody>(model));
        Assert.Empty(All<Behaviour>(model));
        Assert.NotEmpty(All<MeshRenderer>(model));
        Assert.All(All<MeshRenderer>(model), r => Assert.True(r.IsSeeThrough && !r.CastShadows));

        trial.Engine.InputSource = new KeyTap(Key.G);
        trial.Engine.RunFrames(2);
        Assert.False(model.ActiveSelf);
        // The fallback is 1, so a missing key fails and only a stored 0 passes.
        Assert.Equal(0, trial.Prefs.GetInt(ReplayKeys.Ghost, 1));
        trial.Prefs.Dispose();
        // A new trial on the same folder has to read the choice back from the store, which shows
        // that it outlives the session.
        var next = Trial();
        next.Load(ReplayCourses.ThreeCheckpoints.BuildIndex);
        next.Engine.RunFrames(3);
        Assert.False(next.Built.Kit.Ghost!.model!.ActiveSelf);
        next.Prefs.Dispose();
    }

    [Fact]
    public void Splits_AtACheckpointAndOnTheEndPanel_SetTheRunAgainstTheBestRunAndGoldPace()
    {
        var best = DriveAndClose(Trial());
        var trial = Trial();
        SplitBoard? board = null;
        (int, float, float?, float?) atFirst = default;
        string? firstDelta = null;
        Color firstColour = default;
        // The lower top speed makes this run lose time to the first, so the sign, mark and colour
        // of the difference are known in advance.
        var slower = DriveAndClose(trial, topSpeed: 24f, eachFrame: (t, f) =>
        {
            board ??= t.Built.Kit.Splits;
            // Index 0 is the first checkpoint, titled 1/3. The values are taken in the first frame
            // that reports it, and later frames return early because Item1 is then 1.
            if (atFirst.Item1 != 0 || board.LastSplit.Index != 0 || firstDelta != null) return;
            atFirst = (1, board.LastSplit.Time, board.LastSplit.ToBest, board.LastSplit.ToGold);
            firstDelta = board.bestDelta!.Content;
            firstColour = board.bestDelta.Color;
            Assert.True(board.panel!.ActiveSelf);
            Assert.Equal("Checkpoint 1/3", board.title!.Content);
        });
        output.WriteLine($"best {string.Join(", ", best.Splits)} | {best.FinishTime}; slower {string.Join(", ", slower.Splits)} | {slower.FinishTime}");
        float toBest = slower.Splits[0] - best.Splits[0];
        Assert.True(toBest > 0.1f);
        Assert.Equal(toBest, atFirst.Item3);
        // Behind the best run: the down mark and the plus sign, not the colour alone.
        Assert.Equal("▼ " + SplitText.Delta(toBest), firstDelta);
        Assert.StartsWith("▼ +", firstDelta);
        Assert.Equal(UiTheme.Danger, firstColour);
        // The gold difference has the same sign rule as the one to the best run: run time minus
        // pace, so a positive value means slower than gold.
        var pace = TimeTrialKit.GoldPace(trial.Built.Course, trial.Track);
        Assert.Equal(slower.Splits[0] - pace[0], atFirst.Item4);

        var table = trial.EndSplits;
        Assert.True(table.Object.ActiveInHierarchy);
        // The table must hold the very run just recorded, not an equal copy.
        Assert.Same(slower, table.Shown!.Run);
        Assert.Equal(new[] { "CP 1", "CP 2", "CP 3", "Finish" }, table.names.Take(4).Select(t => t!.Content));
        Assert.Equal(RunReport.SplitsWithFinish(slower).Select(SplitText.Time), table.runTimes.Take(4).Select(t => t!.Content));
        Assert.Equal(RunReport.SplitsWithFinish(best).Select(SplitText.Time), table.bestTimes.Take(4).Select(t => t!.Content));
        // Three checkpoints and the finish fill rows 0 to 3, so the fifth row must be hidden.
        Assert.False(table.rows[4]!.ActiveSelf);
        // The ideal time adds up the faster of the two runs in each segment. Segments of 10, 12, 9
        // and 8 against 11, 11, 10 and 9 give 10 + 11 + 9 + 8 = 38, quicker than either run's
        // total of 39 or 41.
        float ideal = SegmentMath.Segments(best.Splits, best.FinishTime).Zip(SegmentMath.Segments(slower.Splits, slower.FinishTime), MathF.Min).Sum();
        Assert.Equal(string.Format(SplitTable.idealFormat, SplitText.Time(ideal)), table.ideal!.Content);
    }

    [Fact]
    public void ARecordedRunRacingAGhost_AllocatesNothingFrameToFrame()
    {
        DriveAndClose(Trial());
        var trial = Trial();
        trial.Load(ReplayCourses.ThreeCheckpoints.BuildIndex);
        trial.Engine.RunFrames(5);
        LinePilot.Install(trial.Engine, trial.Built.Course.Road.Path);
        trial.Built.Starter.StartTTRace();
        trial.Engine.RunFrames(240);
        // Held on the handbrake: a car driving onto new ground builds its collision there, which
        // is the physics' cost; the run still records and the ghost still drives on ahead.
        trial.Engine.InputSource = null;
        trial.Engine.Input.SetAxis("Vertical", 0f);
        trial.Engine.Input.SetAxis("Jump", 1f);
        trial.Engine.RunFrames(300);
        // Without a live recording and a visible ghost, a count of zero allocations would prove
        // nothing.
        Assert.True(trial.Recorder.IsRecording && trial.Built.Kit.Ghost!.model!.ActiveSelf);
        var ghostAt = trial.Built.Kit.Ghost.ShownPose.Position;
        Assert.Equal(0, Allocations.Steady(() => trial.Engine.RunFrames(60)));
        // The ghost must have moved during the measured frames, or the measurement would have
        // missed the cost of driving it.
        Assert.NotEqual(ghostAt, trial.Built.Kit.Ghost.ShownPose.Position);
        trial.Prefs.Dispose();
    }

    /// <summary>
    /// Walks the tree depth first from the root itself. Matching is by OfType, so derived
    /// components count: asking for Behaviour finds any script.
    /// </summary>
    private static List<T> All<T>(SceneObject root) where T : class
    {
        var found = new List<T>();
        void Walk(Transform t)
        {
            found.AddRange(t.Object.Components.OfType<T>());
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i));
        }
        Walk(root.Transform);
        return found;
    }

    /// <summary>Presses one key for one frame, as a keyboard would.</summary>
    private sealed class KeyTap : IInputSource
    {
        private readonly Key key;
        private int frames;
        public KeyTap(Key key) => this.key = key;
        /// <summary>
        /// Only the first sample sets the key down; each later one sets it up again, so running
        /// more frames cannot toggle twice.
        /// </summary>
        public void Sample(InputState input, Time time) => input.SetKey(key, frames++ == 0);
    }
}
