using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.Garage;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Race;

/// <summary>
/// The free-run spawner on the scene's "SceneMan" object. Before the first frame it creates the
/// chosen vehicle where the player left it last time in this scene (half a unit above the saved
/// pose, so it drops onto the ground) or, on a first visit, at the start point; then it switches
/// on the start camera, puts the camera rig there and starts the vehicle's periodic pose saving,
/// which calls back into <see cref="PosSaver"/>.
/// </summary>
public sealed class FreeRunStartPOS : VehicleSpawner, IPoseSaver
{
    private const float SpawnLift = 0.5f;

    /// <summary>The spawn point; moved to the saved pose when one exists.</summary>
    public Transform? startPos;

    /// <summary>Camera object switched on at spawn.</summary>
    public SceneObject? Startcam;

    /// <summary>Alternative camera object (left as it is).</summary>
    public SceneObject? Altcam;

    /// <summary>
    /// The world's extent. A saved pose outside it (or with a value that is not a number) is
    /// ignored and the vehicle starts at the start point; null checks the values only.
    /// </summary>
    public Bounds? WorldBounds;

    private int CarCode;
    private Vector3 Startpos;
    private Quaternion Startrot = Quaternion.Identity;
    private int LevelInt;
    private RigidBody? player;

    /// <summary>The build index whose pose keys this spawner uses.</summary>
    public int Level => LevelInt;

    /// <summary>The spawned vehicle's body, or null.</summary>
    public RigidBody? Player => player;

    protected override void OnStart()
    {
        CarCode = VehicleChoice.Read(Prefs);
        LevelInt = Engine.Scenes.ActiveIndex;
        SpawnSavedPos();
    }

    public void SpawnSavedPos()
    {
        if (startPos is null)
        {
            Log.Error($"FreeRunStartPOS on '{Name}': no start point is set; no vehicle is placed.");
            return;
        }
        if (SavedPose.Exists(Prefs, LevelInt))
        {
            var saved = SavedPose.Read(Prefs, LevelInt);
            if (saved.IsUsable(WorldBounds))
                startPos.SetPositionAndRotation(saved.Position + new Vector3(0f, SpawnLift, 0f), saved.Rotation);
            else
                Log.Warning($"FreeRunStartPOS: the saved pose of scene {LevelInt} ({saved.Position}, {saved.EulerAngles}) is not a place in this world; starting at the start point.");
        }
        Startpos = startPos.Position;
        Startrot = startPos.Rotation;
        PickedCar();
    }

    public void PickedCar()
    {
        if (startPos is null) return;
        if (SpawnVehicle(CarCode, startPos.Position, startPos.Rotation) is null) return;
        player = Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<RigidBody>();
        Startcam?.SetActive(true);
        PlaceCameraRig(Startpos, Startrot);
        TrackingPos();
    }

    public void TrackingPos()
    {
        var tracker = Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<VehiclePos>();
        if (tracker is null) return;
        tracker.Enabled = true;
        Log.Info("pos tracking enabled");
    }

    /// <summary>Stores the vehicle's pose under this scene's six keys and saves.</summary>
    public void PosSaver()
    {
        if (player is null || player.IsDestroyed) return;
        SavedPose.Of(player).Write(Prefs, LevelInt);
    }

    /// <summary>
    /// Puts the vehicle on the scene's default spawn, at rest, and stores that pose, so the next
    /// visit starts there.
    /// </summary>
    public void ResetSavedPosAndSpawn()
    {
        var spawn = Engine.Objects.FindWithTag(Tags.DefaultSpawn);
        if (spawn is null || player is null || player.IsDestroyed) return;
        PoseReset.PlaceAtRest(player, spawn.Transform);
        PosSaver();
    }
}
