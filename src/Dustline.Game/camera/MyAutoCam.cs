using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Cameras;

/// <summary>
/// Follow rig that moves to its target and turns toward the target's facing (or its travel
/// direction), but stops turning while the target spins fast, so a car spinning out does not
/// whirl the view around with it.
/// </summary>
public sealed class MyAutoCam : FollowRigBase
{
    private const float Rad2Deg = 57.29578f;

    // Tunables; scenes set them.
    public float m_MoveSpeed = 3;
    public float m_TurnSpeed = 1;
    public float m_RollSpeed = 0.2f;
    public bool m_FollowVelocity;
    public bool m_FollowTilt = true;
    public float m_SpinTurnLimit = 90;
    public float m_TargetVelocityLowerLimit = 4;
    public float m_SmoothTurnTime = 0.2f;

    private float m_LastFlatAngle;
    private float m_CurrentTurnAmount;
    private float m_TurnSpeedVelocityChange;
    private Vector3 m_RollUp = Vector3.UnitY;

    /// <summary>How much the rig turns with its target, 0 … 1.</summary>
    public float CurrentTurnAmount => m_CurrentTurnAmount;

    // This rig finds its first target through the per-step check, not at start.
    protected override void OnStart() { }

    protected override void FollowTarget(float deltaTime)
    {
        if (!(deltaTime > 0f) || target is null) return;

        var forward = target.Forward;
        var targetUp = target.Up;

        if (m_FollowVelocity)
        {
            var body = TargetRigidbody;
            if (body != null && body.Velocity.Length() > m_TargetVelocityLowerLimit)
                forward = CamMath.Normalise(body.Velocity);
            targetUp = Vector3.UnitY;
            m_CurrentTurnAmount = DampedApproach.Step(m_CurrentTurnAmount, 1f, ref m_TurnSpeedVelocityChange, m_SmoothTurnTime, deltaTime);
        }
        else
        {
            float flatAngle = MathF.Atan2(forward.X, forward.Z) * Rad2Deg;
            if (m_SpinTurnLimit > 0f)
            {
                float spin = MathF.Abs(EulerMath.DeltaAngle(m_LastFlatAngle, flatAngle)) / deltaTime;
                float desired = Interpolation.InverseLerp(m_SpinTurnLimit, m_SpinTurnLimit * 0.75f, spin);
                // Let go quickly when a spin starts, take hold again slowly once it ends.
                float react = m_CurrentTurnAmount > desired ? 0.1f : 1f;
                m_CurrentTurnAmount = DampedApproach.Step(m_CurrentTurnAmount, desired, ref m_TurnSpeedVelocityChange, react, deltaTime);
            }
            else
            {
                m_CurrentTurnAmount = 1f;
            }
            m_LastFlatAngle = flatAngle;
        }

        Transform.Position = Interpolation.Lerp(Transform.Position, target.Position, deltaTime * m_MoveSpeed);

        if (!m_FollowTilt)
        {
            forward.Y = 0f;
            if (forward.LengthSquared() < float.Epsilon) forward = Transform.Forward;
        }
        if (forward.LengthSquared() < float.Epsilon) forward = Transform.Forward;
        var wanted = EulerMath.LookRotation(forward, m_RollUp);

        m_RollUp = m_RollSpeed > 0f ? CamMath.Slerp(m_RollUp, targetUp, m_RollSpeed * deltaTime) : Vector3.UnitY;

        float turn = Interpolation.Clamp01(m_TurnSpeed * m_CurrentTurnAmount * deltaTime);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, wanted, turn);
    }
}
