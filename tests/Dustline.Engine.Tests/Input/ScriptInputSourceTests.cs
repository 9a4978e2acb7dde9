/*
 * Plays short input scripts through a real GameEngine and checks in which frame each command takes
 * effect and what the game then reads. Play parses the text and installs the source, and the tests
 * step the engine and look at its Input, Screen or QuitRequested. Commands run in sequence within
 * a frame until a wait holds them back, so the frame counts in the assertions follow from the
 * waits in the script text.
 */
using System.Numerics;
using Dustline.Engine.Input;

namespace Dustline.Engine.Tests.Input;

public class ScriptInputSourceTests
{
    private const float Frame = 1f / 60f;

    private static (GameEngine Engine, ScriptInputSource Source) Play(string text)
    {
        // The source takes the engine as an argument, so the engine has to exist first; the source
        // is installed before any frame runs, which makes the first RunFrame the script's first
        // frame.
        var engine = new GameEngine();
        var source = new ScriptInputSource(InputScript.Parse(text), engine);
        engine.InputSource = source;
        return (engine, source);
    }

    [Fact]
    public void Wait_OneSecond_NextCommandRunsSixtyFramesLater()
    {
        var (engine, _) = Play("wait 1\nhold Space");
        // Frames 1 to 60 use up the second, so the hold runs in frame 61 and not at the end of
        // frame 60.
        engine.RunFrames(60);
        Assert.Equal(0f, engine.Input.GetAxis("Jump"));
        engine.RunFrame(Frame);
        Assert.Equal(1f, engine.Input.GetAxis("Jump"));
    }

    [Fact]
    public void Wait_CountsUnscaledTime_WhileTheGameIsFrozen()
    {
        var (engine, _) = Play("wait 0.5\nquit");
        // With the scale at zero, scaled time stands still and a wait measured in it would not
        // end. Half a second is 30 frames, so quit runs in the 31st.
        engine.Time.TimeScale = 0f;
        engine.RunFrames(31);
        Assert.True(engine.QuitRequested);
    }

    [Fact]
    public void WaitFrames_RunsTheNextCommandAfterExactlyThatManyFrames()
    {
        var (engine, _) = Play("wait 3 frames\nquit");
        engine.RunFrames(3);
        Assert.False(engine.QuitRequested);
        engine.RunFrame(Frame);
        Assert.True(engine.QuitRequested);
    }

    [Fact]
    public void PressKey_CancelWentDownForOneFrameOnly()
    {
        var (engine, _) = Play("press Backspace");
        engine.RunFrame(Frame);
        Assert.True(engine.Input.GetButtonDown("Cancel"));
        Assert.True(engine.Input.GetButton("Cancel"));
        // The press ends by itself: the second frame has no command left, yet the button reads as
        // released and gives its up edge.
        engine.RunFrame(Frame);
        Assert.False(engine.Input.GetButtonDown("Cancel"));
        Assert.False(engine.Input.GetButton("Cancel"));
        Assert.True(engine.Input.GetButtonUp("Cancel"));
    }

    [Fact]
    public void HoldAxis_OverridesEveryFrameUntilOff_ThenReadsZero()
    {
        var (engine, _) = Play("axis Vertical 0.7\nwait 2 frames\naxis Vertical off");
        engine.RunFrame(Frame);
        // The held value must win over this write in frame 2. In frame 3 the axis is let go and
        // must read 0, not fall back to -1.
        engine.Input.SetAxis("Vertical", -1f); // another writer in between
        engine.RunFrame(Frame);
        Assert.Equal(0.7f, engine.Input.GetAxis("Vertical"));
        engine.RunFrame(Frame);
        Assert.Equal(0f, engine.Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Touches_PercentCoordinatesAndPhases_FollowTheScript()
    {
        var (engine, _) = Play("touch down 3 50% 25%\nwait 1 frame\ntouch move 3 700 180\nwait 1 frame\ntouch up 3");
        engine.RunFrame(Frame);
        var t = engine.Input.GetTouch(0);
        // Percentages are taken of the screen size, here 1280 by 720: 50% is 640 and 25% is 180.
        // The later move to x 700 then gives a delta of 60.
        Assert.Equal((3, new Vector2(640, 180), TouchPhase.Began), (t.FingerId, t.Position, t.Phase));
        engine.RunFrame(Frame);
        t = engine.Input.GetTouch(0);
        Assert.Equal((TouchPhase.Moved, new Vector2(60, 0)), (t.Phase, t.DeltaPosition));
        engine.RunFrame(Frame);
        Assert.Equal(TouchPhase.Ended, engine.Input.GetTouch(0).Phase);
        engine.RunFrame(Frame);
        Assert.Equal(0, engine.Input.TouchCount);
    }

    [Fact]
    public void ScreenshotAndTilt_ReachTheScreenAndTheAccelerometer()
    {
        var (engine, source) = Play("tilt 0.5 0 -0.8\nscreenshot a.png\nwait 1 frame\ntilt off\nhold Right");
        engine.RunFrame(Frame);
        Assert.Equal(new Vector3(0.5f, 0f, -0.8f), engine.Input.Acceleration);
        Assert.Equal("a.png", engine.Screen.TakeScreenshotRequest());
        // The tilt is released and Right is held in the first of these frames; the rest give the
        // emulated tilt time to build up.
        engine.RunFrames(30);
        // Back on the emulation: holding right tilts the phone to the right.
        Assert.True(engine.Input.Acceleration.X > 0.3f);
        Assert.True(source.Finished);
    }
}
