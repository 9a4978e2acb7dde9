using System.Numerics;
using Dustline.Content.Art.Vehicles;
using Dustline.Engine.Physics;

namespace Dustline.Content.Vehicles;

/// <summary>One axle's pair of wheels: where they sit, how they ride, how they grip, how they look.</summary>
public sealed record AxleSpec
{
    /// <summary>Position along the car, m (+ forward of the root).</summary>
    public required float Z { get; init; }
    /// <summary>Distance of each wheel's centre from the centre plane, m.</summary>
    public required float HalfTrack { get; init; }
    /// <summary>The wheel's look; its radius is the rolling radius.</summary>
    public required WheelLook Look { get; init; }
    /// <summary>Suspension travel, m.</summary>
    public required float Travel { get; init; }
    /// <summary>Spring rate, N/m.</summary>
    public required float Spring { get; init; }
    /// <summary>Damper rate, N·s/m.</summary>
    public required float Damper { get; init; }
    /// <summary>Where in its travel the wheel rests under the car's weight, 0 (topped out) … 1 (fully compressed).</summary>
    public float RestPosition { get; init; } = 0.5f;
    public float WheelMass { get; init; } = 25f;
    public required WheelFrictionCurve Forward { get; init; }
    public required WheelFrictionCurve Sideways { get; init; }
    /// <summary>Anti-roll bar stiffness of this axle, N per unit of travel difference.</summary>
    public required float AntiRoll { get; init; }

    public float Radius => Look.Radius;
}

/// <summary>The drive model's per-vehicle values.</summary>
public sealed record DriveTuning
{
    /// <summary>Motor torque per wheel at full throttle, N·m.</summary>
    public required float Torque { get; init; }
    /// <summary>Speed cap, m/s.</summary>
    public required float TopSpeed { get; init; }
    /// <summary>Speed at which the steering lock has narrowed to <see cref="FastSteer"/>, m/s.</summary>
    public required float SteerSpeed { get; init; }
    /// <summary>Steering lock at speed, degrees.</summary>
    public required float FastSteer { get; init; }
    /// <summary>Steering lock at a standstill, degrees.</summary>
    public required float SlowSteer { get; init; }
    /// <summary>Brake torque on each front wheel, N·m.</summary>
    public required float FrontBrakes { get; init; }
    /// <summary>Brake torque on each rear wheel, N·m.</summary>
    public required float RearBrakes { get; init; }
    /// <summary>Downforce per m/s of speed, N.</summary>
    public required float Downforce { get; init; }
    /// <summary>How much of each heading change the velocity follows, 0…1.</summary>
    public required float SteerHelper { get; init; }
    /// <summary>Gears of the sound's rev model.</summary>
    public int Gears { get; init; } = 5;
    /// <summary>Rev-range boundary of the rev model, 0…1.</summary>
    public float RevRangeBoundary { get; init; } = 0.8f;
}

/// <summary>
/// Everything that makes one of the six vehicles itself, as data: chassis, wheels, suspension,
/// drive values, air control, look and sound. <see cref="VehicleTemplates"/> turns a description
/// into a template.
/// </summary>
public sealed record VehicleSpec
{
    /// <summary>The vehicle number stored as "ActiveCar", 1–6.</summary>
    public required int Number { get; init; }
    /// <summary>Name of the template and its root object.</summary>
    public required string Name { get; init; }
    /// <summary>What the player reads.</summary>
    public required string Title { get; init; }

    /// <summary>Kilograms.</summary>
    public required float Mass { get; init; }
    /// <summary>Centre of mass from the root, m.</summary>
    public required Vector3 CentreOfMass { get; init; }
    /// <summary>Angular damping while not braking.</summary>
    public float AngularDrag { get; init; } = 0.13f;
    /// <summary>Height of the root above flat ground once the springs have settled, m.</summary>
    public required float RideHeight { get; init; }
    /// <summary>Collision boxes of the body (centre, size), in the root's space.</summary>
    public required IReadOnlyList<(Vector3 Centre, Vector3 Size)> Hull { get; init; }

    public required AxleSpec Front { get; init; }
    public required AxleSpec Rear { get; init; }
    public required DriveTuning Drive { get; init; }

    /// <summary>Air-control angular acceleration per unit of input, rad/s².</summary>
    public float AirRotateSpeed { get; init; } = 4f;

    public required BodyStyle Style { get; init; }
    public required Livery Livery { get; init; }
    /// <summary>Which synthesised engine the vehicle carries.</summary>
    public required string SoundCharacter { get; init; }
    /// <summary>Dust particles a second per m/s of wheel speed, per rear wheel.</summary>
    public float DustPerSpeed { get; init; } = 3f;

    public AxleSpec Axle(int wheel) => wheel < 2 ? Front : Rear;

    /// <summary>Height of an axle's suspension tops above the root: the wheel rests at its rest position under the car's weight.</summary>
    public float MountHeight(AxleSpec axle) => -RideHeight + axle.Radius + axle.Travel * (1f - axle.RestPosition);

    /// <summary>Height of an axle's hubs above the root at rest.</summary>
    public float HubHeight(AxleSpec axle) => -RideHeight + axle.Radius;

    /// <summary>Wheel centre at rest, wheel order 0 FL, 1 FR, 2 RL, 3 RR.</summary>
    public Vector3 WheelRest(int wheel)
    {
        var axle = Axle(wheel);
        return new Vector3(wheel % 2 == 0 ? -axle.HalfTrack : axle.HalfTrack, HubHeight(axle), axle.Z);
    }

    public float Wheelbase => Front.Z - Rear.Z;

    /// <summary>
    /// How much further back and higher a chase camera framed for a four-metre buggy should sit to
    /// frame this vehicle as well: 1 for small cars, more for long or tall ones.
    /// </summary>
    public float ChaseScale => MathF.Max(1f, MathF.Max((Wheelbase + Front.Radius + Rear.Radius + 1f) / 4.3f, (RideHeight + 1.1f) / 1.8f));

    /// <summary>The plan the body art is built to.</summary>
    public BodyPlan BodyPlan => new()
    {
        Style = Style,
        Livery = Livery,
        GroundY = -RideHeight,
        Front = new WheelSpot(Front.Z, Front.HalfTrack, HubHeight(Front), Front.Look),
        Rear = new WheelSpot(Rear.Z, Rear.HalfTrack, HubHeight(Rear), Rear.Look),
        Number = Number,
    };
}
