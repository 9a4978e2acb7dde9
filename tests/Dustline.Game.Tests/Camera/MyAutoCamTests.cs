/*
 * Drives the MyAutoCam rig behind spawned cars and checks how it finds a target, follows its
 * position and chooses how far to turn with it. BuildRig makes the rig; most tests then spin, move
 * or deactivate a car and step frames of 0.02 s. Much of the checking concerns CurrentTurnAmount,
 * which runs from 1 (turn with the car) to 0 (hold still) and is smoothed over time. Tests that
 * look at settled behaviour therefore run hundreds of frames first, while those about timing run
 * only a few.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Game.Cameras;
using static Dustline.Game.Tests.Cameras.CameraFixtures;

namespace Dustline.Game.Tests.Cameras;

public class MyAutoCamTests
{
    // Rig root → pivot → camera, as the scenes build it.
    private static MyAutoCam BuildRig(GameEngine engine, Action<MyAutoCam>? configure = null)
    {
        var root = engine.CreateObject("CamRig");
        var pivot = engine.CreateObject("Pivot", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var camObj = engine.CreateObject("Camera", pivot.Transform);
        camObj.Transform.LocalPosition = new Vector3(0f, 0f, -6f);
        AddCamera(camObj);
        var rig = new MyAutoCam();
        // Settings are applied before the component joins the engine, so its very first step
        // already runs with them.
        configure?.Invoke(rig);
        return root.AddComponent(rig);
    }

    /// <summary>
    /// The amount falls in a straight line from 1 at 67.5°/s to 0 at 90°/s and is held at those
    /// ends outside that range. At 78.75 it is (90 - 78.75) / (90 - 67.5) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f)]
    [InlineData(67.5f, 1f)]
    [InlineData(78.75f, 0.5f)]
    [InlineData(90f, 0f)]
    [InlineData(150f, 0f)]
    public void SpinSuppression_SettlesAtTheTurnAmountOfTheYawRate(float yawRate, float expectedTurnAmount)
    {
        var engine = NewEngine();
        var (car, _) = SpawnCar(engine, Vector3.Zero, Vector3.Zero);
        car.AddComponent(new YawSpinner { DegreesPerSecond = yawRate });
        var rig = BuildRig(engine);

        // The amount is damped toward its goal rather than set, so 8 s are allowed for settling
        // and the check keeps to two decimals.
        engine.RunFrames(400, Step);

        Assert.Equal(expectedTurnAmount, rig.CurrentTurnAmount, 2);
    }

    [Fact]
    public void SpinSuppression_AFastSpinDoesNotTurnTheRig_ASlowTurnDoes()
    {
        float TurnOverLastTwoSeconds(float yawRate)
        {
            var engine = NewEngine();
            var (car, _) = SpawnCar(engine, Vector3.Zero, Vector3.Zero);
            car.AddComponent(new YawSpinner { DegreesPerSecond = yawRate });
            var rig = BuildRig(engine);
            // Four seconds let the turn amount and the rig's lag behind the car settle, so the
            // window measured next shows steady turning only.
            engine.RunFrames(200, Step);
            var before = rig.Transform.Rotation;
            engine.RunFrames(100, Step);
            // At 60°/s a rig that keeps up turns 120° in these 2 s. That stays below 180°, where
            // the angle between two rotations would start to shrink again.
            return AngleBetween(before, rig.Transform.Rotation);
        }

        // At 60°/s the rig has caught up with the car's turning; at 120°/s it holds still.
        Assert.InRange(TurnOverLastTwoSeconds(60f), 100f, 140f);
        // The car itself turns 240° in the same window, so staying within 1° means the rig ignores
        // the spin.
        Assert.InRange(TurnOverLastTwoSeconds(120f), 0f, 1f);
    }

    [Fact]
    public void SpinSuppression_LetsGoWithinATenthOfASecond_AndTakesHoldAgainOverASecond()
    {
        var engine = NewEngine();
        var (car, _) = SpawnCar(engine, Vector3.Zero, Vector3.Zero);
        var spinner = car.AddComponent(new YawSpinner { DegreesPerSecond = 30f });
        var rig = BuildRig(engine);
        engine.RunFrames(300, Step);
        Assert.Equal(1f, rig.CurrentTurnAmount, 2);

        spinner.DegreesPerSecond = 200f;
        // Twenty frames are 0.4 s, four times the release time, which is enough for the amount to
        // drop almost to zero.
        engine.RunFrames(20, Step);
        Assert.InRange(rig.CurrentTurnAmount, 0f, 0.05f);

        spinner.DegreesPerSecond = 30f;
        engine.RunFrames(20, Step);
        // A critically damped rise with a smoothing time of 1 s is about a fifth of the way after 0.4 s.
        Assert.InRange(rig.CurrentTurnAmount, 0.1f, 0.35f);
    }

    [Fact]
    public void SpinLimitOfZero_FollowsEveryTurn()
    {
        var engine = NewEngine();
        var (car, _) = SpawnCar(engine, Vector3.Zero, Vector3.Zero);
        car.AddComponent(new YawSpinner { DegreesPerSecond = 500f });
        // A limit of zero switches suppression off. With the limit of the other tests, 500°/s
        // would drive the amount to 0.
        var rig = BuildRig(engine, r => r.m_SpinTurnLimit = 0f);

        engine.RunFrames(5, Step);

        // Compared without a tolerance: the amount has to be exactly 1 after five frames, not
        // merely on its way there.
        Assert.Equal(1f, rig.CurrentTurnAmount);
    }

    [Fact]
    public void AutoTarget_PicksUpThePlayerWhenItAppears_AndTheNextOneWhenItGoesInactive()
    {
        var engine = NewEngine();
        var rig = BuildRig(engine);
        // With no car in the scene the rig has to run without a target and stay where it is.
        engine.RunFrames(5, Step);
        Assert.Null(rig.Target);
        Assert.Equal(Vector3.Zero, rig.Transform.Position);

        var (first, _) = SpawnCar(engine, new Vector3(10f, 0f, 0f), Vector3.Zero);
        engine.RunFrames(1, Step);
        Assert.Same(first.Transform, rig.Target);

        var (second, _) = SpawnCar(engine, new Vector3(-10f, 0f, 0f), Vector3.Zero);
        // The second car already exists when the first goes inactive, so one step is enough to
        // change over.
        first.SetActive(false);
        engine.RunFrames(1, Step);
        Assert.Same(second.Transform, rig.Target);
    }

    [Fact]
    public void FollowTarget_MovesTowardTheTargetAtMoveSpeedTimesTheStep()
    {
        var engine = NewEngine();
        SpawnCar(engine, new Vector3(10f, 0f, 0f), Vector3.Zero);
        var rig = BuildRig(engine);

        // The first step only finds the target and then moves 3 × 0.02 of the way.
        engine.RunFrames(1, Step);

        AssertNear(new Vector3(0.6f, 0f, 0f), rig.Transform.Position);
    }

    [Theory]
    [InlineData(-90f)]
    [InlineData(90f)]
    public void WithoutTilt_ATargetPointingStraightUpOrDown_KeepsTheRigsOwnFacing(float pitch)
    {
        var engine = NewEngine();
        // Pitched by ±90°, the car's forward axis has no horizontal part left to turn toward.
        // Normalising that zero-length direction would give NaN, which is why the result is
        // checked for finite numbers as well as for the old heading of 40°.
        SpawnCar(engine, Vector3.Zero, Vector3.Zero, EulerMath.FromEuler(pitch, 0f, 0f));
        var rig = BuildRig(engine, r => r.m_FollowTilt = false);
        rig.Transform.Rotation = EulerMath.FromEuler(0f, 40f, 0f);

        engine.RunFrames(50, Step);

        var forward = rig.Transform.Forward;
        Assert.True(float.IsFinite(forward.X) && float.IsFinite(forward.Y) && float.IsFinite(forward.Z));
        Assert.Equal(40f, EulerMath.Heading(rig.Transform.Rotation), 1);
        Assert.Equal(0f, forward.Y, 3);
    }

    [Fact]
    public void VelocityFollow_FacesAlongTheTravelDirection_AboveTheLowerLimit()
    {
        var engine = NewEngine();
        // Facing +z but sliding along +x.
        var (car, body) = SpawnCar(engine, Vector3.Zero, new Vector3(10f, 0f, 0f));
        car.AddComponent(new HoldVelocity { Body = body, Velocity = new Vector3(10f, 0f, 0f) });
        // Given by the scene rather than found, so the body has to be looked up from the target.
        var rig = BuildRig(engine, r => { r.m_FollowVelocity = true; r.m_TurnSpeed = 5f; r.autoTargetPlayer = false; r.target = car.Transform; });

        // Facing and travel are 90° apart, so ending on +x shows that the rig turned by the
        // velocity and not by the car's rotation.
        engine.RunFrames(300, Step);

        AssertNear(Vector3.UnitX, rig.Transform.Forward, 0.01f);
    }

    [Fact]
    public void ManualMode_MovesOnlyWhenAsked()
    {
        var engine = NewEngine();
        SpawnCar(engine, new Vector3(10f, 0f, 0f), Vector3.Zero);
        var rig = BuildRig(engine, r => r.updateType = FollowUpdateMode.ManualUpdate);

        // A car stands 10 units away all this time, so a rig that moved by itself would have left
        // the origin.
        engine.RunFrames(10, Step);
        Assert.Equal(Vector3.Zero, rig.Transform.Position);

        rig.ManualUpdate();
        Assert.True(rig.Transform.Position.X > 0f);
    }
}
