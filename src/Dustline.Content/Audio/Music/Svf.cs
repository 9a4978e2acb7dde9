namespace Dustline.Content.Audio.Music;

/// <summary>A state-variable filter whose cut-off may move every sample (a synth's filter sweep).</summary>
internal struct Svf
{
    private float ic1, ic2;

    /// <summary>One sample through the low-pass output at <paramref name="hz"/> with resonance <paramref name="q"/>.</summary>
    public float LowPass(float x, float hz, float q, int rate)
    {
        Step(x, hz, q, rate, out float low, out _);
        return low;
    }

    public float BandPass(float x, float hz, float q, int rate)
    {
        Step(x, hz, q, rate, out _, out float band);
        return band;
    }

    private void Step(float x, float hz, float q, int rate, out float low, out float band)
    {
        float g = MathF.Tan(MathF.PI * Math.Clamp(hz, 20f, rate * 0.45f) / rate);
        float k = 1f / MathF.Max(0.5f, q);
        float a1 = 1f / (1f + g * (g + k));
        float a2 = g * a1;
        float a3 = g * a2;
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        low = v2;
        band = v1;
    }
}
