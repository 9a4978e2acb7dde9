using System.Numerics;
using Dustline.Content.Races;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Physics;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Races;

/// <summary>The keyboard as a test presses it: a key is held for exactly one frame, through the game's own mapping.</summary>
internal sealed class KeyTaps : IInputSource
{
    private readonly Queue<Key> queued = new();
    private readonly List<Key> held = new();

    public InputMapper Mapper { get; } = new() { EmulateTilt = false };

    public void Press(Key key) => queued.Enqueue(key);

    public void Sample(InputState input, Time time)
    {
        foreach (var k in held) input.SetKey(k, false);
        held.Clear();
        while (queued.Count > 0)
        {
            var k = queued.Dequeue();
            input.SetKey(k, true);
            held.Add(k);
        }
        Mapper.Apply(input, time.UnscaledDeltaTime);
    }
}

// Runs through the real scenes: a driven lap of a track to its record, restarting, the cues, a
// fuel run to its high score, and a free run left and found again.
public class RaceRunTests
{
    private static string TempStore() => Path.Combine(Path.GetTempPath(), "dustline-tracks-" + Guid.NewGuid().ToString("N"), "prefs.dat");

    [Fact]
    public void DesertTrack1_DrivenToTheFinish_IsJudgedAndItsRecordSaved()
    {
        string path = TempStore();
        var log = new EngineLog();
        var prefs = PrefStore.Open(path, log);
        var (e, captured, scene) = RaceEngines.Load(GameScenes.TrackIndex(Region.Desert, 1), prefs, vehicle: 1);
        try
        {
            e.RunFrames(2, RaceEngines.Frame);
            e.CreateObject("TestDriver").AddComponent(new CourseDriver { Course = scene.Course });
            scene.StartRun();
            var timer = scene.Vehicle!.GetComponent<TTender>()!;
            Assert.True(e.RunUntil(() => timer.FinalTime > 0f, 60 * 200, RaceEngines.Frame), $"no finish; the clock reads {timer.Ttimer:F1} s");

            var panels = RaceMenus.Panels(e);
            Assert.Equal(0f, e.Time.TimeScale);
            Assert.True(panels.TTendpanel!.ActiveSelf);
            // Every checkpoint passed: the count carries its tick as well as its colour.
            Assert.Equal($"✓ {scene.Course!.Checkpoints.Count}/{scene.Course.Checkpoints.Count}", e.Objects.FindFirst<CheckpointCounter>()!.Label!.Content);
            var targets = scene.Track!.Targets;
            int medal = timer.FinalTime < targets.Gold ? 3 : timer.FinalTime < targets.Silver ? 2 : timer.FinalTime < targets.Bronze ? 1 : 0;

            // What the evaluator stored is on disk.
            var reread = PrefStore.Open(path, new EngineLog());
            Assert.Equal(timer.FinalTime, reread.GetFloat(PrefKeys.BestTime(Region.Desert, 1), PrefKeys.NoBestTime));
            Assert.Equal(medal, reread.GetInt(PrefKeys.Medal(Region.Desert, 1)));
            Assert.True(captured.Count(LogLevel.Error) == 0, RaceEngines.Problems(captured));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    // The finish panel belongs to the menu object and outlives the scene: R must put it away, or
    // the next finish would find it open and go unjudged.
    [Fact]
    public void R_AfterAFinish_HidesTheEndPanel_WaitsAtTheStartForTheFirstInput_AndTheNextFinishIsJudged()
    {
        var (e, _, scene) = RaceEngines.Load(GameScenes.TrackIndex(Region.Desert, 3), vehicle: 4);
        var keys = new KeyTaps();
        e.InputSource = keys;
        var panels = RaceMenus.Panels(e);
        var key = PrefKeys.BestTime(Region.Desert, 3);

        float first = FinishByTeleport(e, scene, runFor: 40f);
        Assert.True(panels.TTendpanel!.ActiveSelf);
        Assert.Equal(first, e.Prefs.GetFloat(key));

        keys.Press(Key.R);
        e.RunFrames(2, RaceEngines.Frame);
        var again = RaceScene.Find(e)!;
        Assert.NotSame(scene, again);
        Assert.False(panels.TTendpanel.ActiveSelf);
        Assert.False(panels.TTstartpanel!.ActiveSelf);
        Assert.True(again.Spawner is Dustline.Game.Garage.RaceStartPlacer { AwaitsFirstInput: true });
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.Single(RaceSceneContentTests.Players(e));
        Assert.Equal(0f, again.Vehicle!.GetComponent<TTender>()!.Ttimer);

        float second = FinishByTeleport(e, again, runFor: 20f);
        Assert.True(panels.TTendpanel.ActiveSelf);
        Assert.Equal(second, e.Prefs.GetFloat(key));
    }

    // The top face button does the same as R, and R mid-run starts over too.
    [Fact]
    public void TheGamepadsTopButton_MidRun_StartsTheFuelRunOver()
    {
        var (e, _, scene) = RaceEngines.Load(GameScenes.FuelRunOf(Region.Arctic), vehicle: 6);
        e.InputSource = new KeyTaps();
        e.RunFrames(2, RaceEngines.Frame);
        scene.StartRun();
        e.RunFrames(60, RaceEngines.Frame);
        Assert.Equal(1f, e.Time.TimeScale);

        e.Input.Gamepad = new GamepadState { Connected = true, Buttons = GamepadButtons.North };
        e.RunFrames(1, RaceEngines.Frame);
        e.Input.Gamepad = new GamepadState { Connected = true };
        e.RunFrames(2, RaceEngines.Frame);
        var again = RaceScene.Find(e)!;
        Assert.NotSame(scene, again);
        Assert.False(RaceMenus.Panels(e).FRstartpanel!.ActiveSelf);
        Assert.True(again.Spawner is Dustline.Game.Garage.RaceStartPlacer { AwaitsFirstInput: true });
        Assert.Equal(0f, e.Time.TimeScale);

        // The throttle starts the new run, its fuel clock full.
        e.Input.SetAxis("Vertical", 1f);
        e.RunFrames(2, RaceEngines.Frame);
        Assert.Equal(1f, e.Time.TimeScale);
        Assert.True(again.Vehicle!.GetComponent<FuelTimeController>()!.Enabled);
    }

    // Escape pauses the run; R from the pause panel starts over, and the pause is over too: the
    // next Escape pauses the new run, and resuming it leaves it waiting for the first input.
    [Fact]
    public void R_WhilePaused_EndsThePause_AndTheNextEscapePausesAgain()
    {
        var (e, _, scene) = RaceEngines.Load(GameScenes.TrackIndex(Region.Moon, 4), vehicle: 1);
        var keys = new KeyTaps();
        e.InputSource = keys;
        var menu = Dustline.Content.Menus.MenuObject.Of(e)!;
        e.RunFrames(2, RaceEngines.Frame);
        scene.StartRun();
        e.RunFrames(30, RaceEngines.Frame);
        keys.Press(Key.Escape);
        e.RunFrames(2, RaceEngines.Frame);
        Assert.True(menu.Pause.IsPaused);
        Assert.True(menu.Panels.pausePanel!.ActiveSelf);

        keys.Press(Key.R);
        e.RunFrames(3, RaceEngines.Frame);
        Assert.NotSame(scene, RaceScene.Find(e));
        Assert.False(menu.Pause.IsPaused);
        Assert.False(menu.Panels.pausePanel.ActiveSelf);
        Assert.False(e.Audio.Paused);
        Assert.False(menu.Panels.TTstartpanel!.ActiveSelf);
        Assert.Equal(0f, e.Time.TimeScale);

        keys.Press(Key.Escape);
        e.RunFrames(2, RaceEngines.Frame);
        Assert.True(menu.Pause.IsPaused);
        Assert.Equal(0f, e.Time.TimeScale);
        keys.Press(Key.Escape);
        e.RunFrames(2, RaceEngines.Frame);
        Assert.False(menu.Pause.IsPaused);
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.Equal(0f, RaceScene.Find(e)!.Vehicle!.GetComponent<TTender>()!.Ttimer);
    }

    // The race HUD gives way to the start and end cards and comes back for the drive.
    [Theory]
    [InlineData(7)]
    [InlineData(16)]
    public void TheRaceHud_FadesBehindTheStartPanel_AndReturnsForTheRun(int buildIndex)
    {
        var (e, _, scene) = RaceEngines.Load(buildIndex, vehicle: 2);
        var group = scene.Hud.GetComponent<CanvasGroup>()!;
        e.RunFrames(30, RaceEngines.Frame);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);

        scene.StartRun();
        e.RunFrames(30, RaceEngines.Frame);
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);
    }

    [Fact]
    public void Cues_PlayAtTheStart_EachCheckpoint_AndTheFinish()
    {
        var (e, _, scene) = RaceEngines.Load(GameScenes.TrackIndex(Region.Moon, 2), vehicle: 2);
        e.RunFrames(2, RaceEngines.Frame);
        int Played() => e.Audio.ClipsPlayedAtPoint;
        int before = Played();
        scene.StartRun();
        e.RunFrames(2, RaceEngines.Frame);
        Assert.Equal(before + 1, Played());
        var car = scene.Vehicle!;
        foreach (var gate in scene.Course!.Checkpoints)
        {
            int at = Played();
            Moves.Into(e, car, gate.Trigger);
            Assert.True(gate.Passed.ActiveSelf);
            Assert.Equal(at + 1, Played());
        }
        int end = Played();
        Moves.Into(e, car, scene.Course.Finish!);
        Assert.Equal(end + 1, Played());
        Assert.Same(Dustline.Content.Audio.GameCues.Finish, scene.Cues!.TTEnd);
    }

    // Three cans and no more: 30 s of fuel and 3 × 10 s more, a score of 300 over a stored 200.
    [Fact]
    public void FuelRun_ThreeCans_LastsSixtySeconds_AndSetsTheHighScore()
    {
        var (e, _, scene) = RaceEngines.Load(GameScenes.FuelRunOf(Region.Desert), vehicle: 1);
        e.Prefs.SetFloat(PrefKeys.FuelScore(Region.Desert), 200f);
        e.RunFrames(2, RaceEngines.Frame);
        scene.StartRun();
        double started = e.Time.GameTime;
        e.RunFrames(1, RaceEngines.Frame);
        var car = scene.Vehicle!;
        int cues = e.Audio.ClipsPlayedAtPoint;
        foreach (var can in scene.Course!.FuelCans.Take(3))
        {
            Moves.Into(e, car, can.Trigger);
            Assert.False(can.Trigger.ActiveSelf);
            Assert.False(can.LowDetail.ActiveSelf);
        }
        Assert.Equal(cues + 3, e.Audio.ClipsPlayedAtPoint);
        e.RunFrames(2, RaceEngines.Frame);
        var hud = e.Objects.Find(ObjectNames.FuelHud)!;
        Assert.Equal("Score: 300", Text(hud, ObjectNames.ScoreGui));
        Assert.Equal("Hi Score: 200", Text(hud, RaceHuds.HiScoreName, "Text"));

        // Park it off the road, away from the other cans, and let the clock run dry.
        var spawn = scene.Course.DefaultSpawn.Transform;
        var body = car.GetComponent<RigidBody>()!;
        body.Teleport(spawn.Position + spawn.Right * 25f + Vector3.UnitY * 2f, spawn.Rotation);
        body.Velocity = Vector3.Zero;
        Assert.True(e.RunUntil(() => e.Time.TimeScale == 0f, 60 * 70, RaceEngines.Frame));
        Assert.InRange((float)(e.Time.GameTime - started), 59.9f, 60.1f);
        Assert.True(RaceMenus.Panels(e).FRendpanel!.ActiveSelf);
        Assert.Equal(300f, e.Prefs.GetFloat(PrefKeys.FuelScore(Region.Desert)));
        e.RunFrames(1, RaceEngines.Frame);
        Assert.Equal("Hi Score: 300", Text(hud, RaceHuds.HiScoreName, "Text"));
        Assert.True(e.Objects.FindFirst<FuelGauge>()!.Warning);
    }

    [Fact]
    public void FreeRun_LeftAndEnteredAgain_ResumesWhereTheCarStood_AndBackToStartResets()
    {
        int index = GameScenes.FreeRunOf(Region.Arctic);
        var (e, _, scene) = RaceEngines.Load(index, vehicle: 4);
        e.RunFrames(2, RaceEngines.Frame);
        var car = scene.Vehicle!;
        var start = scene.FreeRun!.DefaultSpawn.Transform;
        // Drive straight on for a while, then stand still long enough for a save.
        e.Input.SetAxis(InputMapper.Vertical, 1f);
        e.RunFrames(60 * 4, RaceEngines.Frame);
        e.Input.SetAxis(InputMapper.Vertical, 0f);
        e.Input.SetAxis(InputMapper.Jump, 1f);
        e.RunFrames(60 * 5, RaceEngines.Frame);
        e.Input.SetAxis(InputMapper.Jump, 0f);
        var stood = car.Transform.Position;
        float heading = car.Transform.EulerAngles.Y;
        Assert.True(Vector3.Distance(stood, start.Position) > 30f, "the car did not get away from the start");

        // Out to the fuel run and back, in the monster truck this time.
        e.Prefs.SetInt(PrefKeys.ActiveCar, 3);
        e.Scenes.LoadNow(GameScenes.FuelRunOf(Region.Arctic));
        e.RunFrames(2, RaceEngines.Frame);
        e.Scenes.LoadNow(index);
        e.RunFrames(2, RaceEngines.Frame);
        var back = RaceScene.Find(e)!.Vehicle!;
        Assert.Equal(3, back.GetComponent<VehicleIdentity>()!.Spec!.Number);
        Assert.True(Vector2.Distance(new Vector2(back.Transform.Position.X, back.Transform.Position.Z), new Vector2(stood.X, stood.Z)) < 0.5f);
        Assert.InRange(MathF.Abs(Dustline.Engine.EulerMath.DeltaAngle(heading, back.Transform.EulerAngles.Y)), 0f, 2f);
        var settle = back.GetComponent<RigidBody>()!;
        e.RunFrames(60, RaceEngines.Frame);
        Assert.True(MathF.Abs(settle.Velocity.Y) < 0.5f);

        // The house button: back to the default spawn, and the next visit starts there.
        var home = e.Objects.Find(RaceHuds.ResetButtonName)!;
        home.GetComponent<Button>()!.OnClick.Invoke();
        e.RunFrames(2, RaceEngines.Frame);
        Assert.True(Vector3.Distance(back.Transform.Position, start.Position) < 0.3f);
        e.Scenes.LoadNow(index);
        e.RunFrames(2, RaceEngines.Frame);
        var again = RaceScene.Find(e)!.Vehicle!;
        Assert.True(Vector2.Distance(new Vector2(again.Transform.Position.X, again.Transform.Position.Z), new Vector2(start.Position.X, start.Position.Z)) < 0.3f);
    }

    /// <summary>Starts the run, waits, then puts the car through every checkpoint and the finish; returns the finish time.</summary>
    private static float FinishByTeleport(GameEngine e, RaceScene scene, float runFor)
    {
        e.RunFrames(2, RaceEngines.Frame);
        scene.StartRun();
        e.RunFrames((int)(runFor * 60f), RaceEngines.Frame);
        var car = scene.Vehicle!;
        foreach (var gate in scene.Course!.Checkpoints) Moves.Into(e, car, gate.Trigger);
        Moves.Into(e, car, scene.Course.Finish!);
        var timer = car.GetComponent<TTender>()!;
        Assert.True(timer.FinalTime > 0f);
        return timer.FinalTime;
    }

    private static string Text(SceneObject root, string name, string? child = null)
    {
        var t = root.Transform.FindDeep(name)!;
        if (child != null) t = t.Find(child)!;
        return t.Object.GetComponent<Text>()!.Content;
    }
}
