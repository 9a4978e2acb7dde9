using System.Numerics;
using Dustline.Engine;
using Dustline.Game.Menus;
using Dustline.Game.State;

namespace Dustline.Game.Garage;

/// <summary>
/// Places a race: after the scene loads it reads the chosen vehicle and the start pose, freezes
/// the game and opens the mode's start panel; before the first frame it creates the vehicle at
/// the start, switches to the start camera and puts the camera rig on the start pose. The game
/// stays frozen until the start panel's control starts the run.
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

    protected sealed override void OnSceneLoaded(int buildIndex)
    {
        CarCode = VehicleChoice.Read(Prefs);
        if (startPos != null)
        {
            Startpos = startPos.Position;
            Startrot = startPos.Rotation;
        }
        PrepareRun(Engine.Objects.Find(ObjectNames.Menu)?.GetComponent<ShowPanelsExt>());
    }

    /// <summary>The mode's freeze and start panel, in the mode's order.</summary>
    protected abstract void PrepareRun(ShowPanelsExt? panels);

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
}
