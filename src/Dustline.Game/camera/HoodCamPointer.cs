using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Cameras;

/// <summary>Puts its object exactly on the vehicle's "HoodCam" anchor, after the frame's updates so the drawn frame has it there.</summary>
public sealed class HoodCamPointer : Behaviour
{
    protected override void OnEnable() => Follow();

    protected override void OnLateUpdate() => Follow();

    private void Follow()
    {
        var anchor = Engine.Objects.FindWithTag(Tags.HoodCam);
        if (anchor is null) return;
        Transform.SetPositionAndRotation(anchor.Transform.Position, anchor.Transform.Rotation);
    }
}
