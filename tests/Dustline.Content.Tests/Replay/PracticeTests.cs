/*
 * Drives practice runs through LiveTrial and checks where the car starts, which segment times are
 * kept and that stored records stay as they were. LiveTrial.Practise arms a PracticeRequest and
 * then loads the track, in that order, because the loaded scene picks the request up. The chooser
 * test arms it through the panel's buttons instead. Each test builds its own trial with in-memory
 * preferences, so no state passes between them.
 */
using System.Numerics;
using Dustline.Content.Replay;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Replay;

public class PracticeTests
{
    /// <summary>
    /// Both keys name Desert track 1, so the tests rely on ReplayCourses.ThreeCheckpoints being
    /// that track.
    /// </summary>
    private static readonly string BestKey = PrefKeys.BestTime(Region.Desert, 1);
    private static readonly string MedalKey = PrefKeys.Medal(Region.Desert, 1);

    [Fact]
    public void PracticeFromACheckpoint_StartsAtRestPastItFacingOn_AndTimesTheSegment()
    {
        var trial = new LiveTrial(ReplayCourses.ThreeCheckpoints);
        // Velocity starts non-zero so that the at-rest check below fails if the callback never
        // ran.
        Vector3 at = default, velocity = Vector3.One;
        float heading = 0f;
        // The callback runs before the pilot is installed, so it sees the waiting car; after
        // Practise returns the car is at the finish.
        var practice = trial.Practise(2, placed: p =>
        {
            at = trial.Car.Transform.Position;
            heading = trial.Car.Transform.EulerAngles.Y;
            velocity = trial.Car.GetComponent<RigidBody>()!.Velocity;
        });
        var course = trial.Built.Course;
        // Practice numbers checkpoints from 1, 0 being the start line, so checkpoint 2 is index 1
        // here.
        var gate = course.Checkpoints[1];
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
        // From checkpoint 2 the car drives segment 2 (to checkpoint 3) and segment 3 (to the
        // finish), crossing into the last one on the move. Segment 1 lies behind the start and so
        // gets no best.
        Assert.Equal(3, last.Segment);
        Assert.False(last.FromRest);
        Assert.InRange(last.Time, 2f, 15f);
        var book = practice.Book;
        Assert.NotNull(book.PracticeBest(2));
        Assert.NotNull(book.PracticeBest(3));
        Assert.Null(book.PracticeBest(1));
        Assert.Equal(3, book.Reached);
    }

    [Fact]
    public void Practice_NeverTouchesTheStoredRecord_EvenWhenTheStartIsPressed_WhileARunDoes()
    {
        var trial = new LiveTrial(ReplayCourses.ThreeCheckpoints);
        // Seeded so that an overwrite would show: the ordinary run further down must beat 30 s and
        // raise the medal from 1 to 3.
        trial.Prefs.SetFloat(BestKey, 30f);
        trial.Prefs.SetInt(MedalKey, 1);

        var practice = trial.Practise(1, pressStart: true);
        Assert.True(practice.Complete);
        Assert.Equal(30f, trial.Prefs.GetFloat(BestKey, PrefKeys.NoBestTime));
        Assert.Equal(1, trial.Prefs.GetInt(MedalKey));
        Assert.Null(RunLibrary.For(trial.Engine).Summary(Region.Desert, 1, 1));
        Assert.Null(practice.Book.Best(1));
        Assert.Null(practice.Book.IdealTime);
        Assert.Null(trial.Recorder.Result);
        Assert.False(trial.Panels.TTendpanel!.ActiveSelf);

        // The same track, reached through the menu, is an ordinary run again: it writes its record.
        trial.Load(GameScenes.MainMenu);
        // A request still armed here would turn the next load into practice, and Drive would throw
        // for want of a recorded result.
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
        // Marked before the panel is built. Button 0 is the start line and button n checkpoint n,
        // so reaching 2 leaves only button 3 disabled.
        new SegmentBook(trial.Prefs, track.Region, track.Number, CourseFingerprint.Of(track), track.Checkpoints.Length).MarkReached(2);
        var canvas = Ui.UiTheme.CreateCanvas(trial.Engine, "TrackMenu");
        var chooser = PracticeChooserPanel.ForTrack(canvas.Transform, System.Numerics.Vector2.Zero, track);
        trial.Engine.RunFrame(1f / 60f);
        Assert.Equal(new[] { true, true, true, false }, chooser.buttons.Select(b => b!.Interactable));
        Assert.Equal("From checkpoint 2", chooser.labels[2]!.Content);

        chooser.buttons[3]!.Press();
        Assert.Null(PracticeRequest.Current(trial.Engine));
        // The press only asks for the scene, so a few frames must run before the practice exists.
        chooser.buttons[2]!.Press();
        trial.Engine.RunFrames(3);
        Assert.True(trial.Built.Kit.Practice.IsActive);
        Assert.Equal(2, trial.Built.Kit.Practice.StartCheckpoint);
        Assert.Equal(1f, trial.Engine.Time.TimeScale);
    }
}
