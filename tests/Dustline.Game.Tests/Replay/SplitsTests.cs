/*
 * Checks the split times, best segments and ideal time worked out when a run is kept, and the keys
 * and text that go with them. BestRunKeeper.Keep takes a finished run, compares it with its
 * reference run and leaves the result in LastReport, while SegmentBook stores the segment records
 * in preferences and RunLibrary holds the best whole run. Three checkpoints make four segments,
 * the last ending at the finish. The remaining tests cover how a time difference is written and
 * that replay and binding keys stay apart from the older schema.
 */
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Replay;

/// <summary>Splits, best segments and the ideal time on a three-checkpoint course (four segments).</summary>
public class SplitsTests
{
    /// <summary>A track scene's keeper racing against <paramref name="reference"/>; one engine, so one store and one library.</summary>
    private static BestRunKeeper Keeper(GameEngine engine, RunFile? reference) =>
        engine.CreateObject("Kit").AddComponent(new BestRunKeeper { reference = reference });

    [Fact]
    public void ARunThatBeatsOneSegmentButNotTheTotal_LowersTheIdealTime_AndIsNotTheBestRun()
    {
        var prefs = PrefStore.InMemory();
        var engine = new GameEngine(prefs);
        var first = SyntheticRuns.FromSegments(10f, 10f, 10f, 10f);
        var keeper = Keeper(engine, null);
        keeper.Keep(first);
        var report = keeper.LastReport!;
        // With no reference run there is nothing to compare with, so Best is null, yet the run is
        // still kept and all four segments count as new bests.
        Assert.Null(report.Best);
        Assert.True(report.KeptAsBest);
        Assert.Equal(40f, report.IdealTime);
        Assert.All(report.NewBestSegments, Assert.True);

        // The second run raced the first (its ghost): quicker to checkpoint 1, slower after it.
        var second = SyntheticRuns.FromSegments(8.5f, 11f, 10.5f, 10.5f);
        var keeper2 = Keeper(engine, first);
        keeper2.Keep(second);
        report = keeper2.LastReport!;
        Assert.False(report.KeptAsBest);
        // Splits are running totals of the segments: 8.5, then 8.5 + 11 = 19.5, then 30, then 40.5
        // at the finish. These values are exact in a float, so plain equality works.
        Assert.Equal(new[] { 8.5f, 19.5f, 30f, 40.5f }, report.Splits);
        Assert.Equal(new[] { 10f, 20f, 30f, 40f }, report.BestSplits);
        // Deltas compare totals, not segments: at checkpoint 2 the run is still 0.5 s ahead (19.5
        // against 20) although that segment was a second slower.
        Assert.Equal(new float?[] { -1.5f, -0.5f, 0f, 0.5f }, Enumerable.Range(0, 4).Select(report.DeltaToBest));
        Assert.Equal(new[] { true, false, false, false }, report.NewBestSegments);
        Assert.Equal(new float?[] { 8.5f, 10f, 10f, 10f }, report.BestSegments);
        // The ideal adds the best of each segment across both runs: 8.5 + 10 + 10 + 10 = 38.5,
        // quicker than either run.
        Assert.Equal(38.5f, report.IdealTime);

        // A book newly opened on the same preferences reads the records back, which shows that the
        // keeper stored them there.
        var book = new SegmentBook(prefs, Region.Desert, 1, SyntheticRuns.Course, 3);
        Assert.Equal(38.5f, book.IdealTime);
        Assert.Equal(3, book.Reached);
        // The 40.5 s run lowered one segment record but left the 40 s run in the library.
        Assert.Equal(40f, RunLibrary.For(engine).Summary(Region.Desert, 1, 1)!.Value.FinishTime);
    }

    [Fact]
    public void SegmentBook_TakesOnlyARunOfItsOwnShape_AndKeepsTheIdealUnsetUntilEverySegmentIsDriven()
    {
        var prefs = PrefStore.InMemory();
        var book = new SegmentBook(prefs, Region.Desert, 1, SyntheticRuns.Course, 3);
        Assert.Null(book.IdealTime);
        // Three times do not fit a book of four segments, so the whole run is refused and even
        // segment 0 stays unset.
        Assert.All(book.RecordRun(new[] { 1f, 2f, 3f }), Assert.False);
        Assert.Null(book.Best(0));
        Assert.True(book.RecordPractice(2, 4.5f));
        Assert.False(book.RecordPractice(2, 4.5f), "a tie is not a new best");
        Assert.Null(book.IdealTime);
        // Practice times are held apart from run times: segment 2 has a practice best of 4.5 s but
        // no best from a run, and the ideal time stays unset.
        Assert.Equal(4.5f, book.PracticeBest(2));
        Assert.Null(book.Best(2));
        // Another course under the same track number has its own records.
        Assert.Null(new SegmentBook(prefs, Region.Desert, 1, SyntheticRuns.Course + 1, 3).PracticeBest(2));
    }

    /// <summary>
    /// The sign follows the rounded value: 0.004 becomes 0.00 with no sign, while -0.006 becomes
    /// -0.01. Rounding also comes before the split into minutes, so 59.996 carries over to 1:00.00
    /// and not 60.00.
    /// </summary>
    [Theory]
    [InlineData(-0.42f, "-0.42")]
    [InlineData(1.07f, "+1.07")]
    [InlineData(0.004f, "0.00")]
    [InlineData(-0.006f, "-0.01")]
    [InlineData(59.996f, "+1:00.00")]
    [InlineData(-75.5f, "-1:15.50")]
    public void Delta_IsWrittenWithItsSignAndHundredths(float seconds, string text) => Assert.Equal(text, SplitText.Delta(seconds));

    [Fact]
    public void NewKeys_NeverCollideWithTheStoredSchema()
    {
        // Every key of the schema is dot-free; every key the replay and the bindings add has one.
        var keys = new List<string>
        {
            ReplayKeys.Ghost, ReplayKeys.SegmentBest("DSTT1", 1, 0), ReplayKeys.PracticeBest("MOTT8", 1, 4), ReplayKeys.Reached("ACTT3", 9),
        };
        // Pairs each bindable action with each slot, so a new action or slot is checked without
        // changing this test.
        keys.AddRange(Engine.Input.InputBindings.Actions.SelectMany(a => Enum.GetValues<Engine.Input.BindingSlot>().Select(s => Engine.Input.InputBindings.StoredKey(a, s))));
        var schema = new List<string>
        {
            PrefKeys.ActiveCar, PrefKeys.QualityInt, PrefKeys.TurnControls, PrefKeys.AirTilt, PrefKeys.AirPref, PrefKeys.MusicMuted,
            PrefKeys.EffectsMuted, PrefKeys.MusicLevel, PrefKeys.EffectsLevel, PrefKeys.StartCount, PrefKeys.DesertFuelScore,
            PrefKeys.ArcticFuelScore, PrefKeys.MoonFuelScore,
        };
        foreach (var region in new[] { Region.Desert, Region.Arctic, Region.Moon })
            for (int t = 1; t <= 8; t++) schema.AddRange(new[] { PrefKeys.BestTime(region, t), PrefKeys.Medal(region, t) });
        for (int i = 0; i <= GameScenes.LastIndex; i++)
        {
            var p = PrefKeys.PoseKeys.For(i);
            schema.AddRange(new[] { p.X, p.Y, p.Z, p.Xr, p.Yr, p.Zr });
        }
        // One group without dots and one with them cannot share a key, so the two groups need no
        // pairwise comparison.
        Assert.All(schema, k => Assert.DoesNotContain('.', k));
        Assert.All(keys, k => Assert.Contains('.', k));
        // The dot rule says nothing about clashes inside the new group, so its keys are also
        // checked for duplicates.
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }
}
