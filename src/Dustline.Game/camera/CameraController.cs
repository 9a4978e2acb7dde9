using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Cameras;

/// <summary>Keeps the world offset it started with from its target, reached by exponential smoothing; never turns.</summary>
public sealed class CameraController : Behaviour
{
    public Transform? target;
    public float smoothing = 3;

    private Vector3 offset;

    protected override void OnStart()
    {
        if (target is null) return;
        offset = Transform.Position - target.Position;
    }

    protected override void OnFixedUpdate()
    {
        if (target is null) return;
        Transform.Position = Interpolation.Lerp(Transform.Position, target.Position + offset, smoothing * Time.DeltaTime);
    }
}
