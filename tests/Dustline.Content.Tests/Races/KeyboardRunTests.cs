using Dustline.Content.Menus;
using Dustline.Content.Races;
using Dustline.Content.Scenes;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Races;

// The whole game by keyboard alone, as a player at a desk: from the logo through the menus to
// Desert track 1, driven to the finish with the arrow keys, and back to the track list, which
// must show the new best time and medal. The keys pressed are kept as an input script, and that
// script played again in a fresh game gives the same finish to the hundredth.
public class KeyboardRunTests
{
    private const float Frame = 1f / 60f;

    // Main menu → Play → the stored car → Desert → its hub → time trials → track 1 → Start.
    private const string MenuPath = """
        # From the start to Desert track 1 by keyboard, then the drive the keyboard driver recorded.
        wait 2.5
        press Down
        wait 0.3
        press Enter
        wait 1.2
        press Down
        wait 0.3
        press Enter
        wait 1
        press Enter
        wait 3
        press Enter
        wait 3
        press Enter
        wait 3
        press Enter
        """;

    // From the end panel (its focus on "Next track"), one step left to "Track list".
    private const string BackToTheList = """
        release Up
        release Down
        release Left
        release Right
        wait 1.5
        press Left
        wait 0.3
        press Enter
        wait 3
        """;

    private static bool Racing(GameEngine e) =>
        RaceScene.Find(e) is { Kind: SceneKind.TimeTrial } && e.Time.TimeScale > 0f;

    [Fact]
    public void FromTheMainMenu_ByKeyboard_DesertTrack1ToAMedal_ShownInTheTrackMenu_AndTheScriptReplaysIt()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dustline-keys-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (first, script) = DriveByKeyboard(Path.Combine(dir, "first.dat"));
            Assert.True(first.Medal >= 1, $"finished in {first.Time:F2} s, slower than bronze");

            // The keys alone, in a new game on a new store: the same run.
            var replay = Replay(script, Path.Combine(dir, "replay.dat"));
            Assert.Equal(first.Time, replay.Time);
            Assert.Equal(first.Medal, replay.Medal);
            Assert.Equal(first.BestText, replay.BestText);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private sealed record Outcome(float Time, int Medal, string BestText);

    private static GameEngine Boot(string store)
    {
        var engine = new GameEngine(PrefStore.Open(store, new EngineLog()), SceneCatalog.Create());
        engine.Screen.ReportSize(1280, 720);
        return engine;
    }

    private static (Outcome Outcome, string Script) DriveByKeyboard(string store)
    {
        var e = Boot(store);
        var keys = new KeyboardRecorder(e, MenuPath, Racing);
        e.InputSource = keys;
        e.Start(GameScenes.StartUp);
        Assert.True(e.RunUntil(() => keys.Driving, 60 * 30, Frame), $"the menu path did not start the race (scene {e.Scenes.ActiveIndex})");
        Assert.Equal(GameScenes.TrackIndex(Region.Desert, 1), e.Scenes.ActiveIndex);
        var timer = RaceScene.Find(e)!.Vehicle!.GetComponent<TTender>()!;
        Assert.True(e.RunUntil(() => timer.FinalTime > 0f, 60 * 300, Frame), $"no finish; the clock reads {timer.Ttimer:F1} s");

        // The rest by script: the recorder has let go of the keys at the finish.
        string script = keys.Script(BackToTheList + "\nquit\n");
        e.InputSource = new ScriptInputSource(InputScript.Parse(BackToTheList), e);
        var outcome = AtTheTrackList(e, timer.FinalTime);
        Close(e);
        Stored(store, outcome);
        return (outcome, script);
    }

    private static Outcome Replay(string script, string store)
    {
        var e = Boot(store);
        var source = new ScriptInputSource(InputScript.Parse(script), e);
        e.InputSource = source;
        e.Start(GameScenes.StartUp);
        float finish = 0f;
        Assert.True(e.RunUntil(() =>
        {
            if (RaceScene.Find(e)?.Vehicle?.GetComponent<TTender>() is { FinalTime: > 0f } t) finish = t.FinalTime;
            return finish > 0f;
        }, 60 * 330, Frame), "the replayed keys did not reach the finish");
        var outcome = AtTheTrackList(e, finish);
        Close(e);
        Stored(store, outcome);
        return outcome;
    }

    // Back at the Desert track list: the card of track 1 shows the time and medal, and both are on disk.
    private static Outcome AtTheTrackList(GameEngine e, float finish)
    {
        var menu = MenuObject.Of(e)!;
        Assert.True(e.RunUntil(() => e.Scenes.ActiveIndex == GameScenes.TimeTrialMenuOf(Region.Desert) && menu.ColorFade.CurrentStateName == MenuFades.IdleState, 60 * 8, Frame),
            $"not back at the track list (scene {e.Scenes.ActiveIndex})");
        Assert.True(menu.Panels.DesertTTSelectMenu!.ActiveSelf);

        var card = menu.Panels.DesertTTSelectMenu.Transform.FindDeep(MenuObject.TrackButtonName(1))!;
        string best = card.Find(ObjectNames.TrackBestText)!.Object.GetComponent<Text>()!.Content;
        Assert.Equal(TimeText.Format(TrackRecordLabel.display, finish), best);
        var targets = TrackCatalog.TrackAt(GameScenes.TrackIndex(Region.Desert, 1))!.Targets;
        int medal = finish < targets.Gold ? 3 : finish < targets.Silver ? 2 : finish < targets.Bronze ? 1 : 0;
        string[] medals = ["BronzeMedal", "SilverMedal", "GoldMedal"];
        for (int m = 1; m <= 3; m++) Assert.Equal(m == medal, card.FindDeep(medals[m - 1])!.Object.ActiveSelf);

        return new Outcome(finish, medal, best);
    }

    private static void Close(GameEngine e)
    {
        e.Prefs.Save();
        e.Prefs.Dispose();
        e.Dispose();
    }

    // What the evaluator stored is on disk, read back as the next launch would.
    private static void Stored(string store, Outcome outcome)
    {
        using var stored = PrefStore.Open(store, new EngineLog());
        Assert.Equal(outcome.Time, stored.GetFloat(PrefKeys.BestTime(Region.Desert, 1), PrefKeys.NoBestTime));
        Assert.Equal(outcome.Medal, stored.GetInt(PrefKeys.Medal(Region.Desert, 1)));
    }
}
