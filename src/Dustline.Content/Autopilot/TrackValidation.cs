using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Dustline.Content.Vehicles;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Game.Menus;
using Dustline.Game.Race;

namespace Dustline.Content.Autopilot;

/// <summary>How one vehicle's autopilot run on a track went.</summary>
public sealed record ValidationRun(int Vehicle, AutopilotResult Result, int Recoveries);

/// <summary>
/// What validating a player's track came to: whether it passed, the targets it earned, the
/// course's faults (when the checks stopped it), every vehicle's run, one line that says it all,
/// and how long it took.
/// </summary>
public sealed record ValidationResult(bool Passed, MedalTargets Targets, IReadOnlyList<CourseFault> Faults, IReadOnlyList<ValidationRun> Runs, string Line, TimeSpan Took);

/// <summary>
/// Validates a player's track as the game's own tracks were: the course checks on the course as
/// built, then the autopilot drives it on its race scene with each of the six vehicles (each in an
/// engine of its own, side by side), and the targets follow from their times by the rule of the
/// game's tracks (<see cref="TargetCalibration"/>). A track passes once the checks pass and at
/// least one vehicle finishes; the others' runs count when they finish too.
/// </summary>
public static class TrackValidation
{
    /// <summary>The course checks on the course built into a scene of its own, without a car.</summary>
    public static List<CourseFault> Check(WorldLibrary library, TrackDescription track)
    {
        List<CourseFault>? faults = null;
        var table = new SceneTable();
        table.Add(0, "TrackCheck", e => faults = CourseCheck.All(CourseBuilder.BuildTrack(e, library, track)));
        using var engine = new GameEngine(scenes: table, log: new EngineLog { MinimumLevel = LogLevel.Error });
        engine.Start(0);
        return faults ?? new List<CourseFault> { new("The course could not be built", default) };
    }

    /// <param name="threads">How many vehicles drive at a time.</param>
    /// <param name="progress">Told of each run as it ends (from the thread that drove it).</param>
    public static ValidationResult Run(WorldLibrary library, PlayerTrack track, int threads = VehicleCatalog.Count, Action<ValidationRun>? progress = null)
    {
        var clock = Stopwatch.StartNew();
        var faults = Check(library, track.Description);
        if (faults.Count > 0)
            return new ValidationResult(false, default, faults, Array.Empty<ValidationRun>(), "the course fails its checks: " + Describe(faults[0]), clock.Elapsed);

        var queue = new ConcurrentQueue<int>(Enumerable.Range(1, VehicleCatalog.Count));
        var runs = new ConcurrentBag<ValidationRun>();
        var failures = new ConcurrentQueue<Exception>();
        var workers = Enumerable.Range(0, Math.Clamp(threads, 1, VehicleCatalog.Count)).Select(_ => new Thread(() =>
        {
            try
            {
                while (queue.TryDequeue(out int vehicle))
                {
                    var drive = PlayerTrackDrive.Begin(library, track, vehicle);
                    var (result, recoveries) = drive.ToEnd();
                    drive.Engine.Dispose();
                    var run = new ValidationRun(vehicle, result, recoveries);
                    runs.Add(run);
                    progress?.Invoke(run);
                }
            }
            catch (Exception e)
            {
                failures.Enqueue(e);
            }
        }) { IsBackground = true, Name = "Track validation" }).ToArray();
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        if (!failures.IsEmpty) throw new AggregateException(failures);

        var all = runs.OrderBy(r => r.Vehicle).ToArray();
        var finished = all.Where(r => r.Result.Finished).ToArray();
        if (finished.Length == 0)
        {
            var first = all.First();
            return new ValidationResult(false, default, faults, all, $"no vehicle reached the finish (the {VehicleCatalog.Spec(first.Vehicle).Title.ToLowerInvariant()}: {first.Result.Problem})", clock.Elapsed);
        }
        var targets = TargetCalibration.From(finished.Select(r => (r.Result.Time, r.Recoveries)).ToArray());
        var best = finished.MinBy(r => r.Result.Time)!;
        string line = string.Create(CultureInfo.InvariantCulture,
            $"gold {Time(targets.Gold)}, silver {Time(targets.Silver)}, bronze {Time(targets.Bronze)} ({finished.Length} of {all.Length} vehicles finished; the best, the {VehicleCatalog.Spec(best.Vehicle).Title.ToLowerInvariant()}, in {Time(best.Result.Time)})");
        return new ValidationResult(true, targets, faults, all, line, clock.Elapsed);
    }

    /// <summary>A fault as one line: its message and where it is.</summary>
    public static string Describe(CourseFault fault) =>
        string.Create(CultureInfo.InvariantCulture, $"{fault.Message} (at x {fault.At.X:0}, z {fault.At.Z:0})");

    private static string Time(float seconds) => TimeText.Format("{0:00}:{1:00}:{2:00}", seconds);
}
