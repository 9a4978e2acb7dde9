using System.Numerics;

namespace Dustline.Engine.Physics;

public enum ContactPhase { Enter, Stay, Exit }

/// <summary>How a force or torque is applied to a rigid body.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons, scaled by the step and divided by mass.</summary>
    Force,
    /// <summary>Continuous acceleration, independent of mass.</summary>
    Acceleration,
    /// <summary>Instant impulse in newton-seconds.</summary>
    Impulse,
    /// <summary>Instant change of velocity, independent of mass.</summary>
    VelocityChange,
}

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
    public readonly RigidBody? Body => Collider?.AttachedBody;
}

public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Points from the other collider toward the one receiving the callback.</summary>
    public Vector3 Normal;
    /// <summary>Negative while the shapes overlap.</summary>
    public float Separation;
}

/// <summary>
/// What a collision callback receives about the other side. The world reuses these objects from
/// one callback to the next: copy what you need to keep.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> contacts = new();

    /// <summary>The other collider.</summary>
    public Collider? Collider { get; set; }
    public SceneObject? Object => Collider?.Object;
    public RigidBody? Body => Collider?.AttachedBody;

    /// <summary>Velocity of the other side relative to this one, at the contact; on enter, the speed of impact.</summary>
    public Vector3 RelativeVelocity { get; set; }

    public IReadOnlyList<ContactPoint> Contacts => contacts;
    public List<ContactPoint> ContactBuffer => contacts;
}

/// <summary>What a character controller's hit callback receives.</summary>
public struct ControllerColliderHit
{
    public CharacterController Controller;
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Direction of the move that caused the hit (unit length).</summary>
    public Vector3 MoveDirection;
    public float MoveLength;
}
