using System.Numerics;
using Dustline.Engine.Physics.Internal;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dustline.Engine.Physics;

/// <summary>Ray casts against the height fields and the broad phase, with layer, trigger and body filters.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>What the query in progress accepts.</summary>
    private struct QueryFilter
    {
        /// <summary>Layers whose colliders count.</summary>
        public int LayerMask;
        /// <summary>Whether trigger volumes count.</summary>
        public bool HitTriggers;
        /// <summary>Whether a shape containing the origin counts (wheel rays push out of what they start in).</summary>
        public bool AcceptInside;
        /// <summary>Whether the terrain's collision mesh counts (sweeps); rays test the height field itself.</summary>
        public bool TerrainMesh;
        /// <summary>A body whose colliders never count (the one casting the ray).</summary>
        public JBody? Ignore;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, null);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, null);

    /// <summary>
    /// The nearest hit along the ray, skipping every collider of <paramref name="ignoreBody"/> (for rays
    /// cast from points on a body, such as a car's ground probe). Colliders that contain the origin are
    /// skipped too; triggers count as <see cref="QueriesHitTriggers"/> says.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, RigidBody? ignoreBody)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        var dir = direction / len;
        float best = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        Sync();

        bool found = false;
        foreach (var tc in terrains)
        {
            if (tc.Field is not { } field || (layerMask & (1 << tc.Object.Layer)) == 0) continue;
            if (tc.IsTrigger && !QueriesHitTriggers) continue;
            if (field.Raycast(origin, dir, best, out float d, out var n) && d <= best)
            {
                best = d;
                found = true;
                hit = new RaycastHit { Distance = d, Point = origin + dir * d, Normal = n, Collider = tc };
            }
        }

        query = new QueryFilter { LayerMask = layerMask, HitTriggers = QueriesHitTriggers, Ignore = ignoreBody?.Native };
        bool treeHit = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), best, rayPre, rayPost, out var proxy, out var normal, out float lambda);
        query = default;
        if (treeHit && proxy is IColliderShape cs && lambda <= best)
        {
            found = true;
            hit = new RaycastHit
            {
                Distance = lambda,
                Point = origin + dir * lambda,
                Normal = JitterMath.SafeNormalize(normal.ToV(), -dir),
                Collider = cs.Owner,
            };
        }
        return found;
    }

    /// <summary>The suspension ray of a wheel: terrain exactly, then everything else the wheel's layer collides with.</summary>
    internal bool WheelRay(Vector3 origin, Vector3 dir, float length, int layer, RigidBody owner,
        out Vector3 point, out Vector3 normal, out Collider? collider, out JBody? groundBody)
    {
        point = normal = default;
        collider = null;
        groundBody = null;
        float best = length;
        bool found = false;
        foreach (var tc in terrains)
        {
            if (tc.Field is not { } field || tc.IsTrigger || !LayersCollide(layer, tc.Object.Layer)) continue;
            if (field.Raycast(origin, dir, best, out float d, out var n, startBelowHits: true) && d <= best)
            {
                best = d;
                found = true;
                point = origin + dir * d;
                normal = n;
                collider = tc;
            }
        }
        query = new QueryFilter { LayerMask = (int)layerMasks[layer], AcceptInside = true, Ignore = owner.Native };
        bool treeHit = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), best, rayPre, rayPost, out var proxy, out var jn, out float lambda);
        query = default;
        if (treeHit && proxy is IColliderShape cs && lambda <= best)
        {
            found = true;
            point = origin + dir * lambda;
            normal = jn.ToV();
            collider = cs.Owner;
            groundBody = proxy is RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic } rb } ? rb : null;
        }
        return found;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Owner;
        if (c is TerrainCollider && !query.TerrainMesh) return false;
        if ((query.LayerMask & (1 << c.Object.Layer)) == 0) return false;
        if (c.IsTrigger && !query.HitTriggers) return false;
        if (query.Ignore != null && proxy is RigidBodyShape { RigidBody: var owner } && owner == query.Ignore) return false;
        return true;
    }

    // A ray that starts inside a shape reports it at lambda 0 with no normal: skip it unless asked.
    private bool RayPost(DynamicTree.RayCastResult r) => query.AcceptInside || r.Lambda > 0f || r.Normal != JVector.Zero;

    private bool SweepPre(IDynamicTreeProxy proxy) => RayPre(proxy);

    private bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0f || r.Normal != JVector.Zero;
}
