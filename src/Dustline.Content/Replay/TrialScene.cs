using Dustline.Content.Races;
using Dustline.Content.Vehicles;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Game.Garage;
using Dustline.Game.Race;

namespace Dustline.Content.Replay;

/// <summary>What <see cref="TrialScene.Build"/> made.</summary>
public sealed record BuiltTrial(BuiltCourse Course, TrackDescription Track, TTposSetter Placer, FuelTimeStarter Starter, TimeTrialKit Kit, SwitchedViews? Views);

/// <summary>
/// A time-trial scene for any track description, wired as a race scene is: the course with its
/// checkpoint chain and level data, the start placement with the six vehicles, the start
/// controls, the chase and hood views, and the time-trial kit (recording, ghost, splits, practice). The
/// replays drive their runs in it; with a three-checkpoint description it is the small course
/// the tests and the benchmark race on.
/// </summary>
public static class TrialScene
{
    public const string RaceObjectName = "TimeTrialRace";

    public static BuiltTrial Build(GameEngine engine, WorldLibrary library, TrackDescription track, bool cameras = true)
    {
        var course = CourseBuilder.BuildTrack(engine, library, track);
        for (int i = 0; i < course.Checkpoints.Count; i++)
        {
            var gate = course.Checkpoints[i];
            gate.Trigger.AddComponent(new Checkpoint2 { NextCPblocker = gate.Blocker, NextCPtrigger = course.NextTrigger(i), ThisCPpassed = gate.Passed });
        }
        var targets = track.Targets;
        course.LevelData!.AddComponent(new TTLevelData { Bronze = targets.Bronze, Silver = targets.Silver, Gold = targets.Gold });

        var race = engine.CreateObject(RaceObjectName);
        var placer = race.AddComponent(new TTposSetter
        {
            startPos = course.Start.Transform,
            truckPrefab = VehicleCatalog.Template(1),
            railPrefab = VehicleCatalog.Template(2),
            monsterPrefab = VehicleCatalog.Template(3),
            bajacarPrefab = VehicleCatalog.Template(4),
            rockbuggyPrefab = VehicleCatalog.Template(5),
            supersandPrefab = VehicleCatalog.Template(6),
        });
        var starter = race.AddComponent<FuelTimeStarter>();
        var views = cameras ? RaceCameras.BuildSwitched(engine, null) : null;
        var kit = TimeTrialKit.Attach(engine, course, track);
        return new BuiltTrial(course, track, placer, starter, kit, views);
    }
}
