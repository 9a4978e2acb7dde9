using System.Numerics;
using Dustline.Content.Tests.Drive;
using Dustline.Content.Vehicles;
using Dustline.Sandbox.TestDrive;

namespace Dustline.Content.Tests.Vehicles;

/// <summary>
/// What a vehicle does on the drive test ground, measured the same way for every vehicle:
/// acceleration and top speed down the long straight, the stop from a set speed, the tightest
/// circle at walking pace, the drift angle in a fast full-lock turn, the time off the ground over
/// the kicker ramp, and how well it keeps its wheels on the rough country.
/// </summary>
internal sealed record HandlingProfile
{
    public const float BrakeFrom = 25f;
    public const float CircleSpeed = 4f;
    public const float DriftSpeed = 20f;
    public const float TurnInSeconds = 1.2f;
    public const float RampSpeed = 20f;
    public const float RoughSpeed = 16f;
    public const int RoughRuns = 8;

    public int Vehicle { get; init; }
    /// <summary>Seconds from rest to 100 km/h (NaN if never).</summary>
    public float ZeroTo100 { get; init; }
    /// <summary>m/s reached down the straight.</summary>
    public float TopSpeed { get; init; }
    /// <summary>Largest heading change on that full-throttle run, degrees.</summary>
    public float StraightWander { get; init; }
    /// <summary>Metres to stop from <see cref="BrakeFrom"/> m/s.</summary>
    public float Braking { get; init; }
    /// <summary>Diameter of the body's path at full lock and <see cref="CircleSpeed"/> m/s, m.</summary>
    public float TurningCircle { get; init; }
    /// <summary>
    /// Largest angle between heading and travel when the wheel is thrown to full lock for
    /// <see cref="TurnInSeconds"/> at <see cref="DriftSpeed"/> m/s and then let go, degrees.
    /// </summary>
    public float DriftAngle { get; init; }
    /// <summary>That angle three seconds after letting go: small when the car gathered itself up.</summary>
    public float DriftAfter { get; init; }
    /// <summary>Seconds with no wheel on the ground after the 18° kicker at <see cref="RampSpeed"/> m/s.</summary>
    public float HangTime { get; init; }
    /// <summary>Up direction's vertical part two seconds after landing the jump.</summary>
    public float UprightAfterJump { get; init; }
    /// <summary>
    /// Share of the time with three or four wheels on the ground while holding <see cref="RoughSpeed"/>
    /// across the rough country, over runs from its middle in every direction, 0…1.
    /// </summary>
    public float Planted { get; init; }
    /// <summary>Share of that time with no wheel on the ground.</summary>
    public float Airborne { get; init; }

    public string Row => $"| {Vehicle} | {ZeroTo100:F2} s | {TopSpeed * 3.6f:F0} km/h | {Braking:F1} m | {TurningCircle:F1} m | {DriftAngle:F1}° ({DriftAfter:F1}°) | {HangTime:F2} s | {Planted * 100f:F0} % ({Airborne * 100f:F0} %) |";

    public const string Header = "| vehicle | 0–100 km/h | top speed | braking from 90 km/h | turning circle | turn-in at 72 km/h: peak slip (3 s later) | ramp hang time at 72 km/h | rough country at 58 km/h: wheels down (in the air) |\n|---|---|---|---|---|---|---|---|";

    public static HandlingProfile Measure(VehicleSpec vehicle) => new()
    {
        Vehicle = vehicle.Number,
        ZeroTo100 = Acceleration(vehicle, out float top, out float wander),
        TopSpeed = top,
        StraightWander = wander,
        Braking = BrakingDistance(vehicle),
        TurningCircle = Circle(vehicle),
        DriftAngle = Drift(vehicle, out float after),
        DriftAfter = after,
        HangTime = Jump(vehicle, out float upright),
        UprightAfterJump = upright,
        Planted = Rough(vehicle, out float airborne),
        Airborne = airborne,
    };

    public static DriveHarness Ready(DriveSpot spot, VehicleSpec vehicle)
    {
        var h = DriveHarness.Load(spot, vehicle);
        h.Settle();
        return h;
    }

    /// <summary>Throttle that holds a speed (never negative, so it never brakes) with a fixed steer.</summary>
    public static Func<float, DriveInput> Cruise(DriveHarness h, float speed, float steer = 0f) =>
        _ => new DriveInput(Math.Clamp((speed - h.Speed) * 0.5f, 0f, 1f), steer);

    private static float Acceleration(VehicleSpec vehicle, out float top, out float wander)
    {
        var h = Ready(TestDriveScene.FlatStrip, vehicle);
        float t0 = h.Time, to100 = float.NaN, peak = 0f, heading = h.Heading, worst = 0f;
        // Full throttle to the far end of the straight, hands off the wheel.
        h.RunUntil(d =>
        {
            d.SetInput(1f);
            if (float.IsNaN(to100) && d.Speed >= 100f / 3.6f) to100 = d.Time - t0;
            peak = MathF.Max(peak, d.Speed);
            worst = MathF.Max(worst, MathF.Abs(PathFit.HeadingChange(heading, d.Heading)));
            return d.Position.Z > 440f || worst > 45f;
        }, 60f);
        top = peak;
        wander = worst;
        return to100;
    }

    private static float BrakingDistance(VehicleSpec vehicle)
    {
        var h = Ready(TestDriveScene.FlatStrip, vehicle);
        if (!h.RunUntil(d => { d.SetInput(1f); return d.Speed >= BrakeFrom; }, 30f)) return float.NaN;
        var start = h.Position;
        h.SetInput(-1f);
        if (!h.RunUntil(d => Vector3.Dot(d.Velocity, d.Forward) <= 0.05f, 15f)) return float.NaN;
        return Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(h.Position.X, h.Position.Z));
    }

    private static float Circle(VehicleSpec vehicle)
    {
        var h = Ready(TestDriveScene.TurningArea, vehicle);
        h.Launch(CircleSpeed);
        var points = new List<Vector3>();
        float t0 = h.Time;
        h.Drive(20f, Cruise(h, CircleSpeed, 1f), d => { if (d.Time - t0 > 10f) points.Add(d.Position); });
        return 2f * PathFit.Circle(points).Radius;
    }

    private static float Drift(VehicleSpec vehicle, out float after)
    {
        var h = Ready(TestDriveScene.Skidpad, vehicle);
        // Up to speed in a straight line first, so the turn starts from a settled car.
        h.Launch(DriftSpeed);
        h.Drive(2f, Cruise(h, DriftSpeed));
        float peak = 0f, last = 0f;
        h.Drive(TurnInSeconds + 3f, t => new DriveInput(0.6f, t < TurnInSeconds ? 1f : 0f), d =>
        {
            last = SlipAngle(d);
            peak = MathF.Max(peak, last);
        });
        after = last;
        return peak;
    }

    /// <summary>Angle between where the car points and where it goes, seen from above, degrees.</summary>
    public static float SlipAngle(DriveHarness d)
    {
        var v = new Vector3(d.Velocity.X, 0f, d.Velocity.Z);
        var f = new Vector3(d.Forward.X, 0f, d.Forward.Z);
        if (v.LengthSquared() < 1f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(f)), -1f, 1f)) * 180f / MathF.PI;
    }

    private static float Jump(VehicleSpec vehicle, out float upright)
    {
        var h = Ready(TestDriveScene.RampApproach, vehicle);
        h.Launch(RampSpeed);
        float takeOff = float.NaN, landing = float.NaN;
        var foot = TestDriveScene.RampFoot;
        // Hold the speed up the ramp, let go in the air, so air control adds nothing.
        h.Drive(9f, t => float.IsNaN(takeOff) ? Cruise(h, RampSpeed)(t) : new DriveInput(0f), d =>
        {
            if (d.Position.Z < foot.Z) return;
            if (float.IsNaN(takeOff) && d.GroundedWheels == 0) takeOff = d.Time;
            else if (!float.IsNaN(takeOff) && float.IsNaN(landing) && d.GroundedWheels > 0) landing = d.Time;
        });
        upright = h.Up.Y;
        return landing - takeOff;
    }

    private static float Rough(VehicleSpec vehicle, out float airborne)
    {
        int steps = 0, planted = 0, air = 0;
        var centre = TestDriveScene.RoughCentre;
        for (int run = 0; run < RoughRuns; run++)
        {
            float heading = run * 360f / RoughRuns;
            var h = Ready(TestDriveScene.OnGround(centre.X, centre.Z, heading), vehicle);
            h.Launch(RoughSpeed);
            // Hold the speed, steering back onto the starting heading.
            h.Drive(15f, _ => new DriveInput(Math.Clamp((RoughSpeed - h.Speed) * 0.5f, 0f, 1f), Math.Clamp(-PathFit.HeadingChange(heading, h.Heading) / 20f, -1f, 1f)), d =>
            {
                steps++;
                if (d.GroundedWheels >= 3) planted++;
                if (d.GroundedWheels == 0) air++;
            });
        }
        airborne = air / (float)steps;
        return planted / (float)steps;
    }
}
