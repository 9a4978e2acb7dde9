using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Ui;

/// <summary>
/// Paints UI art from signed distance functions (negative inside, in pixels) with smooth,
/// resolution-true edges: shapes are laid over one another in the order drawn. Coordinates are
/// pixels from the top-left corner, y down.
/// </summary>
public sealed class ShapeCanvas
{
    private readonly Vector4[] pixels; // straight RGBA

    public ShapeCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new Vector4[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Lays a shape over the picture in one colour; <paramref name="within"/> bounds the work (pixels, y down).</summary>
    public void Fill(Func<Vector2, float> distance, Color color, Engine.UI.Rect? within = null) => Fill(distance, _ => color, within);

    /// <summary>Lays a shape over the picture, its colour varying over the picture.</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color, Engine.UI.Rect? within = null)
    {
        var (x0, y0, x1, y1) = Bounds(within);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = distance(p);
                if (d >= 0.75f) continue;
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                var c = color(p);
                Over(x, y, new Vector4(c.R, c.G, c.B, c.A * cover));
            }
    }

    /// <summary>Removes a shape's coverage from what is painted (cut-outs).</summary>
    public void Cut(Func<Vector2, float> distance)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                if (d >= 0.75f) continue;
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                ref var px = ref pixels[y * Width + x];
                px.W *= 1f - cover;
            }
    }

    private (int, int, int, int) Bounds(Engine.UI.Rect? r)
    {
        if (r is not { } b) return (0, 0, Width, Height);
        return (Math.Max(0, (int)MathF.Floor(b.X) - 1), Math.Max(0, (int)MathF.Floor(b.Y) - 1),
            Math.Min(Width, (int)MathF.Ceiling(b.XMax) + 1), Math.Min(Height, (int)MathF.Ceiling(b.YMax) + 1));
    }

    private void Over(int x, int y, Vector4 src)
    {
        ref var dst = ref pixels[y * Width + x];
        float a = src.W + dst.W * (1f - src.W);
        if (a <= 0f) { dst = Vector4.Zero; return; }
        var rgb = (new Vector3(src.X, src.Y, src.Z) * src.W + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - src.W)) / a;
        dst = new Vector4(rgb, a);
    }

    /// <summary>The picture as a texture (clamped at the edges, with mip levels for drawing smaller).</summary>
    public Texture ToTexture(string name)
    {
        var t = new Texture(name, Width, Height) { Wrap = TextureWrap.Clamp, Mipmaps = true };
        var bytes = t.Pixels;
        for (int i = 0; i < pixels.Length; i++)
        {
            var p = pixels[i];
            // Fully clear pixels keep the colour of their shape, so filtering does not darken edges.
            bytes[i * 4] = ToByte(p.X);
            bytes[i * 4 + 1] = ToByte(p.Y);
            bytes[i * 4 + 2] = ToByte(p.Z);
            bytes[i * 4 + 3] = ToByte(p.W);
        }
        BleedEdges(bytes);
        t.MarkChanged();
        return t;
    }

    /// <summary>Gives transparent pixels the colour of their nearest painted neighbour.</summary>
    private void BleedEdges(byte[] b)
    {
        for (int pass = 0; pass < 2; pass++)
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    int i = (y * Width + x) * 4;
                    if (b[i + 3] != 0) continue;
                    for (int k = 0; k < 4; k++)
                    {
                        int nx = x + (k == 0 ? 1 : k == 1 ? -1 : 0), ny = y + (k == 2 ? 1 : k == 3 ? -1 : 0);
                        if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                        int j = (ny * Width + nx) * 4;
                        if (b[j + 3] == 0 && (b[j] | b[j + 1] | b[j + 2]) == 0) continue;
                        b[i] = b[j];
                        b[i + 1] = b[j + 1];
                        b[i + 2] = b[j + 2];
                        break;
                    }
                }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>Signed distances (pixels, negative inside) of the primitive shapes UI art is made of.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>A ring of the given radius (to the middle of its band) and band width.</summary>
    public static float Ring(Vector2 p, Vector2 c, float r, float width) => MathF.Abs(Vector2.Distance(p, c) - r) - width * 0.5f;

    /// <summary>A rectangle with rounded corners, centred on <paramref name="c"/>.</summary>
    public static float RoundedBox(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p - c) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A line from a to b with round ends, of half-thickness r.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Any simple polygon (points in order), optionally rounded by <paramref name="round"/> pixels.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v, float round = 0f)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-9f), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d) - round;
    }

    /// <summary>Everything in either shape.</summary>
    public static float Union(float a, float b) => MathF.Min(a, b);

    /// <summary>The first shape without the second.</summary>
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
}
