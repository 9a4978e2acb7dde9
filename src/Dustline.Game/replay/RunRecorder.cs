using Dustline.Engine;
using Dustline.Game.Garage;
using Dustline.Game.Race;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Replay;

/// <summary>
/// Records a time-trial run as it is driven: from the first frame the race timer counts, every
/// frame's time, every step's input and the pose it led to, every frame's time and step count, the
/// race time at each checkpoint and at the finish. At the finish it hands the whole run out
/// through <see cref="Finished"/>. It only watches: nothing it does reaches the simulation.
/// </summary>
public sealed class RunRecorder : Behaviour
{
    // Five minutes of steps up front, so a run's recording does not reallocate as it goes.
    private const int InitialSteps = 15_000;

    /// <summary>The track being driven.</summary>
    public Region region;

    /// <summary>Track number 1–8; 0 for a player's track.</summary>
    public int track;

    /// <summary>A player's track: its course's content hash; null for the game's own.</summary>
    public string? custom;

    /// <summary>The course's fingerprint, written into the run.</summary>
    public uint course;

    /// <summary>The track being driven.</summary>
    public TrackRef Track => new(region, track, custom);

    /// <summary>The checkpoint triggers in driving order; each gets a <see cref="SplitGate"/> that reports its passing.</summary>
    public SceneObject?[] checkpoints = Array.Empty<SceneObject?>();

    private readonly List<StepInput> inputs = new(InitialSteps);
    private readonly List<CarPose> poses = new(InitialSteps + 1);
    private readonly List<RunFrame> frames = new(InitialSteps);
    private readonly List<float> splits = new();
    private readonly List<int> splitSteps = new();
    private readonly Action onFrameBegun;
    private readonly Action onStepStarting;
    private readonly Action onStepEnded;
    private readonly Action<int> onCheckpoint;

    private SceneObject? car;
    private TTender? timer;
    private CarController? controller;
    private AirTilt? airTilt;
    private ClockState frameEndClock;
    private ClockState startClock;
    private int stepsThisFrame;
    private int finishStep;
    private float finishTime;
    private float lastTimer;
    private bool recording;
    private bool startPosePending;
    private bool finishedThisFrame;

    public RunRecorder()
    {
        onFrameBegun = OnFrameBegun;
        onStepStarting = OnStepStarting;
        onStepEnded = OnStepEnded;
        onCheckpoint = OnCheckpoint;
    }

    /// <summary>Raised when a checkpoint is passed during the run: its index (0 first) and the race time.</summary>
    public event Action<int, float>? CheckpointPassed;

    /// <summary>Raised once, in the frame of the finish, with the recorded run.</summary>
    public event Action<RunFile>? Finished;

    /// <summary>True from the first driven step to the finish.</summary>
    public bool IsRecording => recording;

    /// <summary>Steps driven so far in this run.</summary>
    public int StepCount => inputs.Count;

    /// <summary>The race time at each checkpoint passed so far.</summary>
    public IReadOnlyList<float> Splits => splits;

    /// <summary>The finished run, once there is one.</summary>
    public RunFile? Result { get; private set; }

    protected override void OnCreate() => frameEndClock = Engine.CaptureClock();

    protected override void OnEnable()
    {
        Engine.FrameBegun += onFrameBegun;
        Engine.FixedStepStarting += onStepStarting;
        Engine.FixedStepEnded += onStepEnded;
    }

    protected override void OnDisable()
    {
        Engine.FrameBegun -= onFrameBegun;
        Engine.FixedStepStarting -= onStepStarting;
        Engine.FixedStepEnded -= onStepEnded;
    }

    protected override void OnStart()
    {
        for (int i = 0; i < checkpoints.Length; i++)
            if (checkpoints[i] is { } trigger) SplitGate.On(trigger, i).Crossed += onCheckpoint;
    }

    // A scene loads at the very end of a frame: these are the clocks the next frame starts from.
    protected override void OnSceneLoaded(int buildIndex) => frameEndClock = Engine.CaptureClock();

    protected override void OnUpdate()
    {
        if (!recording && !finishedThisFrame) return;
        // A frame paused from its start adds no time and drives no step; it is left out.
        if (Time.DeltaTime > 0f || stepsThisFrame > 0) frames.Add(new RunFrame(Time.DeltaTime, stepsThisFrame));
        stepsThisFrame = 0;
        if (!finishedThisFrame) return;
        finishedThisFrame = false;
        Result = BuildRun();
        Finished?.Invoke(Result);
    }

    protected override void OnLateUpdate()
    {
        if (!recording) frameEndClock = Engine.CaptureClock();
    }

    private void OnCheckpoint(int index)
    {
        if (!recording || timer is null) return;
        float time = timer.Ttimer;
        splits.Add(time);
        // Passed inside the step now running: it counts as passed once that step is done.
        splitSteps.Add(inputs.Count);
        CheckpointPassed?.Invoke(index, time);
    }

    private void OnFrameBegun()
    {
        if (recording || Result != null || finishedThisFrame) return;
        // The first frame the race clock counts is the run's first frame, steps or none.
        if (!(Time.DeltaTime > 0f) || !FindCar() || !timer!.IsActiveAndEnabled || timer.HasFinished) return;
        if (timer.Ttimer != 0f)
        {
            // The clock ran before anything was recorded: no replay could start where this run did.
            Log.Debug($"RunRecorder: the race clock already read {timer.Ttimer} s when the run began; it is not recorded.");
            return;
        }
        Begin();
    }

    private void OnStepStarting()
    {
        if (!recording) return;
        if (timer is null || timer.IsDestroyed || car is null || car.IsDestroyed || timer.Ttimer < lastTimer)
        {
            // The timer was reset or the car replaced: what was recorded is no longer this run.
            Abandon();
            return;
        }
        if (startPosePending)
        {
            // The fixed phase has put the car back on its simulated pose: where the first step starts from.
            poses.Add(CarPoseReader.Read(car, controller));
            startPosePending = false;
        }
        lastTimer = timer.Ttimer;
        inputs.Add(ReadInput());
    }

    private void OnStepEnded()
    {
        if (!recording || car is null) return;
        poses.Add(CarPoseReader.Read(car, controller));
        stepsThisFrame++;
        if (timer!.HasFinished)
        {
            finishStep = inputs.Count;
            finishTime = timer.FinalTime;
            recording = false;
            finishedThisFrame = true;
        }
    }

    private bool FindCar()
    {
        if (car is { IsDestroyed: false } && timer is { IsDestroyed: false }) return true;
        car = Engine.Objects.FindWithTag(Tags.Player);
        timer = car?.GetComponent<TTender>();
        controller = car?.GetComponent<CarController>();
        airTilt = car?.GetComponent<AirTilt>();
        return timer != null;
    }

    private void Begin()
    {
        recording = true;
        startClock = frameEndClock;
        inputs.Clear();
        poses.Clear();
        frames.Clear();
        splits.Clear();
        splitSteps.Clear();
        stepsThisFrame = 0;
        lastTimer = 0f;
        startPosePending = true;
    }

    private void Abandon()
    {
        recording = false;
        inputs.Clear();
        poses.Clear();
        frames.Clear();
        splits.Clear();
        splitSteps.Clear();
    }

    private StepInput ReadInput()
    {
        var air = AirFlags.None;
        var toggle = Engine.Objects.FindWithTag(Tags.MainMenu)?.GetComponent<AirtiltToggle>();
        if (toggle != null && airTilt is { IsActiveAndEnabled: true })
        {
            air = AirFlags.On;
            if (toggle.AirPref == 1) air |= AirFlags.Buttons;
            else if (toggle.AirPref != 0) air = AirFlags.None;
        }
        return new StepInput(
            Input.GetAxis(ReplayChannels.Horizontal),
            Input.GetAxis(ReplayChannels.Vertical),
            Input.GetAxis(ReplayChannels.Jump),
            Input.Acceleration,
            air);
    }

    private RunFile BuildRun() => new()
    {
        Region = region,
        Track = track,
        Custom = custom,
        Course = course,
        Vehicle = VehicleNumber(),
        FixedStep = Time.FixedDeltaTime,
        DrivenAt = DateTime.UtcNow,
        StartClock = startClock,
        FinishTime = finishTime,
        FinishStep = finishStep,
        Splits = splits.ToArray(),
        SplitSteps = splitSteps.ToArray(),
        Frames = frames.ToArray(),
        Inputs = inputs.ToArray(),
        Poses = poses.ToArray(),
    };

    /// <summary>The vehicle the start placement put on the track (the stored choice when it cannot say).</summary>
    private int VehicleNumber()
    {
        int chosen = Engine.Objects.FindFirst<RaceStartPlacer>()?.ChosenVehicle ?? 0;
        return VehicleChoice.IsVehicle(chosen) ? chosen : VehicleChoice.Read(Prefs);
    }
}
