using Dustline.Content.Audio.Music;
using Dustline.Engine.Audio;

namespace Dustline.Content.Audio;

/// <summary>
/// The one-shot sounds of play: the thump of an impact, the pickups, and the time trial's start,
/// checkpoint and finish, plus the sting when a run ends. Each is synthesised on a worker on
/// first use (or ahead) and then shared.
/// </summary>
public static class GameCues
{
    private const int Rate = Synth.Rate;

    // Each is made on a worker the first time it plays, or ahead (see Prepare); its length is known at once.
    private static readonly AudioClip ImpactCache = Cue("Impact", 0.7f, () => MakeImpact(31));
    private static readonly AudioClip Fuel = Cue("FuelPickup", 1.3f, MakeFuelPickup);
    private static readonly AudioClip Boost = Cue("BoostPickup", 1.1f, MakeBoostPickup);
    private static readonly AudioClip Start = Cue("TTStart", 1.0f, MakeStart);
    private static readonly AudioClip CheckpointCache = Cue("TTCheckpoint", 1.4f, MakeCheckpoint);
    private static readonly AudioClip FinishCache = Cue("TTFinish", 2.4f, MakeFinish);
    private static readonly AudioClip End = Cue("RunEnd", 1.6f, MakeRunEnd);

    private static AudioClip Cue(string name, float seconds, Func<float[]> make) => AudioClip.Deferred(name, Rate, 1, Frames(seconds), make);

    private static int Frames(float seconds) => (int)(seconds * Rate);

    /// <summary>Starts making every cue on workers, so none is still being made when a race first plays it.</summary>
    public static void Prepare()
    {
        foreach (var cue in new[] { ImpactCache, Fuel, Boost, Start, CheckpointCache, FinishCache, End }) cue.Prepare();
    }

    /// <summary>A body hitting rock or ground: a low thud, a clank of panels, a spray of grit.</summary>
    public static AudioClip Impact => ImpactCache;

    /// <summary>A fuel can collected: a bright rising two-note chime over a liquid glug.</summary>
    public static AudioClip FuelPickup => Fuel;

    /// <summary>A boost collected: a rising whoosh with a synth sweep and a kick of bass.</summary>
    public static AudioClip BoostPickup => Boost;

    /// <summary>The time trial starts: the high "go" tone of a start light.</summary>
    public static AudioClip TimeTrialStart => Start;

    /// <summary>A checkpoint passed: a quick upward bell pair.</summary>
    public static AudioClip Checkpoint => CheckpointCache;

    /// <summary>The finish line: a short brass-like fanfare with a cymbal.</summary>
    public static AudioClip Finish => FinishCache;

    /// <summary>A run is over (the fuel ran out, the clock stopped): three falling tones and a low hit.</summary>
    public static AudioClip RunEnd => End;

    private static float[] Buffer(float seconds) => new float[Frames(seconds)];

    private static float[] Master(float[] mono, float rmsDb)
    {
        Synth.RemoveDc(mono);
        Synth.Normalise(mono, rmsDb, 0.9f);
        Synth.Edges(mono, 1);
        return mono;
    }

    private static void Add(float[] into, float[] note, float at, float gain = 1f)
    {
        int start = (int)(at * Rate);
        for (int i = 0; i < note.Length && start + i < into.Length; i++) into[start + i] += note[i] * gain * Song.Bus.Tail(i, note.Length);
    }

    internal static float[] MakeImpact(int seed)
    {
        var rng = new SynthRandom(seed);
        var s = Buffer(0.7f);
        var grit = Biquad.BandPass(2200f, 0.7f, Rate);
        var body = Biquad.LowPass(300f, 0.8f, Rate);
        float[] panels = { 187f, 431f, 623f, 1187f, 1710f };
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += (55f + 70f * MathF.Exp(-t / 0.03f)) / Rate;
            float thud = MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t / 0.09f);
            float crunch = body.Process(rng.Bipolar()) * MathF.Exp(-t / 0.05f) * 2.5f;
            float clank = 0f;
            for (int k = 0; k < panels.Length; k++) clank += MathF.Sin(2f * MathF.PI * panels[k] * t + k) * MathF.Exp(-t / (0.12f / (1 + k * 0.4f)));
            float spray = grit.Process(rng.Bipolar()) * Synth.Hit(t - 0.01f, 0.004f, 0.11f);
            s[i] = Synth.Drive(1.2f * thud + 0.8f * crunch + 0.18f * clank + 0.5f * spray, 1.6f);
        }
        return Master(s, -13f);
    }

    private static float[] MakeFuelPickup()
    {
        var s = Buffer(1.3f);
        Add(s, Instruments.Fm(Notes.Midi("B5"), 0.09f, 0.9f, 3f, 1.2f, 0.25f).Render(), 0f);
        Add(s, Instruments.Fm(Notes.Midi("E6"), 0.3f, 1f, 3f, 1.2f, 0.35f).Render(), 0.08f);
        Add(s, Instruments.Fm(Notes.Midi("B6"), 0.2f, 0.4f, 2f, 0.8f, 0.3f).Render(), 0.08f);
        // The glug: a bubble's rising resonance, twice.
        for (int b = 0; b < 2; b++)
        {
            float at = 0.02f + b * 0.07f;
            var bubble = Buffer(0.08f);
            float phase = 0f;
            for (int i = 0; i < bubble.Length; i++)
            {
                float t = i / (float)Rate;
                phase += (380f + 900f * t / 0.08f) / Rate;
                bubble[i] = MathF.Sin(2f * MathF.PI * phase) * Synth.Hit(t, 0.004f, 0.025f) * 0.5f;
            }
            Add(s, bubble, at);
        }
        return Master(s, -16f);
    }

    private static float[] MakeBoostPickup()
    {
        var rng = new SynthRandom(47);
        var s = Buffer(1.1f);
        var sweep = new Svf();
        float p1 = 0f, p2 = 0.3f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = Synth.Hit(t, 0.05f, 0.35f);
            float cutoff = 500f + 5000f * MathF.Min(1f, t / 0.45f);
            float whoosh = sweep.BandPass(rng.Bipolar(), cutoff, 2.5f, Rate) * env;
            float hz = 180f * MathF.Pow(2f, MathF.Min(t, 0.5f) / 0.5f * 2.5f);
            float d1 = hz / Rate, d2 = hz * 1.01f / Rate;
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            float synth = (Synth.Saw(p1, d1) + Synth.Saw(p2, d2)) * 0.25f * env;
            float sub = MathF.Sin(2f * MathF.PI * 55f * t) * MathF.Exp(-t / 0.15f);
            s[i] = 1.2f * whoosh + 0.5f * synth + 0.6f * sub;
        }
        return Master(s, -15f);
    }

    private static float[] MakeStart()
    {
        var s = Buffer(1.0f);
        float hz = Synth.Hz(Notes.Midi("A5"));
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = Synth.Adsr(t, 0.55f, 0.004f, 0.3f, 0.8f, 0.12f);
            float tone = 0f;
            // A square-ish beep: odd harmonics, a hair of detune between two oscillators.
            for (int k = 1; k <= 9; k += 2) tone += MathF.Sin(2f * MathF.PI * hz * k * t) / k + MathF.Sin(2f * MathF.PI * hz * 1.003f * k * t) / k;
            s[i] = tone * env * 0.4f;
        }
        var lp = Biquad.LowPass(6000f, 0.7f, Rate);
        lp.Process(s);
        return Master(s, -16f);
    }

    private static float[] MakeCheckpoint()
    {
        var s = Buffer(1.4f);
        Add(s, Instruments.Fm(Notes.Midi("E6"), 0.08f, 0.9f, 3.5f, 1.5f, 0.3f).Render(), 0f);
        Add(s, Instruments.Fm(Notes.Midi("B6"), 0.25f, 1f, 3.5f, 1.5f, 0.4f).Render(), 0.07f);
        return Master(s, -17f);
    }

    private static float[] MakeFinish()
    {
        var rng = new SynthRandom(59);
        var s = Buffer(2.4f);
        // Three pickups on G, then the held C major chord.
        float step = 0.11f;
        foreach (var (note, at, len) in new[] { ("G4", 0f, 0.08f), ("G4", step, 0.08f), ("G4", 2 * step, 0.08f) })
            Add(s, Brass(Notes.Midi(note), len), at, 0.8f);
        foreach (var note in new[] { "C4", "E4", "G4", "C5" })
            Add(s, Brass(Notes.Midi(note), 1.2f), 3 * step + 0.02f, 0.55f);
        Add(s, Instruments.Crash(0.7f, rng).Render(), 3 * step + 0.02f, 0.6f);
        Add(s, Instruments.Kick(0.9f, rng).Render(), 3 * step + 0.02f, 0.7f);
        return Master(s, -15f);
    }

    private static float[] MakeRunEnd()
    {
        var rng = new SynthRandom(61);
        var s = Buffer(1.6f);
        float[] notes = { Notes.Midi("E5"), Notes.Midi("C5"), Notes.Midi("A4") };
        for (int k = 0; k < notes.Length; k++) Add(s, Brass(notes[k], k == 2 ? 0.6f : 0.16f, bright: 0.5f), k * 0.2f, 0.7f);
        Add(s, Instruments.Tom(Notes.Midi("A1"), 1f, rng).Render(), 0.4f, 0.8f);
        return Master(s, -16f);
    }

    /// <summary>A saw stack with a filter that swells open: a synth brass stab.</summary>
    private static float[] Brass(float midi, float seconds, float bright = 1f)
    {
        var s = Buffer(seconds + 0.3f);
        float hz = Synth.Hz(midi);
        float[] phases = { 0f, 0.33f, 0.66f };
        float[] detune = { 1f, 1.005f, 0.995f };
        var f = new Svf();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float x = 0f;
            for (int k = 0; k < 3; k++)
            {
                float d = hz * detune[k] / Rate;
                phases[k] += d; if (phases[k] >= 1f) phases[k] -= 1f;
                x += Synth.Saw(phases[k], d);
            }
            float env = Synth.Adsr(t, seconds, 0.02f, 0.3f, 0.75f, 0.15f);
            float cutoff = 500f + bright * 3500f * MathF.Min(1f, t / 0.06f) * (0.6f + 0.4f * env);
            s[i] = f.LowPass(x, cutoff, 1f, Rate) * env * 0.35f;
        }
        return s;
    }
}
