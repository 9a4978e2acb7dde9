using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Art.Vehicles;

/// <summary>The tread moulded into a tyre.</summary>
public enum Tread
{
    /// <summary>Road-and-trail blocks in two staggered rows.</summary>
    AllTerrain,
    /// <summary>Tall, widely spaced blocks for loose dirt.</summary>
    Knobby,
    /// <summary>Deep chevrons for rock and mud.</summary>
    Mud,
    /// <summary>Cupped paddles across the whole width, for dunes.</summary>
    Paddle,
    /// <summary>Smooth with raised ribs round it, for steering on sand.</summary>
    Rib,
}

public enum RimStyle
{
    /// <summary>Open spokes over a dark barrel.</summary>
    Spoked,
    /// <summary>A closed, shallow dish.</summary>
    Dish,
    /// <summary>Spokes with a bolted ring clamping the tyre's bead.</summary>
    Beadlock,
}

/// <summary>How one wheel looks; the radius is the outside of the tread, as the wheel collider rolls it.</summary>
public sealed record WheelLook(float Radius, float Width, Tread Tread, RimStyle Rim, Color RimColor, int Spokes = 6, float RimFraction = 0.6f)
{
    public Color TyreColor { get; init; } = new(0.12f, 0.115f, 0.11f);

    /// <summary>Steps round the wheel; small wheels get fewer.</summary>
    public int Segments => Radius < 0.45f ? 14 : 18;
}

/// <summary>
/// Wheels modelled from a lathed carcass with a rounded shoulder, tread blocks, paddles or ribs
/// on it, and a rim with spokes, a dish or a beadlock ring. Each turns about its local x axis;
/// the rim's face is on the +x side, so left-hand wheels are turned half round to face out.
/// </summary>
public static class TyreArt
{
    private static readonly Color Barrel = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Bolt = new(0.78f, 0.78f, 0.8f);

    public static Mesh Wheel(WheelLook look)
    {
        var b = new MeshBuilder();
        AddWheel(b, look);
        return b.Build("wheel " + look.Tread.ToString().ToLowerInvariant());
    }

    /// <summary>
    /// Adds a whole wheel to <paramref name="b"/>, placed by <paramref name="place"/>; a spare on a
    /// rack (<paramref name="spare"/>) is drawn plainer, without tread blocks or bolts.
    /// </summary>
    public static void AddWheel(MeshBuilder b, WheelLook look, Matrix4x4? place = null, bool spare = false)
    {
        AddTyre(b, look, place, lugs: !spare);
        AddRim(b, look, place, bolts: !spare);
    }

    public static float LugHeight(WheelLook look) => look.Radius * look.Tread switch
    {
        Tread.AllTerrain => 0.035f,
        Tread.Knobby => 0.06f,
        Tread.Mud => 0.075f,
        Tread.Paddle => 0.13f,
        _ => 0f,
    };

    private static void AddTyre(MeshBuilder b, WheelLook look, Matrix4x4? place, bool lugs)
    {
        float hw = look.Width * 0.5f;
        float lug = LugHeight(look);
        float rc = look.Radius - lug;
        float rim = look.Radius * look.RimFraction;
        float sh = MathF.Min(0.3f * hw, 0.3f * (rc - rim));
        var side = look.TyreColor * 1.25f;
        var tread = look.TyreColor;

        var profile = new List<Vector2>
        {
            new(hw * 0.82f, rim),
            new(hw, rim + (rc - rim) * 0.45f),
            new(hw * 0.99f, rc - sh),
            new(hw - sh * 0.35f, rc - sh * 0.3f),
            new(hw - sh, rc),
        };
        var colors = new List<Color> { side, side, side, tread, tread };
        if (look.Tread == Tread.Rib)
        {
            // Three raised ribs with sharp edges, so they catch the light as the wheel turns.
            float inner = hw - sh;
            for (int k = 0; k < 3; k++)
            {
                float c = inner - (k + 0.5f) * (2f * inner / 3f);
                float half = inner / 3f * 0.28f;
                float bump = look.Radius * 0.035f;
                foreach (var p in new[] { new Vector2(c + half, rc), new Vector2(c + half, rc), new Vector2(c + half * 0.7f, rc + bump), new Vector2(c - half * 0.7f, rc + bump), new Vector2(c - half, rc), new Vector2(c - half, rc) })
                {
                    profile.Add(p);
                    colors.Add(tread);
                }
            }
        }
        profile.Add(new Vector2(-(hw - sh), rc));
        colors.Add(tread);
        profile.Add(new Vector2(-(hw - sh * 0.35f), rc - sh * 0.3f));
        colors.Add(tread);
        profile.Add(new Vector2(-hw * 0.99f, rc - sh));
        colors.Add(side);
        profile.Add(new Vector2(-hw, rim + (rc - rim) * 0.45f));
        colors.Add(side);
        profile.Add(new Vector2(-hw * 0.82f, rim));
        colors.Add(side);
        b.AddLathe(profile.ToArray(), colors.ToArray(), look.Segments, place);

        // A white lettering band on the outer wall reads as a real tyre from the chase camera.
        if (look.Tread == Tread.AllTerrain)
        {
            float r0 = rim + (rc - rim) * 0.42f, r1 = rim + (rc - rim) * 0.62f;
            var letters = new Color(0.55f, 0.55f, 0.55f);
            b.AddLathe(new[] { new Vector2(hw + 0.002f, r0), new Vector2(hw + 0.002f, r1) }, letters, look.Segments, place, 0.3f, 1.6f);
            b.AddLathe(new[] { new Vector2(hw + 0.002f, r0), new Vector2(hw + 0.002f, r1) }, letters, look.Segments, place, 3.4f, 4.7f);
        }

        if (lug <= 0f || !lugs) return;
        float circumference = MathF.Tau * rc;
        switch (look.Tread)
        {
            case Tread.Paddle:
            {
                int n = Math.Clamp((int)MathF.Round(circumference / 0.22f), 10, 12);
                for (int i = 0; i < n; i++)
                    Lug(b, place, i * MathF.Tau / n, 0f, hw * 0.96f, look.Radius * 0.045f, rc, lug, 0f, tread * 1.1f);
                break;
            }
            case Tread.Mud:
            {
                int n = Math.Clamp((int)MathF.Round(circumference / 0.26f), 9, 12);
                for (int i = 0; i < n; i++)
                {
                    float a = i * MathF.Tau / n;
                    float t = circumference / n * 0.3f;
                    Lug(b, place, a, hw * 0.45f, hw * 0.42f, t, rc, lug, 0.22f, tread);
                    Lug(b, place, a + MathF.PI / n, -hw * 0.45f, hw * 0.42f, t, rc, lug, -0.22f, tread);
                }
                break;
            }
            default:
            {
                // Blocks staggered from side to side, so one ring of them covers the tread.
                float pitch = look.Tread == Tread.Knobby ? 0.085f : 0.07f;
                int n = Math.Clamp((int)MathF.Round(circumference / pitch) / 2 * 2, 14, 22);
                float t = circumference / n * (look.Tread == Tread.Knobby ? 0.42f : 0.55f);
                for (int i = 0; i < n; i++)
                    Lug(b, place, i * MathF.Tau / n, (i % 2 == 0 ? 1f : -1f) * hw * 0.36f, hw * 0.4f, t, rc, lug, 0f, tread);
                break;
            }
        }
    }

    /// <summary>
    /// One tread block standing on the carcass at angle <paramref name="a"/>: centred at x = <paramref name="x"/>,
    /// half as wide as <paramref name="halfX"/> says, <paramref name="halfT"/> half long round the wheel,
    /// <paramref name="skew"/> slanting it across (chevrons). Its top is a little smaller than its foot.
    /// </summary>
    private static void Lug(MeshBuilder b, Matrix4x4? place, float a, float x, float halfX, float halfT, float rc, float height, float skew, Color color)
    {
        var radial = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
        var tangent = new Vector3(0f, -MathF.Sin(a), MathF.Cos(a));
        Span<Vector3> c = stackalloc Vector3[8];
        for (int layer = 0; layer < 2; layer++)
        {
            float r = layer == 0 ? rc - 0.01f : rc + height;
            float shrink = layer == 0 ? 1f : 0.82f;
            // left-back, right-back, right-front, left-front
            c[layer * 4 + 0] = Corner(-1f, -1f);
            c[layer * 4 + 1] = Corner(1f, -1f);
            c[layer * 4 + 2] = Corner(1f, 1f);
            c[layer * 4 + 3] = Corner(-1f, 1f);

            Vector3 Corner(float sx, float st)
            {
                float along = st * halfT * shrink;
                var p = radial * r + tangent * along + new Vector3(x + sx * halfX * shrink + skew * along * 2.5f, 0f, 0f);
                return place is { } m ? Vector3.Transform(p, m) : p;
            }
        }
        // Top and four sides; the foot sits inside the carcass and is never seen.
        var centre = Vector3.Zero;
        for (int i = 0; i < 8; i++) centre += c[i];
        centre /= 8f;
        b.AddQuad(c[4], c[5], c[6], c[7], (c[4] + c[6]) * 0.5f - centre, color * 1.15f);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            b.AddQuad(c[i], c[j], c[j + 4], c[i + 4], (c[i] + c[j + 4]) * 0.5f - centre, color);
        }
    }

    private static void AddRim(MeshBuilder b, WheelLook look, Matrix4x4? place, bool bolts)
    {
        float hw = look.Width * 0.5f;
        float rim = look.Radius * look.RimFraction;
        var metal = look.RimColor;
        var dark = look.Rim == RimStyle.Dish ? metal * 0.8f : Barrel;
        int seg = look.Segments;

        // Face, from the hub cap out to the lip, facing +x.
        var face = new[]
        {
            new Vector2(hw * 0.86f, 0f),
            new Vector2(hw * 0.8f, rim * 0.2f),
            new Vector2(hw * 0.45f, rim * 0.32f),
            new Vector2(hw * 0.45f, rim * 0.8f),
            new Vector2(hw * 0.92f, rim * 0.95f),
            new Vector2(hw * 0.84f, rim * 1.04f),
        };
        var faceColors = new[] { metal, metal * 0.9f, dark, dark, metal, metal };
        b.AddLathe(face, faceColors, Math.Max(12, seg * 3 / 4), place);

        // The inside of the wheel is closed, so nothing shows through it.
        b.AddLathe(new[] { new Vector2(-hw * 0.82f, rim), new Vector2(-hw * 0.3f, 0f) }, Barrel, Math.Max(8, seg / 2), place);

        if (look.Rim == RimStyle.Dish)
        {
            // Round vents in a ring read as holes in the dish.
            int holes = look.Spokes;
            for (int i = 0; i < holes; i++)
            {
                float a = (i + 0.5f) * MathF.Tau / holes;
                var centre = new Vector3(hw * 0.46f, MathF.Cos(a) * rim * 0.56f, MathF.Sin(a) * rim * 0.56f);
                b.AddLathe(new[] { new Vector2(0.004f, 0f), new Vector2(0.004f, rim * 0.14f) }, Barrel * 0.6f, 8, Combine(MeshPrimitives.At(centre), place));
            }
            return;
        }

        int spokes = look.Spokes;
        Span<Vector3> c = stackalloc Vector3[8];
        Span<Color> cols = stackalloc Color[6];
        cols.Fill(metal);
        for (int i = 0; i < spokes; i++)
        {
            float a = i * MathF.Tau / spokes;
            var radial = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            var tangent = new Vector3(0f, -MathF.Sin(a), MathF.Cos(a));
            float w0 = rim * 0.09f, w1 = rim * 0.06f;
            float xi = hw * 0.5f, xo = hw * 0.74f;
            Vector3 P(float x, float r, float t) => Apply(place, new Vector3(x, 0f, 0f) + radial * r + tangent * t);
            c[0] = P(xi, rim * 0.25f, -w0); c[1] = P(xi, rim * 0.25f, w0); c[2] = P(xi, rim * 0.86f, w1); c[3] = P(xi, rim * 0.86f, -w1);
            c[4] = P(xo, rim * 0.25f, -w0); c[5] = P(xo, rim * 0.25f, w0); c[6] = P(hw * 0.82f, rim * 0.86f, w1); c[7] = P(hw * 0.82f, rim * 0.86f, -w1);
            b.AddHexahedron(c, cols);
        }

        if (look.Rim != RimStyle.Beadlock || !bolts) return;
        // The clamping ring proud of the lip, and its bolts.
        b.AddLathe(new[] { new Vector2(hw * 0.97f, rim * 0.9f), new Vector2(hw * 0.97f, rim * 1.08f) }, metal * 0.9f, seg, place);
        int count = 8;
        for (int i = 0; i < count; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / count;
            var centre = new Vector3(hw * 0.985f, MathF.Cos(a) * rim * 0.99f, MathF.Sin(a) * rim * 0.99f);
            float s = rim * 0.045f;
            b.AddBox(centre, new Vector3(s * 0.6f, s, s), Bolt, place);
        }
    }

    private static Vector3 Apply(Matrix4x4? place, Vector3 p) => place is { } m ? Vector3.Transform(p, m) : p;

    private static Matrix4x4 Combine(Matrix4x4 local, Matrix4x4? place) => place is { } m ? local * m : local;
}
