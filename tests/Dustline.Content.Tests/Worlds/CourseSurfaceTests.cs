using System.Numerics;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Scenes;
using Dustline.Game.State;
using Dustline.Sandbox;
using Dustline.Sandbox.TestDrive;

namespace Dustline.Content.Tests.Worlds;

// What a car meets on a course: the surface of each stretch, a start it settles on, a wall kick
// that lands on the road, a steady frame that allocates nothing.
public class CourseSurfaceTests
{
    [Theory]
    [MemberData(nameof(WorldScenes.TrackCases), MemberType = typeof(WorldScenes))]
    public void Road_GripsAsItsStretchesSay(int buildIndex)
    {
        var c = WorldScenes.Track(buildIndex).Content;
        var plan = CourseBuilder.PlanRoad(c.World.Builder, c.Description);
        var path = c.Road.Path;
        int checkedPoints = 0;
        for (float s = 5.5f; s < path.Length - 5f; s += 7f)
        {
            // Where a wheel would be: off the centre line, alternately left and right.
            var t = path.TangentAt(s);
            var p = path.PointAt(s) + new Vector2(t.Y, -t.X) * (checkedPoints % 2 == 0 ? 0.9f : -0.9f);
            var collider = c.World.SurfaceColliderAt(p.X, p.Y);
            Assert.NotNull(collider);
            // Ramps, gates and walls are solid or triggers of their own; the road under them is what counts here.
            if (collider!.Object.Name.StartsWith("Jump", StringComparison.Ordinal) || collider.Object.Name.StartsWith("Blocker", StringComparison.Ordinal)) continue;
            var kind = c.World.Surfaces.KindOf(collider.Material);
            var expected = plan.SurfaceAt(s);
            // A stretch's ends are as sharp as the road's cross-sections, 2 m apart.
            if (plan.SurfaceAt(s - 3f) != expected || plan.SurfaceAt(s + 3f) != expected) continue;
            if (expected is Surface.Loose)
                Assert.True(kind is Surface.Loose or Surface.Ice or Surface.Packed, $"{s:F0} m: {collider.Object.Name}");
            else
                Assert.True(kind == expected, $"at {s:F0} m of {path.Length:F0} the road is {kind} ({collider.Object.Name}), not {expected}");
            checkedPoints++;
        }
        Assert.True(checkedPoints > 50);
    }

    [Theory]
    [MemberData(nameof(StartCases))]
    public void TestCar_SettlesOnItsWheelsAtTheStart(string sandbox)
    {
        var table = new SceneTable();
        WorldSandbox.Register(table, WorldScenes.Library);
        var engine = new GameEngine(scenes: table);
        Assert.True(engine.Start(WorldSandbox.IndexOf(sandbox)));
        var car = engine.Objects.FindWithTag(Tags.Player)!;
        var start = car.Transform.Position;
        engine.RunFrames(120, DriveHarness.Step);
        var body = car.GetComponent<RigidBody>()!;
        var moved = car.Transform.Position - start;
        Assert.True(new Vector2(moved.X, moved.Z).Length() < 1f, $"rolled {moved.Length():F2} m");
        Assert.True(car.Transform.Up.Y > 0.97f, $"tilted: up {car.Transform.Up}");
        Assert.True(body.Velocity.Length() < 0.3f, $"still moving at {body.Velocity.Length():F2} m/s");
    }

    public static IEnumerable<object[]> StartCases =>
        TrackCatalog.AllTracks.Select(t => new object[] { "track:" + t.BuildIndex })
            .Concat(WorldSandbox.WorldNames.SelectMany(w => new[] { new object[] { w }, new object[] { w + ":fuel" } }));

    public static IEnumerable<object[]> KickCases =>
        TrackCatalog.AllTracks.Where(t => t.Features.OfType<WallKick>().Any()).Select(t => new object[] { t.BuildIndex })
            .Concat(WorldScenes.Regions.Select(r => new object[] { GameScenes.FuelRunOf(r) }));

    // The kick target is chosen so the car, thrown at the kick speed under its world's gravity,
    // its air drag and its downforce, comes down on the road where the course says.
    [Theory]
    [MemberData(nameof(KickCases))]
    public void WallKick_ThrowsTheTestCarOntoTheRoadWhereTheCourseSays(int buildIndex)
    {
        var region = GameScenes.RegionOf(buildIndex);
        var scene = GameScenes.KindOf(buildIndex) == SceneKind.FuelRun ? WorldScenes.FuelRun(region) : WorldScenes.Track(buildIndex);
        var c = scene.Content;
        var kick = c.Description.Features.OfType<WallKick>().First();
        var path = c.Road.Path;
        float wall = path.DistanceAt(kick.At), land = path.DistanceAt(kick.LandAt);
        if (c.Description.Loop && land < wall) land += path.Length;

        var (at, rotation) = CourseBuilder.PoseAt(c.Road, wall - 30f);
        var car = TestDriveScene.SpawnCar(scene.Engine, new DriveSpot(at, EulerMath.Heading(rotation)));
        var body = car.GetComponent<RigidBody>()!;
        var wheels = car.GetComponent<Dustline.Game.Vehicle.CarController>()!.wheelColliders;
        scene.Engine.RunFrames(10, DriveHarness.Step);
        body.Velocity = car.Transform.Forward * 20f;
        bool flying = false;
        for (int i = 0; i < 600; i++)
        {
            scene.Engine.RunFrame(DriveHarness.Step);
            var p = car.Transform.Position;
            if (p.Y - c.World.HeightAt(p.X, p.Z) > 4f) flying = true;
            if (flying && wheels.Count(w => w!.IsGrounded) >= 2) break;
        }
        Assert.True(flying, "the wall never threw the car");
        var down = car.Transform.Position;
        var (along, away) = path.Nearest(new Vector2(down.X, down.Z));
        if (c.Description.Loop && along < wall) along += path.Length;
        Assert.True(away < c.Description.HalfWidth + 2f, $"came down {away:F1} m from the road's centre");
        Assert.True(MathF.Abs(along - land) < 40f, $"came down {along - wall:F0} m past the wall, not {land - wall:F0}");
    }

    [Fact]
    public void WorldScene_SteadyDrivingFrames_AllocateNothing()
    {
        var table = new SceneTable();
        WorldSandbox.Register(table, WorldScenes.Library);
        var engine = new GameEngine(scenes: table);
        Assert.True(engine.Start(WorldSandbox.IndexOf("desert")));
        // The bomber, the turning and spinning props, the sky and the far/near switches all run every frame.
        // A tight circle, so the ground's collision mesh under it is built before the count starts.
        engine.Input.SetAxis("Vertical", 0.3f);
        engine.Input.SetAxis("Horizontal", 1f);
        engine.RunFrames(1500, DriveHarness.Step);
        Assert.Equal(0, Allocations.Steady(() => engine.RunFrames(300, DriveHarness.Step)));
    }
}
