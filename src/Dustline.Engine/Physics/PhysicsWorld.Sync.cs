/*
 * Keeps the Jitter2 world in line with the components. Change notices do little more than set a
 * flag and fill two queues, one of colliders and one of bodies; Sync drains the colliders first,
 * because Resolve may queue the bodies they leave or join. Resolve leaves a live collider either
 * hosted by a body, which Rebuild then gives fresh shapes, or standing alone with a static native
 * body or terrain chunks. BodyEnabled and BodyDisabled create and remove the native body at once
 * and hand its colliders to the queue. The scratch lists are shared, so they are cleared around
 * each use.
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

/// <summary>
/// Membership: components join, change and leave the Jitter2 world lazily, through a queue applied
/// before the next step or query; bodies are rebuilt from their colliders and wheels.
/// </summary>
public sealed partial class PhysicsWorld
{
    internal void ColliderChanged(Collider c)
    {
        // The counter is raised before use, so ids start at 1 and 0 means that none has been given
        // yet.
        if (c.PhysicsId == 0) c.PhysicsId = ++nextColliderId;
        c.ShapeDirty = true;
        QueueSync(c);
    }

    /// <summary>
    /// Leaves ShapeDirty alone, so Resolve moves an existing static body instead of building it
    /// again.
    /// </summary>
    internal void ColliderMoved(Collider c)
    {
        // Moves made through WriteTransform come from the simulation itself; taking them for edits
        // would queue rebuilds of bodies that merely moved.
        if (writingTransforms) return;
        if (c.HostBody is { } host)
        {
            // A collider on the body's own object keeps its place in the body frame when that
            // object moves; one on another object may have shifted against it, so the shapes must
            // be placed again.
            if (c.Object != host.Object) BodyChanged(host);
        }
        else QueueSync(c);
    }

    internal void MaterialChanged(Collider c)
    {
        if (c.StaticNative is { } n) SetBodySurface(n, c.EffectiveMaterial);
    }

    internal void BodyEnabled(RigidBody b)
    {
        if (b.Native != null) return;
        var n = world.CreateRigidBody();
        n.Tag = b;
        // PrepareBodies applies Drag and AngularDrag itself, so Jitter2's damping must stay at
        // zero or bodies would be slowed twice.
        n.Damping = (0f, 0f);
        n.AffectedByGravity = false; // see OnPreSubStep
        n.EnableCcd = b.ContinuousCollision;
        n.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Native = n;
        // The native position is the centre of mass, and every conversion back to a transform
        // subtracts this rotated offset. It is held apart from CenterOfMass so that a new setting
        // counts only once RebuildShapes has placed the body anew.
        b.AppliedCenterOfMass = b.CenterOfMass;
        b.PlaceNative(b.Transform.Position, b.Transform.Rotation);
        n.Velocity = b.StoredVelocity.ToJ();
        n.AngularVelocity = b.StoredAngularVelocity.ToJ();
        bodies.Add(b);

        colliderScratch.Clear();
        b.Object.GetComponentsInChildren(colliderScratch);
        // These colliders may be standing alone as statics; Resolve moves them over to the body
        // now that it has a native one.
        foreach (var c in colliderScratch)
            if (c.IsLive) QueueSync(c);
        colliderScratch.Clear();
        // Queued even when there are no colliders, since the rebuild also sets mass, inertia and
        // reach.
        BodyChanged(b);
    }

    internal void BodyDisabled(RigidBody b)
    {
        if (b.Native is not { } n) return;
        // Must come while Native is still set: without it RestoreSimulatedPose clears the flag but
        // writes nothing, and the object would stay at its blended pose.
        if (b.ShowsBlendedPose) RestoreSimulatedPose(b);
        b.CaptureState();
        foreach (var c in b.Colliders) Release(c);
        foreach (var w in b.Wheels) Release(w);
        b.Colliders.Clear();
        b.Wheels.Clear();
        world.Remove(n);
        b.Native = null;
        b.ClearForces();
        bodies.Remove(b);

        // Leaves the body's lists alone because they are being enumerated; the caller clears them
        // afterwards. A live collider is queued so that the next Sync finds it another body or
        // lets it stand alone.
        void Release(Collider c)
        {
            c.HostBody = null;
            c.Shapes.Clear();
            if (c is WheelCollider wc) wc.ResetState();
            if (c.IsLive) QueueSync(c);
        }
    }

    internal void BodyChanged(RigidBody b)
    {
        // The flag keeps a body in the queue once, however many of its colliders change. A body
        // without a native one needs no entry, as BodyEnabled queues it.
        if (b.QueuedForRebuild || b.Native == null) return;
        b.QueuedForRebuild = true;
        rebuildQueue.Add(b);
    }

    private void QueueSync(Collider c)
    {
        if (c.QueuedForSync) return;
        c.QueuedForSync = true;
        syncQueue.Add(c);
    }

    /// <summary>Brings the Jitter world up to date with the components (lazily, before steps and queries).</summary>
    internal void Sync()
    {
        // Bodies and shapes must not join or leave while Jitter2 is stepping, so a call from
        // inside the step returns and the queues wait for the next one.
        if (stepping || (syncQueue.Count == 0 && rebuildQueue.Count == 0)) return;
        for (int i = 0; i < syncQueue.Count; i++) Resolve(syncQueue[i]);
        syncQueue.Clear();
        for (int i = 0; i < rebuildQueue.Count; i++) Rebuild(rebuildQueue[i]);
        rebuildQueue.Clear();
    }

    /// <summary>
    /// Works out where the collider belongs now, takes it out of wherever it no longer belongs,
    /// then adds it to its new place. It is safe to repeat: with nothing changed, the collider
    /// stays as it is.
    /// </summary>
    private void Resolve(Collider c)
    {
        c.QueuedForSync = false;
        if (c.PhysicsId == 0) c.PhysicsId = ++nextColliderId;
        bool live = c.IsLive && !c.IsDestroyed;
        bool changed = c.ShapeDirty;
        c.ShapeDirty = false;

        RigidBody? target = null;
        if (live && (c.IsSolidShape || c is WheelCollider))
        {
            // A body with no native one, such as a disabled body, cannot host, so the collider is
            // treated as standing alone.
            var b = c.AttachedBody;
            if (b != null && b.Native != null) target = b;
        }

        if (c.HostBody is { } old && old != target)
        {
            if (c is WheelCollider w) { old.Wheels.Remove(w); w.ResetState(); }
            else old.Colliders.Remove(c);
            c.HostBody = null;
            c.Shapes.Clear();
            // The old host still carries the departed shapes until its rebuild.
            BodyChanged(old);
        }

        bool wantOwn = live && target == null;
        // A changed shape drops the native body here and the switch below makes a new one; a mere
        // move keeps it and goes to UpdateOwnPose.
        if (c.StaticNative != null && (!wantOwn || changed)) RemoveOwnNative(c);
        if (c is TerrainCollider tc && tc.Chunks != null && (!wantOwn || changed || tc.Chunks.Field != tc.Field || tc.Chunks.Version != tc.Field?.Version))
        {
            tc.Chunks.Clear();
            tc.Chunks = null;
        }
        if (!live)
        {
            if (c is TerrainCollider t0) terrains.Remove(t0);
            return;
        }

        if (target != null)
        {
            if (c.HostBody == null)
            {
                if (c is WheelCollider w) target.Wheels.Add(w);
                else target.Colliders.Add(c);
                c.HostBody = target;
                // The host has no shapes from a new member yet, so joining counts as a change even
                // if the collider itself is unaltered.
                changed = true;
            }
            if (changed) BodyChanged(target);
            return;
        }

        switch (c)
        {
            case TerrainCollider terrain:
                if (!terrains.Contains(terrain)) terrains.Add(terrain);
                if (terrain.Chunks == null && terrain.Field != null)
                    terrain.Chunks = new TerrainCollision(world, terrain, terrain.Field);
                break;
            case CharacterController cc:
                // An existing controller is not moved here; UpdateOwnPoses follows its transform
                // at each step.
                if (cc.StaticNative == null) CreateController(cc);
                break;
            case WheelCollider:
                engine.Log.Throttled("WheelCollider.NoBody", LogLevel.Warning, $"Wheel '{c.Object.Name}' has no rigid body above it; it does nothing.");
                break;
            default:
                if (c.StaticNative == null) CreateStatic(c);
                else UpdateOwnPose(c);
                break;
        }
    }

    private void CreateStatic(Collider c)
    {
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!IsInWorld(pos))
        {
            c.RefuseValue("position", pos);
            return;
        }
        solidScratch.Clear();
        triangleScratch.Clear();
        try { ShapeBuilder.Build(c, pos, rot, solidScratch, triangleScratch); }
        catch (Exception e)
        {
            engine.Log.Throttled("Collider.Build", LogLevel.Error, $"Collider on '{c.Object.Name}' could not be built: {e.Message}");
            solidScratch.Clear();
            triangleScratch.Clear();
            return;
        }
        // With no shapes there is no native body, and StaticNative stays null, so the next time
        // the collider is queued it is tried again.
        if (solidScratch.Count == 0 && triangleScratch.Count == 0) return;
        var n = world.CreateRigidBody();
        // Set before any shape is added, because MayTouch reads the motion type to leave out pairs
        // that never move.
        n.MotionType = MotionType.Static;
        n.Tag = c;
        n.Position = pos.ToJ();
        n.Orientation = rot.ToJ();
        SetBodySurface(n, c.EffectiveMaterial);
        if (solidScratch.Count > 0) n.AddShapes(solidScratch, MassInertiaUpdateMode.Preserve);
        if (triangleScratch.Count > 0) n.AddShapes(triangleScratch, MassInertiaUpdateMode.Preserve);
        c.Shapes.AddRange(solidScratch);
        c.Shapes.AddRange(triangleScratch);
        solidScratch.Clear();
        triangleScratch.Clear();
        c.StaticNative = n;
        // Records the pose the native body was given, which UpdateOwnPose compares with the
        // transform.
        c.TrackedPosition = pos;
        c.TrackedRotation = rot;
        // Made with the body, so the steps that watch it allocate nothing.
        c.PoseWatch ??= new PoseWatch();
        statics.Add(c);
        // Placing it woke it for a second of sleep countdown, and a scene's thousands of triangles
        // would be refitted in the broad phase every step of that second: static things sleep at once.
        n.SetActivationState(false);
    }

    private void RemoveOwnNative(Collider c)
    {
        if (c.StaticNative is { } n) world.Remove(n);
        c.StaticNative = null;
        c.Shapes.Clear();
        c.PoseWatch?.Reset();
        if (c is CharacterController cc) controllers.Remove(cc);
        else statics.Remove(c);
    }

    private static void SetBodySurface(JBody n, PhysicsMaterial m)
    {
        // MathF.Max and Math.Clamp let NaN through, hence the finite test first. Friction has no
        // upper limit, while a bounciness of 1.5 becomes 1.
        n.Friction = float.IsFinite(m.StaticFriction) ? MathF.Max(0f, m.StaticFriction) : 0f;
        n.Restitution = float.IsFinite(m.Bounciness) ? Math.Clamp(m.Bounciness, 0f, 1f) : 0f;
    }

    private void UpdateOwnPose(Collider c)
    {
        if (c.StaticNative is not { } n) return;
        var t = c.Transform;
        // Checked every step for every static: the change counts answer without the pose maths.
        var watch = c.PoseWatch ??= new PoseWatch();
        if (!watch.MayHaveMoved(t)) return;
        var pos = t.Position;
        var rot = t.Rotation;
        if (pos == c.TrackedPosition && rot == c.TrackedRotation)
        {
            // Something changed but the pose came out the same; recording it lets the next step
            // take the quick way out again.
            watch.Record(t);
            return;
        }
        if (!IsInWorld(pos))
        {
            // The native body stays at its last accepted pose, and the watch is not updated, so
            // the move is looked at again next time.
            c.RefuseValue("position", pos);
            return;
        }
        c.TrackedPosition = pos;
        c.TrackedRotation = rot;
        // A controller's native body sits at its Center in world space, other colliders' at the
        // transform. TrackedPosition holds the transform's position for both.
        n.Position = (c is CharacterController ? t.TransformPoint(c.Center) : pos).ToJ();
        n.Orientation = rot.ToJ();
        watch.Record(t);
    }

    private void Rebuild(RigidBody b)
    {
        b.QueuedForRebuild = false;
        // The body may have been disabled while it waited in the queue.
        if (b.Native is not { } n) return;
        // Shapes are placed from the transform, so it must show the simulated pose meanwhile.
        bool blended = b.ShowsBlendedPose;
        if (blended) RestoreSimulatedPose(b);
        RebuildShapes(b, n);
        // RestoreSimulatedPose cleared the flag, hence the local copy; the last blend value is
        // used again, so the rebuild causes no visible jump.
        if (blended) ShowBlendedPose(b);
    }

    private void RebuildShapes(RigidBody b, JBody n)
    {
        var t = b.Transform;
        var objPos = t.Position;
        var objRot = t.Rotation;
        var com = b.CenterOfMass;
        // Shapes are built about the centre of mass, where the native body has its origin. An
        // unrotated object at (0, 1, 0) with an offset of (0, -0.5, 0) gives (0, 0.5, 0).
        var framePos = objPos + Vector3.Transform(com, objRot);

        n.ClearShapes(MassInertiaUpdateMode.Preserve);
        massiveScratch.Clear();
        extraScratch.Clear();
        float reach = 0.25f;
        float minHalf = float.PositiveInfinity;
        Collider? first = null;
        foreach (var c in b.Colliders)
        {
            c.Shapes.Clear();
            solidScratch.Clear();
            triangleScratch.Clear();
            try { ShapeBuilder.Build(c, framePos, objRot, solidScratch, triangleScratch); }
            catch (Exception e)
            {
                engine.Log.Throttled("Collider.Build", LogLevel.Error, $"Collider on '{c.Object.Name}' could not be built: {e.Message}");
                continue;
            }
            c.Shapes.AddRange(solidScratch);
            c.Shapes.AddRange(triangleScratch);
            // Triggers and loose triangles must not add to the inertia, so they are kept apart and
            // attached after SetMassInertia has worked from the solid shapes.
            if (c.IsTrigger) { extraScratch.AddRange(solidScratch); extraScratch.AddRange(triangleScratch); }
            else
            {
                massiveScratch.AddRange(solidScratch);
                extraScratch.AddRange(triangleScratch);
                first ??= c;
                minHalf = MathF.Min(minHalf, HalfExtent(c));
            }
            reach = MathF.Max(reach, ShapeBuilder.Reach(c, framePos));
        }
        solidScratch.Clear();
        triangleScratch.Clear();

        if (massiveScratch.Count > 0) n.AddShapes(massiveScratch, MassInertiaUpdateMode.Preserve);
        try { n.SetMassInertia(b.Mass); }
        catch (Exception)
        {
            // No usable shapes (none, flat, or degenerate): a solid ball of the body's reach.
            float i = 0.4f * b.Mass * reach * reach;
            // Mass 10 at the least reach of 0.25 gives 0.4 × 10 × 0.0625 = 0.25. A vanishing or
            // non-finite result falls back to a radius of 1.
            if (!(i > 1e-6f) || !float.IsFinite(i)) i = 0.4f * b.Mass;
            var inertia = JSymmetricMatrix.CreateScale(i, i, i);
            n.SetMassInertia(inertia, b.Mass, false);
        }
        if (extraScratch.Count > 0) n.AddShapes(extraScratch, MassInertiaUpdateMode.Preserve);
        massiveScratch.Clear();
        extraScratch.Clear();
        if (first != null) SetBodySurface(n, first.EffectiveMaterial);

        // The squared limit of 1e-10 means 0.01 mm: smaller differences are rounding, and the body
        // is left where the simulation has it.
        if (com != b.AppliedCenterOfMass || (n.Position.ToV() - framePos).LengthSquared() > 1e-10f)
        {
            b.AppliedCenterOfMass = com;
            b.PlaceNative(objPos, objRot);
        }

        PlaceWheels(b, framePos, objRot);
        foreach (var w in b.Wheels) reach = MathF.Max(reach, ShapeBuilder.Reach(w, framePos));
        b.Reach = reach;
        // PrepareBodies turns on continuous collision when a step's travel exceeds this: at 0.25
        // and a 0.02 s step, above 12.5 m/s. Infinity means that no solid collider was built.
        b.MinHalfExtent = float.IsPositiveInfinity(minHalf) ? 0.25f : MathF.Max(minHalf, 0.02f);
        // A parked car must still answer its controls: bodies with wheels stay awake.
        n.DeactivationTime = b.Wheels.Count > 0 ? TimeSpan.FromDays(3650) : TimeSpan.FromSeconds(1);
        // The long time stops a body from falling asleep but does not wake one already asleep,
        // whose wheels OnPreSubStep would skip.
        if (b.Wheels.Count > 0 && n.MotionType == MotionType.Dynamic && !n.IsActive) n.SetActivationState(true);
    }

    /// <summary>
    /// Half the thinnest side, so a 2 × 0.1 × 4 box at scale 1 gives 0.05. Absolute values allow
    /// for mirrored scales, and round shapes take the smallest axis scale.
    /// </summary>
    private static float HalfExtent(Collider c)
    {
        var s = c.Transform.LossyScale;
        float sm = MathF.Min(MathF.Abs(s.X), MathF.Min(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return c switch
        {
            BoxCollider box => MathF.Min(MathF.Abs(box.Size.X * s.X), MathF.Min(MathF.Abs(box.Size.Y * s.Y), MathF.Abs(box.Size.Z * s.Z))) * 0.5f,
            SphereCollider sp => MathF.Abs(sp.Radius) * sm,
            CapsuleCollider cap => MathF.Abs(cap.Radius) * sm,
            _ => 0.25f,
        };
    }

    /// <summary>Places each wheel in the body frame and shares the body's weight out by the centre of mass.</summary>
    private static void PlaceWheels(RigidBody b, Vector3 framePos, Quaternion frameRot)
    {
        var wheels = b.Wheels;
        int count = wheels.Count;
        if (count == 0) return;
        var inv = Quaternion.Inverse(frameRot);
        // Least-norm shares w with Σw = M and Σw·x = Σw·z = 0 (wheel positions about the centre of mass).
        double s1 = count, sx = 0, sz = 0, sxx = 0, sxz = 0, szz = 0;
        Span<Vector3> mounts = count <= 16 ? stackalloc Vector3[count] : new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var w = wheels[i];
            mounts[i] = Vector3.Transform(w.Transform.TransformPoint(w.Center) - framePos, inv);
            double x = mounts[i].X, z = mounts[i].Z;
            sx += x; sz += z; sxx += x * x; sxz += x * z; szz += z * z;
        }
        double m = b.Mass;
        // Solve (A Aᵀ) λ = (M, 0, 0), then w = Aᵀ λ.
        double a11 = s1, a12 = sx, a13 = sz, a22 = sxx, a23 = sxz, a33 = szz;
        double det = a11 * (a22 * a33 - a23 * a23) - a12 * (a12 * a33 - a23 * a13) + a13 * (a12 * a23 - a22 * a13);
        Span<double> share = count <= 16 ? stackalloc double[count] : new double[count];
        bool solved = false;
        // The determinant vanishes for one or two wheels, or for wheels all in one line; those
        // fall through to equal shares. The limit grows with the spread, so it suits small and
        // large vehicles.
        if (Math.Abs(det) > 1e-9 * Math.Max(1.0, a22 * a33))
        {
            double l1 = m * (a22 * a33 - a23 * a23) / det;
            double l2 = m * -(a12 * a33 - a13 * a23) / det;
            double l3 = m * (a12 * a23 - a13 * a22) / det;
            double total = 0;
            for (int i = 0; i < count; i++)
            {
                // Mass 1200 with wheels at x = ±1 and z = 1 or -2 gives l1 = 333.3, l2 = 0, l3 =
                // 66.7: 400 for each front wheel, 200 for each rear. A negative share would mean a
                // wheel pulling down, so it becomes 0.
                share[i] = Math.Max(0.0, l1 + l2 * mounts[i].X + l3 * mounts[i].Z);
                total += share[i];
            }
            if (total > 1e-9)
            {
                // Zeroing negative shares raises the sum above the mass; scaling brings it back.
                for (int i = 0; i < count; i++) share[i] *= m / total;
                solved = true;
            }
        }
        if (!solved)
            for (int i = 0; i < count; i++) share[i] = m / count;
        for (int i = 0; i < count; i++)
        {
            var w = wheels[i];
            var localRot = Quaternion.Normalize(inv * w.Transform.Rotation);
            w.Place(mounts[i], localRot, (float)share[i]);
        }
    }
}
