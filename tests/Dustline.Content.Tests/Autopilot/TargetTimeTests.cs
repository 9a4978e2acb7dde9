using Dustline.Content.Autopilot;
using Dustline.Content.Worlds.Courses;
using Xunit.Abstractions;

namespace Dustline.Content.Tests.Autopilot;

public class TargetTimeTests(ITestOutputHelper output)
{
    // The targets of every track stand where the calibration puts them against the six vehicles'
    // runs: gold beyond the autopilot in the best car, bronze comfortably within its slowest.
    // The output lists the runs and the targets the calibration gives, to write into the tracks.
    [Fact]
    public void Targets_BracketTheAutopilotsTimes_WithTheSixVehicles()
    {
        var runs = Enumerable.Range(1, 6).Select(AutopilotRuns.AllTracks).ToArray();
        var problems = new List<string>();
        foreach (var track in TrackCatalog.AllTracks)
        {
            var own = runs.Select(r => r[track.BuildIndex]).ToArray();
            string times = string.Join(" ", own.Select(r => r.Result.Finished ? $"{r.Result.Time,6:F1}" : "  gave"));
            var finished = own.Where(r => r.Result.Finished).Select(r => (r.Result.Time, r.Recoveries)).ToArray();
            var wanted = TargetCalibration.From(finished);
            output.WriteLine($"{track.BuildIndex,2} {track.Name,-16} {times}   targets {track.Targets.Gold,4:F0} {track.Targets.Silver,4:F0} {track.Targets.Bronze,4:F0}   calibrated: Targets = new MedalTargets({wanted.Bronze:F0}f, {wanted.Silver:F0}f, {wanted.Gold:F0}f)");
            var t = track.Targets;
            if (!(t.Gold < t.Silver && t.Silver < t.Bronze)) problems.Add($"{track.Name}: targets out of order");
            if (finished.Length < 5) problems.Add($"{track.Name}: only {finished.Length} of the six vehicles finished");
            if (t.Gold >= finished.Min(r => r.Time)) problems.Add($"{track.Name}: gold {t.Gold} s is no harder than the autopilot's best {finished.Min(r => r.Time):F1} s");
            float slowest = finished.Where(r => r.Recoveries == 0).Select(r => r.Time).DefaultIfEmpty(finished.Max(r => r.Time)).Max();
            if (t.Bronze < slowest * 1.1f) problems.Add($"{track.Name}: bronze {t.Bronze} s is hardly above the slowest clean run, {slowest:F1} s");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
