using Dustline.Content.Worlds.Courses;
using Dustline.Game.State;

namespace Dustline.Content.Menus;

/// <summary>What the menus show of a time-trial track: its name and its medal targets (seconds; 0 for a player's track not yet validated).</summary>
public readonly record struct TrackInfo(Region Region, int Number, string Name, float Gold, float Silver, float Bronze, string? Custom = null)
{
    public int BuildIndex => Ref.BuildIndex;

    public TrackRef Ref => new(Region, Number, Custom);

    public bool HasTargets => Gold > 0f;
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

    /// <summary>One of the player's tracks.</summary>
    public static TrackInfo Player(PlayerTrack track)
    {
        var t = track.HasTargets ? track.Description.Targets : default;
        return new TrackInfo(track.Region, 0, track.Name, t.Gold, t.Silver, t.Bronze, track.Hash);
    }

    /// <summary>The track of a time-trial scene, or null for any other scene.</summary>
    public static TrackInfo? At(int buildIndex)
    {
        int number = GameScenes.TrackOf(buildIndex);
        return number == 0 ? null : Track(GameScenes.RegionOf(buildIndex), number);
    }

    /// <summary>The track of the scene running in an engine, a player's track included.</summary>
    public static TrackInfo? Current(Dustline.Engine.GameEngine engine)
    {
        int scene = engine.Scenes.ActiveIndex;
        if (GameScenes.IsCustomTrack(scene))
            return Editor.PlayerTracks.For(engine).Racing is { } racing && racing.Region == GameScenes.RegionOf(scene) ? Player(racing) : null;
        return At(scene);
    }
}
