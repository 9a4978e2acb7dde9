using Dustline.Engine;
using Dustline.Engine.Physics;

namespace Dustline.Game.Vehicle;

/// <summary>Moves the visible wheels to where their wheel colliders say they are.</summary>
internal static class WheelMeshes
{
    /// <summary>Copies each wheel's world pose to the mesh of the same index; stops at the first missing item.</summary>
    public static void Follow(WheelCollider?[] wheels, SceneObject?[] meshes, Component owner)
    {
        for (int i = 0; i < 4; i++)
        {
            var wheel = VehicleParts.Wheel(wheels, i, owner);
            var mesh = VehicleParts.Mesh(meshes, i, owner);
            wheel.GetWorldPose(out var position, out var rotation);
            mesh.Transform.SetPositionAndRotation(position, rotation);
        }
    }
}
