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

    /// <summary>Motor torque on each wheel at full throttle, N·m; doubled during a boost.</summary>
    public float maxTorque = 50;
    /// <summary>Child point whose local position becomes the rigid body's centre of mass.</summary>
    public Transform? centerOfMass;
    /// <summary>The four wheels: 0 and 1 the steered front pair, 2 and 3 the rear pair (handbrake).</summary>
    public WheelCollider?[] wheelColliders = new WheelCollider?[4];
    /// <summary>The visible wheels, in the order of <see cref="wheelColliders"/>.</summary>
    public SceneObject?[] tireMeshes = new SceneObject?[4];
    /// <summary>How long a speed boost lasts, seconds.</summary>
    public float TorqueTimer = 6;
    /// <summary>How long the raised speed cap after a wall kick lasts, seconds.</summary>
    public float TorqueTimer2 = 12;
    /// <summary>Speed at which the steering lock has fallen to <see cref="FastSteer"/>, m/s.</summary>
    public float SteerSpeed = 100;
    /// <summary>Steering lock at and above <see cref="SteerSpeed"/>, degrees.</summary>
    public float FastSteer = 15;
    /// <summary>Steering lock at a standstill, degrees.</summary>
    public float SlowSteer = 35;
    /// <summary>Rate at which the steer angle follows its target, 1/s; recomputed from the speed every step.</summary>
    public float SteerResponse = 10;
    /// <summary>Angular damping of the body while not braking, per second.</summary>
    public float CarAngleDrag = 0.13f;
    /// <summary>Length of the short ground ray from <see cref="GC1"/>, metres.</summary>
    public float AcheckHeight = 1;
    /// <summary>Length of the long ground ray from <see cref="GC1"/>, metres.</summary>
    public float AcheckHeight2 = 2;
    /// <summary>Origin of both ground rays; its local down axis is their direction.</summary>
    public Transform? GC1;
    /// <summary>Brake torque on each front wheel while braking, N·m.</summary>
    public float FrBrakes = 0.2f;
    /// <summary>Brake torque on each rear wheel while braking, N·m.</summary>
    public float ReBrakes = 0.6f;
    /// <summary>Downforce per unit of speed, N per m/s, along the car's down axis, on the ground and in the air.</summary>
    public float downforce = 10;
    private float lerpSteer;
    /// <summary>The speed cap in force, m/s.</summary>
    public float maxSpeed = 200;
    /// <summary>The normal speed cap, put back when a boost or wall kick ends, m/s.</summary>
    public float LockedTopSpeed = 200;
    /// <summary>The normal <see cref="maxTorque"/>, put back when a boost or wall kick ends, N·m.</summary>
    public float LockedTopTorque = 200;
    private RigidBody? m_rigidBody;
    private float HbDriftForce = 2;
    /// <summary>Number of gears of the rev model that drives the engine sound.</summary>
    public int NoOfGears = 5;
    /// <summary>Rev-range boundary of the rev model, 0…1.</summary>
    public float m_AuRevRangeBoundary = 1;
    /// <summary>Top speed of the gear and rev model, mph (also <see cref="MaxSpeed"/>).</summary>
    public float m_AuTopspeed = 200;
    private int m_GearNum;
    private float m_GearFactor;
    /// <summary>Revs worked out on the ground; while airborne, the decaying value, 0…1.</summary>
    public float tempRevs;
    private float airRevs;
    private float m_OldRotation;
    /// <summary>Steer-helper amount while not braking, 0…1.</summary>
    public float DFsteerHelper;
    /// <summary>Steer-helper amount in force, 0…1: how much of a heading change the velocity follows.</summary>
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
