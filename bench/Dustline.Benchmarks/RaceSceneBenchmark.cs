using BenchmarkDotNet.Attributes;
using Dustline.Content.Races;
using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.State;

namespace Dustline.Benchmarks;

/// <summary>
/// Loading each world's largest scene (its longest track) as a player reaches it, from the
/// world's track menu: the world's ground and art are already generated, so the load is the
/// course, its dressing, the race wiring and HUD, and the first frame, which spawns the vehicle.
/// </summary>
[MemoryDiagnoser]
public class RaceSceneBenchmark
{
    private readonly WorldLibrary library = new();
    private GameEngine engine = null!;

    [Params(13, 25, 37)]
    public int BuildIndex { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var table = new SceneTable();
        for (int i = 0; i < GameScenes.Count; i++) table.Add(i, GameScenes.NameOf(i), static _ => { });
        RaceScenes.Register(table, library);
        engine = new GameEngine(PrefStore.InMemory(), table);
        // Generates the world once, as its hub does.
        engine.Scenes.LoadNow(BuildIndex);
        engine.RunFrame(1f / 60f);
    }

    [Benchmark(Description = "load the world's longest track and run its first frame")]
    public void LoadLargestScene()
    {
        engine.Scenes.LoadNow(BuildIndex);
        engine.RunFrame(1f / 60f);
    }
}
