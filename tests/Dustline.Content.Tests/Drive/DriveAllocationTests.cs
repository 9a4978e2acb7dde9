using Dustline.Content.TestScenes;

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
}
