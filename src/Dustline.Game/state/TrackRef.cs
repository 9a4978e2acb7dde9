namespace Dustline.Game.State;

/// <summary>
/// Which time-trial track: one of the game's 24 (a world and a number 1–8) or one of the
/// player's own (a world and its course's content hash, number 0). Everything kept about a
/// track goes by this: its best time and medal, its runs, segments, practice and checks.
/// </summary>
public readonly record struct TrackRef(Region Region, int Number, string? Custom = null)
{
    /// <summary>A player's track, by its world and its course's content hash.</summary>
    public static TrackRef Player(Region region, string hash) => new(region, 0, hash);

    public bool IsCustom => Custom != null;

    /// <summary>"DSTT3" for the game's tracks (as the record keys spell it), "custom-HASH" for a player's.</summary>
    public string Code => Custom is { } hash ? "custom-" + hash : GameScenes.RegionCode(Region) + "TT" + Number;

    /// <summary>The scene the track is raced in.</summary>
    public int BuildIndex => IsCustom ? GameScenes.CustomTrackOf(Region) : GameScenes.TrackIndex(Region, Number);

    public string BestTimeKey => Custom is { } hash ? CustomTrackKeys.Best(hash) : PrefKeys.BestTime(Region, Number);

    public string MedalKey => Custom is { } hash ? CustomTrackKeys.Medal(hash) : PrefKeys.Medal(Region, Number);

    public override string ToString() => Code;
}
