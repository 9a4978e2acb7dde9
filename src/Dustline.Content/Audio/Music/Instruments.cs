namespace Dustline.Content.Audio.Music;

/// <summary>The instruments of the band.</summary>
internal enum ToneKind : byte { Kick, Snare, Clap, Hat, Shaker, Crash, Tom, Bass, Pluck, Fm, Pad, Lead, Blip }

/// <summary>
/// One note of one instrument as written: what to play and for how long, not yet sound. A
/// <see cref="ToneVoice"/> plays it sample by sample; <see cref="Render"/> plays it whole.
/// The meaning of <see cref="A"/>, <see cref="B"/> and <see cref="C"/> is the instrument's own
/// (see <see cref="Instruments"/>); <see cref="Seed"/> is its noise.
/// </summary>
internal readonly record struct Tone(ToneKind Kind, int Length, float Midi, float Seconds, float Velocity, float A = 0f, float B = 0f, float C = 0f, ulong Seed = 0)
{
    /// <summary>Two channels of its own (the pad); every other tone is mono and is panned.</summary>
    public bool Stereo => Kind == ToneKind.Pad;

    /// <summary>The whole note as mono samples (the left channel of a stereo tone).</summary>
    public float[] Render()
    {
        var voice = ToneVoice.For(Kind);
        voice.Reserve(this);
        voice.Start(this);
        var left = new float[Length];
        var right = Stereo ? new float[Length] : left;
        voice.Render(left, right);
        return left;
    }

    /// <summary>The whole note, both channels.</summary>
    public (float[] Left, float[] Right) RenderStereo()
    {
        var voice = ToneVoice.For(Kind);
        voice.Reserve(this);
        voice.Start(this);
        var left = new float[Length];
        var right = new float[Length];
        voice.Render(left, right);
        if (!Stereo) right = (float[])left.Clone();
        return (left, right);
    }
}

/// <summary>
/// The band: drums from shaped noise and swept sines, a filtered two-oscillator bass, a
/// plucked string, an FM electric piano and bell, a detuned pad and a singing lead. Each writes
/// one note; the song places and pans it, and its voices play it as the music streams.
/// </summary>
internal static class Instruments
{
    private const int Rate = Synth.Rate;

    private static int Samples(float seconds) => Math.Max(1, (int)(seconds * Rate));

    public static Tone Kick(float velocity, SynthRandom rng) => new(ToneKind.Kick, Samples(0.5f), 0f, 0f, velocity, Seed: rng.NextULong());

    public static Tone Snare(float velocity, SynthRandom rng, float tail = 0.16f) => new(ToneKind.Snare, Samples(tail * 5f), 0f, 0f, velocity, A: tail, Seed: rng.NextULong());

    public static Tone Clap(float velocity, SynthRandom rng) => new(ToneKind.Clap, Samples(0.35f), 0f, 0f, velocity, Seed: rng.NextULong());

    /// <summary>Six detuned squares through a high-pass: the metallic hiss of a hi-hat.</summary>
    public static Tone Hat(float velocity, float decay, SynthRandom rng) => new(ToneKind.Hat, Samples(decay * 6f), 0f, 0f, velocity, A: decay, Seed: rng.NextULong());

    public static Tone Shaker(float velocity, SynthRandom rng) => new(ToneKind.Shaker, Samples(0.12f), 0f, 0f, velocity, Seed: rng.NextULong());

    public static Tone Crash(float velocity, SynthRandom rng) => new(ToneKind.Crash, Samples(2.2f), 0f, 0f, velocity, Seed: rng.NextULong());

    public static Tone Tom(float midi, float velocity, SynthRandom rng) => new(ToneKind.Tom, Samples(0.5f), midi, 0f, velocity, Seed: rng.NextULong());

    /// <summary>Saw and square a hair apart under a resonant low-pass that snaps open on each note; a sine holds the floor.</summary>
    public static Tone Bass(float midi, float seconds, float velocity, float brightness, float drive = 1.2f) =>
        new(ToneKind.Bass, Samples(seconds + 0.15f), midi, seconds, velocity, A: brightness, B: drive);

    /// <summary>A plucked string (Karplus–Strong): a burst of noise circling a tuned, damped delay line.</summary>
    public static Tone Pluck(float midi, float seconds, float velocity, float brightness, SynthRandom rng) =>
        new(ToneKind.Pluck, Samples(seconds + 0.6f), midi, seconds, velocity, A: brightness, Seed: rng.NextULong());

    /// <summary>Two-operator FM: a bell-like attack settling into a warm tone (electric piano, or a bell at a higher ratio).</summary>
    public static Tone Fm(float midi, float seconds, float velocity, float ratio, float index, float decay) =>
        new(ToneKind.Fm, Samples(seconds + decay * 2.6f), midi, seconds, velocity, A: ratio, B: index, C: decay);

    /// <summary>Three saws detuned around a note, softly filtered, swelling in and out: a string pad. Left and right are detuned apart.</summary>
    public static Tone Pad(float midi, float seconds, float velocity, float cutoff) =>
        new(ToneKind.Pad, Samples(seconds + 2.6f), midi, seconds, velocity, A: cutoff);

    /// <summary>A lead voice: saw and pulse with vibrato that comes in as the note is held, and a filter that breathes with the envelope.</summary>
    public static Tone Lead(float midi, float seconds, float velocity, float brightness, float pulseMix = 0.5f) =>
        new(ToneKind.Lead, Samples(seconds + 0.7f), midi, seconds, velocity, A: brightness, B: pulseMix);

    /// <summary>A short, bright synth pluck for arpeggios.</summary>
    public static Tone Blip(float midi, float seconds, float velocity, float brightness) =>
        new(ToneKind.Blip, Samples(seconds + 0.25f), midi, seconds, velocity, A: brightness);
}
