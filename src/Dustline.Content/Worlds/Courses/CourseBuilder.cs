using System.Numerics;
using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Content.Worlds.Courses;

/// <summary>
/// Turns a course description into a scene on its world: plans the road bed along the route
/// (the land smoothed under it, climbs at a steady grade, the surfaces of its stretches), has
/// the world carve and lay it, then marks it out (posts, kerbs, corner boards, flags, arches,
/// start line, finish gantry) and places the objects the race components look for, by their
/// shared tags and names. It adds no race components: the returned <see cref="BuiltCourse"/>
/// lists what to attach them to.
/// </summary>
public static partial class CourseBuilder
{
    /// <summary>How far above the road the start point (and so a new vehicle's root) sits, metres.</summary>
    public const float SpawnLift = 1.0f;

    /// <summary>How far past the start line the car starts, metres.</summary>
    public const float StartRollIn = 10f;

    /// <summary>Distance of an open route's finish line before the route's end, metres.</summary>
    public const float FinishBeforeEnd = 12f;

    /// <summary>Distance of each blocker beyond its checkpoint, metres: far enough that the trigger is met first at any speed.</summary>
    public const float BlockerBeyond = 9f;

    /// <summary>Depth of checkpoint and finish triggers along the road, metres.</summary>
    public const float TriggerDepth = 4f;

    /// <summary>Height of checkpoint and finish triggers, metres; they stand on the road.</summary>
    public const float TriggerHeight = 6f;

    /// <summary>Where the compass's north marker stands: far up the z axis.</summary>
    public static readonly Vector3 NorthPosition = new(0f, 0f, 5000f);

    /// <summary>Builds a time-trial track's scene content: its world, its road, its chain and features.</summary>
    public static BuiltCourse BuildTrack(GameEngine engine, WorldLibrary library, TrackDescription track)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var course = Lay(engine, library, track);
        BuildChain(course, track);
        var levelData = engine.CreateObject(ObjectNames.LevelData, course.Root.Transform);
        course.LevelData = levelData;
        engine.Log.Debug($"{track.Region} track {track.Number} \"{track.Name}\" ({course.Road.Path.Length:F0} m) built in {clock.Elapsed.TotalMilliseconds:F0} ms");
        return course;
    }

    /// <summary>Builds a fuel run's scene content: its world, its loop and its cans, boosts and wall kicks.</summary>
    public static BuiltCourse BuildFuelRun(GameEngine engine, WorldLibrary library, FuelRunDescription run)
    {
        var course = Lay(engine, library, run);
        PlaceCans(course, run);
        return course;
    }

    /// <summary>Builds a free run's scene content: the whole world open, the scene manager object, the start and default spawn.</summary>
    public static BuiltFreeRun BuildFreeRun(GameEngine engine, WorldLibrary library, FreeRunDescription run)
    {
        var builder = library.For(run.Region);
        var plan = new GroundPlan(clear: new[] { new ClearArea(run.Spawn, 12f) });
        var world = builder.Build(engine, plan);
        var rotation = EulerMath.FromEuler(0f, run.Heading, 0f);
        var at = world.OnGround(run.Spawn.X, run.Spawn.Y, SpawnLift);
        var manager = engine.CreateObject("SceneManager", world.Root.Transform);
        manager.Tag = Tags.SceneManager;
        var start = engine.CreateObject("StartPoint", world.Root.Transform);
        start.Transform.SetPositionAndRotation(at, rotation);
        var spawn = engine.CreateObject("DefaultSpawn", world.Root.Transform);
        spawn.Tag = Tags.DefaultSpawn;
        spawn.Transform.SetPositionAndRotation(at, rotation);
        var north = CreateNorth(engine, world.Root);
        return new BuiltFreeRun(world, manager, start, spawn, north);
    }

    /// <summary>
    /// The road bed a course lays, planned on the world's base ground: the land smoothed along
    /// the route, climbs made steady, and the surface of every stretch.
    /// </summary>
    public static SurfacedRoad PlanRoad(WorldBuilder world, CourseDescription course)
    {
        var path = new RoutePath(course.Route, course.Loop);
        var profile = Road.FollowGround(path, world.BaseGround, course.Smoothing);
        foreach (var climb in course.Features.OfType<Climb>())
            Profiles.Ramp(path, profile, path.DistanceAt(climb.From), path.DistanceAt(climb.To));
        // A jump's run-up, top and landing are held level, at the land's mean height there, so
        // it launches true and cuts and fills as little as it can.
        foreach (var jump in course.Features.OfType<Jump>())
        {
            float s = path.DistanceAt(jump.At);
            float from = s - 12f, to = s + jump.Span + 8f;
            float sum = 0f;
            int count = 0;
            for (float d = from; d <= to; d += path.Spacing, count++) sum += profile[path.IndexAt(path.Normalize(d))];
            Profiles.Level(path, profile, from, to, sum / Math.Max(1, count), ease: 35f);
        }
        // The start stands level, so a car waiting on it does not roll.
        float start = StartDistanceOf(path, course);
        int startIndex = path.IndexAt(start + StartRollIn);
        Profiles.Level(path, profile, start - 6f, start + StartRollIn + 12f, profile[startIndex]);
        var road = new Road(path, profile, course.HalfWidth, course.Shoulder);

        // Packed everywhere, except where a stretch says ice or open ground.
        var cuts = new List<(float From, float To, Surface Surface)>();
        foreach (var f in course.Features)
        {
            if (f is IceStretch ice) cuts.Add((path.DistanceAt(ice.From), path.DistanceAt(ice.To), Surface.Ice));
            else if (f is LooseStretch loose) cuts.Add((path.DistanceAt(loose.From), path.DistanceAt(loose.To), Surface.Loose));
        }
        cuts.Sort((a, b) => a.From.CompareTo(b.From));
        var runs = new List<SurfaceRun>();
        float at = 0f;
        foreach (var c in cuts)
        {
            if (c.From > at) runs.Add(new SurfaceRun(at, c.From, Surface.Packed));
            runs.Add(new SurfaceRun(MathF.Max(at, c.From), c.To, c.Surface));
            at = MathF.Max(at, c.To);
        }
        if (at < path.Length) runs.Add(new SurfaceRun(at, path.Length, Surface.Packed));
        var looseRuns = runs.Where(r => r.Surface == Surface.Loose).ToArray();
        // Open stretches show only a faint trace of the track.
        Func<float, float>? strength = looseRuns.Length == 0 ? null : s =>
        {
            float w = 1f;
            foreach (var r in looseRuns)
            {
                float inside = Road.SmoothStep(r.From - 6f, r.From, s) * Road.SmoothStep(r.To + 6f, r.To, s);
                w = MathF.Min(w, 1f - 0.7f * inside);
            }
            return w;
        };
        return new SurfacedRoad(road, runs, strength);
    }

    /// <summary>Distance of the start line along a course's route.</summary>
    public static float StartDistanceOf(RoutePath path, CourseDescription course) => path.DistanceAt(course.StartAt);

    /// <summary>Distance of the finish along a course's route: one lap for a loop, just short of the end otherwise.</summary>
    public static float FinishDistanceOf(RoutePath path, CourseDescription course) =>
        course.Loop ? path.DistanceAt(course.StartAt) + path.Length : path.Length - FinishBeforeEnd;

    /// <summary>
    /// Lays a track on a world built without it, whose ground already has its road carved and
    /// painted (the editor's, which carves as the course changes): the markings, the features,
    /// the start and the chain, all under one root, with the road's surfaces, so the whole
    /// course goes when that root is destroyed. The world's own scene builds it the same way.
    /// </summary>
    public static BuiltCourse LayTrackOn(World world, SurfacedRoad road, TrackDescription track)
    {
        var course = Mark(world, road, track);
        world.Builder.LayCourseRoad(world, course.Root, road);
        BuildChain(course, track);
        return course;
    }

    private static BuiltCourse Lay(GameEngine engine, WorldLibrary library, CourseDescription description)
    {
        var builder = library.For(description.Region);
        var road = PlanRoad(builder, description);
        var path = road.Road.Path;
        float start = StartDistanceOf(path, description);
        var startPoint = path.PointAt(start);
        var plan = new GroundPlan(new[] { road }, new[] { new ClearArea(startPoint, description.HalfWidth + 10f) });
        var world = builder.Build(engine, plan);
        return Mark(world, road, description);
    }

    private static BuiltCourse Mark(World world, SurfacedRoad road, CourseDescription description)
    {
        var engine = world.Engine;
        var builder = world.Builder;
        var path = road.Road.Path;
        float start = StartDistanceOf(path, description);
        var root = engine.CreateObject("Course", world.Root.Transform);
        var course = new BuiltCourse(world, description, road.Road, root)
        {
            StartDistance = start,
            FinishDistance = FinishDistanceOf(path, description),
        };

        float carAt = start + StartRollIn;
        var pose = PoseAt(road.Road, carAt, SpawnLift);
        course.Start = engine.CreateObject("StartPoint", root.Transform);
        course.Start.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        course.DefaultSpawn = engine.CreateObject("DefaultSpawn", root.Transform);
        course.DefaultSpawn.Tag = Tags.DefaultSpawn;
        course.DefaultSpawn.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        course.North = CreateNorth(engine, root);

        var style = builder.CourseStyle;
        var dressing = new CourseDressing(course, style);
        dressing.MarkOut();
        dressing.StartLine(start, description is TrackDescription { Loop: false });
        PlaceFeatures(course, description, dressing);
        return course;
    }

    private static SceneObject CreateNorth(GameEngine engine, SceneObject parent)
    {
        var north = engine.CreateObject("North", parent.Transform);
        north.Tag = Tags.North;
        north.Transform.Position = NorthPosition;
        return north;
    }

    /// <summary>A pose on the road's centre line: <paramref name="lift"/> over the surface, facing along the route, level.</summary>
    public static (Vector3 Position, Quaternion Rotation) PoseAt(Road road, float s, float lift = 0f)
    {
        var p = road.CentreAt(s);
        return (p + Vector3.UnitY * lift, EulerMath.FromEuler(0f, road.Path.HeadingAt(s), 0f));
    }
}
