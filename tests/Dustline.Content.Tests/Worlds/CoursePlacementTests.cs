/*
 * Checks built courses and planned routes against the ground and against what a car can drive. The
 * placement tests load a scene through WorldScenes and measure spawns, triggers and cans against
 * GroundUnder, the shared height lookup, borrowing ChainWalk.Inside to ask whether a car would
 * touch a trigger. The region tests check which tagged objects a free run or fuel run offers.
 * Route_IsDrivable builds no scene: it turns a text label back into a course, plans its road, and
 * tests grade, bends, world edge, self-crossing, jumps and checkpoint spacing.
 */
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

    [Theory]
    [MemberData(nameof(AllCourses))]
    public void Route_IsDrivable(string name)
    {
        var course = CourseNamed(name);
        var builder = WorldScenes.Library.For(course.Region);
        var road = CourseBuilder.PlanRoad(builder, course).Road;
        var path = road.Path;

        // The grade is taken over five path steps, so a bump between two neighbouring points is
        // averaged out. Starting from MaxValue lets the first radius measured become the tightest.
        float steepest = 0f, tightest = float.MaxValue;
        for (int n = 0; n + 5 < path.Count; n++)
            steepest = MathF.Max(steepest, MathF.Abs(road.Profile[n + 5] - road.Profile[n]) / (path.Distances[n + 5] - path.Distances[n]));
        // Radius is one over curvature. The 1e-5 floor avoids dividing by zero on a straight,
        // which then counts as a 100,000 m bend and never wins the minimum.
        for (float s = 0f; s < path.Length; s += 2f)
            tightest = MathF.Min(tightest, 1f / MathF.Max(1e-5f, MathF.Abs(path.CurvatureAt(s))));
        // 57.3 converts radians to degrees. A rise of 0.05 per metre is about 2.9 degrees; the
        // limit of 16 is reached at about 0.29.
        Assert.True(MathF.Atan(steepest) * 57.3f < 16f, $"{name}: a grade of {MathF.Atan(steepest) * 57.3f:F1}°");
        Assert.True(tightest > 9f, $"{name}: a bend of {tightest:F1} m radius");
        foreach (var p in path.Points) Assert.True(WorldGrid.IsPlayable(p.X, p.Y, course.HalfWidth + 4f), $"{name}: {p} is too near the world's edge");

        // The road never runs beside itself, so no stretch can be cut into from another.
        float room = 2f * course.HalfWidth + 6f;
        // Compares pairs of points by distance along the road and straight across. On a loop the
        // shorter way round counts: on a 1,000 m loop, points at 20 m and 980 m are 40 m apart,
        // not 960, so they are skipped as neighbours. Points 80 m or more apart along the road
        // must keep a full road width plus 6 m between centre lines.
        for (int a = 0; a < path.Count; a += 2)
            for (int b = a + 2; b < path.Count; b += 2)
            {
                float along = path.Distances[b] - path.Distances[a];
                if (path.Loop) along = MathF.Min(along, path.Length - along);
                if (along < 80f) continue;
                Assert.True(Vector2.Distance(path.Points[a], path.Points[b]) > room, $"{name}: the road passes itself at {path.Points[a]}");
            }

        // A ramp stands on a straight, so a car meets it square and lands going the way the road goes.
        foreach (var jump in course.Features.OfType<Jump>())
        {
            // A jump's At is a position in waypoint numbers, so it is converted to metres first.
            // The checked stretch runs from 25 m before the ramp to 15 m beyond its span, covering
            // approach and landing, and must curve more gently than a 150 m radius.
            float at = path.DistanceAt(jump.At);
            for (float s = at - 25f; s <= at + jump.Span + 15f; s += 2f)
                Assert.True(MathF.Abs(path.CurvatureAt(s)) < 1f / 150f, $"{name}: the jump at {jump.At} is on a bend ({1f / MathF.Abs(path.CurvatureAt(s)):F0} m radius at {s - at:F0} m)");
        }

        if (course is TrackDescription track)
        {
            // Checkpoints are waypoint positions too. Requiring more than 40 m from each to the
            // next also proves they are listed in driving order, since a swapped pair gives a
            // negative gap.
            var at = track.Checkpoints.Select(path.DistanceAt).ToArray();
            for (int i = 1; i < at.Length; i++) Assert.True(at[i] - at[i - 1] > 40f, $"{name}: checkpoints {i} and {i + 1} are bunched");
        }
    }

    /// <summary>The highest solid surface under a point: the terrain or whatever is laid on it.</summary>
    private static float GroundUnder(World world, Vector3 p) => world.HeightAt(p.X, p.Z);
}
