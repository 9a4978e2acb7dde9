using Dustline.Content.Races;
using Dustline.Engine.Input;

namespace Dustline.Content.Tests.Races;

// A race driven, not parked: the wheels on the ground, the dust, the engine note, the speedometer
// and the clock all change every frame; a free run also saves its place every three seconds.
// Circling at full lock keeps the car on ground the first laps have reached, so what is measured
// is the driving itself.
[Collection(AloneCollection.Name)]
public class RaceDrivingAllocationTests
{
    [Theory]
    [InlineData(13)] // the Desert's longest track
    [InlineData(28)] // the Moon fuel run, its clock draining
    [InlineData(29)] // the Moon free run under lunar gravity, saving its place every three seconds
    public void ARaceDrivenInCircles_AllocatesNothingPerFrame(int buildIndex)
    {
        var (e, _, scene) = RaceEngines.Load(buildIndex, vehicle: 4);
        e.RunFrames(2, RaceEngines.Frame);
        // The world's piece is composed on a worker; the run starts once it plays, so the fuel
        // clock has its whole 30 s for the laps.
        var music = e.Objects.FindFirst<RaceMusic>()!;
        for (int i = 0; i < 4000 && music.Playing is null; i++)
        {
            e.RunFrame(RaceEngines.Frame);
            Thread.Sleep(1);
        }
        scene.StartRun();
        e.Input.SetAxis(InputMapper.Vertical, 0.7f);
        e.Input.SetAxis(InputMapper.Horizontal, 1f);
        e.RunFrames(600, RaceEngines.Frame);
        var car = scene.Vehicle!;
        var body = car.GetComponent<Dustline.Engine.Physics.RigidBody>()!;
        Assert.True(body.Velocity.Length() > 3f, "the car should be moving");

        long allocated = Allocations.Steady(() => e.RunFrames(120, RaceEngines.Frame));
        Assert.Equal(0, allocated);
        Assert.Equal(1f, e.Time.TimeScale);
    }
}

/// <summary>
/// Tests that play whole scenes for many seconds and wait on the music's worker: run on their own,
/// so they neither starve the thread pool other tests' workers need nor share the cores.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Whole scenes, run alone";
}
