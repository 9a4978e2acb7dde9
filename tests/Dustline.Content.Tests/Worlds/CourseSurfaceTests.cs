using System.Numerics;
using Dustline.Content.TestScenes;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Scenes;
using Dustline.Game.State;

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

    // The target is chosen so a throw at the kick speed, under the world's gravity, comes down
    // where the course wants it.
    [Theory]
    [InlineData(-9.81f, 150f, 0f)]
    [InlineData(-9.81f, 260f, -6f)]
    [InlineData(-9.81f, 200f, 8f)]
    [InlineData(-1.62f, 290f, 0f)]
    [InlineData(-1.62f, 120f, 4f)]
    public void KickTarget_LandsTheThrowWhereTheCourseSays(float gravity, float distance, float rise)
    {
        var from = new Vector3(10f, 2f, -30f);
        var land = from + new Vector3(distance * 0.6f, rise, distance * 0.8f);
        var g = new Vector3(0f, gravity, 0f);
        var target = CourseBuilder.KickTargetFor(from, land, g);
        var v = Vector3.Normalize(target - from) * CourseBuilder.WallKickSpeed;
        var p = from;
        float closest = float.MaxValue;
        for (int i = 0; i < 20000 && p.Y > land.Y - 30f; i++)
        {
            v += g * 0.001f;
            p += v * 0.001f;
            closest = MathF.Min(closest, Vector3.Distance(p, land));
        }
        Assert.True(closest < 0.5f, $"the throw passes {closest:F2} m from the landing point");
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
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(300, DriveHarness.Step);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
