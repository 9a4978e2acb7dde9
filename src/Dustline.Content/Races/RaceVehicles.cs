using System.Numerics;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Game.Garage;

namespace Dustline.Content.Races;

/// <summary>
/// The six vehicles as the race scenes' spawners create them: each stands on the ground below
/// the spawn pose at its own ride height, whatever height the spawn point has, so a monster
/// truck riding 1.75 m high and a sand rail at 0.7 m both start on their wheels from a point a
/// metre above the road. Heading and place along the ground are the spawn pose's.
/// </summary>
public static class RaceVehicles
{
    /// <summary>Gap left under the tyres at spawn, metres: they settle onto the springs without a knock.</summary>
    public const float Clearance = 0.05f;

    /// <summary>How far above and below the spawn point the ground is looked for, metres.</summary>
    public const float SearchAbove = 1.5f;
    public const float SearchBelow = 6f;

    private static readonly ObjectTemplate[] Templates = VehicleCatalog.All.Select(Wrap).ToArray();

    /// <summary>The race template of vehicle <paramref name="number"/> (1–6).</summary>
    public static ObjectTemplate Template(int number) =>
        number is >= 1 and <= VehicleCatalog.Count ? Templates[number - 1] : throw new ArgumentOutOfRangeException(nameof(number), number, "Vehicles are numbered 1 to 6.");

    /// <summary>Sets a spawner's six template fields, vehicle 1 to 6.</summary>
    public static T Fill<T>(T spawner) where T : VehicleSpawner
    {
        spawner.truckPrefab = Templates[0];
        spawner.railPrefab = Templates[1];
        spawner.monsterPrefab = Templates[2];
        spawner.bajacarPrefab = Templates[3];
        spawner.rockbuggyPrefab = Templates[4];
        spawner.supersandPrefab = Templates[5];
        return spawner;
    }

    private static ObjectTemplate Wrap(VehicleSpec spec)
    {
        var inner = VehicleCatalog.Template(spec.Number);
        return new ObjectTemplate(inner.Name, root =>
        {
            StandOnGround(root, spec.RideHeight);
            inner.BuildOnto(root);
            root.AddComponent(new VehicleIdentity { Spec = spec });
        });
    }

    /// <summary>
    /// Moves a vehicle root (placed, not yet built) along its own up axis so that it rides
    /// <paramref name="rideHeight"/> plus <see cref="Clearance"/> over the first solid surface
    /// below it. Without ground in reach the pose stays as it was.
    /// </summary>
    public static void StandOnGround(SceneObject root, float rideHeight)
    {
        var t = root.Transform;
        var up = t.Up;
        var physics = root.Engine.Physics;
        bool triggers = physics.QueriesHitTriggers;
        physics.QueriesHitTriggers = false;
        bool hit = physics.Raycast(t.Position + up * SearchAbove, -up, out var ground, SearchAbove + SearchBelow);
        physics.QueriesHitTriggers = triggers;
        if (!hit) return;
        t.Position = ground.Point + up * (rideHeight + Clearance);
    }
}

/// <summary>Which of the six vehicles an instance is, for the scene pieces that fit themselves to it (the chase view's distance).</summary>
public sealed class VehicleIdentity : Component
{
    public VehicleSpec? Spec;
}
