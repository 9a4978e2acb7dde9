using Dustline.Content.Autopilot;
using Dustline.Content.Replay;
using Dustline.Content.Tests.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Races;

// A player's track races as the game's own do, and keeps everything under its own hash.
public class PlayerTrackRaceTests
{
    private static PlayerTrack Minute(MedalTargets targets) =>
        PlayerTrack.Of("minute.track", ReplayCourses.Minute with { Number = 0, Name = "My minute", Targets = targets });

    [Fact]
    public void FinishedRun_SetsItsRecordsUnderItsHash_AndItsKeptRunVerifies()
    {
        var track = Minute(new MedalTargets(200f, 150f, 100f));
        var run = PlayerTrackDrive.Begin(WorldScenes.Library, track, vehicle: 4);
        var report = run.ToEnd();
        Assert.True(report.Result.Finished, report.Result.Line);
        var prefs = run.Engine.Prefs;

        // Its best and medal, under "Custom.HASH."; no key of a built-in track is touched.
        Assert.Equal(report.Result.Time, prefs.GetFloat(CustomTrackKeys.Best(track.Hash)), 3);
        Assert.Equal(3, prefs.GetInt(CustomTrackKeys.Medal(track.Hash)));
        Assert.False(prefs.HasKey(PrefKeys.BestTime(Region.Desert, 2)));
        Assert.False(prefs.HasKey(PrefKeys.Medal(Region.Desert, 2)));
        Assert.True(prefs.HasKey(CustomTrackKeys.SegmentBest(track.Hash, 0)));
        Assert.Equal(4, prefs.GetInt(CustomTrackKeys.Reached(track.Hash)));

        // The run is kept as the track's own, and replays to its finish.
        var library = RunLibrary.For(run.Engine);
        var kept = library.Load(track.Ref, 4);
        Assert.NotNull(kept);
        Assert.Equal(0, kept!.Track);
        Assert.Equal(track.Hash, kept.Custom);
        Assert.Equal("custom-" + track.Hash + "-car4.run", RunLibrary.FileName(track.Ref, 4));
        Assert.Null(library.Load(Region.Desert, 2, 4));
        var verifier = RunVerifier.For(run.Engine);
        verifier.Stage = new CourseStage(WorldScenes.Library, () => new[] { track });
        verifier.Request(track.Ref, 4);
        verifier.RunAll();
        Assert.True(verifier.StateOf(track.Ref, 4) == VerificationState.Verified, verifier.MessageOf(track.Ref, 4));
        Assert.True(prefs.HasKey(CustomTrackKeys.Verified(track.Hash, 4, 0)));

        // The same run on the course since edited is not that track's.
        var edited = PlayerTrack.Of("minute.track", track.Description with { Checkpoints = new[] { 2f, 4f, 6f, 8.2f } });
        Assert.NotEqual(track.Hash, edited.Hash);
        Assert.Null(CourseStage.PlayerCourseOf(kept, new[] { edited }));
    }

    // Before a check has set its targets, a finish is a best time and no medal.
    [Fact]
    public void TrackWithoutTargets_RecordsItsBest_ButNoMedal()
    {
        var track = Minute(default);
        var run = PlayerTrackDrive.Begin(WorldScenes.Library, track, vehicle: 4);
        var report = run.ToEnd();
        Assert.True(report.Result.Finished, report.Result.Line);
        Assert.Equal("none", report.Result.Medal);
        Assert.Equal(report.Result.Time, run.Engine.Prefs.GetFloat(CustomTrackKeys.Best(track.Hash)), 3);
        Assert.False(run.Engine.Prefs.HasKey(CustomTrackKeys.Medal(track.Hash)));
    }
}
