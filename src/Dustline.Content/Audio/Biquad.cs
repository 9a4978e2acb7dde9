/*
 * Filters audio samples with a second-order recursive section. A factory method turns a frequency,
 * a Q and a sample rate into coefficients, and the Process methods then run them over the signal,
 * carrying the last two inputs and outputs from sample to sample. That history ties an instance to
 * one signal, and copying the struct forks it.
 */
namespace Dustline.Content.Audio;

/// <summary>A second-order filter section (the usual cookbook shapes), direct form I.</summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float x1, x2, y1, y2;

    public static Biquad LowPass(float hz, float q, int rate) => Make(hz, q, rate, 0);
    public static Biquad HighPass(float hz, float q, int rate) => Make(hz, q, rate, 1);

    /// <summary>Band-pass with its peak at unity gain.</summary>
    public static Biquad BandPass(float hz, float q, int rate) => Make(hz, q, rate, 2);

    /// <summary>A bell: <paramref name="db"/> of boost or cut around <paramref name="hz"/>.</summary>
    public static Biquad Peak(float hz, float q, float db, int rate)
    {
        // Halving the exponent works because the centre gain is a squared: 6 dB gives a ≈ 1.41 and
        // a gain of about 2.
        float a = MathF.Pow(10f, db / 40f);
        float w = 2f * MathF.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate;
        float alpha = MathF.Sin(w) / (2f * q);
        float cos = MathF.Cos(w);
        float a0 = 1f + alpha / a;
        return new Biquad
        {
            b0 = (1f + alpha * a) / a0,
            b1 = -2f * cos / a0,
            b2 = (1f - alpha * a) / a0,
            a1 = -2f * cos / a0,
            a2 = (1f - alpha / a) / a0,
        };
    }

    private static Biquad Make(float hz, float q, int rate, int kind)
    {
        // The clamp keeps w at or below 0.9π, so the sine, and with it alpha, stays positive for a
        // positive q.
        float w = 2f * MathF.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate;
        float alpha = MathF.Sin(w) / (2f * q);
        float cos = MathF.Cos(w);
        float a0 = 1f + alpha;
        var f = new Biquad { a1 = -2f * cos / a0, a2 = (1f - alpha) / a0 };
        switch (kind)
        {
            case 0:
                f.b0 = (1f - cos) / 2f / a0; f.b1 = (1f - cos) / a0; f.b2 = f.b0;
                break;
            case 1:
                f.b0 = (1f + cos) / 2f / a0; f.b1 = -(1f + cos) / a0; f.b2 = f.b0;
                break;
            default:
                f.b0 = alpha / a0; f.b1 = 0f; f.b2 = -alpha / a0;
                break;
        }
        return f;
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // Older values shift first; the other way round, x2 would receive the new sample.
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }

    /// <summary>Runs the filter over a loop as if it had always been playing, so the seam does not show.</summary>
    public void ProcessLoop(float[] samples, int passes = 3)
    {
        // Warm-up passes discard their output and only settle the history, so the default 3 runs
        // two of them before the pass that overwrites the samples.
        for (int p = 0; p < passes - 1; p++)
            for (int i = 0; i < samples.Length; i++) Process(samples[i]);
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }

    public void Process(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Process(samples[i]);
    }
}
