using Dustline.Content.Worlds.Arctic;
using Dustline.Content.Worlds.Desert;
using Dustline.Content.Worlds.Moon;
using Dustline.Game.State;

namespace Dustline.Content.Worlds;

/// <summary>
/// The three world builders, made once and shared by every scene built from this library, so
/// each world's generated ground and art are made the first time a scene of it loads and reused
/// after. The scene table holds one library; tests may hold their own.
/// </summary>
public sealed class WorldLibrary
{
    public DesertWorld Desert { get; } = new();
    public ArcticWorld Arctic { get; } = new();
    public MoonWorld Moon { get; } = new();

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
