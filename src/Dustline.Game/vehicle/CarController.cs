using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;

namespace Dustline.Game.Vehicle;

/// <summary>
/// The full drive model of the player vehicles: all-wheel drive, speed-dependent steering that
/// eases toward its target, sticky front brakes, a handbrake with a yaw kick, a speed cap,
/// drag and downforce, a heading-following steer helper, and a gear-and-revs model for the
/// engine sound. Reacts to boost, fuel, wall and checkpoint triggers.
/// </summary>
public sealed partial class CarController : Behaviour
{
    private const float HandbrakeTorque = 90000f;
    private const float BrakingSteerHelper = 0.33f;
    private const float BrakingAngularDrag = 1f;
    private const float BrakingDrag = 0.2f;
    private const float ReverseOnlyMph = 5f;
    private const float RollingBackAngle = 110f;

    public float maxTorque = 50;
    public Transform? centerOfMass;
    public WheelCollider?[] wheelColliders = new WheelCollider?[4];
    public SceneObject?[] tireMeshes = new SceneObject?[4];
    public float TorqueTimer = 6;
    public float TorqueTimer2 = 12;
    public float SteerSpeed = 100;
    public float FastSteer = 15;
    public float SlowSteer = 35;
    public float SteerResponse = 10;
    public float CarAngleDrag = 0.13f;
    public float AcheckHeight = 1;
    public float AcheckHeight2 = 2;
    public Transform? GC1;
    public float FrBrakes = 0.2f;
    public float ReBrakes = 0.6f;
    public float downforce = 10;
    private float lerpSteer;
    public float maxSpeed = 200;
    public float LockedTopSpeed = 200;
    public float LockedTopTorque = 200;
    private RigidBody? m_rigidBody;
    private float HbDriftForce = 2;
    public int NoOfGears = 5;
    public float m_AuRevRangeBoundary = 1;
    public float m_AuTopspeed = 200;
    private int m_GearNum;
    private float m_GearFactor;
    public float tempRevs;
    private float airRevs;
    private float m_OldRotation;
    public float DFsteerHelper;
    public float steerHelper;

    private readonly Action resetTorque;

    public CarController() => resetTorque = ResetTorque;

    /// <summary>Engine revs for the sound, 0..1.</summary>
    public float Revs { get; private set; }

    /// <summary>Throttle as last given to <see cref="Accel"/>, 0..1.</summary>
    public float AccelInput { get; private set; }

    /// <summary>Speed in miles per hour.</summary>
    public float CurrentSpeed => Body.Velocity.Length() * DriveMath.MphPerMetrePerSecond;

    /// <summary>Top speed of the gear and rev model, mph.</summary>
    public float MaxSpeed => m_AuTopspeed;

    /// <summary>The current front-wheel steer angle in degrees.</summary>
    public float SteerAngle => lerpSteer;

    public int GearNumber => m_GearNum;

    /// <summary>Heading remembered by the steer helper (for tests and diagnostics).</summary>
    internal float OldRotation => m_OldRotation;

    private RigidBody Body => VehicleParts.Body(m_rigidBody, this);

    protected override void OnStart()
    {
        m_rigidBody = GetComponent<RigidBody>();
        Body.CenterOfMass = VehicleParts.Point(centerOfMass, "centre of mass", this).LocalPosition;
    }

    protected override void OnUpdate() => UpdateMeshesPositions();

    protected override void OnFixedUpdate() => DriveStep(Time.DeltaTime);

    public void UpdateMeshesPositions() => WheelMeshes.Follow(wheelColliders, tireMeshes, this);

    /// <summary>One physics step of the drive model; <paramref name="dt"/> is the fixed step.</summary>
    internal void DriveStep(float dt)
    {
        float v = Input.GetAxis(DriveAxes.Vertical);
        float j = Input.GetAxis(DriveAxes.Jump);
        var body = Body;
        float speed = body.Velocity.Length();

        // Steering eases toward a lock that narrows with speed; the easing itself fades out
        // with speed and stops altogether at 192 mph.
        float steerLock = DriveMath.Lerp(SlowSteer, FastSteer, speed / SteerSpeed);
        float target = steerLock * Input.GetAxis(DriveAxes.Horizontal);
        SteerResponse = 16f - CurrentSpeed / 12f;
        lerpSteer = DriveMath.Lerp(lerpSteer, target, SteerResponse * dt);
        Wheel(0).SteerAngle = lerpSteer;
        Wheel(1).SteerAngle = lerpSteer;

        for (int i = 0; i < 4; i++) Wheel(i).MotorTorque = v * maxTorque;

        Wheel(2).BrakeTorque = j * HandbrakeTorque;
        Wheel(3).BrakeTorque = j * HandbrakeTorque;

        if (speed > maxSpeed)
        {
            body.Velocity = body.Velocity / speed * maxSpeed;
        }

        if (j != 0f)
        {
            body.AddRelativeTorque(new Vector3(0f, Input.GetAxis(DriveAxes.Horizontal), 0f) * HbDriftForce, ForceMode.Acceleration);
        }

        ApplyBrakesAndDrag(body);

        // Only a released throttle with no handbrake lets go of the brakes, front pair included.
        if (Input.GetAxis(DriveAxes.Vertical) >= 0f && j == 0f)
        {
            for (int i = 0; i < 4; i++) Wheel(i).BrakeTorque = 0f;
        }

        CalculateRevs(dt);
        GearChanging();
        AddDownForce();
        SteerHelper();
    }

    private void ApplyBrakesAndDrag(RigidBody body)
    {
        float v = Input.GetAxis(DriveAxes.Vertical);
        if (v >= 0f)
        {
            body.AngularDrag = CarAngleDrag;
            body.Drag = CurrentSpeed / 2700f + 0.01f;
            steerHelper = DFsteerHelper;
            return;
        }

        // Below walking pace, or already rolling backwards, negative throttle just reverses.
        if (CurrentSpeed <= ReverseOnlyMph) return;
        if (DriveMath.Angle(Transform.Forward, body.Velocity) >= RollingBackAngle) return;

        Wheel(0).BrakeTorque = FrBrakes;
        Wheel(1).BrakeTorque = FrBrakes;
        Wheel(2).BrakeTorque = ReBrakes;
        Wheel(3).BrakeTorque = ReBrakes;
        steerHelper = BrakingSteerHelper;
        if (IsGrounded2())
        {
            body.AngularDrag = BrakingAngularDrag;
            body.Drag = BrakingDrag;
        }
    }

    /// <summary>Presses the car onto the ground in proportion to its speed, in the air too.</summary>
    public void AddDownForce()
    {
        var body = Wheel(0).AttachedBody ?? Body;
        var force = -Transform.Up * downforce * body.Velocity.Length();
        if (DriveMath.IsFinite(force)) body.AddForce(force, ForceMode.Force);
    }

    /// <summary>
    /// Turns the velocity with the heading while all four wheels touch the ground, so the car
    /// goes where it points. Jumps of 10° or more in one step (crossing north) are skipped.
    /// </summary>
    public void SteerHelper()
    {
        for (int i = 0; i < 4; i++)
        {
            Wheel(i).GetGroundHit(out var hit);
            if (hit.Normal.LengthSquared() < 1e-10f) return;
        }

        float yaw = Transform.EulerAngles.Y;
        if (MathF.Abs(m_OldRotation - yaw) < 10f)
        {
            float turn = (yaw - m_OldRotation) * steerHelper;
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * DriveMath.Deg2Rad);
            var body = Body;
            body.Velocity = Vector3.Transform(body.Velocity, rotation);
        }
        m_OldRotation = yaw;
    }

    /// <summary>Ground ray of <see cref="AcheckHeight"/> from <see cref="GC1"/>.</summary>
    public bool IsGrounded() => GroundRay.Hits(Physics, VehicleParts.Point(GC1, "GC1", this), AcheckHeight);

    /// <summary>Ground ray of <see cref="AcheckHeight2"/> from <see cref="GC1"/>.</summary>
    public bool IsGrounded2() => GroundRay.Hits(Physics, VehicleParts.Point(GC1, "GC1", this), AcheckHeight2);

    public void Accel(float accel) => AccelInput = DriveMath.Clamp01(accel);

    /// <summary>Ends a boost or wall kick: back to the locked values, whatever was held before.</summary>
    public void ResetTorque()
    {
        maxTorque = LockedTopTorque;
        maxSpeed = LockedTopSpeed;
    }

    /// <summary>(1 − value) × from + value × to, unclamped.</summary>
    public float ULerp(float from, float to, float value) => (1f - value) * from + value * to;

    /// <summary>Bends a 0..1 factor toward 1: 1 − (1 − factor)².</summary>
    public float CurveFactor(float factor) => 1f - (1f - factor) * (1f - factor);

    private WheelCollider Wheel(int index) => VehicleParts.Wheel(wheelColliders, index, this);
}
