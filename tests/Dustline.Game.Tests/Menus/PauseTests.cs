/*
 * Drives Pause2 by the cancel button and by its own methods, on the full menu object from
 * FlowFixture. InScene installs a scripted cancel button, and PressCancel sends one press through
 * the engine's input. The tests then compare the paused flag, the time scale, the audio and the
 * panels, which change together on pause and resume but can be pulled apart by StartTime.
 */
using Dustline.Engine.Input;

namespace Dustline.Game.Tests.Menus;

public class PauseTests
{
    private sealed class Cancel : IInputSource
    {
        public bool Press;
        public void Sample(InputState input, Engine.Time time)
        {
            input.SetButton(InputMapper.Cancel, Press);
            // A press lasts for one sample. The next sample reports the button as up, so each
            // PressCancel is a new press and not a held button.
            Press = false;
        }
    }

    private static (FlowFixture F, Cancel Cancel) InScene(int scene, bool leftMainMenu = true)
    {
        var f = FlowFixture.Create(scene);
        // The first test leaves this flag true in the main menu scene and expects cancel to be
        // ignored.
        f.Start.inMainMenu = !leftMainMenu;
        var cancel = new Cancel();
        f.Engine.InputSource = cancel;
        f.Frames(1);
        return (f, cancel);
    }

    private static void PressCancel(FlowFixture f, Cancel cancel)
    {
        cancel.Press = true;
        // The first frame samples the press and the second the release.
        f.Frames(2);
    }

    [Fact]
    public void CancelInTheMainMenuBeforeStart_DoesNothing()
    {
        var (f, cancel) = InScene(1, leftMainMenu: false);
        PressCancel(f, cancel);
        PressCancel(f, cancel);
        Assert.False(f.Pause.IsPaused);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.False(f.Menu.IsShown("pausePanel"));
    }

    [Fact]
    public void CancelInALevel_Pauses_AndAgainResumes_TimeAndSoundAndPanel()
    {
        var (f, cancel) = InScene(16);
        PressCancel(f, cancel);
        Assert.True(f.Pause.IsPaused);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.True(f.Engine.Audio.Paused);
        Assert.True(f.Menu.IsShown("pausePanel"));
        Assert.True(f.Menu.IsShown("pauseexit"));
        Assert.False(f.Menu.IsShown("settingsexit"));
        double frozenAt = f.Engine.Time.GameTime;
        f.Frames(30);
        // At time scale 0 the 30 frames add nothing to game time, so an exact comparison of
        // doubles holds.
        Assert.Equal(frozenAt, f.Engine.Time.GameTime);

        PressCancel(f, cancel);
        Assert.False(f.Pause.IsPaused);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.False(f.Engine.Audio.Paused);
        Assert.False(f.Menu.IsShown("pausePanel"));
        Assert.False(f.Menu.IsShown("optionsTint"));
    }

    [Fact]
    public void CancelInAHub_OpensTheSettingsView()
    {
        var (f, cancel) = InScene(14);
        PressCancel(f, cancel);
        Assert.True(f.Menu.IsShown("settingsexit"));
        Assert.False(f.Menu.IsShown("pauseexit"));
    }

    [Fact]
    public void DoPauseWhilePaused_StaysPaused_AndStartTimeRunsTimeButLeavesTheRestPaused()
    {
        var (f, cancel) = InScene(8);
        f.Pause.DoPause();
        // Hiding the panel by hand shows that a second DoPause opens it again: the method pauses
        // each time and does not toggle.
        f.Panels.HidePausePanel();
        f.Pause.DoPause();
        Assert.True(f.Pause.IsPaused);
        Assert.True(f.Menu.IsShown("pausePanel"));

        f.Pause.StartTime();
        double before = f.Engine.Time.GameTime;
        f.Frames(10);
        Assert.True(f.Engine.Time.GameTime > before);
        Assert.True(f.Engine.Audio.Paused);
        Assert.True(f.Menu.IsShown("pausePanel"));

        // Still paused as far as the cancel button goes: it resumes.
        PressCancel(f, cancel);
        Assert.False(f.Pause.IsPaused);
        Assert.False(f.Engine.Audio.Paused);
        Assert.False(f.Menu.IsShown("pausePanel"));
    }

    [Fact]
    public void PausingWhileAStartPanelHoldsTheGameFrozen_LeavesItRunningAfterResume()
    {
        var (f, cancel) = InScene(6);
        // Resuming sets the scale to 1 and does not bring back the 0 found when pausing, so code
        // that wants the game still frozen has to freeze it again.
        f.Engine.Time.TimeScale = 0f;
        PressCancel(f, cancel);
        PressCancel(f, cancel);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }
}
