using System.Numerics;
using Dustline.Engine.Physics.Internal;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dustline.Engine.Physics;

/// <summary>The collision phases' hooks: layers and triggers before shapes meet, surfaces and contact reports after.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Layers, triggers and surface friction, hooked into Jitter2's broad and narrow phase.</summary>
    private sealed class Filters : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly PhysicsWorld owner;

        public Filters(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // A body's shape over a piece of terrain: the terrain finds the contacts itself.
            if (proxyA is TerrainCollision.ChunkProxy chunkA) return owner.TouchTerrain(chunkA, proxyB);
            if (proxyB is TerrainCollision.ChunkProxy chunkB) return owner.TouchTerrain(chunkB, proxyA);
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca == cb) return false;
            if (((RigidBodyShape)proxyA).RigidBody == ((RigidBodyShape)proxyB).RigidBody) return false;
            if (ca.IsTrigger && cb.IsTrigger) return false;
            if (!owner.LayersCollide(ca.Object.Layer, cb.Object.Layer)) return false;
            // Both the contact test and the sweep of a fast body come through here.
            if (proxyA is ColliderTriangleShape ta && ClearOf(ta, proxyB)) return false;
            if (proxyB is ColliderTriangleShape tb && ClearOf(tb, proxyA)) return false;
            return true;
        }

        /// <summary>
        /// A triangle of static ground cannot touch a shape that stays clear of its plane through
        /// the step, however the shape's body moves in it.
        /// </summary>
        private bool ClearOf(ColliderTriangleShape triangle, IDynamicTreeProxy other)
        {
            if (triangle.RigidBody is not { MotionType: MotionType.Static } || other is not RigidBodyShape shape) return false;
            triangle.GetWorldVertices(out var a, out var b, out var c);
            return TriangleCull.Apart(shape, owner.stepDt, a, b, c);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // Without two owners there is nothing to report or mix; only the edge filter, if there
            // is one, has a say.
            if (shapeA is not IColliderShape a || shapeB is not IColliderShape b)
                return owner.edgeFilter?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (!owner.LayersCollide(ca.Object.Layer, cb.Object.Layer)) return false;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                // Negative penetration means the shapes are still apart, so a trigger fires only
                // on touch or overlap. Returning false keeps the solver from pushing the pair.
                if (penetration >= 0f) owner.contacts.ReportTrigger(ca, cb);
                return false;
            }
            // Comes before the report because it takes the points, normal and penetration by
            // reference and can change them; a contact it rejects is not reported.
            if (owner.edgeFilter != null && !owner.edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
                return false;
            var ba = shapeA.RigidBody;
            var bb = shapeB.RigidBody;
            // Solid shapes count as touching across a gap of up to TouchSlop, so a resting body
            // that hovers slightly does not lose its contact.
            if (penetration >= -TouchSlop)
                owner.contacts.ReportContact(ca, cb, pointA.ToV(), pointB.ToV(), normal.ToV(), penetration, ba, bb);
            // The smaller id goes first, so the lookup uses the same key whichever way round the
            // pair arrives.
            ulong k1 = Math.Min(shapeA.ShapeId, shapeB.ShapeId), k2 = Math.Max(shapeA.ShapeId, shapeB.ShapeId);
            // A pair without an arbiter has nowhere to store a surface yet; the contact is
            // accepted all the same.
            if (owner.world.GetArbiter(k1, k2, out var arbiter) && arbiter is not null)
                MixSurface(arbiter, ca, cb, ba, bb, pointA.ToV(), normal.ToV());
            return true;
        }
    }

    /// <summary>A shape's pair with a terrain chunk: always false to Jitter2, the contacts are made here.</summary>
    private bool TouchTerrain(TerrainCollision.ChunkProxy chunk, IDynamicTreeProxy other)
    {
        // Only body shapes that belong to a collider can touch terrain; anything else is ignored.
        if (other is not RigidBodyShape shape || other is not IColliderShape { Owner: var collider }) return false;
        var terrain = chunk.Terrain.Owner;
        // Repeats the layer and trigger rules of the broad-phase filter, which returns before
        // reaching them for terrain pairs.
        if (collider == terrain || !LayersCollide(terrain.Object.Layer, collider.Object.Layer)) return false;
        if (terrain.IsTrigger && collider.IsTrigger) return false;
        chunk.Terrain.Collide(chunk, shape, collider, contacts);
        return false;
    }

    /// <summary>Friction from both materials: static while the pair holds, dynamic once it slides.</summary>
    internal static void MixSurface(Arbiter arbiter, Collider ca, Collider cb, JBody? ba, JBody? bb, Vector3 point, Vector3 normal)
    {
        {
            // A missing body counts as standing still.
            var va = ba is null ? Vector3.Zero : JitterMath.PointVelocity(ba, point);
            var vb = bb is null ? Vector3.Zero : JitterMath.PointVelocity(bb, point);
            var rel = vb - va;
            // Taking out the part along the normal leaves the sliding speed, so a straight impact
            // does not count as sliding.
            var tangential = rel - normal * Vector3.Dot(rel, normal);
            var ma = ca.EffectiveMaterial;
            var mb = cb.EffectiveMaterial;
            bool sliding = tangential.LengthSquared() > SlidingSpeed * SlidingSpeed;
            // Plain average of the two materials: 0.6 against 0.2 gives 0.4.
            float mu = sliding ? (ma.DynamicFriction + mb.DynamicFriction) * 0.5f : (ma.StaticFriction + mb.StaticFriction) * 0.5f;
            float e = (ma.Bounciness + mb.Bounciness) * 0.5f;
            ref var data = ref arbiter.Handle.Data;
            // The finite test is needed because Max and Clamp let NaN through, and it would then
            // reach the solver.
            data.Friction = float.IsFinite(mu) ? MathF.Max(0f, mu) : 0f;
            data.Restitution = float.IsFinite(e) ? Math.Clamp(e, 0f, 1f) : 0f;
        }
    }
}
