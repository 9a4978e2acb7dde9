using Dustline.Content.Menus;
using Dustline.Content.Races;
using Dustline.Engine;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Content.Autopilot;

/// <summary>
/// Puts the autopilot into a game about to start: a persistent <see cref="AutopilotSession"/>
/// that drives the race scenes' tracks it loads with their courses from
/// <see cref="AutopilotCourses"/>, presses each one's start as the start panel does, and writes
/// its one result line to <paramref name="report"/>.
/// </summary>
public static class AutopilotCommand
{
    /// <param name="trackRequired">
    /// The game starts on the scene to drive rather than on its menus: give up at once when it is
    /// not a track, and build the menu object first, so the track has its start and end panels
    /// and the car its air-control settings as when a player arrives from the menus.
    /// </param>
    /// <param name="courses">The courses by build index, when not the catalog's (a player's track).</param>
    public static AutopilotSession Attach(GameEngine engine, Action<string> report, bool trackRequired, Func<int, AutopilotCourse?>? courses = null)
    {
        if (trackRequired && engine.Objects.Find(ObjectNames.Menu) is null) MenuObject.Build(engine).Start.inMainMenu = false;
        var holder = engine.CreateObject("AutopilotSession");
        return holder.AddComponent(new AutopilotSession
        {
            Courses = courses ?? (index => GameScenes.IsCustomTrack(index) ? PlayerCourse(engine, index) : AutopilotCourses.For(index)),
            Report = report,
            TrackRequired = trackRequired,
            StartRun = e => RaceScene.Find(e)?.StartRun(),
        });
    }

    /// <summary>The course of the player's track the scene of a player's track is racing, as the autopilot knows it.</summary>
    private static AutopilotCourse? PlayerCourse(GameEngine engine, int index) =>
        Editor.PlayerTracks.For(engine).Racing is { } track && GameScenes.CustomTrackOf(track.Region) == index ? AutopilotCourses.From(track.Description, index) : null;
}
