using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Race;

/// <summary>
/// What the autopilot knows of the car it drives, read once from the car's own tuning the way a
/// player learns a car: its wheelbase and width, its steering locks, its grip, how hard it brakes,
/// its top speed, and how strongly its steer helper and downforce hold it.
/// </summary>
public readonly record struct AutopilotCar(
    float Wheelbase,
    float HalfWidth,
    float SlowSteer,
    float FastSteer,
    float SteerSpeed,
    float TopSpeed,
    float SidewaysGrip,
    float ForwardGrip,
    float BrakeDeceleration,
    float SteerHelper,
    float DownforcePerMass)
{
    /// <summary>The steering lock at a speed, degrees, as the car controller works it out.</summary>
    public float LockAt(float speed) => SlowSteer + (FastSteer - SlowSteer) * Math.Clamp(speed / MathF.Max(SteerSpeed, 0.1f), 0f, 1f);

    /// <summary>Reads a car's abilities from its controller, wheels and body; null when it lacks them.</summary>
    public static AutopilotCar? Of(CarController controller, RigidBody body)
    {
        var wheels = controller.wheelColliders;
        if (wheels.Length < 4 || wheels.Any(w => w is null)) return null;
        var root = controller.Transform;
        Vector3 Local(WheelCollider w) => root.InverseTransformPoint(w.Transform.Position);
        float front = (Local(wheels[0]!).Z + Local(wheels[1]!).Z) / 2f;
        float rear = (Local(wheels[2]!).Z + Local(wheels[3]!).Z) / 2f;
        float halfTrack = wheels.Max(w => MathF.Abs(Local(w!).X));
        float radius = wheels.Average(w => w!.Radius);
        float sideways = wheels.Average(w => w!.SidewaysFriction.ExtremumValue);
        float forward = wheels.Average(w => w!.ForwardFriction.ExtremumValue);
        float mass = MathF.Max(body.Mass, 1f);
        // Full reverse while rolling forward: the brakes and the motor driving back together.
        float brakeTorque = 2f * controller.FrBrakes + 2f * controller.ReBrakes + 4f * controller.LockedTopTorque;
        return new AutopilotCar(
            Wheelbase: MathF.Max(front - rear, 1f),
            HalfWidth: halfTrack + 0.3f,
            SlowSteer: controller.SlowSteer,
            FastSteer: controller.FastSteer,
            SteerSpeed: controller.SteerSpeed,
            TopSpeed: controller.LockedTopSpeed,
            SidewaysGrip: sideways,
            ForwardGrip: forward,
            BrakeDeceleration: brakeTorque / MathF.Max(radius, 0.1f) / mass,
            SteerHelper: Math.Clamp(controller.DFsteerHelper, 0f, 0.95f),
            DownforcePerMass: controller.downforce / mass);
    }
}
