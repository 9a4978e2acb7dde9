using Dustline.Content.Worlds.Arctic;
using Dustline.Content.Worlds.Desert;
using Dustline.Content.Worlds.Moon;
using Dustline.Game.State;

namespace Dustline.Content.Worlds;

/// <summary>
/// The three world builders, made once and shared by every scene built from this library, so
/// each world's generated ground and art are made the first time a scene of it loads and reused
/// after; in the game, when a scene of another world is built, the others let go of their
/// world-sized data (read again from the cache when needed). The scene table holds one library;
/// tests may hold their own.
/// </summary>
public sealed class WorldLibrary
{
    public WorldLibrary()
    {
        foreach (var region in Regions) For(region).Building = KeepOnly;
    }

    public DesertWorld Desert { get; } = new();
    public ArcticWorld Arctic { get; } = new();
    public MoonWorld Moon { get; } = new();

    /// <summary>
    /// Whether a world lets go of its world-sized data while a scene of another world is built
    /// (the game, which reads it back from its cache); off by default, for tools and tests that
    /// build every world at once.
    /// </summary>
    public bool ReleaseWorldsNotInUse { get; init; }

    // Only the world a scene is being built in keeps its world-sized data.
    private void KeepOnly(WorldBuilder inUse)
    {
        if (!ReleaseWorldsNotInUse) return;
        foreach (var region in Regions)
            if (For(region) != inUse) For(region).Release();
    }

    /// <summary>Where the worlds keep their generated ground between launches; null (the default) makes it every time.</summary>
    public WorldCache? Cache
    {
        get => Desert.Cache;
        set
        {
            Desert.Cache = value;
            Arctic.Cache = value;
            Moon.Cache = value;
        }
    }

    public WorldBuilder For(Region region) => region switch
    {
        Region.Desert => Desert,
        Region.Arctic => Arctic,
        Region.Moon => Moon,
        _ => throw new ArgumentOutOfRangeException(nameof(region), region, "Only the Desert, the Arctic and the Moon are worlds."),
    };

    public static readonly Region[] Regions = { Region.Desert, Region.Arctic, Region.Moon };
}
