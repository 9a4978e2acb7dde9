using Dustline.Content.Replay;
using Dustline.Content.Tests.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.Menus;
using Dustline.Game.Race;
using Dustline.Game.Replay;
using Dustline.Game.State;
using Dustline.Sandbox;

namespace Dustline.Content.Tests.Replay;

/// <summary>
/// A time trial driven as the game drives one: a trial scene in its own engine with the
/// persistent menu object (record caches, air-control settings, and an end panel holding the
/// track's result evaluator, targets gold 26, silver 32, bronze 40), started by the start
/// control, driven by a <see cref="LinePilot"/> through the frame's input, recorded by the kit.
/// </summary>
internal sealed class LiveTrial
{
    public const int MaxFrames = 60 * 240;

    private BuiltTrial? built;

    public LiveTrial(TrackDescription track, int vehicle = 1, PrefStore? prefs = null, Action<SceneTable>? extraScenes = null)
    {
        Track = track;
        Prefs = prefs ?? PrefStore.InMemory();
        Prefs.SetInt(PrefKeys.ActiveCar, vehicle);
        var table = new SceneTable();
        table.Add(track.BuildIndex, "Trial-" + track.Name, e => built = TrialScene.Build(e, WorldScenes.Library, track));
        table.Add(GameScenes.MainMenu, "Menu", BuildMenu);
        extraScenes?.Invoke(table);
        Log = new EngineLog { MinimumLevel = LogLevel.Info };
        Capture = new LogCapture(Log);
        Engine = new GameEngine(Prefs, table, Log);
        Engine.Start(GameScenes.MainMenu);
    }

    public TrackDescription Track { get; }
    public GameEngine Engine { get; }
    public PrefStore Prefs { get; }
    public EngineLog Log { get; }
    public LogCapture Capture { get; }
    public BuiltTrial Built => built ?? throw new InvalidOperationException("The trial scene is not loaded.");
    public RunRecorder Recorder => Built.Kit.Recorder;
    public SceneObject Car => Engine.Objects.FindWithTag(Tags.Player) ?? throw new InvalidOperationException("No car.");

    /// <summary>The stage that replays this trial's runs.</summary>
    public static CourseStage Stage { get; } = new(WorldScenes.Library);

    /// <summary>Loads a scene as the game would (at the end of a frame).</summary>
    public void Load(int buildIndex)
    {
        Engine.Scenes.Load(buildIndex);
        Engine.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Loads the track, waits a few frozen frames at the start panel, starts the race and drives it
    /// out, frame <c>f</c> lasting <paramref name="deltas"/>(f) (else <paramref name="frameDelta"/>).
    /// </summary>
    public RunFile Drive(float frameDelta = 1f / 60f, float steerBias = 0f, Func<int, float>? deltas = null, float topSpeed = 30f, Action<GameEngine>? beforeStart = null)
    {
        Load(Track.BuildIndex);
        Engine.RunFrames(5, frameDelta);
        beforeStart?.Invoke(Engine);
        LinePilot.Install(Engine, Built.Course.Road.Path, steerBias, topSpeed);
        Built.Starter.StartTTRace();
        for (int f = 0; f < MaxFrames && Recorder.Result is null; f++) Engine.RunFrame(deltas?.Invoke(f) ?? frameDelta);
        return Recorder.Result ?? throw new InvalidOperationException($"The pilot did not finish {Track.Name} in {MaxFrames} frames (at {Car.Transform.Position}).");
    }

    /// <summary>
    /// Practises the track from checkpoint <paramref name="checkpoint"/> (0 the start line) as the
    /// pause menu would ask: arms the request, loads the track, and has the pilot drive to the
    /// finish. <paramref name="pressStart"/> also presses the start control, as a player might.
    /// </summary>
    public PracticeRun Practise(int checkpoint, bool pressStart = false, Action<PracticeRun>? placed = null)
    {
        PracticeRequest.Arm(Engine, Track.Region, Track.Number, checkpoint);
        Load(Track.BuildIndex);
        var practice = Built.Kit.Practice;
        for (int f = 0; f < 10 && Engine.Time.TimeScale == 0f; f++) Engine.RunFrame(1f / 60f);
        placed?.Invoke(practice);
        if (pressStart) Built.Starter.StartTTRace();
        LinePilot.Install(Engine, Built.Course.Road.Path);
        for (int f = 0; f < MaxFrames && !practice.Complete; f++) Engine.RunFrame(1f / 60f);
        return practice;
    }

    private void BuildMenu(GameEngine engine)
    {
        if (engine.Objects.FindWithTag(Tags.MainMenu) != null) return;
        var menu = Scenes.SceneCatalog.CreateMenuObject(engine);
        var end = engine.CreateObject("TTendpanel", menu.Transform, active: false);
        var evaluator = TrackRecords.CreateEvaluator(Track.Region, Track.Number);
        evaluator.Gold = Track.Targets.Gold;
        evaluator.Silver = Track.Targets.Silver;
        evaluator.Bronze = Track.Targets.Bronze;
        engine.CreateObject(evaluator.GetType().Name, end.Transform).AddComponent(evaluator);
        // The end panel shows the run's splits, as the game's does.
        var canvas = Ui.UiTheme.CreateCanvas(engine, "EndCanvas", 20);
        canvas.Transform.SetParent(end.Transform, worldPositionStays: false);
        EndSplits = SplitTableView.Build(canvas.Transform, new System.Numerics.Vector2(0f, -120f));
        Panels = menu.AddComponent(new ShowPanelsExt { TTendpanel = end });
    }

    /// <summary>The splits table on the end panel.</summary>
    public SplitTable EndSplits { get; private set; } = null!;

    /// <summary>The menu's panel controller (its end panel holds the evaluator).</summary>
    public ShowPanelsExt Panels { get; private set; } = null!;
}
