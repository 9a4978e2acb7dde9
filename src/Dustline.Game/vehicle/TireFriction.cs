using Dustline.Engine;
using Dustline.Engine.Physics;

namespace Dustline.Game.Vehicle;

/// <summary>
/// Makes one tyre's grip follow the surface under it: both friction curves take the static
/// friction of the ground's material as their stiffness. In the air the last grip is kept.
/// </summary>
public sealed class TireFriction : Behaviour
{
    public WheelCollider? wheel;

    protected override void OnStart() => wheel = GetComponent<WheelCollider>();

    protected override void OnFixedUpdate()
    {
        if (wheel is null || wheel.IsDestroyed)
        {
            Log.Throttled("TireFriction.wheel", LogLevel.Error, $"TireFriction on '{Name}' has no wheel collider on its object.");
            return;
        }
        if (!wheel.GetGroundHit(out var hit) || hit.Collider is null) return;

        var forward = wheel.ForwardFriction;
        forward.Stiffness = hit.Collider.EffectiveMaterial.StaticFriction;
        wheel.ForwardFriction = forward;

        var sideways = wheel.SidewaysFriction;
        sideways.Stiffness = hit.Collider.EffectiveMaterial.StaticFriction;
        wheel.SidewaysFriction = sideways;
    }
}
