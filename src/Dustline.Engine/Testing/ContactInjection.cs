using Dustline.Engine.Physics;

namespace Dustline.Engine.Testing;

/// <summary>
/// Hands a trigger or collision event straight to the behaviours of one object, as the physics
/// world would after a step: for tests of what a component does on contact, without arranging
/// bodies to meet. Each callback runs in its own catch, as in a real step.
/// </summary>
public static class ContactInjection
{
    /// <summary>Delivers a trigger enter, stay or exit with <paramref name="other"/> to the behaviours on <paramref name="target"/>.</summary>
    public static void InjectTrigger(this GameEngine engine, SceneObject target, Collider other, ContactPhase phase) =>
        engine.DispatchTrigger(target, other, phase);

    /// <summary>Delivers a collision enter, stay or exit to the behaviours on <paramref name="target"/>.</summary>
    public static void InjectCollision(this GameEngine engine, SceneObject target, Collision collision, ContactPhase phase) =>
        engine.DispatchCollision(target, collision, phase);

    /// <summary>A collision as the world reports it: the other collider, the speed of impact and one contact point.</summary>
    public static Collision MakeCollision(Collider other, System.Numerics.Vector3 relativeVelocity, System.Numerics.Vector3 point, System.Numerics.Vector3 normal)
    {
        var collision = new Collision { Collider = other, RelativeVelocity = relativeVelocity };
        collision.ContactBuffer.Add(new ContactPoint { Point = point, Normal = normal });
        return collision;
    }
}
