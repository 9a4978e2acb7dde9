using Dustline.Content.Worlds.Arctic;
using Dustline.Content.Worlds.Desert;
using Dustline.Content.Worlds.Moon;
using Dustline.Game.State;

namespace Dustline.Content.Worlds.Courses;

/// <summary>Every course of the game by world and by build index: 24 tracks, three fuel runs, three free runs.</summary>
public static class TrackCatalog
{
    /// <summary>The eight tracks of a world, in track order.</summary>
    public static IReadOnlyList<TrackDescription> Tracks(Region region) => region switch
    {
        Region.Desert => DesertTracks.Tracks,
        Region.Arctic => ArcticTracks.Tracks,
        Region.Moon => MoonTracks.Tracks,
        _ => throw new ArgumentOutOfRangeException(nameof(region), region, "Only the Desert, the Arctic and the Moon have tracks."),
    };

    public static FuelRunDescription FuelRun(Region region) => region switch
    {
        Region.Desert => DesertTracks.FuelRun,
        Region.Arctic => ArcticTracks.FuelRun,
        Region.Moon => MoonTracks.FuelRun,
        _ => throw new ArgumentOutOfRangeException(nameof(region), region, "Only the Desert, the Arctic and the Moon have fuel runs."),
    };

    public static FreeRunDescription FreeRun(Region region) => region switch
    {
        Region.Desert => DesertTracks.FreeRun,
        Region.Arctic => ArcticTracks.FreeRun,
        Region.Moon => MoonTracks.FreeRun,
        _ => throw new ArgumentOutOfRangeException(nameof(region), region, "Only the Desert, the Arctic and the Moon have free runs."),
    };

    /// <summary>All 24 tracks, in build-index order.</summary>
    public static IEnumerable<TrackDescription> AllTracks => WorldLibrary.Regions.SelectMany(Tracks);

    /// <summary>The track at a build index (6–13, 18–25, 30–37), or null.</summary>
    public static TrackDescription? TrackAt(int buildIndex)
    {
        if (GameScenes.KindOf(buildIndex) != SceneKind.TimeTrial || buildIndex > GameScenes.LastIndex) return null;
        var region = GameScenes.RegionOf(buildIndex);
        return region == Region.None ? null : Tracks(region)[GameScenes.TrackOf(buildIndex) - 1];
    }
}
