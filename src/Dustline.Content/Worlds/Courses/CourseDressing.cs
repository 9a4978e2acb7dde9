using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Worlds.Courses;

/// <summary>
/// Makes a course readable from the driver's seat: marker posts down both sides (closer
/// together in corners), kerbs on the inside of bends and the outside of tight ones, chevron
/// boards on the outside of sharp corners, flags along the way, the start line. Decoration
/// only, merged into a few meshes; nothing here is solid.
/// </summary>
internal sealed class CourseDressing
{
    /// <summary>Bends tighter than this radius get kerbs on the inside, metres.</summary>
    public const float KerbRadius = 70f;

    /// <summary>Bends tighter than this get kerbs outside too and chevron boards, metres.</summary>
    public const float SharpRadius = 42f;

    /// <summary>Length of the merged stretches, metres.</summary>
    private const float ChunkLength = 300f;

    private readonly BuiltCourse course;
    private readonly CourseStyle style;
    private readonly Road road;
    private readonly RoutePath path;
    private readonly World world;
    private readonly float halfWidth;
    private readonly List<float> busy = new();

    public CourseDressing(BuiltCourse course, CourseStyle style)
    {
        this.course = course;
        this.style = style;
        road = course.Road;
        path = road.Path;
        world = course.World;
        halfWidth = course.Description.HalfWidth;
        // Places where arches, gates and ramps stand keep the posts and flags away.
        var d = course.Description;
        busy.Add(course.StartDistance);
        busy.Add(course.FinishDistance);
        if (d is TrackDescription t) foreach (var c in t.Checkpoints) busy.Add(path.DistanceAt(c));
        foreach (var f in d.Features)
        {
            switch (f)
            {
                case Jump j: for (float along = 0f; along <= j.Span; along += 8f) busy.Add(path.DistanceAt(j.At) + along); break;
                case Boost b: busy.Add(path.DistanceAt(b.At)); break;
                case WallKick w: busy.Add(path.DistanceAt(w.At)); break;
            }
        }
    }

    private bool IsBusy(float s, float margin)
    {
        foreach (var b in busy)
        {
            float d = MathF.Abs(s - b);
            if (path.Loop) d = MathF.Min(d, path.Length - d);
            if (d < margin) return true;
        }
        return false;
    }

    /// <summary>Posts, kerbs, corner boards and flags along the whole route.</summary>
    public void MarkOut()
    {
        int chunks = Math.Max(1, (int)MathF.Ceiling(path.Length / ChunkLength));
        var posts = new MeshBuilder[chunks];
        var kerbs = new MeshBuilder[chunks];
        for (int c = 0; c < chunks; c++) { posts[c] = new MeshBuilder(); kerbs[c] = new MeshBuilder(); }
        int Chunk(float s) => Math.Clamp((int)(s / ChunkLength), 0, chunks - 1);

        // Posts: every 28 m on straights, down to every 10 m in tight bends.
        float end = path.Loop ? path.Length : path.Length - 2f;
        for (float s = 2f; s < end;)
        {
            float radius = 1f / MathF.Max(1e-4f, MathF.Abs(path.CurvatureAt(s)));
            if (!IsBusy(s, 6f))
                for (int side = -1; side <= 1; side += 2)
                {
                    var foot = Beside(s, side * (halfWidth + 1.6f));
                    CourseArt.Post(posts[Chunk(s)], foot - Vector3.UnitY * 0.15f, style.PostHeight + 0.15f, style.PostBand);
                }
            s += Math.Clamp(radius * 0.25f, 10f, 28f);
        }

        // Kerbs: alternating 2 m blocks on the inside of bends, the outside of tight ones.
        int block = 0;
        for (float s = 0f; s + 2f <= path.Length; s += 2f, block++)
        {
            float k = path.CurvatureAt(s + 1f);
            float radius = 1f / MathF.Max(1e-4f, MathF.Abs(k));
            if (radius > KerbRadius) continue;
            int inside = k > 0f ? 1 : -1;
            var color = block % 2 == 0 ? CourseArt.KerbRed : CourseArt.PostWhite;
            Kerb(kerbs[Chunk(s)], s, inside, color);
            if (radius < SharpRadius) Kerb(kerbs[Chunk(s)], s, -inside, color);
        }

        // Chevron boards on the outside of each sharp corner, at its tightest point.
        var signs = new MeshBuilder();
        float lastApex = -1000f;
        for (float s = 4f; s < path.Length - 4f; s += 2f)
        {
            float k = path.CurvatureAt(s);
            float r = 1f / MathF.Max(1e-4f, MathF.Abs(k));
            if (r > SharpRadius || s - lastApex < 50f) continue;
            if (MathF.Abs(path.CurvatureAt(s - 2f)) > MathF.Abs(k) || MathF.Abs(path.CurvatureAt(s + 2f)) > MathF.Abs(k)) continue;
            lastApex = s;
            int outside = k > 0f ? -1 : 1;
            for (int n = -1; n <= 1; n++)
            {
                float at = s + n * 9f;
                var foot = Beside(at, outside * (halfWidth + 3.2f));
                var place = Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(0f, path.HeadingAt(at - 12f), 0f)) * Matrix4x4.CreateTranslation(foot - Vector3.UnitY * 0.1f);
                CourseArt.ChevronBoard(signs, place, turnsRight: k > 0f);
            }
        }

        // Flags every 120 m or so, alternating sides.
        var flagMesh = PropArt.Flag(5f, style.Banner, style.Trim);
        var flags = new MeshBuilder();
        int flagSide = 1;
        for (float s = 60f; s < path.Length - 20f; s += 120f)
        {
            if (IsBusy(s, 15f)) continue;
            var foot = Beside(s, flagSide * (halfWidth + 5f));
            flags.AddMesh(flagMesh, Matrix4x4.CreateRotationY(path.HeadingAt(s) * EulerMath.Deg2Rad) * Matrix4x4.CreateTranslation(foot - Vector3.UnitY * 0.2f));
            flagSide = -flagSide;
        }

        var materials = world.Builder.CourseMaterials;
        var parent = world.Engine.CreateObject("Markings", course.Root.Transform);
        for (int c = 0; c < chunks; c++)
        {
            Add(parent, "Posts" + c, posts[c], materials.Paint, shadows: false);
            Add(parent, "Kerbs" + c, kerbs[c], materials.Paint, shadows: false);
        }
        Add(parent, "CornerBoards", signs, materials.Paint, shadows: true);
        Add(parent, "Flags", flags, materials.Paint, shadows: true);
    }

    /// <summary>A chequered line across the road at the start; a start arch over it on a point-to-point course.</summary>
    public void StartLine(float s, bool withArch)
    {
        var engine = world.Engine;
        var materials = world.Builder.CourseMaterials;
        var (at, rotation) = CourseBuilder.PoseAt(road, s, 0.06f);
        var line = engine.CreateObject("StartLine", course.Root.Transform);
        line.Transform.SetPositionAndRotation(at, rotation * EulerMath.FromEuler(90f, 0f, 0f));
        line.AddComponent(new MeshRenderer { Mesh = CourseArt.Panel(2f * halfWidth, 1.6f), Material = materials.GroundChequer, CastShadows = false });
        if (!withArch) return;
        float span = 2f * halfWidth + 4f;
        var arch = engine.CreateObject("StartArch", course.Root.Transform);
        arch.Transform.SetPositionAndRotation(at - Vector3.UnitY * 0.06f, rotation);
        arch.AddComponent(new MeshRenderer { Mesh = CourseArt.Arch(span, CourseBuilder.TriggerHeight, style.Trim, style.Banner), Material = materials.Paint });
    }

    /// <summary>Kerbs down both edges of a stretch (besides those the bends get), in alternating 2 m blocks.</summary>
    public void KerbsAlong(float from, float to)
    {
        var b = new MeshBuilder();
        int block = 0;
        if (path.Loop && to < from) to += path.Length;
        for (float s = from; s + 2f <= to; s += 2f, block++)
        {
            // The bends have theirs already.
            if (1f / MathF.Max(1e-4f, MathF.Abs(path.CurvatureAt(s + 1f))) <= KerbRadius) continue;
            var color = block % 2 == 0 ? CourseArt.KerbRed : CourseArt.PostWhite;
            Kerb(b, s, 1, color);
            Kerb(b, s, -1, color);
        }
        Add(course.Root, "Kerbs", b, world.Builder.CourseMaterials.Paint, shadows: false);
    }

    /// <summary>A warning board on the right before a stretch of ice.</summary>
    public void IceSigns(float s)
    {
        var b = new MeshBuilder();
        var foot = Beside(s - 25f, halfWidth + 2.5f);
        var rotation = EulerMath.FromEuler(0f, path.HeadingAt(s - 25f), 0f);
        b.AddBox(foot + new Vector3(0f, 1.1f, 0f), new Vector3(0.1f, 2.2f, 0.1f), CourseArt.PostWhite);
        b.AddBox(foot + new Vector3(0f, 2.4f, 0f), new Vector3(1.1f, 1.1f, 0.05f), rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), new Color(0.15f, 0.45f, 0.9f));
        b.AddBox(foot + new Vector3(0f, 2.4f, 0f), new Vector3(0.7f, 0.7f, 0.07f), rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f), CourseArt.PostWhite);
        Add(course.Root, "IceSign", b, world.Builder.CourseMaterials.Paint, shadows: true);
    }

    /// <summary>A point beside the route, <paramref name="offset"/> metres to the right (negative: left), on the ground.</summary>
    private Vector3 Beside(float s, float offset)
    {
        var p = path.PointAt(s);
        var t = path.TangentAt(s);
        var q = p + new Vector2(t.Y, -t.X) * offset;
        return world.OnGround(q.X, q.Y);
    }

    private void Kerb(MeshBuilder b, float s, int side, Color color)
    {
        float inner = halfWidth - 0.9f, outer = halfWidth + 0.1f;
        var a = Beside(s, side * inner);
        var c = Beside(s, side * outer);
        var d = Beside(s + 2f, side * outer);
        var e = Beside(s + 2f, side * inner);
        var lift = Vector3.UnitY * 0.1f;
        b.AddQuad(a + lift, c + lift, d + lift, e + lift, Vector3.UnitY, color);
    }

    private void Add(SceneObject parent, string name, MeshBuilder b, Material material, bool shadows)
    {
        if (b.VertexCount == 0) return;
        var obj = world.Engine.CreateObject(name, parent.Transform);
        obj.AddComponent(new MeshRenderer { Mesh = b.Build(name), Material = material, CastShadows = shadows });
    }
}
