using Dustline.Content.Hud;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Game.Garage;
using Dustline.Game.Menus;
using Dustline.Game.Race;
using Dustline.Game.Settings;
using Dustline.Game.State;

namespace Dustline.Content.Races;

/// <summary>
/// What a race scene's builder made: the course (or the free run's ground), the spawner with the
/// six vehicles, the views, the HUD, the cue manager and the start operations. The scene keeps
/// it on its "Race" object, so code that arrives later (a driver, a recorder) finds it with
/// <see cref="Find"/>; the vehicle itself exists from the first frame on.
/// </summary>
public sealed class RaceScene
{
    internal RaceScene(GameEngine engine, int buildIndex, VehicleSpawner spawner, RaceViews views, SceneObject hud, GameSfxManager? cues, FuelTimeStarter starter)
    {
        Engine = engine;
        BuildIndex = buildIndex;
        Spawner = spawner;
        Views = views;
        Hud = hud;
        Cues = cues;
        Starter = starter;
    }

    public GameEngine Engine { get; }
    public int BuildIndex { get; }
    public SceneKind Kind => GameScenes.KindOf(BuildIndex);
    public Region Region => GameScenes.RegionOf(BuildIndex);

    /// <summary>The track of a time trial, else null.</summary>
    public TrackDescription? Track { get; internal init; }

    /// <summary>The course of a time trial or fuel run: route, checkpoints, finish, pickups.</summary>
    public BuiltCourse? Course { get; internal init; }

    /// <summary>A time trial's recorder, ghost, splits and practice, else null.</summary>
    public Replay.TimeTrialKit? Trial { get; internal init; }

    /// <summary>The free run's world, scene manager and spawn points, else null.</summary>
    public BuiltFreeRun? FreeRun { get; internal init; }

    /// <summary><see cref="TTposSetter"/>, <see cref="FRposSetter"/> or <see cref="FreeRunStartPOS"/>.</summary>
    public VehicleSpawner Spawner { get; }

    public RaceViews Views { get; }

    /// <summary>"TTHud", "FuelHud" or, in a free run, "CarHUD 1 1".</summary>
    public SceneObject Hud { get; }

    /// <summary>The driving HUD inside <see cref="Hud"/> (or the HUD itself in a free run).</summary>
    public SceneObject DrivingHud => Hud.Name == ObjectNames.CarHud ? Hud : Hud.Transform.Find(ObjectNames.CarHud)!.Object;

    /// <summary>The cue manager; null in a free run, which has no cues.</summary>
    public GameSfxManager? Cues { get; }

    /// <summary>The start and reset operations the start panels call, in the scene.</summary>
    public FuelTimeStarter Starter { get; }

    /// <summary>The player's vehicle once spawned, else null.</summary>
    public SceneObject? Vehicle => Engine.Objects.FindWithTag(Tags.Player);

    /// <summary>
    /// What the start panel's start control does, for drivers that have no menu to press: hides
    /// the mode's start panel if a menu shows it, resets the timer (or fills the tank) and starts
    /// the run. A free run is running already.
    /// </summary>
    public void StartRun()
    {
        // Already started by the driver's first input (a race opened without the menus): leave it running.
        if (Spawner is Dustline.Game.Garage.RaceStartPlacer { AwaitsFirstInput: false, RunStartedByFirstInput: true }) return;
        var panels = Engine.Objects.Find(ObjectNames.Menu)?.GetComponent<ShowPanelsExt>();
        switch (Kind)
        {
            case SceneKind.TimeTrial:
                if (panels?.TTstartpanel is { ActiveSelf: true }) panels.HideTTstartpanel();
                Starter.ResetTTRace();
                Starter.StartTTRace();
                break;
            case SceneKind.FuelRun:
                if (panels?.FRstartpanel is { ActiveSelf: true }) panels.HideFRstartpanel();
                Starter.ResetFuelRace();
                Starter.StartFuelRace();
                break;
        }
    }

    /// <summary>The race scene running in an engine, or null outside one.</summary>
    public static RaceScene? Find(GameEngine engine) => engine.Objects.FindFirst<RaceSceneInfo>()?.Scene;
}

/// <summary>Holds the scene's <see cref="RaceScene"/> and, once the vehicle is spawned, fits the views and the HUD to it.</summary>
public sealed class RaceSceneInfo : Behaviour
{
    public RaceScene? Scene;

    private SceneObject? bound;

    protected override void OnStart() => Bind();

    protected override void OnLateUpdate() => Bind();

    private void Bind()
    {
        if (Scene is null) return;
        var car = Scene.Vehicle;
        if (car is null || ReferenceEquals(car, bound)) return;
        bound = car;
        if (car.GetComponent<VehicleIdentity>()?.Spec is { } spec) RaceCameras.FitToVehicle(Scene.Views, spec.ChaseScale);
        CarHud.AttachCar(Scene.DrivingHud, car, Scene.Views.Chase.Transform);
    }
}

