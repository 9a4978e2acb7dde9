using System.Numerics;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Sandbox.TestDrive;

public enum TestGravity { Earth, Moon }

/// <summary>A place to put the car: a point on the surface, the heading, and the surface's rise along it.</summary>
public readonly record struct DriveSpot(Vector3 Position, float Heading, float Pitch = 0f)
{
    /// <summary>Orientation of a car standing on the spot (pitch positive = nose up).</summary>
    public Quaternion Rotation => EulerMath.FromEuler(-Pitch, Heading, 0f);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}

public sealed record TestDriveOptions
{
    public TestGravity Gravity { get; init; } = TestGravity.Earth;

    /// <summary>Where the car starts; null leaves the scene without a car.</summary>
    public DriveSpot? Spawn { get; init; } = TestDriveScene.FlatStrip;

    /// <summary>Sky, textured ground, the features' meshes and the cameras; off leaves only what the car touches.</summary>
    public bool Dressed { get; init; } = true;

    /// <summary>Which car: 0 the test buggy, 1–6 the game's vehicles by number.</summary>
    public int Vehicle { get; init; }

    /// <summary>A vehicle description to drive instead (a variant being tuned); wins over <see cref="Vehicle"/>.</summary>
    public VehicleSpec? VehicleSpec { get; init; }
}

/// <summary>
/// A sandbox for the drive model on one square kilometre (x and z from −500 to 500). West of
/// x = 0 the ground is flat dirt with lanes running north (+z), each kept clear for one feature;
/// east of x = 60 lies rough country.
/// </summary>
/// <remarks>
/// <code>
/// x = −450  the long straight, checkpoint at z = −400
/// x = −435…−275, z = 20…180  the ice patch (the turning area and skid pad lie south of it)
/// x = −300  15° rock slope from z = −200, plateau on top
/// x = −250  25° rock slope from z = −200, plateau on top
/// x = −200  18° kicker ramp at z = −100, flat landing beyond
/// x = −150  boost pickup at z = −250, 700 m of run-out
/// x = −80   wall trigger at z = 300; its kick target far back south at z = −450
/// </code>
/// </remarks>
public static class TestDriveScene
{
    public const string SceneName = "TestDrive";

    public const float Slope15Angle = 15f;
    public const float Slope25Angle = 25f;
    public const float SlopeWidth = 14f;
    public const float Slope15Length = 40f;
    public const float Slope25Length = 30f;
    public const float RampAngle = 18f;
    public const float RampLength = 9f;
    public const float RampWidth = 8f;
    public const float IceSize = 160f;
    public const float IceStaticFriction = 0.08f;

    public static readonly Vector3 Slope15Foot = new(-300f, 0f, -200f);
    public static readonly Vector3 Slope25Foot = new(-250f, 0f, -200f);
    public static readonly Vector3 RampFoot = new(-200f, 0f, -100f);
    public static readonly Vector3 IceCentre = new(-355f, 0f, 100f);
    public static readonly Vector3 BoostPickupPosition = new(-150f, 1.5f, -250f);
    public static readonly Vector3 WallPosition = new(-80f, 2f, 300f);
    public static readonly Vector3 WallKickTargetPosition = new(-80f, 1.5f, -450f);
    public static readonly Vector3 CheckpointPosition = new(-450f, 1.5f, -400f);
    public static readonly Vector3 RoughCentre = new(280f, 0f, 0f);

    /// <summary>Start of the long straight (950 m of flat ground ahead), also the default spawn.</summary>
    public static DriveSpot FlatStrip => new(new Vector3(-450f, 0f, -470f), 0f);

    /// <summary>Open flat ground for tight turns.</summary>
    public static DriveSpot TurningArea => new(new Vector3(-380f, 0f, -300f), 0f);

    /// <summary>Open flat ground with 200 m clear to the right, for fast cornering.</summary>
    public static DriveSpot Skidpad => new(new Vector3(-300f, 0f, -380f), 0f);

    /// <summary>The middle of the rough country, facing north.</summary>
    public static DriveSpot RoughStart => OnGround(RoughCentre.X, RoughCentre.Z, 0f);

    /// <summary>
    /// A spot a metre above the terrain's smooth height, so a car put there on a hillside clears
    /// the slope and drops onto its wheels.
    /// </summary>
    public static DriveSpot OnGround(float x, float z, float heading) =>
        new(new Vector3(x, TestGround.SmoothHeight(x, z) + 1f, z), heading);

    /// <summary>On the ice, 20 m in from its west edge, facing north: room for a right-hand circle of 60 m radius.</summary>
    public static DriveSpot IcePatch => new(new Vector3(IceCentre.X - IceSize / 2f + 20f, 0f, IceCentre.Z), 0f);

    /// <summary>Facing uphill, halfway up the 15° slope.</summary>
    public static DriveSpot Slope15Middle => new(Slope15Foot + AlongSlope(Slope15Angle) * 18f, 0f, Slope15Angle);

    /// <summary>On the flat, 15 m before the foot of the 25° slope.</summary>
    public static DriveSpot Slope25Approach => new(Slope25Foot - new Vector3(0f, 0f, 15f), 0f);

    /// <summary>On the flat, 60 m before the ramp.</summary>
    public static DriveSpot RampApproach => new(RampFoot - new Vector3(0f, 0f, 60f), 0f);

    /// <summary>200 m before the boost pickup.</summary>
    public static DriveSpot BoostApproach => new(new Vector3(BoostPickupPosition.X, 0f, -450f), 0f);

    /// <summary>100 m before the wall trigger.</summary>
    public static DriveSpot WallApproach => new(new Vector3(WallPosition.X, 0f, WallPosition.Z - 100f), 0f);

    /// <summary>Height of the top of the 15° or 25° slope's plateau.</summary>
    public static float PlateauHeight(float angle, float length) => MathF.Sin(angle * EulerMath.Deg2Rad) * length;

    /// <summary>Builds the scene with Earth gravity and the car at the start of the straight.</summary>
    public static void Build(GameEngine engine) => Build(engine, new TestDriveOptions());

    /// <summary>The same scene under lunar gravity.</summary>
    public static void BuildMoon(GameEngine engine) => Build(engine, new TestDriveOptions { Gravity = TestGravity.Moon });

    public static void Build(GameEngine engine, TestDriveOptions options)
    {
        var world = engine.CreateObject("World");
        if (options.Gravity == TestGravity.Moon) world.AddComponent<MoonGrav>();
        else world.AddComponent<EarthGrav>();

        var dirt = new PhysicsMaterial("Dirt", staticFriction: 0.8f, dynamicFriction: 0.7f);
        var rock = new PhysicsMaterial("Rock", staticFriction: 0.9f, dynamicFriction: 0.75f);
        var ice = new PhysicsMaterial("Ice", staticFriction: IceStaticFriction, dynamicFriction: 0.05f);

        var ground = engine.CreateObject("Ground");
        var field = TestGround.CreateField();
        ground.AddComponent(new TerrainCollider { Field = field, Material = dirt });
        ground.AddComponent(new Terrain { Data = field });

        AddSlope(engine, "Slope15", Slope15Foot, SlopeWidth, Slope15Length, Slope15Angle, rock, plateau: 30f);
        AddSlope(engine, "Slope25", Slope25Foot, SlopeWidth, Slope25Length, Slope25Angle, rock, plateau: 30f);
        AddSlope(engine, "Ramp", RampFoot, RampWidth, RampLength, RampAngle, rock, plateau: 0f);

        // A slab whose top sits a hair above the ground, so every wheel ray meets the ice first.
        var icePatch = engine.CreateObject("IcePatch");
        icePatch.Transform.Position = IceCentre + new Vector3(0f, 0.01f - 0.25f, 0f);
        icePatch.AddComponent(new BoxCollider { Size = new Vector3(IceSize, 0.5f, IceSize), Material = ice });

        AddTrigger(engine, "BoostPickup", Tags.BoostPickup, BoostPickupPosition, new Vector3(8f, 3f, 2f));
        AddTrigger(engine, "Wall", Tags.Wall, WallPosition, new Vector3(20f, 4f, 1f));
        var kickTarget = engine.CreateObject("WallKickTarget");
        kickTarget.Tag = Tags.WallKickTarget;
        kickTarget.Transform.Position = WallKickTargetPosition;
        AddTrigger(engine, "Checkpoint", Tags.Checkpoint, CheckpointPosition, new Vector3(12f, 3f, 1f));

        var spec = options.VehicleSpec ?? (options.Vehicle > 0 ? VehicleCatalog.Spec(options.Vehicle) : null);
        if (spec != null) TestAirControl.Ensure(engine);
        var car = options.Spawn is not { } spawn ? null
            : spec != null ? SpawnVehicle(engine, spawn, spec)
            : SpawnCar(engine, spawn);
        if (options.Dressed) TestDriveLook.Dress(engine, options.Gravity, car, spec?.ChaseScale ?? 1f);
        if (options.Dressed) TestDriveAudio.Add(engine);
    }

    /// <summary>
    /// Creates a car standing on a spot (a little above it, to settle onto its springs): the test
    /// buggy, or with <paramref name="vehicle"/> 1–6 one of the game's vehicles.
    /// </summary>
    public static SceneObject SpawnCar(GameEngine engine, DriveSpot spot, int vehicle = 0)
    {
        float rideHeight = vehicle == 0 ? TestVehicle.RideHeight : VehicleCatalog.Spec(vehicle).RideHeight;
        var template = vehicle == 0 ? TestVehicle.Template : VehicleCatalog.Template(vehicle);
        var position = spot.Position + spot.Up * (rideHeight + 0.05f);
        return template.Instantiate(engine, position, spot.Rotation);
    }

    /// <summary>Creates a vehicle from a description standing on a spot.</summary>
    public static SceneObject SpawnVehicle(GameEngine engine, DriveSpot spot, VehicleSpec spec) =>
        VehicleTemplates.Create(spec).Instantiate(engine, spot.Position + spot.Up * (spec.RideHeight + 0.05f), spot.Rotation);

    /// <summary>Unit vector up a slope that rises toward +z.</summary>
    private static Vector3 AlongSlope(float angle)
    {
        float a = angle * EulerMath.Deg2Rad;
        return new Vector3(0f, MathF.Sin(a), MathF.Cos(a));
    }

    /// <summary>
    /// A tilted slab rising toward +z whose top face starts on the ground at <paramref name="foot"/>,
    /// with an optional flat plateau of the given length at the top.
    /// </summary>
    private static void AddSlope(GameEngine engine, string name, Vector3 foot, float width, float length, float angle, PhysicsMaterial material, float plateau)
    {
        const float thickness = 1f;
        var rotation = EulerMath.FromEuler(-angle, 0f, 0f);
        var along = AlongSlope(angle);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        var slab = engine.CreateObject(name);
        slab.Transform.SetPositionAndRotation(foot + along * (length / 2f) - up * (thickness / 2f), rotation);
        slab.AddComponent(new BoxCollider { Size = new Vector3(width, thickness, length), Material = material });

        if (plateau <= 0f) return;
        var top = foot + along * length;
        var flat = engine.CreateObject(name + "Plateau");
        flat.Transform.Position = top + new Vector3(0f, -thickness / 2f, plateau / 2f);
        flat.AddComponent(new BoxCollider { Size = new Vector3(width, thickness, plateau), Material = material });
    }

    private static void AddTrigger(GameEngine engine, string name, string tag, Vector3 position, Vector3 size)
    {
        var obj = engine.CreateObject(name);
        obj.Tag = tag;
        obj.Transform.Position = position;
        obj.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
    }
}
