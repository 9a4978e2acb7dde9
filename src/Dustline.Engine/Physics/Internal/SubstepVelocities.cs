using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dustline.Engine.Physics.Internal;

/// <summary>
/// The velocity changes of a step's substeps (gravity, forces, suspension and tyre impulses),
/// written straight into the bodies' data with the arithmetic of Jitter2's own calls.
/// </summary>
/// <remarks>
/// Jitter2's impulse and velocity calls re-insert a swept (fast) body's shapes into the broad
/// phase every time, which cost more than the whole tyre solve. Nothing reads the broad phase
/// between those calls and the end of the step, and what it holds then comes from the last of
/// them alone: so a body is only marked, the state that last call would have seen is kept (taken
/// before anything else writes the body's velocity directly, or at the end of the substep), and
/// the body is re-inserted once, from that state, in the step's last substep. Jitter2 ends the
/// step with the same bounds as before, so the run is the same step for step.
/// </remarks>
internal sealed class SubstepVelocities
{
    private struct Pending
    {
        public JBody Body;
        /// <summary>Changed since its state was last kept.</summary>
        public bool Marked;
        public bool HasSeen;
        public JVector Position;
        public JQuaternion Orientation;
        public JVector Velocity;
        public JVector AngularVelocity;
    }

    private readonly List<Pending> pending = new();
    private int substep;
    private int substeps;

    /// <summary>A new step: no substep has run yet.</summary>
    public void BeginStep()
    {
        pending.Clear();
        substep = 0;
    }

    /// <summary>A substep begins; <paramref name="count"/> is the number the step runs.</summary>
    public void BeginSubstep(int count)
    {
        substep++;
        substeps = count;
    }

    /// <summary>Jitter2's impulse at a world point; non-finite values are refused.</summary>
    public void ApplyImpulse(JBody body, Vector3 impulse, Vector3 point)
    {
        if (!JitterMath.IsFinite(impulse) || !JitterMath.IsFinite(point)) return;
        var j = impulse.ToJ();
        var p = point.ToJ();
        if (body.Data.MotionType != MotionType.Dynamic || MathHelper.CloseToZero(j)) return;
        // Waking first: it can move the body's data, so the reference is taken after it.
        body.SetActivationState(true);
        ref var data = ref body.Data;
        JVector.Subtract(p, data.Position, out var r);
        JVector.Cross(r, j, out r);
        var v = data.Velocity;
        var w = data.AngularVelocity;
        data.Velocity += JVector.Multiply(j, data.InverseMassVector);
        data.AngularVelocity += JVector.Transform(r, data.InverseInertiaWorld);
        if (v != data.Velocity || w != data.AngularVelocity) Mark(body);
    }

    /// <summary>Jitter2's velocity setters, linear then angular: <paramref name="velocity"/> and <paramref name="angularVelocity"/> become the body's.</summary>
    public void SetVelocities(JBody body, JVector velocity, JVector angularVelocity)
    {
        ref var data = ref body.Data;
        if (data.MotionType == MotionType.Static) return;
        var v = data.Velocity;
        data.Velocity = velocity;
        if (v != velocity) Mark(body);
        if (!MathHelper.CloseToZero(velocity))
        {
            body.SetActivationState(true);
            data = ref body.Data;
        }
        var w = data.AngularVelocity;
        data.AngularVelocity = angularVelocity;
        if (w != angularVelocity) Mark(body);
        if (!MathHelper.CloseToZero(angularVelocity)) body.SetActivationState(true);
    }

    /// <summary>Call before writing a body's velocity directly: the calls before it are what its bounds are to show.</summary>
    public void BeforeDirectWrite(JBody body)
    {
        int i = IndexOf(body);
        if (i >= 0 && pending[i].Marked) pending[i] = Take(pending[i]);
    }

    /// <summary>
    /// End of a substep's velocity changes: each marked body's state is kept, and in the step's last
    /// substep every body is re-inserted from the state it kept.
    /// </summary>
    public void EndSubstep()
    {
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].Marked) pending[i] = Take(pending[i]);
        if (substep < substeps) return;
        for (int i = 0; i < pending.Count; i++) Refresh(pending[i]);
        pending.Clear();
    }

    private int IndexOf(JBody body)
    {
        for (int i = 0; i < pending.Count; i++)
            if (ReferenceEquals(pending[i].Body, body)) return i;
        return -1;
    }

    private void Mark(JBody body)
    {
        // Jitter2 only re-inserts bodies whose bounds are swept by their velocity.
        if (!body.EnableCcd) return;
        int i = IndexOf(body);
        if (i < 0) pending.Add(new Pending { Body = body, Marked = true });
        else if (!pending[i].Marked)
        {
            var p = pending[i];
            p.Marked = true;
            pending[i] = p;
        }
    }

    private static Pending Take(Pending p)
    {
        ref var data = ref p.Body.Data;
        p.Marked = false;
        p.HasSeen = true;
        p.Position = data.Position;
        p.Orientation = data.Orientation;
        p.Velocity = data.Velocity;
        p.AngularVelocity = data.AngularVelocity;
        return p;
    }

    /// <summary>
    /// Has Jitter2 re-insert the body's shapes from the kept state, as its velocity setter does
    /// (it only does so for a value that differs from the stored one), then puts the body's present
    /// state back.
    /// </summary>
    private static void Refresh(in Pending p)
    {
        var body = p.Body;
        if (!p.HasSeen || !body.IsValid || body.Data.MotionType == MotionType.Static) return;
        ref var data = ref body.Data;
        var position = data.Position;
        var orientation = data.Orientation;
        var velocity = data.Velocity;
        var angularVelocity = data.AngularVelocity;
        data.Position = p.Position;
        data.Orientation = p.Orientation;
        data.AngularVelocity = p.AngularVelocity;
        data.Velocity = new JVector(float.NaN);
        body.Velocity = p.Velocity;
        data = ref body.Data;
        data.Position = position;
        data.Orientation = orientation;
        data.Velocity = velocity;
        data.AngularVelocity = angularVelocity;
    }
}
