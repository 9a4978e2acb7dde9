using System.Numerics;
using Dustline.Game.Race;

namespace Dustline.Game.Replay.Theatre;

/// <summary>
/// A recorded run laid out for watching: for every step, the race clock as the player saw it,
/// the car's speed and its distance along the course, all worked out once from the run's own
/// poses and frames. Everything the theatre shows at a moment is a function of that moment alone,
/// so a seek is a look-up and stepping back costs what stepping forward does.
/// </summary>
public sealed class RunTimeline
{
    private readonly float[] clocks;
    private readonly float[] speeds;
    private readonly float[] distances;
    private readonly Vector3[] velocities;
    private readonly int[] marks;

    /// <param name="course">The course's centre line, for distances along it; without one the distance is the ground the car covered.</param>
    public RunTimeline(RunFile run, AutopilotCourse? course = null)
    {
        Run = run;
        int n = run.Poses.Length;
        clocks = new float[n];
        speeds = new float[n];
        distances = new float[n];
        velocities = new Vector3[n];
        FillClocks(run, clocks);
        FillMotion(run, velocities, speeds);
        FillDistances(run, course, distances);
        marks = new int[run.SplitSteps.Length + 1];
        for (int i = 0; i < run.SplitSteps.Length; i++) marks[i] = Math.Clamp(run.SplitSteps[i], 0, StepCount);
        marks[^1] = Math.Clamp(run.FinishStep, 0, StepCount);
    }

    public RunFile Run { get; }

    /// <summary>Steps in the run; poses run from 0 (the start) to this.</summary>
    public int StepCount => Run.Poses.Length - 1;

    public float FixedStep => Run.FixedStep;

    /// <summary>The race clock at the last pose: the finish time.</summary>
    public float Duration => clocks[^1];

    /// <summary>The step of each checkpoint, then the finish's: where the timeline's marks stand and jumps land.</summary>
    public ReadOnlySpan<int> Marks => marks;

    /// <summary>The race clock while the car stood at pose <paramref name="step"/> (the clock a frame of that step showed).</summary>
    public float ClockAt(int step) => clocks[Math.Clamp(step, 0, StepCount)];

    /// <summary>Speed over the ground at pose <paramref name="step"/>, m/s.</summary>
    public float SpeedAt(int step) => speeds[Math.Clamp(step, 0, StepCount)];

    /// <summary>Velocity at pose <paramref name="step"/>, m/s.</summary>
    public Vector3 VelocityAt(int step) => velocities[Math.Clamp(step, 0, StepCount)];

    /// <summary>Metres along the course (or covered) at pose <paramref name="step"/>.</summary>
    public float DistanceAt(int step) => distances[Math.Clamp(step, 0, StepCount)];

    /// <summary>The input of the step that led away from pose <paramref name="step"/> (the last step's at the end).</summary>
    public StepInput InputAt(int step) => Run.Inputs.Length == 0 ? default : Run.Inputs[Math.Clamp(step, 0, Run.Inputs.Length - 1)];

    /// <summary>
    /// The pose at a position on the timeline: exactly the recorded pose on a whole step, between
    /// two steps blended as the engine shows a moving body between them.
    /// </summary>
    public CarPose PoseAt(double position)
    {
        int step = WholeStep(position, out float blend);
        return blend == 0f ? Run.Poses[step] : CarPose.Blend(Run.Poses[step], Run.Poses[step + 1], blend);
    }

    /// <summary>The race clock at a position, blended between its two steps.</summary>
    public float ClockAt(double position)
    {
        int step = WholeStep(position, out float blend);
        return blend == 0f ? clocks[step] : clocks[step] + (clocks[step + 1] - clocks[step]) * blend;
    }

    /// <summary>The speed at a position, blended between its two steps.</summary>
    public float SpeedAt(double position)
    {
        int step = WholeStep(position, out float blend);
        return blend == 0f ? speeds[step] : speeds[step] + (speeds[step + 1] - speeds[step]) * blend;
    }

    /// <summary>The distance at a position, blended between its two steps.</summary>
    public float DistanceAt(double position)
    {
        int step = WholeStep(position, out float blend);
        return blend == 0f ? distances[step] : distances[step] + (distances[step + 1] - distances[step]) * blend;
    }

    /// <summary>The whole step at or before <paramref name="position"/>, and how far past it the position lies (0 on a step).</summary>
    public int WholeStep(double position, out float blend)
    {
        if (!(position > 0)) { blend = 0f; return 0; }
        if (position >= StepCount) { blend = 0f; return StepCount; }
        int step = (int)Math.Floor(position);
        blend = (float)(position - step);
        return step;
    }

    /// <summary>The first step at which the race clock reads at least <paramref name="seconds"/>.</summary>
    public int StepAtClock(float seconds)
    {
        int lo = 0, hi = StepCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (clocks[mid] < seconds) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The first step at which the car is at least <paramref name="metres"/> along the course.</summary>
    public int StepAtDistance(float metres)
    {
        for (int i = 0; i <= StepCount; i++)
            if (distances[i] >= metres) return i;
        return StepCount;
    }

    // The race clock counts each frame's time after the frame's steps: a step sees the clock the
    // frames before it left, which is how the checkpoint and finish times were read.
    private static void FillClocks(RunFile run, float[] clocks)
    {
        float clock = 0f;
        int step = 0;
        foreach (var frame in run.Frames)
        {
            for (int s = 0; s < frame.Steps && step + 1 < clocks.Length; s++) clocks[++step] = clock;
            clock += frame.Delta;
        }
        for (int k = step + 1; k < clocks.Length; k++) clocks[k] = clock;
    }

    // Central differences over the recorded poses: the speed a pose moves at, from its neighbours.
    private static void FillMotion(RunFile run, Vector3[] velocities, float[] speeds)
    {
        var poses = run.Poses;
        int n = poses.Length;
        float dt = run.FixedStep;
        for (int k = 0; k < n; k++)
        {
            int a = Math.Max(0, k - 1), b = Math.Min(n - 1, k + 1);
            var v = b > a ? (poses[b].Position - poses[a].Position) / ((b - a) * dt) : Vector3.Zero;
            velocities[k] = v;
            speeds[k] = new Vector2(v.X, v.Z).Length();
        }
    }

    private static void FillDistances(RunFile run, AutopilotCourse? course, float[] distances)
    {
        var poses = run.Poses;
        if (course is null)
        {
            for (int k = 1; k < poses.Length; k++)
            {
                var d = poses[k].Position - poses[k - 1].Position;
                distances[k] = distances[k - 1] + new Vector2(d.X, d.Z).Length();
            }
            return;
        }
        // Searched near the last place found, as the car moves on: a loop never jumps a lap.
        float last = 0f;
        for (int k = 0; k < poses.Length; k++)
        {
            var p = poses[k].Position;
            float along = course.Nearest(new Vector2(p.X, p.Z), last - 20f, last + 40f).Along;
            distances[k] = along;
            last = along;
        }
    }
}
