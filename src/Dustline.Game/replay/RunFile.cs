using System.Numerics;
using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Replay;

/// <summary>One frame of a recorded run: its scaled time and how many physics steps it ran.</summary>
public readonly record struct RunFrame(float Delta, int Steps);

/// <summary>
/// A recorded time-trial run: what it needs to be driven again (track, vehicle, drive-model
/// version, start pose, the game clocks at the start, every frame's time and every step's
/// input) and what it came to (each step's pose, the checkpoint times, the finish).
/// Step k's input drove the car from pose k to pose k + 1; pose 0 is the start.
/// </summary>
public sealed class RunFile
{
    public required Region Region { get; init; }

    /// <summary>Track number within the region, 1–8; 0 for a player's track.</summary>
    public required int Track { get; init; }

    /// <summary>
    /// A player's track: its course's content hash, which the file's name carries (the run
    /// itself only holds <see cref="Course"/>). Null for the game's own tracks.
    /// </summary>
    public string? Custom { get; init; }

    /// <summary>The track the run was driven on.</summary>
    public TrackRef Ref => new(Region, Track, Custom);

    /// <summary>
    /// A fingerprint of the course as it was laid when the run was driven (its route, checkpoints
    /// and features), so a replay finds the very course and knows when it has been changed.
    /// </summary>
    public uint Course { get; init; }

    /// <summary>Vehicle number 1–6.</summary>
    public required int Vehicle { get; init; }

    public int DriveModel { get; init; } = DriveModelVersion.Current;

    /// <summary>The physics step the run was driven with, seconds.</summary>
    public float FixedStep { get; init; } = Engine.Time.DefaultFixedStep;

    /// <summary>When it was driven (UTC).</summary>
    public DateTime DrivenAt { get; init; }

    /// <summary>The game clocks at the end of the frame before the first driven step.</summary>
    public required ClockState StartClock { get; init; }

    /// <summary>The race time at the finish line, seconds.</summary>
    public required float FinishTime { get; init; }

    /// <summary>The number of steps driven when the finish line was touched (its step is the last one).</summary>
    public required int FinishStep { get; init; }

    /// <summary>The race time at each checkpoint, in driving order.</summary>
    public required float[] Splits { get; init; }

    /// <summary>The number of steps driven when each checkpoint was passed.</summary>
    public required int[] SplitSteps { get; init; }

    public required RunFrame[] Frames { get; init; }

    /// <summary>One per step.</summary>
    public required StepInput[] Inputs { get; init; }

    /// <summary>One more than <see cref="Inputs"/>: the start, then the pose after each step.</summary>
    public required CarPose[] Poses { get; init; }

    public int BuildIndex => Ref.BuildIndex;

    public int StepCount => Inputs.Length;

    public ref readonly CarPose StartPose => ref Poses[0];

    /// <summary>"DSTT3", the track's code as the record keys spell it ("custom-HASH" for a player's track).</summary>
    public string TrackCode => Ref.Code;

    public static string TrackCodeOf(Region region, int track) => GameScenes.RegionCode(region) + "TT" + track;

    /// <summary>
    /// How the car was shown in a frame after <paramref name="steps"/> steps with the frame
    /// <paramref name="blend"/> (0…1) of the way into the next: the engine shows a moving body
    /// between its last two simulated poses, so this is pose steps − 1 blended toward pose
    /// steps. Before the first step it stands at the start, after the last at the last pose.
    /// </summary>
    public CarPose ShownPose(int steps, float blend)
    {
        if (Poses.Length == 0) return default;
        if (steps <= 0) return Poses[0];
        if (steps >= Poses.Length) return Poses[^1];
        return CarPose.Blend(Poses[steps - 1], Poses[steps], Math.Clamp(blend, 0f, 1f));
    }

    /// <summary>A copy with one step's input replaced (what an edited file would hold).</summary>
    public RunFile WithInput(int step, StepInput input)
    {
        var inputs = (StepInput[])Inputs.Clone();
        inputs[step] = input;
        return Copy(inputs, Custom);
    }

    /// <summary>The same run, known to be of the player's track with this content hash.</summary>
    public RunFile WithCustom(string? hash) => Copy(Inputs, hash);

    private RunFile Copy(StepInput[] inputs, string? custom)
    {
        return new RunFile
        {
            Region = Region, Track = Track, Course = Course, Custom = custom, Vehicle = Vehicle, DriveModel = DriveModel, FixedStep = FixedStep,
            DrivenAt = DrivenAt, StartClock = StartClock, FinishTime = FinishTime, FinishStep = FinishStep,
            Splits = Splits, SplitSteps = SplitSteps, Frames = Frames, Inputs = inputs, Poses = Poses,
        };
    }

    /// <summary>The segment times: start to the first checkpoint, between checkpoints, the last to the finish.</summary>
    public float[] Segments() => SegmentMath.Segments(Splits, FinishTime);
}
