using Dustline.Content.Replay;
using Dustline.Content.Tests.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Content.Tests.Replay;

/// <summary>
/// A time trial driven as the game drives one: a trial scene in its own engine with a
/// persistent menu object carrying the air-control settings, started by the start control,
/// driven by a <see cref="LinePilot"/> through the frame's input, recorded by the scene's kit.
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

    /// <summary>Loads the track, waits a few frozen frames at the start panel, starts the race and drives it out.</summary>
    public RunFile Drive(float frameDelta = 1f / 60f, float steerBias = 0f, Func<int, float>? deltas = null, float topSpeed = 30f)
    {
        Load(Track.BuildIndex);
        Engine.RunFrames(5, frameDelta);
        LinePilot.Install(Engine, Built.Course.Road.Path, steerBias, topSpeed);
        Built.Starter.StartTTRace();
        for (int f = 0; f < MaxFrames && Recorder.Result is null; f++) Engine.RunFrame(deltas?.Invoke(f) ?? frameDelta);
        return Recorder.Result ?? throw new InvalidOperationException($"The pilot did not finish {Track.Name} in {MaxFrames} frames (at {Car.Transform.Position}).");
    }

    private static void BuildMenu(GameEngine engine)
    {
        if (engine.Objects.FindWithTag(Tags.MainMenu) != null) return;
        var menu = engine.CreateObject(ObjectNames.Menu);
        menu.Tag = Tags.MainMenu;
        menu.AddComponent<AirtiltToggle>();
        engine.KeepAcrossLoads(menu);
    }
}
