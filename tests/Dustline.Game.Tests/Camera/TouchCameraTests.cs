/*
 * Plays finger gestures on a rolled or level orthographic camera and checks that the world sticks
 * to the fingers. Build gives a screen on which pixels convert to world units by a round factor,
 * and the tests then alternate between changing touches and running a frame. The order matters:
 * the frame in which a set of fingers first appears only records their positions, and movement is
 * measured from the next one on. Several tests check that this record is renewed when fingers are
 * lifted, return or meet on one pixel, since a stale one would make the camera jump.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Game.Cameras;
using static Dustline.Game.Tests.Cameras.CameraFixtures;

namespace Dustline.Game.Tests.Cameras;

public class TouchCameraTests
{
    private const float Size = 10f;

    // A 1600 × 1000 screen: 1 pixel is 2 × 10 / 1000 = 0.02 world units at the starting size.
    private static (GameEngine Engine, Camera Camera) Build(float rollDegrees = 0f)
    {
        var engine = NewEngine();
        engine.Screen.ReportSize(1600, 1000);
        var obj = engine.CreateObject("MapCam");
        // The camera looks along z, so a turn about z is a pure roll and leaves the viewing
        // direction alone.
        obj.Transform.SetPositionAndRotation(new Vector3(0f, 0f, -10f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * EulerMath.Deg2Rad));
        var camera = obj.AddComponent(new Camera { Orthographic = true, OrthographicSize = Size });
        obj.AddComponent<TouchCamera>();
        return (engine, camera);
    }

    /// <summary>
    /// Both readings around a gesture use depth 0, so they lie on the same plane and can be
    /// compared directly.
    /// </summary>
    private static Vector3 WorldUnder(Camera camera, Vector2 screen) => camera.ScreenToWorldPoint(new Vector3(screen, 0f));

    /// <summary>Roll about the viewing axis, degrees, positive turning +x toward +y.</summary>
    private static float Roll(Camera camera)
    {
        // A roll of a turns the up axis to (-sin a, cos a), so swapping the sign of X recovers the
        // angle: at 30° up is (-0.5, 0.866) and the result is 30.
        var up = camera.Transform.Up;
        return MathF.Atan2(-up.X, up.Y) * EulerMath.Rad2Deg;
    }

    [Theory]
    [InlineData(0f, -2f, 0f)]
    [InlineData(90f, 0f, -2f)]
    public void OneFinger_Dragging100PixelsRight_Moves2UnitsLeftAlongTheCamerasOwnX(float roll, float worldX, float worldY)
    {
        // The camera moves against the finger to keep the world under it: 100 pixels × 0.02 = 2
        // units. Rolled by 90°, its own x axis is world +y, so the same drag moves it along -y.
        var (engine, camera) = Build(roll);
        var start = camera.Transform.Position;
        engine.Input.TouchDown(0, new Vector2(500f, 500f));
        engine.RunFrame(Step);
        Assert.Equal(start, camera.Transform.Position);

        engine.Input.TouchMove(0, new Vector2(600f, 500f));
        engine.RunFrame(Step);

        AssertNear(start + new Vector3(worldX, worldY, 0f), camera.Transform.Position, 1e-4f);
    }

    /// <summary>
    /// Each row holds both fingers before, both after, then the expected size and roll. In the last
    /// row the distance grows from 200 to 300 pixels, giving 10 × 200 / 300 ≈ 6.67, and the line
    /// between the fingers turns 90° clockwise, so the camera rolls +90°.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, float, float> Gestures()
    {
        var c = new Vector2(800f, 500f);
        var r30 = new Vector2(MathF.Cos(MathF.PI / 6f), MathF.Sin(MathF.PI / 6f)) * 100f;
        return new()
        {
            // Spreading from 200 to 400 pixels about the centre halves the size.
            { new(700f, 500f), new(900f, 500f), new(600f, 500f), new(1000f, 500f), Size / 2f, 0f },
            // Turning 30° counter-clockwise at a constant distance rolls the camera the other way.
            { c + new Vector2(100f, 0f), c - new Vector2(100f, 0f), c + r30, c - r30, Size, -30f },
            // Off-centre drag, pinch and twist at once.
            { new(200f, 200f), new(400f, 200f), new(1000f, 700f), new(1000f, 400f), Size * 200f / 300f, 90f },
        };
    }

    [Theory]
    [MemberData(nameof(Gestures))]
    public void TwoFingers_KeepTheWorldUnderEachFinger_WhileZoomingAndRolling(Vector2 a0, Vector2 b0, Vector2 a1, Vector2 b1, float size, float roll)
    {
        var (engine, camera) = Build();
        engine.Input.TouchDown(0, a0);
        engine.Input.TouchDown(1, b0);
        engine.RunFrame(Step);
        // Read after the recording frame and before the fingers move, while the camera still has
        // its old pose.
        var underA = WorldUnder(camera, a0);
        var underB = WorldUnder(camera, b0);
        var underMid = WorldUnder(camera, (a0 + b0) / 2f);

        engine.Input.TouchMove(0, a1);
        engine.Input.TouchMove(1, b1);
        // Both moves reach the camera in one frame. Pan, zoom and roll together must fit two
        // finger positions at once, so handling them against different poses would miss one of the
        // points.
        engine.RunFrame(Step);

        Assert.Equal(size, camera.OrthographicSize, 4);
        Assert.Equal(roll, Roll(camera), 2);
        AssertNear(underA, WorldUnder(camera, a1), 1e-3f);
        AssertNear(underB, WorldUnder(camera, b1), 1e-3f);
        AssertNear(underMid, WorldUnder(camera, (a1 + b1) / 2f), 1e-3f);
    }

    [Fact]
    public void AThirdFinger_IsIgnored()
    {
        var (engine, camera) = Build();
        engine.Input.TouchDown(0, new Vector2(700f, 500f));
        engine.Input.TouchDown(1, new Vector2(900f, 500f));
        engine.RunFrame(Step);
        var pose = (camera.Transform.Position, camera.Transform.Rotation);

        engine.Input.TouchDown(2, new Vector2(100f, 100f));
        engine.RunFrame(Step);
        for (int i = 1; i <= 5; i++)
        {
            engine.Input.TouchMove(2, new Vector2(100f + 200f * i, 100f + 150f * i));
            engine.RunFrame(Step);
        }

        // The comparison is exact, so even a tiny drift caused by the third finger would fail.
        Assert.Equal(pose, (camera.Transform.Position, camera.Transform.Rotation));
        Assert.Equal(Size, camera.OrthographicSize);
    }

    [Fact]
    public void LiftingTheFirstOfTwoFingers_PassesThroughARecordingFrameIntoADragWithoutAJump()
    {
        var (engine, camera) = Build();
        engine.Input.TouchDown(0, new Vector2(300f, 300f));
        engine.Input.TouchDown(1, new Vector2(1300f, 700f));
        engine.RunFrames(2, Step);
        var start = camera.Transform.Position;

        // The lifted finger is still listed, as ended, for one frame; then the other one is touch 0.
        engine.Input.TouchUp(0);
        // The first of these frames still lists the lifted finger, and the second records the
        // remaining one as touch 0. Measuring that one from the lifted finger's place would be a
        // drag of 1000 by 400 pixels, a jump of 20 by 8 units.
        engine.RunFrames(2, Step);
        AssertNear(start, camera.Transform.Position, 1e-4f);

        engine.Input.TouchMove(1, new Vector2(1400f, 700f));
        engine.RunFrame(Step);
        AssertNear(start - new Vector3(2f, 0f, 0f), camera.Transform.Position, 1e-4f);
    }

    [Fact]
    public void LiftingAllFingers_ClearsTheGesture_SoTheNextTouchStartsWithoutAJump()
    {
        var (engine, camera) = Build();
        engine.Input.TouchDown(0, new Vector2(500f, 500f));
        engine.RunFrame(Step);
        engine.Input.TouchMove(0, new Vector2(550f, 500f));
        engine.RunFrame(Step);
        engine.Input.TouchUp(0);
        // One frame lists the finger as ended and the next has no touches, which is when the
        // gesture is cleared.
        engine.RunFrames(2, Step);
        var afterFirst = camera.Transform.Position;

        // The new touch is 950 pixels to the right of the last one. Compared with the old position
        // it would throw the camera 19 units sideways.
        engine.Input.TouchDown(0, new Vector2(1500f, 100f));
        engine.RunFrame(Step);
        AssertNear(afterFirst, camera.Transform.Position, 1e-4f);

        engine.Input.TouchMove(0, new Vector2(1500f, 150f));
        engine.RunFrame(Step);
        AssertNear(afterFirst - new Vector3(0f, 1f, 0f), camera.Transform.Position, 1e-4f);
    }

    [Fact]
    public void FingersOnOnePixel_SkipRollAndZoomForThatFrame_ThenPinchWorksAgain()
    {
        var (engine, camera) = Build();
        var p = new Vector2(800f, 500f);
        // Two fingers on one pixel have distance zero and no direction, so neither a zoom ratio
        // nor an angle can be formed from them.
        engine.Input.TouchDown(0, p);
        engine.Input.TouchDown(1, p);
        engine.RunFrame(Step);

        // From one pixel apart to 200: nothing to compare against yet.
        engine.Input.TouchMove(0, new Vector2(900f, 500f));
        engine.Input.TouchMove(1, new Vector2(700f, 500f));
        engine.RunFrame(Step);
        Assert.Equal(Size, camera.OrthographicSize);

        // From 200 back onto one pixel: no infinite size.
        engine.Input.TouchMove(0, p);
        engine.Input.TouchMove(1, p);
        engine.RunFrame(Step);
        Assert.Equal(Size, camera.OrthographicSize);
        engine.RunFrame(Step);

        // This spread to 100 pixels starts from distance zero, so it only sets a new base. The
        // following one doubles 100 to 200 and halves the size.
        engine.Input.TouchMove(0, new Vector2(850f, 500f));
        engine.Input.TouchMove(1, new Vector2(750f, 500f));
        engine.RunFrame(Step);
        engine.Input.TouchMove(0, new Vector2(900f, 500f));
        engine.Input.TouchMove(1, new Vector2(700f, 500f));
        engine.RunFrame(Step);

        Assert.Equal(Size / 2f, camera.OrthographicSize, 4);
        var pos = camera.Transform.Position;
        Assert.True(float.IsFinite(pos.X) && float.IsFinite(pos.Y) && float.IsFinite(pos.Z));
        Assert.Equal(0f, Roll(camera), 3);
    }
}
