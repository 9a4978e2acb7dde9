using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Game.Vehicle;

/// <summary>
/// What the two reduced drive models share: their fields, the set-up, the wheel meshes, the
/// speed cap and the boost. Steering snaps to its target; only boost pickups are noticed.
/// </summary>
public abstract class ReducedDrive : Behaviour
{
    public const float BoostSpeedCap = 90f;
    public const float ResetTorqueValue = 1600f;
    public const float ResetSpeedCap = 60f;

    public float maxTorque = 50;
    public Transform? centerOfMass;
    public WheelCollider?[] wheelColliders = new WheelCollider?[4];
    public SceneObject?[] tireMeshes = new SceneObject?[4];
    public float TorqueTimer = 6;
    public float TopSpeed = 100;
    public float FastSteer = 15;
    public float SlowSteer = 35;
    public float maxSpeed = 200;
    private protected RigidBody? m_rigidBody;

    private readonly Action resetTorque;

    protected ReducedDrive() => resetTorque = ResetTorque;

    protected override void OnStart()
    {
        m_rigidBody = GetComponent<RigidBody>();
        VehicleParts.Body(m_rigidBody, this).CenterOfMass = VehicleParts.Point(centerOfMass, "centre of mass", this).LocalPosition;
    }

    protected override void OnUpdate() => WheelMeshes.Follow(wheelColliders, tireMeshes, this);

    protected override void OnFixedUpdate() => DriveStep();

    internal abstract void DriveStep();

    /// <summary>Steers both front wheels straight to the speed-dependent lock times the steering input.</summary>
    private protected void SteerFront(float speed, float horizontal)
    {
        float steer = DriveMath.Lerp(SlowSteer, FastSteer, speed / TopSpeed) * horizontal;
        Wheel(0).SteerAngle = steer;
        Wheel(1).SteerAngle = steer;
    }

    /// <summary>Scales the velocity back to the cap when the speed is strictly above it.</summary>
    private protected void CapSpeed(RigidBody body, float speed)
    {
        if (speed > maxSpeed) body.Velocity = body.Velocity / speed * maxSpeed;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.BoostPickup)) return;
        maxSpeed = BoostSpeedCap;
        maxTorque = 2f * maxTorque;
        Invoke(resetTorque, TorqueTimer);
        other.Object.SetActive(false);
    }

    /// <summary>Ends a boost with the fixed values of the reduced models, not the template's.</summary>
    public void ResetTorque()
    {
        maxTorque = ResetTorqueValue;
        maxSpeed = ResetSpeedCap;
    }

    private protected WheelCollider Wheel(int index) => VehicleParts.Wheel(wheelColliders, index, this);
}
