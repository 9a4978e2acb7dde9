using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;

namespace Dustline.Game.Vehicle;

/// <summary>The short ground test of a car: a ray along the local down axis of its check point.</summary>
internal static class GroundRay
{
    /// <summary>True when anything rays may hit lies within <paramref name="length"/> below <paramref name="point"/>.</summary>
    public static bool Hits(PhysicsWorld physics, Transform point, float length) =>
        physics.Raycast(point.Position, point.TransformDirection(-Vector3.UnitY), length, PhysicsWorld.DefaultRaycastLayers);
}
