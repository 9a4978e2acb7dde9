using System.Globalization;

namespace Dustline.Game.Replay;

/// <summary>
/// The stored keys of ghosts, splits and practice. Every one starts with "Replay." — no key of
/// the game's schema has a dot, so none can ever collide with a record, a pose or a setting.
/// A course's keys carry its fingerprint, so a course laid anew starts afresh instead of
/// mixing old segments into its ideal time.
/// </summary>
public static class ReplayKeys
{
    public const string Prefix = "Replay.";

    /// <summary>1 shows the best run's ghost in time trials (the default), 0 hides it.</summary>
    public const string Ghost = Prefix + "Ghost";

    /// <summary>1 shows the pacer, the autopilot's run, as a second ghost in time trials; 0 (the default) does not.</summary>
    public const string Pacer = Prefix + "Pacer";

    /// <summary>Best time of segment <paramref name="segment"/> (0 first) ever driven in a run on a course, seconds.</summary>
    public static string SegmentBest(string trackCode, uint course, int segment) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}SegmentBest.{trackCode}-{course:x8}.{segment + 1}");

    /// <summary>Best time of a segment driven in practice, seconds.</summary>
    public static string PracticeBest(string trackCode, uint course, int segment) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}PracticeBest.{trackCode}-{course:x8}.{segment + 1}");

    /// <summary>How many of a course's checkpoints have ever been reached, in a run or in practice.</summary>
    public static string Reached(string trackCode, uint course) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}Reached.{trackCode}-{course:x8}");
}
