using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Art;

/// <summary>A ground surface: its colour texture and the normal map of its relief.</summary>
public sealed record GroundSurface(Texture Diffuse, Texture Normal);

/// <summary>
/// Tiling ground textures made from noise: desert sand with wind ripples, snow, lunar regolith
/// with small craters and rock, and the worlds' own surfaces (<c>GroundTextures.Worlds.cs</c>).
/// Every one repeats without seams and comes with the normal map of its relief.
/// </summary>
public static partial class GroundTextures
{
    public const int DefaultSize = 256;

    public static GroundSurface Sand(int size = DefaultSize, int seed = 1) => Make("sand", size, seed, (n, u, v) =>
    {
        // Wind ripples: stretched stripes bent by low noise.
        float warp = n.Fbm(u * 4f, v * 4f, 3, period: 4) * 2.5f;
        float patch = n.Fbm(u * 3f + 9f, v * 3f, 2, period: 3);
        // The 12 must stay whole: v from 0 to 1 then runs through 12 full sine cycles and the
        // stripes join at the edge.
        float ripple = (0.5f + 0.5f * MathF.Sin((v * 12f + warp) * MathF.Tau)) * (0.3f + 0.7f * patch);
        float grain = n.Fbm(u * 64f, v * 64f, 2, period: 64);
        float h = ripple * 0.35f + grain * 0.65f;
        float shade = 0.90f + 0.06f * ripple + 0.08f * grain + 0.06f * (patch - 0.5f);
        var c = new Color(0.87f * shade, 0.72f * shade, 0.50f * shade);
        return (c, h * 0.35f);
    });

    public static GroundSurface Snow(int size = DefaultSize, int seed = 2) => Make("snow", size, seed, (n, u, v) =>
    {
        float drift = n.Fbm(u * 6f, v * 6f, 4, period: 6);
        float crust = n.Fbm(u * 48f, v * 48f, 2, period: 48);
        float h = drift * 0.7f + crust * 0.3f;
        float shade = 0.88f + 0.12f * h;
        var c = new Color(0.90f * shade, 0.93f * shade, 0.98f * shade);
        return (c, h * 0.4f);
    });

    public static GroundSurface Regolith(int size = DefaultSize, int seed = 3) => Make("regolith", size, seed, (n, u, v) =>
    {
        float dust = n.Fbm(u * 16f, v * 16f, 4, period: 16);
        float h = dust;
        // A few small craters on a tiling grid of cells.
        const int cells = 6;
        float cx = u * cells, cy = v * cells;
        int ix = (int)MathF.Floor(cx), iy = (int)MathF.Floor(cy);
        // Craters can reach past their own cell, so the neighbouring cells are searched too;
        // otherwise they would be cut off at cell borders.
        for (int oy = -1; oy <= 1; oy++)
            for (int ox = -1; ox <= 1; ox++)
            {
                int gx = ix + ox, gy = iy + oy;
                // Hashes use the wrapped cell while positions keep the unwrapped one, so a crater
                // crossing the texture edge continues on the other side. For example gx = -1 gives
                // wx = 5, the same crater as cell 5, placed one tile to the left.
                int wx = ((gx % cells) + cells) % cells, wy = ((gy % cells) + cells) % cells;
                if (n.Hash(wx + 100, wy) < 0.45f) continue;
                float px = gx + 0.2f + 0.6f * n.Hash(wx, wy + 50), py = gy + 0.2f + 0.6f * n.Hash(wx + 7, wy);
                float r = 0.15f + 0.2f * n.Hash(wx + 3, wy + 9);
                float d = MathF.Sqrt((cx - px) * (cx - px) + (cy - py) * (cy - py)) / r;
                // Inside the radius a bowl is cut, 0.5 deep at d = 0 and 0 at d = 1. Outside it a
                // rim adds 0.24 at d = 1 and fades to 0 at d = 1.3.
                if (d < 1.3f) h += d < 1f ? -(1f - d * d) * 0.5f : (1.3f - d) * 0.8f;
            }
        // Because h already includes the craters, bowls come out darker and rims lighter.
        float shade = 0.55f + 0.25f * dust + 0.1f * h;
        var c = new Color(0.60f * shade, 0.59f * shade, 0.57f * shade);
        return (c, h * 0.8f);
    });

    public static GroundSurface Rock(int size = DefaultSize, int seed = 4) => Make("rock", size, seed, (n, u, v) =>
    {
        float ridges = n.Ridged(u * 5f, v * 5f, 4, period: 5);
        float fine = n.Fbm(u * 40f, v * 40f, 2, period: 40);
        float h = ridges * 0.75f + fine * 0.25f;
        float shade = 0.50f + 0.40f * h;
        var c = new Color(0.58f * shade, 0.52f * shade, 0.46f * shade);
        return (c, h);
    });

    /// <summary>One texel of colour and height at normalised (u, v).</summary>
    private delegate (Color Color, float Height) Texel(Noise noise, float u, float v);

    private static GroundSurface Make(string name, int size, int seed, Texel texel)
    {
        var noise = new Noise(seed);
        var diffuse = new Texture(name, size, size);
        // Heights are kept for a second pass, as a normal needs neighbours on all sides.
        var heights = new float[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var (c, h) = texel(noise, (x + 0.5f) / size, (y + 0.5f) / size);
                diffuse.SetPixel(x, y, c);
                heights[y * size + x] = h;
            }
        return new GroundSurface(diffuse, NormalMap(name + " normal", heights, size, 3f));
    }

    /// <summary>A tangent-space normal map (x right, y along v, z out) from a tiling height grid.</summary>
    public static Texture NormalMap(string name, float[] heights, int size, float strength)
    {
        var t = new Texture(name, size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Indices wrap, so edge texels take their slope from the opposite edge; adding
                // size keeps x = 0 from going negative. The difference spans two texels and is not
                // divided by size.
                float hx = heights[y * size + (x + 1) % size] - heights[y * size + (x + size - 1) % size];
                float hy = heights[((y + 1) % size) * size + x] - heights[((y + size - 1) % size) * size + x];
                var n = Vector3.Normalize(new Vector3(-hx * strength, -hy * strength, 1f));
                // Components from -1 to 1 are packed into 0 to 1, so level ground becomes (0.5,
                // 0.5, 1).
                t.SetPixel(x, y, new Color(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f));
            }
        return t;
    }
}
