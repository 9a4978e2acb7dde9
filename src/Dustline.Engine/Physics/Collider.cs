using System.Numerics;

namespace Dustline.Engine.Physics;

/// <summary>Base of every collision shape attached to a scene object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>The surface; null means the world's default material.</summary>
    public PhysicsMaterial? Material { get; set; }

    /// <summary>Offset of the shape from its object, in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The material in force: its own or the world's default.</summary>
    public PhysicsMaterial EffectiveMaterial => Material ?? Engine.Physics.DefaultMaterial;

    /// <summary>The rigid body this collider moves with (on its object or an ancestor), or null for static colliders.</summary>
    public RigidBody? AttachedBody => Object.GetComponentInParent<RigidBody>();
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A capsule along the object's local y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

/// <summary>The convex hull of a point cloud (object-local points).</summary>
public sealed class ConvexHullCollider : Collider
{
    public Vector3[] Points { get; set; } = Array.Empty<Vector3>();
}

/// <summary>A static triangle mesh (object-local vertices, three indices per triangle).</summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public int[] Indices { get; set; } = Array.Empty<int>();
}

/// <summary>Static ground described by a height field.</summary>
public sealed class TerrainCollider : Collider
{
    public HeightField? Field { get; set; }
}
