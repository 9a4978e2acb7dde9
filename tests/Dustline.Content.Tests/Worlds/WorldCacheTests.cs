using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Worlds;

// Ground read from the cache is the ground the generator makes, bit for bit (the physics and
// every stored run depend on it), and a cache that cannot be trusted or written is made again.
public class WorldCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dustline-cache-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> said = new();

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    private WorldBuilder Cached(Region region, string? at = null)
    {
        var log = new EngineLog { MinimumLevel = LogLevel.Debug };
        log.AddSink(e => { lock (said) said.Add(e.Message); });
        return new WorldLibrary { Cache = new WorldCache(at ?? folder, log) }.For(region);
    }

    private int Said(string text)
    {
        lock (said) return said.Count(l => l.Contains(text));
    }

    [Theory]
    [MemberData(nameof(WorldScenes.RegionCases), MemberType = typeof(WorldScenes))]
    public void GroundFromTheCache_IsTheGeneratedGround_BitForBit(Region region)
    {
        var made = new WorldLibrary().For(region);
        var first = Cached(region);
        Assert.Equal(made.BaseGround.Heights, first.BaseGround.Heights);
        Assert.Equal(made.BaseSplat.Pixels, first.BaseSplat.Pixels);
        first.Cache!.WaitForWrites();
        Assert.Equal(2, Said("made afresh: the cached copy is missing"));

        var second = Cached(region);
        Assert.Equal(made.BaseGround.Heights, second.BaseGround.Heights);
        Assert.Equal(made.BaseSplat.Pixels, second.BaseSplat.Pixels);
        Assert.Equal(made.SceneryItems, second.SceneryItems);
        Assert.Equal(made.BaseGround.MaxHeight, second.BaseGround.MaxHeight);
        Assert.Equal(2, Said("read from"));
    }

    [Fact]
    public void ADamagedOrStaleEntry_IsMadeAgain_AndReplaced()
    {
        var made = new WorldLibrary().Moon;
        var first = Cached(Region.Moon);
        _ = first.BaseSplat;
        first.Cache!.WaitForWrites();
        var cache = first.Cache;
        string heights = cache.PathOf("Moon", "heights"), splat = cache.PathOf("Moon", "splat");
        var bytes = File.ReadAllBytes(heights);
        bytes[bytes.Length / 2] ^= 1;
        File.WriteAllBytes(heights, bytes);
        // An entry written by another build of the generator carries another key.
        Dustline.Engine.Storage.CacheFile.TryWrite(splat, "Moon splat; generator 0", new byte[1024 * 1024 * 4], out _);

        var again = Cached(Region.Moon);
        Assert.Equal(made.BaseGround.Heights, again.BaseGround.Heights);
        Assert.Equal(made.BaseSplat.Pixels, again.BaseSplat.Pixels);
        again.Cache!.WaitForWrites();
        Assert.Equal(1, Said("damaged"));
        Assert.Equal(1, Said("stale"));

        Assert.Equal(made.BaseGround.Heights, Cached(Region.Moon).BaseGround.Heights);
        Assert.Equal(1, Said("Moon heights read from"));
    }

    // In the game a world lets go of its world-sized data while a scene of another world is built,
    // and reads it back from the cache, the same, when one of its own scenes comes again.
    [Fact]
    public void AWorldNotInUse_LetsGoOfItsGround_AndReadsItBackTheSame()
    {
        var log = new EngineLog { MinimumLevel = LogLevel.Debug };
        log.AddSink(e => { lock (said) said.Add(e.Message); });
        var library = new WorldLibrary { Cache = new WorldCache(folder, log), ReleaseWorldsNotInUse = true };
        library.Moon.Build(new GameEngine());
        var held = library.Moon.BaseGround;
        library.Cache!.WaitForWrites();

        library.Arctic.Build(new GameEngine());
        Assert.NotSame(held, library.Moon.BaseGround);
        Assert.Equal(held.Heights, library.Moon.BaseGround.Heights);
        Assert.Equal(1, Said("Moon heights read from"));

        // Tools and tests keep every world.
        var keeping = new WorldLibrary();
        var ground = keeping.Moon.BaseGround;
        keeping.Arctic.Build(new GameEngine());
        Assert.Same(ground, keeping.Moon.BaseGround);
    }

    [Fact]
    public void ACacheThatCannotBeWritten_OnlyCostsTime()
    {
        Directory.CreateDirectory(folder);
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var world = Cached(Region.Arctic, blocked);
        Assert.Equal(new WorldLibrary().Arctic.BaseGround.Heights, world.BaseGround.Heights);
        world.Cache!.WaitForWrites();
        Assert.Equal(1, Said("could not keep Arctic heights"));
    }
}
