using System.Text.RegularExpressions;
using Dustline.Engine.Storage;
using Dustline.Game.State;

namespace Dustline;

/// <summary>How a stored key is merged when progress comes in from another machine.</summary>
public enum KeyKind
{
    /// <summary>A best time, seconds: the lower one wins (0, 9999 and anything not a time count as none).</summary>
    LowerWins,
    /// <summary>A medal, a score or a count of checkpoints reached: the higher one wins.</summary>
    HigherWins,
    /// <summary>A note about one kept run file ("verified"): it comes with its file, or not at all.</summary>
    RunNote,
    /// <summary>A setting or this machine's state (controls, levels, the free run's pose): only taken when asked.</summary>
    Setting,
    /// <summary>A key this version does not know: taken only where this store has none, never written over.</summary>
    Unknown,
}

/// <summary>
/// The merge rules, by the kind of key rather than a list of tracks: the records of the 24 tracks
/// by their given names, and any newer key by a word in its dotted name ("…Best" a time,
/// "Reached", "Medal", "Score" a count), so records of tracks added later travel by the same rule.
/// </summary>
public static class ProgressMerge
{
    private static readonly Regex TrackBest = new(@"^(?:(?:DS|AC)TT\d+b|MOTT\d+)$", RegexOptions.CultureInvariant);
    private static readonly Regex TrackMedal = new(@"^(?:(?:DS|AC)TT\d+medalb|MOTT\d+medal)$", RegexOptions.CultureInvariant);
    private static readonly Regex FreeRunPose = new(@"^Player(?:X|Y|Z|Xr|Yr|Zr)\d+$", RegexOptions.CultureInvariant);

    /// <summary>The keys of a run file's notes begin with this and the file's name without ".run".</summary>
    public const string RunNotePrefix = "Replay.Verified.";

    private static readonly HashSet<string> Settings = new(StringComparer.Ordinal)
    {
        PrefKeys.ActiveCar, PrefKeys.QualityInt, PrefKeys.TurnControls, PrefKeys.AirTilt, PrefKeys.AirPref,
        PrefKeys.MusicMuted, PrefKeys.EffectsMuted, PrefKeys.MusicLevel, PrefKeys.EffectsLevel, PrefKeys.StartCount,
        Game.Replay.ReplayKeys.Ghost,
    };

    private static readonly string[] SettingPrefixes = { "Binding.", "Settings." };

    public static KeyKind KindOf(string key)
    {
        if (TrackBest.IsMatch(key)) return KeyKind.LowerWins;
        if (TrackMedal.IsMatch(key) || key is PrefKeys.DesertFuelScore or PrefKeys.ArcticFuelScore or PrefKeys.MoonFuelScore) return KeyKind.HigherWins;
        if (key.StartsWith(RunNotePrefix, StringComparison.Ordinal) || CustomRunOfNote(key) != null) return KeyKind.RunNote;
        if (Settings.Contains(key) || FreeRunPose.IsMatch(key)) return KeyKind.Setting;
        foreach (var prefix in SettingPrefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return KeyKind.Setting;
        if (key.Contains('.'))
            foreach (var word in key.Split('.'))
            {
                if (word.EndsWith("Best", StringComparison.Ordinal)) return KeyKind.LowerWins;
                if (word is "Reached" || word.EndsWith("Medal", StringComparison.Ordinal) || word.EndsWith("Score", StringComparison.Ordinal)) return KeyKind.HigherWins;
            }
        return KeyKind.Unknown;
    }

    /// <summary>The run file a note belongs to ("DSTT3-car4.run" for "Replay.Verified.DSTT3-car4.a"), or null.</summary>
    public static string? RunOfNote(string key)
    {
        if (CustomRunOfNote(key) is { } custom) return custom;
        if (!key.StartsWith(RunNotePrefix, StringComparison.Ordinal)) return null;
        string rest = key[RunNotePrefix.Length..];
        int dot = rest.LastIndexOf('.');
        return dot > 0 ? rest[..dot] + Game.Replay.RunLibrary.Extension : null;
    }

    // A player's track keeps its notes under its own keys: "Custom.HASH.Verified.car4.a" is about "custom-HASH-car4.run".
    private static string? CustomRunOfNote(string key)
    {
        const string marker = ".Verified.";
        if (!key.StartsWith(CustomTrackKeys.Prefix, StringComparison.Ordinal)) return null;
        int at = key.IndexOf(marker, CustomTrackKeys.Prefix.Length, StringComparison.Ordinal);
        int dot = key.LastIndexOf('.');
        if (at <= CustomTrackKeys.Prefix.Length || dot <= at + marker.Length) return null;
        string hash = key[CustomTrackKeys.Prefix.Length..at];
        return "custom-" + hash + "-" + key[(at + marker.Length)..dot] + Game.Replay.RunLibrary.Extension;
    }

    /// <summary>Whether the incoming value should replace the one here (null: none here), by its key's kind.</summary>
    public static bool Takes(StoredValue incoming, StoredValue? here, bool settings, ISet<string> runsTaken)
    {
        switch (KindOf(incoming.Key))
        {
            case KeyKind.LowerWins:
                if (!IsTime(incoming.Number)) return false;
                return here is not { } h || !IsTime(h.Number) || incoming.Number < h.Number;
            case KeyKind.HigherWins:
                if (!double.IsFinite(incoming.Number)) return false;
                return here is not { } h2 || !double.IsFinite(h2.Number) || incoming.Number > h2.Number;
            case KeyKind.RunNote:
                return RunOfNote(incoming.Key) is { } run && runsTaken.Contains(run);
            case KeyKind.Setting:
                return settings;
            default:
                return here is null;
        }
    }

    private static bool IsTime(double seconds) => double.IsFinite(seconds) && seconds > 0 && seconds < PrefKeys.NoBestTime;
}
