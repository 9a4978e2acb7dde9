using System.Numerics;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Worlds;

// Nothing a car must reach lies under the ground or hangs in the air, and every route is one a
// car can drive.
public class CoursePlacementTests
{
    /// <summary>
    /// Build indices for the tracks followed by one fuel run per region. The test receives only the
    /// index, so it has to work out the kind of scene again before loading it.
    /// </summary>
    public static IEnumerable<object[]> CourseScenes =>
        WorldScenes.TrackCases.Concat(WorldScenes.Regions.Select(r => new object[] { GameScenes.FuelRunOf(r) }));

    [Theory]
    [MemberData(nameof(CourseScenes))]
    public void SpawnTriggersAndPickups_StandOnTheGround(int buildIndex)
    {
        var kind = GameScenes.KindOf(buildIndex);
        var c = kind == SceneKind.FuelRun ? WorldScenes.FuelRun(GameScenes.RegionOf(buildIndex)).Content : WorldScenes.Track(buildIndex).Content;
        var world = c.World;

        // The spawn must sit above the ground, never in it: at least 0.5 m so the car does not
        // start embedded, at most 2 m so it does not drop far.
        float lift = c.Start.Transform.Position.Y - GroundUnder(world, c.Start.Transform.Position);
        Assert.InRange(lift, 0.5f, 2f);

        var standing = c.Checkpoints.Select(g => g.Trigger).Concat(c.Boosts).Concat(c.Walls).ToList();
        // Finish can be null on a built course, so it joins the list only when there is one.
        if (c.Finish != null) standing.Add(c.Finish);
        foreach (var t in standing)
        {
            // The box's floor meets the road, so a car passes through it, not under or over.
            var box = t.GetComponent<BoxCollider>()!;
            // The collider's centre may be offset from its object, so it is moved into world space
            // first; the object's own position could give the wrong floor height.
            var centre = t.Transform.TransformPoint(box.Center);
            float floor = centre.Y - box.Size.Y / 2f;
            Assert.True(MathF.Abs(floor - GroundUnder(world, centre)) < 0.6f, $"{t.Name} at {centre}: its floor is {floor - GroundUnder(world, centre):F2} m from the ground");
            Assert.True(ChainWalk.Inside(t, new Vector3(centre.X, GroundUnder(world, centre) + 0.8f, centre.Z), Vector3.Zero), $"a car at {t.Name} would miss it");
        }
        foreach (var can in c.FuelCans)
        {
            var p = can.Trigger.Transform.Position;
            // Cans float at car height rather than standing on the road, so they get their own
            // range instead of the floor test above.
            Assert.InRange(p.Y - GroundUnder(world, p), 0.8f, 2f);
            Assert.Equal(Tags.FuelPickup, can.Trigger.Tag);
            Assert.NotSame(can.Trigger, can.LowDetail);
        }
    }

    [Theory]
    [MemberData(nameof(WorldScenes.RegionCases), MemberType = typeof(WorldScenes))]
    public void FreeRun_SpawnsOnTheGround_WithItsManagerAndTheWholeWorldOpen(Region region)
    {
        var scene = WorldScenes.FreeRun(region);
        var run = scene.Content;
        var e = scene.Engine;
        Assert.Same(run.SceneManager, e.Objects.FindWithTag(Tags.SceneManager));
        Assert.Same(run.DefaultSpawn, e.Objects.FindWithTag(Tags.DefaultSpawn));
        Assert.Same(run.North, e.Objects.FindWithTag(Tags.North));
        // Start and default spawn must be two objects at one position, so that moving one does not
        // move the other.
        Assert.NotSame(run.Start, run.DefaultSpawn);
        Assert.Equal(run.Start.Transform.Position, run.DefaultSpawn.Transform.Position);
        Assert.InRange(run.Start.Transform.Position.Y - GroundUnder(run.World, run.Start.Transform.Position), 0.5f, 2f);
        // A free run has no checkpoint chain and no level data, so both lookups must come back
        // empty.
        Assert.Null(e.Objects.FindWithTag(Tags.Checkpoint));
        Assert.Null(e.Objects.Find(ObjectNames.LevelData));
    }

    [Theory]
    [MemberData(nameof(WorldScenes.RegionCases), MemberType = typeof(WorldScenes))]
    public void FuelRun_HasCansBoostsAndOneKickTargetForItsWalls(Region region)
    {
        var scene = WorldScenes.FuelRun(region);
        var c = scene.Content;
        Assert.True(c.FuelCans.Count >= 25, $"only {c.FuelCans.Count} cans");
        Assert.NotEmpty(c.Boosts);
        Assert.NotEmpty(c.Walls);
        Assert.Same(c.KickTarget, scene.Engine.Objects.FindWithTag(Tags.WallKickTarget));
        Assert.Null(scene.Engine.Objects.FindWithTag(Tags.Checkpoint));
        // Cans sit apart, so each counts once.
        for (int i = 0; i < c.FuelCans.Count; i++)
            for (int j = i + 1; j < c.FuelCans.Count; j++)
                Assert.True(Vector3.Distance(c.FuelCans[i].Trigger.Transform.Position, c.FuelCans[j].Trigger.Transform.Position) > 4f);
    }

    /// <summary>Grades, bends and room that a car can manage: the authoring limits of a route.</summary>
    public static IEnumerable<object[]> AllCourses =>
        TrackCatalog.AllTracks.Select(t => new object[] { $"{t.Region} {t.Number} {t.Name}" })
            .Concat(WorldScenes.Regions.Select(r => new object[] { $"{r} fuel run" }));

    /// <summary>
    /// Turns a label from AllCourses back into its course. A label matching no track is taken as a
    /// fuel run and its first word parsed as the region, so "Desert fuel run" gives Region.Desert.
    /// Both label formats must stay in step with AllCourses: a track label that stopped matching
    /// would quietly test the region's fuel run instead.
    /// </summary>
    private static CourseDescription CourseNamed(string name) =>
        TrackCatalog.AllTracks.FirstOrDefault(t => $"{t.Region} {t.Number} {t.Name}" == name)
        ?? (CourseDescription)TrackCatalog.FuelRun(Enum.Parse<Region>(name.Split(' ')[0]));

    // The authoring limits are the course checks the editor runs on a player's course: the
    // game's own tracks pass them all.
    [Theory]
    [MemberData(nameof(AllCourses))]
    public void Route_IsDrivable(string name)
    {
        var course = CourseNamed(name);
        var builder = WorldScenes.Library.For(course.Region);
        var road = CourseBuilder.PlanRoad(builder, course).Road;
        var faults = CourseCheck.Plan(road, course);
        Assert.True(faults.Count == 0, $"{name}: " + string.Join("; ", faults.Select(f => $"{f.Message} at {f.At}")));
    }

    // Built into its scene, every track also stands on the ground and walks through its chain.
    [Theory]
    [MemberData(nameof(WorldScenes.TrackCases), MemberType = typeof(WorldScenes))]
    public void Track_PassesEveryCourseCheck_AsBuilt(int buildIndex)
    {
        var c = WorldScenes.Track(buildIndex).Content;
        var faults = CourseCheck.All(c);
        Assert.True(faults.Count == 0, string.Join("; ", faults.Select(f => $"{f.Message} at {f.At}")));
    }

    /// <summary>The highest solid surface under a point: the terrain or whatever is laid on it.</summary>
    private static float GroundUnder(World world, Vector3 p) => world.HeightAt(p.X, p.Z);
}
