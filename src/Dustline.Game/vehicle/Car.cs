using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;

namespace Dustline.Game.Vehicle;

/// <summary>
/// A reduced all-wheel-drive model with a handbrake: steering snaps to its target, negative
/// throttle only reverses, and only boost pickups are noticed.
/// </summary>
public sealed class Car : Behaviour
{
    private const float HandbrakeTorque = 9000f;

    public float maxTorque = 50;
    public Transform? centerOfMass;
    public WheelCollider?[] wheelColliders = new WheelCollider?[4];
    public SceneObject?[] tireMeshes = new SceneObject?[4];
    public float TorqueTimer = 6;
    public float TopSpeed = 100;
    public float FastSteer = 15;
    public float SlowSteer = 35;
    public float maxSpeed = 200;
    private RigidBody? m_rigidBody;
    private float HbDriftForce = 2;

    private readonly Action resetTorque;

    public Car() => resetTorque = ResetTorque;

    protected override void OnStart()
    {
        m_rigidBody = GetComponent<RigidBody>();
        VehicleParts.Body(m_rigidBody, this).CenterOfMass = VehicleParts.Point(centerOfMass, "centre of mass", this).LocalPosition;
    }

    protected override void OnUpdate() => WheelMeshes.Follow(wheelColliders, tireMeshes, this);

    protected override void OnFixedUpdate() => DriveStep();

    internal void DriveStep()
    {
        var body = VehicleParts.Body(m_rigidBody, this);
        float v = Input.GetAxis(DriveAxes.Vertical);
        float j = Input.GetAxis(DriveAxes.Jump);
        float h = Input.GetAxis(DriveAxes.Horizontal);
        float speed = body.Velocity.Length();

        float steer = DriveMath.Lerp(SlowSteer, FastSteer, speed / TopSpeed) * h;
        Wheel(0).SteerAngle = steer;
        Wheel(1).SteerAngle = steer;

        for (int i = 0; i < 4; i++) Wheel(i).MotorTorque = v * maxTorque;
        Wheel(2).BrakeTorque = j * HandbrakeTorque;
        Wheel(3).BrakeTorque = j * HandbrakeTorque;

        ReducedDrive.CapSpeed(body, speed, maxSpeed);

        if (j != 0f)
        {
            body.AddRelativeTorque(new Vector3(0f, h, 0f) * HbDriftForce, ForceMode.Acceleration);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!ReducedDrive.IsBoost(other)) return;
        maxSpeed = ReducedDrive.BoostSpeedCap;
        maxTorque = 2f * maxTorque;
        Invoke(resetTorque, TorqueTimer);
        other.Object.SetActive(false);
    }

    /// <summary>Ends a boost with the fixed values of the reduced models, not the template's.</summary>
    public void ResetTorque()
    {
        maxTorque = ReducedDrive.ResetTorque;
        maxSpeed = ReducedDrive.ResetSpeedCap;
    }

    private WheelCollider Wheel(int index) => VehicleParts.Wheel(wheelColliders, index, this);
}
