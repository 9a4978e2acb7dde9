using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;

namespace Dustline.Game.Vehicle;

/// <summary>
/// Lets the character controller on this object shove loose rigid bodies it walks into,
/// but not the ones it lands on.
/// </summary>
public sealed class ObjectPhysics : Behaviour
{
    private const float SteepestPushDown = -0.3f;

    /// <summary>Push speed in m/s per unit of move direction.</summary>
    public float pushPower = 2;

    private readonly Action<ControllerColliderHit> onHit;
    private CharacterController? controller;

    public ObjectPhysics() => onHit = OnControllerColliderHit;

    protected override void OnEnable()
    {
        controller = GetComponent<CharacterController>();
        if (controller != null) controller.Hit += onHit;
    }

    protected override void OnDisable()
    {
        if (controller != null) controller.Hit -= onHit;
        controller = null;
    }

    internal void OnControllerColliderHit(ControllerColliderHit hit)
    {
        var body = hit.Collider?.AttachedBody;
        if (body is null || body.IsKinematic) return;
        var direction = hit.MoveDirection;
        if (direction.Y < SteepestPushDown) return;
        body.Velocity = new Vector3(direction.X, 0f, direction.Z) * pushPower;
    }
}
