using System.Numerics;
using Dustline.Engine.Physics.Internal;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Dustline.Engine.Physics;

/// <summary>
/// A simulated body on its scene object; the object's transform follows it after every step (smoothed
/// between steps, see <see cref="Interpolate"/>), and setting the object's pose directly teleports the
/// body (velocity kept). Colliders on the object
/// and on its children (down to the next rigid body) make up its shape.
/// </summary>
/// <remarks>
/// Forces and torques (<see cref="ForceMode.Force"/>, <see cref="ForceMode.Acceleration"/>) added
/// before a step act during that whole step, spread over its substeps, and are then cleared; impulses
/// and velocity changes act at once. Non-finite inputs are ignored.
/// </remarks>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private Vector3 centerOfMass;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float drag;
    private float angularDrag = 0.05f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool continuousCollision;
    private bool interpolate = true;
    private Action<Transform>? poseHandler;

    /// <summary>Mass in kilograms (&gt; 0). The inertia follows from the colliders, scaled to this mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { RefuseValue(nameof(Mass), value); return; }
            if (value == mass) return;
            mass = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space (rotation and position, not scale), metres; at most
    /// <see cref="PhysicsWorld.MaxCenterOfMassOffset"/> from the object.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (!JitterMath.IsFinite(value) || value.Length() > PhysicsWorld.MaxCenterOfMassOffset) { RefuseValue(nameof(CenterOfMass), value); return; }
            if (value == centerOfMass) return;
            centerOfMass = value;
            MarkDirty();
        }
    }

    /// <summary>Linear velocity, world space, m/s.</summary>
    public Vector3 Velocity
    {
        get => Native is { } n ? n.Velocity.ToV() : velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) { RefuseValue(nameof(Velocity), value); return; }
            velocity = value;
            if (Native is { } n && n.MotionType != MotionType.Static) n.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity, world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is { } n ? n.AngularVelocity.ToV() : angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) { RefuseValue(nameof(AngularVelocity), value); return; }
            angularVelocity = value;
            if (Native is { } n && n.MotionType != MotionType.Static) n.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Linear damping per second: each step velocity is divided by (1 + Drag × step).</summary>
    public float Drag { get => drag; set { if (float.IsFinite(value)) drag = MathF.Max(0f, value); } }

    /// <summary>Angular damping per second, as <see cref="Drag"/>.</summary>
    public float AngularDrag { get => angularDrag; set { if (float.IsFinite(value)) angularDrag = MathF.Max(0f, value); } }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (value == isKinematic) return;
            isKinematic = value;
            if (Native is { } n) n.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            MarkDirty();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity == value) return;
            useGravity = value;
            Wake();
        }
    }

    /// <summary>
    /// Sweep against fast tunnelling (for fast bodies such as cars). Bodies also switch it on by
    /// themselves while they move more than half their size in one step.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Native is { } n) n.EnableCcd = value;
        }
    }

    /// <summary>
    /// Smooths the object's drawn motion between physics steps (on by default; dynamic bodies only).
    /// Between steps the object's transform shows the pose blended from the last two steps, so frames
    /// that run no step still move it; fixed-step code and <see cref="Position"/> / <see cref="Rotation"/>
    /// always see the simulated pose.
    /// </summary>
    public bool Interpolate
    {
        get => interpolate;
        set => interpolate = value;
    }

    /// <summary>World position of the body's object, as simulated (not the smoothed transform).</summary>
    public Vector3 Position
    {
        get => Native is { } n ? n.Position.ToV() - Vector3.Transform(centerOfMass, n.Orientation.ToQ()) : Transform.Position;
        set => Teleport(value, Rotation);
    }

    /// <summary>World rotation of the body's object, as simulated.</summary>
    public Quaternion Rotation
    {
        get => Native is { } n ? n.Orientation.ToQ() : Transform.Rotation;
        set => Teleport(Position, value);
    }

    public Vector3 WorldCenterOfMass => Native is { } n ? n.Position.ToV() : Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);

    /// <summary>True while the body is simulated and awake.</summary>
    public bool IsAwake => Native is { } n && n.IsActive;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: ForceSum += force; Wake(); break;
            case ForceMode.Acceleration: AccelerationSum += force; Wake(); break;
            case ForceMode.Impulse: ApplyVelocityChange(force / mass); break;
            case ForceMode.VelocityChange: ApplyVelocityChange(force); break;
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: TorqueSum += torque; Wake(); break;
            case ForceMode.Acceleration: AngularAccelerationSum += torque; Wake(); break;
            case ForceMode.Impulse: ApplyAngularVelocityChange(InverseInertiaTimes(torque)); break;
            case ForceMode.VelocityChange: ApplyAngularVelocityChange(torque); break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force) || !JitterMath.IsFinite(worldPoint)) return;
        AddForce(force, mode);
        // The turning part acts as a force or impulse of the mass-scaled amount.
        var f = mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * mass : force;
        var torque = Vector3.Cross(worldPoint - WorldCenterOfMass, f);
        AddTorque(torque, mode is ForceMode.Force or ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves the body to a pose at once (teleport), keeping its velocity. Poses outside the world are refused.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!PhysicsWorld.IsInWorld(position)) { RefuseValue("position", position); return; }
        if (!Transform.IsUsableRotation(rotation)) { RefuseValue("rotation", rotation); return; }
        rotation = Quaternion.Normalize(rotation);
        if (Object.IsDestroyed) return;
        Engine.Physics.WriteTransform(this, position, rotation);
        PlaceNative(position, rotation);
    }

    /// <summary>Wakes the body if it sleeps.</summary>
    public void WakeUp() => Wake();

    // ---- World bookkeeping, owned by PhysicsWorld ----

    internal JBody? Native;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<WheelCollider> Wheels = new();
    internal bool QueuedForRebuild;
    internal Vector3 ForceSum;
    internal Vector3 AccelerationSum;
    internal Vector3 TorqueSum;
    internal Vector3 AngularAccelerationSum;
    /// <summary>The centre of mass the Jitter body currently uses.</summary>
    internal Vector3 AppliedCenterOfMass;
    /// <summary>Farthest reach of shapes and wheels from the centre of mass.</summary>
    internal float Reach = 0.5f;
    /// <summary>Smallest shape half-size, for the fast-body sweep switch.</summary>
    internal float MinHalfExtent = 0.25f;
    internal Vector3 LastGoodPosition;
    internal Quaternion LastGoodRotation = Quaternion.Identity;
    internal float HeightAboveTerrain = float.NaN;
    /// <summary>Object pose at the start of the last step: where the smoothed pose blends from.</summary>
    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity;
    /// <summary>True while the transform shows a blended pose rather than the simulated one.</summary>
    internal bool ShowsBlendedPose;

    internal bool HasPendingForces =>
        ForceSum != Vector3.Zero || AccelerationSum != Vector3.Zero || TorqueSum != Vector3.Zero || AngularAccelerationSum != Vector3.Zero;

    internal void ClearForces()
    {
        ForceSum = AccelerationSum = TorqueSum = AngularAccelerationSum = Vector3.Zero;
    }

    /// <summary>Places the Jitter body for an object pose; a pose outside the world is refused.</summary>
    internal void PlaceNative(Vector3 objectPosition, Quaternion objectRotation)
    {
        if (Native is not { } n) return;
        if (!PhysicsWorld.IsInWorld(objectPosition))
        {
            // The transform snaps back to the body after the next step.
            RefuseValue("position", objectPosition);
            return;
        }
        n.Position = (objectPosition + Vector3.Transform(AppliedCenterOfMass, objectRotation)).ToJ();
        n.Orientation = objectRotation.ToJ();
        LastGoodPosition = n.Position.ToV();
        LastGoodRotation = objectRotation;
        // A placed body jumps: nothing to blend from, and the transform already shows the new pose.
        PreviousPosition = objectPosition;
        PreviousRotation = objectRotation;
        ShowsBlendedPose = false;
    }

    /// <summary>Saves the simulated state into the fields before the Jitter body goes away.</summary>
    internal void CaptureState()
    {
        if (Native is not { } n) return;
        velocity = n.Velocity.ToV();
        angularVelocity = n.AngularVelocity.ToV();
    }

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    protected override void OnEnable()
    {
        poseHandler ??= OnPoseSet;
        Transform.PoseSet += poseHandler;
        Engine.Physics.BodyEnabled(this);
    }

    protected override void OnDisable()
    {
        if (poseHandler != null) Transform.PoseSet -= poseHandler;
        Engine.Physics.BodyDisabled(this);
    }

    private void OnPoseSet(Transform t)
    {
        if (Engine.Physics.IsWritingTransforms) return;
        PlaceNative(t.Position, t.Rotation);
    }

    private void MarkDirty()
    {
        if (Native != null) Engine.Physics.BodyChanged(this);
    }

    private void Wake()
    {
        if (Native is { } n && !n.IsActive && n.MotionType == MotionType.Dynamic) n.SetActivationState(true);
    }

    private void ApplyVelocityChange(Vector3 dv)
    {
        if (!JitterMath.IsFinite(dv)) return;
        if (Native is { } n)
        {
            if (n.MotionType != MotionType.Dynamic) return;
            n.Velocity = (n.Velocity.ToV() + dv).ToJ();
            Wake();
        }
        else velocity += dv;
    }

    private void ApplyAngularVelocityChange(Vector3 dw)
    {
        if (!JitterMath.IsFinite(dw)) return;
        if (Native is { } n)
        {
            if (n.MotionType != MotionType.Dynamic) return;
            n.AngularVelocity = (n.AngularVelocity.ToV() + dw).ToJ();
            Wake();
        }
        else angularVelocity += dw;
    }

    /// <summary>World inverse inertia times a vector (an approximation by the mass alone before the body exists).</summary>
    internal Vector3 InverseInertiaTimes(Vector3 v)
    {
        Engine.Physics.Sync();
        if (Native is { } n && n.MotionType == MotionType.Dynamic) return JitterMath.Mul(n.Data.InverseInertiaWorld, v);
        return v / mass;
    }
}
