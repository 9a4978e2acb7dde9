using Dustline.Sandbox.TestDrive;

namespace Dustline.Content.Tests.Vehicles;

public class VehicleAllocationTests
{
    // The dressed scene with each vehicle: drive model, air control and its settings, tyres, bars,
    // running gear, dust and the cameras. A steady circle keeps the car on terrain the physics has
    // already built, so whatever is allocated comes from the vehicle's own components.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void CirclingSteadily_AllocatesNothingPerFrame(int vehicle)
    {
        var h = DriveHarness.Load(new TestDriveOptions { Spawn = TestDriveScene.TurningArea, Vehicle = vehicle });
        h.Settle();
        // Brake, reverse and handbrake once, so those paths have run before the count starts.
        h.SetInput(-0.5f, -1f, 0.5f);
        h.Run(1f);
        Func<float, DriveInput> circle = _ => new DriveInput(Math.Clamp((6f - h.Speed) * 0.5f, 0f, 1f), 1f);
        h.Drive(25f, circle);

        long allocated = Allocations.Steady(() => h.Drive(6f, circle));

        Assert.True(h.Speed > 4f);
        Assert.Equal(0, allocated);
    }
}
