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
/// One step: terrain near moving bodies, wheel rays, Jitter2's solve with our forces, gravity and
/// tyres applied at each substep, then the poses written back and guarded.
/// </summary>
public sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        Sync();
        stepIndex++;
        stepDt = dt;
        contacts.BeginStep();
        RefreshTerrains();
        UpdateOwnPoses();
        PrepareBodies(dt);
        RecordPreviousPoses();

        stepping = true;
        substep.BeginStep();
        try { world.Step(dt, false); }
        catch (Exception e)
        {
            // Inputs are checked where they enter, so this is a fault of ours; keep the game running
            // and put back whatever the failed step left broken.
            engine.Log.Throttled("PhysicsWorld.Step", LogLevel.Error, $"A physics step failed: {e.GetType().Name}: {e.Message}");
        }
        finally { stepping = false; }

        FinishBodies();
        contacts.EndStep(engine);
    }

    private void UpdateOwnPoses()
    {
        for (int i = 0; i < statics.Count; i++) UpdateOwnPose(statics[i]);
        for (int i = 0; i < controllers.Count; i++) UpdateOwnPose(controllers[i]);
        for (int i = 0; i < controllers.Count; i++)
        {
            var p = controllers[i].StaticNative!.Position.ToV();
            RequireTerrain(p, 2f + controllers[i].Height);
        }
    }

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Native is not { } n) continue;
            var v = n.Velocity.ToV();
            float speed = v.Length();
            RequireTerrain(n.Position.ToV(), b.Reach + speed * dt * 2f + 1f);
            b.HeightAboveTerrain = HeightAboveTerrain(n.Position.ToV());
            if (n.MotionType != MotionType.Dynamic) continue;

            bool ccd = b.ContinuousCollision || speed * dt > b.MinHalfExtent;
            if (n.EnableCcd != ccd) n.EnableCcd = ccd;

            if (n.IsActive)
            {
                // Straight into the body's data: the property setters would keep waking it.
                ref var data = ref n.Data;
                if (b.Drag > 0f) data.Velocity *= 1f / (1f + b.Drag * dt);
                if (b.AngularDrag > 0f) data.AngularVelocity *= 1f / (1f + b.AngularDrag * dt);
            }
            if (b.Wheels.Count > 0)
                foreach (var w in b.Wheels) w.CastRay(this, b, n, dt);
        }
    }

    /// <summary>A height field edited in place (and told so) gets its collision mesh rebuilt.</summary>
    private void RefreshTerrains()
    {
        foreach (var tc in terrains)
        {
            if (tc.Chunks is not { } chunks || tc.Field is not { } field || chunks.Version == field.Version) continue;
            chunks.Clear();
            tc.Chunks = new TerrainCollision(world, tc, field);
        }
    }

    private void RequireTerrain(Vector3 centre, float radius)
    {
        if (terrains.Count == 0 || !float.IsFinite(radius)) return;
        var r = new Vector3(radius);
        foreach (var tc in terrains) tc.Chunks?.Require(centre - r, centre + r);
    }

    private float HeightAboveTerrain(Vector3 p)
    {
        foreach (var tc in terrains)
            if (tc.Field is { } f && f.Contains(p.X, p.Z)) return p.Y - f.SampleHeight(p.X, p.Z);
        return float.NaN;
    }

    private void OnPreSubStep(TimeStep ts)
    {
        float h = ts.SubstepDt;
        substep.BeginSubstep(ts.SubstepCount);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Native is not { } n || n.MotionType != MotionType.Dynamic || !n.IsActive) continue;
            // Gravity is applied here rather than by Jitter2, so the tyres below see it (and hold a
            // braked car on a slope) and a new body feels it from its first step.
            if (b.UseGravity)
            {
                // Another body's wheels may have pushed this one already in this substep.
                substep.BeforeDirectWrite(n);
                ref var data = ref n.Data;
                data.Velocity += (gravity * h).ToJ();
            }
            if (b.HasPendingForces)
            {
                var dv = (b.ForceSum / b.Mass + b.AccelerationSum) * h;
                var dw = (JitterMath.Mul(n.Data.InverseInertiaWorld, b.TorqueSum) + b.AngularAccelerationSum) * h;
                if (JitterMath.IsFinite(dv) && JitterMath.IsFinite(dw))
                    substep.SetVelocities(n, (n.Velocity.ToV() + dv).ToJ(), (n.AngularVelocity.ToV() + dw).ToJ());
            }
            var wheels = b.Wheels;
            if (wheels.Count == 0) continue;
            var g = b.UseGravity ? gravity : Vector3.Zero;
            for (int k = 0; k < wheels.Count; k++) wheels[k].Suspend(n, g, h, substep);
            for (int k = 0; k < wheels.Count; k++) wheels[k].PrepareTyre(n, h);
            for (int iter = 0; iter < TyreIterations; iter++)
                for (int k = 0; k < wheels.Count; k++) wheels[k].SolveTyre(n, substep);
            for (int k = 0; k < wheels.Count; k++) wheels[k].EndSubstep(n, h);
        }
        substep.EndSubstep();
    }

    private void FinishBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.ClearForces();
            if (b.Native is not { } n || n.MotionType == MotionType.Static) continue;
            var pos = n.Position.ToV();
            var rot = n.Orientation.ToQ();
            if (!IsInWorld(pos) || !JitterMath.IsFinite(rot) || !JitterMath.IsFinite(n.Velocity.ToV()) || !JitterMath.IsFinite(n.AngularVelocity.ToV()))
            {
                engine.Log.Throttled("RigidBody.NaN", LogLevel.Error, $"Body '{b.Object.Name}' went non-finite or left the world; restored to its last good pose.");
                n.Position = b.LastGoodPosition.ToJ();
                n.Orientation = b.LastGoodRotation.ToJ();
                n.Velocity = JVector.Zero;
                n.AngularVelocity = JVector.Zero;
                pos = b.LastGoodPosition;
                rot = b.LastGoodRotation;
            }
            else if (n.MotionType == MotionType.Dynamic)
            {
                GuardTerrain(b, n, ref pos);
            }
            if (!n.IsActive && b.Transform.Position == pos - Vector3.Transform(b.AppliedCenterOfMass, rot)) continue;
            b.LastGoodPosition = pos;
            b.LastGoodRotation = rot;
            WriteTransform(b, pos - Vector3.Transform(b.AppliedCenterOfMass, rot), rot);
        }
    }

    /// <summary>
    /// Last resort against tunnelling into a height field: a body whose centre was above the surface
    /// at the start of the step and is now clearly below it goes back on top, without its downward speed.
    /// </summary>
    private void GuardTerrain(RigidBody b, JBody n, ref Vector3 pos)
    {
        float before = b.HeightAboveTerrain;
        if (!(before > 0f)) return;
        foreach (var tc in terrains)
        {
            if (tc.Field is not { } f || tc.IsTrigger || !f.Contains(pos.X, pos.Z)) continue;
            float surface = f.SampleHeight(pos.X, pos.Z);
            if (pos.Y - surface > -0.1f) return;
            var normal = f.SampleNormal(pos.X, pos.Z);
            pos.Y = surface + MathF.Min(before, b.Reach);
            n.Position = pos.ToJ();
            var v = n.Velocity.ToV();
            float vn = Vector3.Dot(v, normal);
            if (vn < 0f) n.Velocity = (v - normal * vn).ToJ();
            engine.Log.Throttled("RigidBody.Tunnel", LogLevel.Debug, $"Body '{b.Object.Name}' crossed the terrain; put back on top.");
            return;
        }
    }
}
