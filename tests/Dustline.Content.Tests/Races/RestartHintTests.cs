/*
 * Takes one race scene through a first start, a run, a press of R and a first steering input,
 * checking at each stage whether the HUD's hint is active in the hierarchy. The stages share one
 * engine and build on each other, so their order matters. Restarting replaces the scene, and with
 * it the HUD, which is why the helper looks the hint up from whichever scene it is given.
 */
using Dustline.Content.Races;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.UI;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Races;

// After R the car waits at the start for the driver: the HUD says so until the first input.
public class RestartHintTests
{
    [Theory]
    [InlineData(SceneKind.TimeTrial)]
    [InlineData(SceneKind.FuelRun)]
    public void AfterARestart_TheHintShowsUntilTheFirstInput_AndNeverOnAFirstStart(SceneKind kind)
    {
        int index = kind == SceneKind.TimeTrial ? GameScenes.TrackIndex(Region.Arctic, 2) : GameScenes.FuelRunOf(Region.Moon);
        var (e, _, scene) = RaceEngines.Load(index, vehicle: 3);
        var keys = new KeyTaps();
        e.InputSource = keys;
        e.RunFrames(10, RaceEngines.Frame);
        Assert.False(Hint(scene).ActiveInHierarchy, "the hint shows over the start panel of a first start");
        scene.StartRun();
        e.RunFrames(30, RaceEngines.Frame);
        Assert.False(Hint(scene).ActiveInHierarchy, "the hint shows during a run");

        keys.Press(Key.R);
        e.RunFrames(3, RaceEngines.Frame);
        // The old scene object is stale after R, so the hint must be read from the new one.
        var again = RaceScene.Find(e)!;
        Assert.NotSame(scene, again);
        var hint = Hint(again);
        Assert.True(hint.ActiveInHierarchy, "no hint while the restart waits for the first input");
        Assert.Equal(RaceHuds.RestartHintText, hint.Transform.FindDeep("Text")!.Object.GetComponent<Text>()!.Content);
        // Waiting is no countdown: it stays until the driver moves.
        e.RunFrames(120, RaceEngines.Frame);
        Assert.True(hint.ActiveInHierarchy);

        // Steering alone, without throttle, has to count as the first input and set time running.
        e.Input.SetAxis(InputMapper.Horizontal, -1f);
        e.RunFrames(2, RaceEngines.Frame);
        Assert.Equal(1f, e.Time.TimeScale);
        Assert.False(hint.ActiveInHierarchy, "the hint stays after the run started");
    }

    private static SceneObject Hint(RaceScene scene) => scene.Hud.Transform.FindDeep(RaceHuds.RestartHintName)!.Object;
}
