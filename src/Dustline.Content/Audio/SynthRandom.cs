namespace Dustline.Content.Audio;

/// <summary>A small seeded generator (SplitMix64), so every synthesised sound comes out the same on every machine.</summary>
internal sealed class SynthRandom
{
    private ulong state;

    public SynthRandom(int seed) => state = (ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    /// <summary>Starts the sequence again from a raw state (a note's own noise, drawn from its song's generator).</summary>
    public void Reseed(ulong seed) => state = seed;

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>0 … 1.</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    /// <summary>−1 … 1: white noise.</summary>
    public float Bipolar() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Int(int maxExclusive) => (int)(Next() * maxExclusive) % Math.Max(1, maxExclusive);
}
