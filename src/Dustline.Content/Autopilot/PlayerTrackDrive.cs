using Dustline.Content.Races;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Content.Autopilot;

/// <summary>
/// The autopilot driving one of the player's tracks headless, in an engine of its own: the
/// track's race scene as the game builds it, under the menu object, with a session that presses
/// its start and watches the run, as <c>--autopilot</c> does. Validation drives one per vehicle.
/// </summary>
public sealed class PlayerTrackDrive
{
    /// <summary>Frames of 1/60 s a run may take at most (15 minutes of game time).</summary>
    public const int MaxFrames = 60 * 60 * 15;

    private PlayerTrackDrive(GameEngine engine, AutopilotSession session)
    {
        Engine = engine;
        Session = session;
    }

    public GameEngine Engine { get; }
    public AutopilotSession Session { get; }

    /// <summary>Loads the track's race scene with vehicle <paramref name="vehicle"/> (1–6) chosen in a store of its own, and stops before the first frame.</summary>
    public static PlayerTrackDrive Begin(WorldLibrary library, PlayerTrack track, int vehicle)
    {
        int index = GameScenes.CustomTrackOf(track.Region);
        var table = new SceneTable();
        table.Add(index, GameScenes.NameOf(index), e => RaceScenes.BuildPlayerTrack(e, library, track));
        var course = AutopilotCourses.From(track.Description, index);
        var engine = new GameEngine(PrefStore.InMemory(), table, new EngineLog { MinimumLevel = LogLevel.Warning });
        engine.Prefs.SetInt(PrefKeys.ActiveCar, vehicle);
        var session = AutopilotCommand.Attach(engine, _ => { }, trackRequired: true, i => i == index ? course : null);
        session.QuitWhenDone = false;
        engine.Start(index);
        return new PlayerTrackDrive(engine, session);
    }

    /// <summary>Runs frames of 1/60 s until the run ends (or <see cref="MaxFrames"/> run out): how it ended, and how often the autopilot had to back off.</summary>
    public (AutopilotResult Result, int Recoveries) ToEnd()
    {
        Engine.RunUntil(() => Session.Result != null, MaxFrames);
        Session.Conclude("the run took longer than the frames it was given");
        return (Session.Result!.Value, Session.Pilot?.Recoveries ?? 0);
    }
}
