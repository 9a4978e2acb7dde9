/*
 * Brings up a race card, taps Escape through a KeyTaps input source, and checks that the pause
 * stays off while the engine moves to the expected scene. The first test loads a race and, for the
 * end cards, finishes the run by a shortcut; the second starts a practice scene and waits until
 * its card shows. The key source must be in place before the tap, and frames must run after it for
 * the game to respond.
 */
using Dustline.Content.Menus;
using Dustline.Content.Races;
using Dustline.Sandbox;
using Dustline.Content.Scenes;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Game.Race;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Races;

// Before a run starts and after it ends there is nothing to pause: Escape over a start or end
// card is that card's way back, and a finished run stays frozen.
public class EscapeOverCardsTests
{
    private const int TrackList = GameScenes.DesertHub + 1;

    /// <summary>
    /// The words of a name steer the test: "fuel" at the front picks the race, "end" at the back
    /// has the run finished first, and a name the switch below does not list falls to the fuel-run
    /// end panel.
    /// </summary>
    public static IEnumerable<object[]> Cards() => new[]
    {
        new object[] { "time-trial start", TrackList },
        new object[] { "time-trial end", TrackList },
        new object[] { "fuel-run start", GameScenes.DesertHub },
        new object[] { "fuel-run end", GameScenes.DesertHub },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void Escape_OverARaceCard_GoesBackAsItsBackButton_AndNeverPausesOrRunsTime(string card, int expected)
    {
        bool fuel = card.StartsWith("fuel", StringComparison.Ordinal);
        var (e, _, scene) = RaceEngines.Load(fuel ? GameScenes.FuelRunOf(Region.Desert) : GameScenes.TrackIndex(Region.Desert, 2));
        var keys = new KeyTaps();
        e.InputSource = keys;
        var menu = MenuObject.Of(e)!;
        e.RunFrames(2, RaceEngines.Frame);
        if (card.EndsWith("end", StringComparison.Ordinal))
        {
            scene.StartRun();
            e.RunFrames(10, RaceEngines.Frame);
            var car = scene.Vehicle!;
            if (fuel)
            {
                // Cutting the timer to 0.05 s lets the fuel run end within the next ten frames
                // instead of lasting its full time.
                car.GetComponent<FuelTimeController>()!.timer = 0.05f;
                e.RunFrames(10, RaceEngines.Frame);
            }
            else
            {
                // Moving the car into the gates' triggers and then the finish ends the time trial
                // without driving the lap.
                foreach (var gate in scene.Course!.Checkpoints) Moves.Into(e, car, gate.Trigger);
                Moves.Into(e, car, scene.Course.Finish!);
            }
        }
        var shown = card switch
        {
            "time-trial start" => menu.Panels.TTstartpanel!,
            "time-trial end" => menu.Panels.TTendpanel!,
            "fuel-run start" => menu.Panels.FRstartpanel!,
            _ => menu.Panels.FRendpanel!,
        };
        // Guards the checks that follow: with no card up, Escape would be tested over a plain
        // race.
        Assert.True(shown.ActiveSelf, $"the {card} card is not up");
        Assert.Equal(0f, e.Time.TimeScale);

        keys.Press(Key.Escape);
        e.RunFrames(2, RaceEngines.Frame);
        Assert.False(menu.Pause.IsPaused, $"Escape paused over the {card} card");
        Assert.False(menu.Panels.pausePanel!.ActiveSelf);
        // A second press while the way back fades out pauses nothing either.
        keys.Press(Key.Escape);
        e.RunFrames(2, RaceEngines.Frame);
        Assert.False(menu.Pause.IsPaused);
        Assert.True(e.RunUntil(() => e.Scenes.ActiveIndex == expected, 120, RaceEngines.Frame),
            $"Escape over the {card} card did not go back to scene {expected} (now {e.Scenes.ActiveIndex})");
        Assert.False(menu.Pause.IsPaused);
        Assert.False(shown.ActiveSelf);
    }

    // The practice's own card ends it the same way: the track list, not a pause.
    [Fact]
    public void Escape_OverThePracticeCard_LeavesForTheTrackList()
    {
        // The sandboxes join the scene table before the engine is built on it, so the index later
        // passed to Start belongs to a scene the engine has.
        var table = SceneCatalog.Create();
        Sandboxes.Register(table);
        var e = new GameEngine(Dustline.Engine.Storage.PrefStore.InMemory(), table);
        var keys = new KeyTaps();
        e.InputSource = keys;
        e.Start(Sandboxes.IndexOf("drive:9+practice5"));
        // The pattern is false for a missing card as well as a hidden one, so the wait covers
        // both.
        Assert.True(e.RunUntil(() => e.Objects.FindFirst<PracticeCard>() is { IsShown: true }, 60 * 60, RaceEngines.Frame), "no practice card");
        Assert.Equal(0f, e.Time.TimeScale);
        var menu = MenuObject.Of(e)!;

        keys.Press(Key.Escape);
        e.RunFrames(2, RaceEngines.Frame);
        Assert.False(menu.Pause.IsPaused, "Escape paused over the practice card");
        Assert.False(menu.Panels.pausePanel!.ActiveSelf);
        Assert.True(e.RunUntil(() => e.Scenes.ActiveIndex == TrackList, 120, RaceEngines.Frame),
            $"Escape over the practice card did not go back to the track list (now {e.Scenes.ActiveIndex})");
    }
}
