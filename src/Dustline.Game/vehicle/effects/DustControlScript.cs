using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Vehicle.Effects;

/// <summary>Sets the dust emitter on its object to emit exhaustRate × Speed particles a second.</summary>
public sealed class DustControlScript : Behaviour
{
    public float Speed;
    public float exhaustRate;

    private ParticleEmitter? exhaust;

    protected override void OnStart() => exhaust = GetComponent<ParticleEmitter>();

    protected override void OnUpdate()
    {
        if (exhaust is null) return;
        exhaust.EmissionRate = exhaustRate * Speed;
    }
}
