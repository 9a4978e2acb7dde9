using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Replay;

/// <summary>Reads a player car's <see cref="CarPose"/> from its root and wheel colliders.</summary>
public static class CarPoseReader
{
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>The car's pose now; wheels that are missing read as resting, unspun.</summary>
    public static CarPose Read(SceneObject car, CarController? controller)
    {
        var t = car.Transform;
        var pose = new CarPose { Position = t.Position, Rotation = t.Rotation };
        var wheels = controller?.wheelColliders;
        if (wheels is null) return pose;
        for (int i = 0; i < 4 && i < wheels.Length; i++)
        {
            if (wheels[i] is not { } wheel) continue;
            ReadWheel(wheel, out pose.Travel[i], out pose.Spin[i]);
            if (i == 0) pose.Steer = wheel.SteerAngle;
        }
        return pose;
    }

    private static void ReadWheel(WheelCollider wheel, out float travel, out float spin)
    {
        var wt = wheel.Transform;
        var mount = wt.TransformPoint(wheel.Center);
        wheel.GetWorldPose(out var position, out var rotation);
        travel = Vector3.Dot(wt.Up, mount - position);
        // What is left of the wheel's rotation once the mount's turn and the steer are taken off is the spin about the axle.
        var steered = wt.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, wheel.SteerAngle / RadToDeg);
        var rest = Quaternion.Conjugate(steered) * rotation;
        float degrees = 2f * MathF.Atan2(rest.X, rest.W) * RadToDeg;
        spin = degrees - 360f * MathF.Floor(degrees / 360f);
        if (!float.IsFinite(travel)) travel = 0f;
        if (!float.IsFinite(spin)) spin = 0f;
    }
}
