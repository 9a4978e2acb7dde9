namespace Dustline.Game.Replay.Theatre;

/// <summary>
/// Where a replay stands and how it moves: a position in physics steps (whole on a step, part way
/// between two while playing), play and pause, a speed from a quarter to four times, one step
/// forward or back, a seek anywhere and jumps between the timeline's marks (the checkpoints and
/// the finish). Playing stops at the end; playing from the end starts again at the beginning.
/// </summary>
public sealed class Playhead
{
    /// <summary>The speeds on offer, slowest first.</summary>
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };

    /// <summary>Where <see cref="Speeds"/> holds 1×.</summary>
    public const int NormalSpeed = 2;

    private readonly int[] marks;
    private double position;

    /// <param name="stepCount">Steps in the run: the position runs from 0 to this.</param>
    /// <param name="fixedStep">Seconds of a step.</param>
    /// <param name="marks">Steps to jump between, in order (the checkpoints and the finish).</param>
    public Playhead(int stepCount, float fixedStep, ReadOnlySpan<int> marks)
    {
        StepCount = Math.Max(0, stepCount);
        FixedStep = fixedStep > 0f ? fixedStep : Engine.Time.DefaultFixedStep;
        this.marks = marks.ToArray();
    }

    public int StepCount { get; }
    public float FixedStep { get; }

    /// <summary>Steps from the start, 0 … <see cref="StepCount"/>.</summary>
    public double Position => position;

    /// <summary>Seconds from the start at the run's own pace.</summary>
    public double Seconds => position * FixedStep;

    public bool Playing { get; private set; }

    public bool AtEnd => position >= StepCount;

    public int SpeedIndex { get; private set; } = NormalSpeed;

    /// <summary>How many seconds of the run one second of watching shows.</summary>
    public float Speed => Speeds[SpeedIndex];

    /// <summary>Raised whenever the position jumps rather than plays on (a seek, a step, a jump), so followers can start afresh.</summary>
    public event Action? Jumped;

    public void Play()
    {
        if (AtEnd) SetPosition(0);
        Playing = StepCount > 0;
    }

    public void Pause() => Playing = false;

    public void TogglePlay()
    {
        if (Playing) Pause();
        else Play();
    }

    /// <summary>Moves on by <paramref name="seconds"/> of watching while playing; stops at the end.</summary>
    public void Advance(float seconds)
    {
        if (!Playing || !(seconds > 0f)) return;
        position += (double)seconds * Speed / FixedStep;
        if (position >= StepCount)
        {
            position = StepCount;
            Playing = false;
        }
    }

    /// <summary>Goes to a position in steps (clamped to the run), playing on if it was playing.</summary>
    public void Seek(double step)
    {
        if (double.IsNaN(step)) return;
        SetPosition(Math.Clamp(step, 0, StepCount));
        if (AtEnd) Playing = false;
    }

    /// <summary>Pauses on the next whole step.</summary>
    public void StepForward()
    {
        Playing = false;
        SetPosition(Math.Min(StepCount, Math.Floor(position) + 1));
    }

    /// <summary>Pauses on the whole step before the position (the one it stands on, when part way past it).</summary>
    public void StepBack()
    {
        Playing = false;
        SetPosition(Math.Max(0, Math.Ceiling(position) - 1));
    }

    public void Faster() => SpeedIndex = Math.Min(Speeds.Length - 1, SpeedIndex + 1);

    public void Slower() => SpeedIndex = Math.Max(0, SpeedIndex - 1);

    /// <summary>Sets the speed to the nearest offered one.</summary>
    public void SetSpeed(float speed)
    {
        int best = NormalSpeed;
        for (int i = 0; i < Speeds.Length; i++)
            if (MathF.Abs(Speeds[i] - speed) < MathF.Abs(Speeds[best] - speed)) best = i;
        SpeedIndex = best;
    }

    /// <summary>Jumps to mark <paramref name="index"/> (0 the first checkpoint, the last the finish).</summary>
    public void JumpToMark(int index)
    {
        if ((uint)index >= (uint)marks.Length) return;
        Seek(marks[index]);
    }

    /// <summary>Jumps to the first mark after the position, or the end.</summary>
    public void NextMark()
    {
        foreach (int m in marks)
            if (m > position)
            {
                Seek(m);
                return;
            }
        Seek(StepCount);
    }

    /// <summary>
    /// Jumps to the last mark before the position, or the start. Within a second past a mark it
    /// goes to the one before, as a player pressing it twice expects.
    /// </summary>
    public void PreviousMark()
    {
        double before = position - 1.0 / FixedStep;
        for (int i = marks.Length - 1; i >= 0; i--)
            if (marks[i] < before)
            {
                Seek(marks[i]);
                return;
            }
        Seek(0);
    }

    /// <summary>How many marks lie at or before the position: the checkpoints passed (the finish counts last).</summary>
    public int MarksPassed()
    {
        int n = 0;
        foreach (int m in marks)
            if (m <= position) n++;
        return n;
    }

    private void SetPosition(double value)
    {
        position = value;
        Jumped?.Invoke();
    }
}
