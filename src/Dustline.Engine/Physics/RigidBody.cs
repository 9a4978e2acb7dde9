using System.Numerics;

namespace Dustline.Engine.Physics;

/// <summary>A simulated body on its scene object; the object's transform follows it.</summary>
public sealed class RigidBody : Component
{
    public float Mass { get; set; } = 1f;

    /// <summary>Centre of mass in the object's local space.</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>Linear velocity, world space, m/s.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity, world space, radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;

    /// <summary>Sweep against fast tunnelling (for fast bodies such as cars).</summary>
    public bool ContinuousCollision { get; set; }

    public Vector3 Position { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public Quaternion Rotation { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public Vector3 WorldCenterOfMass => throw new NotImplementedException();

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) => throw new NotImplementedException();

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => throw new NotImplementedException();

    /// <summary>Moves the body to a pose at once (teleport), keeping its velocity.</summary>
    public void Teleport(Vector3 position, Quaternion rotation) => throw new NotImplementedException();
}
