using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Dustline.Content.Menus;
using Dustline.Content.Replay;
using Dustline.Content.Theatre;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.Cameras;
using Dustline.Game.Replay;
using Dustline.Game.Replay.Theatre;
using Dustline.Game.State;

namespace Dustline.Benchmarks;

/// <summary>
/// Seeking in the replay theatre on a two-minute run: the autopilot's run of the Moon's last track
/// with the truck (about 2:02), watched in the theatre as the game builds it (the track, the car,
/// a ghost, the cameras with their trackside spots, the interface). Each operation jumps the
/// playhead — to the middle or to the end, and back to the start — and runs the frame that shows
/// the new moment: the car, its ghost, the checkpoint chain, the view and every text on it.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, warmupCount: 2, iterationCount: 10)]
public class TheatreSeekBenchmark
{
    private const int Seeks = 8;

    private readonly WorldLibrary library = new();
    private GameEngine engine = null!;
    private TheatreDirector director = null!;
    private TheatreCamera view = null!;
    private RunFile run = null!;

    /// <summary>The view the frames are shown in: one that follows the car, or the trackside cameras, which find their spot.</summary>
    [Params(TheatreView.Chase, TheatreView.Trackside)]
    public TheatreView View { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var track = TrackCatalog.TrackAt(GameScenes.TrackIndex(Region.Moon, 8))!;
        var made = PacerRuns.Make(library, track, vehicle: 1);
        run = made.Run ?? throw new InvalidOperationException("no two-minute run: " + made.Problem);
        Console.WriteLine($"// the run: {run.TrackCode}, {run.FinishTime:0.00} s, {run.StepCount} steps");

        BuiltTheatre? built = null;
        var table = new SceneTable();
        table.Add(GameScenes.Theatre, "Theatre", e => built = TheatreScene.Build(e, library));
        engine = new GameEngine(PrefStore.InMemory(), table, new EngineLog { MinimumLevel = LogLevel.Error });
        MenuObject.Build(engine).Start.inMainMenu = false;
        TheatreRequest.Arm(engine, new TheatreRequest
        {
            Watched = new TheatreRun("Pacer", run, RunKind.Pacer),
            Ghosts = new[] { new TheatreRun("Ghost", run, RunKind.Best) },
            FirstGhost = 0,
            KnownGood = true,
        });
        engine.Start(GameScenes.Theatre);
        director = built!.Director;
        view = built.View;
        view.Show(View);
        // Every stretch of the course seen once, as a player scrubbing through would have.
        director.Playhead!.Pause();
        for (int k = 0; k <= run.StepCount; k += 25)
        {
            director.Playhead.Seek(k);
            engine.RunFrame(1f / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    private void SeekAndShow(double to)
    {
        var head = director.Playhead!;
        for (int i = 0; i < Seeks; i++)
        {
            head.Seek(i % 2 == 0 ? to : 0);
            engine.RunFrame(1f / 60f);
        }
    }

    [Benchmark(Description = "seek to the middle of a 2-minute run (or back to the start) and show that frame", OperationsPerInvoke = Seeks)]
    public void SeekToTheMiddle() => SeekAndShow(run.StepCount / 2.0);

    [Benchmark(Description = "seek to the end of a 2-minute run (or back to the start) and show that frame", OperationsPerInvoke = Seeks)]
    public void SeekToTheEnd() => SeekAndShow(run.StepCount);
}
