/*
 * Turns a note into samples, one class for each instrument, behind a common start-and-render
 * contract. ToneVoice.For picks the class for a kind, and SongStream keeps the results in pools.
 * The order of calls is Reserve ahead of time, Start for each note, then Render over consecutive
 * stretches until the note's length is used up. Start rewinds the sample counter and has Begin
 * reset what the last note left behind. Each Render works out its time from that counter and
 * advances it once a sample, while phases, filters and noise carry on in fields, so the stretch
 * lengths do not affect the sound.
 */
namespace Dustline.Content.Audio.Music;

/// <summary>
/// Plays one <see cref="Tone"/> a stretch at a time, keeping its oscillators, filters and noise
/// between stretches, so a note sounds the same however it is cut up. A voice is made once and
/// started again for each note of its instrument: nothing is allocated while it plays.
/// </summary>
internal abstract class ToneVoice
{
    protected const int Rate = Synth.Rate;
    protected const float TwoPi = 2f * MathF.PI;

    /// <summary>Samples of the current note played so far.</summary>
    protected int I;

    /// <summary>
    /// Still holds the finished note after its last sample: SongStream reads its kind to choose the
    /// pool the voice goes back to.
    /// </summary>
    public Tone Tone { get; private set; }

    /// <summary>
    /// A kind with no arm of its own gets a BlipVoice rather than an error, so a new instrument
    /// needs an arm here to be heard as itself.
    /// </summary>
    public static ToneVoice For(ToneKind kind) => kind switch
    {
        ToneKind.Kick => new KickVoice(),
        ToneKind.Snare => new SnareVoice(),
        ToneKind.Clap => new ClapVoice(),
        ToneKind.Hat => new HatVoice(),
        ToneKind.Shaker => new ShakerVoice(),
        ToneKind.Crash => new CrashVoice(),
        ToneKind.Tom => new TomVoice(),
        ToneKind.Bass => new BassVoice(),
        ToneKind.Pluck => new PluckVoice(),
        ToneKind.Fm => new FmVoice(),
        ToneKind.Pad => new PadVoice(),
        ToneKind.Lead => new LeadVoice(),
        _ => new BlipVoice(),
    };

    /// <summary>Makes room for <paramref name="tone"/> ahead of playing it (a string's delay line), so starting it allocates nothing.</summary>
    public virtual void Reserve(in Tone tone) { }

    /// <summary>Begins a note from its first sample.</summary>
    public void Start(in Tone tone)
    {
        // Tone and the counter are set before Begin runs, so an override may rely on both
        // belonging to the new note.
        Tone = tone;
        I = 0;
        Begin(tone);
    }

    /// <summary>
    /// Must reset every piece of state that Render changes, because the voice may come straight
    /// from another note; anything missed would make a note depend on what its voice played before.
    /// </summary>
    protected abstract void Begin(in Tone tone);

    /// <summary>
    /// The next <c>left.Length</c> samples of the note, written (not added) to <paramref name="left"/>;
    /// a stereo tone writes <paramref name="right"/> too, a mono one leaves it alone.
    /// </summary>
    public abstract void Render(Span<float> left, Span<float> right);
}

internal sealed class KickVoice : ToneVoice
{
    /// <summary>
    /// The seed given here does not matter: Begin reseeds from the tone, so a note gets the same
    /// noise whichever pooled voice plays it.
    /// </summary>
    private readonly SynthRandom rng = new(0);
    private float phase, velocity;

    protected override void Begin(in Tone tone)
    {
        rng.Reseed(tone.Seed);
        phase = 0f;
        velocity = tone.Velocity;
    }

    public override void Render(Span<float> left, Span<float> right)
    {
        for (int k = 0; k < left.Length; k++, I++)
        {
            float t = I / (float)Rate;
            // The pitch drops from 156 Hz at the start towards 46 Hz; after 0.035 s it is about 86
            // Hz.
            float hz = 46f + 110f * MathF.Exp(-t / 0.035f);
            // Adding up small steps keeps the wave continuous while the pitch moves; multiplying
            // the current pitch by t would bend the phase wrongly.
            phase += hz / Rate;
            float body = MathF.Sin(TwoPi * phase) * MathF.Exp(-t / 0.28f);
            float click = rng.Bipolar() * MathF.Exp(-t / 0.0015f) * 0.5f;
            // Velocity goes in before the saturation, so a harder hit is not only louder but also
            // more driven.
            left[k] = Synth.Drive((body + click) * velocity, 1.4f);
        }
    }
}

internal sealed class SnareVoice : ToneVoice
{
    private readonly SynthRandom rng = new(0);
    private Biquad hp, lp;
    private float velocity, tail;

    protected override void Begin(in Tone tone)
    {
        rng.Reseed(tone.Seed);
        // Filters are made anew for each note, so no ringing from the last one leaks in.
        hp = Biquad.HighPass(1400f, 0.7f, Rate);
        lp = Biquad.LowPass(9000f, 0.7f, Rate);
        velocity = tone.Velocity;
        // The noise's decay time in seconds. It must be above zero, since Render divides by it and
        // 0/0 on the first sample is not a number.
        tail = tone.A;
    }

    public override void Render(Span<float> left, Span<float> right)
    {
        for (int k = 0; k < left.Length; k++, I++)
        {
            float t = I / (float)Rate;
            // Both pitches are fixed, so the phase can come straight from t and needs no field.
            float body = (MathF.Sin(TwoPi * 185f * t) + 0.5f * MathF.Sin(TwoPi * 330f * t)) * MathF.Exp(-t / 0.06f);
            float noise = lp.Process(hp.Process(rng.Bipolar())) * MathF.Exp(-t / tail);
            left[k] = (0.55f * body + 1.1f * noise) * velocity;
        }
    }
}

internal sealed class ClapVoice : ToneVoice
{
    private readonly SynthRandom rng = new(0);
    private Biquad bp;
    private float velocity;

    protected override void Begin(in Tone tone)
    {
        rng.Reseed(tone.Seed);
        bp = Biquad.BandPass(1500f, 1.2f, Rate);
        velocity = tone.Velocity;
    }

    public override void Render(Span<float> left, Span<float> right)
    {
        for (int k = 0; k < left.Length; k++, I++)
        {
            float t = I / (float)Rate;
            // Three quick slaps, then the room.
            float env = 0f;
            // The slaps begin at 0, 11 and 22 ms and the longer tail at 30 ms. Until each begins,
            // Hit is given a negative time: at t = 0.005 the second slap gets -0.006.
            for (int s = 0; s < 3; s++) env += Synth.Hit(t - s * 0.011f, 0.0005f, 0.006f);
            env += 0.6f * Synth.Hit(t - 0.03f, 0.001f, 0.09f);
            left[k] = bp.Process(rng.Bipolar()) * env * velocity * 2.2f;
        }
    }
}

internal sealed class HatVoice : ToneVoice
{
    /// <summary>
    /// Multiples of 300 Hz, mostly not whole numbers, so the square waves clash like metal instead
    /// of blending into one pitch.
    /// </summary>
    private static readonly float[] Ratios = { 2f, 3f, 4.16f, 5.43f, 6.79f, 8.21f };
    private readonly SynthRandom rng = new(0);
    private Biquad hp, hp2;
    private float velocity, decay;

    protected override void Begin(in Tone tone)
    {
        rng.Reseed(tone.Seed);
        // Two equal high-passes in series cut the lows more steeply than one. Each needs its own
        // memory, so they cannot share a field.
        hp = Biquad.HighPass(7000f, 0.8f, Rate);
        hp2 = Biquad.HighPass(7000f, 0.8f, Rate);
        velocity = tone.Velocity;
        decay = tone.A;
    }

    public override void Render(Span<float> left, Span<float> right)
    {
        for (int k = 0; k < left.Length; k++, I++)
        {
            float t = I / (float)Rate;
            float metal = 0f;
            // Each partial is +1 in the first half of its cycle and -1 in the second: at t = 0.001
            // the ratio 2 gives 0.6 of a cycle, hence -1. The six together stay within ±6, or
            // ±0.72 after scaling.
            foreach (var r in Ratios) metal += (t * 300f * r % 1f) < 0.5f ? 1f : -1f;
            float x = metal * 0.12f + rng.Bipolar() * 0.5f;
            left[k] = hp2.Process(hp.Process(x)) * Synth.Hit(t, 0.0005f, decay) * velocity;
        }
    }
}

internal sealed class ShakerVoice : ToneVoice
{
    private readonly SynthRandom rng = new(0);
    private Biquad bp;
    private float velocity;

    protected override void Begin(in Tone tone)
    {
        rng.Reseed(tone.Seed);
        bp = Biquad.BandPass(6500f, 1f, Rate);
        velocity = tone.Velocity;
    }

    public override void Render(Span<float> left, Span<float> right)
    {
        for (int k = 0; k < left.Length; k++, I++)
        {
            float t = I / (float)Rate;
            // The envelope multiplies after the filter, so it shapes the filter's ringing along
            // with the noise.
            left[k] = bp.Process(rng.Bipolar()) * Synth.Hit(t, 0.012f, 0.03f) * velocity;
        }
    }
}

internal sealed class CrashVoice : ToneVoice
{
    private readonly SynthRandom rng = new(0);
    private Biquad hp, peak;
    private float velocity;

    protected override void Begin(in Tone tone)
    {
        rng.Reseed(tone.Seed);
        hp = Biquad.HighPass(4500f, 0.6f, Rate);
        peak = Biquad.Peak(8000f, 1.5f, 6f, Rate);
        velocity = tone.Velocity;
    }

    public override void Render(Span<float> left, Span<float> right)
    {
        for (int k = 0; k < left.Length; k++, I++)
        {
            float t = I / (float)Rate;
            // The high-pass strips the body from the noise before the peak filter colours what is
            // left around 8000 Hz.
            left[k] = peak.Process(hp.Process(rng.Bipolar())) * Synth.Hit(t, 0.002f, 0.6f) * velocity * 0.6f;
        }
    }
}

internal sealed class TomVoice : ToneVoice
{
    private readonly SynthRandom rng = new(0);
    private float phase, hz0, velocity;

    protected override void Begin(in Tone tone)
    {
        rng.Reseed(tone.Seed);
        phase = 0f;
        hz0 = Synth.Hz(tone.Midi);
        velocity = tone.Velocity;
    }

    public override void Render(Span<float> left, Span<float> right)
    {
        for (int k = 0; k < left.Length; k++, I++)
        {
            float t = I / (float)Rate;
            // Starts at one and a half times the note's pitch and settles on it; after 0.03 s the
            // factor is about 1.18.
            phase += hz0 * (1f + 0.5f * MathF.Exp(-t / 0.03f)) / Rate;
            left[k] = (MathF.Sin(TwoPi * phase) * MathF.Exp(-t / 0.18f) + 0.15f * rng.Bipolar() * MathF.Exp(-t / 0.01f)) * velocity;
        }
    }
}

internal sealed class BassVoice : ToneVoice
{
    /// <summary>
    /// Must not be made readonly: Svf is a struct that changes itself, and calls on a readonly
    /// field would work on a copy and lose the filter's memory.
    /// </summary>
    private Svf filter;
    private float p1, p2, hz, seconds, velocity, brightness, drive;

    protected override void Begin(in Tone tone)
    {
        filter = default;
        p1 = 0f;
        // The second oscillator starts away from the first so the two do not begin in step; the
        // offset is fixed, so repeats of a note match.
        p2 = 0.3f;
        hz = Synth.Hz(tone.Midi);
        seconds = tone.Seconds;
        velocity = tone.Velocity;
        brightness = tone.A;
        drive = tone.B;
    }

    public override void Render(Span<float> left, Span<float> right)
    {
        // The pitch holds through the note, so the steps are worked out once a stretch. At 100 Hz
        // the second oscillator runs at 100.4 Hz, a slow beat against the first.
        float d1 = hz / Rate, d2 = hz * 1.004f / Rate;
        for (int k = 0; k < left.Length; k++, I++)
        {
            float t = I / (float)Rate;
            // Phases stay between 0 and 1; one subtraction is enough because a step is less than a
            // whole cycle.
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            float osc = 0.6f * Synth.Saw(p1, d1) + 0.4f * Synth.Pulse(p2, d2, 0.5f);
            float env = Synth.Adsr(t, seconds, 0.004f, 0.12f, 0.55f, 0.05f);
            // With brightness 0.5 the cut-off opens at 1405 Hz and falls towards 305 Hz.
            float cutoff = 180f + brightness * (250f + 2200f * MathF.Exp(-t / 0.09f));
            // The sine is added after the filter, so the fundamental keeps its weight as the
            // cut-off closes.
            float x = filter.LowPass(osc, cutoff, 1.6f, Rate) + 0.45f * MathF.Sin(TwoPi * p1);
            left[k] = Synth.Drive(x * env * velocity, drive);
        }
    }
}

/// <summary>
/// A plucked string: a circular line about one period long is filled with noise, then read back,
/// smoothed and written again, so the noise settles into a pitch and loses its highs on each trip.
/// </summary>
internal sealed class PluckVoice : ToneVoice
{
    private readonly SynthRandom rng = new(0);
    private float[] line = Array.Empty<float>();
    private int length, n, w;
    private float frac, last, damping, seconds, velocity;

    /// <summary>
    /// Must agree with the length Begin works out, or a reserved string could still allocate. The
    /// two extra cells keep the read n + 1 samples back on the line.
    /// </summary>
    private static int LineLength(float midi) => (int)(Rate / (double)Synth.Hz(midi)) + 2;

    public override void Reserve(in Tone tone)
    {
        int need = LineLength(tone.Midi);
        // The line only grows, so reserving several notes in any order leaves room for the lowest,
        // which has the longest period.
        if (line.Length < need) line = new float[need];
    }

    protected override void Begin(in Tone tone)
    {
        rng.Reseed(tone.Seed);
        double period = Rate / (double)Synth.Hz(tone.Midi);
        n = (int)period;
        // The part of a sample that whole cells cannot hold; Render blends two cells by it,
        // without which the string would be out of tune.
        frac = (float)(period - n);
        length = n + 2;
        // A string started without room for it is given room (a note outside what was reserved).
        if (line.Length < length) line = new float[length];
        var pre = new Svf();
        float brightness = tone.A;
        // Overwrites every cell this note will use, so nothing of the last string remains. Cells
        // beyond length may exist after a lower note, which is why Render wraps at length and not
        // at the array's end.
        for (int i = 0; i < length; i++) line[i] = pre.LowPass(rng.Bipolar(), 1500f + 6000f * brightness, 0.7f, Rate);
        w = 0;
        last = 0f;
        damping = 0.35f + 0.15f * (1f - brightness);
        seconds = tone.Seconds;
        velocity = tone.Velocity;
    }

    public override void Render(Span<float> left, Span<float> right)
    {
        for (int k = 0; k < left.Length; k++, I++)
        {
            // The cells written n and n + 1 samples ago. For a period of 100.25, n is 100 and
            // length 102, so at w = 0 these are cells 2 and 1, mixed 0.75 to 0.25.
            int r0 = (w + length - n) % length, r1 = (w + length - n - 1 + length) % length;
            float delayed = line[r0] * (1f - frac) + line[r1] * frac;
            float y = delayed * (1f - damping) + last * damping;
            last = y;
            float t = I / (float)Rate;
            // Once the held time is over, the factor is applied to what goes back into the line,
            // not to the output, so the fade compounds from one trip to the next.
            float release = t > seconds ? MathF.Exp(-(t - seconds) / 0.08f) : 1f;
            // A factor below 1 makes the string die away even while it is held.
            line[w] = y * 0.996f * release;
            w = (w + 1) % length;
            left[k] = y * velocity;
        }
    }
}

internal sealed class FmVoice : ToneVoice
{
    /// <summary>
    /// Every oscillator here is computed from t, so there are no phases or filters to reset between
    /// notes.
    /// </summary>
    private float hz, seconds, velocity, ratio, index, decay;

    protected override void Begin(in Tone tone)
    {
        hz = Synth.Hz(tone.Midi);
        seconds = tone.Seconds;
        velocity = tone.Velocity;
        ratio = tone.A;
        index = tone.B;
        decay = tone.C;
    }

    public override void Render(Span<float> left, Span<float> right)
    {
        for (int k = 0; k < left.Length; k++, I++)
        {
            float t = I / (float)Rate;
            float env = Synth.Adsr(t, seconds, 0.002f, decay, 0.25f, decay * 0.4f);
            // The modulation starts at 1.15 times the index and settles at 0.15 of it, giving a
            // bright strike and a mellow ring: index 2 goes from 2.3 to 0.3. Decay must be above
            // zero, as it divides here.
            float modEnv = index * MathF.Exp(-t / (decay * 0.35f)) + index * 0.15f;
            float mod = MathF.Sin(TwoPi * hz * ratio * t) * modEnv;
            // A slow beat between two near unisons gives the tine its shimmer.
            float tone = MathF.Sin(TwoPi * hz * t + mod) + 0.3f * MathF.Sin(TwoPi * hz * 1.002f * t + 0.5f * mod);
            left[k] = tone * env * velocity * 0.6f;
        }
    }
}

internal sealed class PadVoice : ToneVoice
{
    private static readonly float[] Detune = { -0.011f, 0f, 0.009f };
    private readonly float[] phasesL = new float[3];
    private readonly float[] phasesR = new float[3];
    private Svf fl, fr;
    private float hz, seconds, velocity, cutoff;

    protected override void Begin(in Tone tone)
    {
        // The arrays outlive the note, so all three entries on each side are set again. The
        // scattered starts keep the saws from lining up at the onset.
        phasesL[0] = 0.1f; phasesL[1] = 0.5f; phasesL[2] = 0.8f;
        phasesR[0] = 0.7f; phasesR[1] = 0.2f; phasesR[2] = 0.4f;
        fl = default;
        fr = default;
        hz = Synth.Hz(tone.Midi);
        seconds = tone.Seconds;
        velocity = tone.Velocity;
        cutoff = tone.A;
    }

    public override void Render(Span<float> left, Span<float> right)
    {
        for (int k = 0; k < left.Length; k++, I++)
        {
            float t = I / (float)Rate;
            float env = Synth.Adsr(t, seconds, 0.45f, 0.8f, 0.8f, 0.5f);
            float xl = 0f, xr = 0f;
            for (int s = 0; s < 3; s++)
            {
                // The right side is detuned the opposite way and slightly less, so the sides
                // differ and sound wide: at 200 Hz the first saw is 197.8 Hz on the left and about
                // 202 Hz on the right.
                float dl = hz * (1f + Detune[s]) / Rate, dr = hz * (1f - Detune[s] * 0.9f) / Rate;
                phasesL[s] += dl; if (phasesL[s] >= 1f) phasesL[s] -= 1f;
                phasesR[s] += dr; if (phasesR[s] >= 1f) phasesR[s] -= 1f;
                xl += Synth.Saw(phasesL[s], dl);
                xr += Synth.Saw(phasesR[s], dr);
            }
            // Sways between 0.6 and 1 times the set cut-off, once every four seconds, starting
            // from 0.8.
            float c = cutoff * (0.8f + 0.2f * MathF.Sin(TwoPi * 0.25f * t));
            left[k] = fl.LowPass(xl, c, 0.8f, Rate) * env * velocity * 0.3f;
            // No other voice here writes the right side. SongStream uses it only when the tone is
            // marked stereo; otherwise it plays the left one on both sides.
            right[k] = fr.LowPass(xr, c, 0.8f, Rate) * env * velocity * 0.3f;
        }
    }
}

internal sealed class LeadVoice : ToneVoice
{
    private Svf f;
    private float p1, p2, hz, seconds, velocity, brightness, pulseMix;

    protected override void Begin(in Tone tone)
    {
        f = default;
        p1 = 0f;
        p2 = 0.25f;
        hz = Synth.Hz(tone.Midi);
        seconds = tone.Seconds;
        velocity = tone.Velocity;
        brightness = tone.A;
        pulseMix = tone.B;
    }

    public override void Render(Span<float> left, Span<float> right)
    {
        for (int k = 0; k < left.Length; k++, I++)
        {
            float t = I / (float)Rate;
            // Vibrato of 0.6 % either way, absent for the first 0.15 s and then growing to full
            // depth a third of a second later, so short notes stay straight.
            float vib = 1f + 0.006f * MathF.Sin(TwoPi * 5.4f * t) * MathF.Min(1f, MathF.Max(0f, t - 0.15f) * 3f);
            // Worked out for each sample, unlike the bass, because the vibrato keeps moving the
            // pitch.
            float d1 = hz * vib / Rate, d2 = hz * vib * 1.003f / Rate;
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            float osc = (1f - pulseMix) * Synth.Saw(p1, d1) + pulseMix * Synth.Pulse(p2, d2, 0.35f);
            float env = Synth.Adsr(t, seconds, 0.012f, 0.25f, 0.7f, 0.12f);
            // The cut-off follows the loudness envelope, so the note dulls as it fades: at
            // brightness 1 it runs from 2400 Hz at silence to 4900 Hz at the peak.
            float cutoff = 600f + brightness * (1800f + 2500f * env);
            left[k] = f.LowPass(osc, cutoff, 1.2f, Rate) * env * velocity * 0.5f;
        }
    }
}

internal sealed class BlipVoice : ToneVoice
{
    private Svf f;
    private float p1, p2, hz, seconds, velocity, brightness;

    protected override void Begin(in Tone tone)
    {
        f = default;
        p1 = 0f;
        // Half a cycle from the first saw; the slight detune then makes the two drift against each
        // other.
        p2 = 0.5f;
        hz = Synth.Hz(tone.Midi);
        seconds = tone.Seconds;
        velocity = tone.Velocity;
        brightness = tone.A;
    }

    public override void Render(Span<float> left, Span<float> right)
    {
        float d1 = hz / Rate, d2 = hz * 1.006f / Rate;
        for (int k = 0; k < left.Length; k++, I++)
        {
            float t = I / (float)Rate;
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            float env = Synth.Adsr(t, seconds, 0.002f, 0.09f, 0.2f, 0.07f);
            // The filter closes quickly whatever the held length: at brightness 0.5 it falls from
            // 2900 Hz to about 1320 Hz after 0.07 s, heading for 400 Hz.
            float cutoff = 400f + brightness * 5000f * MathF.Exp(-t / 0.07f);
            left[k] = f.LowPass(Synth.Saw(p1, d1) + Synth.Saw(p2, d2), cutoff, 2f, Rate) * env * velocity * 0.35f;
        }
    }
}
