using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.Vehicle.Effects;

namespace Dustline.Content.Vehicles;

/// <summary>
/// Tells each dust emitter of the car how fast its wheel churns the ground: the faster of the
/// car's speed over the ground and the wheel's own surface speed (so wheelspin throws dust too),
/// and nothing while the wheel is in the air or on a surface too slippery to raise any.
/// Emitter k of the car's dust belongs to wheel k of <see cref="Wheels"/>.
/// </summary>
public sealed class WheelDust : Behaviour
{
    /// <summary>Surfaces with less grip than this (ice) raise no dust.</summary>
    public const float MinFriction = 0.3f;

    public WheelCollider?[] Wheels = Array.Empty<WheelCollider?>();

    private readonly List<DustControlScript> emitters = new();
    private RigidBody? body;

    protected override void OnStart()
    {
        body = GetComponent<RigidBody>();
        Object.GetComponentsInChildren(emitters);
    }

    protected override void OnUpdate()
    {
        float ground = 0f;
        if (body != null)
        {
            var v = body.Velocity;
            ground = new Vector2(v.X, v.Z).Length();
        }
        for (int k = 0; k < emitters.Count; k++)
            emitters[k].Speed = k < Wheels.Length ? Churn(Wheels[k], ground) : 0f;
    }

    private static float Churn(WheelCollider? wheel, float groundSpeed)
    {
        if (wheel is null || !wheel.GetGroundHit(out var hit)) return 0f;
        if (hit.Collider is { } c && c.EffectiveMaterial.StaticFriction < MinFriction) return 0f;
        float surface = MathF.Abs(wheel.Rpm) * (2f * MathF.PI / 60f) * wheel.Radius;
        return MathF.Max(groundSpeed, surface);
    }
}
