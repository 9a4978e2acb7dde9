using Dustline.Engine;
using Dustline.Game.Race;

namespace Dustline.Content.Autopilot;

/// <summary>
/// Puts the autopilot into a game about to start: a persistent <see cref="AutopilotSession"/>
/// that drives the tracks it loads with their courses from <see cref="AutopilotCourses"/> and
/// writes its one result line to <paramref name="report"/>.
/// </summary>
public static class AutopilotCommand
{
    /// <param name="trackRequired">Give up at once when the first scene is not a track (the game was started on one).</param>
    public static AutopilotSession Attach(GameEngine engine, Action<string> report, bool trackRequired)
    {
        var holder = engine.CreateObject("AutopilotSession");
        return holder.AddComponent(new AutopilotSession { Courses = AutopilotCourses.For, Report = report, TrackRequired = trackRequired });
    }
}
