using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Worlds;

// Surfaces laid on the ground, the edge of the world and the land beyond it.
public abstract partial class WorldBuilder
{
    /// <summary>How far a laid surface floats over the ground, so wheel rays meet it before the terrain.</summary>
    public const float SurfaceLift = 0.04f;

    /// <summary>A scene's own roads float a little higher still, so where they cross a world's sheet of ice or salt their surface is the one a wheel meets.</summary>
    public const float CourseLift = 0.07f;

    private Material? apronMaterial;
    private Material? propMaterial;

    private Courses.CourseMaterials? courseMaterials;
    private readonly Dictionary<string, Mesh> meshCache = new();

    /// <summary>A mesh made once per world and shared by its scenes.</summary>
    internal Mesh Cached(string key, Func<Mesh> make)
    {
        lock (meshCache)
        {
            if (!meshCache.TryGetValue(key, out var mesh)) meshCache[key] = mesh = make();
            return mesh;
        }
    }

    /// <summary>What the world's courses are drawn with.</summary>
    public Courses.CourseMaterials CourseMaterials => courseMaterials ??= new Courses.CourseMaterials(CourseStyle);

    /// <summary>What props are drawn with: their vertex colours, a little shine.</summary>
    internal Material PropMaterial => propMaterial ??= new Material(Name + " props") { Specular = 0.25f };
    private Material? iceMaterial;

    /// <summary>The look of ice laid on a road or a lake.</summary>
    protected Material IceMaterial => iceMaterial ??= new Material("ice sheet")
    {
        MainTexture = GroundTextures.Ice(seed: 40 + (int)Region).Diffuse,
        TextureScale = new Vector2(1f / 14f, 1f / 14f),
        Color = new Color(0.92f, 0.97f, 1f),
        Specular = 0.7f,
    };

    /// <summary>A scene's course road laid on a world built without it, under <paramref name="parent"/>.</summary>
    public void LayCourseRoad(World world, SceneObject parent, SurfacedRoad road) => LayRoad(world, parent, road, CourseLift);

    /// <summary>
    /// Lays each surfaced run of a road on the ground as a thin collider of that surface's
    /// material; ice also gets a visible sheet. Runs of the open surface are left to the terrain.
    /// </summary>
    private void LayRoad(World world, SceneObject parent, SurfacedRoad road, float lift)
    {
        foreach (var run in road.Runs)
        {
            if (run.Surface == Surface.Loose || run.To - run.From < 1f) continue;
            var (verts, indices) = Ribbon(world.Field, road.Road, run.From, run.To, road.Road.HalfWidth + 0.3f, lift);
            if (indices.Length == 0) continue;
            var obj = world.Engine.CreateObject(run.Surface + "Surface", parent.Transform);
            obj.AddComponent(new MeshCollider { Vertices = verts, Indices = indices, Material = world.Surfaces.Of(run.Surface) });
            if (run.Surface == Surface.Ice)
            {
                var mesh = RibbonMesh("ice " + run.From, verts, indices);
                obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = IceMaterial, CastShadows = false });
            }
        }
    }

    /// <summary>
    /// A strip draped over the ground along a road from one distance to another: three points
    /// across at every route point, each <paramref name="lift"/> over the ground there. Triangles
    /// face up (cross(b − a, c − a) points up).
    /// </summary>
    public static (Vector3[] Vertices, int[] Indices) Ribbon(HeightField field, Road road, float from, float to, float halfWidth, float lift)
    {
        var path = road.Path;
        int n0 = path.IndexAt(MathF.Max(0f, from)), n1 = Math.Min(path.Count - 1, path.IndexAt(MathF.Min(path.Length, to)) + 1);
        if (to >= path.Length) n1 = path.Count - 1;
        int sections = n1 - n0 + 1;
        if (sections < 2) return (Array.Empty<Vector3>(), Array.Empty<int>());
        var verts = new Vector3[sections * 3];
        for (int k = 0; k < sections; k++)
        {
            int n = n0 + k;
            var p = path.Points[n];
            var t = path.Tangents[n];
            var right = new Vector2(t.Y, -t.X);
            for (int c = 0; c < 3; c++)
            {
                var q = p + right * (halfWidth * (c - 1));
                verts[k * 3 + c] = new Vector3(q.X, field.SampleHeight(q.X, q.Y) + lift, q.Y);
            }
        }
        var idx = new List<int>((sections - 1) * 12);
        for (int k = 0; k + 1 < sections; k++)
            for (int c = 0; c < 2; c++)
            {
                int a = k * 3 + c, b = a + 1, d = a + 3, e = a + 4;
                AddUp(idx, verts, a, e, b);
                AddUp(idx, verts, a, d, e);
            }
        return (verts, idx.ToArray());
    }

    private static void AddUp(List<int> idx, Vector3[] v, int a, int b, int c)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (n.LengthSquared() < 1e-10f) return;
        idx.Add(a);
        if (n.Y >= 0f) { idx.Add(b); idx.Add(c); }
        else { idx.Add(c); idx.Add(b); }
    }

    /// <summary>A drawable copy of a ribbon, uv in metres.</summary>
    private static Mesh RibbonMesh(string name, Vector3[] verts, int[] indices)
    {
        var mesh = new Mesh(name)
        {
            Vertices = verts,
            Uvs = verts.Select(v => new Vector2(v.X, v.Z)).ToArray(),
            Colors = Enumerable.Repeat(Color.White, verts.Length).ToArray(),
            Indices = indices,
        };
        mesh.RecalculateNormals();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// A flat sheet of a surface over a polygon of ground points (a frozen lake, a salt pan),
    /// <paramref name="lift"/> above <paramref name="level"/>, as a fan from its centre. Drawn
    /// with <paramref name="look"/> when given.
    /// </summary>
    protected static SceneObject FlatSheet(World world, string name, IReadOnlyList<Vector2> outline, float level, Surface surface, Material? look, float lift = SurfaceLift)
    {
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= outline.Count;
        var verts = new Vector3[outline.Count + 1];
        verts[0] = new Vector3(centre.X, level + lift, centre.Y);
        for (int i = 0; i < outline.Count; i++) verts[i + 1] = new Vector3(outline[i].X, level + lift, outline[i].Y);
        var idx = new List<int>();
        for (int i = 0; i < outline.Count; i++) AddUp(idx, verts, 0, 1 + i, 1 + (i + 1) % outline.Count);
        var obj = world.Engine.CreateObject(name, world.Root.Transform);
        var indices = idx.ToArray();
        obj.AddComponent(new MeshCollider { Vertices = verts, Indices = indices, Material = world.Surfaces.Of(surface) });
        if (look != null) obj.AddComponent(new MeshRenderer { Mesh = RibbonMesh(name, verts, indices), Material = look, CastShadows = false });
        return obj;
    }

    /// <summary>
    /// A sheet of a surface draped over the ground inside an ellipse (an ice sheet on a slope):
    /// rings of points following the ground, <paramref name="lift"/> above it. Drawn with
    /// <paramref name="look"/> when given.
    /// </summary>
    protected static SceneObject DrapedSheet(World world, string name, Vector2 centre, Vector2 radii, float angle, Surface surface, Material? look, float lift = SurfaceLift)
    {
        const int rings = 14, around = 56;
        var verts = new List<Vector3> { world.OnGround(centre.X, centre.Y, lift) };
        var outlines = new Vector2[rings][];
        for (int r = 1; r <= rings; r++)
        {
            outlines[r - 1] = Ellipse(centre, radii * (r / (float)rings), angle, around);
            foreach (var p in outlines[r - 1]) verts.Add(world.OnGround(p.X, p.Y, lift));
        }
        var v = verts.ToArray();
        var idx = new List<int>();
        for (int k = 0; k < around; k++) AddUp(idx, v, 0, 1 + k, 1 + (k + 1) % around);
        for (int r = 1; r < rings; r++)
        {
            int inner = 1 + (r - 1) * around, outer = 1 + r * around;
            for (int k = 0; k < around; k++)
            {
                int k1 = (k + 1) % around;
                AddUp(idx, v, inner + k, outer + k, outer + k1);
                AddUp(idx, v, inner + k, outer + k1, inner + k1);
            }
        }
        var obj = world.Engine.CreateObject(name, world.Root.Transform);
        var indices = idx.ToArray();
        obj.AddComponent(new MeshCollider { Vertices = v, Indices = indices, Material = world.Surfaces.Of(surface) });
        if (look != null) obj.AddComponent(new MeshRenderer { Mesh = RibbonMesh(name, v, indices), Material = look, CastShadows = false });
        return obj;
    }

    /// <summary>An ellipse's outline, <paramref name="points"/> points round, turned by <paramref name="angle"/> degrees.</summary>
    protected static Vector2[] Ellipse(Vector2 centre, Vector2 radii, float angle, int points = 48, Func<float, float>? wobble = null)
    {
        var result = new Vector2[points];
        float c = MathF.Cos(angle * EulerMath.Deg2Rad), s = MathF.Sin(angle * EulerMath.Deg2Rad);
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points;
            float k = wobble?.Invoke(a) ?? 1f;
            var p = new Vector2(MathF.Cos(a) * radii.X * k, MathF.Sin(a) * radii.Y * k);
            result[i] = centre + new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
        }
        return result;
    }

    /// <summary>Invisible walls along the square's border, behind the rim, that nothing drives through.</summary>
    private static void AddBoundary(World world)
    {
        var edge = world.Engine.CreateObject("Boundary", world.Root.Transform);
        const float height = 400f, thick = 10f;
        float half = WorldGrid.HalfSize + thick / 2f;
        var sizes = new[] { new Vector3(WorldGrid.Size + 2 * thick, height, thick), new Vector3(thick, height, WorldGrid.Size + 2 * thick) };
        var places = new[] { new Vector3(0f, 0f, half), new Vector3(0f, 0f, -half), new Vector3(half, 0f, 0f), new Vector3(-half, 0f, 0f) };
        for (int k = 0; k < 4; k++)
        {
            var wall = world.Engine.CreateObject("BoundaryWall" + k, edge.Transform);
            wall.Transform.Position = places[k];
            wall.AddComponent(new BoxCollider { Size = sizes[k / 2], Material = world.Surfaces.Rock });
        }
    }

    private Material ApronMaterial()
    {
        if (apronMaterial != null) return apronMaterial;
        var l = layers.Value[0];
        return apronMaterial = new Material(Name + " apron") { MainTexture = l.Diffuse, Color = l.Tint, Specular = l.Specular, TextureScale = Vector2.One };
    }

    /// <summary>Ring distances beyond the border, metres; the first tucks just under its edge.</summary>
    private static readonly float[] ApronRings = { -3f, 25f, 80f, 180f, 320f, 520f };

    /// <summary>
    /// Land all round the square out to the fog, so its edge never shows: it starts at the
    /// border's own heights a little under the terrain's edge and runs into the world's
    /// <see cref="ApronHeight"/>. Looks only; nothing beyond the border is solid.
    /// </summary>
    private Mesh MakeApron() =>
        Apron(ground.Value.Field, ApronRings, perSide: 40, edgeDrop: 0.3f, layers.Value[0].TileSize, Name + " apron",
            (x, z, beyond, edge) => edge + (ApronHeight(x, z) - edge) * Road.SmoothStep(0f, 160f, beyond));

    /// <summary>The height of an apron point: its place, how far it lies past the border, and the ground's height at the border below it.</summary>
    public delegate float ApronHeightAt(float x, float z, float beyond, float edge);

    /// <summary>
    /// Rings of land round a square height field, at <paramref name="rings"/> metres past its
    /// border (the first tucks just under the edge), <paramref name="perSide"/> points along each
    /// side; <paramref name="edgeDrop"/> is how far under the field's edge the land starts, and uv
    /// repeats every <paramref name="tile"/> metres.
    /// </summary>
    public static Mesh Apron(HeightField field, IReadOnlyList<float> rings, int perSide, float edgeDrop, float tile, string name, ApronHeightAt height)
    {
        float half = field.SizeX / 2f;
        var centre = field.Origin + new Vector3(half, 0f, half);
        int around = perSide * 4;
        int count = rings.Count;
        var pos = new Vector3[count * around];
        for (int r = 0; r < count; r++)
        {
            float d = rings[r];
            float scale = (half + d) / half;
            for (int k = 0; k < around; k++)
            {
                var border = BorderPoint(k, perSide, half);
                float x = centre.X + border.X * scale, z = centre.Z + border.Y * scale;
                float edge = field.SampleHeight(centre.X + border.X, centre.Z + border.Y) - edgeDrop;
                pos[r * around + k] = new Vector3(x, height(x, z, d, edge), z);
            }
        }
        var b = new MeshBuilder();
        var index = new int[pos.Length];
        for (int r = 0; r < count; r++)
            for (int k = 0; k < around; k++)
            {
                var p = pos[r * around + k];
                var alongRing = pos[r * around + (k + 1) % around] - pos[r * around + (k + around - 1) % around];
                var outward = pos[Math.Min(r + 1, count - 1) * around + k] - pos[Math.Max(r - 1, 0) * around + k];
                var n = Vector3.Normalize(Vector3.Cross(outward, alongRing));
                if (n.Y < 0f) n = -n;
                index[r * around + k] = b.AddVertex(p, n, new Vector2(p.X, p.Z) / tile, Color.White);
            }
        for (int r = 0; r + 1 < count; r++)
            for (int k = 0; k < around; k++)
            {
                int k1 = (k + 1) % around;
                int a = index[r * around + k], c = index[r * around + k1], e = index[(r + 1) * around + k], f = index[(r + 1) * around + k1];
                b.AddTriangle(a, c, f, Vector3.UnitY);
                b.AddTriangle(a, f, e, Vector3.UnitY);
            }
        return b.Build(name);
    }

    /// <summary>A point on the square border (half size <paramref name="half"/>) relative to its centre, walking round it.</summary>
    private static Vector2 BorderPoint(int k, int perSide, float half)
    {
        int side = k / perSide;
        float t = (k % perSide) / (float)perSide * 2f - 1f;
        return side switch
        {
            0 => new Vector2(t * half, -half),
            1 => new Vector2(half, t * half),
            2 => new Vector2(-t * half, half),
            _ => new Vector2(-half, -t * half),
        };
    }
}
