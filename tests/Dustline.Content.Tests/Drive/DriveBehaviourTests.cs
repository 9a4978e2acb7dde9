/*
 * Checks how the car accelerates, brakes, corners, climbs, jumps and reacts to triggers, by
 * measuring simulated drives against ranges. Each drive loads its own DriveHarness at a named
 * spot, so no test depends on another's state. Most go through Ready, then feed input with
 * SetInput, RunUntil or Drive, whose callback collects peaks and positions along the way. Circle
 * and Jump carry out a whole drive and return its figures, so that a test can compare two surfaces
 * or two gravities.
 */
using System.Numerics;
using Dustline.Content.Vehicles;
using Dustline.Sandbox.TestDrive;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Drive;

// The test buggy driven through the drive test scene with scripted input. Every test prints
// the figures it measures.
public class DriveBehaviourTests(ITestOutputHelper output)
{
    /// <summary>Throttle that holds a speed (never negative, so it never brakes) with a fixed steer.</summary>
    private static Func<float, DriveInput> Cruise(DriveHarness h, float speed, float steer = 0f) =>
        _ => new DriveInput(Math.Clamp((speed - h.Speed) * 0.5f, 0f, 1f), steer);

    /// <summary>
    /// Settling first keeps the drop onto the suspension out of the measurements, and the wheel
    /// check stops a test at once if the car did not come to rest on all four.
    /// </summary>
    private static DriveHarness Ready(DriveSpot spot, TestGravity gravity = TestGravity.Earth)
    {
        var h = DriveHarness.Load(spot, gravity);
        h.Settle();
        Assert.Equal(4, h.GroundedWheels);
        return h;
    }

    /// <summary>
    /// The height of the car's unit up vector is the cosine of its tilt: 1 when level, 0 on its
    /// side, -1 on its roof.
    /// </summary>
    private static float Upright(DriveHarness h) => h.Up.Y;

    [Fact]
    public void FullThrottle_OnTheFlat_ReachesTheCapBrisklyAndRunsStraight()
    {
        var h = Ready(TestDriveScene.FlatStrip);
        var start = h.Position;
        float startHeading = h.Heading;
        // NaN means the speed has not been reached yet, so only the first crossing of 100 km/h
        // (27.8 m/s) is timed. If it never comes, NaN stays and fails the range check below.
        float timeTo100Kmh = float.NaN, maxSideways = 0f, maxHeadingChange = 0f, maxSpeed = 0f;
        float t0 = h.Time;

        h.Drive(20f, _ => new DriveInput(1f), d =>
        {
            if (float.IsNaN(timeTo100Kmh) && d.Speed >= 100f / 3.6f) timeTo100Kmh = d.Time - t0;
            // The strip runs along Z, so any change in X is drift.
            maxSideways = MathF.Max(maxSideways, MathF.Abs(d.Position.X - start.X));
            maxHeadingChange = MathF.Max(maxHeadingChange, MathF.Abs(PathFit.HeadingChange(startHeading, d.Heading)));
            maxSpeed = MathF.Max(maxSpeed, d.Speed);
        });

        output.WriteLine($"0-100 km/h {timeTo100Kmh:F2} s; speed after 20 s {h.Speed:F2} m/s (cap {h.Controller.LockedTopSpeed}), peak {maxSpeed:F2}; " +
                         $"distance {h.Position.Z - start.Z:F0} m; sideways drift {maxSideways:F3} m; heading change {maxHeadingChange:F3}°");
        Assert.InRange(timeTo100Kmh, 2f, 8f);
        Assert.Equal(h.Controller.LockedTopSpeed, h.Speed, 0.5f);
        // The cap bites at the start of a step; the step's own push comes on top.
        Assert.True(maxSpeed <= h.Controller.LockedTopSpeed + 0.2f);
        Assert.True(maxSideways < 0.5f, $"drifted {maxSideways} m sideways");
        Assert.True(maxHeadingChange < 1f, $"heading wandered {maxHeadingChange}°");
    }

    [Fact]
    public void Braking_From20MetresPerSecond_StopsStraightWithinAFewCarLengths()
    {
        var h = Ready(TestDriveScene.FlatStrip);
        // The condition also sets the throttle each time it is polled, so the car is under full
        // power until it reaches the speed.
        Assert.True(h.RunUntil(d => { d.SetInput(1f); return d.Speed >= 20f; }, 10f));
        var start = h.Position;
        float heading = h.Heading, t0 = h.Time, speedAtStart = h.Speed;

        h.SetInput(-1f);
        // The dot product is signed, so the wait also ends if a step carries the car past rest and
        // into rolling backwards.
        Assert.True(h.RunUntil(d => Vector3.Dot(d.Velocity, d.Forward) <= 0.05f, 10f));

        float distance = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(h.Position.X, h.Position.Z));
        float turned = MathF.Abs(PathFit.HeadingChange(heading, h.Heading));
        output.WriteLine($"from {speedAtStart:F2} m/s: stopped in {distance:F2} m, {h.Time - t0:F2} s " +
                         $"(mean deceleration {speedAtStart / (h.Time - t0):F2} m/s²), heading change {turned:F2}°");
        // From 20 m/s, v²/2d makes these limits mean decelerations of about 13.3 and 4.4 m/s².
        Assert.InRange(distance, 15f, 45f);
        Assert.True(turned < 3f);
    }

    /// <summary>Drives a steady circle at full right lock and the given speed; radius of the car's path.</summary>
    private (float Radius, float Residual, bool StayedOnIce) Circle(DriveSpot spot, float speed, string label)
    {
        var h = Ready(spot);
        h.Launch(speed);
        var points = new List<Vector3>();
        bool onIce = true;
        var ice = TestDriveScene.IceCentre;
        float t0 = h.Time;
        h.Drive(24f, Cruise(h, speed, 1f), d =>
        {
            // Only the second half of the 24 s is fitted, leaving out the swing from the straight
            // launch into the steady circle.
            if (d.Time - t0 > 12f) points.Add(d.Position);
            // Watched over the whole drive, not just the fitted half, since leaving the square
            // even once would mix two surfaces. The dirt runs ignore this result.
            onIce &= MathF.Abs(d.Position.X - ice.X) < TestDriveScene.IceSize / 2f && MathF.Abs(d.Position.Z - ice.Z) < TestDriveScene.IceSize / 2f;
        });
        var (_, radius, residual) = PathFit.Circle(points);
        output.WriteLine($"{label}: {speed} m/s at full lock ({h.Controller.SteerAngle:F1}° front steer): path radius {radius:F2} m " +
                         $"(turning circle {2f * radius:F1} m), fit residual {residual:F2} m, speed {h.Speed:F2} m/s, upright {Upright(h):F3}");
        return (radius, residual, onIce);
    }

    [Fact]
    public void FullLock_AtLowSpeed_DrivesATightCircle()
    {
        var (radius, residual, _) = Circle(TestDriveScene.TurningArea, 4f, "dirt");

        // The wheelbase over the tangent of the lock gives the radius at the rear axle; the body's
        // centre runs a little wider.
        float lockAngle = 35f + (8f - 35f) * 4f / 40f;
        // The centre lies half a wheelbase ahead of the rear axle, at right angles to its radius,
        // hence the root of squares. At 4 m/s the lock is 35 - 2.7 = 32.3°, which gives about 1.58
        // wheelbases at the axle and 1.66 at the centre.
        float geometric = MathF.Sqrt(MathF.Pow(2f * TestVehicle.HalfWheelbase / MathF.Tan(lockAngle * MathF.PI / 180f), 2) + TestVehicle.HalfWheelbase * TestVehicle.HalfWheelbase);
        output.WriteLine($"geometric radius of the body's centre {geometric:F2} m");
        // There is more room above than below, because tyre slip widens the path beyond the pure
        // geometry.
        Assert.InRange(radius, geometric * 0.9f, geometric * 1.5f);
        // A small residual shows that the path really was a circle, without which the fitted
        // radius would mean little.
        Assert.True(residual < 0.5f);
    }

    [Fact]
    public void FullLock_OnIce_TurnsMuchWider()
    {
        // Fast enough that dirt still holds the tight circle but ice cannot.
        var dirt = Circle(TestDriveScene.TurningArea, 5f, "dirt");
        var ice = Circle(TestDriveScene.IcePatch, 5f, "ice");

        Assert.True(ice.StayedOnIce, "the circle left the ice patch");
        Assert.True(ice.Radius > 2.5f * dirt.Radius, $"ice {ice.Radius} m vs dirt {dirt.Radius} m");
    }

    [Fact]
    public void Handbrake_HoldsTheCarOnA15DegreeSlope_WhichRollsBackWithoutIt()
    {
        float Drift(float jump)
        {
            // Loaded without Ready so that the handbrake input is already set when the run begins.
            // The first 2 s then let the car take up its stance before its position is noted.
            var h = DriveHarness.Load(TestDriveScene.Slope15Middle);
            h.SetInput(0f, 0f, jump);
            h.Run(2f);
            var start = h.Position;
            h.Run(10f);
            float moved = Vector3.Distance(start, h.Position);
            output.WriteLine($"handbrake {jump}: moved {moved:F3} m in 10 s on the 15° slope, {h.GroundedWheels} wheels down, upright {Upright(h):F3}");
            return moved;
        }

        Assert.True(Drift(1f) < 0.05f);
        // The run without the handbrake proves that the slope does move the car, so the first
        // check cannot pass merely because the car would have stayed put anyway.
        Assert.True(Drift(0f) > 2f);
    }

    [Fact]
    public void FullThrottle_Climbs25DegreeSlope_ToThePlateau()
    {
        var h = Ready(TestDriveScene.Slope25Approach);
        float top = TestDriveScene.PlateauHeight(TestDriveScene.Slope25Angle, TestDriveScene.Slope25Length);
        float t0 = h.Time;

        // All three conditions are needed to tell the plateau from the slope: a car still on the
        // 25° face has an up height of about 0.906, below the 0.95 asked for, however high it has
        // climbed.
        bool climbed = h.RunUntil(d => { d.SetInput(1f); return d.Position.Y > top + 0.3f && d.GroundedWheels == 4 && d.Up.Y > 0.95f; }, 20f);

        output.WriteLine($"25° slope: {(climbed ? "on the plateau" : "stuck")} after {h.Time - t0:F2} s at height {h.Position.Y:F2} m (plateau {top:F2} m), speed {h.Speed:F2} m/s");
        Assert.True(climbed);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(28f)]
    public void HardCornering_OnTheFlat_DoesNotTipTheCar(float speed)
    {
        var h = Ready(TestDriveScene.Skidpad);
        Assert.True(h.RunUntil(d => { d.SetInput(1f); return d.Speed >= speed; }, 15f));
        float minUp = 1f;
        int minWheels = 4;

        // Full lock is applied only once the speed is reached, and the worst tilt over the 6 s is
        // kept, so a brief lean that recovers still counts.
        h.Drive(6f, _ => new DriveInput(0.6f, 1f), d =>
        {
            minUp = MathF.Min(minUp, d.Up.Y);
            minWheels = Math.Min(minWheels, d.GroundedWheels);
        });

        // Rounding can push a unit vector's component just past 1, where Acos gives NaN; the clamp
        // prevents that.
        float roll = MathF.Acos(Math.Clamp(minUp, -1f, 1f)) * 180f / MathF.PI;
        output.WriteLine($"full lock from {speed} m/s: largest tilt {roll:F1}°, fewest wheels down {minWheels}, speed after {h.Speed:F1} m/s");
        // An up height of 0.9 is a tilt of about 26°. The fewest wheels down is only printed, so
        // lifting a wheel does not fail the test.
        Assert.True(minUp > 0.9f, $"tilted to {roll}°");
    }

    private (float AirTime, float TakeOffSpeed, float Distance, float UpAfter) Jump(TestGravity gravity)
    {
        var h = Ready(TestDriveScene.RampApproach, gravity);
        h.Launch(18f);
        float takeOff = float.NaN, landing = float.NaN, speed = 0f;
        Vector3 from = default, to = default;
        var foot = TestDriveScene.RampFoot;
        h.Drive(16f, Cruise(h, 18f), d =>
        {
            // Nothing before the foot of the ramp counts, so a hop on the approach is not taken
            // for the jump.
            if (d.Position.Z < foot.Z) return;
            // Each time is set once, while it is still NaN, so bounces after the first touchdown
            // do not change the result. Without a take-off or a landing the air time stays NaN and
            // fails the callers' checks.
            if (float.IsNaN(takeOff) && d.GroundedWheels == 0) { takeOff = d.Time; speed = d.Speed; from = d.Position; }
            else if (!float.IsNaN(takeOff) && float.IsNaN(landing) && d.GroundedWheels > 0) { landing = d.Time; to = d.Position; }
        });
        float airTime = landing - takeOff;
        output.WriteLine($"{gravity}: left the ramp at {speed:F2} m/s, {airTime:F2} s in the air, landed {to.Z - from.Z:F1} m further, upright {h.Up.Y:F3} at the end");
        return (airTime, speed, to.Z - from.Z, h.Up.Y);
    }

    [Fact]
    public void RampJump_LastsLongerUnderLunarGravity_AndTheCarLandsOnItsWheels()
    {
        var earth = Jump(TestGravity.Earth);
        var moon = Jump(TestGravity.Moon);

        Assert.InRange(earth.AirTime, 0.4f, 3f);
        // Lunar gravity is about a sixth of Earth's, so the same take-off onto level ground would
        // stay up about six times as long; a factor of three leaves room for the ramp and the
        // suspension.
        Assert.True(moon.AirTime > 3f * earth.AirTime, $"moon {moon.AirTime} s vs earth {earth.AirTime} s");
        Assert.True(earth.UpAfter > 0.95f && moon.UpAfter > 0.95f);
    }

    [Fact]
    public void BoostPickup_LiftsTheSpeedPastTheNormalCap_ThenTheResetPullsItBack()
    {
        var h = Ready(TestDriveScene.BoostApproach);
        var pickup = h.Engine.Objects.Find("BoostPickup")!;
        float atPickup = float.NaN, peak = 0f, boostedAt = 0f, torque = 0f;
        h.SetInput(1f);

        // The pickup deactivating is the sign that it was taken, and the torque is read straight
        // after, before the boost can run out.
        Assert.True(h.RunUntil(d => !pickup.ActiveSelf, 20f));
        atPickup = h.Speed;
        boostedAt = h.Time;
        torque = h.Controller.maxTorque;
        // Stopping 0.1 s short of TorqueTimer lets the cap be read while it is still raised; the
        // 0.3 s run that follows carries on past the reset.
        h.Drive(h.Controller.TorqueTimer - 0.1f, _ => new DriveInput(1f), d => peak = MathF.Max(peak, d.Speed));
        float capDuring = h.Controller.maxSpeed;
        h.Run(0.3f);

        output.WriteLine($"boost: picked up at {atPickup:F2} m/s (cap {h.Controller.LockedTopSpeed}), torque {torque} (locked {h.Controller.LockedTopTorque}), " +
                         $"peak {peak:F2} m/s under the {capDuring} m/s cap, {h.Speed:F2} m/s after the reset at {h.Time - boostedAt:F2} s");
        Assert.Equal(2f * h.Controller.LockedTopTorque, torque);
        Assert.Equal(90f, capDuring);
        Assert.True(peak > h.Controller.LockedTopSpeed + 10f && peak <= 90.01f);
        // Checked about 0.2 s after the reset, so the speed has to be pulled down to the normal
        // cap at once; coasting down to it would take too long.
        Assert.True(h.Speed <= h.Controller.LockedTopSpeed + 0.2f);
        Assert.Equal(h.Controller.LockedTopTorque, h.Controller.maxTorque);
    }

    [Fact]
    public void WallTrigger_KicksTheCarTowardTheTargetAt120()
    {
        var h = Ready(TestDriveScene.WallApproach);
        var target = TestDriveScene.WallKickTargetPosition;
        h.SetInput(1f);
        float before = 0f;

        // The cap turning 120 shows that the trigger has fired. Until then each poll overwrites
        // the speed, leaving the last one before the kick.
        Assert.True(h.RunUntil(d => { if (d.Controller.maxSpeed < 120f) before = d.Speed; return d.Controller.maxSpeed == 120f; }, 20f));
        // Velocity and aim are both taken at the moment of the kick, before gravity and the tyres
        // can bend the path.
        var kick = h.Velocity;
        var aim = Vector3.Normalize(target - h.Position);
        float alignment = Vector3.Dot(Vector3.Normalize(kick), aim);
        h.Run(0.5f);
        float half = h.Speed;

        output.WriteLine($"wall kick: {before:F2} m/s into the wall, {kick.Length():F2} m/s out, {MathF.Acos(MathF.Min(alignment, 1f)) * 180f / MathF.PI:F2}° off the target line; {half:F2} m/s half a second later");
        Assert.Equal(120f, kick.Length(), 0.01f);
        // A cosine of 0.9999 allows less than 1° between the kick and the line to the target.
        Assert.True(alignment > 0.9999f);
        Assert.True(half <= 120.01f);
    }

    [Fact]
    public void DrivingThroughTheCheckpoint_DeactivatesIt()
    {
        var h = Ready(TestDriveScene.FlatStrip);
        var checkpoint = h.Engine.Objects.FindWithTag(Dustline.Game.State.Tags.Checkpoint)!;

        bool passed = h.RunUntil(d => { d.SetInput(1f); return !checkpoint.ActiveSelf; }, 15f);

        output.WriteLine($"checkpoint taken at z = {h.Position.Z:F1} m (placed at {TestDriveScene.CheckpointPosition.Z} m)");
        Assert.True(passed);
        // The car comes from lower Z and its nose reaches the trigger before its centre does, so
        // the range allows more distance before the checkpoint than after it.
        Assert.InRange(h.Position.Z, TestDriveScene.CheckpointPosition.Z - 4f, TestDriveScene.CheckpointPosition.Z + 2f);
    }
}
