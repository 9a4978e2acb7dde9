/*
 * Runs InputMapper against a bare InputState, without an engine, to check how keys, pad buttons
 * and the mouse become virtual buttons and an emulated accelerometer reading. The tests set raw
 * device state, then Step runs frames in which the mapper turns it into what the game reads. Tilt
 * builds up and levels out over time, so the tests that want a settled value run many frames
 * first.
 */
using System.Numerics;
using Dustline.Engine.Input;

namespace Dustline.Engine.Tests.Input;

public class ViewButtonAndTiltTests
{
    private const float Frame = 1f / 60f;

    private static void Step(InputState input, InputMapper mapper, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // BeginFrame has to come before Apply: the edges Apply raises must still be there when
            // the test reads them after the step.
            input.BeginFrame();
            mapper.Apply(input, Frame);
        }
    }

    // The top face button restarts the run (as on desktop racers); the view moved to the left one.
    [Theory]
    [InlineData(InputMapper.ViewToggle, Key.V, GamepadButtons.West)]
    [InlineData(InputMapper.Restart, Key.R, GamepadButtons.North)]
    public void AKeyAndAGamepadButton_PressEachVirtualButton_AndNotTheOther(string button, Key key, GamepadButtons pad)
    {
        // Picks the opposite button, so a key or pad button wired to both would be caught.
        string other = button == InputMapper.Restart ? InputMapper.ViewToggle : InputMapper.Restart;
        var input = new InputState();
        var mapper = new InputMapper();
        input.SetKey(key, true);
        Step(input, mapper);
        Assert.True(input.GetButtonDown(button));
        Assert.False(input.GetButton(other));
        Step(input, mapper, 5);
        Assert.False(input.GetButtonDown(button));
        // The key is let go and a frame is run first, because the pad can raise a new down edge
        // only once the button has come up.
        input.SetKey(key, false);
        Step(input, mapper);
        Assert.False(input.GetButton(button));

        input.Gamepad = new GamepadState { Connected = true, Buttons = pad };
        Step(input, mapper);
        Assert.True(input.GetButtonDown(button));
        Assert.False(input.GetButton(other));
    }

    [Fact]
    public void TheEmulatedPhone_RollsWithLeftAndRight_AndPitchesWithUpAndDown()
    {
        var input = new InputState();
        var mapper = new InputMapper();
        input.SetKey(Key.Right, true);
        input.SetKey(Key.Up, true);
        // Sixty frames of 1/60 s give the tilt a full second to reach its limit.
        Step(input, mapper, 60);

        var g = input.Acceleration;
        // Full tilt both ways from the hand-held rest: the right edge and the top edge dip,
        // gravity still one g.
        float t = mapper.MaxTilt, p = InputMapper.RestPitch + t;
        // With roll t and pitch p, X is sin t cos p and Y is sin p. The remaining part has size
        // cos t cos p, so the squares add up to 1 and the length holds at any tilt.
        Assert.Equal(MathF.Sin(t) * MathF.Cos(p), g.X, 4);
        Assert.Equal(MathF.Sin(p), g.Y, 4);
        Assert.Equal(1f, g.Length(), 4);

        input.SetKey(Key.Right, false);
        input.SetKey(Key.Up, false);
        Step(input, mapper, 60);
        Assert.Equal(InputState.RestingAcceleration.X, input.Acceleration.X, 4);
        Assert.Equal(InputState.RestingAcceleration.Y, input.Acceleration.Y, 4);
        Assert.Equal(InputState.RestingAcceleration.Z, input.Acceleration.Z, 4);
    }

    [Fact]
    public void WithTheRightButtonHeld_TheMouseDragsTheTilt_AndLettingGoLevelsIt()
    {
        var input = new InputState();
        var mapper = new InputMapper();
        input.SetMouseButton(1, true);
        // The button goes down one frame before the mouse moves, so the drag has a starting point
        // to be measured from.
        Step(input, mapper);
        // Step is not used here because the mouse position has to be set between BeginFrame and
        // Apply.
        input.BeginFrame();
        input.SetMousePosition(new Vector2(-50f, 0f));
        mapper.Apply(input, Frame);

        // A drag of 50 pixels to the left gives a negative roll, and so a negative X. The mouse
        // did not move vertically, so the pitch is still RestPitch.
        float roll = -50f * mapper.MouseTiltPerPixel;
        Assert.Equal(MathF.Sin(roll) * MathF.Cos(InputMapper.RestPitch), input.Acceleration.X, 4);

        input.SetMouseButton(1, false);
        Step(input, mapper, 30);
        Assert.Equal(0f, input.Acceleration.X, 4);
    }
}
