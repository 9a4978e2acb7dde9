using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Scenes;
using Dustline.Game.Vehicle;

namespace Dustline.Sandbox.TestDrive;

/// <summary>The three drive channels at one moment.</summary>
public readonly record struct DriveInput(float Vertical, float Horizontal = 0f, float Jump = 0f);

/// <summary>What one wheel is doing.</summary>
public readonly record struct WheelState(bool Grounded, float SteerAngle, float MotorTorque, float BrakeTorque, float Rpm, Vector3 Position, Collider? Ground);

/// <summary>
/// Loads the drive test scene into a headless engine and drives the car in it: feeds the input
/// channels over time, steps one physics step per frame, and reads the car's pose, speed and wheels.
/// Each harness owns its engine; run harnesses on separate threads to drive in parallel.
/// </summary>
public sealed class DriveHarness
{
    public const float Step = 0.02f;

    private readonly WheelCollider[] wheels = new WheelCollider[4];
    private readonly HeightField? terrain;

    private DriveHarness(GameEngine engine, SceneObject car)
    {
        Engine = engine;
        Car = car;
        Body = car.GetComponent<RigidBody>() ?? throw new InvalidOperationException("The test car has no rigid body.");
        Controller = car.GetComponent<CarController>() ?? throw new InvalidOperationException("The test car has no car controller.");
        for (int i = 0; i < 4; i++) wheels[i] = Controller.wheelColliders[i] ?? throw new InvalidOperationException($"The test car lacks wheel {i}.");
        Log = new LogCapture(engine.Log);
        terrain = engine.Objects.Find("Ground")?.GetComponent<TerrainCollider>()?.Field;
    }

    public GameEngine Engine { get; }
    public SceneObject Car { get; }
    public RigidBody Body { get; }
    public CarController Controller { get; }
    public LogCapture Log { get; }

    /// <summary>Seconds of game time since the scene loaded.</summary>
    public float Time => (float)Engine.Time.GameTime;

    public Vector3 Position => Car.Transform.Position;
    public Quaternion Rotation => Car.Transform.Rotation;
    public Vector3 Velocity => Body.Velocity;
    public float Speed => Body.Velocity.Length();
    public float Heading => Car.Transform.EulerAngles.Y;
    public Vector3 Forward => Car.Transform.Forward;
    public Vector3 Up => Car.Transform.Up;

    public WheelCollider WheelCollider(int index) => wheels[index];

    public WheelState Wheel(int index)
    {
        var w = wheels[index];
        bool grounded = w.GetGroundHit(out var hit);
        w.GetWorldPose(out var position, out _);
        return new WheelState(grounded, w.SteerAngle, w.MotorTorque, w.BrakeTorque, w.Rpm, position, hit.Collider);
    }

    public int GroundedWheels
    {
        get
        {
            int n = 0;
            for (int i = 0; i < 4; i++) if (wheels[i].IsGrounded) n++;
            return n;
        }
    }

    /// <summary>Loads the test scene (Earth gravity, car at the start of the straight unless told otherwise).</summary>
    public static DriveHarness Load(TestDriveOptions? options = null)
    {
        options ??= new TestDriveOptions();
        if (options.Spawn is null) throw new ArgumentException("The harness needs a car: give the options a spawn spot.", nameof(options));
        var table = new SceneTable();
        table.Add(0, TestDriveScene.SceneName, e => TestDriveScene.Build(e, options));
        var engine = new GameEngine(scenes: table);
        engine.Start(0);
        var car = engine.Objects.FindWithTag(Dustline.Game.State.Tags.Player)
                  ?? throw new InvalidOperationException("The test scene made no car.");
        return new DriveHarness(engine, car);
    }

    /// <summary>Loads the test scene with the car on <paramref name="spot"/>.</summary>
    public static DriveHarness Load(DriveSpot spot, TestGravity gravity = TestGravity.Earth) =>
        Load(new TestDriveOptions { Spawn = spot, Gravity = gravity });

    /// <summary>Loads the bare test scene (nothing drawn) with a vehicle built from a description on <paramref name="spot"/>.</summary>
    public static DriveHarness Load(DriveSpot spot, Dustline.Content.Vehicles.VehicleSpec spec, TestGravity gravity = TestGravity.Earth) =>
        Load(new TestDriveOptions { Spawn = spot, Gravity = gravity, VehicleSpec = spec, Dressed = false });

    /// <summary>Loads the bare test scene (nothing drawn) with vehicle <paramref name="vehicle"/> (1–6) on <paramref name="spot"/>.</summary>
    public static DriveHarness Load(DriveSpot spot, int vehicle, TestGravity gravity = TestGravity.Earth) =>
        Load(new TestDriveOptions { Spawn = spot, Gravity = gravity, Vehicle = vehicle, Dressed = false });

    public void SetInput(DriveInput input)
    {
        Engine.Input.SetAxis("Vertical", input.Vertical);
        Engine.Input.SetAxis("Horizontal", input.Horizontal);
        Engine.Input.SetAxis("Jump", input.Jump);
    }

    public void SetInput(float vertical, float horizontal = 0f, float jump = 0f) => SetInput(new DriveInput(vertical, horizontal, jump));

    /// <summary>Runs whole physics steps (one per frame).</summary>
    public void RunSteps(int steps) => Engine.RunFrames(steps, Step);

    public void Run(float seconds) => RunSteps(StepsIn(seconds));

    /// <summary>
    /// Drives for <paramref name="seconds"/>: before every step <paramref name="script"/> gives the
    /// input for the time since the drive began, after every step <paramref name="observe"/> sees the car.
    /// </summary>
    public void Drive(float seconds, Func<float, DriveInput> script, Action<DriveHarness>? observe = null)
    {
        int steps = StepsIn(seconds);
        for (int s = 0; s < steps; s++)
        {
            SetInput(script(s * Step));
            Engine.RunFrame(Step);
            observe?.Invoke(this);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when <paramref name="maxSeconds"/> ran out first.</summary>
    public bool RunUntil(Func<DriveHarness, bool> condition, float maxSeconds)
    {
        int steps = StepsIn(maxSeconds);
        for (int s = 0; s < steps; s++)
        {
            if (condition(this)) return true;
            Engine.RunFrame(Step);
        }
        return condition(this);
    }

    /// <summary>
    /// Input that holds <paramref name="speed"/> (m/s) on a circle of <paramref name="radius"/> round
    /// <paramref name="centre"/>, driving anticlockwise seen from above and steering back onto the
    /// circle when off it: a closed lap for steady-state drives.
    /// </summary>
    public Func<float, DriveInput> CircleLap(Vector3 centre, float radius, float speed) => _ =>
    {
        var offset = Position - centre;
        offset.Y = 0f;
        var outward = offset.LengthSquared() > 1e-6f ? Vector3.Normalize(offset) : Vector3.UnitX;
        float error = offset.Length() - radius;
        var wanted = Vector3.Normalize(Vector3.Cross(outward, Vector3.UnitY) - outward * Math.Clamp(error * 0.05f, -1f, 1f));
        var flat = Forward with { Y = 0f };
        var forward = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        float angle = MathF.Atan2(Vector3.Dot(Vector3.UnitY, Vector3.Cross(forward, wanted)), Vector3.Dot(forward, wanted)) * 180f / MathF.PI;
        return new DriveInput(Math.Clamp((speed - Speed) * 0.3f + 0.3f, 0f, 1f), Math.Clamp(angle / 15f, -1f, 1f));
    };

    /// <summary>Lets the car settle on its springs with no input.</summary>
    public void Settle(float seconds = 1.5f)
    {
        SetInput(0f);
        Run(seconds);
    }

    /// <summary>Sets the car moving along its nose at <paramref name="speed"/> m/s, spin stopped.</summary>
    public void Launch(float speed)
    {
        Body.Velocity = Forward * speed;
        Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Height of the terrain under a world point (the slabs and slopes not counted).</summary>
    public float TerrainHeight(float x, float z) =>
        (terrain ?? throw new InvalidOperationException("The test scene has no terrain.")).SampleHeight(x, z);

    /// <summary>Whether a world point lies over the terrain (and not beyond its edge).</summary>
    public bool OverTerrain(float x, float z) =>
        (terrain ?? throw new InvalidOperationException("The test scene has no terrain.")).Contains(x, z);

    public static int StepsIn(float seconds) => (int)MathF.Round(seconds / Step);
}
