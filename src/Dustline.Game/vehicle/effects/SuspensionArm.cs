using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Vehicle.Effects;

/// <summary>A suspension arm that keeps pointing at its wheel hub, rolling with the body it hangs from.</summary>
public abstract class SuspensionArm : Behaviour
{
    public Transform? target;

    protected override void OnUpdate()
    {
        if (target is null) return;
        Transform.LookAt(target.Position, Transform.Parent?.Up ?? Vector3.UnitY);
    }
}

/// <summary>Front suspension arm.</summary>
public sealed class Sus1 : SuspensionArm
{
}

/// <summary>Second suspension arm, the same as the first; templates use both names.</summary>
public sealed class Sus2 : SuspensionArm
{
}
