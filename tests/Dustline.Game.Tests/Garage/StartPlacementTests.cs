/*
 * Checks how a race scene puts the chosen car at its start and what then sets the race going.
 * RaceScene.Load stores a vehicle number, registers Build for scene 6 (time trial) or 4 (fuel
 * run), starts in the main menu and loads the race from there, so the menu object already exists
 * when the placer runs. The tests then act through input axes, the starter, RunRestart and Pause2,
 * and read the time scale, the mode's clock and the tagged players. One further test carries a
 * living car into scene 7, where posSetter moves it instead of placing a new one.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Storage;
using Dustline.Game.Garage;
using Dustline.Game.Menus;
using Dustline.Game.Race;
using Dustline.Game.State;
using Dustline.Game.Tests.Race;

namespace Dustline.Game.Tests.Garage;

public class StartPlacementTests
{
    /// <summary>
    /// Every coordinate and the turn differ from the defaults, so a car left at the origin or
    /// unturned cannot pass by accident.
    /// </summary>
    private static readonly Vector3 StartAt = new(12f, 3f, -4f);
    private static readonly Quaternion StartFacing = EulerMath.FromEuler(0f, 135f, 0f);

    /// <summary>A race scene with a start point, the camera rig, a start and an alternative camera, and a placer.</summary>
    private sealed class RaceScene
    {
        public GameEngine Engine = null!;
        /// <summary>
        /// Stays null when the scene is loaded without the menu; tests that dereference it must
        /// load with one.
        /// </summary>
        public MenuFixture? Menu;
        public LogCapture Log = null!;
        /// <summary>
        /// Build assigns these and the placer, so they belong to the scene it filled last. After a
        /// restart the tests look the placer up in the engine instead.
        /// </summary>
        public SceneObject Rig = null!, StartCam = null!, AltCam = null!;
        public RaceStartPlacer Placer = null!;

        public static RaceScene Load(bool timeTrial, int? activeCar, bool withMenu = true)
        {
            var prefs = PrefStore.InMemory();
            // A null leaves the key out of the store altogether, which is a different case from a
            // stored 0.
            if (activeCar is int n) prefs.SetInt("ActiveCar", n);
            var scene = new RaceScene();
            int index = timeTrial ? 6 : 4;
            // The builder captures the scene object, so that has to exist first. Build itself runs
            // when the numbered scene is loaded, not here.
            scene.Engine = GameEngines.Create(prefs, (index, e => scene.Build(e, timeTrial)));
            // Attached before any scene starts, so messages written during the load are counted
            // too.
            scene.Log = new LogCapture(scene.Engine.Log);
            scene.Engine.Start(GameScenes.MainMenu);
            // The menu has to be made before the race is loaded, because the placer decides during
            // the load whether there is a start panel to show.
            if (withMenu) scene.Menu = MenuFixture.Create(scene.Engine);
            scene.Engine.Scenes.Load(index);
            scene.Engine.RunFrames(2);
            return scene;
        }

        private void Build(GameEngine e, bool timeTrial)
        {
            var start = e.CreateObject("StartPoint");
            start.Transform.SetPositionAndRotation(StartAt, StartFacing);
            Rig = e.CreateObject("MainCamRig");
            Rig.Tag = Tags.MainCamRig;
            // The cameras begin the opposite way round from what the tests expect afterwards, so
            // the asserts prove that the placer switched them.
            StartCam = e.CreateObject("StartCam", active: false);
            AltCam = e.CreateObject("AltCam");
            RaceStartPlacer placer = timeTrial ? new TTposSetter() : new FRposSetter();
            placer.startPos = start.Transform;
            placer.Startcam = StartCam;
            placer.Altcam = AltCam;
            // The placer gets its fields and its six car templates before it is added, so its
            // startup code finds them set.
            Placer = e.CreateObject("Placement").AddComponent(Cars.WithTemplates(placer, Cars.AllSix()));
            var controls = e.CreateObject("RaceControls");
            controls.AddComponent<RunRestart>();
            controls.AddComponent<FuelTimeStarter>();
        }

        /// <summary>
        /// Looked up afresh at each read, so after a restart it gives the new car and not the one
        /// that was replaced.
        /// </summary>
        public List<SceneObject> Players => Cars.Players(Engine);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// allows a difference of about half a degree.
    /// </summary>
    private static void AssertFacing(Transform t) =>
        Assert.True(MathF.Abs(Quaternion.Dot(StartFacing, t.Rotation)) > 0.99999f, $"{t.Object.Name} faces {t.Rotation}");

    [Theory]
    [InlineData(true, "TTstartpanel", 1)]
    [InlineData(false, "FRstartpanel", 0)]
    public void ActiveCarFive_PlacesOneRockBuggyAtTheStart_FrozenBehindTheModesStartPanel(bool timeTrial, string panel, int logLines)
    {
        var scene = RaceScene.Load(timeTrial, activeCar: 5);

        var car = Assert.Single(scene.Players);
        Assert.Equal(5, car.GetComponent<Cars.CarMark>()!.Number);
        Assert.Equal(StartAt, car.Transform.Position);
        AssertFacing(car.Transform);
        Assert.Equal(0f, scene.Engine.Time.TimeScale);
        Assert.True(scene.Menu!.IsShown(panel));
        Assert.False(scene.Menu.IsShown(timeTrial ? "FRstartpanel" : "TTstartpanel"));
        Assert.True(scene.Menu.MenuInFront);
        // Only the time trial logs this line, and exactly once; counting it also catches a load
        // that is handled twice.
        Assert.Equal(logLines, scene.Log.Entries.Count(e => e.Message == "onlevelwasloadedcall"));
        Assert.True(scene.StartCam.ActiveSelf);
        Assert.False(scene.AltCam.ActiveSelf);
        Assert.Equal(StartAt, scene.Rig.Transform.Position);
        AssertFacing(scene.Rig.Transform);

        // Frozen: nothing moves the new car before the start.
        scene.Engine.RunFrames(30);
        // Exact equality, since with time stopped not even gravity may shift the car.
        Assert.Equal(StartAt, car.Transform.Position);
    }

    // A stored number that is no vehicle reads as the truck: the race always has a car.
    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 7)]
    [InlineData(false, -1)]
    [InlineData(true, int.MaxValue)]
    [InlineData(false, int.MinValue)]
    public void UnknownVehicleNumber_PlacesTheTruck(bool timeTrial, int vehicle)
    {
        var scene = RaceScene.Load(timeTrial, vehicle);

        var car = Assert.Single(scene.Players);
        Assert.Equal(1, car.GetComponent<Cars.CarMark>()!.Number);
        // The placer reports the number it fell back to, not the stored one.
        Assert.Equal(1, scene.Placer.ChosenVehicle);
        Assert.Equal(StartAt, car.Transform.Position);
        Assert.True(scene.StartCam.ActiveSelf);
        Assert.Equal(0f, scene.Engine.Time.TimeScale);
        Assert.False(scene.Log.Contains("not a vehicle number"));
    }

    [Fact]
    public void FirstLaunch_WithNoChoiceStored_PlacesVehicleOne()
    {
        // Unlike the cases above, the store holds no "ActiveCar" key here at all.
        var scene = RaceScene.Load(timeTrial: true, activeCar: null);
        Assert.Equal(1, Assert.Single(scene.Players).GetComponent<Cars.CarMark>()!.Number);
    }

    // A time trial opened without the menus (a development start at its scene) used to stay
    // frozen for ever: with no start panel, its first drive starts it, as after a restart.
    [Theory]
    [InlineData(true, 0f)]   // a time trial freezes, and waits for the first drive
    [InlineData(false, 1f)]  // a fuel run freezes with its panel, so without one it runs
    public void WithoutTheMenuObject_NoStartPanel(bool timeTrial, float timeScale)
    {
        var scene = RaceScene.Load(timeTrial, 2, withMenu: false);
        var e = scene.Engine;
        Assert.Equal(timeScale, e.Time.TimeScale);
        var car = Assert.Single(scene.Players);
        Assert.False(scene.Log.Contains("onlevelwasloadedcall"));
        Assert.Equal(timeTrial, scene.Placer.AwaitsFirstInput);
        // A fuel run is already going at this point, so only the time trial has a wait left to
        // check.
        if (!timeTrial) return;

        e.RunFrames(30);
        // Time passing is not enough: after thirty frames without input the race is still frozen
        // and its clock reads zero.
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.Equal((false, 0f), Clock(car, timeTrial));
        e.Input.SetAxis("Vertical", 1f);
        e.RunFrame(GameEngines.Frame);
        Assert.False(scene.Placer.AwaitsFirstInput);
        Assert.Equal(1f, e.Time.TimeScale);
        Assert.True(Clock(car, timeTrial).Runs);
    }

    [Fact]
    public void KeptVehicle_IsMovedToTheNextScenesStart_KeepingItsVelocity_UntilDestroyed()
    {
        // Both are set by the builder when scene 7 loads and are null until then.
        SceneObject? start = null, rig = null;
        var engine = GameEngines.Create(null, (7, e =>
        {
            start = e.CreateObject("StartPoint");
            start.Transform.SetPositionAndRotation(StartAt, StartFacing);
            rig = e.CreateObject("MainCamRig");
            rig.Tag = Tags.MainCamRig;
            e.CreateObject("Placement").AddComponent(new posSetter { startPos = start });
        }));
        engine.Start(6);
        // The car is spawned far from the start point, so finding it there later means it was
        // moved.
        var car = Cars.Spawn(engine, new Vector3(-30f, 2f, 8f));
        car.GetComponent<RigidBody>()!.Velocity = new Vector3(4f, 0f, 0f);
        var flow = engine.CreateObject("Flow");
        flow.AddComponent<DontDestroyDriver>().KeepPlayer();
        var destroyer = flow.AddComponent<DestroyDriver>();
        // The destroyer sits on this object and is used after the load, so the object has to
        // survive it as the car does.
        engine.KeepAcrossLoads(flow);

        engine.Scenes.Load(7);
        engine.RunFrame(GameEngines.Frame);
        engine.RunFrame(GameEngines.Frame);

        Assert.Same(car, engine.Objects.FindWithTag(Tags.Player));
        // The kept velocity goes on moving the car: at 4 along x one frame covers 4 / 60, about
        // 0.067, which the tolerance of 0.1 lets through.
        Assert.True(Vector3.Distance(StartAt, car.Transform.Position) < 0.1f);
        AssertFacing(car.Transform);
        Assert.Equal(StartAt, rig!.Transform.Position);
        AssertFacing(rig.Transform);
        Assert.Equal(new Vector3(4f, 0f, 0f), car.GetComponent<RigidBody>()!.Velocity);

        destroyer.DestroyPlayer();
        engine.RunFrame(GameEngines.Frame);
        Assert.True(car.IsDestroyed);
    }

    /// <summary>Whether the mode's clock on the car runs, and what it reads.</summary>
    private static (bool Runs, float Reads) Clock(SceneObject car, bool timeTrial) => timeTrial
        ? (car.GetComponent<TTender>()!.Enabled, car.GetComponent<TTender>()!.Ttimer)
        : (car.GetComponent<FuelTimeController>()!.Enabled, 0f);

    // A restart comes back at once, without the start panel: the car at the start at rest, the
    // clock at zero, the game frozen until the driver's own first throttle, brake or steering.
    [Theory]
    [InlineData(true, "TTstartpanel", "Vertical")]
    [InlineData(true, "TTstartpanel", "Horizontal")]
    [InlineData(false, "FRstartpanel", "Vertical")]
    public void Restart_WaitsAtTheStartWithoutItsPanel_UntilTheDriversFirstInput(bool timeTrial, string panel, string channel)
    {
        var scene = RaceScene.Load(timeTrial, activeCar: 3);
        var e = scene.Engine;
        var pause = scene.Menu!.Menu.AddComponent<Pause2>();
        var starter = e.Objects.FindFirst<FuelTimeStarter>()!;
        Assert.True(scene.Menu.IsShown(panel));
        // Begins the first run the ordinary way, through reset, start and hiding the panel, so
        // that the restart below interrupts a race in progress.
        if (timeTrial) { starter.ResetTTRace(); starter.StartTTRace(); scene.Menu.Panels.HideTTstartpanel(); }
        else { starter.ResetFuelRace(); starter.StartFuelRace(); scene.Menu.Panels.HideFRstartpanel(); }
        var first = Assert.Single(scene.Players);
        // A clear speed before the restart makes the zero velocity checked afterwards meaningful.
        first.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 12f);
        e.Input.SetAxis("Vertical", 1f);
        e.RunFrames(60);
        Assert.True(Clock(first, timeTrial).Runs);

        // R while the throttle key is being let go: the channel still reads as it falls back.
        e.Input.SetAxis("Vertical", 0.6f);
        // The axis is at 0.6 when the restart comes and then only falls, through 0.4 and 0.2 to 0.
        // A falling channel must not count as the driver's first input, although it is not zero.
        e.Objects.FindFirst<RunRestart>()!.Restart();
        e.RunFrame(GameEngines.Frame);
        foreach (float falling in new[] { 0.4f, 0.2f, 0f })
        {
            e.Input.SetAxis("Vertical", falling);
            e.RunFrame(GameEngines.Frame);
        }
        e.RunFrames(30);

        var car = Assert.Single(scene.Players);
        // The restart places a new object; the old car is not moved back.
        Assert.NotSame(first, car);
        var placer = e.Objects.FindFirst<RaceStartPlacer>()!;
        Assert.True(placer.AwaitsFirstInput);
        Assert.False(scene.Menu.IsShown(panel));
        Assert.Equal(StartAt, car.Transform.Position);
        Assert.Equal(Vector3.Zero, car.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.Equal((false, 0f), Clock(car, timeTrial));

        // Arrows moving through the pause panel start nothing, and resuming leaves it waiting.
        pause.DoPause();
        e.Input.SetAxis(channel, 1f);
        e.RunFrames(5);
        // The channel returns to zero before the pause ends; left at 1, it would be live input as
        // soon as the game resumed.
        e.Input.SetAxis(channel, 0f);
        pause.UnPause();
        e.RunFrames(5);
        Assert.True(placer.AwaitsFirstInput);
        Assert.Equal(0f, e.Time.TimeScale);
        Assert.Equal(StartAt, car.Transform.Position);

        // A deflection of 0.05 is enough to start, and the negative sign on "Vertical" shows that
        // braking counts as well as throttle.
        e.Input.SetAxis(channel, channel == "Vertical" ? -0.05f : 0.05f);
        e.RunFrame(GameEngines.Frame);
        Assert.False(placer.AwaitsFirstInput);
        Assert.Equal(1f, e.Time.TimeScale);
        // The clock is switched on in the starting frame but has counted nothing yet.
        Assert.Equal((true, 0f), Clock(car, timeTrial));
        e.RunFrames(10);
        // Ten frames make 10 / 60, about 0.1667, on the time trial's clock. Clock has no reading
        // for the fuel run and returns 0 there, so the mode expects 0.
        Assert.Equal(timeTrial ? 10f / 60f : 0f, Clock(car, timeTrial).Reads, 4);

        // The next ordinary visit (from the track list) has its start panel again.
        e.Scenes.Load(timeTrial ? 6 : 4);
        // A plain load must not inherit the restart's waiting state: the panel is back and the
        // first input no longer starts anything.
        e.RunFrames(2);
        Assert.True(scene.Menu.IsShown(panel));
        Assert.False(e.Objects.FindFirst<RaceStartPlacer>()!.AwaitsFirstInput);
    }

    // Holding the throttle through the restart starts the new run at once.
    [Fact]
    public void Restart_WithTheThrottleHeld_StartsAtOnce()
    {
        var scene = RaceScene.Load(timeTrial: true, activeCar: 1);
        var e = scene.Engine;
        // The axis is set before the restart and never changes. A steady 1 counts as input, unlike
        // the falling values in the test above.
        e.Input.SetAxis("Vertical", 1f);
        e.Objects.FindFirst<RunRestart>()!.Restart();
        e.RunFrame(GameEngines.Frame);
        e.RunFrame(GameEngines.Frame);
        Assert.False(e.Objects.FindFirst<RaceStartPlacer>()!.AwaitsFirstInput);
        Assert.True(Assert.Single(scene.Players).GetComponent<TTender>()!.Enabled);
        Assert.False(scene.Menu!.IsShown("TTstartpanel"));
    }
}
