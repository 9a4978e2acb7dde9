namespace Dustline.Engine;

/// <summary>
/// The engine's three clocks: real time, game time (scaled, frame delta clamped) and the fixed step.
/// Inside a fixed step <see cref="DeltaTime"/> reads the fixed step, as physics code expects.
/// </summary>
public sealed class Time
{
    public const float DefaultFixedStep = 0.02f;
    public const int DefaultMaxStepsPerFrame = 8;

    /// <summary>The most fixed steps a frame may ask for; more would stall the frame for nothing.</summary>
    public const int MaxStepsLimit = 100;

    private float timeScale = 1f;
    private float frameDelta;
    private float fixedDeltaTime = DefaultFixedStep;
    private int maxStepsPerFrame = DefaultMaxStepsPerFrame;
    private float maxDeltaTime = 0.25f;

    // A bad value here would stall physics or run thousands of steps a frame for good, so it is
    // refused where it is set and the old one stays.

    /// <summary>The physics step in seconds of game time: more than 0 and at most 1.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0f && value <= 1f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(FixedDeltaTime), value, "The fixed step must be more than 0 and at most 1 second.");
    }

    /// <summary>Fixed steps beyond this per frame are dropped rather than caught up (1 … <see cref="MaxStepsLimit"/>).</summary>
    public int MaxStepsPerFrame
    {
        get => maxStepsPerFrame;
        set => maxStepsPerFrame = value >= 1 && value <= MaxStepsLimit
            ? value
            : throw new ArgumentOutOfRangeException(nameof(MaxStepsPerFrame), value, $"The steps per frame must be from 1 to {MaxStepsLimit}.");
    }

    /// <summary>
    /// A longer real frame is clamped to this before scaling, so a hitch does not jump the game;
    /// seconds, more than 0 and finite.
    /// </summary>
    public float MaxDeltaTime
    {
        get => maxDeltaTime;
        set => maxDeltaTime = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(MaxDeltaTime), value, "The longest frame must be a finite number of seconds above 0.");
    }

    /// <summary>Global freeze switch, 0…1 (larger values run the game faster).</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Scaled frame time, or the fixed step while a fixed step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    /// <summary>Real frame time, unscaled and unclamped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time since the engine started; stands still at time scale 0.</summary>
    public double GameTime { get; private set; }

    /// <summary>Seconds of real time since the engine started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game time at which the current or last fixed step began.</summary>
    public double FixedTime { get; internal set; }

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        UnscaledDeltaTime = realDelta;
        RealTime += realDelta;
        frameDelta = MathF.Min(realDelta, MaxDeltaTime) * timeScale;
        GameTime += frameDelta;
        FrameCount++;
    }
}
