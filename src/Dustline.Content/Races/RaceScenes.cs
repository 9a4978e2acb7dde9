using System.Numerics;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.Scenes;
using Dustline.Game.Garage;
using Dustline.Game.Race;
using Dustline.Game.Settings;
using Dustline.Game.State;

namespace Dustline.Content.Races;

/// <summary>
/// The builders of the playable scenes: the 24 time-trial tracks (6–13, 18–25, 30–37), the three
/// fuel runs (4, 16, 28) and the three free runs (5, 17, 29). Each lays its world and course,
/// wires the race components onto what the course builder placed, and adds the start placement,
/// the views, the HUD, the cues, the music and the restart key.
/// </summary>
/// <remarks>
/// Order matters: the start placement is made before the HUD and the views' fitting, so its
/// before-first-frame spawn has made the vehicle when they start.
/// </remarks>
public static class RaceScenes
{
    public const string RaceObjectName = "Race";
    public const string StartPlacementName = "StartPlacement";
    public const string ControlsName = "RaceControls";

    /// <summary>Puts the builders of every race scene into the table, over one shared world library.</summary>
    public static void Register(SceneTable table, WorldLibrary library)
    {
        foreach (var region in WorldLibrary.Regions)
        {
            var r = region;
            table.SetBuilder(GameScenes.FuelRunOf(r), e => BuildFuelRun(e, library, r));
            table.SetBuilder(GameScenes.FreeRunOf(r), e => BuildFreeRun(e, library, r));
            foreach (var track in TrackCatalog.Tracks(r))
            {
                int index = track.BuildIndex;
                table.SetBuilder(index, e => BuildTrack(e, library, index));
            }
            if (table.Contains(GameScenes.CustomTrackOf(r)))
                table.SetBuilder(GameScenes.CustomTrackOf(r), e => BuildRequestedPlayerTrack(e, library, r));
        }
    }

    /// <summary>A time-trial track: the chain, the targets, the placement, the time-trial HUD and the arrow.</summary>
    public static RaceScene BuildTrack(GameEngine engine, WorldLibrary library, int buildIndex)
    {
        var track = TrackCatalog.TrackAt(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "No track has this build index.");
        return BuildTimeTrial(engine, library, track, new TrackRef(track.Region, track.Number), buildIndex);
    }

    /// <summary>One of the player's tracks, built exactly as the game's own are, its records under its hash.</summary>
    public static RaceScene BuildPlayerTrack(GameEngine engine, WorldLibrary library, PlayerTrack track) =>
        BuildTimeTrial(engine, library, track.Description, track.Ref, GameScenes.CustomTrackOf(track.Region));

    /// <summary>The scene of a player's track: the one <see cref="PlayerTracks"/> was asked to race, or the world's hub when none was.</summary>
    private static void BuildRequestedPlayerTrack(GameEngine engine, WorldLibrary library, Region region)
    {
        var session = Editor.PlayerTracks.For(engine);
        if (session.Racing is { } track && track.Region == region)
        {
            BuildPlayerTrack(engine, library, track);
            return;
        }
        engine.Log.Warning($"No track of the {region} was asked for; back to its hub.");
        engine.CreateObject("SceneRoot").AddComponent<GameScene>();
        engine.Scenes.Load(GameScenes.HubOf(region));
    }

    private static RaceScene BuildTimeTrial(GameEngine engine, WorldLibrary library, TrackDescription track, TrackRef id, int buildIndex)
    {
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        var course = CourseBuilder.BuildTrack(engine, library, track);
        for (int i = 0; i < course.Checkpoints.Count; i++)
        {
            var gate = course.Checkpoints[i];
            gate.Trigger.AddComponent(new Checkpoint2 { NextCPblocker = gate.Blocker, NextCPtrigger = course.NextTrigger(i), ThisCPpassed = gate.Passed });
        }
        // The one source of the targets: the evaluators on the end panel read the same row.
        var targets = track.Targets;
        course.LevelData!.AddComponent(new TTLevelData { Bronze = targets.Bronze, Silver = targets.Silver, Gold = targets.Gold });
        // One scene races every player's track of a world: it says which.
        if (id.IsCustom) course.LevelData.AddComponent(new TrackIdentity { Track = id });
        WirePickups(course);

        var spawner = RaceVehicles.Fill(engine.CreateObject(StartPlacementName).AddComponent(new TTposSetter { startPos = course.Start.Transform }));
        var views = RaceCameras.Build(engine, course.Start.Transform);
        spawner.Startcam = views.Rig;
        var hud = RaceHuds.TimeTrial(engine, track, course, views.Chase.Transform, id);
        var cues = RaceSound.Cues(engine, views.Chase.Transform, fuelRun: false);
        foreach (var gate in course.Checkpoints) RaceSound.OnTaken(gate.Trigger, cues, RaceCue.Checkpoint);
        RaceSound.OnFinish(course.Finish!, cues);
        WirePickupCues(course, cues);
        if (!engine.Unseen) DirectionArrow.Build(engine);
        // Recording, the best run's ghost, splits and segment practice.
        var trial = Replay.TimeTrialKit.Attach(engine, course, track, library, id);
        return Finish(engine, new RaceScene(engine, buildIndex, spawner, views, hud, cues, Controls(engine)) { Track = track, Course = course, Trial = trial }, began);
    }

    /// <summary>A fuel run: the cans and boosts, the placement, the fuel HUD.</summary>
    public static RaceScene BuildFuelRun(GameEngine engine, WorldLibrary library, Region region)
    {
        var run = TrackCatalog.FuelRun(region);
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        var course = CourseBuilder.BuildFuelRun(engine, library, run);
        WirePickups(course);
        var spawner = RaceVehicles.Fill(engine.CreateObject(StartPlacementName).AddComponent(new FRposSetter { startPos = course.Start.Transform }));
        var views = RaceCameras.Build(engine, course.Start.Transform);
        spawner.Startcam = views.Rig;
        var hud = RaceHuds.FuelRun(engine, views.Chase.Transform);
        var cues = RaceSound.Cues(engine, views.Chase.Transform, fuelRun: true);
        WirePickupCues(course, cues);
        return Finish(engine, new RaceScene(engine, run.BuildIndex, spawner, views, hud, cues, Controls(engine)) { Course = course }, began);
    }

    /// <summary>A free run: the whole world, the spawner that remembers where the car stood, the driving HUD with its resets.</summary>
    public static RaceScene BuildFreeRun(GameEngine engine, WorldLibrary library, Region region)
    {
        var run = TrackCatalog.FreeRun(region);
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        var free = CourseBuilder.BuildFreeRun(engine, library, run);
        var field = free.World.Field;
        var spawner = RaceVehicles.Fill(free.SceneManager.AddComponent(new FreeRunStartPOS
        {
            startPos = free.Start.Transform,
            // A saved pose off the square, or under the ground, or far above it is not a place to start.
            WorldBounds = Bounds.FromMinMax(
                new Vector3(-WorldGrid.HalfSize, field.MinHeight - 20f, -WorldGrid.HalfSize),
                new Vector3(WorldGrid.HalfSize, field.MaxHeight + 150f, WorldGrid.HalfSize)),
        }));
        var views = RaceCameras.Build(engine, free.Start.Transform);
        spawner.Startcam = views.Rig;
        var hud = RaceHuds.FreeRun(engine, views.Chase.Transform);
        return Finish(engine, new RaceScene(engine, run.BuildIndex, spawner, views, hud, cues: null, Controls(engine)) { FreeRun = free }, began);
    }

    private static void WirePickups(BuiltCourse course)
    {
        foreach (var can in course.FuelCans) can.Trigger.AddComponent(new FUELPICKUP { lowdetLOD = can.LowDetail });
        foreach (var boost in course.Boosts) boost.AddComponent<BoostPickup>();
    }

    private static void WirePickupCues(BuiltCourse course, GameSfxManager cues)
    {
        foreach (var can in course.FuelCans) RaceSound.OnTaken(can.Trigger, cues, RaceCue.Fuel);
        foreach (var boost in course.Boosts) RaceSound.OnTaken(boost, cues, RaceCue.Boost);
    }

    /// <summary>The scene's start and reset operations and the restart key.</summary>
    private static FuelTimeStarter Controls(GameEngine engine)
    {
        var controls = engine.CreateObject(ControlsName);
        controls.AddComponent<RunRestart>();
        return controls.AddComponent<FuelTimeStarter>();
    }

    private static RaceScene Finish(GameEngine engine, RaceScene scene, long began)
    {
        if (!engine.Unseen) RaceSound.Music(engine, scene.Region);
        // Photo mode: P, or the pause panel's Photo; the direction arrow is not in the picture.
        if (!engine.Unseen) Theatre.PhotoPanel.Build(engine, hide: engine.Objects.Find(DirectionArrow.MountName));
        var race = engine.CreateObject(RaceObjectName);
        race.AddComponent(new RaceSceneInfo { Scene = scene });
        engine.CreateObject("SceneRoot").AddComponent<GameScene>();
        engine.Log.Debug($"race scene {scene.BuildIndex} ({scene.Kind}) built in {System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds:F0} ms");
        return scene;
    }
}
