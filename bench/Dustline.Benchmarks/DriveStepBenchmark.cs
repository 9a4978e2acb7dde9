using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dustline.Sandbox.TestDrive;

namespace Dustline.Benchmarks;

/// <summary>
/// One frame (one physics step) of the test car driving closed laps on the drive test ground: the
/// whole car, drive model and tyres on the real 1 km² terrain, on the flat and in the rough country.
/// A lap takes longer than ground used to be kept unvisited, so the steady state is the real one.
/// </summary>
[MemoryDiagnoser]
public class DriveStepBenchmark
{
    private DriveHarness drive = null!;
    private Func<float, DriveInput> lap = null!;

    [Params("flat", "rough")]
    public string Ground { get; set; } = "flat";

    [GlobalSetup]
    public void Setup()
    {
        bool flat = Ground == "flat";
        drive = DriveHarness.Load(flat ? TestDriveScene.TurningArea : TestDriveScene.RoughStart);
        drive.Settle();
        // 90 m across at 25 m/s on the flat (12 s a lap), 60 m across at 12 m/s over the bumps (16 s).
        lap = flat
            ? drive.CircleLap(new Vector3(-380f, 0f, -330f), 45f, 25f)
            : drive.CircleLap(TestDriveScene.RoughCentre, 30f, 12f);
        drive.Drive(60f, lap);
    }

    [Benchmark(Description = "step, test car driving laps")]
    public void DrivingStep()
    {
        drive.SetInput(lap(0f));
        drive.RunSteps(1);
    }
}
