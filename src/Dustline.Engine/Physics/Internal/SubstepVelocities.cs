using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dustline.Engine.Physics.Internal;

/// <summary>
/// The velocity changes of one substep (gravity, forces, suspension and tyre impulses), written
/// straight into the bodies' data with the arithmetic of Jitter2's own calls.
/// </summary>
/// <remarks>
/// Jitter2's impulse and velocity calls re-insert a swept (fast) body's shapes into the broad
/// phase every time, which cost more than the whole tyre solve. Here a body is only marked, and its
/// bounds are refreshed once, from the state the last of those calls would have seen: before
/// anything else writes its velocity directly, or at the end of the substep. Jitter2 sees the same
/// bounds as before, so the run is the same step for step.
/// </remarks>
internal sealed class SubstepVelocities
{
    private readonly List<JBody> stale = new();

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
        if (v != data.Velocity || w != data.AngularVelocity) MarkStale(body);
    }

    /// <summary>Jitter2's velocity setters, linear then angular: <paramref name="velocity"/> and <paramref name="angularVelocity"/> become the body's.</summary>
    public void SetVelocities(JBody body, JVector velocity, JVector angularVelocity)
    {
        ref var data = ref body.Data;
        if (data.MotionType == MotionType.Static) return;
        var v = data.Velocity;
        data.Velocity = velocity;
        if (v != velocity) MarkStale(body);
        if (!MathHelper.CloseToZero(velocity))
        {
            body.SetActivationState(true);
            data = ref body.Data;
        }
        var w = data.AngularVelocity;
        data.AngularVelocity = angularVelocity;
        if (w != angularVelocity) MarkStale(body);
        if (!MathHelper.CloseToZero(angularVelocity)) body.SetActivationState(true);
    }

    /// <summary>Call before writing a body's velocity directly: its bounds catch up with the calls before.</summary>
    public void BeforeDirectWrite(JBody body)
    {
        int i = stale.IndexOf(body);
        if (i < 0) return;
        stale.RemoveAt(i);
        Refresh(body);
    }

    /// <summary>End of the substep: every marked body's bounds catch up.</summary>
    public void Flush()
    {
        for (int i = 0; i < stale.Count; i++) Refresh(stale[i]);
        stale.Clear();
    }

    private void MarkStale(JBody body)
    {
        // Jitter2 only re-inserts bodies whose bounds are swept by their velocity.
        if (body.EnableCcd && !stale.Contains(body)) stale.Add(body);
    }

    /// <summary>
    /// Has Jitter2 refresh the body's bounds as its velocity setter does, from the current state:
    /// the setter only does so for a value that differs from the stored one.
    /// </summary>
    private static void Refresh(JBody body)
    {
        if (!body.IsValid || body.Data.MotionType == MotionType.Static) return;
        var v = body.Data.Velocity;
        body.Data.Velocity = new JVector(float.NaN);
        body.Velocity = v;
    }
}
