using System.Numerics;
using Dustline.Sandbox.TestDrive;

namespace Dustline.Content.Tests.Drive;

public class DriveAllocationTests
{
    // Circling keeps the car on terrain the physics has already built, so whatever is allocated
    // comes from the drive model, the tyres or the bars.
    [Fact]
    public void DrivingInACircle_AllocatesNothingPerFrame()
    {
        var h = DriveHarness.Load(TestDriveScene.TurningArea);
        h.Settle();
        h.SetInput(0.3f, 1f, 0f);
        h.Run(10f);
        h.SetInput(-0.5f, -1f, 0.5f);
        h.Run(1f);

        long allocated = Allocations.Steady(() =>
        {
            h.SetInput(-0.5f, -1f, 0.5f);
            h.RunSteps(150);
            h.SetInput(0.3f, 1f, 0f);
            h.RunSteps(150);
        });

        Assert.True(h.Speed > 2f);
        Assert.Equal(0, allocated);
    }

    // A lap of the test ground 90 m across at 25 m/s takes 12 s, longer than ground the car left
    // used to be kept: its collision was dropped and built again every lap (60 KB a chunk). Once the
    // ground of the lap is known, a steady drive allocates nothing at all.
    [Fact]
    public void WideLapsOfTheTestGround_AllocateNothingPerFrame()
    {
        var h = DriveHarness.Load(TestDriveScene.TurningArea);
        h.Settle();
        var lap = h.CircleLap(new Vector3(-380f, 0f, -330f), radius: 45f, speed: 25f);
        h.Drive(60f, lap);   // five laps: the lap's ground is known by now

        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Drive(12f, lap);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(h.Speed, 20f, 30f);
        Assert.InRange(Vector3.Distance(h.Position with { Y = 0f }, new Vector3(-380f, 0f, -330f)), 35f, 55f);
        Assert.Equal(0, allocated);
    }
}
