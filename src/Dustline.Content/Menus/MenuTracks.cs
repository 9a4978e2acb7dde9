using Dustline.Content.Worlds.Courses;
using Dustline.Game.State;

namespace Dustline.Content.Menus;

/// <summary>What the menus show of a time-trial track: its name and its medal targets (seconds).</summary>
public readonly record struct TrackInfo(Region Region, int Number, string Name, float Gold, float Silver, float Bronze)
{
    public int BuildIndex => GameScenes.TrackIndex(Region, Number);
}

/// <summary>The 24 tracks as the menus, the start panel and the result evaluators see them.</summary>
public static class MenuTracks
{
    /// <summary>The track <paramref name="number"/> (1–8) of a world.</summary>
    public static TrackInfo Track(Region region, int number)
    {
        var track = TrackCatalog.Tracks(region)[number - 1];
        var t = track.Targets;
        return new TrackInfo(region, number, track.Name, t.Gold, t.Silver, t.Bronze);
    }

    /// <summary>The track of a time-trial scene, or null for any other scene.</summary>
    public static TrackInfo? At(int buildIndex)
    {
        int number = GameScenes.TrackOf(buildIndex);
        return number == 0 ? null : Track(GameScenes.RegionOf(buildIndex), number);
    }
}
