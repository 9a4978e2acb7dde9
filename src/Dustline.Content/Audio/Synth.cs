namespace Dustline.Content.Audio;

/// <summary>Oscillators, envelopes and level tools the clip and music builders share.</summary>
internal static class Synth
{
    public const int Rate = 44100;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>The correction that takes the step out of a saw or square at a wrap (PolyBLEP).</summary>
    public static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>A band-limited saw at phase <paramref name="phase"/> (0 … 1) advancing <paramref name="dt"/> per sample.</summary>
    public static float Saw(float phase, float dt) => 2f * phase - 1f - Blep(phase, dt);

    /// <summary>A band-limited pulse of duty <paramref name="width"/>.</summary>
    public static float Pulse(float phase, float dt, float width = 0.5f)
    {
        float p2 = phase + 1f - width;
        if (p2 >= 1f) p2 -= 1f;
        return (phase < width ? 1f : -1f) + Blep(phase, dt) - Blep(p2, dt);
    }

    /// <summary>Soft saturation: linear when small, rounding toward ±1.</summary>
    public static float Drive(float x, float amount) => amount <= 0f ? x : MathF.Tanh(x * amount) / MathF.Tanh(amount);

    /// <summary>Attack then exponential decay to silence; 0 before the start.</summary>
    public static float Hit(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Attack, hold at the level until the note ends, then release.</summary>
    public static float Adsr(float t, float length, float attack, float decay, float sustain, float release)
    {
        if (t < 0f) return 0f;
        float level = t < attack ? t / attack : sustain + (1f - sustain) * MathF.Exp(-(t - attack) / decay);
        if (t <= length) return level;
        float atEnd = length < attack ? length / attack : sustain + (1f - sustain) * MathF.Exp(-(length - attack) / decay);
        return atEnd * MathF.Exp(-(t - length) / release);
    }

    public static float Rms(float[] s)
    {
        double sum = 0;
        for (int i = 0; i < s.Length; i++) sum += s[i] * (double)s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    public static float Peak(float[] s)
    {
        float p = 0f;
        for (int i = 0; i < s.Length; i++) p = MathF.Max(p, MathF.Abs(s[i]));
        return p;
    }

    /// <summary>Scales to an RMS level in dBFS, but never past a peak of <paramref name="maxPeak"/>.</summary>
    public static void Normalise(float[] s, float rmsDb, float maxPeak = 0.95f)
    {
        float rms = Rms(s), peak = Peak(s);
        if (rms <= 0f) return;
        float gain = MathF.Pow(10f, rmsDb / 20f) / rms;
        if (peak * gain > maxPeak) gain = maxPeak / peak;
        for (int i = 0; i < s.Length; i++) s[i] *= gain;
    }

    /// <summary>Removes any constant offset, so a loop starts and ends around zero.</summary>
    public static void RemoveDc(float[] s)
    {
        double mean = 0;
        for (int i = 0; i < s.Length; i++) mean += s[i];
        float m = (float)(mean / Math.Max(1, s.Length));
        for (int i = 0; i < s.Length; i++) s[i] -= m;
    }

    /// <summary>Fades the first and last few milliseconds of a one-shot so it starts and ends cleanly.</summary>
    public static void Edges(float[] s, int channels, float inSeconds = 0.001f, float outSeconds = 0.02f)
    {
        int frames = s.Length / channels;
        int fi = Math.Min(frames, (int)(inSeconds * Rate)), fo = Math.Min(frames, (int)(outSeconds * Rate));
        for (int f = 0; f < fi; f++)
            for (int c = 0; c < channels; c++) s[f * channels + c] *= f / (float)fi;
        for (int f = 0; f < fo; f++)
            for (int c = 0; c < channels; c++) s[(frames - 1 - f) * channels + c] *= f / (float)fo;
    }

    /// <summary>Interleaves two channels.</summary>
    public static float[] Interleave(float[] left, float[] right)
    {
        var s = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            s[2 * i] = left[i];
            s[2 * i + 1] = right[i];
        }
        return s;
    }
}
