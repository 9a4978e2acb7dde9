using System.Numerics;
using Dustline.Content.Worlds.Courses;
using Dustline.Game.State;

namespace Dustline.Content.Replay;

/// <summary>
/// Small courses of the replay's own, on the Desert, for tests, the benchmark and the ghost
/// sandbox. They go by the numbers of Desert tracks 1 and 2 (so their runs and keys have a
/// track to name); a run's course fingerprint tells them from the catalog's tracks.
/// </summary>
public static class ReplayCourses
{
    private static Vector2 P(float x, float z) => new(x, z);

    /// <summary>About 600 m with three checkpoints and a gentle bend: a run of about half a minute.</summary>
    public static readonly TrackDescription ThreeCheckpoints = new()
    {
        Region = Region.Desert, Number = 1, Name = "Replay Straight",
        Route = new[] { P(-360, -110), P(-250, -100), P(-130, -105), P(0, -110), P(120, -125), P(240, -150) },
        Checkpoints = new[] { 1.2f, 2.5f, 3.8f },
        Targets = new MedalTargets(40f, 32f, 26f),
    };

    /// <summary>A run of about a minute: out along the flats, round the bend and back, with a jump.</summary>
    public static readonly TrackDescription Minute = new()
    {
        Region = Region.Desert, Number = 2, Name = "Replay Minute",
        Route = new[] { P(-360, -110), P(-250, -100), P(-130, -105), P(0, -110), P(120, -125), P(240, -150), P(360, -190), P(450, -230), P(430, -300), P(330, -320), P(200, -300) },
        Checkpoints = new[] { 2f, 4f, 6f, 8f },
        Features = new TrackFeature[] { new Jump(3.4f) },
        Targets = new MedalTargets(80f, 66f, 56f),
    };

    public static IReadOnlyList<TrackDescription> All { get; } = new[] { ThreeCheckpoints, Minute };
}
