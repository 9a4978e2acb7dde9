using Dustline.Content.Worlds.Courses;

namespace Dustline.Content.Autopilot;

/// <summary>
/// How the target times are set from the autopilot's times with the six vehicles: gold a little
/// under the best vehicle's (3 %, what a good driver finds over the autopilot's careful lines),
/// silver at the six vehicles' median, bronze a third above the slowest clean run (one without
/// a recovery: a new player's pace), each whole seconds apart enough to matter.
/// </summary>
public static class TargetCalibration
{
    public static MedalTargets From(IReadOnlyList<(float Time, int Recoveries)> runs)
    {
        var times = runs.Select(r => r.Time).OrderBy(t => t).ToArray();
        var clean = runs.Where(r => r.Recoveries == 0).Select(r => r.Time).DefaultIfEmpty(times[^1]).ToArray();
        float median = times.Length % 2 == 1 ? times[times.Length / 2] : (times[times.Length / 2 - 1] + times[times.Length / 2]) / 2f;
        float gold = MathF.Floor(times[0] * 0.97f);
        float silver = MathF.Max(MathF.Round(median), MathF.Ceiling(gold * 1.08f));
        float bronze = MathF.Max(MathF.Ceiling(clean.Max() * 1.35f), MathF.Ceiling(silver * 1.15f));
        return new MedalTargets(bronze, silver, gold);
    }
}
