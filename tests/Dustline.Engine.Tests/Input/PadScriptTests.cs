/*
 * Covers the pad lines of the input script from text to engine state. The two theories stop at
 * InputScript.Parse and check the parsed command or the error message. The last test plays a
 * script through ScriptInputSource on a GameEngine and reads engine.Input after chosen frames, so
 * its frame counts must match the waits in the script.
 */
using System.Numerics;
using Dustline.Engine.Input;

namespace Dustline.Engine.Tests.Input;

// The gamepad in input scripts, so a scripted run can walk the menus with a pad alone.
public class PadScriptTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The third value is the held state the action parses to: null for press, true for down, false
    /// for up. Names match in any letter case.
    /// </summary>
    [Theory]
    [InlineData("pad A press", GamepadButtons.South, null)]
    [InlineData("pad b down", GamepadButtons.East, true)]
    [InlineData("pad DpadLeft up", GamepadButtons.DpadLeft, false)]
    [InlineData("pad rightshoulder press", GamepadButtons.RightShoulder, null)]
    public void PadButtons_ParseByNameOrFaceLetter(string line, GamepadButtons button, bool? held) =>
        Assert.Equal(new PadButton(1, button, held), Assert.Single(InputScript.Parse(line).Commands));

    /// <summary>
    /// None is a member of GamepadButtons, yet a script may not name it, so parsing has to reject
    /// it like an unknown name.
    /// </summary>
    [Theory]
    [InlineData("pad Z press", "unknown gamepad button")]
    [InlineData("pad None press", "unknown gamepad button")]
    [InlineData("pad A tap", "pad action")]
    [InlineData("pad stick 0.5", "takes x and y")]
    [InlineData("pad stick 2 0", "from -1 to 1")]
    public void BadPadLines_SayWhatIsWrong(string line, string fragment) =>
        Assert.Contains(fragment, Assert.Throws<InputScriptException>(() => InputScript.Parse(line)).Message);

    [Fact]
    public void APadTheScriptUses_IsConnected_ItsPressesLastOneFrame_AndItsHeldButtonsAndStickStay()
    {
        var engine = new GameEngine();
        // The waits put the first three pad commands in frame 3 and the release of East and the
        // stick in frame 6.
        engine.InputSource = new ScriptInputSource(InputScript.Parse("wait 2 frames\npad South press\npad East down\npad stick 0 -1\nwait 3 frames\npad East up\npad stick off"), engine);
        engine.RunFrames(2, Frame);
        Assert.False(engine.Input.Gamepad.Connected);

        engine.RunFrame(Frame);
        var pad = engine.Input.Gamepad;
        Assert.True(pad.Connected);
        Assert.Equal(GamepadButtons.South | GamepadButtons.East, pad.Buttons);
        Assert.Equal(new Vector2(0f, -1f), new Vector2(pad.LeftX, pad.LeftY));
        // The right face button is the way back, as on a real pad.
        Assert.True(engine.Input.GetButtonDown(InputMapper.Cancel));

        // Frame 4: South came from a press and drops out, while East, set with down, remains.
        engine.RunFrame(Frame);
        Assert.Equal(GamepadButtons.East, engine.Input.Gamepad.Buttons);
        // Frames 5 to 7, which take in the releases of frame 6. The pad stays connected even with
        // nothing held.
        engine.RunFrames(3, Frame);
        Assert.Equal(GamepadButtons.None, engine.Input.Gamepad.Buttons);
        Assert.Equal(0f, engine.Input.Gamepad.LeftY);
        Assert.True(engine.Input.Gamepad.Connected);
    }
}
