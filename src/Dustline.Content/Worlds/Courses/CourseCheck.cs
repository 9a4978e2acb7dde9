using System.Globalization;
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Physics;

namespace Dustline.Content.Worlds.Courses;

/// <summary>
/// Something wrong with a course, where it is: an English message (a format whose numbers are
/// <see cref="Args"/>, so it can be translated before they are filled in), the place on the
/// ground, and the checkpoint it is about (1 the first; 0 when it is about none).
/// </summary>
public sealed record CourseFault(string Format, Vector3 At, int Checkpoint = 0, params object[] Args)
{
    /// <summary>The message in English with its numbers.</summary>
    public string Message => Args.Length == 0 ? Format : string.Format(CultureInfo.InvariantCulture, Format, Args);

    public override string ToString() => Message;
}

/// <summary>
/// The rules every course must pass, the same for the game's own tracks (the content tests run
/// them over all of them) and for a player's (the editor runs them as the course is edited, and
/// a track is only validated when it passes): a road a car can drive (no grade or bend beyond
/// a car, inside the world, never beside itself, jumps on straights, checkpoints apart), a chain
/// in driving order from a start that faces the way, and nothing a car must reach under the
/// ground or in the air. Each rule names the first place it fails.
/// </summary>
public static class CourseCheck
{
    /// <summary>Steepest grade over 10 m of road, degrees.</summary>
    public const float MaxGrade = 16f;

    /// <summary>Tightest bend a car takes, metres of radius.</summary>
    public const float MinBendRadius = 9f;

    /// <summary>Least road between two checkpoints, metres.</summary>
    public const float MinCheckpointGap = 40f;

    /// <summary>Least road from the start line to the first checkpoint, metres: the car starts 10 m past the line.</summary>
    public const float MinFirstCheckpoint = 30f;

    /// <summary>How far inside a trigger's floor or top a car must pass, metres.</summary>
    public const float GroundTolerance = 0.3f;

    /// <summary>Height of a car's body over the surface it drives on, metres.</summary>
    public const float CarBody = 0.8f;

    /// <summary>Every rule that needs only the planned road: the route and the chain's order.</summary>
    public static List<CourseFault> Plan(Road road, CourseDescription course)
    {
        var faults = Route(road, course);
        if (course is TrackDescription track) faults.AddRange(Chain(road, track));
        return faults;
    }

    /// <summary>Every rule, on a course as built into a scene.</summary>
    public static List<CourseFault> All(BuiltCourse built)
    {
        var faults = Plan(built.Road, built.Description);
        faults.AddRange(Placement(built));
        if (built.Description is TrackDescription && faults.Count == 0)
        {
            var walk = ChainWalk.Along(built);
            if (walk.Fault != null) faults.Add(walk.Fault);
        }
        return faults;
    }

    /// <summary>Grades, bends and room that a car can manage.</summary>
    public static List<CourseFault> Route(Road road, CourseDescription course)
    {
        var faults = new List<CourseFault>();
        var path = road.Path;
        Vector3 At(float s) => road.CentreAt(s);

        float steepest = 0f, steepestAt = 0f;
        for (int n = 0; n + 5 < path.Count; n++)
        {
            float grade = MathF.Abs(road.Profile[n + 5] - road.Profile[n]) / (path.Distances[n + 5] - path.Distances[n]);
            if (grade > steepest) (steepest, steepestAt) = (grade, path.Distances[n + 2]);
        }
        float degrees = MathF.Atan(steepest) * (180f / MathF.PI);
        if (degrees >= MaxGrade) faults.Add(new CourseFault("The road climbs at {0}°, too steep to drive", At(steepestAt), 0, Round(degrees)));

        float tightest = float.MaxValue, tightestAt = 0f;
        for (float s = 0f; s < path.Length; s += 2f)
        {
            float r = 1f / MathF.Max(1e-5f, MathF.Abs(path.CurvatureAt(s)));
            if (r < tightest) (tightest, tightestAt) = (r, s);
        }
        if (tightest <= MinBendRadius) faults.Add(new CourseFault("A bend of {0} m radius is too tight to drive", At(tightestAt), 0, Round(tightest)));

        for (int n = 0; n < path.Count; n++)
        {
            var p = path.Points[n];
            if (WorldGrid.IsPlayable(p.X, p.Y, course.HalfWidth + 4f)) continue;
            faults.Add(new CourseFault("The road runs too near the edge of the world", At(path.Distances[n])));
            break;
        }

        if (PassesItself(path, 2f * course.HalfWidth + 6f) is float passAt)
            faults.Add(new CourseFault("The road runs beside itself here, so a car could cut across", At(passAt)));

        // A ramp stands on a straight, so a car meets it square and lands going the way the road goes.
        foreach (var jump in course.Features.OfType<Jump>())
        {
            float at = path.DistanceAt(jump.At);
            for (float s = at - 25f; s <= at + jump.Span + 15f; s += 2f)
            {
                if (MathF.Abs(path.CurvatureAt(s)) < 1f / 150f) continue;
                faults.Add(new CourseFault("A jump must stand on a straight", At(at)));
                break;
            }
        }
        return faults;
    }

    /// <summary>
    /// The first place where the road comes within <paramref name="room"/> of another stretch of
    /// itself more than 80 m of road away, or null. Points are sorted into cells of that size, so
    /// a long route costs its length, not its length squared.
    /// </summary>
    public static float? PassesItself(RoutePath path, float room)
    {
        var cells = new Dictionary<(int, int), List<int>>();
        (int, int) Cell(Vector2 p) => ((int)MathF.Floor(p.X / room), (int)MathF.Floor(p.Y / room));
        for (int a = 0; a < path.Count; a += 2)
        {
            var key = Cell(path.Points[a]);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(a);
        }
        for (int a = 0; a < path.Count; a += 2)
        {
            var (cx, cz) = Cell(path.Points[a]);
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (!cells.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                    foreach (int b in list)
                    {
                        if (b <= a) continue;
                        float along = path.Distances[b] - path.Distances[a];
                        if (path.Loop) along = MathF.Min(along, path.Length - along);
                        if (along < 80f) continue;
                        if (Vector2.Distance(path.Points[a], path.Points[b]) <= room) return path.Distances[a];
                    }
                }
        }
        return null;
    }

    /// <summary>
    /// The chain in driving order: every checkpoint after the start and before the finish, each
    /// after the one before with room between, and a start that faces the way the road goes on.
    /// </summary>
    public static List<CourseFault> Chain(Road road, TrackDescription track)
    {
        var faults = new List<CourseFault>();
        var path = road.Path;
        float start = CourseBuilder.StartDistanceOf(path, track);
        float finish = CourseBuilder.FinishDistanceOf(path, track);
        var startPoint = road.CentreAt(start);

        // Facing away: a car set on the line would have to turn round to follow the road.
        var heading = path.TangentAt(start);
        var ahead = path.PointAt(track.Loop ? start + 40f : MathF.Min(path.Length, start + 40f)) - path.PointAt(start);
        bool facesAway = ahead.LengthSquared() > 1f && Vector2.Dot(Vector2.Normalize(ahead), heading) < 0f;
        if (facesAway || (!track.Loop && finish - start < 60f))
            faults.Add(new CourseFault("The start faces away from the course", startPoint));

        float previous = start;
        for (int i = 0; i < track.Checkpoints.Length; i++)
        {
            int number = i + 1;
            float s = path.DistanceAt(track.Checkpoints[i]);
            if (track.Loop && s < start) s += path.Length;
            var at = road.CentreAt(s);
            if (i == 0 && !track.Loop && s <= start)
                faults.Add(new CourseFault("Checkpoint {0} stands behind the start", at, number, number));
            else if (s >= finish)
                faults.Add(new CourseFault("Checkpoint {0} stands past the finish", at, number, number));
            else if (i > 0 && s <= previous)
                faults.Add(new CourseFault("Checkpoint {0} comes before checkpoint {1} on the road", at, number, number, i));
            else if (i == 0 && s - start < MinFirstCheckpoint)
                faults.Add(new CourseFault("Checkpoint {0} stands too close to the start", at, number, number));
            else if (i > 0 && s - previous < MinCheckpointGap)
                faults.Add(new CourseFault("Checkpoint {0} stands too close to checkpoint {1}", at, number, number, i));
            previous = MathF.Max(previous, s);
        }
        return faults;
    }

    /// <summary>
    /// The start and every trigger a car must pass stand where a car drives through them: not
    /// under the ground (buried in a ramp, under a sheet of ice) nor over it. The ground is the
    /// highest solid thing straight below, so a ramp or a prop counts.
    /// </summary>
    /// <param name="solids">
    /// Solid boxes the physics does not hold (the editor lays its course without registering
    /// them, to keep its edits quick); they count as ground too.
    /// </param>
    public static List<CourseFault> Placement(BuiltCourse built, IReadOnlyList<BoxCollider>? solids = null)
    {
        var faults = new List<CourseFault>();
        var world = built.World;
        float SurfaceAt(Vector3 p) => solids is null ? SurfaceUnder(world, p) : MathF.Max(SurfaceUnder(world, p), TopOf(solids, p));
        var start = built.Start.Transform.Position;
        float lift = start.Y - SurfaceAt(start);
        if (lift is < 0.5f or > 2f) faults.Add(new CourseFault(lift < 0.5f ? "The start is under the ground" : "The start is in the air", start));

        void Standing(SceneObject trigger, string under, string over, int checkpoint)
        {
            var box = trigger.GetComponent<BoxCollider>();
            if (box is null) return;
            var centre = trigger.Transform.TransformPoint(box.Center);
            float floor = centre.Y - box.Size.Y / 2f;
            // A car on whatever stands there (the road, a ramp) must drive through the box.
            float car = SurfaceAt(centre) + CarBody;
            bool buried = car > floor + box.Size.Y - GroundTolerance, floating = car < floor + GroundTolerance;
            if (!buried && !floating) return;
            var at = new Vector3(centre.X, floor, centre.Z);
            faults.Add(checkpoint > 0
                ? new CourseFault(buried ? under : over, at, checkpoint, checkpoint)
                : new CourseFault(buried ? under : over, at));
        }
        for (int i = 0; i < built.Checkpoints.Count; i++)
            Standing(built.Checkpoints[i].Trigger, "Checkpoint {0} is under the ground", "Checkpoint {0} is in the air", i + 1);
        if (built.Finish != null) Standing(built.Finish, "The finish is under the ground", "The finish is in the air", 0);
        foreach (var boost in built.Boosts) Standing(boost, "A boost pad is under the ground", "A boost pad is in the air", 0);
        foreach (var wall in built.Walls) Standing(wall, "A catapult wall is under the ground", "A catapult wall is in the air", 0);
        return faults;
    }

    /// <summary>The highest solid surface straight below a point (triggers left out), else the terrain.</summary>
    public static float SurfaceUnder(World world, Vector3 p)
    {
        float terrain = world.HeightAt(p.X, p.Z);
        var physics = world.Engine.Physics;
        bool before = physics.QueriesHitTriggers;
        physics.QueriesHitTriggers = false;
        var from = new Vector3(p.X, MathF.Max(p.Y, terrain) + 40f, p.Z);
        bool hit = physics.Raycast(from, -Vector3.UnitY, out var result, 80f);
        physics.QueriesHitTriggers = before;
        return hit ? MathF.Max(result.Point.Y, terrain) : terrain;
    }

    /// <summary>The highest point of any of the boxes straight below or above (x, z), or −∞.</summary>
    public static float TopOf(IReadOnlyList<BoxCollider> boxes, Vector3 p)
    {
        float best = float.NegativeInfinity;
        const float from = 2000f;
        foreach (var box in boxes)
        {
            var t = box.Transform;
            // A ray straight down, in the box's own space.
            var origin = t.InverseTransformPoint(new Vector3(p.X, from, p.Z)) - box.Center;
            var down = t.InverseTransformDirection(-Vector3.UnitY);
            var half = box.Size / 2f;
            float enter = float.NegativeInfinity, leave = float.PositiveInfinity;
            bool miss = false;
            for (int a = 0; a < 3 && !miss; a++)
            {
                float o = a == 0 ? origin.X : a == 1 ? origin.Y : origin.Z;
                float d = a == 0 ? down.X : a == 1 ? down.Y : down.Z;
                float h = a == 0 ? half.X : a == 1 ? half.Y : half.Z;
                if (MathF.Abs(d) < 1e-7f)
                {
                    if (o < -h || o > h) miss = true;
                    continue;
                }
                float t0 = (-h - o) / d, t1 = (h - o) / d;
                if (t0 > t1) (t0, t1) = (t1, t0);
                enter = MathF.Max(enter, t0);
                leave = MathF.Min(leave, t1);
                if (enter > leave) miss = true;
            }
            if (miss || leave < 0f) continue;
            // The ray's length in the box's space is the world's (no scale on course boxes).
            best = MathF.Max(best, from - MathF.Max(0f, enter));
        }
        return best;
    }

    private static float Round(float v) => MathF.Round(v, 1);
}
