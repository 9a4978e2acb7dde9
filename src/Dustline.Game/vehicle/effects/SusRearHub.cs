using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Vehicle.Effects;

/// <summary>A hub that moves with its wheel's suspension travel: its start position plus how far the wheel has moved since start.</summary>
public class SusRearHub : Behaviour
{
    public Transform? wheel;

    private Vector3 m_TargetOriginalPosition;
    private Vector3 m_Origin;

    protected override void OnStart()
    {
        if (wheel != null) m_TargetOriginalPosition = wheel.LocalPosition;
        m_Origin = Transform.LocalPosition;
    }

    protected override void OnUpdate()
    {
        if (wheel is null) return;
        Transform.LocalPosition = m_Origin + (wheel.LocalPosition - m_TargetOriginalPosition);
    }
}

/// <summary>An axle that moves with one wheel and tilts to point at the wheel at its other end.</summary>
public sealed class AxleSus : SusRearHub
{
    public Transform? OtherWheel;

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (OtherWheel is null) return;
        Transform.LookAt(OtherWheel.Position, Transform.Parent?.Up ?? Vector3.UnitY);
    }
}
