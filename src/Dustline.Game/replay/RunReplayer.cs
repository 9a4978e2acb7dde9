using System.Globalization;
using System.Numerics;
using Dustline.Engine;
using Dustline.Game.Race;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Game.Replay;

/// <summary>
/// Drives a recorded run again, headless: builds its track through an <see cref="IRunStage"/>,
/// puts the game clocks where they stood at the start, starts the race and runs the recorded
/// frames, feeding every step the recorded input. After each step it compares the car with the
/// recorded pose, bit for bit, and stops at the first step that differs; at the finish it
/// compares the race time. The simulation is deterministic, so a run the game recorded
/// reproduces, and one whose inputs were changed departs where the change first tells.
/// </summary>
public sealed class RunReplayer
{
    /// <summary>Frames allowed for the scene to place the car before the start.</summary>
    private const int SetupFrames = 10;

    private readonly RunFile run;
    private readonly GameEngine engine;
    private readonly SceneObject car;
    private readonly TTender timer;
    private readonly CarController? controller;
    private readonly AirTilt? airTilt;
    private readonly AirtiltToggle toggle;
    private int stepsDone;
    private int departedAt = -1;
    private string departure = "";
    private int finishedAt = -1;
    private float finishedTime;

    private RunReplayer(RunFile run, GameEngine engine, SceneObject car, TTender timer, AirtiltToggle toggle)
    {
        this.run = run;
        this.engine = engine;
        this.car = car;
        this.timer = timer;
        this.toggle = toggle;
        controller = car.GetComponent<CarController>();
        airTilt = car.GetComponent<AirTilt>();
    }

    /// <summary>The replaying engine, for looking at the scene it drives (tests, benchmarks).</summary>
    public GameEngine Engine => engine;

    /// <summary>The replayed car.</summary>
    public SceneObject Car => car;

    /// <summary>Re-drives <paramref name="run"/> to its finish (or to where it departs) and says how it went.</summary>
    public static ReplayResult Replay(RunFile run, IRunStage stage)
    {
        var replayer = Prepare(run, stage, out var refusal);
        return replayer is null ? refusal! : replayer.RunToEnd();
    }

    /// <summary>
    /// Builds the run's scene and sets the race up to start, or says why it cannot; then
    /// <see cref="RunFrame"/> drives one recorded frame at a time.
    /// </summary>
    public static RunReplayer? Prepare(RunFile run, IRunStage stage, out ReplayResult? refusal)
    {
        refusal = null;
        if (run.DriveModel != DriveModelVersion.Current)
        {
            refusal = Refuse($"the run was driven with drive model {run.DriveModel}; this game drives model {DriveModelVersion.Current}");
            return null;
        }
        var engine = stage.Open(run, out string problem);
        if (engine is null)
        {
            refusal = Refuse(problem);
            return null;
        }
        if (MathF.Abs(engine.Time.FixedDeltaTime - run.FixedStep) > 0f)
        {
            refusal = Refuse($"the run was driven with {Seconds(run.FixedStep)} s steps, this game steps {Seconds(engine.Time.FixedDeltaTime)} s");
            return null;
        }

        SceneObject? car = null;
        TTender? timer = null;
        for (int i = 0; i < SetupFrames && timer is null; i++)
        {
            engine.RunFrame(0f);
            car = engine.Objects.FindWithTag(Tags.Player);
            timer = car?.GetComponent<TTender>();
        }
        if (car is null || timer is null)
        {
            refusal = Refuse($"the scene of {run.TrackCode} placed no car with a race timer");
            return null;
        }

        var start = CarPoseReader.Read(car, car.GetComponent<CarController>());
        if (!start.SameBody(run.StartPose))
        {
            refusal = Refuse($"the track has changed since the run was driven: the car starts at {Place(start.Position)}, the run at {Place(run.StartPose.Position)}");
            return null;
        }

        var replayer = new RunReplayer(run, engine, car, timer, MenuSettings(engine));
        replayer.Start();
        return replayer;
    }

    /// <summary>Frames of the run driven so far.</summary>
    public int FramesDone { get; private set; }

    /// <summary>True when every recorded frame has run, or the replay has stopped at a departure.</summary>
    public bool IsOver => FramesDone >= run.Frames.Length || departedAt >= 0;

    /// <summary>Runs the next recorded frame, as the game ran it.</summary>
    public void RunFrame()
    {
        if (IsOver) return;
        var frame = run.Frames[FramesDone];
        int before = stepsDone;
        engine.RunFrame(frame.Delta);
        FramesDone++;
        int ran = stepsDone - before;
        if (departedAt < 0 && finishedAt < 0 && ran != frame.Steps)
            Depart(before + 1, $"frame {FramesDone} ran {ran} steps where the run had {frame.Steps}");
    }

    /// <summary>Runs the remaining frames and judges the replay.</summary>
    public ReplayResult RunToEnd()
    {
        try
        {
            while (!IsOver) RunFrame();
        }
        finally
        {
            engine.FixedStepStarting -= OnStepStarting;
            engine.FixedStepEnded -= OnStepEnded;
        }
        return Judge();
    }

    private void Start()
    {
        // The first step must see the frame clocks the recording's first step saw.
        engine.RestoreClock(run.StartClock);
        engine.Prefs.SetInt(PrefKeys.AirTilt, (run.Inputs.Length > 0 && (run.Inputs[0].Air & AirFlags.On) == 0) ? 0 : 1);
        engine.Prefs.SetInt(PrefKeys.AirPref, (run.Inputs.Length > 0 && (run.Inputs[0].Air & AirFlags.Buttons) != 0) ? 1 : 0);
        engine.FixedStepStarting += OnStepStarting;
        engine.FixedStepEnded += OnStepEnded;
        // What the start control does.
        timer.TimerReset();
        timer.Enabled = true;
        engine.Time.TimeScale = 1f;
    }

    private void OnStepStarting()
    {
        if (stepsDone >= run.Inputs.Length || finishedAt >= 0) return;
        var input = run.Inputs[stepsDone];
        var channels = engine.Input;
        channels.SetAxis(ReplayChannels.Horizontal, input.Horizontal);
        channels.SetAxis(ReplayChannels.Vertical, input.Vertical);
        channels.SetAxis(ReplayChannels.Jump, input.Jump);
        channels.Acceleration = input.Acceleration;
        bool on = (input.Air & AirFlags.On) != 0;
        toggle.AirPref = (input.Air & AirFlags.Buttons) != 0 ? 1 : 0;
        if (airTilt != null && airTilt.Enabled != on) airTilt.Enabled = on;
    }

    private void OnStepEnded()
    {
        if (finishedAt >= 0 || departedAt >= 0) return;
        stepsDone++;
        if (stepsDone < run.Poses.Length)
        {
            var pose = CarPoseReader.Read(car, controller);
            ref readonly var recorded = ref run.Poses[stepsDone];
            if (pose != recorded)
            {
                float off = Vector3.Distance(pose.Position, recorded.Position);
                Depart(stepsDone, off > 0f
                    ? $"the car is {Distance(off)} from where the run had it"
                    : "the car is turned or its wheels stand otherwise than in the run");
                return;
            }
        }
        if (timer.HasFinished)
        {
            finishedAt = stepsDone;
            finishedTime = timer.FinalTime;
        }
    }

    private void Depart(int step, string why)
    {
        if (departedAt >= 0) return;
        departedAt = step;
        departure = why;
    }

    private ReplayResult Judge()
    {
        if (departedAt >= 0)
            return new ReplayResult(ReplayOutcome.Departed,
                $"departs from the run at step {departedAt} of {run.FinishStep} ({Seconds(departedAt * run.FixedStep)} s in): {departure}")
            { DepartingStep = departedAt, StepsDriven = stepsDone };
        if (finishedAt < 0)
            return new ReplayResult(ReplayOutcome.Departed,
                $"does not reach the finish: after all {run.Frames.Length} frames ({stepsDone} steps) the car is still on the course")
            { DepartingStep = Math.Min(stepsDone, run.FinishStep) + 1, StepsDriven = stepsDone };
        if (finishedAt != run.FinishStep)
            return new ReplayResult(ReplayOutcome.Departed, $"finishes at step {finishedAt}, the run at step {run.FinishStep}")
            { DepartingStep = Math.Min(finishedAt, run.FinishStep), FinishTime = finishedTime, StepsDriven = stepsDone };
        if (BitConverter.SingleToInt32Bits(finishedTime) != BitConverter.SingleToInt32Bits(run.FinishTime))
            return new ReplayResult(ReplayOutcome.Departed, $"finishes in {TimeText.Format(ReplayTexts.TimeFormat, finishedTime)}, not the run's {TimeText.Format(ReplayTexts.TimeFormat, run.FinishTime)}")
            { DepartingStep = finishedAt, FinishTime = finishedTime, StepsDriven = stepsDone };
        return new ReplayResult(ReplayOutcome.Reproduced,
            $"reproduces its finish: {TimeText.Format(ReplayTexts.TimeFormat, finishedTime)} ({Seconds(finishedTime)} s) at step {finishedAt}, every step's pose the same")
        { FinishTime = finishedTime, StepsDriven = stepsDone };
    }

    /// <summary>The persistent menu's air-control settings the car reads; a replay makes its own when the scene has none.</summary>
    private static AirtiltToggle MenuSettings(GameEngine engine)
    {
        var existing = engine.Objects.FindWithTag(Tags.MainMenu)?.GetComponent<AirtiltToggle>();
        if (existing != null) return existing;
        var menu = engine.CreateObject("ReplayMenuSettings");
        menu.Tag = Tags.MainMenu;
        return menu.AddComponent(new AirtiltToggle());
    }

    private static ReplayResult Refuse(string why) => new(ReplayOutcome.Refused, $"cannot be replayed: {why}");

    private static string Seconds(float s) => s.ToString("0.00", CultureInfo.InvariantCulture);

    // A replay that departs often starts a hair's breadth off, which still shows as such.
    private static string Distance(float m) => m < 0.001f
        ? (m * 1000f).ToString("G2", CultureInfo.InvariantCulture) + " mm"
        : m.ToString("0.000", CultureInfo.InvariantCulture) + " m";

    private static string Place(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})");
}
