using System.Numerics;
using Dustline.Engine.Audio;
using static Dustline.Engine.Tests.Audio.AudioFixtures;

namespace Dustline.Engine.Tests.Audio;

// Clips made as they play and clips made later on a worker sound exactly as the same samples
// held in memory would, and a voice on one never waits for it.
public class StreamedClipTests
{
    /// <summary>Plays a fixed array as a stream (counting its opens and closes), once or round and round.</summary>
    private sealed class ArrayStream : IAudioStream
    {
        private readonly float[] samples;
        private readonly int channels;
        private readonly bool loop;
        private readonly Counter counter;
        private long at;

        public ArrayStream(float[] samples, int channels, bool loop, Counter counter)
        {
            this.samples = samples;
            this.channels = channels;
            this.loop = loop;
            this.counter = counter;
            counter.Opened++;
        }

        public int Read(Span<float> interleaved)
        {
            int frames = interleaved.Length / channels, length = samples.Length / channels, done = 0;
            for (; done < frames; done++, at++)
            {
                if (!loop && at >= length) break;
                long f = at % length;
                for (int c = 0; c < channels; c++) interleaved[done * channels + c] = samples[f * channels + c];
            }
            counter.FramesRead += done;
            return done;
        }

        public void Dispose() => counter.Closed++;
    }

    private sealed class Counter
    {
        public int Opened, Closed;
        public long FramesRead;
    }

    private static AudioClip Streamed(AudioClip like, Counter counter, bool ahead = false) =>
        AudioClip.Streamed("streamed " + like.Name, like.SampleRate, like.Channels, like.FrameCount, loop =>
        {
            IAudioStream s = new ArrayStream(like.Samples, like.Channels, loop, counter);
            return ahead ? new AudioStreamAhead(s, like.Channels, aheadFrames: 3000, chunkFrames: 700) : s;
        });

    private static float[] Play(AudioClip clip, bool loop, float pitch, float spatial, int frames)
    {
        var engine = EngineWithListener(out _);
        var source = Source(engine, clip, new Vector3(3f, 0f, 4f), loop, spatial);
        source.Pitch = pitch;
        source.Play();
        // Small pieces, so the window is moved on many times, at the pitch's every step.
        var out_ = new float[frames * 2];
        for (int done = 0; done < frames; done += 700) engine.Audio.Render(out_.AsSpan(done * 2, System.Math.Min(700, frames - done) * 2));
        return out_;
    }

    [Theory]
    [InlineData(1, false, 1f, 0f)]     // mono, once through, as recorded
    [InlineData(2, true, 1f, 1f)]      // stereo, round the loop, placed in the world
    [InlineData(2, true, 0.917f, 0f)]  // a 44.1 kHz-like step: every read between samples
    [InlineData(1, true, 3.7f, 1f)]    // far past a block's worth of frames each block
    [InlineData(2, false, 0.5f, 0f)]
    public void AStreamedClip_SoundsAsTheSameSamplesHeldInMemory(int channels, bool loop, float pitch, float spatial)
    {
        var held = Sine(523f, 0.3f, 48000, channels);
        var counter = new Counter();
        int frames = 48000;

        var fromMemory = Play(held, loop, pitch, spatial, frames);
        var fromStream = Play(Streamed(held, counter), loop, pitch, spatial, frames);
        var fromWorker = Play(Streamed(held, new Counter(), ahead: true), loop, pitch, spatial, frames);

        // The held clip reads its first frame's neighbour round the loop, the stream reads silence:
        // only the first few frames of a looping clip may differ (they come out after the limiter's look-ahead).
        for (int i = 8 + MasterLimiter.LookAheadFrames * 2; i < fromMemory.Length; i++)
        {
            Assert.True(MathF.Abs(fromMemory[i] - fromStream[i]) < 1e-5f, $"sample {i}: {fromMemory[i]} held, {fromStream[i]} streamed");
            Assert.Equal(fromStream[i], fromWorker[i]);
        }
        Assert.Equal(1, counter.Opened);
        // Once through, the voice ends with its stream and closes it; looping, it reads only what it plays.
        if (!loop) Assert.Equal(1, counter.Closed);
        else Assert.InRange(counter.FramesRead, (long)(frames * pitch * 48000 / 48000), (long)(frames * pitch) + 2 * 4096 + 8);
    }

    [Fact]
    public void AStreamNobodyHears_HoldsItsPlace_AndGoesOnFromThereWhenHeard()
    {
        var held = Sine(440f, 1f);
        var counter = new Counter();
        var engine = EngineWithListener(out _);
        var source = Source(engine, Streamed(held, counter), Vector3.Zero);
        source.Play();
        Render(engine, 4800);
        long read = counter.FramesRead;
        float at = source.PlaybackTime;

        source.Mute = true;
        Render(engine, 48000);
        Assert.InRange(counter.FramesRead - read, 0, 256);
        Assert.InRange(source.PlaybackTime, at, at + 0.01f);

        source.Mute = false;
        var heard = Render(engine, 4800);
        Assert.True(Peak(heard.AsSpan(2000)) > 0.4f);
        Assert.True(source.PlaybackTime > at + 0.05f);
    }

    [Fact]
    public void StoppingOrStealing_ClosesTheStream_AndPlayingAgainOpensAFreshOne()
    {
        var counter = new Counter();
        var clip = Streamed(Sine(440f, 0.5f), counter);
        var engine = EngineWithListener(out _);
        var source = Source(engine, clip, Vector3.Zero);
        source.Play();
        Render(engine, 1000);
        source.Play();
        Render(engine, 1000);
        source.Stop();
        Render(engine, 1000);
        Assert.Equal(2, counter.Opened);
        Assert.Equal(2, counter.Closed);
        Assert.Throws<InvalidOperationException>(() => clip.Samples);

        // Jumping to a time opens it again and reads on to that time.
        source.Play();
        source.PlaybackTime = 0.25f;
        Assert.Equal(0.25f, source.PlaybackTime, 3);
        engine.Dispose();
        Assert.Equal(counter.Opened, counter.Closed);
    }

    [Fact]
    public void ADeferredClip_IsMadeOnAWorkerWhenFirstPlayed_SilentUntilThen_ThenFadesIn()
    {
        var release = new ManualResetEventSlim();
        int made = 0;
        var clip = AudioClip.Deferred("later", 48000, 1, 48000, () =>
        {
            Interlocked.Increment(ref made);
            release.Wait();
            return Enumerable.Repeat(0.5f, 48000).ToArray();
        });
        Assert.False(clip.IsReady);
        Assert.Equal(1f, clip.Length);
        Assert.Equal(0, made);

        var engine = EngineWithListener(out _);
        var source = Source(engine, clip, Vector3.Zero);
        source.Play();
        var waiting = Render(engine, 4800);
        Assert.Equal(0f, Peak(waiting));
        Assert.True(source.IsPlaying);

        release.Set();
        Assert.Equal(48000, clip.Samples.Length);
        Assert.True(clip.IsReady);
        // The first block comes out after the limiter's look-ahead.
        var first = Render(engine, AudioSystem.BlockFrames + MasterLimiter.LookAheadFrames);
        var then = Render(engine, 4800);
        // No jump from silence: the first block ramps up to the level the rest holds.
        Assert.True(first[0] < 0.01f && MathF.Abs(first[^1] - 0.5f) < 0.01f);
        Assert.Equal(0.5f, then[^1], 3);
        Assert.Equal(1, made);
    }

    [Fact]
    public void ADeferredClipThatCannotBeMade_StaysSilent_AndSaysWhy()
    {
        var clip = AudioClip.Deferred("broken", 48000, 1, 100, () => new float[3]);
        var lines = new List<string>();
        var engine = EngineWithListener(out _);
        engine.Log.AddSink(e => lines.Add(e.Message));
        Source(engine, clip, Vector3.Zero).Play();
        Assert.Throws<InvalidOperationException>(() => clip.Samples);

        var out_ = Render(engine, 2000);

        Assert.Equal(0f, Peak(out_));
        Assert.Contains(lines, l => l.Contains("'broken' could not be made") && l.Contains("100"));
    }

    [Fact]
    public void AStreamAhead_GivesItsSourcesFrames_InOrder_AndEnds()
    {
        var samples = Enumerable.Range(0, 10_000).Select(i => (float)i).ToArray();
        var counter = new Counter();
        using var ahead = new AudioStreamAhead(new ArrayStream(samples, 1, loop: false, counter), 1, aheadFrames: 1500, chunkFrames: 333);
        var got = new List<float>();
        var piece = new float[517];
        int n;
        while ((n = ahead.Read(piece)) > 0) got.AddRange(piece.Take(n));

        Assert.Equal(samples, got);
        Assert.True(SpinWait.SpinUntil(() => counter.Closed == 1, 2000));
    }
}
