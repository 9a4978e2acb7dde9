using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dustline.Engine.Physics;

/// <summary>
/// Base of every collision shape attached to a scene object. A collider joins the world while it is
/// enabled on an active object: on the nearest enabled <see cref="RigidBody"/> at or above its object
/// (colliders on child objects make one compound body), or as static geometry when there is none.
/// Changing a shape property after that rebuilds the shape at the next step or query.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private PhysicsMaterial? material;
    private Vector3 center;

    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); } }

    /// <summary>The surface; null means the world's default material.</summary>
    public PhysicsMaterial? Material { get => material; set { material = value; MaterialChanged(); } }

    /// <summary>Offset of the shape from its object, in the object's local space.</summary>
    public Vector3 Center { get => center; set { if (center == value || !Finite(value, nameof(Center))) return; center = value; ShapeChanged(); } }

    /// <summary>The material in force: its own or the world's default.</summary>
    public PhysicsMaterial EffectiveMaterial => Material ?? Engine.Physics.DefaultMaterial;

    /// <summary>The rigid body this collider moves with (on its object or an ancestor), or null for static colliders.</summary>
    public RigidBody? AttachedBody => Object.GetComponentInParent<RigidBody>();

    // World bookkeeping, owned by PhysicsWorld.
    internal int PhysicsId;
    internal bool QueuedForSync;
    internal bool ShapeDirty;
    /// <summary>The body whose Jitter body carries this collider, or null.</summary>
    internal RigidBody? HostBody;
    /// <summary>Own static (or kinematic, for controllers) Jitter body when not on a rigid body.</summary>
    internal JBody? StaticNative;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal Vector3 TrackedPosition;
    internal Quaternion TrackedRotation;
    /// <summary>Whether the object or an ancestor has moved since the tracked pose was taken.</summary>
    internal Internal.PoseWatch? PoseWatch;
    private Action<Transform>? poseHandler;

    /// <summary>The Jitter body this collider currently lives on.</summary>
    internal JBody? NativeBody => HostBody?.Native ?? StaticNative;

    /// <summary>Colliders that do not become Jitter shapes of a body (wheels, controllers, terrain).</summary>
    internal virtual bool IsSolidShape => true;

    protected override void OnEnable()
    {
        poseHandler ??= OnPoseSet;
        Transform.PoseSet += poseHandler;
        Engine.Physics.ColliderChanged(this);
    }

    protected override void OnDisable()
    {
        if (poseHandler != null) Transform.PoseSet -= poseHandler;
        Engine.Physics.ColliderChanged(this);
    }

    /// <summary>Call from property setters that change the shape.</summary>
    protected void ShapeChanged()
    {
        if (IsLive && !IsDestroyed) Engine.Physics.ColliderChanged(this);
    }

    private void MaterialChanged()
    {
        if (IsLive && !IsDestroyed) Engine.Physics.MaterialChanged(this);
    }

    private void OnPoseSet(Transform t) => Engine.Physics.ColliderMoved(this);

    /// <summary>For shape setters: false (and logged once) when the value is not a finite number.</summary>
    protected bool Finite(float value, string property)
    {
        if (float.IsFinite(value)) return true;
        RefuseValue(property, value);
        return false;
    }

    protected bool Finite(Vector3 value, string property)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) return true;
        RefuseValue(property, value);
        return false;
    }
}

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full extents in the object's local space.</summary>
    public Vector3 Size { get => size; set { if (size == value || !Finite(value, nameof(Size))) return; size = value; ShapeChanged(); } }
}

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius { get => radius; set { if (radius == value || !Finite(value, nameof(Radius))) return; radius = value; ShapeChanged(); } }
}

/// <summary>A capsule along the object's local y axis; Height is the full length including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius { get => radius; set { if (radius == value || !Finite(value, nameof(Radius))) return; radius = value; ShapeChanged(); } }
    public float Height { get => height; set { if (height == value || !Finite(value, nameof(Height))) return; height = value; ShapeChanged(); } }
}

/// <summary>The convex hull of a point cloud (object-local points, at least four not in one plane).</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] points = Array.Empty<Vector3>();

    public Vector3[] Points { get => points; set { points = value ?? Array.Empty<Vector3>(); ShapeChanged(); } }
}

/// <summary>
/// A triangle mesh (object-local vertices, three indices per triangle, counter-clockwise seen from
/// the side that collides when looking along −normal). Meant for static geometry; on a rigid body it
/// collides but adds no mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] indices = Array.Empty<int>();

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); ShapeChanged(); } }
    public int[] Indices { get => indices; set { indices = value ?? Array.Empty<int>(); ShapeChanged(); } }
}

/// <summary>
/// Static ground described by a height field. The field is placed by its own origin (world space);
/// the object's transform does not move it. Ray casts test the field exactly; bodies collide with a
/// triangle mesh that is built in chunks where they come near.
/// </summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? heightField;

    public HeightField? Field { get => heightField; set { if (heightField == value) return; heightField = value; ShapeChanged(); } }

    internal Internal.TerrainCollision? Chunks;

    internal override bool IsSolidShape => false;
}
