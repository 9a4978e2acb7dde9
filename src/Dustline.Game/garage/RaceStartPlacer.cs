using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Game.Menus;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Game.Garage;

/// <summary>
/// Places a race: after the scene loads it reads the chosen vehicle and the start pose, freezes
/// the game and opens the mode's start panel; before the first frame it creates the vehicle at
/// the start, switches to the start camera and puts the camera rig on the start pose. The game
/// stays frozen until the start panel's control starts the run. A run the player restarted comes
/// back without the panel instead, frozen with the car at rest and the clock at zero, and starts
/// the moment the driver touches the throttle, brake or steering, so a restart costs nothing.
/// </summary>
public abstract class RaceStartPlacer : VehicleSpawner
{
    /// <summary>The scene's start point.</summary>
    public Transform? startPos;

    /// <summary>Camera object switched on at the start.</summary>
    public SceneObject? Startcam;

    /// <summary>Camera object switched off at the start.</summary>
    public SceneObject? Altcam;

    private Vector3 Startpos;
    private Quaternion Startrot = Quaternion.Identity;
    private int CarCode;

    /// <summary>The vehicle number read after the scene loaded.</summary>
    public int ChosenVehicle => CarCode;

    /// <summary>The vehicle created at the start, or null.</summary>
    public SceneObject? Vehicle { get; private set; }

    /// <summary>True while a restarted run stands frozen, waiting for the driver's first input.</summary>
    public bool AwaitsFirstInput { get; private set; }

    /// <summary>Whether this scene's run was started by the driver's first input rather than a start control.</summary>
    public bool RunStartedByFirstInput { get; private set; }

    // The drive channels as last seen while waiting: a key let go just before the restart still
    // reads for a moment as it falls back to zero, and that is no start.
    private float lastThrottle, lastSteer;

    protected sealed override void OnSceneLoaded(int buildIndex)
    {
        CarCode = VehicleChoice.Read(Prefs);
        if (startPos != null)
        {
            Startpos = startPos.Position;
            Startrot = startPos.Rotation;
        }
        if (RunRestart.IsRestarting(Engine, buildIndex))
        {
            AwaitFirstInput();
            return;
        }
        var panels = Engine.Objects.Find(ObjectNames.Menu)?.GetComponent<ShowPanelsExt>();
        PrepareRun(panels);
        // A race opened without the menus (a development start at the scene) has no start panel to
        // press: left frozen it would wait for ever, so the first drive starts it, as after a restart.
        if (panels is null && Time.TimeScale == 0f) AwaitFirstInput();
    }

    private void AwaitFirstInput()
    {
        AwaitsFirstInput = true;
        Time.TimeScale = 0f;
        lastThrottle = Input.GetAxis(InputMapper.Vertical);
        lastSteer = Input.GetAxis(InputMapper.Horizontal);
    }

    /// <summary>The mode's freeze and start panel, in the mode's order.</summary>
    protected abstract void PrepareRun(ShowPanelsExt? panels);

    /// <summary>What the mode's start control does: the clock reset and started, the game running.</summary>
    protected abstract void StartRun(FuelTimeStarter starter);

    /// <summary>Whether the mode's clock on the car runs already (something else started the run).</summary>
    protected abstract bool ClockRuns(SceneObject car);

    // After every update, so a pause lifted this frame is frozen again before the next frame's
    // steps: nothing may move the car before the clock runs, or the run would not start where
    // its replay does.
    protected override void OnLateUpdate()
    {
        if (!AwaitsFirstInput) return;
        if (Vehicle is { IsDestroyed: false } car && ClockRuns(car))
        {
            AwaitsFirstInput = false;
            return;
        }
        var menu = Engine.Objects.Find(ObjectNames.Menu);
        // Arrows that move through the pause panel are not a start.
        if (menu?.GetComponent<Pause2>() is { IsPaused: true }) return;
        float throttle = Input.GetAxis(InputMapper.Vertical), steer = Input.GetAxis(InputMapper.Horizontal);
        bool driven = Pushed(throttle, lastThrottle) || Pushed(steer, lastSteer);
        lastThrottle = throttle;
        lastSteer = steer;
        if (driven)
        {
            AwaitsFirstInput = false;
            RunStartedByFirstInput = true;
            StartRun(Engine.Objects.FindFirst<FuelTimeStarter>() ?? GetComponent<FuelTimeStarter>() ?? Object.AddComponent<FuelTimeStarter>());
            return;
        }
        Time.TimeScale = 0f;
    }

    /// <summary>A channel held or pushed further, not one falling back to rest.</summary>
    private static bool Pushed(float now, float before) => now != 0f && MathF.Abs(now) >= MathF.Abs(before);

    protected override void OnStart()
    {
        if (startPos is null)
        {
            Log.Error($"{GetType().Name} on '{Name}': no start point is set; no vehicle is placed.");
            return;
        }
        Vehicle = SpawnVehicle(CarCode, startPos.Position, startPos.Rotation);
        // A missing vehicle still leaves the view at the start, so the scene is not blank.
        Startcam?.SetActive(true);
        Altcam?.SetActive(false);
        PlaceCameraRig(Startpos, Startrot);
    }
}

/// <summary>Start placement of a time-trial track: freezes the game, then opens the time-trial start panel.</summary>
public sealed class TTposSetter : RaceStartPlacer
{
    protected override void PrepareRun(ShowPanelsExt? panels)
    {
        Time.TimeScale = 0f;
        if (panels is null) return;
        panels.ShowTTstartpanel();
        Log.Info("onlevelwasloadedcall");
    }

    protected override void StartRun(FuelTimeStarter starter)
    {
        starter.ResetTTRace();
        starter.StartTTRace();
    }

    protected override bool ClockRuns(SceneObject car) => car.GetComponent<TTender>() is { Enabled: true };
}

/// <summary>Start placement of a fuel run: opens the fuel-run start panel, then freezes the game.</summary>
public sealed class FRposSetter : RaceStartPlacer
{
    protected override void PrepareRun(ShowPanelsExt? panels)
    {
        // Without the panel there is no start control, so the game is left running.
        if (panels is null) return;
        panels.ShowFRstartpanel();
        Time.TimeScale = 0f;
    }

    protected override void StartRun(FuelTimeStarter starter)
    {
        starter.ResetFuelRace();
        starter.StartFuelRace();
    }

    protected override bool ClockRuns(SceneObject car) => car.GetComponent<FuelTimeController>() is { Enabled: true };
}
