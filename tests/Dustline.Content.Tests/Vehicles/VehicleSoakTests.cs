/*
 * Stress-tests all six vehicles on the rough ground, once with random driving and once left parked
 * on slopes. Each run has its own engine, derives its vehicle and seed from its index and writes
 * only its own slot of a results array, so the runs can go in parallel without locks. The workers
 * gather figures, and the assertions come after the loop, when a summary per vehicle has been
 * printed. A failing drive can be repeated from the vehicle and seed in that output.
 */
using System.Diagnostics;
using System.Numerics;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Sandbox.TestDrive;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Vehicles;

// The six vehicles over the rough country, as the test buggy is soaked: random drives on separate
// engines, every step checked for a finite state and a body above the terrain; and parked on
// random slopes with nobody at the wheel, where none may roll over.
public class VehicleSoakTests(ITestOutputHelper output)
{
    private const int DrivesPerVehicle = 40;
    private const float DriveSeconds = 45f;
    /// <summary>
    /// Horizontal distance from the centre of the rough ground, beyond which the driver steers for
    /// home.
    /// </summary>
    private const float FenceRadius = 150f;

    /// <summary>
    /// The tally of one drive, filled in by a single worker. FirstProblem is set with ??=, so it
    /// keeps the earliest trouble and not what followed from it. After an exception the figures
    /// cover only the steps before it, and the log counts stay at 0.
    /// </summary>
    private sealed class Report
    {
        public int Vehicle;
        public int Seed;
        public int Steps;
        public int NonFinite;
        public int BelowTerrain;
        public int Errors;
        public int Rescues;
        public int UpsideDownSteps;
        public float MaxSpeed;
        public string? Exception;
        public string? FirstProblem;
    }

    /// <summary>Input held for one to four seconds: mostly throttle, some reverse, handbrake and hard steering; a fence turns the car home at a gentler throttle.</summary>
    private static Func<float, DriveInput> RandomDriver(DriveHarness h, int seed)
    {
        // The draws are taken in a fixed order, so a seed gives the same inputs at the same times.
        // Adding or reordering a draw changes every seeded drive.
        var random = new Random(seed);
        float next = 0f;
        var current = new DriveInput(0f);
        var centre = TestDriveScene.RoughCentre;
        return t =>
        {
            if (t >= next)
            {
                next = t + 1f + 3f * random.NextSingle();
                float pick = random.NextSingle();
                // One pick splits the choice: 70% drive at 0.5 to 1, 15% at 0 to 0.5 and 15% in
                // reverse at 0 to -1. A pick of 0.8 followed by a draw of 0.6 gives 0.3.
                float vertical = pick < 0.7f ? 0.5f + 0.5f * random.NextSingle() : pick < 0.85f ? 0.5f * random.NextSingle() : -random.NextSingle();
                // Half the time the steering stays within 0.2 of straight, so the car also builds
                // up speed; otherwise it may go anywhere up to full lock.
                float horizontal = random.NextSingle() < 0.5f ? 0.4f * random.NextSingle() - 0.2f : random.NextSingle() * 2f - 1f;
                float jump = random.NextSingle() < 0.1f ? random.NextSingle() : 0f;
                current = new DriveInput(vertical, horizontal, jump);
            }
            var p = h.Position;
            // Height is left out, so hills do not shorten the allowed range.
            var home = new Vector3(centre.X - p.X, 0f, centre.Z - p.Z);
            if (home.Length() < FenceRadius) return current;
            var f = h.Forward;
            // The sign tells which side home lies on. Facing +Z with home 10 m away towards +X
            // gives 0 * 0 - 1 * 10 = -10, so Horizontal becomes 1. Abs turns reverse into forward
            // drive, because the steering choice assumes the car moves the way it faces.
            float side = f.X * home.Z - f.Z * home.X;
            // Ease off as well: the fastest cars would otherwise run wide past the edge of the ground.
            return current with { Vertical = MathF.Min(MathF.Abs(current.Vertical), 0.3f), Horizontal = side > 0f ? -1f : 1f };
        };
    }

    private static Report Drive(int vehicle, int seed)
    {
        var r = new Report { Vehicle = vehicle, Seed = seed };
        // Exceptions are kept in the report, so one bad drive does not stop the parallel loop and
        // its vehicle and seed are still printed.
        try
        {
            var random = new Random(seed);
            var c = TestDriveScene.RoughCentre;
            // Up to 80 m off centre on each axis is at most about 113 m away, which puts every
            // start inside the fence.
            var spot = TestDriveScene.OnGround(c.X + (random.NextSingle() * 2f - 1f) * 80f, c.Z + (random.NextSingle() * 2f - 1f) * 80f, random.NextSingle() * 360f);
            var h = DriveHarness.Load(spot, vehicle);
            // Set before the drive because rescues are counted from log entries afterwards, and a
            // higher threshold could drop them.
            h.Engine.Log.MinimumLevel = LogLevel.Debug;
            h.Drive(DriveSeconds, RandomDriver(h, seed + 1), d =>
            {
                r.Steps++;
                var rot = d.Rotation;
                bool finite = Finite(d.Position) && Finite(d.Velocity) && Finite(d.Body.AngularVelocity)
                              && float.IsFinite(rot.X) && float.IsFinite(rot.Y) && float.IsFinite(rot.Z) && float.IsFinite(rot.W);
                // Stops at the first bad wheel, and does not run at all if the body already
                // failed.
                for (int i = 0; i < 4 && finite; i++) finite = Finite(d.Wheel(i).Position);
                if (!finite)
                {
                    r.NonFinite++;
                    r.FirstProblem ??= $"non-finite state at {d.Time:F2} s";
                    // Leaves before the height and speed checks: comparisons with NaN are false,
                    // and a NaN speed would stick in MaxSpeed for the rest of the drive.
                    return;
                }
                var p = d.Position;
                // Beyond the test ground's edge there is nothing to stand on; that is no tunnelling.
                if (d.OverTerrain(p.X, p.Z) && p.Y < d.TerrainHeight(p.X, p.Z))
                {
                    r.BelowTerrain++;
                    r.FirstProblem ??= $"body below the terrain at {d.Time:F2} s, {p}";
                }
                r.MaxSpeed = MathF.Max(r.MaxSpeed, d.Speed);
                if (d.Up.Y < 0f) r.UpsideDownSteps++;
            });
            r.Errors = h.Log.Count(LogLevel.Error);
            // Found by the wording of the message, so this text has to change together with the
            // one that is logged.
            r.Rescues = h.Log.Entries.Count(e => e.Message.Contains("crossed the terrain", StringComparison.Ordinal));
            if (r.Errors > 0) r.FirstProblem ??= h.Log.Entries.First(e => e.Level == LogLevel.Error).Message;
        }
        catch (Exception e)
        {
            r.Exception = $"{e.GetType().Name}: {e.Message}";
        }
        return r;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    [Trait("Category", "Soak")]
    public void RandomDrives_OverRoughGround_StayFiniteAboveTheTerrainAndThrowNothing_ForEveryVehicle()
    {
        var clock = Stopwatch.StartNew();
        var reports = new Report[VehicleCatalog.Count * DrivesPerVehicle];
        // One processor is left free where there is more than one. Whole-number division gives
        // each vehicle 40 runs in a row: indices 0 to 39 are vehicle 1, 40 to 79 vehicle 2, and
        // 239 is vehicle 6.
        Parallel.For(0, reports.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) },
            i => reports[i] = Drive(i / DrivesPerVehicle + 1, 5000 + i));
        clock.Stop();

        output.WriteLine($"{reports.Length} drives of {DriveSeconds} s in {clock.Elapsed.TotalSeconds:F1} s wall-clock");
        foreach (var g in reports.GroupBy(r => r.Vehicle))
            output.WriteLine($"{VehicleCatalog.Spec(g.Key).Title}: top speed {g.Max(r => r.MaxSpeed):F1} m/s, non-finite {g.Sum(r => r.NonFinite)}, below terrain {g.Sum(r => r.BelowTerrain)}, " +
                             $"errors {g.Sum(r => r.Errors)}, rescues {g.Sum(r => r.Rescues)}, drives that spent time upside down {g.Count(r => r.UpsideDownSteps > 0)}");
        foreach (var r in reports.Where(r => r.Exception != null || r.FirstProblem != null).Take(10))
            output.WriteLine($"vehicle {r.Vehicle} seed {r.Seed}: {r.Exception ?? r.FirstProblem}");

        // Checked first, since a drive that threw also has too few steps and the exception says
        // more.
        Assert.All(reports, r => Assert.Null(r.Exception));
        // Proves that the callback ran on each step, so the zero counts below cover the full
        // drive.
        Assert.All(reports, r => Assert.Equal(DriveHarness.StepsIn(DriveSeconds), r.Steps));
        Assert.Equal(0, reports.Sum(r => r.NonFinite));
        Assert.Equal(0, reports.Sum(r => r.BelowTerrain));
        Assert.Equal(0, reports.Sum(r => r.Errors));
        Assert.Equal(0, reports.Sum(r => r.Rescues));
    }

    // Left alone on a slope of the rough country, with or without the handbrake, a vehicle may
    // slide or roll down but must stay on its wheels.
    [Fact]
    public void Parked_OnRoughSlopes_NoVehicleRollsOver()
    {
        const int Spots = 12;
        var results = new (int Vehicle, float WorstUp, float Slope, float Moved)[VehicleCatalog.Count * Spots];
        Parallel.For(0, results.Length, i =>
        {
            int vehicle = i / Spots + 1;
            var random = new Random(9000 + i);
            var c = TestDriveScene.RoughCentre;
            float x = c.X + (random.NextSingle() * 2f - 1f) * 120f, z = c.Z + (random.NextSingle() * 2f - 1f) * 120f;
            var h = DriveHarness.Load(TestDriveScene.OnGround(x, z, random.NextSingle() * 360f), vehicle);
            // The Y part of a unit normal is the cosine of the slope, so 0.866 means 30 degrees.
            // The figure is only reported and does not affect the result.
            float slope = MathF.Acos(h.Engine.Objects.Find("Ground")!.GetComponent<Dustline.Engine.Physics.TerrainCollider>()!.Field!.SampleNormal(x, z).Y) * 180f / MathF.PI;
            // Even indices hold the handbrake, which gives each vehicle six spots with it and six
            // without.
            h.SetInput(0f, 0f, i % 2 == 0 ? 1f : 0f);
            // Lets the car drop onto its wheels first; the tilt and the distance rolled are
            // measured from here on.
            h.Run(1f);
            var start = h.Position;
            float worst = 1f;
            h.Drive(8f, _ => new DriveInput(0f, 0f, i % 2 == 0 ? 1f : 0f), d => worst = MathF.Min(worst, d.Up.Y));
            results[i] = (vehicle, worst, slope, Vector3.Distance(start, h.Position));
        });
        foreach (var g in results.GroupBy(r => r.Vehicle))
            output.WriteLine($"{VehicleCatalog.Spec(g.Key).Title}: steepest spot {g.Max(r => r.Slope):F0}°, most tilt {MathF.Acos(g.Min(r => r.WorstUp)) * 180f / MathF.PI:F0}°, furthest roll {g.Max(r => r.Moved):F1} m");
        // An up value of 0.5 is a lean of 60 degrees from vertical, well beyond what the slope
        // alone should cause but short of lying on its side.
        Assert.All(results, r => Assert.True(r.WorstUp > 0.5f, $"vehicle {r.Vehicle} tipped to up {r.WorstUp:F2} on a {r.Slope:F0}° slope"));
    }
}
