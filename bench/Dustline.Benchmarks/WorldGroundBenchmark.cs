using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Dustline.Content.Worlds;
using Dustline.Game.State;

namespace Dustline.Benchmarks;

/// <summary>
/// A world's ground the two ways a launch can get it: generated from its seed (heights, then the
/// layer weights), or read from the cache beside the stored progress (checked, then copied out).
/// Each iteration uses a fresh world, so nothing is kept in memory between them.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 2, iterationCount: 10)]
public class WorldGroundBenchmark
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dustline-bench-cache-" + Environment.ProcessId);

    [Params(Region.Desert, Region.Arctic, Region.Moon)]
    public Region World { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Fill the cache once, as a first launch does.
        var first = new WorldLibrary { Cache = new WorldCache(folder) }.For(World);
        _ = first.BaseSplat;
        first.Cache!.WaitForWrites();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public int Generated() => new WorldLibrary().For(World).BaseSplat.Pixels.Length;

    [Benchmark]
    public int FromCache() => new WorldLibrary { Cache = new WorldCache(folder) }.For(World).BaseSplat.Pixels.Length;
}
