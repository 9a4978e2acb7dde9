using System.Numerics;
using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Cameras;

/// <summary>Keeps its object looking at the "PAltCam" point, looked up afresh every frame.</summary>
public sealed class SmplCamLook : Behaviour
{
    public Transform? target;

    protected override void OnUpdate()
    {
        var found = Engine.Objects.FindWithTag(Tags.AltCam);
        if (found is null) return;
        target = found.Transform;
        Transform.LookAt(target.Position, Vector3.UnitY);
    }
}
