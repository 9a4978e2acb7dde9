using System.Numerics;
using Dustline.Content.Vehicles;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Sandbox.TestDrive;

/// <summary>
/// A mid-size off-road buggy used to try the drive model out: 1.5 t, long soft suspension, a low
/// centre of mass between the axles, four-wheel drive and anti-roll bars on both axles.
/// </summary>
public static class TestVehicle
{
    public const string Name = "TestBuggy";

    public const float Mass = 1500f;
    public const float WheelRadius = 0.42f;
    public const float HalfTrack = 0.85f;
    public const float HalfWheelbase = 1.35f;

    /// <summary>Body box, centred on the root.</summary>
    public static readonly Vector3 BodySize = new(1.4f, 0.7f, 3.6f);

    /// <summary>Height of the wheels' suspension tops above the root.</summary>
    public const float WheelMountHeight = -0.05f;

    /// <summary>Height of the tyre objects above the root before the controller first places them.</summary>
    public const float TyreRestHeight = WheelMountHeight - 0.2f;

    /// <summary>Roughly where the root sits above flat ground once the springs have settled.</summary>
    public const float RideHeight = 0.62f;

    /// <summary>Name of the wheel collider object of a wheel index (0 FL, 1 FR, 2 RL, 3 RR).</summary>
    public static string WheelName(int index) => "Wheel" + Corner(index);

    /// <summary>Name of the visible tyre object of a wheel index.</summary>
    public static string TyreName(int index) => "Tyre" + Corner(index);

    private static string Corner(int index) => index switch { 0 => "FL", 1 => "FR", 2 => "RL", 3 => "RR", _ => throw new ArgumentOutOfRangeException(nameof(index)) };

    /// <summary>Builds the car under <paramref name="root"/>, physics and look; wheel order 0, 1 front, 2, 3 rear.</summary>
    public static ObjectTemplate Template { get; } = new(Name, Build);

    private static void Build(SceneObject root)
    {
        var engine = root.Engine;
        root.Tag = Tags.Player;
        var rootTransform = root.Transform;

        root.AddComponent(new RigidBody
        {
            Mass = Mass,
            Drag = 0.01f,
            AngularDrag = 0.13f,
            ContinuousCollision = true,
        });
        root.AddComponent(new BoxCollider { Size = BodySize });

        var centre = engine.CreateObject("CenterOfMass", rootTransform);
        centre.Transform.LocalPosition = new Vector3(0f, -0.2f, 0.05f);

        // Just below the floor of the body, so the ground ray never starts inside the car.
        var groundCheck = engine.CreateObject("GC1", rootTransform);
        groundCheck.Transform.LocalPosition = new Vector3(0f, -BodySize.Y / 2f - 0.05f, 0f);

        var wheels = new WheelCollider?[4];
        var tyres = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -HalfTrack : HalfTrack;
            float z = i < 2 ? HalfWheelbase : -HalfWheelbase;
            var wheelObject = engine.CreateObject(WheelName(i), rootTransform);
            wheelObject.Tag = Tags.Player;
            wheelObject.Transform.LocalPosition = new Vector3(x, WheelMountHeight, z);
            wheels[i] = wheelObject.AddComponent(NewWheel());
            wheelObject.AddComponent<TireFriction>();

            var tyre = engine.CreateObject(TyreName(i), rootTransform);
            tyre.Transform.LocalPosition = new Vector3(x, TyreRestHeight, z);
            tyres[i] = tyre;
        }

        root.AddComponent(new AntiRollBar { WheelL = wheels[0], WheelR = wheels[1], AntiRoll = 7000f });
        root.AddComponent(new AntiRollBar { WheelL = wheels[2], WheelR = wheels[3], AntiRoll = 5000f });

        root.AddComponent(new CarController
        {
            maxTorque = 900f,
            LockedTopTorque = 900f,
            maxSpeed = 45f,
            LockedTopSpeed = 45f,
            centerOfMass = centre.Transform,
            wheelColliders = wheels,
            tireMeshes = tyres,
            GC1 = groundCheck.Transform,
            SteerSpeed = 40f,
            FastSteer = 8f,
            SlowSteer = 35f,
            FrBrakes = 2200f,
            ReBrakes = 1400f,
            downforce = 40f,
            DFsteerHelper = 0.5f,
            m_AuTopspeed = 100f,
            NoOfGears = 5,
            m_AuRevRangeBoundary = 0.8f,
        });

        // Free-run pose saving switches this on where it is wanted.
        root.AddComponent(new VehiclePos { GC1 = groundCheck.Transform, Enabled = false });

        TestVehicleLook.Dress(root, tyres, wheels);
        TestVehicleAudio.Add(root);
    }

    private static WheelCollider NewWheel()
    {
        var forward = WheelFrictionCurve.DefaultForward;
        forward.ExtremumSlip = 0.4f;
        forward.ExtremumValue = 1.1f;
        forward.AsymptoteSlip = 0.8f;
        forward.AsymptoteValue = 0.7f;
        var sideways = WheelFrictionCurve.DefaultSideways;
        sideways.ExtremumSlip = 0.25f;
        sideways.ExtremumValue = 1.05f;
        sideways.AsymptoteSlip = 0.6f;
        sideways.AsymptoteValue = 0.8f;
        return new WheelCollider
        {
            Radius = WheelRadius,
            SuspensionDistance = 0.35f,
            Suspension = new SuspensionSpring { Spring = 30000f, Damper = 3500f, TargetPosition = 0.5f },
            WheelMass = 25f,
            ForwardFriction = forward,
            SidewaysFriction = sideways,
        };
    }
}
