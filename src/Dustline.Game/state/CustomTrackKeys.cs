using System.Globalization;

namespace Dustline.Game.State;

/// <summary>
/// The stored keys of a player's tracks. Every one starts with "Custom." and carries the track's
/// content hash, so no key of a built-in track (none has a dot) and no key of another course can
/// ever be touched: an edited course is a new hash with keys of its own, and the old course's
/// records stay where they were.
/// </summary>
public static class CustomTrackKeys
{
    public const string Prefix = "Custom.";

    /// <summary>Best finished time, seconds (absent: never finished).</summary>
    public static string Best(string hash) => Prefix + hash + ".Best";

    /// <summary>Best medal won: 1 bronze, 2 silver, 3 gold (absent: none).</summary>
    public static string Medal(string hash) => Prefix + hash + ".Medal";

    /// <summary>Best time of segment <paramref name="segment"/> (0 first) driven in a run, seconds.</summary>
    public static string SegmentBest(string hash, int segment) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}{hash}.SegmentBest.{segment + 1}");

    /// <summary>Best time of a segment driven in practice, seconds.</summary>
    public static string PracticeBest(string hash, int segment) =>
        string.Create(CultureInfo.InvariantCulture, $"{Prefix}{hash}.PracticeBest.{segment + 1}");

    /// <summary>How many of the course's checkpoints have ever been reached.</summary>
    public static string Reached(string hash) => Prefix + hash + ".Reached";

    /// <summary>The two halves of the SHA-256 head of a kept run that replayed to its finish.</summary>
    public static string Verified(string hash, int vehicle, int half) =>
        Verified(hash, string.Create(CultureInfo.InvariantCulture, $"car{vehicle}"), half);

    /// <summary>The same for the run file "custom-HASH-<paramref name="run"/>.run" ("car4", "car4-latest").</summary>
    public static string Verified(string hash, string run, int half) => $"{Prefix}{hash}.Verified.{run}{(half == 0 ? ".a" : ".b")}";

    /// <summary>The hash and the rest of a player's track's run file name ("custom-HASH-car4"), or null for any other name.</summary>
    public static (string Hash, string Run)? SplitRunName(string stem)
    {
        const string lead = "custom-";
        if (!stem.StartsWith(lead, StringComparison.Ordinal)) return null;
        int dash = stem.IndexOf('-', lead.Length);
        return dash > lead.Length && dash < stem.Length - 1 ? (stem[lead.Length..dash], stem[(dash + 1)..]) : null;
    }
}
