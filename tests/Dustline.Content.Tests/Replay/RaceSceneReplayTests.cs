using System.Numerics;
using Dustline.Content.Races;
using Dustline.Content.Replay;
using Dustline.Content.Tests.Races;
using Dustline.Content.Tests.Worlds;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Storage;
using Dustline.Game.Race;
using Dustline.Game.Replay;
using Dustline.Game.State;
using Dustline.Sandbox;

namespace Dustline.Content.Tests.Replay;

// The game's own track scenes, under the game's menu object: what the trial fixtures show on the
// replay's courses must hold where players race.
public class RaceSceneReplayTests
{
    private const int MaxFrames = 60 * 150;
    private static readonly int MesaClimb = GameScenes.TrackIndex(Region.Desert, 4);

    private static string TempStore() => Path.Combine(Path.GetTempPath(), "dustline-race-replay-" + Guid.NewGuid().ToString("N"), "prefs.dat");

    private static RunFile DriveOut(GameEngine e, RaceScene scene)
    {
        e.RunFrames(2, RaceEngines.Frame);
        LinePilot.Install(e, scene.Course!.Road.Path);
        scene.StartRun();
        var recorder = scene.Trial!.Recorder;
        Assert.True(e.RunUntil(() => recorder.Result != null, MaxFrames, RaceEngines.Frame), $"no finish; the car is at {scene.Vehicle?.Transform.Position}");
        return recorder.Result!;
    }

    [Fact]
    public void ATrackDrivenInItsRaceScene_IsKeptBesideTheStore_ShownOnTheEndPanel_ReplaysBitForBit_AndIsTheNextRunsGhost()
    {
        string path = TempStore();
        try
        {
            var (e, log, scene) = RaceEngines.Load(MesaClimb, PrefStore.Open(path, new EngineLog()), vehicle: 1);
            var run = DriveOut(e, scene);
            var timer = scene.Vehicle!.GetComponent<TTender>()!;
            Assert.Equal(timer.FinalTime, run.FinishTime);
            Assert.Equal(scene.Course!.Checkpoints.Count, run.Splits.Length);
            Assert.Equal(CourseFingerprint.Of(scene.Track!), run.Course);

            // The menu's end panel shows this run's splits, a row for each checkpoint and the finish, and the ideal time.
            var table = e.Objects.FindFirst<SplitTable>()!;
            Assert.True(table.IsActiveAndEnabled);
            Assert.Same(run, table.Shown?.Run);
            Assert.Equal(run.Splits.Length + 1, table.rows.Count(r => r is { ActiveSelf: true }));
            Assert.StartsWith("Ideal time", table.ideal!.Content);
            // Right under the finish row, not under the rows the longest track would fill (where the panel's buttons are).
            var finishRow = table.rows[run.Splits.Length]!.GetComponent<Engine.UI.RectTransform>()!;
            var idealRow = table.ideal.Object.GetComponent<Engine.UI.RectTransform>()!;
            Assert.InRange(finishRow.AnchoredPosition.Y - idealRow.AnchoredPosition.Y, finishRow.SizeDelta.Y, finishRow.SizeDelta.Y + 20f);

            string file = RunLibrary.For(e).PathOf(Region.Desert, 4, 1)!;
            Assert.True(File.Exists(file), file);
            Assert.True(RunFileFormat.TryDecode(File.ReadAllBytes(file), out var kept, out string problem), problem);
            var replay = RunReplayer.Replay(kept!, LiveTrial.Stage);
            Assert.True(replay.Outcome == ReplayOutcome.Reproduced, replay.Message);

            // R loads the scene afresh, now with that run as its ghost; the same inputs keep the car on it.
            e.InputSource = null;
            foreach (var channel in new[] { "Horizontal", "Vertical" }) e.Input.SetAxis(channel, 0f);
            e.Objects.FindFirst<RunRestart>()!.Restart();
            e.RunFrame(RaceEngines.Frame);
            var again = RaceScene.Find(e)!;
            Assert.NotSame(scene, again);
            var ghost = again.Trial!.Ghost;
            Assert.NotNull(ghost);
            e.RunFrames(2, RaceEngines.Frame);
            // Waiting for the first input, the ghost stands on the start with the car.
            Assert.True(again.Spawner is Dustline.Game.Garage.RaceStartPlacer { AwaitsFirstInput: true });
            Assert.Equal(kept!.Poses[0].Position, ghost!.ShownPose.Position);
            LinePilot.Install(e, again.Course!.Road.Path);
            again.StartRun();
            e.RunFrames(600, RaceEngines.Frame);
            Assert.True(ghost!.model!.ActiveSelf);
            var car = again.Vehicle!.Transform.Position;
            Assert.True(Vector3.Distance(car, ghost.model.Transform.Position) < 1e-3f, $"car at {car}, ghost at {ghost.model.Transform.Position}");
            Assert.True(log.Count(LogLevel.Error) == 0, RaceEngines.Problems(log));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    // R puts the car back on the start at rest, with no start panel: the clock and the recording
    // wait for the driver's first input, and the run that then starts is recorded from the step
    // the clock starts on, so it replays bit for bit like a run started from the panel.
    [Fact]
    public void ARestartedRun_WaitsAtTheStartForTheFirstInput_AndItsRecordingReplaysBitForBit()
    {
        var (e, log, scene) = RaceEngines.Load(MesaClimb, vehicle: 4);
        e.RunFrames(2, RaceEngines.Frame);
        var placed = CarPoseReader.Read(scene.Vehicle!, scene.Vehicle!.GetComponent<Dustline.Game.Vehicle.CarController>());
        var panels = e.Objects.Find(ObjectNames.Menu)!.GetComponent<Dustline.Game.Menus.ShowPanelsExt>()!;
        Assert.True(panels.TTstartpanel!.ActiveSelf);
        LinePilot.Install(e, scene.Course!.Road.Path);
        scene.StartRun();
        e.RunFrames(240, RaceEngines.Frame);
        Assert.True(scene.Trial!.Recorder.IsRecording);

        e.InputSource = null;
        foreach (var channel in new[] { "Horizontal", "Vertical" }) e.Input.SetAxis(channel, 0f);
        e.Objects.FindFirst<RunRestart>()!.Restart();
        e.RunFrames(90, RaceEngines.Frame);

        var again = RaceScene.Find(e)!;
        Assert.NotSame(scene, again);
        var car = again.Vehicle!;
        var timer = car.GetComponent<TTender>()!;
        Assert.False(panels.TTstartpanel.ActiveSelf);
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.Equal((false, 0f), (timer.Enabled, timer.Ttimer));
        Assert.False(again.Trial!.Recorder.IsRecording);
        Assert.Equal(placed, CarPoseReader.Read(car, car.GetComponent<Dustline.Game.Vehicle.CarController>()));
        Assert.Equal(Vector3.Zero, car.GetComponent<RigidBody>()!.Velocity);

        // The pilot's first frame is the driver's first input.
        LinePilot.Install(e, again.Course!.Road.Path);
        var recorder = again.Trial.Recorder;
        Assert.True(e.RunUntil(() => recorder.Result != null, MaxFrames, RaceEngines.Frame), $"no finish; the car is at {car.Transform.Position}");
        var run = recorder.Result!;
        Assert.Equal(timer.FinalTime, run.FinishTime);
        Assert.Equal(placed, run.Poses[0]);
        Assert.NotEqual(0f, run.Inputs[0].Vertical);
        var replay = RunReplayer.Replay(run, LiveTrial.Stage);
        Assert.True(replay.Outcome == ReplayOutcome.Reproduced, replay.Message);
        Assert.True(log.Count(LogLevel.Error) == 0, RaceEngines.Problems(log));
    }

    // The pause panel's Restart is the same restart as R: no start panel, the pause lifted, the
    // car waiting at the start for the first input.
    [Fact]
    public void ThePausePanelsRestart_RestartsAsRDoes()
    {
        var (e, log, scene) = RaceEngines.Load(MesaClimb, vehicle: 2);
        e.RunFrames(2, RaceEngines.Frame);
        scene.StartRun();
        e.Input.SetAxis("Vertical", 1f);
        e.RunFrames(120, RaceEngines.Frame);
        e.Input.SetAxis("Vertical", 0f);
        var menu = Dustline.Content.Menus.MenuObject.Of(e)!;
        menu.Pause.DoPause();
        e.RunFrame(RaceEngines.Frame);

        var restart = menu.Panels.pausePanel!.Transform.FindDeep(Dustline.Content.Menus.MenuObject.RestartButtonName)!.Object.GetComponent<Engine.UI.Button>()!;
        restart.OnClick.Invoke();
        e.RunFrames(30, RaceEngines.Frame);

        var again = RaceScene.Find(e)!;
        Assert.NotSame(scene, again);
        Assert.False(menu.Pause.IsPaused);
        Assert.False(menu.Panels.pausePanel.ActiveSelf);
        Assert.False(menu.Panels.TTstartpanel!.ActiveSelf);
        Assert.True(again.Spawner is Dustline.Game.Garage.RaceStartPlacer { AwaitsFirstInput: true });
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.Equal(0f, again.Vehicle!.GetComponent<TTender>()!.Ttimer);
        Assert.True(log.Count(LogLevel.Error) == 0, RaceEngines.Problems(log));
    }

    // The start placement stands each vehicle at its own ride height; a practice start must too,
    // or the monster truck (riding 1.75 m) starts with its wheels in the road and is thrown off it.
    [Fact]
    public void PractisingATrackWithTheMonsterTruck_StartsItAtItsRideHeight_AtRest_AndLeavesTheRecordAlone()
    {
        var prefs = PrefStore.InMemory();
        var track = Content.Worlds.Courses.TrackCatalog.TrackAt(MesaClimb)!;
        prefs.SetFloat(PrefKeys.BestTime(Region.Desert, 4), 50f);
        prefs.SetInt(PrefKeys.Medal(Region.Desert, 4), 2);
        new SegmentBook(prefs, Region.Desert, 4, CourseFingerprint.Of(track), track.Checkpoints.Length).MarkReached(3);
        var (e, log, _) = RaceEngines.Load(MesaClimb, prefs, vehicle: 3);
        // The pause panel's choice, taken in this run: the scene loads again as a practice.
        PracticeRequest.Arm(e, Region.Desert, 4, 3);
        e.Scenes.Load(MesaClimb);
        e.RunFrame(RaceEngines.Frame);
        var scene = RaceScene.Find(e)!;
        var practice = scene.Trial!.Practice;
        float? startHeight = null;
        practice.Began += _ => startHeight = RideHeight(e, scene.Vehicle!);
        Assert.True(e.RunUntil(() => startHeight != null, 10, RaceEngines.Frame));
        Assert.True(practice.IsActive);
        Assert.Equal(3, practice.StartCheckpoint);
        // The practice read-out alone: the run's split read-out, switched off, shows nothing under it.
        Assert.False(scene.Trial.Splits.panel!.ActiveSelf);

        var spec = Content.Vehicles.VehicleCatalog.Spec(3);
        Assert.InRange(startHeight!.Value, spec.RideHeight - 0.02f, spec.RideHeight + RaceVehicles.Clearance + 0.02f);
        // Left alone it settles onto its springs where it stands, neither thrown up nor sunk.
        var body = scene.Vehicle!.GetComponent<RigidBody>()!;
        float peak = 0f;
        for (int f = 0; f < 90; f++)
        {
            e.RunFrame(RaceEngines.Frame);
            peak = MathF.Max(peak, body.Velocity.Length());
        }
        Assert.True(peak < 1.5f, $"the truck moved at up to {peak:F2} m/s standing at its practice start");

        LinePilot.Install(e, scene.Course!.Road.Path);
        Assert.True(e.RunUntil(() => practice.Complete, MaxFrames, RaceEngines.Frame), "the practice did not reach the finish");
        Assert.Equal(50f, prefs.GetFloat(PrefKeys.BestTime(Region.Desert, 4), PrefKeys.NoBestTime));
        Assert.Equal(2, prefs.GetInt(PrefKeys.Medal(Region.Desert, 4)));
        Assert.Null(RunLibrary.For(e).Summary(Region.Desert, 4, 3));
        Assert.True(log.Count(LogLevel.Error) == 0, RaceEngines.Problems(log));
    }

    // The pause panel's choice leaves the race as the menu does: the pause lifted, the panels put
    // away, the track loaded afresh as a practice that runs.
    [Fact]
    public void PractisingFromThePausePanel_LiftsThePause_PutsThePanelsAway_AndRunsThePractice()
    {
        var prefs = PrefStore.InMemory();
        var track = Content.Worlds.Courses.TrackCatalog.TrackAt(MesaClimb)!;
        new SegmentBook(prefs, Region.Desert, 4, CourseFingerprint.Of(track), track.Checkpoints.Length).MarkReached(2);
        var (e, log, scene) = RaceEngines.Load(MesaClimb, prefs, vehicle: 1);
        e.RunFrames(2, RaceEngines.Frame);
        scene.StartRun();
        e.RunFrames(30, RaceEngines.Frame);
        var menu = Content.Menus.MenuObject.Of(e)!;
        menu.Pause.DoPause();
        e.RunFrame(RaceEngines.Frame);
        Assert.True(menu.Pause.IsPaused);

        var modal = menu.Panels.pausePanel!.Transform.FindDeep(ReplayMenus.PracticePanelName)!.Object;
        modal.SetActive(true);
        var chooser = modal.GetComponentInChildren<PracticeChooser>()!;
        e.RunFrame(RaceEngines.Frame);
        Assert.False(chooser.buttons[3]!.Interactable);
        chooser.Practise(2);

        Assert.True(e.RunUntil(() => RaceScene.Find(e) is { } s && !ReferenceEquals(s, scene) && s.Trial!.Practice.IsActive && e.Time.TimeScale > 0f, 60 * 10, RaceEngines.Frame),
            $"no practice running (scene {e.Scenes.ActiveIndex}, time scale {e.Time.TimeScale})");
        e.RunFrames(60, RaceEngines.Frame);
        var practice = RaceScene.Find(e)!.Trial!.Practice;
        Assert.Equal(2, practice.StartCheckpoint);
        Assert.False(menu.Pause.IsPaused);
        Assert.False(menu.Panels.pausePanel.ActiveSelf);
        Assert.False(modal.ActiveSelf);
        Assert.True(practice.SegmentTime > 0.5f, $"the practice clock reads {practice.SegmentTime:F2} s a second in");
        Assert.True(log.Count(LogLevel.Error) == 0, RaceEngines.Problems(log));
    }

    /// <summary>How high the car's root stands over the ground below it, metres.</summary>
    private static float RideHeight(GameEngine e, SceneObject car)
    {
        var t = car.Transform;
        var physics = e.Physics;
        bool triggers = physics.QueriesHitTriggers;
        physics.QueriesHitTriggers = false;
        Assert.True(physics.Raycast(t.Position, -t.Up, out var hit, 10f, PhysicsWorld.DefaultRaycastLayers, car.GetComponent<RigidBody>()));
        physics.QueriesHitTriggers = triggers;
        return hit.Distance;
    }
}
