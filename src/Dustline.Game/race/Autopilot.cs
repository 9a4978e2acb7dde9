using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Race;

/// <summary>What the autopilot is doing.</summary>
public enum AutopilotState
{
    /// <summary>No car yet, or the game is frozen before the start.</summary>
    Waiting,
    Driving,
    /// <summary>Backing away from whatever stopped the car, to try again.</summary>
    Reversing,
    /// <summary>On its side or roof: trying to roll back onto the wheels.</summary>
    Righting,
    /// <summary>Gone past the next checkpoint without taking it: going back round its barrier to take it.</summary>
    Returning,
    /// <summary>It could not go on; <see cref="Autopilot.Problem"/> says why.</summary>
    GaveUp,
    /// <summary>The run is over (finished, or ended from outside).</summary>
    Stopped,
}

/// <summary>
/// Drives the player's car round a time-trial course the way a player would: only through the
/// three input channels ("Vertical", "Horizontal", "Jump"). It decides once per physics step, at
/// the end of each step from the physics state that step left, what the next step is fed (the
/// first step's command is decided after the input of the frame the run starts in), so every
/// step reads one value and a run is the same at any frame rate, in a window or headless. It
/// sees what a player sees: the active "CHECKPOINT" it
/// must reach next, the car's pose and speed, and the ground ahead; and it knows the course as a
/// player who has driven it does (<see cref="Course"/>), which it turns into a racing line and
/// braking points before it sets off. It never moves the car or touches its physics. When the
/// car is stopped it backs off and tries again; when it cannot go on it gives up and says why.
/// Without a course it heads straight for each checkpoint in turn, carefully.
/// </summary>
public sealed partial class Autopilot : Behaviour
{
    /// <summary>The course being driven; null drives from checkpoint to checkpoint.</summary>
    public AutopilotCourse? Course;

    /// <summary>The car to drive; null takes the object tagged "Player".</summary>
    public SceneObject? Car;

    /// <summary>How boldly it plans its line and speeds.</summary>
    public AutopilotStyle Style = new();

    /// <summary>Look-ahead along the line, seconds of travel; with <see cref="MinLookAhead"/> and <see cref="MaxLookAhead"/>, metres.</summary>
    public float LookAheadTime = 0.55f;
    public float MinLookAhead = 7f;
    public float MaxLookAhead = 32f;

    /// <summary>How strongly steering works against yaw the arc ahead does not ask for (1 per (1/m)).</summary>
    public float YawDamping = 0.8f;

    /// <summary>Speed below which a car pushing on counts as stopped, m/s, and for how long, s.</summary>
    public float StuckSpeed = 1.2f;
    public float StuckTime = 1.5f;

    /// <summary>Tries to back off and go again at one place before giving up.</summary>
    public int MaxTries = 6;

    /// <summary>How long it may lie on its side or roof trying to roll back before giving up, s.</summary>
    public float RightingTime = 6f;

    /// <summary>Speed when heading for a checkpoint with no course to go by, m/s.</summary>
    public float CheckpointChaseSpeed = 12f;

    public AutopilotState State { get; private set; }

    /// <summary>Why it gave up; null while it drives.</summary>
    public string? Problem { get; private set; }

    /// <summary>Distance along the course from the start line, metres.</summary>
    public float Progress => progress;

    /// <summary>How far right of the centre line the car is, metres.</summary>
    public float Lateral => lateral;

    /// <summary>The plan it drives by, once made.</summary>
    public AutopilotPlan? Plan => plan;

    /// <summary>The last input written: throttle (negative brakes and reverses), steering, handbrake.</summary>
    public (float Vertical, float Horizontal, float Jump) Command => (vertical, horizontal, jump);

    /// <summary>Times it has backed off and tried again.</summary>
    public int Recoveries { get; private set; }

    private Action? onStepEnded;
    private Action? onInput;
    private float stepTime;
    private CarController? controller;
    private RigidBody? body;
    private AutopilotCar car;
    private AutopilotPlan? plan;
    private float progress;
    private float lateral;
    private int triesHere;
    private float triesAt;
    private float stuckFor;
    private float stateTime;
    private float reverseFor;
    private float carefulFor;
    private float sinceProgress;
    private float lastProgressMark;
    private float vertical, horizontal, jump;
    private SceneObject? lastCheckpoint;
    private float checkpointLimit = float.MaxValue;
    private float checkpointAt;
    private int checkpointIndex;
    private bool missed;
    private float gravity = 9.81f;
    private float helped = 1f;
    private float relearnIn;
    private float tractionCut;

    protected override void OnEnable()
    {
        onStepEnded ??= OnStepEnded;
        onInput ??= OnInput;
        Engine.FixedStepEnded += onStepEnded;
        Engine.UI.AfterInput.AddListener(onInput);
    }

    protected override void OnDisable()
    {
        if (onStepEnded != null) Engine.FixedStepEnded -= onStepEnded;
        if (onInput != null) Engine.UI.AfterInput.RemoveListener(onInput);
    }

    // The step just simulated decides the next: read before any of that step's fixed updates (the
    // car's, a recorder's), the command holds for the whole step.
    private void OnStepEnded() => Tick(Time.FixedDeltaTime);

    // Before the first step of a run nothing has been decided: decide once from the car at rest,
    // which is the same whatever the frame that starts it.
    private void OnInput()
    {
        if (State == AutopilotState.Waiting) Tick(Time.FixedDeltaTime);
    }

    /// <summary>Stops driving for good with a reason; the car is left coasting.</summary>
    public void GiveUp(string reason)
    {
        if (State is AutopilotState.GaveUp or AutopilotState.Stopped) return;
        State = AutopilotState.GaveUp;
        Problem = reason;
        Write(0f, 0f, 0f);
        Log.Info($"autopilot: gave up: {reason}");
    }

    /// <summary>Takes its hands off for good: the run is over.</summary>
    public void Stop()
    {
        if (State is AutopilotState.GaveUp or AutopilotState.Stopped) return;
        State = AutopilotState.Stopped;
        Write(0f, 0f, 0f);
    }

    private void Tick(float dt)
    {
        if (State is AutopilotState.GaveUp or AutopilotState.Stopped) return;
        if (!FindCar()) return;
        // Frozen before the start, paused or finished: hands off.
        if (dt <= 0f || Time.TimeScale <= 0f) return;
        stepTime = dt;
        if (State == AutopilotState.Waiting)
        {
            State = AutopilotState.Driving;
            if (Course != null) plan ??= MakePlan(Course);
        }

        var pose = Sense();
        UpdateCheckpoint(pose);
        UpdateProgress(pose);
        stateTime += dt;
        switch (State)
        {
            case AutopilotState.Driving: Drive(pose, dt); break;
            case AutopilotState.Reversing: Reverse(pose); break;
            case AutopilotState.Righting: Right(pose); break;
            case AutopilotState.Returning: Return(pose, dt); break;
        }
    }

    private bool FindCar()
    {
        if (Car is { IsDestroyed: false } && controller != null && body != null) return true;
        Car = Car is { IsDestroyed: false } ? Car : Engine.Objects.FindWithTag(Tags.Player);
        if (Car is null) return false;
        controller = Car.GetComponent<CarController>();
        body = Car.GetComponent<RigidBody>();
        if (controller is null || body is null) return false;
        var ability = AutopilotCar.Of(controller, body);
        if (ability is null) return false;
        car = ability.Value;
        plan = null;
        return true;
    }

    private void Write(float v, float h, float j)
    {
        vertical = Math.Clamp(v, -1f, 1f);
        horizontal = Math.Clamp(h, -1f, 1f);
        jump = Math.Clamp(j, 0f, 1f);
        Input.SetAxis(DriveAxes.Vertical, vertical);
        Input.SetAxis(DriveAxes.Horizontal, horizontal);
        Input.SetAxis(DriveAxes.Jump, jump);
    }

    private void SetState(AutopilotState state)
    {
        State = state;
        stateTime = 0f;
    }
}
