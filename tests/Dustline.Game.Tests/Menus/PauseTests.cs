/*
 * Exercises pausing and resuming from the cancel button and from direct calls. InScene builds the
 * flow fixture in a numbered scene and plugs in an input source that can press cancel; PressCancel
 * then plays one press. The tests compare four things that a pause changes together: the pause
 * flag, the time scale, the sound and the panel. They also cover the cases where these come apart
 * or where no pause may start.
 */
using Dustline.Engine.Input;
using Dustline.Game.Menus;

namespace Dustline.Game.Tests.Menus;

public class PauseTests
{
    /// <summary>
    /// Holds cancel down for a single sample and then lets go by itself. The button is written on
    /// each sample, so the next one reports it as released.
    /// </summary>
    private sealed class Cancel : IInputSource
    {
        public bool Press;
        public void Sample(InputState input, Engine.Time time)
        {
            input.SetButton(InputMapper.Cancel, Press);
            Press = false;
        }
    }

    /// <summary>
    /// Sets the main-menu flag after the fixture is built and runs one frame without a press, so a
    /// test starts from a settled state with cancel up.
    /// </summary>
    private static (FlowFixture F, Cancel Cancel) InScene(int scene, bool leftMainMenu = true)
    {
        var f = FlowFixture.Create(scene);
        f.Start.inMainMenu = !leftMainMenu;
        var cancel = new Cancel();
        f.Engine.InputSource = cancel;
        f.Frames(1);
        return (f, cancel);
    }

    /// <summary>
    /// Two frames are needed: one with the button down and one with it up. Without the second, two
    /// calls in a row would look like one long press.
    /// </summary>
    private static void PressCancel(FlowFixture f, Cancel cancel)
    {
        cancel.Press = true;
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
        // At time scale 0 nothing is added to the game time, so 30 frames later it must be exactly
        // equal.
        double frozenAt = f.Engine.Time.GameTime;
        f.Frames(30);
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
        // A hub scene gets the same panel with the settings exit in place of the pause exit that a
        // level shows.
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
        // Hiding the panel alone does not end the pause. The second DoPause must bring the panel
        // back and must not act as a toggle.
        f.Panels.HidePausePanel();
        f.Pause.DoPause();
        Assert.True(f.Pause.IsPaused);
        Assert.True(f.Menu.IsShown("pausePanel"));

        // StartTime touches the time scale alone: the clock moves again while the sound, the panel
        // and the pause flag stay as they were.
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

    // A restart waiting for its first input holds the game frozen with no card up: that run
    // pauses, and resumes at scale 1 (the start placement freezes it again itself).
    [Fact]
    public void PausingWhileTimeIsFrozenWithNoCardUp_LeavesItRunningAfterResume()
    {
        var (f, cancel) = InScene(6);
        // The first press pauses from scale 0 and the second resumes to 1, so resuming does not go
        // back to the scale found when pausing.
        f.Engine.Time.TimeScale = 0f;
        PressCancel(f, cancel);
        PressCancel(f, cancel);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
    }

    // Before a run starts and after it ends there is nothing to pause: neither the cancel button
    // nor the pause button opens the panel, and a finished run stays frozen. Once the card is
    // gone, the next run pauses as ever.
    [Fact]
    public void OverARunCard_NeitherCancelNorThePauseButtonPauses_AndTimeStaysFrozen()
    {
        var (f, cancel) = InScene(9);
        var card = f.Panels.TTendpanel!;
        // The RunCard component marks the panel as a card that blocks pausing while it is shown.
        card.AddComponent<RunCard>();
        f.Panels.ShowTTendpanel();
        f.Engine.Time.TimeScale = 0f;

        PressCancel(f, cancel);
        f.Pause.DoPause();
        PressCancel(f, cancel);
        Assert.False(f.Pause.IsPaused);
        Assert.False(f.Menu.IsShown("pausePanel"));
        Assert.False(f.Engine.Audio.Paused);
        Assert.Equal(0f, f.Engine.Time.TimeScale);

        // The component stays on the hidden panel, so this shows that a card must be up to block a
        // pause. Time is set running by hand, as hiding the card is not relied on to do it.
        f.Panels.HideTTendpanel();
        f.Engine.Time.TimeScale = 1f;
        PressCancel(f, cancel);
        Assert.True(f.Pause.IsPaused);
        Assert.True(f.Menu.IsShown("pausePanel"));
    }
}
