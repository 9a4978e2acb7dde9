using BenchmarkDotNet.Attributes;
using Dustline.Content.Races;
using Dustline.Content.Scenes;
using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.State;

namespace Dustline.Benchmarks;

/// <summary>
/// Restarting a race as the restart key does: the track's scene loaded again over the one that
/// ran (its objects and physics bodies torn down, the course, the car and their colliders built
/// anew), then the frames until the car stands at the start. Mesa Climb, the truck, headless.
/// </summary>
[MemoryDiagnoser]
public class RestartBenchmark
{
    private static readonly int MesaClimb = GameScenes.TrackIndex(Region.Desert, 4);
    private GameEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var table = new SceneTable();
        for (int i = 0; i < GameScenes.Count; i++) table.Add(i, GameScenes.NameOf(i), static _ => { });
        RaceScenes.Register(table, new WorldLibrary());
        var prefs = PrefStore.InMemory();
        prefs.SetInt(PrefKeys.ActiveCar, 1);
        engine = new GameEngine(prefs, table, new EngineLog { MinimumLevel = LogLevel.Error });
        engine.Scenes.LoadNow(MesaClimb);
        engine.RunFrames(30);
    }

    [Benchmark(Description = "restart Mesa Climb: reload its scene, run the frames until the car stands")]
    public void Restart()
    {
        engine.Scenes.Load(MesaClimb);
        // The load happens at the end of this frame; the car is placed in the next ones.
        engine.RunFrames(4);
    }
}
