/*
 * Pins down how one drive step of CarController turns input and speed into steering angle, speed
 * cap, motor torque and drag. Each test gets a settled car at rest from VehicleRig.WithController,
 * sets the axes and the body's velocity by hand, calls DriveStep and reads the wheels, the body
 * and the controller. Tuning goes through the callback, which runs before the controller joins the
 * car. Set the velocity before the step, since lock, easing rate and cap all depend on it.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Tests.Vehicle;

// The drive step is called directly between physics steps, so the speed set on the body is
// exactly the speed the step sees.
public class CarControllerSteeringTests
{
    private static void Steps(CarController car, int n)
    {
        for (int i = 0; i < n; i++) car.DriveStep(VehicleRig.Step);
    }

    /// <summary>
    /// The lock falls in a straight line from 35 to 15 degrees as speed goes from 0 to SteerSpeed,
    /// then stays at 15. 20 of 40 m/s gives 35 - 20 × 0.5 = 25. Input scales the result: 0.5 × 35 =
    /// 17.5.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 1f, 35f)]    // standstill: the slow lock
    [InlineData(100f, 0f, -1f, -35f)]
    [InlineData(40f, 20f, 1f, 25f)]    // half way to SteerSpeed: half way between the locks
    // With the default SteerSpeed of 100 m/s the easing has stopped long before (above 192 mph),
    // so the fast lock is shown with a lower SteerSpeed.
    [InlineData(40f, 40f, 1f, 15f)]    // at SteerSpeed: the fast lock
    [InlineData(40f, 60f, -1f, -15f)]  // above it: still the fast lock
    [InlineData(100f, 0f, 0.5f, 17.5f)]
    public void SteeringLock_FollowsSpeed_BetweenSlowAndFastSteer(float steerSpeed, float speed, float horizontal, float expected)
    {
        var (rig, car) = VehicleRig.WithController(c => c.SteerSpeed = steerSpeed);
        rig.SetInput(0f, horizontal);

        // The angle eases towards its target, so one step isn't enough. 300 steps make 6 seconds,
        // long enough to come within the 0.01 tolerance even at the slower easing of high speed.
        for (int i = 0; i < 300; i++)
        {
            rig.SetForwardSpeed(speed);
            car.DriveStep(VehicleRig.Step);
        }

        Assert.Equal(expected, car.SteerAngle, 0.01f);
        Assert.Equal(expected, rig.Wheel(0).SteerAngle, 0.01f);
        Assert.Equal(expected, rig.Wheel(1).SteerAngle, 0.01f);
        Assert.Equal(0f, rig.Wheel(2).SteerAngle);
        Assert.Equal(0f, rig.Wheel(3).SteerAngle);
    }

    [Theory]
    [InlineData(0f, 16f)]
    [InlineData(60f, 11f)]
    [InlineData(120f, 6f)]
    public void SteerResponse_IsSixteenLessATwelfthOfTheMph_AndSetsTheFirstStep(float mph, float response)
    {
        var (rig, car) = VehicleRig.WithController();
        rig.SetInput(0f, 1f);
        float speed = VehicleRig.MphToMetresPerSecond(mph);
        rig.SetForwardSpeed(speed);

        car.DriveStep(VehicleRig.Step);

        Assert.Equal(response, car.SteerResponse, 0.001f);
        float steerLock = 35f + (15f - 35f) * speed / 100f;
        // The angle starts at 0 because the rig was settled with no steering input. At standstill
        // the first step therefore gives 35 × 16 × 0.02 = 11.2 degrees.
        Assert.Equal(steerLock * response * VehicleRig.Step, car.SteerAngle, 0.001f);
    }

    [Theory]
    [InlineData(200f)]
    [InlineData(300f)]
    public void SteerAngle_StaysPut_AtAndAbove192Mph(float mph)
    {
        var (rig, car) = VehicleRig.WithController();
        rig.SetInput(0f, 1f);
        // At rest each step closes 16 × 0.02 = 32% of the gap to 35 degrees, so five steps reach
        // about 30.
        Steps(car, 5);
        float held = car.SteerAngle;
        Assert.True(held > 10f);

        // Full opposite input would swing the wheels over if any easing were left. At 200 mph the
        // response is 16 - 200 / 12, about -0.67, and a negative rate must not push the angle away
        // from its target either.
        rig.SetInput(0f, -1f);
        for (int i = 0; i < 20; i++)
        {
            rig.SetForwardSpeed(VehicleRig.MphToMetresPerSecond(mph));
            car.DriveStep(VehicleRig.Step);
        }

        Assert.True(car.SteerResponse <= 0f);
        Assert.Equal(held, car.SteerAngle);
        Assert.Equal(held, rig.Wheel(0).SteerAngle);
    }

    /// <summary>
    /// The cap works on the whole velocity, vertical part included: (0, 30, 40) has length 50, so
    /// it is scaled by 30 / 50 to (0, 18, 24).
    /// </summary>
    public static TheoryData<Vector3, Vector3> CapCases => new()
    {
        { new Vector3(30f, 0f, 0f), new Vector3(30f, 0f, 0f) },      // exactly at the cap: untouched
        { new Vector3(0f, 0f, -30f), new Vector3(0f, 0f, -30f) },
        { new Vector3(30.01f, 0f, 0f), new Vector3(30f, 0f, 0f) },   // a hair above: scaled back
        { new Vector3(0f, 30f, 40f), new Vector3(0f, 18f, 24f) },    // direction kept
        { new Vector3(12f, 0f, 9f), new Vector3(12f, 0f, 9f) },      // below: untouched
    };

    [Theory]
    [MemberData(nameof(CapCases))]
    public void SpeedCap_ScalesBackOnlyStrictlyAboveMaxSpeed(Vector3 velocity, Vector3 expected)
    {
        var (rig, car) = VehicleRig.WithController(c => c.maxSpeed = 30f);
        rig.Body.Velocity = velocity;

        car.DriveStep(VehicleRig.Step);

        var v = rig.Body.Velocity;
        Assert.Equal(expected.X, v.X, 0.0001f);
        Assert.Equal(expected.Y, v.Y, 0.0001f);
        Assert.Equal(expected.Z, v.Z, 0.0001f);
        // At exactly 30 the velocity must come back bit for bit, which a tolerance would not show.
        if (velocity.Length() == 30f) Assert.Equal(velocity, v);
    }

    [Fact]
    public void Throttle_DrivesAllFourWheels_AndSetsTheRollingDrag()
    {
        var (rig, car) = VehicleRig.WithController(c => { c.maxTorque = 400f; c.CarAngleDrag = 0.3f; c.DFsteerHelper = 0.4f; });
        rig.SetInput(0.5f);
        rig.SetForwardSpeed(VehicleRig.MphToMetresPerSecond(54f));

        car.DriveStep(VehicleRig.Step);

        for (int i = 0; i < 4; i++) Assert.Equal(200f, rig.Wheel(i).MotorTorque);
        Assert.Equal(0.3f, rig.Body.AngularDrag);
        // Drag grows with speed in mph: 54 / 2700 + 0.01 = 0.03.
        Assert.Equal(54f / 2700f + 0.01f, rig.Body.Drag, 0.0001f);
        Assert.Equal(0.4f, car.steerHelper);

        rig.SetInput(-1f);
        rig.SetForwardSpeed(0f);
        car.DriveStep(VehicleRig.Step);
        for (int i = 0; i < 4; i++) Assert.Equal(-400f, rig.Wheel(i).MotorTorque);
    }
}
