namespace Dustline.Content.Audio.Music;

/// <summary>
/// The band: drums from shaped noise and swept sines, a filtered two-oscillator bass, a
/// plucked string, an FM electric piano and bell, a detuned pad and a singing lead. Each renders
/// one note as mono samples at the synth rate; the song places and pans them.
/// </summary>
internal static class Instruments
{
    private const int Rate = Synth.Rate;

    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static float[] Kick(float velocity, SynthRandom rng)
    {
        var s = Buffer(0.5f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float hz = 46f + 110f * MathF.Exp(-t / 0.035f);
            phase += hz / Rate;
            float body = MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / 0.28f);
            float click = rng.Bipolar() * MathF.Exp(-t / 0.0015f) * 0.5f;
            s[i] = Synth.Drive((body + click) * velocity, 1.4f);
        }
        return s;
    }

    public static float[] Snare(float velocity, SynthRandom rng, float tail = 0.16f)
    {
        var s = Buffer(tail * 5f);
        var hp = Biquad.HighPass(1400f, 0.7f, Rate);
        var lp = Biquad.LowPass(9000f, 0.7f, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float tone = (MathF.Sin(2f * MathF.PI * 185f * t) + 0.5f * MathF.Sin(2f * MathF.PI * 330f * t)) * MathF.Exp(-t / 0.06f);
            float noise = lp.Process(hp.Process(rng.Bipolar())) * MathF.Exp(-t / tail);
            s[i] = (0.55f * tone + 1.1f * noise) * velocity;
        }
        return s;
    }

    public static float[] Clap(float velocity, SynthRandom rng)
    {
        var s = Buffer(0.35f);
        var bp = Biquad.BandPass(1500f, 1.2f, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Three quick slaps, then the room.
            float env = 0f;
            for (int k = 0; k < 3; k++) env += Synth.Hit(t - k * 0.011f, 0.0005f, 0.006f);
            env += 0.6f * Synth.Hit(t - 0.03f, 0.001f, 0.09f);
            s[i] = bp.Process(rng.Bipolar()) * env * velocity * 2.2f;
        }
        return s;
    }

    /// <summary>Six detuned squares through a high-pass: the metallic hiss of a hi-hat.</summary>
    public static float[] Hat(float velocity, float decay, SynthRandom rng)
    {
        var s = Buffer(decay * 6f);
        float[] ratios = { 2f, 3f, 4.16f, 5.43f, 6.79f, 8.21f };
        var hp = Biquad.HighPass(7000f, 0.8f, Rate);
        var hp2 = Biquad.HighPass(7000f, 0.8f, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float metal = 0f;
            foreach (var r in ratios) metal += (t * 300f * r % 1f) < 0.5f ? 1f : -1f;
            float x = metal * 0.12f + rng.Bipolar() * 0.5f;
            s[i] = hp2.Process(hp.Process(x)) * Synth.Hit(t, 0.0005f, decay) * velocity;
        }
        return s;
    }

    public static float[] Shaker(float velocity, SynthRandom rng)
    {
        var s = Buffer(0.12f);
        var bp = Biquad.BandPass(6500f, 1f, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = bp.Process(rng.Bipolar()) * Synth.Hit(t, 0.012f, 0.03f) * velocity;
        }
        return s;
    }

    public static float[] Crash(float velocity, SynthRandom rng)
    {
        var s = Buffer(2.2f);
        var hp = Biquad.HighPass(4500f, 0.6f, Rate);
        var peak = Biquad.Peak(8000f, 1.5f, 6f, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = peak.Process(hp.Process(rng.Bipolar())) * Synth.Hit(t, 0.002f, 0.6f) * velocity * 0.6f;
        }
        return s;
    }

    public static float[] Tom(float midi, float velocity, SynthRandom rng)
    {
        var s = Buffer(0.5f);
        float phase = 0f, hz0 = Synth.Hz(midi);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += hz0 * (1f + 0.5f * MathF.Exp(-t / 0.03f)) / Rate;
            s[i] = (MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / 0.18f) + 0.15f * rng.Bipolar() * MathF.Exp(-t / 0.01f)) * velocity;
        }
        return s;
    }

    /// <summary>Saw and square a hair apart under a resonant low-pass that snaps open on each note; a sine holds the floor.</summary>
    public static float[] Bass(float midi, float seconds, float velocity, float brightness, float drive = 1.2f)
    {
        var s = Buffer(seconds + 0.15f);
        float hz = Synth.Hz(midi);
        float p1 = 0f, p2 = 0.3f;
        var filter = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float d1 = hz / Rate, d2 = hz * 1.004f / Rate;
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            float osc = 0.6f * Synth.Saw(p1, d1) + 0.4f * Synth.Pulse(p2, d2, 0.5f);
            float env = Synth.Adsr(t, seconds, 0.004f, 0.12f, 0.55f, 0.05f);
            float cutoff = 180f + brightness * (250f + 2200f * MathF.Exp(-t / 0.09f));
            float x = filter.LowPass(osc, cutoff, 1.6f, Rate) + 0.45f * MathF.Sin(2f * MathF.PI * p1);
            s[i] = Synth.Drive(x * env * velocity, drive);
        }
        return s;
    }

    /// <summary>A plucked string (Karplus–Strong): a burst of noise circling a tuned, damped delay line.</summary>
    public static float[] Pluck(float midi, float seconds, float velocity, float brightness, SynthRandom rng)
    {
        var s = Buffer(seconds + 0.6f);
        float hz = Synth.Hz(midi);
        double period = Rate / (double)hz;
        int n = (int)period;
        float frac = (float)(period - n);
        var line = new float[n + 2];
        var pre = new Svf();
        for (int i = 0; i < line.Length; i++) line[i] = pre.LowPass(rng.Bipolar(), 1500f + 6000f * brightness, 0.7f, Rate);
        int w = 0;
        float last = 0f;
        float damping = 0.35f + 0.15f * (1f - brightness);
        int length = line.Length;
        for (int i = 0; i < s.Length; i++)
        {
            int r0 = (w + length - n) % length, r1 = (w + length - n - 1 + length) % length;
            float delayed = line[r0] * (1f - frac) + line[r1] * frac;
            float y = delayed * (1f - damping) + last * damping;
            last = y;
            float t = i / (float)Rate;
            float release = t > seconds ? MathF.Exp(-(t - seconds) / 0.08f) : 1f;
            line[w] = y * 0.996f * release;
            w = (w + 1) % length;
            s[i] = y * velocity;
        }
        return s;
    }

    /// <summary>Two-operator FM: a bell-like attack settling into a warm tone (electric piano, or a bell at a higher ratio).</summary>
    public static float[] Fm(float midi, float seconds, float velocity, float ratio, float index, float decay)
    {
        var s = Buffer(seconds + decay * 2.6f);
        float hz = Synth.Hz(midi);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = Synth.Adsr(t, seconds, 0.002f, decay, 0.25f, decay * 0.4f);
            float modEnv = index * MathF.Exp(-t / (decay * 0.35f)) + index * 0.15f;
            float mod = MathF.Sin(2f * MathF.PI * hz * ratio * t) * modEnv;
            // A slow beat between two near unisons gives the tine its shimmer.
            float tone = MathF.Sin(2f * MathF.PI * hz * t + mod) + 0.3f * MathF.Sin(2f * MathF.PI * hz * 1.002f * t + 0.5f * mod);
            s[i] = tone * env * velocity * 0.6f;
        }
        return s;
    }

    /// <summary>Three saws detuned around a note, softly filtered, swelling in and out: a string pad. Left and right are detuned apart.</summary>
    public static (float[] Left, float[] Right) Pad(float midi, float seconds, float velocity, float cutoff)
    {
        var l = Buffer(seconds + 2.6f);
        var r = Buffer(seconds + 2.6f);
        float hz = Synth.Hz(midi);
        float[] detune = { -0.011f, 0f, 0.009f };
        var phasesL = new float[] { 0.1f, 0.5f, 0.8f };
        var phasesR = new float[] { 0.7f, 0.2f, 0.4f };
        var fl = new Svf();
        var fr = new Svf();
        for (int i = 0; i < l.Length; i++)
        {
            float t = i / (float)Rate;
            float env = Synth.Adsr(t, seconds, 0.45f, 0.8f, 0.8f, 0.5f);
            float xl = 0f, xr = 0f;
            for (int k = 0; k < 3; k++)
            {
                float dl = hz * (1f + detune[k]) / Rate, dr = hz * (1f - detune[k] * 0.9f) / Rate;
                phasesL[k] += dl; if (phasesL[k] >= 1f) phasesL[k] -= 1f;
                phasesR[k] += dr; if (phasesR[k] >= 1f) phasesR[k] -= 1f;
                xl += Synth.Saw(phasesL[k], dl);
                xr += Synth.Saw(phasesR[k], dr);
            }
            float c = cutoff * (0.8f + 0.2f * MathF.Sin(2f * MathF.PI * 0.25f * t));
            l[i] = fl.LowPass(xl, c, 0.8f, Rate) * env * velocity * 0.3f;
            r[i] = fr.LowPass(xr, c, 0.8f, Rate) * env * velocity * 0.3f;
        }
        return (l, r);
    }

    /// <summary>A lead voice: saw and pulse with vibrato that comes in as the note is held, and a filter that breathes with the envelope.</summary>
    public static float[] Lead(float midi, float seconds, float velocity, float brightness, float pulseMix = 0.5f)
    {
        var s = Buffer(seconds + 0.7f);
        float hz = Synth.Hz(midi);
        float p1 = 0f, p2 = 0.25f;
        var f = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float vib = 1f + 0.006f * MathF.Sin(2f * MathF.PI * 5.4f * t) * MathF.Min(1f, MathF.Max(0f, t - 0.15f) * 3f);
            float d1 = hz * vib / Rate, d2 = hz * vib * 1.003f / Rate;
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            float osc = (1f - pulseMix) * Synth.Saw(p1, d1) + pulseMix * Synth.Pulse(p2, d2, 0.35f);
            float env = Synth.Adsr(t, seconds, 0.012f, 0.25f, 0.7f, 0.12f);
            float cutoff = 600f + brightness * (1800f + 2500f * env);
            s[i] = f.LowPass(osc, cutoff, 1.2f, Rate) * env * velocity * 0.5f;
        }
        return s;
    }

    /// <summary>A short, bright synth pluck for arpeggios.</summary>
    public static float[] Blip(float midi, float seconds, float velocity, float brightness)
    {
        var s = Buffer(seconds + 0.25f);
        float hz = Synth.Hz(midi);
        float p1 = 0f, p2 = 0.5f;
        var f = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float d1 = hz / Rate, d2 = hz * 1.006f / Rate;
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            float env = Synth.Adsr(t, seconds, 0.002f, 0.09f, 0.2f, 0.07f);
            float cutoff = 400f + brightness * 5000f * MathF.Exp(-t / 0.07f);
            s[i] = f.LowPass(Synth.Saw(p1, d1) + Synth.Saw(p2, d2), cutoff, 2f, Rate) * env * velocity * 0.35f;
        }
        return s;
    }
}
