using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Game.Vehicle;

/// <summary>What the two reduced drive models share: the speed cap and the boost values.</summary>
internal static class ReducedDrive
{
    public const float BoostSpeedCap = 90f;
    public const float ResetTorque = 1600f;
    public const float ResetSpeedCap = 60f;

    public static bool IsBoost(Collider other) => other.Object.CompareTag(Tags.BoostPickup);

    /// <summary>Scales the velocity back to the cap when the speed is strictly above it.</summary>
    public static void CapSpeed(RigidBody body, float speed, float cap)
    {
        if (speed > cap) body.Velocity = body.Velocity / speed * cap;
    }
}
