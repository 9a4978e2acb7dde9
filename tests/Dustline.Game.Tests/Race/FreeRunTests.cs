/*
 * Loads small scenes into a test engine and checks where a vehicle starts, when its pose goes into
 * the preference store, and how a later visit uses that pose. For the FreeRun tests, Create
 * registers Build for scenes 5 and 17, Enter loads one of them, and the spawner in it places the
 * car. A test then moves the car, runs frames and compares transforms, log lines and stored keys.
 * The store outlives a scene load, so one visit can read what another left. The LevelPos tests use
 * a separate scene in which the car already exists and is moved to its pose.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Race;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Tests.Race;

public class FreeRunTests
{
    /// <summary>
    /// The height of 1 tells a pose saved here from an empty store, whose position reads as zeros.
    /// </summary>
    private static readonly Vector3 StartPoint = new(0f, 1f, 0f);
    /// <summary>
    /// Kept apart from StartPoint in every coordinate, so an assertion can tell which of the two
    /// the car was put on.
    /// </summary>
    private static readonly Vector3 DefaultSpawnPoint = new(5f, 2f, 5f);

    /// <summary>
    /// Free-run scenes at build indices 5 and 17 over a flat 200 m slab: the spawner on "SceneMan",
    /// a start point, a default spawn (turned 45°), the camera rig, a start camera, the reset
    /// control and a reload button. The test cars float, so they stay where they are put.
    /// </summary>
    private sealed class FreeRun
    {
        public GameEngine Engine = null!;
        public LogCapture Log = null!;
        public Bounds? WorldBounds;
        /// <summary>
        /// Build assigns this and the scene objects below again on each load, so a reference kept
        /// from before a second Enter belongs to the old scene.
        /// </summary>
        public FreeRunStartPOS Spawner = null!;
        public SceneObject Rig = null!, StartCam = null!;
        public PositionTracker Reset = null!;
        public Button Reload = null!;

        /// <summary>
        /// Looked up by tag on each call, so it follows the car across scene loads and is null once
        /// a scene without a player is loaded.
        /// </summary>
        public SceneObject? Car => Engine.Objects.FindWithTag(Tags.Player);
        public RigidBody Body => Car!.GetComponent<RigidBody>()!;

        public static FreeRun Create(PrefStore? prefs = null, Bounds? world = null)
        {
            // The run must exist before the engine, because the engine is handed its Build method.
            // The bounds are stored now since Build reads them only when a scene loads.
            var run = new FreeRun { WorldBounds = world };
            run.Engine = GameEngines.Create(prefs, (5, run.Build), (17, run.Build));
            // Attached before any scene is loaded, so messages logged while the car spawns are
            // captured too.
            run.Log = new LogCapture(run.Engine.Log);
            return run;
        }

        private void Build(GameEngine e)
        {
            // One unit thick and centred at -0.5, the slab has its top at y = 0. A level car at y
            // = 1, with a box one unit high, therefore hovers half a unit above it.
            var ground = e.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent(new BoxCollider { Size = new Vector3(200f, 1f, 200f) });
            var start = e.CreateObject("StartPoint");
            start.Transform.Position = StartPoint;
            var spawn = e.CreateObject("DefaultSpawn");
            spawn.Tag = Tags.DefaultSpawn;
            spawn.Transform.SetPositionAndRotation(DefaultSpawnPoint, EulerMath.FromEuler(0f, 45f, 0f));
            Rig = e.CreateObject("MainCamRig");
            Rig.Tag = Tags.MainCamRig;
            // Starts inactive, so finding it active later proves that the spawn switched it on.
            StartCam = e.CreateObject("StartCam", active: false);
            var manager = e.CreateObject("SceneManager");
            manager.Tag = Tags.SceneManager;
            // The templates and references are filled in before the component is attached, so they
            // are already there whenever the engine first runs it.
            Spawner = manager.AddComponent(Cars.WithTemplates(new FreeRunStartPOS
            {
                startPos = start.Transform,
                Startcam = StartCam,
                WorldBounds = WorldBounds,
            }, Cars.AllSix()));
            Reset = e.CreateObject("ResetButton").AddComponent<PositionTracker>();
            var reload = e.CreateObject("ReloadButton");
            Reload = reload.AddComponent<Button>();
            reload.AddComponent<LevelReset2>();
        }

        /// <summary>Loads a free run and runs its first frame.</summary>
        public FreeRun Enter(int scene = 5)
        {
            // The same engine and store are used on each call, so entering again acts as a later
            // visit and keeps the saved poses.
            Engine.Scenes.Load(scene);
            Engine.RunFrames(2);
            return this;
        }

        /// <summary>
        /// Counts 60 frames to a second and rounds to a whole frame: 3.1 seconds runs 186 frames.
        /// </summary>
        public void RunSeconds(float seconds) => Engine.RunFrames((int)MathF.Round(seconds * 60f));

        public void MoveCar(Vector3 position, Quaternion? rotation = null) =>
            Body.Teleport(position, rotation ?? Quaternion.Identity);

        /// <summary>
        /// Reads the store and not the car, using the keys of the given scene, so it also works
        /// after that scene has been left.
        /// </summary>
        public Vector3 SavedPosition(int scene)
        {
            var k = PrefKeys.PoseKeys.For(scene);
            return new Vector3(Engine.Prefs.GetFloat(k.X), Engine.Prefs.GetFloat(k.Y), Engine.Prefs.GetFloat(k.Z));
        }
    }

    /// <summary>
    /// The comparison is strict, and a NaN coordinate makes it false, so a broken position fails
    /// instead of slipping through.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Enter has already run the frames that spawn the car and switch tracking on. The count of
    /// exactly one log line also catches tracking being enabled twice.
    /// </summary>
    [Fact]
    public void FirstVisit_StartsAtTheStartPoint_WithTheRigThere_AndSavesOnceLevelOnTheGround()
    {
        var run = FreeRun.Create().Enter();

        Assert.Single(Cars.Players(run.Engine));
        AssertNear(StartPoint, run.Car!.Transform.Position);
        AssertNear(StartPoint, run.Rig.Transform.Position);
        Assert.True(run.StartCam.ActiveSelf);
        Assert.True(run.Car.GetComponent<VehiclePos>()!.Enabled);
        Assert.Equal(1, run.Log.Entries.Count(e => e.Message == "pos tracking enabled"));

        run.Engine.RunFrame(GameEngines.Frame);
        Assert.True(run.Log.Contains("Saved Pos"));
        AssertNear(StartPoint, run.SavedPosition(5));
    }

    [Fact]
    public void SavedPose_SpawnsHalfAUnitAboveIt_FacingItsWay_WithTheRig()
    {
        var prefs = PrefStore.InMemory();
        // A yaw of 90 degrees turns the car to face +X, which is why both forward vectors are
        // compared with UnitX. The height of 20 becomes 20.5 on spawning.
        new SavedPose(new Vector3(100f, 20f, -50f), new Vector3(0f, 90f, 0f)).Write(prefs, 5);
        var run = FreeRun.Create(prefs).Enter();

        AssertNear(new Vector3(100f, 20.5f, -50f), run.Car!.Transform.Position);
        AssertNear(Vector3.UnitX, run.Car.Transform.Forward);
        AssertNear(new Vector3(100f, 20.5f, -50f), run.Rig.Transform.Position);
        AssertNear(Vector3.UnitX, run.Rig.Transform.Forward);
    }

    [Fact]
    public void PeriodicSave_SkipsATiltOfExactlyPointNine_AndSavesWithinThreeSecondsOfLevel()
    {
        var run = FreeRun.Create().Enter();
        // Lets the first save at StartPoint happen, so that the later check can show it was not
        // overwritten.
        run.RunSeconds(0.5f);

        // Tilted about x until the up vector's y is exactly 0.9: not level. High enough that the
        // box clears the ground, low enough that the ground check still reaches it.
        var tilted = new Vector3(20f, 2f, 0f);
        float angle = MathF.Acos(0.9f);
        // The computed angle may not give exactly 0.9 after rounding, so the loop moves it by the
        // smallest float step until it does. Up.Y falls as the angle grows: above 0.9 the angle
        // goes up, otherwise down. The loop stops after 10000 tries, and the assertion after it
        // confirms the hit.
        for (int i = 0; i < 10000 && run.Car!.Transform.Up.Y != 0.9f; i++)
        {
            run.MoveCar(tilted, Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle));
            angle = run.Car.Transform.Up.Y > 0.9f ? MathF.BitIncrement(angle) : MathF.BitDecrement(angle);
        }
        Assert.Equal(0.9f, run.Car!.Transform.Up.Y);
        // Long enough for two three-second saves to come due, so an unchanged pose means that the
        // tilt was refused and not that no save was tried.
        run.RunSeconds(6.5f);
        AssertNear(StartPoint, run.SavedPosition(5));

        var level = new Vector3(20f, 1f, 0f);
        run.MoveCar(level);
        // Just over one save interval, which is enough wherever in the interval the car became
        // level.
        run.RunSeconds(3.1f);
        AssertNear(level, run.SavedPosition(5));
    }

    [Fact]
    public void PeriodicSave_WaitsWhileTheGameIsFrozen()
    {
        var run = FreeRun.Create().Enter();
        // Frozen before the car is moved, so the only pose that can be in the store is the one
        // saved during Enter. The 600 frames that follow would cover several intervals if the
        // clock were running.
        run.Engine.Time.TimeScale = 0f;
        run.MoveCar(new Vector3(40f, 1f, 0f));
        run.RunSeconds(10f);
        AssertNear(StartPoint, run.SavedPosition(5));
    }

    // Leaving the free run saves once more under the same level-on-the-ground rule, so the next
    // visit does not resume up to a save interval short.
    [Theory]
    [InlineData(false, true)]   // to the hub or the menu, level on the ground
    [InlineData(true, true)]    // the game ends: a quit, a closed window, a signal
    [InlineData(false, false)]  // up in the air: the last periodic save stands
    [InlineData(true, false)]
    public void Leaving_SavesThePoseItLeftFrom_WhenLevelOnTheGround(bool quit, bool onTheGround)
    {
        var run = FreeRun.Create().Enter();
        run.RunSeconds(0.5f);
        var there = onTheGround ? new Vector3(30f, 1f, 30f) : new Vector3(30f, 20f, 30f);
        run.MoveCar(there, EulerMath.FromEuler(0f, 70f, 0f));
        // With the half second before it this makes 1.5 seconds, short of the three-second
        // interval. The assertion below confirms that the new pose is still unsaved, so a later
        // change can come only from leaving.
        run.RunSeconds(1f);
        AssertNear(StartPoint, run.SavedPosition(5));

        if (quit) run.Engine.End();
        else
        {
            run.Engine.Scenes.Load(GameScenes.MainMenu);
            // The load takes effect as this frame runs, and the missing car shows that the free
            // run is gone.
            run.Engine.RunFrame(GameEngines.Frame);
            Assert.Null(run.Car);
        }

        AssertNear(onTheGround ? there : StartPoint, run.SavedPosition(5));
        Assert.Equal(onTheGround ? 70f : 0f, run.Engine.Prefs.GetFloat("PlayerYr5"), 2);
        // The pose must have been written through, not just set in memory, by the time the scene
        // or the game has ended.
        Assert.False(run.Engine.Prefs.HasUnsavedChanges);
    }

    [Fact]
    public void TwoFreeRuns_KeepTheirOwnPoses()
    {
        var run = FreeRun.Create().Enter(5);
        var inFive = new Vector3(30f, 1f, 30f);
        run.MoveCar(inFive);
        run.RunSeconds(3.1f);

        // Scene 17 has no pose yet, so it begins at StartPoint although scene 5 has one: the keys
        // carry the scene number.
        run.Enter(17);
        AssertNear(StartPoint, run.Car!.Transform.Position);
        run.MoveCar(new Vector3(-60f, 1f, 10f));
        run.RunSeconds(3.1f);
        AssertNear(new Vector3(-60f, 1f, 10f), run.SavedPosition(17));
        AssertNear(inFive, run.SavedPosition(5));

        run.Enter(5);
        AssertNear(inFive + new Vector3(0f, 0.5f, 0f), run.Car!.Transform.Position);
    }

    [Fact]
    public void Reset_PutsTheCarOnTheDefaultSpawnAtRest_AndTheNextVisitStartsJustAboveIt()
    {
        var run = FreeRun.Create().Enter();
        run.MoveCar(new Vector3(30f, 1f, 30f));
        // Given a speed so that the zero velocity after the reset is a real change.
        run.Body.Velocity = new Vector3(0f, 0f, 25f);
        run.RunSeconds(0.1f);

        run.Reset.ResetPosition();
        // The reset uses the spawn point itself, at y = 2. The half-unit lift belongs to spawning
        // from a saved pose, so the reload below gives y = 2.5.
        AssertNear(DefaultSpawnPoint, run.Car!.Transform.Position);
        Assert.Equal(Vector3.Zero, run.Body.Velocity);
        AssertNear(DefaultSpawnPoint, run.SavedPosition(5));
        Assert.Equal(45f, run.Engine.Prefs.GetFloat("PlayerYr5"), 2);
        Assert.True(run.Log.Contains("Reset"));

        run.Reload.OnClick.Invoke();
        run.Engine.RunFrames(2);
        AssertNear(DefaultSpawnPoint + new Vector3(0f, 0.5f, 0f), run.Car!.Transform.Position);
        Assert.Equal(45f, run.Car.Transform.EulerAngles.Y, 2);
        // A reload must replace the old car and not add a second one beside it.
        Assert.Single(Cars.Players(run.Engine));
    }

    /// <summary>
    /// A value that is not finite rules a pose out even without bounds, and an angle counts as much
    /// as a coordinate. The height of -400 appears twice to show that only the bounds reject it.
    /// </summary>
    public static TheoryData<float[], bool, bool> StoredPoses() => new()
    {
        // x, y, z, xr, yr, zr; world bounds set; used?
        { new[] { float.NaN, 1f, 0f, 0f, 0f, 0f }, false, false },
        { new[] { 10f, 1f, 0f, 0f, float.PositiveInfinity, 0f }, false, false },
        { new[] { 10f, -400f, 0f, 0f, 0f, 0f }, true, false },    // fell out under the world
        { new[] { 5000f, 1f, 0f, 0f, 0f, 0f }, true, false },
        { new[] { 10f, -400f, 0f, 0f, 0f, 0f }, false, true },    // no bounds given: values only
        { new[] { 10f, 1f, 0f, 0f, 0f, 0f }, true, true },
    };

    [Theory]
    [MemberData(nameof(StoredPoses))]
    public void StoredPose_ThatIsNoPlaceInTheWorld_StartsAtTheStartPoint(float[] pose, bool bounded, bool used)
    {
        var prefs = PrefStore.InMemory();
        new SavedPose(new Vector3(pose[0], pose[1], pose[2]), new Vector3(pose[3], pose[4], pose[5])).Write(prefs, 5);
        // Heights from -50 to 300 and 100 units each way are allowed, so -400 and 5000 fall
        // outside while (10, 1, 0) is inside.
        var world = bounded ? Bounds.FromMinMax(new Vector3(-100f, -50f, -100f), new Vector3(100f, 300f, 100f)) : (Bounds?)null;
        var run = FreeRun.Create(prefs, world).Enter();

        var expected = used ? new Vector3(pose[0], pose[1] + 0.5f, pose[2]) : StartPoint;
        AssertNear(expected, run.Car!.Transform.Position);
        // The warning is checked both ways: a rejected pose must log it and an accepted one must
        // not.
        Assert.Equal(!used, run.Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.Contains("saved pose")));
    }

    /// <summary>
    /// The X key alone makes a pose count as stored. Y then reads as 0, and the spawn lift puts the
    /// car at 0.5.
    /// </summary>
    [Fact]
    public void OnlyPlayerXStored_TheRestReadAsZero()
    {
        var prefs = PrefStore.InMemory();
        prefs.SetFloat("PlayerX5", 12f);
        var run = FreeRun.Create(prefs).Enter();
        AssertNear(new Vector3(12f, 0.5f, 0f), run.Car!.Transform.Position);
    }

    // A stored number that is no vehicle (a damaged or edited store) drives the truck, with the
    // cameras and the pose saving as usual.
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void UnknownVehicleNumber_PlacesTheTruck_WithCameraAndTracking(int vehicle)
    {
        var prefs = PrefStore.InMemory();
        prefs.SetInt("ActiveCar", vehicle);
        var run = FreeRun.Create(prefs).Enter();
        run.RunSeconds(1f);

        // Mark 1 belongs to the first template, the one assigned to truckPrefab.
        Assert.Equal(1, run.Car!.GetComponent<Cars.CarMark>()!.Number);
        Assert.True(run.StartCam.ActiveSelf);
        Assert.Equal(StartPoint, run.Rig.Transform.Position);
        Assert.True(run.Log.Contains("pos tracking enabled"));
        Assert.True(run.Engine.Prefs.HasKey("PlayerX5"));
    }

    /// <summary>
    /// The template carries its pose saver disabled, and the starter sits on a separate object, so
    /// the call has to reach the vehicle across the scene.
    /// </summary>
    [Fact]
    public void StartPosSaver_SwitchesOnTheVehiclesPoseSaving()
    {
        var engine = GameEngines.Create();
        var car = Cars.Spawn(engine);
        engine.CreateObject("Controls").AddComponent<FuelTimeStarter>().StartPosSaver();
        Assert.True(car.GetComponent<VehiclePos>()!.Enabled);
    }

    /// <summary>A scene at index 5 whose vehicle exists before <see cref="LevelPos"/> is created.</summary>
    private static (GameEngine Engine, LogCapture Log, SceneObject Car) LevelPosScene(PrefStore prefs)
    {
        // Filled in by the scene builder, which runs when the engine starts scene 5; it is null
        // until then.
        SceneObject? car = null;
        var engine = GameEngines.Create(prefs, (5, e =>
        {
            var spawn = e.CreateObject("DefaultSpawn");
            spawn.Tag = Tags.DefaultSpawn;
            spawn.Transform.Position = DefaultSpawnPoint;
            // Placed and set moving away from every expected result, so a test passes only if
            // LevelPos really moved the car and, at the default spawn, stopped it.
            car = Cars.Spawn(e, new Vector3(50f, 5f, 50f));
            car.GetComponent<RigidBody>()!.Velocity = new Vector3(3f, 0f, 0f);
            e.CreateObject("LevelPos").AddComponent<LevelPos>();
        }));
        var log = new LogCapture(engine.Log);
        engine.Start(5);
        return (engine, log, car!);
    }

    /// <summary>
    /// Unlike the spawner, LevelPos adds no half unit: a stored height of 20 stays 20.
    /// </summary>
    [Fact]
    public void LevelPos_PutsTheCarExactlyOnItsSavedPose()
    {
        var prefs = PrefStore.InMemory();
        new SavedPose(new Vector3(100f, 20f, -50f), new Vector3(0f, 90f, 0f)).Write(prefs, 5);
        var (_, log, car) = LevelPosScene(prefs);
        AssertNear(new Vector3(100f, 20f, -50f), car.Transform.Position);
        AssertNear(Vector3.UnitX, car.Transform.Forward);
        Assert.True(log.Contains("spawned"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LevelPos_WithoutAUsablePose_UsesTheDefaultSpawnAndSavesIt(bool damagedPose)
    {
        var prefs = PrefStore.InMemory();
        // X alone is damaged, which has to lead to the same fallback as a store with no pose at
        // all.
        if (damagedPose) prefs.SetFloat("PlayerX5", float.NaN);
        var (engine, log, car) = LevelPosScene(prefs);

        AssertNear(DefaultSpawnPoint, car.Transform.Position);
        Assert.Equal(Vector3.Zero, car.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(DefaultSpawnPoint.X, engine.Prefs.GetFloat("PlayerX5"));
        Assert.Equal(DefaultSpawnPoint.Y, engine.Prefs.GetFloat("PlayerY5"));
        Assert.True(log.Contains("Full Reset"));
        Assert.True(log.Contains("PosSaved"));
    }
}
