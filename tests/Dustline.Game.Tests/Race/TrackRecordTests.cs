using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Race;

public class TrackRecordTests
{
    [Fact]
    public void Evaluator_AwardsAgainstTheTargets_AndRecordsOnlyImprove_EachImprovementSaved()
    {
        using var disk = new DiskPrefs();
        var track = TrackFixture.Create(disk.Store);

        // First finish, 70 s: silver; medal 2 and best 70 stored, and on disk.
        track.FinishIn(70f);
        Assert.Equal("SilverTrophy", track.ShownImages);
        Assert.Equal((70f, 2), Records(disk.Reopen()));

        // 80 s: bronze shown, nothing stored (80 ≥ 70, bronze < silver), nothing saved.
        disk.Store.SetInt("Probe", 1);
        track.FinishIn(80f);
        Assert.Equal("BronzeTrophy", track.ShownImages);
        Assert.Equal((70f, 2), Records(disk.Store));
        Assert.True(disk.Store.HasUnsavedChanges);
        // It compared against the records as reread when the track loaded.
        Assert.Equal((70f, 2), (track.Evaluator.racedata, track.Evaluator.medalint));

        // 55 s: gold; medal 3 and best 55 on disk.
        track.FinishIn(55f);
        Assert.Equal("GoldTrophy", track.ShownImages);
        Assert.Equal((55f, 3), Records(disk.Reopen()));
        Assert.Equal(55f, track.Evaluator.Racetime);

        // A slower silver later never lowers the medal.
        track.FinishIn(61f);
        Assert.Equal("SilverTrophy", track.ShownImages);
        Assert.Equal((55f, 3), Records(disk.Store));
    }

    [Theory]
    [InlineData(60f, "SilverTrophy", 2)]  // a time equal to a target earns the next medal down
    [InlineData(59.99f, "GoldTrophy", 3)]
    [InlineData(90f, "TryAgain", 0)]
    [InlineData(400f, "TryAgain", 0)]
    public void Evaluator_ComparesStrictly_AndAFirstSlowFinishStillSetsTheBest(float time, string image, int medal)
    {
        using var disk = new DiskPrefs();
        var track = TrackFixture.Create(disk.Store);
        track.FinishIn(time);

        Assert.Equal(image, track.ShownImages);
        var saved = disk.Reopen();
        Assert.Equal(time, saved.GetFloat("DSTT1b", 9999f));
        Assert.Equal(medal > 0, saved.HasKey("DSTT1medalb"));
        Assert.Equal(medal, saved.GetInt("DSTT1medalb"));
    }

    [Fact]
    public void Evaluator_OpensOnlyOnAHiddenToShownChange_AndNeedsAPlayer()
    {
        var track = TrackFixture.Create();
        track.FinishIn(70f);
        // Shown again without being hidden: the panel stays, no new judgement.
        track.Timer.Ttimer = 50f;
        track.Menu.Panels.ShowTTendpanel();
        Assert.Equal(70f, track.Engine.Prefs.GetFloat("DSTT1b"));

        // No vehicle at all: the panel opens, nothing is judged.
        track.Menu.Panels.HideTTendpanel();
        track.Engine.DestroyImmediate(track.Car);
        track.Menu.Panels.ShowTTendpanel();
        Assert.Equal("", track.ShownImages);
        Assert.Equal(70f, track.Engine.Prefs.GetFloat("DSTT1b"));
    }

    public static TheoryData<Region, int, string, string, string> AllTracks()
    {
        var data = new TheoryData<Region, int, string, string, string>();
        foreach (var (region, code) in new[] { (Region.Desert, "DS"), (Region.Arctic, "AC"), (Region.Moon, "MO") })
            for (int n = 1; n <= 8; n++)
            {
                string b = region == Region.Moon ? "" : "b";
                data.Add(region, n, $"{code}TT{n}", $"{code}TT{n}{b}", $"{code}TT{n}medal{b}");
            }
        return data;
    }

    // One row per track: the family member of that name uses exactly its own keys, and the
    // track's label shows what its evaluator stored after the next load.
    [Theory]
    [MemberData(nameof(AllTracks))]
    public void EveryTrack_UsesItsOwnKeys_FromFinishToTrackMenu(Region region, int track, string name, string bestKey, string medalKey)
    {
        var fixture = TrackFixture.Create(region: region, track: track);
        Assert.Equal(name + "data", fixture.Evaluator.GetType().Name);
        var label = TrackRecords.CreateLabel(region, track);
        Assert.Equal(name + "HighScore", label.GetType().Name);

        // A record of a neighbouring track must not leak into this one.
        var other = track == 8 ? 1 : track + 1;
        fixture.Engine.Prefs.SetFloat(PrefKeys.BestTime(region, other), 12f);
        fixture.Engine.Prefs.SetInt(PrefKeys.Medal(region, other), 1);

        fixture.FinishIn(65.5f);
        Assert.Equal(65.5f, fixture.Engine.Prefs.GetFloat(bestKey));
        Assert.Equal(2, fixture.Engine.Prefs.GetInt(medalKey));

        // The track menu: its label on a panel of the menu object, refreshed after the load.
        var entry = fixture.Engine.CreateObject("Entry", fixture.Menu.Panel["DesertTTSelectMenu"].Transform);
        var text = entry.AddComponent<Text>();
        var sprites = new[] { "Bronze", "Silver", "Gold" }.Select(s => fixture.Engine.CreateObject(s, entry.Transform)).ToArray();
        label.BronzeSprite = sprites[0];
        label.SilverSprite = sprites[1];
        label.GoldSprite = sprites[2];
        entry.AddComponent(label);
        fixture.Menu.Panels.HideTTendpanel();
        fixture.Menu.Panels.ShowDesertTTSelectMenu();
        fixture.Engine.Scenes.Load(GameScenes.TimeTrialMenuOf(region));
        fixture.Engine.RunFrame(GameEngines.Frame);

        Assert.Equal("Best: 01:05:50", text.Content);
        Assert.Equal(new[] { false, true, false }, sprites.Select(s => s.ActiveSelf));
    }

    [Fact]
    public void Evaluator_OfAnotherTrack_StaysInertOnThisTracksFinish()
    {
        // Desert track 2's evaluator shown at the end of a run on Desert track 1.
        var track = TrackFixture.Create(track: 1);
        var stranger = TrackRecords.CreateEvaluator(Region.Desert, 2);
        stranger.Gold = 100f;
        track.Engine.CreateObject("DSTT2", track.Menu.Panel["TTendpanel"].Transform).AddComponent(stranger);

        track.FinishIn(70f);

        Assert.False(track.Engine.Prefs.HasKey("DSTT2b"));
        Assert.False(track.Engine.Prefs.HasKey("DSTT2medalb"));
        Assert.Equal(70f, track.Engine.Prefs.GetFloat("DSTT1b"));
    }

    [Theory]
    [InlineData(null, null, "Best: --:--:--", "on,off,on")]   // never finished: images as the scene set them
    [InlineData(9999f, 0, "Best: --:--:--", "on,off,on")]     // the store's own mark of a track never finished
    [InlineData(59.996f, 1, "Best: 01:00:00", "on,off,off")]
    [InlineData(83.42f, 3, "Best: 01:23:42", "off,off,on")]
    [InlineData(120f, 7, "Best: 02:00:00", "on,off,on")]      // no writer makes 7: images untouched
    public void Label_ShowsTheCachedBestAndMedal(float? best, int? medal, string text, string bronzeSilverGold)
    {
        var engine = GameEngines.Create();
        if (best is float b) engine.Prefs.SetFloat("MOTT3", b);
        if (medal is int m) engine.Prefs.SetInt("MOTT3medal", m);
        engine.Start(GameScenes.MainMenu);
        var menu = GameEngines.AddMenuObject(engine);
        var entry = engine.CreateObject("Entry", menu.Transform);
        var label = entry.AddComponent<Text>();
        var sprites = new[] { "Bronze", "Silver", "Gold" }.Select(s => engine.CreateObject(s, entry.Transform)).ToArray();
        sprites[1].SetActive(false);
        var record = TrackRecords.CreateLabel(Region.Moon, 3);
        record.BronzeSprite = sprites[0];
        record.SilverSprite = sprites[1];
        record.GoldSprite = sprites[2];
        entry.AddComponent(record);

        engine.Scenes.Load(GameScenes.TimeTrialMenuOf(Region.Moon));
        engine.RunFrame(GameEngines.Frame);

        Assert.Equal(text, label.Content);
        Assert.Equal(bronzeSilverGold, string.Join(",", sprites.Select(s => s.ActiveSelf ? "on" : "off")));
    }

    [Fact]
    public void Factory_RefusesATrackThatDoesNotExist()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => TrackRecords.CreateEvaluator(Region.Desert, 9));
        Assert.Throws<ArgumentOutOfRangeException>(() => TrackRecords.CreateLabel(Region.None, 1));
    }

    private static (float Best, int Medal) Records(Dustline.Engine.Storage.PrefStore prefs) =>
        (prefs.GetFloat("DSTT1b", 9999f), prefs.GetInt("DSTT1medalb"));
}
