using System.Numerics;

namespace Dustline.Engine.Physics;

/// <summary>
/// A capsule that moves by sliding along what it hits; for props, not for cars. It stands in the
/// world as an immovable capsule that bodies bounce off; only <see cref="Move"/> moves it.
/// </summary>
public sealed class CharacterController : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius { get => radius; set { if (radius == value || !Finite(value, nameof(Radius))) return; radius = value; ShapeChanged(); } }
    public float Height { get => height; set { if (height == value || !Finite(value, nameof(Height))) return; height = value; ShapeChanged(); } }

    /// <summary>Kept for templates; moves do not climb steps.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Surfaces tilted less than this (degrees) count as ground.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Gap kept between the capsule and what it touches, metres.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    public bool IsGrounded { get; private set; }
    public Vector3 Velocity { get; private set; }

    /// <summary>Called for each collider hit during a move.</summary>
    public event Action<ControllerColliderHit>? Hit;

    /// <summary>Moves by <paramref name="motion"/> (metres), sliding along obstacles.</summary>
    public void Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !Internal.JitterMath.IsFinite(motion)) return;
        var before = Transform.Position;
        IsGrounded = Engine.Physics.MoveController(this, motion);
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (Transform.Position - before) / dt : Vector3.Zero;
    }

    internal override bool IsSolidShape => false;

    internal void RaiseHit(in ControllerColliderHit hit) => Hit?.Invoke(hit);
}
