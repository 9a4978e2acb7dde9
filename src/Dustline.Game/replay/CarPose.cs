using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dustline.Game.Replay;

/// <summary>The four values of a car's wheels, in wheel order (0 FL, 1 FR, 2 RL, 3 RR).</summary>
[InlineArray(4)]
public struct WheelValues
{
    private float first;
}

/// <summary>
/// Where a car stood after one physics step: its root's position and rotation, the front
/// wheels' steer angle, and each wheel's suspension travel (metres below its mount) and spin
/// (degrees). Enough to draw the car as it was, and to tell whether a replay still follows it.
/// </summary>
public struct CarPose : IEquatable<CarPose>
{
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>Front-wheel steer angle, degrees.</summary>
    public float Steer;

    /// <summary>Suspension travel of each wheel below its mount, metres.</summary>
    public WheelValues Travel;

    /// <summary>Spin of each wheel about its axle, degrees in [0, 360).</summary>
    public WheelValues Spin;

    /// <summary>
    /// The pose part way from <paramref name="a"/> to <paramref name="b"/>: positions and travel
    /// lerped, rotation slerped, the steer lerped and each spin along the shorter way round.
    /// </summary>
    public static CarPose Blend(in CarPose a, in CarPose b, float t)
    {
        var pose = new CarPose
        {
            Position = Vector3.Lerp(a.Position, b.Position, t),
            // The same blend the engine shows moving bodies with, so a ghost and a car driving the same run coincide.
            Rotation = Quaternion.Slerp(a.Rotation, b.Rotation, t),
            Steer = a.Steer + (b.Steer - a.Steer) * t,
        };
        for (int i = 0; i < 4; i++)
        {
            pose.Travel[i] = a.Travel[i] + (b.Travel[i] - a.Travel[i]) * t;
            float turn = b.Spin[i] - a.Spin[i];
            turn -= 360f * MathF.Round(turn / 360f);
            float spin = a.Spin[i] + turn * t;
            pose.Spin[i] = spin - 360f * MathF.Floor(spin / 360f);
        }
        return pose;
    }

    /// <summary>Bit for bit the same body pose (the wheels' look not counted).</summary>
    public readonly bool SameBody(in CarPose other) =>
        BitEqual(Position.X, other.Position.X) && BitEqual(Position.Y, other.Position.Y) && BitEqual(Position.Z, other.Position.Z)
        && BitEqual(Rotation.X, other.Rotation.X) && BitEqual(Rotation.Y, other.Rotation.Y)
        && BitEqual(Rotation.Z, other.Rotation.Z) && BitEqual(Rotation.W, other.Rotation.W);

    public readonly bool Equals(CarPose other)
    {
        if (!SameBody(other) || !BitEqual(Steer, other.Steer)) return false;
        for (int i = 0; i < 4; i++)
            if (!BitEqual(Travel[i], other.Travel[i]) || !BitEqual(Spin[i], other.Spin[i])) return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is CarPose p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(Position, Rotation, Steer);

    public static bool operator ==(CarPose a, CarPose b) => a.Equals(b);
    public static bool operator !=(CarPose a, CarPose b) => !a.Equals(b);

    private static bool BitEqual(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
