using Dustline.Engine.Audio;

namespace Dustline.Content.Audio;

/// <summary>
/// Renders an engine loop from its character: a train of exhaust pulses, one per firing, timed by
/// the firing order with each cylinder a little different, rung through the pipes and the
/// muffler and driven, over induction roar, mechanical ticking, whines and (off the throttle)
/// overrun crackle. The loop holds a whole number of engine cycles and every filter runs as if
/// the loop had always been playing, so it repeats without a seam.
/// </summary>
internal static class EngineSynth
{
    private const int Rate = Synth.Rate;
    private const float LoopSeconds = 1.25f;

    /// <summary>Where in an engine cycle each cylinder fires, and into which bank it exhausts.</summary>
    private static (float Phase, int Bank)[] FiringOrder(EngineCharacter c)
    {
        int n = Math.Max(1, c.Cylinders);
        var slots = new (float, int)[n];
        // Cross-plane V8, firing 1-8-4-3-6-5-7-2 with odd cylinders on the left bank.
        int[] crossPlane = { 0, 1, 1, 0, 1, 0, 0, 1 };
        for (int i = 0; i < n; i++)
        {
            int bank = !c.TwoBanks ? 0 : c.CrossPlane && n == 8 ? crossPlane[i] : i % 2;
            slots[i] = (i / (float)n, bank);
        }
        return slots;
    }

    /// <summary>
    /// One loop at <paramref name="rpm"/>; <paramref name="load"/> 1 on the throttle, 0 off it. Its
    /// length is known at once; the sound is made on a worker the first time a car plays it.
    /// </summary>
    public static AudioClip Render(EngineCharacter c, string name, float rpm, float load, int seed) =>
        AudioClip.Deferred(name, Rate, 1, Loop(rpm).Length, () => Samples(c, rpm, load, seed));

    /// <summary>Engine cycles in the loop and the loop's length in samples: a whole number of cycles near <see cref="LoopSeconds"/>.</summary>
    private static (int Cycles, int Length) Loop(float rpm)
    {
        float cycleHz = rpm / 120f;
        int cycles = Math.Max(4, (int)MathF.Round(LoopSeconds * cycleHz));
        return (cycles, (int)MathF.Round(cycles / cycleHz * Rate));
    }

    private static float[] Samples(EngineCharacter c, float rpm, float load, int seed)
    {
        var rng = new SynthRandom(c.Seed * 7919 + seed);
        var (cycles, length) = Loop(rpm);
        double cycleSamples = length / (double)cycles;
        float crankHz = 2f * cycles * Rate / length;
        bool high = rpm > c.IdleRpm * 2f;

        var slots = FiringOrder(c);
        int banks = c.TwoBanks ? 2 : 1;
        var pulses = new float[banks][];
        for (int b = 0; b < banks; b++) pulses[b] = new float[length];
        var knock = new float[length];
        var envelope = new float[length];

        // Each cylinder has its own strength; each firing varies around it.
        var cylinder = new float[slots.Length];
        for (int i = 0; i < slots.Length; i++) cylinder[i] = 1f + c.Roughness * 0.5f * rng.Bipolar();
        float tau = c.PulseDecay * (load > 0.5f ? 0.75f : 1.25f) * (high ? 0.8f : 1f);
        float strength = 0.45f + 0.55f * load;
        float jitter = c.Roughness * 0.025f;
        int pulseLength = (int)(tau * 9f * Rate) + 2;
        int knockLength = (int)(0.004f * Rate);

        for (int k = 0; k < cycles; k++)
        {
            for (int s = 0; s < slots.Length; s++)
            {
                var (phase, bank) = slots[s];
                double at = (k + phase + jitter * rng.Bipolar() / slots.Length) * cycleSamples;
                float amp = strength * cylinder[s] * (1f + 0.25f * c.Roughness * rng.Bipolar());
                // Off the throttle a lean cylinder now and then barely fires: the lope of a trailing throttle.
                if (load < 0.5f && rng.Next() < 0.12f * c.Roughness) amp *= 0.35f;
                if (at < 0) at += length;
                int start = (int)Math.Floor(at);
                float frac = (float)(at - start);
                var dest = pulses[bank];
                for (int j = 0; j < pulseLength; j++)
                {
                    float t = (j - frac) / Rate;
                    if (t < 0f) continue;
                    // A quick rise and a ring-down, with a breath of combustion noise on top.
                    float p = (1f - MathF.Exp(-t / (tau * 0.18f))) * MathF.Exp(-t / tau);
                    float noise = 0.35f * rng.Bipolar() * MathF.Exp(-t / (tau * 0.5f));
                    int i = (int)((start + j) % length);
                    dest[i] += amp * (p + noise);
                    envelope[i] += amp * p;
                }
                if (c.Clatter > 0f)
                {
                    for (int j = 0; j < knockLength; j++)
                    {
                        float t = j / (float)Rate;
                        knock[(start + j + 20) % length] += amp * c.Clatter * rng.Bipolar() * MathF.Exp(-t / 0.0006f);
                    }
                }
            }
        }

        var mix = new float[length];
        float muffler = c.Muffler * (load > 0.5f ? c.OpenUp : 1f) * (high ? 1.25f : 1f);
        for (int b = 0; b < banks; b++)
        {
            // The second bank's pipe is a little longer, so the two beat against each other.
            float stretch = b == 0 ? 1f : 0.93f;
            var body = new float[length];
            foreach (var (hz, q, gain) in c.Pipes)
            {
                var band = (float[])pulses[b].Clone();
                var f = Biquad.BandPass(hz * stretch, q, Rate);
                f.ProcessLoop(band);
                for (int i = 0; i < length; i++) body[i] += band[i] * gain * 2.2f;
            }
            var direct = (float[])pulses[b].Clone();
            var lp = Biquad.LowPass(muffler * 0.6f, 0.707f, Rate);
            lp.ProcessLoop(direct);
            for (int i = 0; i < length; i++) body[i] += direct[i] * 0.6f;
            var m1 = Biquad.LowPass(muffler, 0.8f, Rate);
            var m2 = Biquad.LowPass(muffler * 1.3f, 0.6f, Rate);
            m1.ProcessLoop(body);
            m2.ProcessLoop(body);
            for (int i = 0; i < length; i++) mix[i] += body[i];
        }

        float drive = c.Drive * (load > 0.5f ? 1f : 0.6f);
        float scale = 1f / MathF.Max(1e-6f, Synth.Peak(mix));
        for (int i = 0; i < length; i++) mix[i] = Synth.Drive(mix[i] * scale * 0.9f, drive);

        AddIntake(c, mix, envelope, load, rng);
        AddKnock(c, mix, knock);
        AddMechanical(c, mix, crankHz, length, high, rng);
        AddWhines(c, mix, crankHz, length, load, high);
        if (load < 0.5f && c.Crackle > 0f) AddCrackle(c, mix, cycles, cycleSamples, rng);

        var hp = Biquad.HighPass(22f, 0.707f, Rate);
        hp.ProcessLoop(mix);
        Synth.RemoveDc(mix);
        Synth.Normalise(mix, load > 0.5f ? -14f : -16.5f, 0.92f);
        return mix;
    }

    private static void AddIntake(EngineCharacter c, float[] mix, float[] envelope, float load, SynthRandom rng)
    {
        if (c.Intake <= 0f) return;
        int length = mix.Length;
        var roar = new float[length];
        var smooth = Biquad.LowPass(60f, 0.7f, Rate);
        var env = (float[])envelope.Clone();
        smooth.ProcessLoop(env);
        float envPeak = MathF.Max(1e-6f, Synth.Peak(env));
        for (int i = 0; i < length; i++) roar[i] = rng.Bipolar() * (0.35f + env[i] / envPeak);
        var band = Biquad.BandPass(c.Muffler * 0.7f, 0.9f, Rate);
        band.ProcessLoop(roar);
        float level = c.Intake * (0.25f + 0.75f * load) * 0.35f;
        for (int i = 0; i < length; i++) mix[i] += roar[i] * level;
    }

    private static void AddKnock(EngineCharacter c, float[] mix, float[] knock)
    {
        if (c.Clatter <= 0f) return;
        var band = Biquad.BandPass(2600f, 1.4f, Rate);
        band.ProcessLoop(knock);
        var ring = Biquad.BandPass(5200f, 3f, Rate);
        var metal = (float[])knock.Clone();
        ring.ProcessLoop(metal);
        for (int i = 0; i < mix.Length; i++) mix[i] += 1.6f * knock[i] + 0.6f * metal[i];
    }

    private static void AddMechanical(EngineCharacter c, float[] mix, float crankHz, int length, bool high, SynthRandom rng)
    {
        if (c.Mechanical <= 0f) return;
        var ticks = new float[length];
        // Valve ticks ride the cam (half crank speed) times the number of valves in play.
        float tickHz = crankHz * 0.5f * Math.Max(2, c.Cylinders);
        for (int i = 0; i < length; i++)
        {
            float phase = i * tickHz / Rate % 1f;
            ticks[i] = rng.Bipolar() * MathF.Exp(-phase * 18f);
        }
        var hp = Biquad.HighPass(2500f, 0.7f, Rate);
        hp.ProcessLoop(ticks);
        float level = c.Mechanical * (high ? 0.12f : 0.07f);
        for (int i = 0; i < length; i++) mix[i] += ticks[i] * level;
    }

    private static void AddWhines(EngineCharacter c, float[] mix, float crankHz, int length, float load, bool high)
    {
        if (c.WhineOrder > 0f && c.Whine > 0f)
        {
            float hz = LoopFrequency(crankHz * c.WhineOrder, length);
            float level = c.Whine * (0.4f + 0.6f * load) * (high ? 0.09f : 0.05f);
            for (int i = 0; i < length; i++)
            {
                float t = i / (float)Rate;
                mix[i] += level * (MathF.Sin(2f * MathF.PI * hz * t) + 0.35f * MathF.Sin(4f * MathF.PI * hz * t));
            }
        }
        if (c.TurboHz > 0f && c.Turbo > 0f)
        {
            float hz = LoopFrequency(c.TurboHz * (high ? 1f : 0.45f), length);
            float level = c.Turbo * (0.2f + 0.8f * load) * (high ? 0.06f : 0.02f);
            for (int i = 0; i < length; i++) mix[i] += level * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        }
    }

    private static void AddCrackle(EngineCharacter c, float[] mix, int cycles, double cycleSamples, SynthRandom rng)
    {
        int length = mix.Length;
        var pops = new float[length];
        int popLength = (int)(0.012f * Rate);
        for (int k = 0; k < cycles; k++)
        {
            if (rng.Next() > c.Crackle * 0.8f) continue;
            int start = (int)((k + rng.Next()) * cycleSamples);
            float amp = rng.Range(0.4f, 1f);
            for (int j = 0; j < popLength; j++)
            {
                float t = j / (float)Rate;
                pops[(start + j) % length] += amp * (rng.Bipolar() * MathF.Exp(-t / 0.0025f) + 0.8f * MathF.Sin(2f * MathF.PI * 140f * t) * MathF.Exp(-t / 0.004f));
            }
        }
        var band = Biquad.BandPass(900f, 0.6f, Rate);
        band.ProcessLoop(pops);
        for (int i = 0; i < length; i++) mix[i] += pops[i] * 0.9f;
    }

    /// <summary>The nearest frequency with a whole number of periods in the loop, so a whine loops cleanly.</summary>
    private static float LoopFrequency(float hz, int length)
    {
        float periods = MathF.Max(1f, MathF.Round(hz * length / Rate));
        return periods * Rate / length;
    }
}
