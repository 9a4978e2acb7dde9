using System.Numerics;
using Dustline.Engine.Audio;
using static Dustline.Engine.Tests.Audio.AudioFixtures;

namespace Dustline.Engine.Tests.Audio;

public class MasterLimiterTests
{
    private static readonly float Ceiling = MathF.Pow(10f, -1f / 20f);
    private const int Delay = MasterLimiter.LookAheadFrames;

    // Impacts piling up used to reach full scale; whatever the mix adds up to, nothing gets past the ceiling.
    [Theory]
    [InlineData("six thuds at once", 6, 0.9f, 0f)]
    [InlineData("a sine four times too loud", 4, 0f, 1000f)]
    [InlineData("one thud just over", 1, 0.95f, 0f)]
    public void ThroughTheMixer_NoSampleGetsPastTheCeiling(string why, int voices, float level, float hz)
    {
        var engine = EngineWithListener(out _);
        for (int i = 0; i < voices; i++)
            engine.Audio.PlayClipAtPoint(hz > 0f ? Sine(hz, 0.5f) : Level(level, frames: 12000), new Vector3(0f, 0f, 0.5f));

        var output = Render(engine, 24000);

        Assert.True(Peak(output) <= Ceiling, $"{why}: peak {Peak(output)}");
        Assert.True(Peak(output) > 0.85f, $"{why}: still loud, at {Peak(output)}");
    }

    // A limiter lowers the level; a clipper changes the wave. A sine twice full scale comes out a sine.
    [Fact]
    public void ALoudSine_ComesOutASine_NotFlattened()
    {
        var engine = EngineWithListener(out _);
        var sine = Sine(220f, 1f);
        for (int i = 0; i < 4; i++) Source(engine, sine, Vector3.Zero).Play();

        var output = Render(engine, 48000);

        // Compare with the input, delayed by the look-ahead, once the gain has settled.
        var ratios = new List<float>();
        for (int n = 24000; n < 48000; n++)
        {
            float input = 4f * sine.Samples[n - Delay];
            if (MathF.Abs(input) > 0.2f) ratios.Add(output[2 * n] / input);
        }
        Assert.InRange(ratios.Max() - ratios.Min(), 0f, 0.01f);
        Assert.InRange(Peak(output.AsSpan(48000)), Ceiling * 0.98f, Ceiling);
    }

    // Under the ceiling it is not there at all, only late; after a peak it gets back to that.
    [Fact]
    public void UnderTheCeiling_EverySampleComesOutAsItWentIn_OnlyLate()
    {
        var limiter = new MasterLimiter();
        var random = new Random(7);
        var input = new float[2 * 9000];
        for (int i = 0; i < input.Length; i++) input[i] = (float)(random.NextDouble() * 1.7 - 0.85);

        var output = Feed(limiter, input, 100, 256, 37, 1);

        for (int i = 2 * Delay; i < output.Length; i++) Assert.Equal(input[i - 2 * Delay], output[i]);

        // A bang, then two seconds of quiet: the gain is back to exactly one.
        Feed(limiter, Constant(4f, 10), 10);
        Feed(limiter, Constant(0.3f, 96000), 256);
        Assert.Equal(1f, limiter.Gain);
        var after = Feed(limiter, input, 256);
        for (int i = 2 * Delay; i < after.Length; i++) Assert.Equal(input[i - 2 * Delay], after[i]);
    }

    // The gain comes down before the peak arrives and in small steps, then back up slowly.
    [Fact]
    public void ASpike_IsMetAhead_WithoutAStepInTheGain_AndReleasedSlowly()
    {
        var limiter = new MasterLimiter();
        var input = Constant(0.5f, 72000);
        const int spike = 10000;
        input[2 * spike] = input[2 * spike + 1] = 4f;

        var output = Feed(limiter, input, 256);

        int at = spike + Delay;
        Assert.InRange(output[2 * at], Ceiling * 0.99f, Ceiling);
        Assert.True(output[2 * (at - Delay / 2)] < 0.45f, "the bed is already lower half the look-ahead before the spike");
        Assert.Equal(0.5f, output[2 * (at - Delay - 1)]);
        float largestStep = 0f;
        for (int n = at - 2 * Delay; n < at + 2000; n++)
        {
            if (n == at - 1 || n == at) continue;   // into the spike and out of it
            largestStep = MathF.Max(largestStep, MathF.Abs(output[2 * (n + 1)] - output[2 * n]));
        }
        Assert.True(largestStep < 0.01f, $"largest step of the bed {largestStep}");
        // 50 ms after the spike the bed is still held down; a second later it is back.
        Assert.InRange(output[2 * (at + 2400)], 0.2f, 0.45f);
        Assert.InRange(output[2 * (at + 48000)], 0.499f, 0.5f);
    }

    // Steps, squares, noise and numbers that are not numbers: nothing past the ceiling, nothing infinite.
    [Theory]
    [InlineData("a step to three", 0)]
    [InlineData("a square of two", 1)]
    [InlineData("loud noise", 2)]
    [InlineData("an infinity and a NaN", 3)]
    public void AnySignal_StaysUnderTheCeiling(string why, int shape)
    {
        var random = new Random(shape);
        var input = new float[2 * 20000];
        for (int n = 0; n < 20000; n++)
        {
            float v = shape switch
            {
                0 => n < 5000 ? 0.1f : 3f,
                1 => (n / 40) % 2 == 0 ? 2f : -2f,
                2 => (float)(random.NextDouble() * 10 - 5),
                _ => n == 3000 ? float.PositiveInfinity : n == 3001 ? float.NaN : 0.5f,
            };
            input[2 * n] = v;
            input[2 * n + 1] = -0.5f * v;
        }
        var limiter = new MasterLimiter();

        var output = Feed(limiter, input, 256);

        foreach (var s in output)
        {
            Assert.False(float.IsInfinity(s), why);
            if (!float.IsNaN(s)) Assert.True(MathF.Abs(s) <= Ceiling, $"{why}: {s}");
        }
        // An infinity silences the moment it passes, and the gain comes back from there.
        if (shape == 3) Assert.InRange(output[^2], 0.4f, 0.5f);
    }

    private static float[] Constant(float value, int frames) => Enumerable.Repeat(value, 2 * frames).ToArray();

    /// <summary>Runs the signal through in chunks of the given sizes, in turn.</summary>
    private static float[] Feed(MasterLimiter limiter, float[] input, params int[] chunks)
    {
        var output = (float[])input.Clone();
        for (int at = 0, c = 0; at < output.Length; c++)
        {
            int n = System.Math.Min(2 * chunks[c % chunks.Length], output.Length - at);
            limiter.Process(output.AsSpan(at, n));
            at += n;
        }
        return output;
    }
}
