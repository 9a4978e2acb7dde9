/*
 * Exercises practice from a checkpoint end to end: the pose the car starts in, what is written to
 * the segment book, and what stays out of the stored record. A practice is chosen by a
 * PracticeRequest tied to the engine, and the scene loaded next runs as that practice, so tests
 * check that the request is gone after leaving. The first two classes drive the small
 * three-checkpoint course through LiveTrial; the last runs a real track through the sandbox and
 * works the end card's buttons. Checkpoints count from 1, with 0 for the start, while the course's
 * own list is indexed from 0.
 */
using System.Numerics;
using Dustline.Content.Menus;
using Dustline.Content.Races;
using Dustline.Content.Replay;
using Dustline.Content.Scenes;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.Replay;
using Dustline.Game.State;
using Dustline.Sandbox;

namespace Dustline.Content.Tests.Replay;

public class PracticeTests
{
    /// <summary>
    /// Both keys name the track that ReplayCourses.ThreeCheckpoints stands for, so a run on that
    /// course writes here and a practice must leave them as they were.
    /// </summary>
    private static readonly string BestKey = PrefKeys.BestTime(Region.Desert, 1);
    private static readonly string MedalKey = PrefKeys.Medal(Region.Desert, 1);

    [Fact]
    public void PracticeFromACheckpoint_StartsAtRestPastItFacingOn_AndTimesTheSegment()
    {
        var trial = new LiveTrial(ReplayCourses.ThreeCheckpoints);
        // Velocity starts as One, so the later check for zero also fails if the placed callback is
        // never called.
        Vector3 at = default, velocity = Vector3.One;
        float heading = 0f;
        // The pose has to be read in the callback: by the time Practise returns the car has driven
        // on to the finish.
        var practice = trial.Practise(2, placed: p =>
        {
            at = trial.Car.Transform.Position;
            heading = trial.Car.Transform.EulerAngles.Y;
            velocity = trial.Car.GetComponent<RigidBody>()!.Velocity;
        });
        var course = trial.Built.Course;
        var gate = course.Checkpoints[1];
        // The start lies past the gate along the road, not on it, so the expected pose is worked
        // out from the gate's distance plus that offset.
        float s = gate.Distance + TimeTrialKit.PracticeStartBeyond;
        var (road, turn) = CourseBuilder.PoseAt(course.Road, s, CourseBuilder.SpawnLift);
        Assert.True(Vector3.Distance(at, road) < 0.05f, $"car at {at}, practice start {road}");
        Assert.Equal(EulerMath.Heading(turn), heading, 1);
        Assert.Equal(Vector3.Zero, velocity);
        // Checkpoints 1 and 2 count as passed: their blockers are gone, the third trigger waits.
        Assert.False(course.Checkpoints[0].Blocker.ActiveSelf);
        Assert.False(course.Checkpoints[1].Blocker.ActiveSelf);
        Assert.True(course.Checkpoints[1].Passed.ActiveSelf);

        Assert.True(practice.Complete);
        var last = practice.LastResult!;
        // Segment k runs from checkpoint k to the next gate, so starting at 2 on a
        // three-checkpoint course times segments 2 and 3, the last ending at the finish. It is
        // entered at speed, hence not from rest.
        Assert.Equal(3, last.Segment);
        Assert.False(last.FromRest);
        Assert.InRange(last.Time, 2f, 15f);
        var book = practice.Book;
        Assert.NotNull(book.PracticeBest(2));
        Assert.NotNull(book.PracticeBest(3));
        // Segment 1 lies before the practice start, so it gets no time.
        Assert.Null(book.PracticeBest(1));
        Assert.Equal(3, book.Reached);
    }

    [Fact]
    public void Practice_NeverTouchesTheStoredRecord_EvenWhenTheStartIsPressed_WhileARunDoes()
    {
        var trial = new LiveTrial(ReplayCourses.ThreeCheckpoints);
        // A planted record, slow enough for the later full run to beat: the practice must leave 30
        // and medal 1 standing, the run must replace both.
        trial.Prefs.SetFloat(BestKey, 30f);
        trial.Prefs.SetInt(MedalKey, 1);

        var practice = trial.Practise(1, pressStart: true);
        Assert.True(practice.Complete);
        Assert.Equal(30f, trial.Prefs.GetFloat(BestKey, PrefKeys.NoBestTime));
        Assert.Equal(1, trial.Prefs.GetInt(MedalKey));
        Assert.Null(RunLibrary.For(trial.Engine).Summary(Region.Desert, 1, 1));
        // The book keeps run bests apart from practice bests; a practice fills the latter, so
        // there is still no run best and no ideal time.
        Assert.Null(practice.Book.Best(1));
        Assert.Null(practice.Book.IdealTime);
        Assert.Null(trial.Recorder.Result);
        Assert.False(trial.Panels.TTendpanel!.ActiveSelf);

        // The same track, reached through the menu, is an ordinary run again: it writes its record.
        trial.Load(GameScenes.MainMenu);
        Assert.Null(PracticeRequest.Current(trial.Engine));
        var run = trial.Drive();
        Assert.True(run.FinishTime < 30f);
        Assert.Equal(run.FinishTime, trial.Prefs.GetFloat(BestKey, PrefKeys.NoBestTime));
        Assert.Equal(3, trial.Prefs.GetInt(MedalKey));
        Assert.NotNull(RunLibrary.For(trial.Engine).Summary(Region.Desert, 1, 1));
    }
}

public class PracticeChooserTests
{
    [Fact]
    public void Chooser_OffersOnlyCheckpointsReached_AndStartsPracticeThere()
    {
        var trial = new LiveTrial(ReplayCourses.ThreeCheckpoints);
        var track = ReplayCourses.ThreeCheckpoints;
        // Marking checkpoint 2 as reached unlocks buttons 0, 1 and 2, the index being the
        // checkpoint number; button 3 stays locked.
        new SegmentBook(trial.Prefs, track.Region, track.Number, CourseFingerprint.Of(track), track.Checkpoints.Length).MarkReached(2);
        var canvas = Ui.UiTheme.CreateCanvas(trial.Engine, "TrackMenu");
        var chooser = PracticeChooserPanel.ForTrack(canvas.Transform, System.Numerics.Vector2.Zero, track);
        trial.Engine.RunFrame(1f / 60f);
        Assert.Equal(new[] { true, true, true, false }, chooser.buttons.Select(b => b!.Interactable));
        Assert.Equal("From checkpoint 2", chooser.labels[2]!.Content);

        // Pressing a locked button must arm nothing, which is checked before the allowed one is
        // pressed.
        chooser.buttons[3]!.Press();
        Assert.Null(PracticeRequest.Current(trial.Engine));
        chooser.buttons[2]!.Press();
        trial.Engine.RunFrames(3);
        Assert.True(trial.Built.Kit.Practice.IsActive);
        Assert.Equal(2, trial.Built.Kit.Practice.StartCheckpoint);
        Assert.Equal(1f, trial.Engine.Time.TimeScale);
    }
}

// Practice on a real track under the game's menus, as the drive sandbox starts it from a checkpoint.
public class PracticeCardTests
{
    private const float Frame = 1f / 60f;
    private const int MesaClimb = 9;

    /// <summary>
    /// Starts the sandbox scene named, for example, "drive:9+practice4" and returns once the
    /// practice is active and time runs, failing after 600 frames (ten seconds). The sandboxes must
    /// be registered in the table before the engine is built on it. The in-memory store begins
    /// without any bests, which the card checks rely on.
    /// </summary>
    private static GameEngine Practise(int track, int checkpoint)
    {
        var table = SceneCatalog.Create();
        Sandboxes.Register(table);
        var engine = new GameEngine(Dustline.Engine.Storage.PrefStore.InMemory(), table);
        engine.Start(Sandboxes.IndexOf($"drive:{track}+practice{checkpoint}"));
        Assert.True(engine.RunUntil(() => engine.Objects.FindFirst<PracticeRun>() is { IsActive: true } && engine.Time.TimeScale == 1f, 600, Frame));
        return engine;
    }

    /// <summary>
    /// Looked up anew at each call, because Retry loads the scene again and an earlier card belongs
    /// to the old one.
    /// </summary>
    private static PracticeCard Card(GameEngine engine) => engine.Objects.FindFirst<PracticeCard>()!;

    /// <summary>
    /// Waits up to 3600 frames, a minute of game time, and returns false if no card is shown by
    /// then.
    /// </summary>
    private static bool FinishedOnTheCard(GameEngine engine) =>
        engine.RunUntil(() => engine.Objects.FindFirst<PracticeCard>() is { IsShown: true }, 60 * 60, Frame);

    [Fact]
    public void Practice_HidesTheRaceClock_AndEndsOnItsOwnCard_WhoseRetryPractisesAgainAndTrackListLeaves()
    {
        var engine = Practise(MesaClimb, 4);
        var practice = engine.Objects.FindFirst<PracticeRun>()!;
        var raceHud = engine.Objects.Find(ObjectNames.TimeTrialHud)!;
        // The race clock would stand at 00:00:00 throughout: it is not shown, the segment's clock is.
        Assert.False(raceHud.Transform.FindDeep(RaceHuds.PanelName)!.Object.ActiveSelf);
        engine.RunFrames(30, Frame);
        var board = engine.Objects.FindFirst<PracticeBoard>()!;
        Assert.True(board.panel!.ActiveInHierarchy);
        Assert.NotEqual("00:00:00", board.clock!.Content);

        Assert.True(FinishedOnTheCard(engine), "no card at the end of the practice");
        var card = Card(engine);
        Assert.True(practice.Complete);
        // From checkpoint 4 two segments remain, indices 4 and 5, which the card numbers from 1 as
        // Segment 5 and Segment 6.
        Assert.Equal(2, practice.Results.Count);
        // The card takes the race HUD's place, and the run's end panel stays shut.
        Assert.False(raceHud.ActiveSelf);
        Assert.False(board.panel.ActiveInHierarchy);
        Assert.False(MenuObject.Of(engine)!.Panels.TTendpanel!.ActiveSelf);
        Assert.Equal("From checkpoint 4", card.from!.Content);
        Assert.Equal(new[] { true, true }, card.rows.Where(r => r!.ActiveSelf).Select(_ => true));
        Assert.Equal(new[] { "Segment 5", "Segment 6" }, card.names.Take(2).Select(n => n!.Content));
        var firstTimes = card.times.Take(2).Select(t => t!.Content).ToArray();
        // New practice bests: the star says so beside the gold colour.
        Assert.All(firstTimes, t => Assert.Matches(@"^★ \d\d:\d\d:\d\d$", t));
        // The first practice of these segments: each a new practice best, with no run to differ from.
        Assert.Equal(firstTimes.Select(t => t.Replace("★ ", "")), card.practiceBests.Take(2).Select(t => t!.Content));
        Assert.All(card.times.Take(2), t => Assert.Equal(card.newBestColor, t!.Color));
        Assert.All(card.deltas.Take(2), d => Assert.Equal("", d!.Content));
        Assert.All(card.runBests.Take(2), d => Assert.Equal("-", d!.Content));

        // Retry: the same practice again from checkpoint 4, held against the first one's bests.
        card.retry!.Press();
        // Comparing with the first practice keeps the wait from ending on the finished run instead
        // of the reloaded one.
        Assert.True(engine.RunUntil(() => engine.Objects.FindFirst<PracticeRun>() is { IsActive: true } p && p != practice && engine.Time.TimeScale == 1f, 600, Frame));
        var again = engine.Objects.FindFirst<PracticeRun>()!;
        Assert.Equal(4, again.StartCheckpoint);
        Assert.True(FinishedOnTheCard(engine), "no card at the end of the second practice");
        card = Card(engine);
        for (int i = 0; i < 2; i++)
        {
            var (first, second) = (practice.Results[i], again.Results[i]);
            // BestInPractice is the best held before this attempt. With 8.0 s first and 7.5 s
            // second it still reads 8.0, the time is marked as a new best in gold, and the
            // practice-best column shows 7.5; an equal time is no new best.
            Assert.Equal(first.Time, second.BestInPractice);
            Assert.Equal(second.Time < first.Time, second.NewPracticeBest);
            Assert.Equal(second.NewPracticeBest ? card.newBestColor : card.plainColor, card.times[i]!.Color);
            Assert.Equal(SplitText.Time(MathF.Min(first.Time, second.Time)), card.practiceBests[i]!.Content);
        }

        var trackList = card.panel!.Transform.FindDeep(PracticeCardView.TrackListButtonName)!.Object.GetComponent<Dustline.Engine.UI.Button>()!;
        trackList.Press();
        Assert.True(engine.RunUntil(() => engine.Scenes.ActiveIndex == GameScenes.DesertHub + 1, 600, Frame));
        // Leaving by the track list must drop the request as well as change the scene.
        Assert.Null(PracticeRequest.Current(engine));
    }
}
