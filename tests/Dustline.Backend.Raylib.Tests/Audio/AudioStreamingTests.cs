using Dustline.Backend.Raylib;

namespace Dustline.Backend.Raylib.Tests.Audio;

public class AudioStreamingTests
{
    private const int Rate = 48000;
    private const int DevicePeriod = 1024;

    // The frame loop mixes what the pacer asks for; the device thread takes a period at a time on
    // its own clock. Frames come late by up to a fifth of their length, as they do in a real window.
    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void ThePacedRing_NeverRunsDry_AtSteadyFrameRates(int fps)
    {
        var ring = new SampleRing(1 << 15);
        var pacer = new MixPacer(DevicePeriod);
        var rng = new Random(7);
        var block = new float[2 * 12000];
        var take = new float[2 * DevicePeriod];
        double frameSeconds = 1.0 / fps;
        double nextFrame = 0, nextPull = 0.001, debt = 0;
        int maxQueued = 0;
        while (nextPull < 20.0)
        {
            if (nextFrame <= nextPull)
            {
                double length = frameSeconds * (1.0 + 0.2 * rng.NextDouble());
                debt += length * Rate;
                int byClock = (int)debt;
                debt -= byClock;
                int n = pacer.FramesToRender(byClock, ring.Count);
                ring.Write(block.AsSpan(0, 2 * Math.Min(n, 12000)));
                maxQueued = Math.Max(maxQueued, ring.Count);
                nextFrame += length;
            }
            else
            {
                ring.Read(take);
                nextPull += DevicePeriod / (double)Rate;
            }
        }

        Assert.Equal(0, ring.Underruns);
        // And it does not buy that with a long delay: under two frames and two periods queued.
        Assert.True(maxQueued < 2.5 * Rate / fps + 2 * DevicePeriod, $"queued up to {maxQueued} frames");
    }

    [Fact]
    public void AnUnderrun_FadesOutAndBackIn_InsteadOfClicking()
    {
        var ring = new SampleRing(1024);
        var ones = Enumerable.Repeat(0.8f, 2 * 100).ToArray();
        ring.Write(ones);

        var output = new float[2 * 300];
        ring.Read(output);
        Assert.Equal(1, ring.Underruns);
        Assert.Equal(0.8f, output[2 * 99]);
        Assert.True(output[2 * 100] < 0.8f && output[2 * 100] > 0.7f);
        Assert.Equal(0f, output[2 * 170]);

        ring.Write(ones);
        ring.Read(output.AsSpan(0, 2 * 100));
        Assert.True(output[0] < 0.05f);
        Assert.Equal(0.8f, output[2 * 99]);
    }

    [Fact]
    public void AFullRing_DropsWhatDoesNotFit_AndKeepsTheOrder()
    {
        var ring = new SampleRing(4);
        ring.Write(new float[] { 1, 1, 2, 2, 3, 3, 4, 4, 5, 5 });
        Assert.Equal(4, ring.Count);
        var output = new float[8];
        ring.Read(output);
        Assert.Equal(new float[] { 1, 1, 2, 2, 3, 3, 4, 4 }, output);
    }
}
