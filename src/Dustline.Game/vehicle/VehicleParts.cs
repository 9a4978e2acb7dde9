using Dustline.Engine;
using Dustline.Engine.Physics;

namespace Dustline.Game.Vehicle;

/// <summary>
/// Looks up a car's configured parts. A template that lacks one is a configuration error: the
/// lookup throws, the engine logs it, and the rest of that step or frame is skipped.
/// </summary>
internal static class VehicleParts
{
    public static WheelCollider Wheel(WheelCollider?[] wheels, int index, Component owner) =>
        index < wheels.Length && wheels[index] is { IsDestroyed: false } w ? w : throw Missing(owner, $"wheel collider {index}");

    public static SceneObject Mesh(SceneObject?[] meshes, int index, Component owner) =>
        index < meshes.Length && meshes[index] is { IsDestroyed: false } m ? m : throw Missing(owner, $"tyre mesh {index}");

    public static RigidBody Body(RigidBody? body, Component owner) =>
        body is { IsDestroyed: false } ? body : throw Missing(owner, "rigid body");

    public static Transform Point(Transform? point, string what, Component owner) =>
        point is { Object.IsDestroyed: false } ? point : throw Missing(owner, what);

    private static InvalidOperationException Missing(Component owner, string what) =>
        new($"{owner.GetType().Name} on '{owner.Object.Name}' has no {what}; check the vehicle template.");
}
