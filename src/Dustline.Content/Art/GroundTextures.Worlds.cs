using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Art;

// The surfaces the three worlds add: cracked hardpan, tyre-packed dirt, packed snow, ground ice,
// bright lunar ejecta and packed regolith.
public static partial class GroundTextures
{
    /// <summary>A dry lake bed: pale clay broken into polygons by dark cracks.</summary>
    public static GroundSurface Hardpan(int size = DefaultSize, int seed = 11) => Make("hardpan", size, seed, (n, u, v) =>
    {
        float crack = Cells(n, u, v, 7);
        float blotch = n.Fbm(u * 5f, v * 5f, 3, period: 5);
        float grain = n.Fbm(u * 48f, v * 48f, 2, period: 48);
        float line = Smooth(0.035f, 0.0f, crack);
        float shade = (0.86f + 0.08f * blotch + 0.05f * grain) * (1f - 0.45f * line);
        var c = new Color(0.93f * shade, 0.86f * shade, 0.74f * shade);
        return (c, 0.5f - line * 0.6f + grain * 0.1f);
    });

    /// <summary>Sand or dirt packed hard by wheels: darker, finer, with small pebbles.</summary>
    public static GroundSurface PackedDirt(int size = DefaultSize, int seed = 12) => Make("packed dirt", size, seed, (n, u, v) =>
    {
        float blotch = n.Fbm(u * 6f, v * 6f, 3, period: 6);
        float grain = n.Fbm(u * 64f, v * 64f, 2, period: 64);
        float pebble = Smooth(0.78f, 0.86f, n.Value(u * 40f, v * 40f, period: 40));
        float shade = 0.78f + 0.12f * blotch + 0.08f * grain + 0.1f * pebble;
        var c = new Color(0.74f * shade, 0.60f * shade, 0.45f * shade);
        return (c, grain * 0.3f + pebble * 0.5f);
    });

    /// <summary>Snow pressed by tyres: greyer than fresh snow, with crusty ridges.</summary>
    public static GroundSurface PackedSnow(int size = DefaultSize, int seed = 13) => Make("packed snow", size, seed, (n, u, v) =>
    {
        float crust = n.Ridged(u * 8f, v * 8f, 3, period: 8);
        float grain = n.Fbm(u * 56f, v * 56f, 2, period: 56);
        float shade = 0.80f + 0.10f * crust + 0.08f * grain;
        var c = new Color(0.84f * shade, 0.88f * shade, 0.94f * shade);
        return (c, crust * 0.5f + grain * 0.2f);
    });

    /// <summary>Clear blue ice with white fractures and trapped bubbles.</summary>
    public static GroundSurface Ice(int size = DefaultSize, int seed = 14) => Make("ice", size, seed, (n, u, v) =>
    {
        float frost = n.Fbm(u * 4f, v * 4f, 4, period: 4);
        float crack = n.Ridged(u * 3f + 7f, v * 3f, 3, period: 3);
        float bubbles = Smooth(0.82f, 0.9f, n.Value(u * 32f, v * 32f, period: 32));
        float white = MathF.Max(0f, (crack - 0.7f) * 3.2f) + 0.3f * frost + 0.25f * bubbles;
        var c = Color.Lerp(new Color(0.46f, 0.64f, 0.78f), new Color(0.84f, 0.90f, 0.95f), Math.Clamp(white, 0f, 1f));
        return (c, crack * 0.15f);
    });

    /// <summary>Bright fine regolith thrown out of young craters.</summary>
    public static GroundSurface Ejecta(int size = DefaultSize, int seed = 15) => Make("ejecta", size, seed, (n, u, v) =>
    {
        float dust = n.Fbm(u * 12f, v * 12f, 4, period: 12);
        float speck = Smooth(0.7f, 0.85f, n.Value(u * 60f, v * 60f, period: 60));
        float shade = 0.72f + 0.18f * dust + 0.12f * speck;
        var c = new Color(0.78f * shade, 0.77f * shade, 0.75f * shade);
        return (c, dust * 0.6f + speck * 0.3f);
    });

    /// <summary>Regolith packed flat by wheels: darker and smooth.</summary>
    public static GroundSurface PackedRegolith(int size = DefaultSize, int seed = 16) => Make("packed regolith", size, seed, (n, u, v) =>
    {
        float dust = n.Fbm(u * 10f, v * 10f, 3, period: 10);
        float grain = n.Fbm(u * 64f, v * 64f, 2, period: 64);
        float shade = 0.48f + 0.10f * dust + 0.06f * grain;
        var c = new Color(0.58f * shade, 0.57f * shade, 0.56f * shade);
        return (c, grain * 0.25f);
    });

    /// <summary>Distance to the nearest boundary of a tiling cell pattern (0 on the cracks).</summary>
    private static float Cells(Noise n, float u, float v, int cells)
    {
        float x = u * cells, y = v * cells;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float best = 9f, second = 9f;
        for (int oy = -1; oy <= 1; oy++)
            for (int ox = -1; ox <= 1; ox++)
            {
                int gx = ix + ox, gy = iy + oy;
                int wx = ((gx % cells) + cells) % cells, wy = ((gy % cells) + cells) % cells;
                float px = gx + n.Hash(wx, wy), py = gy + n.Hash(wx + 31, wy + 17);
                float d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
                if (d < best) { second = best; best = d; }
                else if (d < second) second = d;
            }
        return (second - best) / cells;
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
