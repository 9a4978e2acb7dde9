using System.Numerics;
using Dustline.Engine;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Replay;

/// <summary>Runs made up in code: a car rolling down +z, with the checkpoint times and finish a test asks for.</summary>
internal static class SyntheticRuns
{
    public const uint Course = 0xC0FFEE01;

    /// <summary>A run of Desert track 1 with the given checkpoint times and finish (seconds); one step per 0.02 s.</summary>
    public static RunFile Make(float[] splits, float finish, int vehicle = 1, uint course = Course, int driveModel = DriveModelVersion.Current)
    {
        int steps = (int)MathF.Ceiling(finish / 0.02f) + 1;
        var frames = new RunFrame[steps];
        var inputs = new StepInput[steps];
        var poses = new CarPose[steps + 1];
        for (int i = 0; i < steps; i++)
        {
            frames[i] = new RunFrame(0.02f, 1);
            inputs[i] = new StepInput(MathF.Sin(i * 0.05f), 1f, i % 97 == 0 ? 1f : 0f, new Vector3(0f, -0.75f, -0.66f), AirFlags.On | AirFlags.Buttons);
        }
        for (int i = 0; i <= steps; i++)
        {
            var pose = new CarPose
            {
                Position = new Vector3(MathF.Sin(i * 0.01f), 1f, i * 0.5f),
                Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.001f),
                Steer = 3f * MathF.Sin(i * 0.05f),
            };
            for (int w = 0; w < 4; w++)
            {
                pose.Travel[w] = 0.1f + 0.01f * w;
                pose.Spin[w] = (i * 7f + w) % 360f;
            }
            poses[i] = pose;
        }
        return new RunFile
        {
            Region = Region.Desert, Track = 1, Course = course, Vehicle = vehicle, DriveModel = driveModel,
            DrivenAt = new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc),
            StartClock = new ClockState(12.5, 12.48, 0.004),
            FinishTime = finish, FinishStep = steps - 1,
            Splits = splits,
            SplitSteps = splits.Select(s => Math.Max(1, (int)(s / 0.02f))).ToArray(),
            Frames = frames, Inputs = inputs, Poses = poses,
        };
    }

    /// <summary>A run with the given segment times (the last ends at the finish).</summary>
    public static RunFile FromSegments(params float[] segments)
    {
        var splits = new float[segments.Length - 1];
        float t = 0f;
        for (int i = 0; i < splits.Length; i++) splits[i] = t += segments[i];
        return Make(splits, t + segments[^1]);
    }
}
