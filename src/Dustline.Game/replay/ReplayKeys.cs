using System.Globalization;

namespace Dustline.Game.Replay;

/// <summary>
/// The stored keys of ghosts, splits and practice. Every one starts with "Replay." — no key of
/// the game's schema has a dot, so none can ever collide with a record, a pose or a setting.
/// A course's segment keys carry its segment count, so a course re-laid with another number
/// of checkpoints starts afresh instead of mixing old segments into its ideal time.
/// </summary>
public static class ReplayKeys
{
    public const string Prefix = "Replay.";

    /// <summary>1 shows the best run's ghost in time trials (the default), 0 hides it.</summary>
    public const string Ghost = Prefix + "Ghost";

    /// <summary>Best time of segment <paramref name="segment"/> (0 first) of <paramref name="count"/> ever driven in a run, seconds.</summary>
    public static string SegmentBest(string trackCode, int segment, int count) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}SegmentBest.{trackCode}.{segment + 1}of{count}");

    /// <summary>Best time of a segment driven in practice, seconds.</summary>
    public static string PracticeBest(string trackCode, int segment, int count) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}PracticeBest.{trackCode}.{segment + 1}of{count}");

    /// <summary>How many of a track's checkpoints have ever been reached, in a run or in practice.</summary>
    public static string Reached(string trackCode, int checkpoints) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}Reached.{trackCode}.of{checkpoints}");
}
