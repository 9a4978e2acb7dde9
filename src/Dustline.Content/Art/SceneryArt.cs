using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Art;

/// <summary>
/// Natural scenery as vertex-coloured meshes standing on their local origin: cacti, desert
/// shrubs, dead trees, rock spires and boulders, snowy pines and lunar boulders. Sizes are
/// typical ones; placement scales them.
/// </summary>
public static class SceneryArt
{
    /// <summary>A saguaro about 5 m tall: a ribbed trunk with two or three upturned arms.</summary>
    public static Mesh Cactus(int seed)
    {
        var n = new Noise(seed);
        var green = new Color(0.30f, 0.45f, 0.22f);
        var b = new MeshBuilder();
        float height = 4.2f + n.Hash(1, 1) * 1.6f;
        b.AddFrustum(Vector3.Zero, Vector3.UnitY, height, 0.32f, 0.26f, 8, green);
        b.AddSphere(new Vector3(0f, height, 0f), 0.26f, 8, 3, green * 1.05f, fromLatitude: 0f);
        int arms = 2 + (n.Hash(2, 2) > 0.6f ? 1 : 0);
        for (int a = 0; a < arms; a++)
        {
            float angle = a * MathF.Tau / arms + n.Hash(a, 3) * 1.2f;
            var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            float at = height * (0.38f + 0.25f * n.Hash(a, 4));
            float reach = 0.7f + 0.3f * n.Hash(a, 5);
            var elbow = new Vector3(0f, at, 0f) + dir * reach;
            b.AddRod(new Vector3(0f, at, 0f), elbow, 0.18f, 6, green * 0.95f);
            float up = 1.0f + 1.2f * n.Hash(a, 6);
            b.AddFrustum(elbow - Vector3.UnitY * 0.1f, Vector3.UnitY, up, 0.19f, 0.16f, 6, green * 0.95f);
            b.AddSphere(elbow + Vector3.UnitY * (up - 0.1f), 0.16f, 6, 2, green, fromLatitude: 0f);
        }
        return b.Build("cactus");
    }

    /// <summary>A low desert shrub: a few squashed, dusty green-brown blobs.</summary>
    public static Mesh Shrub(int seed)
    {
        var n = new Noise(seed);
        var b = new MeshBuilder();
        int blobs = 3 + (int)(n.Hash(0, 1) * 3f);
        for (int i = 0; i < blobs; i++)
        {
            float a = n.Hash(i, 2) * MathF.Tau, r = 0.25f + 0.35f * n.Hash(i, 3);
            float s = 0.35f + 0.3f * n.Hash(i, 4);
            var c = Color.Lerp(new Color(0.40f, 0.42f, 0.24f), new Color(0.52f, 0.44f, 0.30f), n.Hash(i, 5));
            b.AddSphere(new Vector3(MathF.Cos(a) * r, s * 0.45f, MathF.Sin(a) * r), s, 5, 2, c, fromLatitude: -20f, scale: new Vector3(1f, 0.7f, 1f));
        }
        return b.Build("shrub");
    }

    /// <summary>A bleached dead tree: a leaning trunk with a few bare branches.</summary>
    public static Mesh DeadTree(int seed)
    {
        var n = new Noise(seed);
        var wood = new Color(0.55f, 0.48f, 0.40f);
        var b = new MeshBuilder();
        var top = new Vector3(0.3f * (n.Hash(1, 1) - 0.5f), 3.2f + n.Hash(1, 2), 0.3f * (n.Hash(1, 3) - 0.5f));
        b.AddRod(Vector3.Zero, top, 0.16f, 6, wood);
        for (int i = 0; i < 4; i++)
        {
            float t = 0.45f + 0.5f * n.Hash(i, 4);
            var from = top * t;
            float a = n.Hash(i, 5) * MathF.Tau;
            var to = from + new Vector3(MathF.Cos(a) * 1.1f, 0.6f + 0.5f * n.Hash(i, 6), MathF.Sin(a) * 1.1f);
            b.AddRod(from, to, 0.06f, 4, wood * 0.95f);
        }
        return b.Build("dead tree");
    }

    /// <summary>
    /// A rock spire of stacked, weathered blocks with a darker cap, about 7 m tall and banded
    /// like the mesa walls.
    /// </summary>
    public static Mesh Hoodoo(int seed, Color rock)
    {
        var n = new Noise(seed);
        var b = new MeshBuilder();
        float y = 0f;
        int tiers = 4 + (int)(n.Hash(0, 0) * 3f);
        for (int t = 0; t < tiers; t++)
        {
            float h = 1.1f + 0.8f * n.Hash(t, 1);
            float r = 1.6f - t * 0.18f + 0.35f * n.Hash(t, 2);
            float squash = 0.8f + 0.4f * n.Hash(t, 3);
            var band = rock * (0.82f + 0.3f * n.Hash(t, 4));
            var rm = Shapes.Rock(1f, seed * 13 + t, band.WithAlpha(1f));
            b.AddMesh(rm, Matrix4x4.CreateScale(r, h * 0.75f, r * squash) * Matrix4x4.CreateRotationY(n.Hash(t, 5) * MathF.Tau) * Matrix4x4.CreateTranslation(0f, y + h * 0.5f, 0f));
            y += h * 0.85f;
        }
        var cap = Shapes.Rock(1f, seed * 13 + 99, (rock * 0.62f).WithAlpha(1f));
        b.AddMesh(cap, Matrix4x4.CreateScale(1.5f, 0.7f, 1.3f) * Matrix4x4.CreateTranslation(0f, y + 0.35f, 0f));
        return b.Build("hoodoo");
    }

    /// <summary>A boulder about 1 m across, its lower part below the ground line.</summary>
    public static Mesh Boulder(int seed, Color color) => Shapes.Rock(1f, seed, color);

    /// <summary>
    /// A small stone: an eight-cornered lump pushed about by the seed, flat-shaded. Cheap enough
    /// to scatter by the hundred.
    /// </summary>
    public static Mesh Pebble(int seed, Color color)
    {
        var n = new Noise(seed);
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(i % 2 == 0 ? -1f : 1f, i < 4 ? -0.6f : 0.6f, (i / 2) % 2 == 0 ? -1f : 1f);
            c[i] = corner * (0.45f + 0.3f * n.Hash(i, 1)) + new Vector3(n.Hash(i, 2) - 0.5f, 0f, n.Hash(i, 3) - 0.5f) * 0.3f;
        }
        Span<Vector3> ordered = stackalloc Vector3[] { c[0], c[1], c[3], c[2], c[4], c[5], c[7], c[6] };
        Span<Color> faces = stackalloc Color[6];
        for (int f = 0; f < 6; f++) faces[f] = color * (0.8f + 0.35f * n.Hash(f, 4));
        var b = new MeshBuilder();
        b.AddHexahedron(ordered, faces);
        return b.Build("pebble");
    }

    /// <summary>
    /// A conifer about 9 m tall: a trunk under four stacked cones of dark needles, their upper
    /// faces dusted with snow when <paramref name="snow"/> is set.
    /// </summary>
    public static Mesh Pine(int seed, bool snow)
    {
        var n = new Noise(seed);
        var needles = Color.Lerp(new Color(0.10f, 0.24f, 0.16f), new Color(0.16f, 0.30f, 0.18f), n.Hash(0, 1));
        var white = new Color(0.92f, 0.95f, 1f);
        var b = new MeshBuilder();
        float height = 8f + 3f * n.Hash(0, 2);
        b.AddCylinder(Vector3.Zero, height * 0.3f, 0.28f, 6, new Color(0.30f, 0.22f, 0.16f), caps: false);
        const int tiers = 4;
        for (int t = 0; t < tiers; t++)
        {
            float f = t / (float)tiers;
            float bottom = height * (0.18f + 0.2f * f);
            float top = height * (0.48f + 0.17f * (t + 1)) - (t == tiers - 1 ? 0f : height * 0.05f);
            float r = (1f - f * 0.72f) * (2.4f + 0.4f * n.Hash(t, 3));
            var turn = Matrix4x4.CreateRotationY(n.Hash(t, 4) * MathF.Tau);
            var cone = new MeshBuilder();
            cone.AddFrustum(new Vector3(0f, bottom, 0f), Vector3.UnitY, top - bottom, r, 0f, 9, needles * (0.9f + 0.2f * f), capBottom: true, capTop: false, capColor: needles * 0.6f);
            b.AddMesh(cone.Build("tier"), turn);
            // Snow settles on the tip of each tier as a white cap just proud of the needles.
            if (snow && n.Hash(t, 5) > 0.25f)
            {
                float from = 0.5f + 0.15f * n.Hash(t, 6);
                var cap = new MeshBuilder();
                cap.AddFrustum(new Vector3(0f, bottom + (top - bottom) * from, 0f), Vector3.UnitY, (top - bottom) * (1f - from) + 0.3f, r * (1f - from) + 0.16f, 0f, 9, white * (0.95f + 0.05f * n.Hash(t, 7)), capBottom: true, capTop: false, capColor: white * 0.8f);
                b.AddMesh(cap.Build("snow cap"), turn);
            }
        }
        return b.Build(snow ? "snowy pine" : "pine");
    }

    /// <summary>A bank of drifted snow, long and low.</summary>
    public static Mesh SnowDrift(int seed)
    {
        var n = new Noise(seed);
        var b = new MeshBuilder();
        var white = new Color(0.90f, 0.93f, 0.98f);
        for (int i = 0; i < 3; i++)
            b.AddSphere(new Vector3((i - 1) * 1.6f + n.Hash(i, 1), 0f, n.Hash(i, 2) - 0.5f), 1.3f + 0.5f * n.Hash(i, 3), 8, 3, white, fromLatitude: 0f, scale: new Vector3(1.4f, 0.45f, 0.9f));
        return b.Build("snow drift");
    }

    /// <summary>A rock half buried in snow: the rock with a white cap.</summary>
    public static Mesh SnowyRock(int seed, Color rock)
    {
        var m = Shapes.Rock(1f, seed, rock);
        var colors = m.Colors!;
        var white = new Color(0.92f, 0.95f, 1f);
        for (int v = 0; v < colors.Length; v++)
            if (m.Normals![v].Y > 0.55f && m.Vertices[v].Y > 0.05f) colors[v] = white;
        m.MarkChanged();
        return m;
    }
}
