/*
 * Checks the two simpler drive models, Car and RWDCar, against the behaviour they share with the
 * full controller and the points where they differ. AwdRig and RwdRig build a rig around one model
 * and run a single frame, so the model has started before a test calls DriveStep. Most tests then
 * set input and speed, take one drive step and read the wheels. The handbrake yaw, the boost's end
 * and the tyre poses need the engine to run, because they build up or follow over time.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Testing;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Tests.Vehicle;

public class ReducedDriveTests
{
    private static (VehicleRig Rig, Car Car) AwdRig(bool ground = true, float maxTorque = 50f)
    {
        // The model is created inside the callback, since it needs the rig's wheels and points and
        // must be on the car before the root is activated.
        Car? car = null;
        var rig = VehicleRig.Create(r => car = r.Car.AddComponent(new Car
        {
            centerOfMass = r.CentreOfMass, wheelColliders = r.Wheels, tireMeshes = r.Tyres, maxTorque = maxTorque,
        }), ground);
        rig.SetInput(0f);
        rig.RunSteps(1);
        return (rig, car!);
    }

    private static (VehicleRig Rig, RWDCar Car) RwdRig(float maxTorque = 50f)
    {
        RWDCar? car = null;
        var rig = VehicleRig.Create(r => car = r.Car.AddComponent(new RWDCar
        {
            centerOfMass = r.CentreOfMass, wheelColliders = r.Wheels, tireMeshes = r.Tyres, maxTorque = maxTorque,
        }));
        rig.SetInput(0f);
        rig.RunSteps(1);
        return (rig, car!);
    }

    [Fact]
    public void Car_SteersAtOnce_AndCapsSpeedLikeTheFullModel()
    {
        var (rig, car) = AwdRig();
        rig.SetInput(0f, 1f);
        rig.Body.Velocity = Vector3.Zero;
        // One step gives the full 35 degrees: this model has no easing, unlike CarController.
        car.DriveStep();
        Assert.Equal((35f, 35f), (rig.Wheel(0).SteerAngle, rig.Wheel(1).SteerAngle));

        rig.SetForwardSpeed(50f);
        car.DriveStep();
        // 50 of 100 m/s is half way, so the lock is 35 - 20 × 0.5 = 25.
        Assert.Equal(25f, rig.Wheel(0).SteerAngle, 0.001f);

        car.maxSpeed = 30f;
        rig.Body.Velocity = new Vector3(0f, 0f, 30f);
        car.DriveStep();
        // Exactly at the cap nothing is scaled; the next case, with length 50, is brought back to
        // 30.
        Assert.Equal(new Vector3(0f, 0f, 30f), rig.Body.Velocity);
        rig.Body.Velocity = new Vector3(0f, 30f, 40f);
        car.DriveStep();
        Assert.Equal(30f, rig.Body.Velocity.Length(), 0.001f);
    }

    /// <summary>
    /// Torque is input × 50 on each wheel, and the rear brake is handbrake × 9000, so half a pull
    /// gives 4500 with no throttle at all.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 10f, -50f, 0f)]     // reverse while rolling forward: no brakes at all
    [InlineData(1f, 1f, 10f, 50f, 9000f)]    // handbrake: a tenth of the full model's
    [InlineData(0f, 0.5f, 0f, 0f, 4500f)]
    public void Car_DrivesAllWheels_AndBrakesOnlyTheRearWithTheHandbrake(float vertical, float jump, float speed, float torque, float rearBrake)
    {
        var (rig, car) = AwdRig();
        rig.SetInput(vertical, 0f, jump);
        rig.SetForwardSpeed(speed);

        car.DriveStep();

        for (int i = 0; i < 4; i++) Assert.Equal(torque, rig.Wheel(i).MotorTorque);
        Assert.Equal((0f, 0f), (rig.Wheel(0).BrakeTorque, rig.Wheel(1).BrakeTorque));
        Assert.Equal((rearBrake, rearBrake), (rig.Wheel(2).BrakeTorque, rig.Wheel(3).BrakeTorque));
    }

    [Fact]
    public void Car_HandbrakeYaw_IsTwoTimesSteeringPerSecondSquared_WhateverTheMass()
    {
        // Floating and weightless, so only the handbrake turns the body.
        var (rig, _) = AwdRig(ground: false);
        rig.Body.UseGravity = false;
        // Without drag the yaw rate adds up evenly over the steps, so the expected value is a
        // plain product.
        rig.Body.AngularDrag = 0f;
        rig.Body.Velocity = Vector3.Zero;
        rig.Body.AngularVelocity = Vector3.Zero;
        rig.SetInput(0f, -0.5f, 1f);

        rig.RunSteps(10);

        var local = rig.Car.Transform.InverseTransformDirection(rig.Body.AngularVelocity);
        // The input of -0.5 gives -1 rad/s², and ten steps of 0.02 s make -0.2 rad/s. The body's
        // mass has no part in it.
        Assert.Equal(2f * -0.5f * 10 * VehicleRig.Step, local.Y, 0.002f);
        Assert.Equal(0f, local.X, 0.001f);
        Assert.Equal(0f, local.Z, 0.001f);
    }

    [Fact]
    public void RWDCar_DrivesOnlyTheRear_AndNeverBrakes()
    {
        var (rig, car) = RwdRig(maxTorque: 300f);
        // Reverse and full handbrake while rolling forward: the case in which braking would be
        // most likely to show.
        rig.SetInput(-1f, 1f, 1f);
        rig.SetForwardSpeed(10f);

        car.DriveStep();

        Assert.Equal((0f, 0f), (rig.Wheel(0).MotorTorque, rig.Wheel(1).MotorTorque));
        Assert.Equal((-300f, -300f), (rig.Wheel(2).MotorTorque, rig.Wheel(3).MotorTorque));
        for (int i = 0; i < 4; i++) Assert.Equal(0f, rig.Wheel(i).BrakeTorque);
        // 10 m/s is a tenth of the way to the fast lock, so the front wheels stand at 33 degrees.
        Assert.Equal(35f + (15f - 35f) * 0.1f, rig.Wheel(1).SteerAngle, 0.001f);
    }

    [Fact]
    public void BothReducedModels_EndABoostWithTheFixedResetValues_AndIgnoreOtherTriggers()
    {
        var (awdRig, awd) = AwdRig(maxTorque: 500f);
        var (rwdRig, rwd) = RwdRig(maxTorque: 500f);
        awd.TorqueTimer = 1f;
        rwd.TorqueTimer = 1f;

        foreach (var rig in new[] { awdRig, rwdRig })
        {
            // The boost comes last, so the torque and cap checked afterwards also show that the
            // earlier triggers didn't double the torque.
            foreach (var tag in new[] { Tags.Wall, Tags.FuelPickup, Tags.Checkpoint, Tags.BoostPickup })
            {
                var obj = rig.Engine.CreateObject(tag);
                obj.Tag = tag;
                obj.Transform.Position = new Vector3(0f, -500f, 0f);
                rig.Engine.InjectTrigger(rig.Car, obj.AddComponent(new BoxCollider { IsTrigger = true }), ContactPhase.Enter);
                Assert.Equal(tag != Tags.BoostPickup, obj.ActiveSelf);
            }
        }
        Assert.Equal((1000f, 90f), (awd.maxTorque, awd.maxSpeed));
        Assert.Equal((1000f, 90f), (rwd.maxTorque, rwd.maxSpeed));

        awdRig.RunSeconds(1.1f);
        rwdRig.RunSeconds(1.1f);

        // The reset writes fixed numbers: the torque started at 500, yet it ends at 1600 and not
        // at its old value.
        Assert.Equal((1600f, 60f), (awd.maxTorque, awd.maxSpeed));
        Assert.Equal((1600f, 60f), (rwd.maxTorque, rwd.maxSpeed));
    }

    [Theory]
    [InlineData(nameof(CarController))]
    [InlineData(nameof(Car))]
    [InlineData(nameof(RWDCar))]
    public void TyreMeshes_FollowTheirWheelsPoses_EveryFrame(string model)
    {
        var rig = VehicleRig.Create(r =>
        {
            switch (model)
            {
                // Only the full controller takes the ground-check point; the other two models have
                // no such field set here.
                case nameof(CarController): r.Car.AddComponent(new CarController { centerOfMass = r.CentreOfMass, wheelColliders = r.Wheels, tireMeshes = r.Tyres, GC1 = r.GroundCheck }); break;
                case nameof(Car): r.Car.AddComponent(new Car { centerOfMass = r.CentreOfMass, wheelColliders = r.Wheels, tireMeshes = r.Tyres }); break;
                default: r.Car.AddComponent(new RWDCar { centerOfMass = r.CentreOfMass, wheelColliders = r.Wheels, tireMeshes = r.Tyres }); break;
            }
        });
        // Throttle and steering together make the wheels roll and turn, so a tyre left in its
        // starting pose would be noticed.
        rig.SetInput(1f, 1f);

        rig.RunSeconds(1f);

        for (int i = 0; i < 4; i++)
        {
            rig.Wheel(i).GetWorldPose(out var position, out var rotation);
            var tyre = rig.Tyres[i]!.Transform;
            Assert.True(Vector3.Distance(position, tyre.Position) < 1e-4f, $"{model} tyre {i} at {tyre.Position}, wheel at {position}");
            // A quaternion and its negative are the same rotation, hence the absolute value of the
            // dot product.
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, tyre.Rotation)) > 0.99999f, $"{model} tyre {i} turned differently");
        }
        // Guards the loop above: the poses would prove little if the front wheels had stayed
        // straight.
        Assert.True(rig.Wheel(0).SteerAngle > 10f);
    }

    [Fact]
    public void CentreOfMass_ComesFromTheCentreOfMassPoint_OnStart()
    {
        var rig = VehicleRig.Create(r => r.Car.AddComponent(new Car { centerOfMass = r.CentreOfMass, wheelColliders = r.Wheels, tireMeshes = r.Tyres }));
        // The point is read when the component starts, so a frame has to run before the body shows
        // it.
        rig.RunSteps(1);
        Assert.Equal(rig.CentreOfMass.LocalPosition, rig.Body.CenterOfMass);
    }
}
