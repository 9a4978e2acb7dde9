using System.Numerics;
using Dustline.Engine.Physics.Internal;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dustline.Engine.Physics;

/// <summary>Smoothing between steps: bodies drawn part way from their last simulated pose to the next.</summary>
public sealed partial class PhysicsWorld
{
    private float blendAlpha;

    /// <summary>Puts every smoothed transform back on its simulated pose (before fixed-step code runs).</summary>
    internal void RestoreSimulatedPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].ShowsBlendedPose) RestoreSimulatedPose(bodies[i]);
    }

    /// <summary>
    /// Shows each smoothed body at <paramref name="alpha"/> (0 … 1) of the way from its pose at the start
    /// of the last step to its pose now, so frames between steps still move it. Not a teleport.
    /// </summary>
    internal void ShowBlendedPoses(float alpha)
    {
        blendAlpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;
        for (int i = 0; i < bodies.Count; i++) ShowBlendedPose(bodies[i]);
    }

    private void RestoreSimulatedPose(RigidBody b)
    {
        b.ShowsBlendedPose = false;
        if (b.Native is not { } n) return;
        var rot = n.Orientation.ToQ();
        WriteTransform(b, n.Position.ToV() - Vector3.Transform(b.AppliedCenterOfMass, rot), rot);
    }

    private void ShowBlendedPose(RigidBody b)
    {
        if (!b.Interpolate || b.Native is not { } n || n.MotionType != MotionType.Dynamic) return;
        var rot = n.Orientation.ToQ();
        var pos = n.Position.ToV() - Vector3.Transform(b.AppliedCenterOfMass, rot);
        if (pos == b.PreviousPosition && rot == b.PreviousRotation) return;
        var shownPos = Vector3.Lerp(b.PreviousPosition, pos, blendAlpha);
        var shownRot = Quaternion.Slerp(b.PreviousRotation, rot, blendAlpha);
        if (!JitterMath.IsFinite(shownPos) || !JitterMath.IsFinite(shownRot)) return;
        WriteTransform(b, shownPos, shownRot);
        b.ShowsBlendedPose = true;
    }

    /// <summary>Remembers where each body starts this step, for smoothing afterwards.</summary>
    private void RecordPreviousPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Native is not { } n) continue;
            var rot = n.Orientation.ToQ();
            b.PreviousPosition = n.Position.ToV() - Vector3.Transform(b.AppliedCenterOfMass, rot);
            b.PreviousRotation = rot;
        }
    }
}
