using System.Numerics;

namespace Dustline.Engine.Physics;

/// <summary>A capsule that moves by sliding along what it hits; for props, not for cars.</summary>
public sealed class CharacterController : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public float StepOffset { get; set; } = 0.3f;
    public float SlopeLimit { get; set; } = 45f;

    public bool IsGrounded { get; private set; }
    public Vector3 Velocity { get; private set; }

    /// <summary>Called for each collider hit during a move.</summary>
    public event Action<ControllerColliderHit>? Hit;

    /// <summary>Moves by <paramref name="motion"/> (metres), sliding along obstacles.</summary>
    public void Move(Vector3 motion) => throw new NotImplementedException();

    internal void RaiseHit(in ControllerColliderHit hit) => Hit?.Invoke(hit);
}
