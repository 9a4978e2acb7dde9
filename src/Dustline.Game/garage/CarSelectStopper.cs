using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Game.Garage;

/// <summary>Keeps the vehicle shown in the car-selection view from rolling away: stops it every frame.</summary>
public sealed class CarSelectStopper : Behaviour
{
    protected override void OnUpdate()
    {
        var body = Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<RigidBody>();
        if (body != null) body.Velocity = Vector3.Zero;
    }
}
