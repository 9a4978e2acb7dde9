using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Content.Vehicles;

/// <summary>
/// The one template builder of the player vehicles: from a <see cref="VehicleSpec"/> it builds the
/// physics rig (body, hull, four wheel colliders with tyre grip, anti-roll bars), the full drive
/// model, air control, the race kit, the engine sound and the look with its moving parts.
/// Wheel order 0 FL, 1 FR, 2 RL, 3 RR.
/// </summary>
public static class VehicleTemplates
{
    public const string CentreOfMassName = "CenterOfMass";
    public const string GroundCheckName = "GC1";
    public const string AirCheckName = "GCa";

    /// <summary>Name of the wheel collider object of a wheel index.</summary>
    public static string WheelName(int index) => "Wheel" + Corner(index);

    /// <summary>Name of the visible tyre object of a wheel index.</summary>
    public static string TyreName(int index) => "Tyre" + Corner(index);

    private static string Corner(int index) => index switch { 0 => "FL", 1 => "FR", 2 => "RL", 3 => "RR", _ => throw new ArgumentOutOfRangeException(nameof(index)) };

    public static ObjectTemplate Create(VehicleSpec spec) => new(spec.Name, root => Build(root, spec));

    private static void Build(SceneObject root, VehicleSpec spec)
    {
        var engine = root.Engine;
        var rt = root.Transform;
        root.Tag = Tags.Player;

        root.AddComponent(new RigidBody
        {
            Mass = spec.Mass,
            Drag = 0.01f,
            AngularDrag = spec.AngularDrag,
            ContinuousCollision = true,
        });
        foreach (var (centre, size) in spec.Hull)
            root.AddComponent(new BoxCollider { Center = centre, Size = size });

        var centreOfMass = engine.CreateObject(CentreOfMassName, rt);
        centreOfMass.Transform.LocalPosition = spec.CentreOfMass;

        // Just below the hull, so the ground rays never start inside the car.
        float floor = spec.Hull.Min(h => h.Centre.Y - h.Size.Y / 2f);
        var groundCheck = engine.CreateObject(GroundCheckName, rt);
        groundCheck.Transform.LocalPosition = new Vector3(0f, floor - 0.05f, 0f);
        var airCheck = engine.CreateObject(AirCheckName, rt);
        airCheck.Transform.LocalPosition = new Vector3(0f, floor - 0.05f, 0f);

        var wheels = new WheelCollider?[4];
        var tyres = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            var axle = spec.Axle(i);
            var rest = spec.WheelRest(i);
            var wheelObject = engine.CreateObject(WheelName(i), rt);
            wheelObject.Tag = Tags.Player;
            wheelObject.Transform.LocalPosition = new Vector3(rest.X, spec.MountHeight(axle), rest.Z);
            wheels[i] = wheelObject.AddComponent(new WheelCollider
            {
                Radius = axle.Radius,
                SuspensionDistance = axle.Travel,
                Suspension = new SuspensionSpring { Spring = axle.Spring, Damper = axle.Damper, TargetPosition = axle.RestPosition },
                WheelMass = axle.WheelMass,
                ForwardFriction = axle.Forward,
                SidewaysFriction = axle.Sideways,
            });
            wheelObject.AddComponent<TireFriction>();

            var tyre = engine.CreateObject(TyreName(i), rt);
            tyre.Transform.LocalPosition = rest;
            tyres[i] = tyre;
        }

        root.AddComponent(new AntiRollBar { WheelL = wheels[0], WheelR = wheels[1], AntiRoll = spec.Front.AntiRoll });
        root.AddComponent(new AntiRollBar { WheelL = wheels[2], WheelR = wheels[3], AntiRoll = spec.Rear.AntiRoll });

        var d = spec.Drive;
        root.AddComponent(new CarController
        {
            maxTorque = d.Torque,
            LockedTopTorque = d.Torque,
            maxSpeed = d.TopSpeed,
            LockedTopSpeed = d.TopSpeed,
            centerOfMass = centreOfMass.Transform,
            wheelColliders = wheels,
            tireMeshes = tyres,
            GC1 = groundCheck.Transform,
            SteerSpeed = d.SteerSpeed,
            FastSteer = d.FastSteer,
            SlowSteer = d.SlowSteer,
            FrBrakes = d.FrontBrakes,
            ReBrakes = d.RearBrakes,
            downforce = d.Downforce,
            DFsteerHelper = d.SteerHelper,
            CarAngleDrag = spec.AngularDrag,
            // The rev model tops out a little above the cap, so the last gear still has room.
            m_AuTopspeed = d.TopSpeed * 1.1f * DriveMath.MphPerMetrePerSecond,
            NoOfGears = d.Gears,
            m_AuRevRangeBoundary = d.RevRangeBoundary,
        });

        root.AddComponent(new AirTilt { GCa = airCheck.Transform, rotatespeed = spec.AirRotateSpeed });

        VehicleRaceKit.Attach(root, groundCheck.Transform);
        // The engine note and the look only sound and draw: an engine nobody watches goes without.
        if (engine.Unseen) return;
        VehicleEngineSound.Attach(root, spec);
        VehicleDressing.Dress(root, spec, tyres!, wheels!);
    }
}
