using System.Numerics;
using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Garage;

/// <summary>
/// What every spawner of the player's vehicle shares: the six vehicle templates by vehicle
/// number (1 truck, 2 rail, 3 monster, 4 baja car, 5 rock buggy, 6 super sand), creating one,
/// and putting the scene's camera rig on the start pose.
/// </summary>
/// <remarks>
/// The templates are scene data: the game declares the fields, and the scene builders fill them
/// (the race scenes through <c>Dustline.Content.Races.RaceVehicles.Fill</c>, the replays'
/// courses in <c>Dustline.Content.Replay.TrialScene</c>). A spawner left empty spawns nothing and logs why.
/// </remarks>
public abstract class VehicleSpawner : Behaviour
{
    public const int FirstVehicle = 1;
    public const int LastVehicle = 6;

    /// <summary>Vehicle 1, the truck.</summary>
    public ObjectTemplate? truckPrefab;

    /// <summary>Vehicle 2, the rail.</summary>
    public ObjectTemplate? railPrefab;

    /// <summary>Vehicle 3, the monster.</summary>
    public ObjectTemplate? monsterPrefab;

    /// <summary>Vehicle 4, the baja car.</summary>
    public ObjectTemplate? bajacarPrefab;

    /// <summary>Vehicle 5, the rock buggy.</summary>
    public ObjectTemplate? rockbuggyPrefab;

    /// <summary>Vehicle 6, the super sand.</summary>
    public ObjectTemplate? supersandPrefab;

    /// <summary>The template of a vehicle number, or null for a number outside 1–6.</summary>
    public ObjectTemplate? TemplateFor(int carCode) => carCode switch
    {
        1 => truckPrefab,
        2 => railPrefab,
        3 => monsterPrefab,
        4 => bajacarPrefab,
        5 => rockbuggyPrefab,
        6 => supersandPrefab,
        _ => null,
    };

    /// <summary>Creates the vehicle of that number at the pose; null (and a log line) when there is none.</summary>
    protected SceneObject? SpawnVehicle(int carCode, Vector3 position, Quaternion rotation)
    {
        var template = TemplateFor(carCode);
        if (template is null)
        {
            Log.Warning(carCode is >= FirstVehicle and <= LastVehicle
                ? $"{GetType().Name}: no template is set for vehicle {carCode}; no vehicle is placed."
                : $"{GetType().Name}: stored vehicle {carCode} is not a vehicle number (1–6); no vehicle is placed.");
            return null;
        }
        return template.Instantiate(Engine, position, rotation);
    }

    /// <summary>Puts the object tagged "MainCamRig" on the pose, if the scene has one.</summary>
    protected void PlaceCameraRig(Vector3 position, Quaternion rotation) =>
        Engine.Objects.FindWithTag(Tags.MainCamRig)?.Transform.SetPositionAndRotation(position, rotation);
}
