/*
 * Drives 200 cars at random over the rough terrain and fails if any of them reaches a broken
 * state. The test runs DriveOnce in parallel, one seed per drive; each run builds its own harness,
 * takes its input from RandomDriver and checks the car after every step. Findings are collected in
 * a DriveReport rather than asserted on the spot, so all drives finish and the totals are printed
 * before the assertions run.
 */
using System.Diagnostics;
using System.Numerics;
using Dustline.Engine;
using Dustline.Sandbox.TestDrive;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Drive;

// Random drives over the rough country, each on its own engine, several at a time. Every step
// checks that the car's state is finite and that its body is above the terrain.
public class DriveSoakTests(ITestOutputHelper output)
{
    private const int Drives = 200;
    private const float DriveSeconds = 60f;
    /// <summary>
    /// Distance from the middle at which the driver turns back. It is not a wall: a car can
    /// overshoot it before it has come round.
    /// </summary>
    private const float FenceRadius = 150f;

    /// <summary>
    /// Written by one drive only and read after all have ended, so it needs no locking.
    /// FirstProblem keeps the earliest finding, while the counters go on. Speed, distance, airborne
    /// and upside-down figures are only printed, never asserted.
    /// </summary>
    private sealed class DriveReport
    {
        public int Seed;
        public int Steps;
        public int NonFiniteSteps;
        public int BelowTerrainSteps;
        public int LoggedErrors;
        public string? Exception;
        public string? FirstProblem;
        public float MinClearance = float.MaxValue;
        public float MaxSpeed;
        public float Distance;
        public int UpsideDownSteps;
        public int TerrainRescues;
        public int AirborneSteps;
    }

    /// <summary>
    /// Input held for one to four seconds at a time: mostly hard throttle, some reversing and
    /// handbrake, steering often near straight so the car gets up to speed. A soft fence turns the
    /// car home when it strays from the middle of the rough country.
    /// </summary>
    private static Func<float, DriveInput> RandomDriver(DriveHarness h, int seed)
    {
        // All choices come from this one seeded sequence, so a seed repeats the same inputs.
        // Adding, removing or reordering a draw below changes every drive after it.
        var random = new Random(seed);
        float nextChange = 0f;
        var current = new DriveInput(0f);
        var centre = TestDriveScene.RoughCentre;
        return t =>
        {
            if (t >= nextChange)
            {
                nextChange = t + 1f + 3f * random.NextSingle();
                float pick = random.NextSingle();
                // 70% of picks give throttle from 0.5 to 1, 15% give 0 to 0.5, and the last 15%
                // reverse. Steering stays within 0.2 of straight half the time and otherwise uses
                // the full range; one pick in ten adds some handbrake.
                float vertical = pick < 0.7f ? 0.5f + 0.5f * random.NextSingle() : pick < 0.85f ? 0.5f * random.NextSingle() : -random.NextSingle();
                float horizontal = random.NextSingle() < 0.5f ? 0.4f * random.NextSingle() - 0.2f : random.NextSingle() * 2f - 1f;
                float jump = random.NextSingle() < 0.1f ? random.NextSingle() : 0f;
                current = new DriveInput(vertical, horizontal, jump);
            }
            var p = h.Position;
            var home = new Vector3(centre.X - p.X, 0f, centre.Z - p.Z);
            if (home.Length() < FenceRadius) return current;
            // Outside the fence: steer toward the middle, whichever way is shorter.
            var forward = h.Forward;
            // The sign tells on which side home lies. Facing +Z with home toward +X gives 0 * 0 -
            // 1 * 1 = -1, so Horizontal becomes 1. The fence also makes reverse throttle positive,
            // since the steering choice assumes forward travel.
            float side = forward.X * home.Z - forward.Z * home.X;
            return current with { Vertical = MathF.Abs(current.Vertical), Horizontal = side > 0f ? -1f : 1f };
        };
    }

    private static DriveReport DriveOnce(int seed)
    {
        // Created outside the try, so the counts gathered before an exception survive into the
        // output.
        var report = new DriveReport { Seed = seed };
        try
        {
            var random = new Random(seed);
            // Starts lie in a square of 80 m either way; its corners are about 113 m out, still
            // inside the fence.
            float x = TestDriveScene.RoughCentre.X + (random.NextSingle() * 2f - 1f) * 80f;
            float z = TestDriveScene.RoughCentre.Z + (random.NextSingle() * 2f - 1f) * 80f;
            var h = DriveHarness.Load(TestDriveScene.OnGround(x, z, random.NextSingle() * 360f));
            // The physics quietly puts a body that fell through the terrain back on top; count those too.
            h.Engine.Log.MinimumLevel = LogLevel.Debug;
            var last = h.Position;
            h.Drive(DriveSeconds, RandomDriver(h, seed + 1), d =>
            {
                report.Steps++;
                var body = d.Body;
                bool finite = Finite(d.Position) && Finite(d.Velocity) && Finite(body.AngularVelocity)
                              && float.IsFinite(d.Rotation.X) && float.IsFinite(d.Rotation.Y) && float.IsFinite(d.Rotation.Z) && float.IsFinite(d.Rotation.W);
                // Stops at the first wheel that is not finite, and is skipped altogether when the
                // body has already failed.
                for (int i = 0; i < 4 && finite; i++) finite = Finite(d.Wheel(i).Position);
                if (!finite)
                {
                    report.NonFiniteSteps++;
                    report.FirstProblem ??= $"non-finite state at {d.Time:F2} s";
                    // Leaves before the measurements: a NaN would stick in MinClearance and
                    // Distance, and the below-terrain test would be false for it. The last finite
                    // position is kept for the next distance.
                    return;
                }
                var p = d.Position;
                float clearance = p.Y - d.TerrainHeight(p.X, p.Z);
                report.MinClearance = MathF.Min(report.MinClearance, clearance);
                if (clearance < 0f)
                {
                    report.BelowTerrainSteps++;
                    report.FirstProblem ??= $"body {clearance:F2} m below the terrain at {d.Time:F2} s, {p}";
                }
                report.MaxSpeed = MathF.Max(report.MaxSpeed, d.Speed);
                report.Distance += Vector3.Distance(last, p);
                last = p;
                if (d.Up.Y < 0f) report.UpsideDownSteps++;
                if (d.GroundedWheels == 0) report.AirborneSteps++;
            });
            report.LoggedErrors = h.Log.Count(LogLevel.Error);
            // Rescues are recognised by this text in the log, so it must match the message the
            // physics writes, and the level set above must let that message through.
            report.TerrainRescues = h.Log.Entries.Count(e => e.Message.Contains("crossed the terrain", StringComparison.Ordinal));
            if (report.LoggedErrors > 0) report.FirstProblem ??= h.Log.Entries.First(e => e.Level == LogLevel.Error).Message;
        }
        catch (Exception e)
        {
            // Stored instead of rethrown, so one failing drive does not end the parallel loop and
            // hide the results of the others.
            report.Exception = $"{e.GetType().Name}: {e.Message}";
        }
        return report;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    [Trait("Category", "Soak")]
    public void RandomDrives_OverRoughGround_StayFiniteAboveTheTerrainAndThrowNothing()
    {
        var clock = Stopwatch.StartNew();
        var reports = new DriveReport[Drives];
        // Leaves one processor free, but uses at least one. Each drive writes only its own array
        // slot, and seeds run from 1000 to 1199.
        Parallel.For(0, Drives, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) },
            i => reports[i] = DriveOnce(1000 + i));
        clock.Stop();

        int steps = reports.Sum(r => r.Steps);
        output.WriteLine($"{Drives} drives of {DriveSeconds} s ({steps} steps, {steps * DriveHarness.Step / 3600f:F1} h of driving) in {clock.Elapsed.TotalSeconds:F1} s wall-clock");
        output.WriteLine($"non-finite steps {reports.Sum(r => r.NonFiniteSteps)}, below-terrain steps {reports.Sum(r => r.BelowTerrainSteps)}, " +
                         $"exceptions {reports.Count(r => r.Exception != null)}, logged errors {reports.Sum(r => r.LoggedErrors)}, " +
                         $"drives the physics had to lift back above the terrain {reports.Count(r => r.TerrainRescues > 0)}");
        output.WriteLine($"lowest body clearance {reports.Min(r => r.MinClearance):F3} m; top speed {reports.Max(r => r.MaxSpeed):F1} m/s; " +
                         $"distance {reports.Sum(r => r.Distance) / 1000f:F1} km; " +
                         $"time with all wheels off the ground {reports.Sum(r => r.AirborneSteps) * DriveHarness.Step / 60f:F1} min; drives that spent time upside down {reports.Count(r => r.UpsideDownSteps > 0)}");
        // Prints at most ten failing seeds; passing one to DriveOnce repeats that drive's start
        // and inputs.
        foreach (var r in reports.Where(r => r.Exception != null || r.FirstProblem != null).Take(10))
            output.WriteLine($"seed {r.Seed}: {r.Exception ?? r.FirstProblem}");

        // Exceptions are asserted first because a drive that threw also falls short on steps, and
        // the exception says more than a wrong count. The step total then proves that every drive
        // ran its full time, without which the zero counts below would mean little.
        Assert.All(reports, r => Assert.Null(r.Exception));
        Assert.Equal(Drives * DriveHarness.StepsIn(DriveSeconds), steps);
        Assert.Equal(0, reports.Sum(r => r.NonFiniteSteps));
        Assert.Equal(0, reports.Sum(r => r.BelowTerrainSteps));
        Assert.Equal(0, reports.Sum(r => r.LoggedErrors));
        Assert.Equal(0, reports.Sum(r => r.TerrainRescues));
    }
}
