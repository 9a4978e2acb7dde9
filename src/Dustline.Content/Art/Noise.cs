namespace Dustline.Content.Art;

/// <summary>
/// Deterministic value noise and fractal sums of it, optionally repeating with a period so the
/// textures made from it tile without seams.
/// </summary>
public readonly struct Noise
{
    private readonly uint seed;

    public Noise(int seed) => this.seed = (uint)seed * 0x9E3779B9u + 0x7F4A7C15u;

    /// <summary>A pseudo-random value in 0…1 for a lattice point.</summary>
    public float Hash(int x, int y)
    {
        uint h = (uint)x * 0x27D4EB2Du ^ (uint)y * 0x165667B1u ^ seed;
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        h *= 0xC2B2AE3Du;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    /// <summary>Smooth value noise in 0…1; with a period above 0 the lattice wraps.</summary>
    public float Value(float x, float y, int period = 0)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        int x1 = x0 + 1, y1 = y0 + 1;
        if (period > 0)
        {
            x0 = Wrap(x0, period); x1 = Wrap(x1, period);
            y0 = Wrap(y0, period); y1 = Wrap(y1, period);
        }
        float u = fx * fx * (3f - 2f * fx), v = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0), b = Hash(x1, y0), c = Hash(x0, y1), d = Hash(x1, y1);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    /// <summary>Fractal sum of octaves, normalised to 0…1.</summary>
    public float Fbm(float x, float y, int octaves, float lacunarity = 2f, float gain = 0.5f, int period = 0)
    {
        float sum = 0f, amp = 1f, norm = 0f, freq = 1f;
        int p = period;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x * freq, y * freq, p) * amp;
            norm += amp;
            amp *= gain;
            freq *= lacunarity;
            if (p > 0) p = (int)(p * lacunarity);
        }
        return sum / norm;
    }

    /// <summary>Ridged fractal (sharp crests), 0…1.</summary>
    public float Ridged(float x, float y, int octaves, int period = 0)
    {
        float sum = 0f, amp = 1f, norm = 0f, freq = 1f;
        int p = period;
        for (int o = 0; o < octaves; o++)
        {
            float n = 1f - MathF.Abs(Value(x * freq, y * freq, p) * 2f - 1f);
            sum += n * n * amp;
            norm += amp;
            amp *= 0.5f;
            freq *= 2f;
            if (p > 0) p *= 2;
        }
        return sum / norm;
    }

    private static int Wrap(int v, int period) => ((v % period) + period) % period;
}
