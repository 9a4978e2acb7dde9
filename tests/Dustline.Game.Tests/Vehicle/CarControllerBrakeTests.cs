/*
 * Calls CarController.DriveStep by hand on a VehicleRig and reads back the brake torque of the
 * wheels, the body's damping and the steer helper's share. Input and velocity are set before each
 * step, because the step decides from them whether the car is braking, reversing or rolling. The
 * front brakes also depend on earlier steps, so the scripted sequence runs on one car from start
 * to end.
 */
using System.Numerics;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Tests.Vehicle;

public class CarControllerBrakeTests
{
    private const float Front = 300f;
    private const float Rear = 500f;

    /// <summary>One drive step: input, the car's speed along (or against) its nose, and the brakes expected after it.</summary>
    public readonly record struct BrakeStep(string What, float Vertical, float Jump, float Speed, float FrontBrake, float RearBrake, float AngleFromNose = 0f);

    /// <summary>
    /// The order of the rows matters, since the front value carries over. After braking at speed
    /// 10, slowing to 1 clears the rear but leaves the front at 300 until the input is released;
    /// pressing again at 1 then applies neither. The handbrake gives the rear 90000 times the Jump
    /// input, so 0.5 yields 45000, unless service braking already holds it.
    /// </summary>
    private static readonly BrakeStep[] StickyFrontSequence =
    {
        new("braking while rolling forward", -1f, 0f, 10f, Front, Rear),
        new("slowed to walking pace, still pressing", -1f, 0f, 1f, Front, 0f),
        new("stopped and reversing", -1f, 0f, -4f, Front, 0f),
        new("released", 0f, 0f, -4f, 0f, 0f),
        new("pressing again at walking pace: reverse only", -1f, 0f, 1f, 0f, 0f),
        new("sliding backwards past 110° from the nose", -1f, 0f, 10f, 0f, 0f, 115f),
        new("just inside 110° from the nose: braking", -1f, 0f, 10f, Front, Rear, 100f),
        new("handbrake while braking: the rear keeps the service brake", -1f, 1f, 10f, Front, Rear),
        new("throttle with handbrake: the front stays on, the rear locks", 0.5f, 1f, 10f, Front, 90000f),
        new("half handbrake", 0.5f, 0.5f, 10f, Front, 45000f),
        new("throttle, no handbrake: everything lets go", 0.5f, 0f, 10f, 0f, 0f),
        new("handbrake when reversing from rest", -1f, 1f, 1f, 0f, 90000f),
    };

    [Fact]
    public void Brakes_FrontPairSticksUntilReleased_RearIsRecomputedEveryStep()
    {
        var (rig, car) = VehicleRig.WithController(c => { c.FrBrakes = Front; c.ReBrakes = Rear; });

        foreach (var step in StickyFrontSequence)
        {
            rig.SetInput(step.Vertical, 0f, step.Jump);
            var nose = rig.Car.Transform.Forward;
            // Turns the nose direction about the vertical axis: 115° at speed 10 is a slide that
            // points partly backwards, while a negative speed at 0° is plain reversing.
            var direction = Vector3.Transform(nose, Quaternion.CreateFromAxisAngle(Vector3.UnitY, step.AngleFromNose * MathF.PI / 180f));
            rig.Body.Velocity = direction * step.Speed;

            car.DriveStep(VehicleRig.Step);

            // Wheels 0 and 1 are the front pair, 2 and 3 the rear.
            Assert.True(step.FrontBrake == rig.Wheel(0).BrakeTorque && step.FrontBrake == rig.Wheel(1).BrakeTorque,
                $"{step.What}: front {rig.Wheel(0).BrakeTorque}/{rig.Wheel(1).BrakeTorque}, expected {step.FrontBrake}");
            Assert.True(step.RearBrake == rig.Wheel(2).BrakeTorque && step.RearBrake == rig.Wheel(3).BrakeTorque,
                $"{step.What}: rear {rig.Wheel(2).BrakeTorque}/{rig.Wheel(3).BrakeTorque}, expected {step.RearBrake}");
        }
    }

    [Fact]
    public void Braking_StiffensDampingOnTheGround_AndHandsTheSteerHelperItsBrakingShare()
    {
        var (rig, car) = VehicleRig.WithController(c => { c.CarAngleDrag = 0.13f; c.DFsteerHelper = 0.8f; });
        rig.SetInput(-1f);
        rig.SetForwardSpeed(15f);

        car.DriveStep(VehicleRig.Step);

        Assert.Equal(1f, rig.Body.AngularDrag);
        Assert.Equal(0.2f, rig.Body.Drag);
        // The share becomes 0.33 whatever DFsteerHelper says, here 0.8.
        Assert.Equal(0.33f, car.steerHelper);
    }

    [Fact]
    public void Braking_InTheAir_KeepsTheLastDamping()
    {
        var (rig, car) = VehicleRig.WithController(c => c.CarAngleDrag = 0.13f);
        rig.SetInput(0f);
        rig.SetForwardSpeed(15f);
        // A rolling step on the ground comes first, to set the damping that the airborne step must
        // leave unchanged.
        car.DriveStep(VehicleRig.Step);
        float rollingDrag = rig.Body.Drag;
        // Far above the ground, the long ground ray finds nothing.
        rig.GroundCheck.LocalPosition = new Vector3(0f, 50f, 0f);

        rig.SetInput(-1f);
        car.DriveStep(VehicleRig.Step);

        Assert.Equal(0.13f, rig.Body.AngularDrag);
        Assert.Equal(rollingDrag, rig.Body.Drag);
        // Only the damping is held in the air; the braking share and the front brake torque are
        // still applied.
        Assert.Equal(0.33f, car.steerHelper);
        Assert.Equal(0.2f, rig.Wheel(0).BrakeTorque);
    }
}
