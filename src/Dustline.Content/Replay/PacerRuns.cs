using Dustline.Content.Autopilot;
using Dustline.Content.Races;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.Race;
using Dustline.Game.Replay;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Content.Replay;

/// <summary>What making a pacer came to: its run, verified, or why there is none.</summary>
public sealed record PacerOutcome(RunFile? Run, string Problem)
{
    public bool Made => Run != null;
}

/// <summary>
/// The pacer: the autopilot's run of a track with a vehicle, made headless in an engine of its own
/// — the track's race scene as a replay builds it, the autopilot pressing start and driving to the
/// finish, the run recorded as a player's is — then driven again from its recorded inputs to
/// check that it reproduces its finish, like any run before it is used.
/// </summary>
public static class PacerRuns
{
    /// <summary>Frames of 1/60 s the autopilot may take (15 minutes of game time).</summary>
    public const int MaxFrames = 60 * 60 * 15;

    public static PacerOutcome Make(WorldLibrary worlds, TrackDescription track, int vehicle)
    {
        int index = track.BuildIndex;
        bool catalogued = ReferenceEquals(TrackCatalog.TrackAt(index), track);
        var table = new SceneTable();
        table.Add(index, "Pacer-" + RunFile.TrackCodeOf(track.Region, track.Number), catalogued
            ? e => RaceScenes.BuildTrack(e, worlds, index)
            : e => TrialScene.Build(e, worlds, track, cameras: false));
        var prefs = PrefStore.InMemory();
        prefs.SetInt(PrefKeys.ActiveCar, vehicle);
        // Nobody sees or hears it: the car goes without its look and sound, which leaves its physics as it is.
        using var engine = new GameEngine(prefs, table, new EngineLog { MinimumLevel = LogLevel.Error }) { Unseen = true };
        // The air-control settings the car reads, as a replay gives them.
        var settings = engine.CreateObject("PacerMenuSettings");
        settings.Tag = Tags.MainMenu;
        settings.AddComponent(new AirtiltToggle());
        engine.KeepAcrossLoads(settings);
        var session = engine.CreateObject("PacerSession").AddComponent(new AutopilotSession
        {
            Courses = _ => AutopilotCourses.From(track),
            TrackRequired = true,
            QuitWhenDone = false,
            StartRun = e => RaceScene.Find(e)?.StartRun(),
        });
        if (!engine.Start(index)) return new PacerOutcome(null, $"the scene of {RunFile.TrackCodeOf(track.Region, track.Number)} did not load");
        var recorder = engine.Objects.FindFirst<RunRecorder>();
        if (recorder is null) return new PacerOutcome(null, "the track records no runs");
        engine.RunUntil(() => recorder.Result != null || session.Result != null, MaxFrames);
        if (recorder.Result is not { } run)
            return new PacerOutcome(null, session.Result is { Finished: false, Problem: { } why } ? "the autopilot " + why : "the autopilot did not reach the finish");

        var check = RunReplayer.Replay(run, new CourseStage(worlds));
        return check.Reproduced ? new PacerOutcome(run, "") : new PacerOutcome(null, "its run " + check.Message);
    }

    /// <summary>Checks a kept pacer the store has not noted verified: it must replay to its finish.</summary>
    public static PacerOutcome Check(WorldLibrary worlds, RunFile run)
    {
        var check = RunReplayer.Replay(run, new CourseStage(worlds));
        return check.Reproduced ? new PacerOutcome(run, "") : new PacerOutcome(null, "its run " + check.Message);
    }
}
