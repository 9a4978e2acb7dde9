using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Editor;

/// <summary>
/// The editor's ground: the world's own heights and layer weights, with the course's road
/// carved and painted in as a race scene's would be. Each new course is planned, carved and
/// painted on a worker thread from the world's untouched ground, and handed to the scene in one
/// copy when it is ready, so the frames go on at their pace while the road is remade; the
/// terrain then redraws only the chunks whose heights changed.
/// </summary>
public sealed class EditorGround
{
    private readonly World world;
    private readonly float[] baseHeights;
    private readonly byte[] baseSplat;
    private readonly Texture splat;
    private Task<Result>? job;
    private TrackDescription? waiting;
    private int asked, made;

    /// <summary>
    /// What a rebuild made: the course it was for, its road as planned (for the course laid on
    /// it), the carved heights and painted weights, and the faults the checks of the plan found.
    /// </summary>
    public sealed record Result(TrackDescription Course, SurfacedRoad Road, float[] Heights, byte[] Splat, IReadOnlyList<CourseFault> PlanFaults, double Milliseconds);

    public EditorGround(World world)
    {
        this.world = world;
        var builder = world.Builder;
        baseHeights = (float[])builder.BaseGround.Heights.Clone();
        var shared = builder.BaseSplat;
        baseSplat = (byte[])shared.Pixels.Clone();
        // The world's own map is shared with its other scenes: the editor paints a copy.
        splat = new Texture(shared.Name + " editor", shared.Width, shared.Height, (byte[])baseSplat.Clone()) { Wrap = shared.Wrap, Mipmaps = shared.Mipmaps };
        world.Terrain.SplatMap = splat;
    }

    /// <summary>True while a rebuild is under way or waiting.</summary>
    public bool Busy => job != null || waiting != null;

    /// <summary>How long the last rebuild took on its worker, milliseconds.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>Asks for the ground of <paramref name="course"/>; a rebuild already running finishes first, and only the latest course waiting is built after it.</summary>
    public void Request(TrackDescription course)
    {
        asked++;
        if (job is null) Start(course);
        else waiting = course;
    }

    /// <summary>
    /// Called each frame: when a rebuild has finished, puts its heights and paint into the scene
    /// and returns it (the road to lay the course on); otherwise null.
    /// </summary>
    public Result? Poll()
    {
        if (job is not { IsCompleted: true } done) return null;
        job = null;
        if (waiting is { } next)
        {
            waiting = null;
            Start(next);
        }
        var result = done.Result;
        LastMilliseconds = result.Milliseconds;
        // A newer course is on its way: this one's ground is shown meanwhile, its course laid on it.
        Array.Copy(result.Heights, world.Field.Heights, result.Heights.Length);
        world.Field.HeightsChanged();
        Buffer.BlockCopy(result.Splat, 0, splat.Pixels, 0, result.Splat.Length);
        splat.MarkChanged();
        made++;
        return result;
    }

    /// <summary>Builds the ground of a course at once, on this thread (the editor's first frame, and tests).</summary>
    public Result BuildNow(TrackDescription course)
    {
        var result = Make(course);
        Array.Copy(result.Heights, world.Field.Heights, result.Heights.Length);
        world.Field.HeightsChanged();
        Buffer.BlockCopy(result.Splat, 0, splat.Pixels, 0, result.Splat.Length);
        splat.MarkChanged();
        LastMilliseconds = result.Milliseconds;
        return result;
    }

    private void Start(TrackDescription course) => job = Task.Run(() => Make(course));

    private Result Make(TrackDescription course)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var road = CourseBuilder.PlanRoad(world.Builder, course);
        var heights = (float[])baseHeights.Clone();
        road.Road.Carve(heights);
        var paint = new Texture("editor paint", splat.Width, splat.Height, (byte[])baseSplat.Clone());
        road.Road.Paint(paint, WorldBuilder.TrackLayer, road.PaintStrength);
        // The rules that need only the plan run here too, off the scene's thread.
        var faults = CourseCheck.Plan(road.Road, course);
        return new Result(course, road, heights, paint.Pixels, faults, clock.Elapsed.TotalMilliseconds);
    }
}
