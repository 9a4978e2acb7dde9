using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Dustline.Content.Replay;
using Dustline.Content.Scenes;
using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;
using Dustline.Game.State;
using Dustline.Sandbox;

namespace Dustline.Benchmarks;

/// <summary>
/// Replaying a recorded run of about a minute headless, as "dustline verify" does, on the replay's
/// own course and on a track of the game in its race scene: the whole verification (building the
/// course and its car, then every frame and step with every pose compared) and the driving alone.
/// Real time over the mean is the replay's speed-up.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 8)]
public class ReplayBenchmark
{
    private readonly WorldLibrary library = new();
    private RunFile run = null!;
    private CourseStage stage = null!;
    private RunReplayer? prepared;

    /// <summary>The replay's own minute course, or Desert track 4 (Mesa Climb) in its race scene as the game builds it.</summary>
    [Params("replay minute", "Mesa Climb")]
    public string Course { get; set; } = "replay minute";

    /// <summary>Seconds of driving in the run.</summary>
    public float RunSeconds => run.FinishTime;

    [GlobalSetup]
    public void Setup()
    {
        run = Course == "Mesa Climb"
            ? RecordOnTrack(library, GameScenes.TrackIndex(Region.Desert, 4), vehicle: 4, topSpeed: 19f)
            : Record(library, ReplayCourses.Minute, vehicle: 4, topSpeed: 15f);
        stage = new CourseStage(library);
        var check = RunReplayer.Replay(run, stage);
        if (!check.Reproduced) throw new InvalidOperationException(check.Message);
        Console.WriteLine($"// recorded {run.FinishTime:0.00} s ({run.FinishStep} steps, {run.Frames.Length} frames); {check.Message}");
    }

    [Benchmark(Description = "verify a minute's run: build the course, drive every frame, compare every pose")]
    public ReplayOutcome Verify() => RunReplayer.Replay(run, stage).Outcome;

    [IterationSetup(Target = nameof(DriveOnly))]
    public void Prepare() => prepared = RunReplayer.Prepare(run, stage, out _);

    [Benchmark(Description = "drive a minute's run again, the course already built")]
    public ReplayOutcome DriveOnly() => prepared!.RunToEnd().Outcome;

    /// <summary>A run driven by the line pilot on a catalog track's race scene, under the game's menu object.</summary>
    public static RunFile RecordOnTrack(WorldLibrary library, int buildIndex, int vehicle, float topSpeed)
    {
        var table = new SceneTable();
        table.Add(GameScenes.MainMenu, "Menu", e => Content.Menus.MenuObject.Build(e).Start.inMainMenu = false);
        table.Add(buildIndex, "Track", e => Content.Races.RaceScenes.BuildTrack(e, library, buildIndex));
        var prefs = PrefStore.InMemory();
        prefs.SetInt(PrefKeys.ActiveCar, vehicle);
        var engine = new GameEngine(prefs, table, new EngineLog { MinimumLevel = LogLevel.Error });
        engine.Start(GameScenes.MainMenu);
        engine.Scenes.Load(buildIndex);
        engine.RunFrames(5);
        var scene = Content.Races.RaceScene.Find(engine)!;
        LinePilot.Install(engine, scene.Course!.Road.Path, topSpeed: topSpeed);
        scene.StartRun();
        var recorder = scene.Trial!.Recorder;
        for (int f = 0; f < 60 * 300 && recorder.Result is null; f++) engine.RunFrame(1f / 60f);
        return recorder.Result ?? throw new InvalidOperationException("The pilot did not finish.");
    }

    /// <summary>A run driven by the line pilot on a trial scene, as the game records one.</summary>
    public static RunFile Record(WorldLibrary library, Content.Worlds.Courses.TrackDescription track, int vehicle, float topSpeed)
    {
        BuiltTrial? built = null;
        var table = new SceneTable();
        table.Add(GameScenes.MainMenu, "Menu", e => e.KeepAcrossLoads(SceneCatalog.CreateMenuObject(e)));
        table.Add(track.BuildIndex, "Trial", e => built = TrialScene.Build(e, library, track, cameras: false));
        var prefs = PrefStore.InMemory();
        prefs.SetInt(PrefKeys.ActiveCar, vehicle);
        var engine = new GameEngine(prefs, table, new EngineLog { MinimumLevel = LogLevel.Error });
        engine.Start(GameScenes.MainMenu);
        engine.Scenes.Load(track.BuildIndex);
        engine.RunFrames(5);
        LinePilot.Install(engine, built!.Course.Road.Path, topSpeed: topSpeed);
        built.Starter.StartTTRace();
        for (int f = 0; f < 60 * 300 && built.Kit.Recorder.Result is null; f++) engine.RunFrame(1f / 60f);
        return built.Kit.Recorder.Result ?? throw new InvalidOperationException("The pilot did not finish.");
    }
}
