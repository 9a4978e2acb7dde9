using BenchmarkDotNet.Attributes;
using Dustline.Content.TestScenes;

namespace Dustline.Benchmarks;

/// <summary>
/// One frame (one physics step) of the test car driving wide laps on the drive test ground: the
/// whole car, drive model and tyres, on the real 1 km² terrain, flat and rough. The laps take
/// longer than any cache of nearby ground would last, so the steady state is the real one.
/// </summary>
[MemoryDiagnoser]
public class DriveStepBenchmark
{
    private DriveHarness drive = null!;

    [Params("flat", "rough")]
    public string Ground { get; set; } = "flat";

    [GlobalSetup]
    public void Setup()
    {
        drive = DriveHarness.Load(Ground == "flat" ? TestDriveScene.TurningArea : TestDriveScene.RoughStart);
        drive.Settle();
        drive.SetInput(LapInput.Vertical, LapInput.Horizontal);
        drive.Run(LapInput.WarmUpSeconds);
    }

    [Benchmark(Description = "step, test car driving laps")]
    public void DrivingStep() => drive.RunSteps(1);
}

/// <summary>The input of a lap about 100 m across at close to 30 m/s on the flat: half throttle, a fair turn.</summary>
public static class LapInput
{
    public const float Vertical = 0.5f;
    public const float Horizontal = 0.6f;
    public const float WarmUpSeconds = 60f;
}
