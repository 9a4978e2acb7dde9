using Dustline.Content.Autopilot;
using Dustline.Content.Races;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Sandbox;

/// <summary>What one headless autopilot run gave: its result and exit code, how often it had to back off, and the log.</summary>
public sealed record AutopilotRunReport(AutopilotResult Result, int ExitCode, int Recoveries, float Seconds, LogCapture Log);

/// <summary>
/// Runs the autopilot over a track headless, the way <c>--autopilot --scene N</c> does: the
/// game's own race scene with the menu object over it, a session that presses the start panel's
/// start and watches the run, in an engine of its own (one run per thread at a time).
/// </summary>
public sealed class AutopilotRun
{
    /// <summary>Frames of 1/60 s a run may take at most (15 minutes of game time).</summary>
    public const int MaxFrames = 60 * 60 * 15;

    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    private AutopilotRun(GameEngine engine, AutopilotSession session, LogCapture log)
    {
        Engine = engine;
        Session = session;
        Log = log;
    }

    public GameEngine Engine { get; }
    public AutopilotSession Session { get; }
    public LogCapture Log { get; }

    /// <summary>
    /// Drives track <paramref name="buildIndex"/> with vehicle <paramref name="vehicle"/> (1–6) on
    /// its race scene to its end; <paramref name="alter"/> may change the course once it is built.
    /// </summary>
    public static AutopilotRunReport Track(WorldLibrary library, int buildIndex, int vehicle, Action<BuiltCourse>? alter = null) =>
        BeginTrack(library, buildIndex, vehicle, alter).ToEnd();

    /// <summary>Loads the track's race scene with the session in place, and stops before the first frame.</summary>
    public static AutopilotRun BeginTrack(WorldLibrary library, int buildIndex, int vehicle, Action<BuiltCourse>? alter = null) =>
        Begin(Scenes(library, alter is null ? null : (buildIndex, alter)), buildIndex, e => e.Prefs.SetInt(PrefKeys.ActiveCar, vehicle));

    /// <summary>
    /// The game's scene table over one world library: the race scenes at their build indices and
    /// an empty scene at every other; <paramref name="altered"/> changes one track's course once built.
    /// </summary>
    public static SceneTable Scenes(WorldLibrary library, (int BuildIndex, Action<BuiltCourse> Alter)? altered = null)
    {
        var table = new SceneTable();
        for (int i = 0; i < GameScenes.Count; i++) table.Add(i, GameScenes.NameOf(i), static e => e.CreateObject("SceneRoot").AddComponent<GameScene>());
        for (int i = GameScenes.FirstCustomTrack; i <= GameScenes.LastPlayerIndex; i++) table.Add(i, GameScenes.NameOf(i), static e => e.CreateObject("SceneRoot").AddComponent<GameScene>());
        RaceScenes.Register(table, library);
        if (altered is var (index, alter))
            table.SetBuilder(index, e => alter(RaceScenes.BuildTrack(e, library, index).Course!));
        return table;
    }

    /// <summary>Loads the scene at <paramref name="buildIndex"/> of a scene table with the session in place, as <c>--autopilot --scene N</c> does.</summary>
    public static AutopilotRun Begin(SceneTable scenes, int buildIndex, Action<GameEngine>? prepare = null, Func<int, AutopilotCourse?>? courses = null)
    {
        var log = new EngineLog { MinimumLevel = LogLevel.Info };
        var capture = new LogCapture(log);
        var engine = new GameEngine(PrefStore.InMemory(), scenes, log);
        prepare?.Invoke(engine);
        var session = AutopilotCommand.Attach(engine, _ => { }, trackRequired: true, courses);
        session.QuitWhenDone = false;
        engine.Start(buildIndex);
        return new AutopilotRun(engine, session, capture);
    }

    /// <summary>Runs frames of 1/60 s until the run ends or <see cref="MaxFrames"/> run out.</summary>
    public AutopilotRunReport ToEnd()
    {
        Engine.RunUntil(() => Session.Result != null, MaxFrames);
        int exit = Session.Conclude("the run took longer than the frames it was given");
        return new AutopilotRunReport(Session.Result!.Value, exit, Session.Pilot?.Recoveries ?? 0, (float)clock.Elapsed.TotalSeconds, Log);
    }
}
