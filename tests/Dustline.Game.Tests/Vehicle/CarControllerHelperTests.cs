/*
 * Tests what CarController does in a drive step besides braking: turning the velocity with the
 * heading, shifting gears, computing revs and reporting a missing wheel. Most tests set heading,
 * speed or ground contact on a VehicleRig and then call DriveStep directly, so one call is one
 * step. Heading, gear and tempRevs carry over between calls, which is why many tests run a
 * preparing step before the one they check.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Tests.Vehicle;

public class CarControllerHelperTests
{
    /// <summary>
    /// Positive degrees turn to the right: (0, 0, 10) turned by 2° is about (0.35, 0, 9.99).
    /// </summary>
    private static Vector3 Turned(Vector3 v, float degrees) =>
        Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * EulerMath.Deg2Rad));

    private static void AssertClose(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void SteerHelper_TurnsTheVelocityWithTheHeading_ButNotAcrossNorth()
    {
        var (rig, car) = VehicleRig.WithController(c => c.DFsteerHelper = 0.5f);
        rig.SetInput(0.2f);
        var velocity = new Vector3(0f, 0f, 10f);

        rig.SetHeading(10f);
        // This step only makes the controller remember heading 10. The next one sees 14, and half
        // of the 4° difference turns the velocity by 2°.
        car.DriveStep(VehicleRig.Step);
        rig.SetHeading(14f);
        rig.Body.Velocity = velocity;
        car.DriveStep(VehicleRig.Step);
        AssertClose(Turned(velocity, 2f), rig.Body.Velocity, "4° right at half help");

        // From 355 to 3 the car turns 8°, but the numbers differ by 352. The velocity must stay as
        // it was, while the new heading is still remembered for the next step.
        rig.SetHeading(355f);
        car.DriveStep(VehicleRig.Step);
        rig.SetHeading(3f);
        rig.Body.Velocity = velocity;
        car.DriveStep(VehicleRig.Step);
        Assert.Equal(velocity, rig.Body.Velocity);
        Assert.Equal(3f, car.OldRotation, 0.01f);

        // The velocity still equals the starting one, as just asserted, so it needs no reset. The
        // heading goes from 3 to 1, and half of -2° is -1°.
        rig.SetHeading(1f);
        car.DriveStep(VehicleRig.Step);
        AssertClose(Turned(velocity, -1f), rig.Body.Velocity, "2° left after crossing north");
    }

    [Fact]
    public void SteerHelper_UsesTheBrakingShareWhileBraking()
    {
        var (rig, car) = VehicleRig.WithController(c => c.DFsteerHelper = 0.9f);
        rig.SetInput(-1f);
        rig.SetHeading(20f);
        rig.SetForwardSpeed(10f);
        car.DriveStep(VehicleRig.Step);

        rig.SetHeading(26f);
        // Read after the preparing step, which may itself have changed the velocity. The turn is
        // then 6 × 0.33 = 1.98°, not the 5.4° that the normal share of 0.9 would give.
        var velocity = rig.Body.Velocity;
        car.DriveStep(VehicleRig.Step);

        AssertClose(Turned(velocity, 6f * 0.33f), rig.Body.Velocity, "braking help");
    }

    [Fact]
    public void SteerHelper_DoesNothing_WithOneWheelInTheAir_AndKeepsTheOldHeading()
    {
        var (rig, car) = VehicleRig.WithController(c => c.DFsteerHelper = 1f);
        rig.SetInput(0f);
        rig.SetHeading(0f);
        car.DriveStep(VehicleRig.Step);
        Assert.Equal(0f, car.OldRotation, 0.01f);

        // Removing the pad takes the ground from under wheel 3 alone; a physics step has to run
        // before the wheel reports it.
        rig.RearRightPad!.SetActive(false);
        rig.RunSteps(1);
        Assert.False(rig.Wheel(3).IsGrounded);
        Assert.True(rig.Wheel(0).IsGrounded && rig.Wheel(1).IsGrounded && rig.Wheel(2).IsGrounded);

        rig.SetHeading(0f);
        car.DriveStep(VehicleRig.Step);
        // Taken with the wheel already in the air, so the comparison below shows that a 5° turn is
        // neither applied nor remembered.
        float remembered = car.OldRotation;
        rig.SetHeading(5f);
        var velocity = new Vector3(1f, 0f, 8f);
        rig.Body.Velocity = velocity;
        car.DriveStep(VehicleRig.Step);

        Assert.Equal(velocity, rig.Body.Velocity);
        Assert.Equal(remembered, car.OldRotation);
    }

    [Fact]
    public void Gears_ShiftOneAtATime_NeverBelowFirstOrAboveTop()
    {
        // Five equal bands of 20 mph up to a 100 mph top speed.
        var (rig, car) = VehicleRig.WithController(c => { c.m_AuTopspeed = 100f; c.NoOfGears = 5; });
        rig.SetInput(0f);

        // Gears count from 0, so five gears end at 4. Six steps leave two to spare, which shows
        // that the gear stops at the top and, on the way down, at 0.
        var upward = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // Beyond the top speed, so even the top gear's band is exceeded.
            rig.SetForwardSpeed(VehicleRig.MphToMetresPerSecond(150f));
            car.DriveStep(VehicleRig.Step);
            upward.Add(car.GearNumber);
        }
        var downward = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            rig.SetForwardSpeed(0f);
            car.DriveStep(VehicleRig.Step);
            downward.Add(car.GearNumber);
        }
        // 30 mph lies in the band from 20 to 40, which is gear 1. The first step shifts up from 0
        // and the second shows that the gear holds.
        rig.SetForwardSpeed(VehicleRig.MphToMetresPerSecond(30f));
        car.DriveStep(VehicleRig.Step);
        car.DriveStep(VehicleRig.Step);

        Assert.Equal(new[] { 1, 2, 3, 4, 4, 4 }, upward);
        Assert.Equal(new[] { 3, 2, 1, 0, 0, 0 }, downward);
        Assert.Equal(1, car.GearNumber);
    }

    [Fact]
    public void Revs_SettleInsideTheGearsRange_OnTheGround()
    {
        // 50 mph of a 100 mph top speed in five gears is the middle of gear 2's band; the rev
        // range of gear 2 with a boundary of 0.8 runs from 0.8 × (1 − 0.6²) to 0.8 + 0.2 × 0.4.
        var (rig, car) = VehicleRig.WithController(c => { c.m_AuTopspeed = 100f; c.NoOfGears = 5; c.m_AuRevRangeBoundary = 0.8f; });
        // The revs approach their target gradually and the gear must first climb from 0 to 2, so
        // many steps run with the speed renewed before each.
        for (int i = 0; i < 300; i++)
        {
            rig.SetForwardSpeed(VehicleRig.MphToMetresPerSecond(50f));
            car.DriveStep(VehicleRig.Step);
        }

        Assert.Equal(2, car.GearNumber);
        // Halfway through the range: 0.512 + 0.5 × 0.368 = 0.696.
        Assert.Equal(0.512f + 0.5f * (0.88f - 0.512f), car.Revs, 0.001f);
        Assert.Equal(car.Revs, car.tempRevs);
    }

    [Fact]
    public void Revs_SinkInTheAirToAFloor_AndJumpBackOnLanding()
    {
        var (rig, car) = VehicleRig.WithController();
        var groundCheck = rig.GroundCheck.LocalPosition;
        car.tempRevs = 0.5f;
        // Lifting the ground check makes the controller treat the car as airborne, although the
        // car itself is not moved.
        rig.GroundCheck.LocalPosition = new Vector3(0f, 50f, 0f);

        // tempRevs sinks by 0.15 per second. These 50 steps of 0.02 s take it from 0.5 to 0.35,
        // and the next 150 take off another 0.45.
        for (int i = 0; i < 50; i++) car.DriveStep(VehicleRig.Step);
        Assert.Equal(0.35f, car.Revs, 0.0001f);

        for (int i = 0; i < 150; i++) car.DriveStep(VehicleRig.Step);
        Assert.Equal(0.25f, car.Revs);
        // The floor applies to Revs only; tempRevs goes on falling below it, even past zero.
        Assert.Equal(-0.1f, car.tempRevs, 0.0001f);

        // Standing (all but) still in first gear the ground value is about 0: the floor does not follow it down.
        rig.GroundCheck.LocalPosition = groundCheck;
        car.DriveStep(VehicleRig.Step);
        Assert.True(car.Revs < 0.01f, $"revs {car.Revs} after landing");
    }

    [Fact]
    public void Revs_TakingOffBelowTheFloor_RiseToItAtOnce()
    {
        var (rig, car) = VehicleRig.WithController();
        car.tempRevs = 0.1f;
        rig.GroundCheck.LocalPosition = new Vector3(0f, 50f, 0f);

        car.DriveStep(VehicleRig.Step);

        Assert.Equal(0.25f, car.Revs);
        // One step lowers tempRevs from 0.1 to 0.097 while Revs already shows the floor.
        Assert.Equal(0.1f - 0.15f * VehicleRig.Step, car.tempRevs, 0.00001f);
    }

    [Fact]
    public void MissingWheel_IsLogged_AndTheStepStopsThere()
    {
        var rig = VehicleRig.Create(r =>
        {
            // The array is cloned so that the rig keeps all its wheels and the assertions can
            // still read them.
            var wheels = (Dustline.Engine.Physics.WheelCollider?[])r.Wheels.Clone();
            wheels[2] = null;
            r.Car.AddComponent(new CarController
            {
                centerOfMass = r.CentreOfMass, wheelColliders = wheels, tireMeshes = r.Tyres, GC1 = r.GroundCheck, maxTorque = 100f,
            });
        });
        var log = new LogCapture(rig.Engine.Log);
        rig.SetInput(1f, 1f);

        rig.RunSteps(3);

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("wheel collider 2"));
        // The wheels are handled in order: 0 and 1 get their steering and motor torque before the
        // gap at 2 ends the step, so wheel 3 gets none.
        Assert.True(rig.Wheel(0).SteerAngle > 0f);
        Assert.Equal(100f, rig.Wheel(1).MotorTorque);
        Assert.Equal(0f, rig.Wheel(3).MotorTorque);
    }
}
