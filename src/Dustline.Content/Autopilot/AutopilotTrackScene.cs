using Dustline.Content.Scenes;
using Dustline.Content.TestScenes;
using Dustline.Content.Vehicles;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Game.Race;

namespace Dustline.Content.Autopilot;

/// <summary>
/// A time-trial track put together from the course builder's output, for driving the autopilot
/// where the full race scene is not wanted: the course with its checkpoint chain wired, its level
/// data, the menu object's settings, a vehicle on the start and a chase camera, frozen until
/// start is pressed, as a race start leaves it.
/// </summary>
public static class AutopilotTrackScene
{
    /// <summary>Builds track <paramref name="buildIndex"/> with vehicle <paramref name="vehicle"/> (1–6) into the current scene; <paramref name="alter"/> may change the course before the car is placed.</summary>
    public static BuiltCourse Build(GameEngine engine, WorldLibrary library, int buildIndex, int vehicle, Action<BuiltCourse>? alter = null)
    {
        var track = TrackCatalog.TrackAt(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No track has this build index.");
        var course = CourseBuilder.BuildTrack(engine, library, track);
        for (int i = 0; i < course.Checkpoints.Count; i++)
        {
            var gate = course.Checkpoints[i];
            gate.Trigger.AddComponent(new Checkpoint2 { NextCPblocker = gate.Blocker, NextCPtrigger = course.NextTrigger(i), ThisCPpassed = gate.Passed });
        }
        course.LevelData!.AddComponent(new TTLevelData { Bronze = track.Targets.Bronze, Silver = track.Targets.Silver, Gold = track.Targets.Gold });
        // Air control and the record caches live on the menu object; one per engine.
        if (engine.Objects.Find(Game.State.ObjectNames.Menu) is null) SceneCatalog.CreateMenuObject(engine);
        alter?.Invoke(course);
        var start = course.Start.Transform;
        var car = VehicleCatalog.Template(vehicle).Instantiate(engine, start.Position, start.Rotation);
        TestDriveCameras.Build(engine, car, VehicleCatalog.Spec(vehicle).ChaseScale);
        engine.Time.TimeScale = 0f;
        return course;
    }
}
