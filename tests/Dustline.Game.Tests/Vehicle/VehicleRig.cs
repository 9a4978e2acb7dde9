using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Tests.Vehicle;

/// <summary>
/// A bare four-wheeled body for drive-model tests: 1500 kg, wheel order 0 FL, 1 FR, 2 RL, 3 RR,
/// tyre objects, a ground-check point and a centre-of-mass point, optionally over flat ground.
/// The ground leaves a removable pad under the rear right wheel, so one wheel can be put in the air.
/// </summary>
internal sealed class VehicleRig
{
    public const float HalfTrack = 0.8f;
    public const float HalfWheelbase = 1.3f;
    public const float Step = 0.02f;

    private VehicleRig(GameEngine engine, SceneObject car)
    {
        Engine = engine;
        Car = car;
    }

    public GameEngine Engine { get; }
    public SceneObject Car { get; }
    public RigidBody Body { get; private set; } = null!;
    public WheelCollider?[] Wheels { get; } = new WheelCollider?[4];
    public SceneObject?[] Tyres { get; } = new SceneObject?[4];
    public Transform CentreOfMass { get; private set; } = null!;
    public Transform GroundCheck { get; private set; } = null!;
    public SceneObject? Ground { get; private set; }

    /// <summary>The pad under wheel 3; deactivate it to lift that wheel off the ground.</summary>
    public SceneObject? RearRightPad { get; private set; }

    public WheelCollider Wheel(int i) => Wheels[i]!;

    /// <summary>
    /// Builds the rig with its root inactive, lets <paramref name="addDrive"/> add components,
    /// then activates it. With <paramref name="ground"/> the car stands on flat ground (material optional).
    /// </summary>
    public static VehicleRig Create(Action<VehicleRig>? addDrive = null, bool ground = true, PhysicsMaterial? groundMaterial = null, float height = 0.65f)
    {
        var engine = new GameEngine();
        var root = engine.CreateObject("Car", active: false);
        root.Tag = "Player";
        root.Transform.Position = new Vector3(0f, height, 0f);
        var rig = new VehicleRig(engine, root);
        rig.Body = root.AddComponent(new RigidBody { Mass = 1500f });
        root.AddComponent(new BoxCollider { Size = new Vector3(1.3f, 0.6f, 3.4f) });

        var com = engine.CreateObject("CenterOfMass", root.Transform);
        com.Transform.LocalPosition = new Vector3(0f, -0.15f, 0.1f);
        rig.CentreOfMass = com.Transform;
        var gc = engine.CreateObject("GC1", root.Transform);
        gc.Transform.LocalPosition = new Vector3(0f, -0.35f, 0f);
        rig.GroundCheck = gc.Transform;

        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -HalfTrack : HalfTrack;
            float z = i < 2 ? HalfWheelbase : -HalfWheelbase;
            var w = engine.CreateObject($"Wheel{i}", root.Transform);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            rig.Wheels[i] = w.AddComponent(new WheelCollider { Radius = 0.4f, SuspensionDistance = 0.3f });
            var tyre = engine.CreateObject($"Tyre{i}", root.Transform);
            tyre.Transform.LocalPosition = new Vector3(x, -0.2f, z);
            rig.Tyres[i] = tyre;
        }

        if (ground) rig.BuildGround(groundMaterial);
        addDrive?.Invoke(rig);
        root.SetActive(true);
        return rig;
    }

    /// <summary>A rig driven by a car controller, started, settled and brought to rest, its first drive step done.</summary>
    public static (VehicleRig Rig, CarController Car) WithController(Action<CarController>? tune = null, bool ground = true)
    {
        CarController? car = null;
        var rig = Create(r =>
        {
            car = new CarController
            {
                centerOfMass = r.CentreOfMass,
                wheelColliders = r.Wheels,
                tireMeshes = r.Tyres,
                GC1 = r.GroundCheck,
            };
            tune?.Invoke(car);
            r.Car.AddComponent(car);
        }, ground);
        rig.SetInput(0f);
        rig.RunSeconds(1f);
        rig.Body.Velocity = Vector3.Zero;
        rig.Body.AngularVelocity = Vector3.Zero;
        car!.DriveStep(VehicleRig.Step);
        return (rig, car);
    }

    private void BuildGround(PhysicsMaterial? material)
    {
        // Everything but the quadrant under the rear right wheel, which the pad fills.
        Ground = Slab("Ground", new Vector3(-50f, 0f, -50f), new Vector3(0.3f, 0f, 50f), material);
        Slab("GroundRight", new Vector3(0.3f, 0f, -0.3f), new Vector3(50f, 0f, 50f), material);
        Slab("GroundFarRight", new Vector3(3f, 0f, -50f), new Vector3(50f, 0f, -0.3f), material);
        Slab("GroundBack", new Vector3(0.3f, 0f, -50f), new Vector3(3f, 0f, -3f), material);
        RearRightPad = Slab("RearRightPad", new Vector3(0.3f, 0f, -3f), new Vector3(3f, 0f, -0.3f), material);
    }

    /// <summary>A static slab whose top face is at y = 0 over the x–z rectangle from min to max.</summary>
    public SceneObject Slab(string name, Vector3 min, Vector3 max, PhysicsMaterial? material = null, float top = 0f)
    {
        var slab = Engine.CreateObject(name);
        slab.Transform.Position = new Vector3((min.X + max.X) / 2f, top - 0.5f, (min.Z + max.Z) / 2f);
        slab.AddComponent(new BoxCollider { Size = new Vector3(max.X - min.X, 1f, max.Z - min.Z), Material = material });
        return slab;
    }

    public void SetInput(float vertical, float horizontal = 0f, float jump = 0f)
    {
        Engine.Input.SetAxis("Vertical", vertical);
        Engine.Input.SetAxis("Horizontal", horizontal);
        Engine.Input.SetAxis("Jump", jump);
    }

    /// <summary>Runs frames of one physics step each.</summary>
    public void RunSteps(int steps) => Engine.RunFrames(steps, Step);

    public void RunSeconds(float seconds) => RunSteps((int)MathF.Round(seconds / Step));

    /// <summary>Turns the car to a heading in place (a teleport; velocities kept).</summary>
    public void SetHeading(float degrees)
    {
        Body.Teleport(Car.Transform.Position, EulerMath.FromEuler(0f, degrees, 0f));
    }

    /// <summary>Velocity of <paramref name="speed"/> m/s along the car's nose (negative: backwards).</summary>
    public void SetForwardSpeed(float speed) => Body.Velocity = Car.Transform.Forward * speed;

    public static float MphToMetresPerSecond(float mph) => mph / 2.2369363f;
}
