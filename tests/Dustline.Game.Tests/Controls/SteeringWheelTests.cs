/*
 * Checks the on-screen steering wheel by its angle while dragged, at its stop and after release.
 * Wheel builds a HUD with a 240-pixel picture around Centre and runs one frame before handing the
 * wheel out, and OnCircle turns a clock-style angle into a pointer position. Three tests call
 * Press and then Drag directly; the last one sends touches through the engine's input instead and
 * reads the Horizontal axis.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.UI;
using Dustline.Game.Controls;
using static Dustline.Game.Tests.Controls.ControlsFixtures;

namespace Dustline.Game.Tests.Controls;

public class SteeringWheelTests
{
    private static readonly Vector2 Centre = new(300f, 300f);

    private static (GameEngine, NextFrame, SteeringWheel) Wheel()
    {
        var (engine, canvas, input) = NewHud();
        var picture = Element(canvas.Transform, "Wheel", Centre, new Vector2(240f, 240f));
        var wheel = engine.CreateObject("Steering").AddComponent(new SteeringWheel { UI_Element = picture.Object.GetComponent<Image>() });
        engine.RunFrame(Frame);
        return (engine, input, wheel);
    }

    /// <summary>
    /// Sine gives x and cosine gives y, so 0 degrees is straight up at (300, 400) and 90 is to the
    /// right at (400, 300).
    /// </summary>
    private static Vector2 OnCircle(float degreesClockwiseFromUp, float radius = 100f)
    {
        float a = degreesClockwiseFromUp * EulerMath.Deg2Rad;
        return Centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
    }

    [Fact]
    public void TheCentre_IsTheMidpointOfTheWheelsScreenCorners() =>
        Assert.Equal(Centre, Wheel().Item3.CenterPoint);

    [Theory]
    [InlineData(20f, 80f)]    // right half: the unsigned angle rises
    [InlineData(200f, 260f)]  // left half: it falls, and the side test flips the sign
    [InlineData(-60f, -20f)]  // across the top
    public void DraggingClockwise_TurnsTheWheelClockwise_OnEitherHalf(float from, float to)
    {
        var (_, _, wheel) = Wheel();
        wheel.Press(OnCircle(from));
        // The first drag repeats the pressed point and adds nothing; from 20 to 80 the next twelve
        // add 5 degrees each, giving 60.
        for (float a = from; a <= to; a += 5f) wheel.Drag(OnCircle(a));
        Assert.Equal(to - from, wheel.GetAngle(), 2);
    }

    [Fact]
    public void NearTheCentre_TheWheelStays_ButTheReferenceFollowsThePointer()
    {
        var (_, _, wheel) = Wheel();
        wheel.Press(OnCircle(0f));
        wheel.Drag(OnCircle(90f, radius: 15f)); // within 20 pixels
        Assert.Equal(0f, wheel.GetAngle());
        // Out again a little further round: only that last bit counts.
        wheel.Drag(OnCircle(100f));
        // The near drag moved the reference to 90, so the turn is 100 - 90; with the reference
        // still at 0 this would read 100.
        Assert.Equal(10f, wheel.GetAngle(), 2);
    }

    [Fact]
    public void TheWheelStopsAt200Degrees_AndReleasedAt150_ReturnsToCentreInThreeQuarterSeconds()
    {
        var (engine, _, wheel) = Wheel();
        wheel.Press(OnCircle(0f));
        for (float a = 0f; a <= 400f; a += 10f) wheel.Drag(OnCircle(a));
        Assert.Equal(200f, wheel.GetAngle());
        Assert.Equal(1f, wheel.GetClampedValue());

        // A new press sets only the reference: the wheel keeps its 200 degrees, and 50 back leave
        // 150.
        wheel.Press(OnCircle(0f));
        for (float a = 0f; a >= -50f; a -= 10f) wheel.Drag(OnCircle(a));
        wheel.Release(OnCircle(-50f));
        Assert.Equal(150f, wheel.GetAngle(), 2);

        // 45 frames are 0.75 s, so 150 degrees unwind at 200 a second, or 3.33 a frame; after 44
        // frames one such step is left.
        engine.RunFrames(44, Frame);
        Assert.True(wheel.GetAngle() > 0f);
        engine.RunFrames(1, Frame);
        Assert.Equal(0f, wheel.GetAngle());
    }

    [Fact]
    public void AFingerOnThePicture_TurnsIt_AndTheTurnFeedsHorizontal()
    {
        var (engine, input, wheel) = Wheel();
        input.Do(i => i.TouchDown(0, OnCircle(0f)));
        engine.RunFrame(Frame);
        for (int a = 10; a <= 100; a += 10)
        {
            int deg = a;
            input.Do(i => i.TouchMove(0, OnCircle(deg)));
            engine.RunFrame(Frame);
        }
        Assert.True(wheel.IsHeld);
        Assert.Equal(100f, wheel.GetAngle(), 1);
        // 100 of the 200 degrees at the stop give half the axis.
        Assert.Equal(0.5f, engine.Input.GetAxis(InputMapper.Horizontal), 2);
        // A positive angle turns the picture clockwise: a negative turn about z.
        Assert.Equal(260f, wheel.UI_Element!.Transform.LocalEulerAngles.Z, 1);
    }
}
