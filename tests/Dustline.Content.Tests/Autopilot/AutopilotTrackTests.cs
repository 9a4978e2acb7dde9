using System.Collections.Concurrent;
using System.Numerics;
using Dustline.Content.Autopilot;
using Dustline.Content.Tests.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.Race;
using Dustline.Game.State;
using Dustline.Sandbox;
using Dustline.Sandbox.TestDrive;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Autopilot;

/// <summary>Autopilot runs over all 24 tracks, one engine per thread, made once per vehicle for the whole test run.</summary>
public static class AutopilotRuns
{
    private static readonly ConcurrentDictionary<int, Lazy<IReadOnlyDictionary<int, AutopilotRunReport>>> ByVehicle = new();

    public static IReadOnlyDictionary<int, AutopilotRunReport> AllTracks(int vehicle) =>
        ByVehicle.GetOrAdd(vehicle, v => new Lazy<IReadOnlyDictionary<int, AutopilotRunReport>>(() => Drive(v))).Value;

    private static IReadOnlyDictionary<int, AutopilotRunReport> Drive(int vehicle)
    {
        var tracks = new ConcurrentQueue<int>(TrackCatalog.AllTracks.Select(t => t.BuildIndex));
        var reports = new ConcurrentDictionary<int, AutopilotRunReport>();
        var failures = new ConcurrentQueue<Exception>();
        // The machine is shared with the other test classes: half its cores, on threads of their
        // own, so the runs never hold up the thread pool that other tests' workers (the music's
        // composer) wait on.
        var threads = Enumerable.Range(0, Math.Max(2, Environment.ProcessorCount / 2)).Select(_ => new Thread(() =>
        {
            try
            {
                while (tracks.TryDequeue(out int t)) reports[t] = AutopilotRun.Track(WorldScenes.Library, t, vehicle);
            }
            catch (Exception e)
            {
                failures.Enqueue(e);
            }
        }) { IsBackground = true }).ToArray();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();
        if (!failures.IsEmpty) throw new AggregateException(failures);
        return reports;
    }

    /// <summary>One line per track: its name, the run's line and the bronze target.</summary>
    public static string Table(IReadOnlyDictionary<int, AutopilotRunReport> runs) =>
        string.Join("\n", runs.OrderBy(r => r.Key).Select(r =>
        {
            var track = TrackCatalog.TrackAt(r.Key)!;
            return $"{track.Name,-16} {r.Value.Result.Line}  (bronze {track.Targets.Bronze:F0} s, {r.Value.Recoveries} recoveries)";
        }));
}

public class AutopilotTrackTests(ITestOutputHelper output)
{
    // The truck is what an empty store spawns; the baja car is the quickest and lightest-footed.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Autopilot_FinishesEveryTrack_WithinItsBronzeTarget(int vehicle)
    {
        var runs = AutopilotRuns.AllTracks(vehicle);
        string table = AutopilotRuns.Table(runs);
        output.WriteLine(table);
        Assert.Equal(24, runs.Count);
        foreach (var (index, run) in runs)
        {
            var track = TrackCatalog.TrackAt(index)!;
            Assert.True(run.Result.Finished, $"vehicle {vehicle} did not finish {track.Name}:\n{table}");
            Assert.Equal(0, run.ExitCode);
            Assert.True(run.Result.Time < track.Targets.Bronze, $"vehicle {vehicle} took {run.Result.Time:F2} s on {track.Name}, bronze is {track.Targets.Bronze} s:\n{table}");
            Assert.Matches(@$"^autopilot: track {index} finished in \d\d:\d\d:\d\d+, medal (gold|silver|bronze)$", run.Result.Line);
        }
    }

    /// <summary>Drives a track with frames of the given lengths (frame number to seconds) and returns the run its recorder kept.</summary>
    private static (AutopilotResult Result, Game.Replay.RunFile Run) DriveWithFrames(int track, int vehicle, Func<int, float> frame)
    {
        var run = AutopilotRun.BeginTrack(WorldScenes.Library, track, vehicle);
        for (int f = 0; f < AutopilotRun.MaxFrames * 2 && run.Session.Result is null; f++) run.Engine.RunFrame(frame(f));
        var result = run.Session.Result;
        Assert.True(result is { Finished: true }, result?.Line ?? "no result");
        var kept = Dustline.Content.Races.RaceScene.Find(run.Engine)!.Trial!.Recorder.Result;
        Assert.NotNull(kept);
        return (result!.Value, kept!);
    }

    // The autopilot decides once per physics step from the physics state, so the frames it is
    // shown in change nothing it does: steady 60 Hz frames and a ragged mix of short and long
    // ones give the same input at every step, the same path and the same finishing step. The
    // race clock counts frame time, so its reading at that step can differ by less than a frame.
    // (Tracks without boosts or wall kicks: their timed ends fall on frames, whoever drives.)
    [Theory]
    [InlineData(6, 1)]   // Dune Run
    [InlineData(36, 1)]  // Lander Loop, under lunar gravity
    public void Autopilot_DrivesTheSameRunWhateverTheFrames(int track, int vehicle)
    {
        float[] ragged = [1f / 144f, 1f / 30f, 1f / 60f, 1f / 45f, 1f / 20f, 1f / 90f, 1f / 25f];
        var steady = DriveWithFrames(track, vehicle, _ => 1f / 60f);
        var uneven = DriveWithFrames(track, vehicle, f => ragged[f % ragged.Length]);
        output.WriteLine($"60 Hz: {steady.Result.Line} ({steady.Run.FinishStep} steps); ragged: {uneven.Result.Line} ({uneven.Run.FinishStep} steps)");

        Assert.Equal(steady.Run.FinishStep, uneven.Run.FinishStep);
        Assert.Equal(steady.Run.Inputs, uneven.Run.Inputs);
        Assert.Equal(steady.Run.Poses, uneven.Run.Poses);
        Assert.InRange(uneven.Result.Time, steady.Result.Time - 1f / 20f, steady.Result.Time + 1f / 20f);
    }

    // A course closed by a wall it cannot get past: it backs off and tries again a few times,
    // then gives up and says where, and the run ends with exit code 1.
    [Fact]
    public void BlockedCourse_GivesUp_SayingWhereAndWhy()
    {
        int index = GameScenes.TrackIndex(Region.Desert, 1);
        var run = AutopilotRun.BeginTrack(WorldScenes.Library, index, 1, course =>
        {
            var (at, rotation) = CourseBuilder.PoseAt(course.Road, course.StartDistance + 70f);
            var wall = course.World.Engine.CreateObject("RoadBlock", course.Root.Transform);
            wall.Transform.SetPositionAndRotation(at, rotation);
            wall.AddComponent(new BoxCollider { Center = new Vector3(0f, 2f, 0f), Size = new Vector3(80f, 4f, 1f) });
        });
        var report = run.ToEnd();
        Assert.False(report.Result.Finished);
        Assert.Equal(1, report.ExitCode);
        Assert.Matches(@$"^autopilot: track {index}: gave up, stuck [5-7]\d m along, before checkpoint 1 of 5: backed off and tried again \d+ times without getting past$", report.Result.Line);
        Assert.True(report.Recoveries >= run.Session.Pilot!.MaxTries);
        // It gives up within a minute or so of game time, not at the session's last resort.
        Assert.True(report.Result.Time < 90f, $"gave up only after {report.Result.Time:F0} s");
    }

    [Fact]
    public void NoCourse_HeadsForEachActiveCheckpointInTurn()
    {
        var drive = DriveHarness.Load(TestDriveScene.FlatStrip, vehicle: 1);
        var engine = drive.Engine;
        var start = drive.Position;
        // Three gates off to alternate sides, chained as a track's are: only the next one is there.
        var at = new[] { new Vector3(12f, 2f, 60f), new Vector3(-14f, 2f, 130f), new Vector3(6f, 2f, 200f) };
        var gates = at.Select((p, i) =>
        {
            var gate = engine.CreateObject("Gate" + i, active: i == 0);
            gate.Tag = Tags.Checkpoint;
            gate.Transform.Position = start + p;
            gate.AddComponent(new BoxCollider { Size = new Vector3(8f, 4f, 4f), IsTrigger = true });
            return gate;
        }).ToArray();
        for (int i = 0; i < gates.Length; i++)
            gates[i].AddComponent(new Checkpoint2 { NextCPtrigger = i + 1 < gates.Length ? gates[i + 1] : null });
        var pilot = engine.CreateObject("Autopilot").AddComponent(new Game.Race.Autopilot { Car = drive.Car });

        bool done = engine.RunUntil(() => !gates[^1].ActiveSelf && gates.All(g => !g.ActiveSelf), 60 * 40);
        Assert.True(done, $"gates still up: {string.Join(", ", gates.Where(g => g.ActiveSelf).Select(g => g.Name))}; {pilot.State} {pilot.Problem}");
    }

    // Laps of a circle on the drive test ground, so that after the first the ground under the
    // car is built and what is left is the autopilot's own frame.
    [Fact]
    public void Driving_SteadyFrames_AllocateNothing()
    {
        var spot = TestDriveScene.Skidpad;
        var drive = DriveHarness.Load(new TestDriveOptions { Spawn = spot, Vehicle = 1 });
        var centre = new Vector2(spot.Position.X + 60f, spot.Position.Z);
        const float spacing = 2f;
        float lap = 2f * MathF.PI * 60f;
        var points = Enumerable.Range(0, (int)(4f * lap / spacing)).Select(i =>
        {
            float a = i * spacing / 60f;
            return centre + new Vector2(-60f * MathF.Cos(a), 60f * MathF.Sin(a));
        }).ToArray();
        var course = new AutopilotCourse(0, points, 0f, spacing, 6f, Array.Empty<float>(), 4f * lap - 20f, Array.Empty<AutopilotFeature>(), 300f, 200f, 100f);
        var pilot = drive.Engine.CreateObject("Autopilot").AddComponent(new Game.Race.Autopilot { Car = drive.Car, Course = course });
        drive.Engine.RunFrames((int)(60f * 1.4f * lap / 12f));
        Assert.Equal(AutopilotState.Driving, pilot.State);
        Assert.True(pilot.Progress > lap, $"only {pilot.Progress:F0} m round");
        Assert.Equal(0, Allocations.Steady(() => drive.Engine.RunFrames(300)));
    }
}
