using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Replay;

/// <summary>Hangs a car model's tyres where a recorded pose had its wheels: down from their mounts by the travel, the front ones steered, each spun.</summary>
public static class TyrePlacement
{
    private const float Rad = MathF.PI / 180f;

    /// <param name="tyres">The visible tyres in wheel order (0 FL, 1 FR, 2 RL, 3 RR), children of the model's root.</param>
    /// <param name="mounts">Each tyre's mount on the root: where it sits with no suspension travel.</param>
    public static void Apply(ReadOnlySpan<Transform?> tyres, ReadOnlySpan<Vector3> mounts, in CarPose pose)
    {
        for (int i = 0; i < 4 && i < tyres.Length && i < mounts.Length; i++)
        {
            if (tyres[i] is not { } tyre) continue;
            tyre.LocalPosition = mounts[i] - Vector3.UnitY * pose.Travel[i];
            var steer = i < 2 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, pose.Steer * Rad) : Quaternion.Identity;
            tyre.LocalRotation = steer * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pose.Spin[i] * Rad);
        }
    }
}
