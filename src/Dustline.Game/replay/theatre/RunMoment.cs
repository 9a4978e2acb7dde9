using System.Numerics;

namespace Dustline.Game.Replay.Theatre;

/// <summary>
/// Everything shown of a run at one position of its timeline, read off the recording: the pose,
/// the motion, the race clock, the distance along the course, the input of that step and how many
/// of the checkpoints (and the finish) lie behind. Two moments at the same position are the same
/// bit for bit, however the timeline got there.
/// </summary>
public struct RunMoment : IEquatable<RunMoment>
{
    public double Position;
    public int Step;
    public float Blend;
    public CarPose Pose;
    public Vector3 Velocity;

    /// <summary>Speed over the ground, m/s.</summary>
    public float Speed;

    /// <summary>The race clock, seconds.</summary>
    public float Clock;

    /// <summary>Metres along the course.</summary>
    public float Distance;

    public StepInput Input;

    /// <summary>Checkpoints passed, the finish counted as one more.</summary>
    public int MarksPassed;

    /// <summary>The moment of <paramref name="timeline"/> at <paramref name="position"/> (steps from the start).</summary>
    public static RunMoment At(RunTimeline timeline, double position)
    {
        position = Math.Clamp(double.IsNaN(position) ? 0 : position, 0, timeline.StepCount);
        int step = timeline.WholeStep(position, out float blend);
        var m = new RunMoment
        {
            Position = position,
            Step = step,
            Blend = blend,
            Pose = timeline.PoseAt(position),
            Velocity = blend == 0f ? timeline.VelocityAt(step) : Vector3.Lerp(timeline.VelocityAt(step), timeline.VelocityAt(step + 1), blend),
            Speed = timeline.SpeedAt(position),
            Clock = timeline.ClockAt(position),
            Distance = timeline.DistanceAt(position),
            Input = timeline.InputAt(step),
        };
        foreach (int mark in timeline.Marks)
            if (mark <= position) m.MarksPassed++;
        return m;
    }

    public readonly bool Equals(RunMoment other) =>
        BitConverter.DoubleToInt64Bits(Position) == BitConverter.DoubleToInt64Bits(other.Position)
        && Step == other.Step && Same(Blend, other.Blend) && Pose == other.Pose
        && Same(Velocity.X, other.Velocity.X) && Same(Velocity.Y, other.Velocity.Y) && Same(Velocity.Z, other.Velocity.Z)
        && Same(Speed, other.Speed) && Same(Clock, other.Clock) && Same(Distance, other.Distance)
        && Input == other.Input && MarksPassed == other.MarksPassed;

    public override readonly bool Equals(object? obj) => obj is RunMoment m && Equals(m);

    public override readonly int GetHashCode() => HashCode.Combine(Position, Pose.GetHashCode());

    public static bool operator ==(RunMoment a, RunMoment b) => a.Equals(b);
    public static bool operator !=(RunMoment a, RunMoment b) => !a.Equals(b);

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
