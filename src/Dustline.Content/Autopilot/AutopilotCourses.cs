using System.Collections.Concurrent;
using System.Numerics;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Game.Race;

namespace Dustline.Content.Autopilot;

/// <summary>
/// The tracks as the autopilot knows them: each track description turned into an
/// <see cref="AutopilotCourse"/>, its route sampled from just behind the start line to beyond the
/// finish (a loop unrolled into one lap), its checkpoints and features placed where the course
/// builder places them, and its targets.
/// </summary>
public static class AutopilotCourses
{
    /// <summary>Distance between the course's points, metres.</summary>
    public const float Spacing = 2f;

    /// <summary>How far behind the start line and beyond the finish the course reaches, metres.</summary>
    public const float Behind = 20f;
    public const float Beyond = 40f;

    private static readonly ConcurrentDictionary<int, AutopilotCourse> Made = new();

    /// <summary>The course of the track at a build index, or null for any other scene.</summary>
    public static AutopilotCourse? For(int buildIndex) =>
        TrackCatalog.TrackAt(buildIndex) is { } track ? Made.GetOrAdd(buildIndex, _ => From(track)) : null;

    /// <param name="buildIndex">The scene it is raced in, when not the catalog's (a player's track).</param>
    public static AutopilotCourse From(TrackDescription track, int? buildIndex = null)
    {
        var path = new RoutePath(track.Route, track.Loop);
        float start = CourseBuilder.StartDistanceOf(path, track);
        float finish = CourseBuilder.FinishDistanceOf(path, track) - start;
        float first = track.Loop ? -Behind : MathF.Max(-Behind, -start);
        float last = track.Loop ? finish + Beyond : MathF.Min(finish + Beyond, path.Length - start);
        int count = (int)MathF.Floor((last - first) / Spacing) + 1;
        var centre = new Vector2[count];
        for (int i = 0; i < count; i++) centre[i] = path.PointAt(start + first + i * Spacing);

        // Distances along one lap from the start line, as the course builder lays them.
        float Lap(float waypoint)
        {
            float s = path.DistanceAt(waypoint) - start;
            return track.Loop && s < 0f ? s + path.Length : s;
        }
        var features = new List<AutopilotFeature>();
        foreach (var f in track.Features)
        {
            switch (f)
            {
                case Jump j:
                {
                    float foot = Lap(j.At);
                    float lip = foot + MathF.Cos(j.Angle * MathF.PI / 180f) * j.Length;
                    features.Add(new AutopilotFeature(AutopilotFeatureKind.Jump, foot, lip, lip + j.Table, foot + j.Span, j.Angle, j.Rise));
                    break;
                }
                case WallKick w:
                {
                    float at = Lap(w.At), land = Lap(w.LandAt);
                    if (land < at) land += path.Length;
                    features.Add(new AutopilotFeature(AutopilotFeatureKind.WallKick, at, at, land, land));
                    break;
                }
                case Boost b:
                {
                    float at = Lap(b.At);
                    features.Add(new AutopilotFeature(AutopilotFeatureKind.Boost, at, at, at, at));
                    break;
                }
            }
        }
        features.Sort((a, b) => a.From.CompareTo(b.From));
        var checkpoints = track.Checkpoints.Select(Lap).ToArray();
        return new AutopilotCourse(buildIndex ?? track.BuildIndex, centre, first, Spacing, track.HalfWidth, checkpoints, finish, features.ToArray(),
            track.Targets.Bronze, track.Targets.Silver, track.Targets.Gold);
    }
}
