/*
 * Feeds CourseCheck small courses that break a rule and checks the fault it reports. The cases are
 * copies of one sound course with a few fields changed, so a fault can be traced to the change.
 * Plan rules need just a road planned by the region's builder, whereas the placement rule needs a
 * course built into a scene. Positions along a route are waypoint numbers counted from 0, so 2.5
 * lies between waypoints 2 and 3.
 */
using System.Numerics;
using Dustline.Content.Worlds.Courses;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Worlds;

// Each course rule catches its fault on a small course that has it, and says where.
public class CourseCheckTests
{
    /// <summary>
    /// Routes are laid out on the ground plane, so the Y of each Vector2 holds the world's Z.
    /// </summary>
    private static Vector2 P(float x, float z) => new(x, z);

    /// <summary>A sound course on the Desert's flats: 600 m, three checkpoints, nothing wrong with it.</summary>
    private static readonly TrackDescription Sound = new()
    {
        Region = Region.Desert, Number = 0, Name = "Flats",
        Route = new[] { P(-360, -110), P(-250, -100), P(-130, -105), P(0, -110), P(120, -125), P(240, -150) },
        Checkpoints = new[] { 1.2f, 2.5f, 3.8f },
        Targets = default,
    };

    private static List<CourseFault> PlanFaults(TrackDescription track) =>
        CourseCheck.Plan(CourseBuilder.PlanRoad(WorldScenes.Library.For(track.Region), track).Road, track);

    public static IEnumerable<object[]> Faults()
    {
        // The checkpoint is counted from 1, and 0 stands for a fault tied to no checkpoint.
        object[] Case(string name, TrackDescription t, string format, int checkpoint = 0) => new object[] { name, t, format, checkpoint };
        yield return Case("hairpin", Sound with { Route = new[] { P(-360, -110), P(-250, -100), P(-200, -100), P(-196, -97), P(-200, -94), P(-300, -80), P(-400, -60) }, Checkpoints = new[] { 1.5f, 4.5f } },
            "A bend of {0} m radius is too tight to drive");
        // Drawn straight, the first and last legs cross at (-200, -100).
        yield return Case("figure of eight", Sound with { Route = new[] { P(-300, -200), P(-100, 0), P(0, -100), P(-100, -200), P(-300, 0) }, Checkpoints = new[] { 1f, 2f, 3f } },
            "The road runs beside itself here, so a car could cut across");
        yield return Case("at the world's edge", Sound with { Route = new[] { P(300, -300), P(516, -200), P(300, -100) }, Checkpoints = new[] { 1f } },
            "The road runs too near the edge of the world");
        yield return Case("checkpoint behind the start", Sound with { StartAt = 2f, Checkpoints = new[] { 1.2f, 3f, 4f } },
            "Checkpoint {0} stands behind the start", 1);
        yield return Case("checkpoints swapped", Sound with { Checkpoints = new[] { 1.2f, 3.8f, 2.5f } },
            "Checkpoint {0} comes before checkpoint {1} on the road", 3);
        // Checkpoints 1.2 and 1.3 share a leg of about 120 m, which leaves them roughly 12 m
        // apart.
        yield return Case("checkpoints bunched", Sound with { Checkpoints = new[] { 1.2f, 1.3f, 3.8f } },
            "Checkpoint {0} stands too close to checkpoint {1}", 2);
        // Six waypoints are numbered 0 to 5, so 5 is the last of them, and the finish lies short
        // of it.
        yield return Case("checkpoint past the finish", Sound with { Checkpoints = new[] { 1.2f, 2.5f, 5f } },
            "Checkpoint {0} stands past the finish", 3);
        yield return Case("start facing away", Sound with { StartAt = 4.9f, Checkpoints = new[] { 4.95f } },
            "The start faces away from the course");
        // The jump sits on waypoint 2, (-200, -40), where the legs turn by about 45 degrees.
        yield return Case("jump on a bend", Sound with { Route = new[] { P(-360, -110), P(-250, -100), P(-200, -40), P(-210, 60), P(-300, 120) }, Checkpoints = new[] { 1f, 3.2f }, Features = new TrackFeature[] { new Jump(2f) } },
            "A jump must stand on a straight");
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void PlanRule_CatchesItsFault_WhereItIs(string name, TrackDescription track, string format, int checkpoint)
    {
        // The base course must be clean first, or a fault found next could come from it and not
        // from the change.
        Assert.Empty(PlanFaults(Sound));
        var faults = PlanFaults(track);
        // A changed course may break other rules too, so the wanted fault is picked out by its
        // format.
        var fault = faults.FirstOrDefault(f => f.Format == format);
        Assert.True(fault != null, $"{name}: wanted \"{format}\", got: {string.Join("; ", faults)}");
        Assert.Equal(checkpoint, fault!.Checkpoint);
        // The marker goes on the course: within the world and on the ground's height range.
        Assert.InRange(fault.At.X, -600f, 600f);
        Assert.InRange(fault.At.Z, -600f, 600f);
        if (checkpoint > 0)
        {
            // Plans the road again to turn the checkpoint's waypoint number into metres and then
            // into a point; checkpoint - 1 is its array index.
            var road = CourseBuilder.PlanRoad(WorldScenes.Library.For(track.Region), track).Road;
            var there = road.Path.PointAt(road.Path.DistanceAt(track.Checkpoints[checkpoint - 1]));
            Assert.True(Vector2.Distance(there, new Vector2(fault.At.X, fault.At.Z)) < 1f, $"{name}: marked at {fault.At}, the checkpoint is at {there}");
        }
    }

    // A start on a ramp's top would stand the car inside the ramp.
    [Fact]
    public void Placement_FindsAStartBuriedInARamp()
    {
        // The first leg is about 110 m long, so 0.03 puts the ramp some 3 m along it, close enough
        // to cover the start.
        var buried = Sound with { Features = new TrackFeature[] { new Jump(0.03f) } };
        var scene = WorldScenes.Load(e => CourseBuilder.BuildTrack(e, WorldScenes.Library, buried));
        var fault = Assert.Single(CourseCheck.Placement(scene.Content));
        Assert.Equal("The start is under the ground", fault.Message);
        Assert.True(Vector3.Distance(fault.At, scene.Content.Start.Transform.Position) < 0.01f);

        var sound = WorldScenes.Load(e => CourseBuilder.BuildTrack(e, WorldScenes.Library, Sound));
        Assert.Empty(CourseCheck.All(sound.Content));
    }
}
