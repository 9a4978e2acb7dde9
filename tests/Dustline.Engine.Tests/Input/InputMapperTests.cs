/*
 * Checks how InputMapper turns raw keys, pad and mouse in an InputState into named axes, buttons
 * and touches, using the default bindings. A test sets device state, runs one or more frames and
 * reads the channels. The order within a frame matters: BeginFrame starts it, and Apply then
 * compares the devices with what it saw before. The same mapper is kept through a test because
 * ramps and the last mouse position carry over from frame to frame.
 */
using System.Numerics;
using Dustline.Engine.Input;

namespace Dustline.Engine.Tests.Input;

public class InputMapperTests
{
    private const float Frame = 1f / 60f;

    private static void Step(InputState input, InputMapper mapper, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            input.BeginFrame();
            mapper.Apply(input, Frame);
        }
    }

    [Fact]
    public void Keys_RampHorizontalAtTheSensitivity_AndSnapThroughZeroOnReverse()
    {
        var input = new InputState();
        var mapper = new InputMapper();
        input.SetKey(Key.D, true);
        Step(input, mapper, 10);
        // The ramp is 3 per second, 0.05 a frame, so 10 frames give 0.5. The next 20 would pass 1
        // and are clamped to it.
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 3);
        Step(input, mapper, 20);
        Assert.Equal(1f, input.GetAxis("Horizontal"));
        input.SetKey(Key.D, false);
        input.SetKey(Key.Left, true);
        Step(input, mapper);
        // On reversal the axis drops to 0 before its first step of 0.05. Ramping down from 1 would
        // read 0.95 here.
        Assert.Equal(-0.05f, input.GetAxis("Horizontal"), 3);
    }

    [Theory]
    [InlineData(Key.Up, "Vertical", 1f)]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.Down, "Vertical", -1f)]
    [InlineData(Key.Right, "Horizontal", 1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.Space, "Jump", 1f)]
    public void Keys_FeedTheirChannel(Key key, string axis, float expected)
    {
        var input = new InputState();
        var mapper = new InputMapper();
        input.SetKey(key, true);
        // 30 frames are more than the 20 a full ramp takes, so the end value can be compared
        // exactly.
        Step(input, mapper, 30);
        Assert.Equal(expected, input.GetAxis(axis));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    public void CancelKeys_PressCancel(Key key)
    {
        var input = new InputState();
        var mapper = new InputMapper();
        input.SetKey(key, true);
        Step(input, mapper);
        Assert.True(input.GetButtonDown("Cancel"));
    }

    [Fact]
    public void IdleDevices_DoNotOverwriteAnOnScreenControl()
    {
        var input = new InputState();
        var mapper = new InputMapper();
        input.SetKey(Key.Up, true);
        Step(input, mapper, 60);
        input.SetKey(Key.Up, false);
        Step(input, mapper, 60); // released: ramps back down and writes 0 once
        Assert.Equal(0f, input.GetAxis("Vertical"));
        input.SetAxis("Vertical", 0.4f); // an on-screen pedal
        // A mapper that wrote 0 in each idle frame would wipe out the 0.4 here; it has to stay
        // quiet after the zero it wrote on release.
        Step(input, mapper, 5);
        Assert.Equal(0.4f, input.GetAxis("Vertical"));
    }

    [Fact]
    public void Gamepad_TriggersStickAndButtons_UseDeadZoneAndWinOverIdleKeys()
    {
        var input = new InputState();
        var mapper = new InputMapper();
        input.Gamepad = new GamepadState
        {
            Connected = true,
            LeftX = 0.1f,          // inside the dead zone
            RightTrigger = 0.8f,
            LeftTrigger = 0.2f,
            Buttons = GamepadButtons.South | GamepadButtons.East,
        };
        Step(input, mapper);
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        // The triggers are subtracted, right minus left: 0.8 - 0.2 = 0.6.
        Assert.Equal(0.6f, input.GetAxis("Vertical"), 4);
        Assert.Equal(1f, input.GetAxis("Jump"));
        Assert.True(input.GetButtonDown("Cancel"));
        input.Gamepad = input.Gamepad with { LeftX = -1f };
        Step(input, mapper);
        // The stick sets the axis directly, so it reaches -1 in one frame where a key would need
        // 20.
        Assert.Equal(-1f, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Mouse_IsTouchZero_AndDrivesThePointerAxes()
    {
        var input = new InputState();
        var mapper = new InputMapper();
        input.SetMousePosition(new Vector2(100, 100));
        // Gives the mapper a first position, so the next movement is measured from (100, 100).
        Step(input, mapper);
        input.SetMouseButton(0, true);
        input.SetMousePosition(new Vector2(120, 90));
        mapper.Apply(input, Frame);
        Assert.Equal((1, 0, TouchPhase.Began), (input.TouchCount, input.GetTouch(0).FingerId, input.GetTouch(0).Phase));
        // Pointer axes are the movement in pixels times 0.1: 20 gives 2, and -10 gives -1 with no
        // flip of the y sign.
        Assert.Equal(2f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, input.GetAxis("Mouse Y"), 4);
        input.BeginFrame();
        input.SetMousePosition(new Vector2(130, 90));
        mapper.Apply(input, Frame);
        Assert.Equal((TouchPhase.Moved, new Vector2(130, 90)), (input.GetTouch(0).Phase, input.GetTouch(0).Position));
        input.BeginFrame();
        input.SetMouseButton(0, false);
        mapper.Apply(input, Frame);
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        // The button was released without moving the mouse, so the axis falls back to 0 and does
        // not keep the last delta.
        Assert.Equal(0f, input.GetAxis("Mouse X"));
    }
}
