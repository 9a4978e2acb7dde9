using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Game.Race;

namespace Dustline.Content.Autopilot;

/// <summary>What one headless autopilot run gave: its result, how often it had to back off, and the log.</summary>
public sealed record AutopilotRunReport(AutopilotResult Result, int Recoveries, float Seconds, LogCapture Log);

/// <summary>
/// Runs the autopilot over one track headless, the way the command line does (a session that
/// presses start and watches the run), in an engine of its own: one run per thread at a time.
/// </summary>
public static class AutopilotRun
{
    /// <summary>Frames of 1/60 s a run may take at most (15 minutes of game time).</summary>
    public const int MaxFrames = 60 * 60 * 15;

    /// <summary>
    /// Drives track <paramref name="buildIndex"/> with vehicle <paramref name="vehicle"/> on the
    /// course builder's scene (<see cref="AutopilotTrackScene"/>); <paramref name="alter"/> may change the course first.
    /// </summary>
    public static AutopilotRunReport Track(WorldLibrary library, int buildIndex, int vehicle, Action<BuiltCourse>? alter = null)
    {
        var table = new SceneTable();
        table.Add(buildIndex, "AutopilotTrack" + buildIndex, e => AutopilotTrackScene.Build(e, library, buildIndex, vehicle, alter));
        return Run(table, buildIndex);
    }

    /// <summary>Drives the scene at <paramref name="buildIndex"/> of a scene table, as <c>--autopilot --scene N</c> does.</summary>
    public static AutopilotRunReport Run(SceneTable scenes, int buildIndex, Action<GameEngine>? prepare = null)
    {
        var log = new EngineLog { MinimumLevel = LogLevel.Info };
        var capture = new LogCapture(log);
        var engine = new GameEngine(scenes: scenes, log: log);
        prepare?.Invoke(engine);
        string? line = null;
        var session = AutopilotCommand.Attach(engine, l => line = l, trackRequired: true);
        session.QuitWhenDone = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        engine.Start(buildIndex);
        engine.RunUntil(() => session.Result != null, MaxFrames);
        session.Conclude("the run took longer than the frames it was given");
        return new AutopilotRunReport(session.Result!.Value, session.Pilot?.Recoveries ?? 0, (float)clock.Elapsed.TotalSeconds, capture);
    }
}
