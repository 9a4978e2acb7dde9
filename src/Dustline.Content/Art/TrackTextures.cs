using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Art;

/// <summary>
/// Small generated pictures for the test scene's props: cast concrete with form joints, clear
/// ice with cracks, the boost gate's chevrons, a chequered banner and hazard stripes.
/// </summary>
public static class TrackTextures
{
    /// <summary>Grey concrete speckled by noise, with a dark joint along two edges so slabs read as panels.</summary>
    public static Texture Concrete(int size = 128, int seed = 21)
    {
        var noise = new Noise(seed);
        var t = new Texture("concrete", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float blotch = noise.Fbm(u * 4f, v * 4f, 3, period: 4);
                float grit = noise.Hash(x, y);
                float shade = 0.60f + 0.14f * blotch + 0.07f * (grit - 0.5f);
                if (x < 2 || y < 2) shade *= 0.62f;
                t.SetPixel(x, y, new Color(0.80f * shade, 0.79f * shade, 0.76f * shade));
            }
        return t;
    }

    /// <summary>Pale blue ice: a gentle frost swirl and white cracks.</summary>
    public static Texture Ice(int size = 256, int seed = 22)
    {
        var noise = new Noise(seed);
        var t = new Texture("ice", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float frost = noise.Fbm(u * 5f, v * 5f, 4, period: 5);
                float crack = noise.Ridged(u * 3f + 7f, v * 3f, 3, period: 3);
                float white = MathF.Max(0f, (crack - 0.72f) * 3.5f) + 0.35f * frost;
                var c = Color.Lerp(new Color(0.50f, 0.66f, 0.78f), new Color(0.82f, 0.88f, 0.93f), Math.Clamp(white, 0f, 1f));
                t.SetPixel(x, y, c);
            }
        return t;
    }

    /// <summary>Forward-pointing chevrons (v runs forward) on a clear background, for glowing panels.</summary>
    public static Texture Chevrons(int size = 64)
    {
        var t = new Texture("chevrons", size, size) { Wrap = TextureWrap.Repeat };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                // A "^" shape: the stripe's position along v rises toward the middle of u.
                float phase = v + MathF.Abs(u - 0.5f) * 0.9f;
                float f = phase * 2f - MathF.Floor(phase * 2f);
                float a = Math.Clamp(1f - MathF.Abs(f - 0.5f) / 0.2f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        return t;
    }

    /// <summary>A black and white chequer, <paramref name="squares"/> across.</summary>
    public static Texture Chequer(int size = 64, int squares = 8)
    {
        var t = new Texture("chequer", size, size) { Mipmaps = false };
        int cell = Math.Max(1, size / squares);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool dark = ((x / cell) + (y / cell)) % 2 == 0;
                t.SetPixel(x, y, dark ? new Color(0.08f, 0.08f, 0.09f) : new Color(0.95f, 0.95f, 0.93f));
            }
        return t;
    }

    /// <summary>Diagonal red and white stripes, for barriers.</summary>
    public static Texture HazardStripes(int size = 64)
    {
        var t = new Texture("hazard", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool red = ((x + y) / (size / 4)) % 2 == 0;
                t.SetPixel(x, y, red ? new Color(0.78f, 0.10f, 0.08f) : new Color(0.94f, 0.93f, 0.90f));
            }
        return t;
    }
}
