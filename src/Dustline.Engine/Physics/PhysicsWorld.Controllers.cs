/*
 * Moves character controllers by sweeping a capsule through the collision tree and sliding the
 * unspent motion along whatever it meets. CreateController builds the kinematic body and stores it
 * in StaticNative, without which MoveController returns false. Both size the capsule through
 * ControllerShape. The sweep's filter travels in the shared query field, and a finished move
 * writes transform, body and tracked pose together.
 */
using System.Numerics;
using Dustline.Engine.Physics.Internal;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dustline.Engine.Physics;

/// <summary>Character controllers: kinematic capsules that move by sweeping and sliding.</summary>
public sealed partial class PhysicsWorld
{
    internal bool MoveController(CharacterController cc, Vector3 motion)
    {
        Sync();
        if (cc.StaticNative is not { } native) return false;
        var t = cc.Transform;
        var rot = t.Rotation;
        var centre = t.TransformPoint(cc.Center);
        if (!IsInWorld(centre + motion))
        {
            cc.RefuseValue("move", motion);
            return false;
        }
        var offset = centre - t.Position;
        ControllerShape(cc, out float radius, out float halfLength);

        float moveLen = motion.Length();
        if (moveLen < 1e-7f) return false;
        var moveDir = motion / moveLen;
        // Sliding only ever shortens the remaining motion, so this box around the start covers
        // every pass below.
        float reach = moveLen + halfLength + radius + 1f;
        foreach (var tc in terrains)
            tc.Chunks?.Require(centre - new Vector3(reach), centre + new Vector3(reach));

        bool grounded = false;
        float cosLimit = MathF.Cos(Math.Clamp(cc.SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        float skin = MathF.Max(cc.SkinWidth, 0f);
        var remaining = motion;
        // At most four sweeps; motion still left after the last one is dropped.
        for (int iter = 0; iter < 4; iter++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            // HitTriggers stays false, so triggers don't block, and Ignore keeps the capsule from
            // hitting its own body.
            query = new QueryFilter { LayerMask = (int)layerMasks[cc.Object.Layer], TerrainMesh = true, Ignore = native };
            var jrot = rot.ToJ();
            var jpos = centre.ToJ();
            var jdir = dir.ToJ();
            bool hit = world.DynamicTree.SweepCastCapsule(radius, halfLength, jrot, jpos, jdir, len, sweepPre, sweepPost,
                out var proxy, out _, out var pointB, out var jn, out float lambda);
            // Cleared before RaiseHit, whose handlers may run queries of their own.
            query = default;
            if (!hit || proxy is not IColliderShape cs)
            {
                centre += remaining;
                break;
            }
            // Stops short by the skin: with len 1, lambda 0.3 and skin 0.08 it travels 0.22 and
            // leaves 0.78 to slide. A hit nearer than the skin gives 0, never a step back.
            float travel = Math.Clamp(lambda - skin, 0f, len);
            centre += dir * travel;
            var n = JitterMath.SafeNormalize(jn.ToV(), -dir);
            if (Vector3.Dot(n, dir) > 0f) n = -n;
            // With a limit of 45 degrees cosLimit is about 0.707, so a 30 degree slope (0.866)
            // counts as ground. One such hit grounds the whole move.
            if (n.Y >= cosLimit) grounded = true;
            cc.RaiseHit(new ControllerColliderHit
            {
                Controller = cc,
                Collider = cs.Owner,
                Point = pointB.ToV(),
                Normal = n,
                MoveDirection = moveDir,
                MoveLength = moveLen,
            });
            // A handler may have disabled the controller or replaced its body; the move is then
            // abandoned with no position written.
            if (!cc.IsActiveAndEnabled || cc.StaticNative != native) return grounded;
            var left = dir * (len - travel);
            remaining = left - n * Vector3.Dot(left, n);
        }

        writingTransforms = true;
        try { t.Position = centre - offset; }
        finally { writingTransforms = false; }
        native.Position = centre.ToJ();
        cc.TrackedPosition = t.Position;
        cc.TrackedRotation = t.Rotation;
        return grounded;
    }

    private static void ControllerShape(CharacterController cc, out float radius, out float halfLength)
    {
        var s = cc.Transform.LossyScale;
        // Radius 0.5 and height 2 at unit scale give halfLength 0.5; a height under twice the
        // radius gives 0, a sphere.
        radius = MathF.Max(MathF.Abs(cc.Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), 1e-3f);
        halfLength = MathF.Max(0f, MathF.Abs(cc.Height) * MathF.Abs(s.Y) * 0.5f - radius);
    }

    private void CreateController(CharacterController cc)
    {
        var t = cc.Transform;
        ControllerShape(cc, out float radius, out float halfLength);
        var n = world.CreateRigidBody();
        n.MotionType = MotionType.Kinematic;
        n.Tag = cc;
        n.Position = t.TransformPoint(cc.Center).ToJ();
        n.Orientation = t.Rotation.ToJ();
        SetBodySurface(n, cc.EffectiveMaterial);
        var shape = new ColliderShape(new CapsuleShape(radius, 2f * halfLength), JVector.Zero, JMatrix.Identity, cc);
        n.AddShape(shape, MassInertiaUpdateMode.Preserve);
        cc.Shapes.Add(shape);
        cc.StaticNative = n;
        cc.TrackedPosition = t.Position;
        cc.TrackedRotation = t.Rotation;
        cc.PoseWatch ??= new PoseWatch();
        controllers.Add(cc);
    }
}
