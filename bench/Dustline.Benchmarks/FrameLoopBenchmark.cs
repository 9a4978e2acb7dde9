using BenchmarkDotNet.Attributes;
using Dustline.Content.Scenes;
using Dustline.Engine;

namespace Dustline.Benchmarks;

/// <summary>One headless frame of the loop with a few hundred behaviours and the game's menu scene.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private GameEngine engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(scenes: SceneCatalog.Create());
        engine.Start(0);
        engine.RunFrames(3);   // start-up hands over to the main menu
        for (int i = 0; i < 300; i++)
        {
            var o = engine.CreateObject("Prop" + i);
            o.Tag = i % 3 == 0 ? "Player" : "Untagged";
            o.AddComponent<Spinner>();
        }
        engine.RunFrames(120);
    }

    [Benchmark]
    public void Frame() => engine.RunFrame(1f / 60f);

    private sealed class Spinner : Behaviour
    {
        protected override void OnUpdate() => Transform.Rotate(new System.Numerics.Vector3(0, 30f * Time.DeltaTime, 0));
        protected override void OnFixedUpdate() => _ = Engine.Objects.FindWithTag("Player");
    }
}
