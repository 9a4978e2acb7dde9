/*
 * Checks how much sound the engine mixes per frame and where it goes: by the clock, at a device's
 * request, and into a 16-bit wav stream. The engine tests play sources, run the frame loop and
 * read what a Recorder sink or the FakeDevice collected. Samples are interleaved stereo, so two
 * floats make one audio frame. The allocation test runs one busy loop twice, first unmeasured and
 * then measured. Each test builds its own engine or stream, so nothing carries over between them.
 */
using System.Buffers.Binary;
using System.Numerics;
using Dustline.Engine.Audio;
using static Dustline.Engine.Tests.Audio.AudioFixtures;

namespace Dustline.Engine.Tests.Audio;

public class MixerOutputTests
{
    [Theory]
    [InlineData(1f / 60f, 60, 48000)]
    [InlineData(1f / 20f, 20, 48000)]
    [InlineData(1f / 144f, 144, 48000)]  // 333.33 frames a frame: the remainder carries over
    [InlineData(1f, 3, 36000)]           // a hitch is not caught up: a quarter second at most
    public void TheFrameLoop_MixesByTheClock_AndFeedsTheSinks(float delta, int frames, int expectedFrames)
    {
        var engine = EngineWithListener(out _);
        var recorder = new Recorder();
        engine.Audio.AddSink(recorder);
        Source(engine, Level(0.5f), Vector3.Zero).Play();

        engine.RunFrames(frames, delta);

        // One frame short is accepted because summed float deltas can end just under a whole
        // frame, as with 144 steps of 333.33.
        Assert.InRange(recorder.Frames, expectedFrames - 1, expectedFrames);
        Assert.Equal(engine.Audio.FramesMixed, recorder.Frames);
        Assert.Equal(0.5f, recorder.Samples[^1], 4);
    }

    [Fact]
    public void ADevice_SetsThePace_AndReceivesWhatWasMixed()
    {
        var engine = EngineWithListener(out _);
        var device = new FakeDevice { Wanted = 1000 };
        engine.Audio.Device = device;
        Source(engine, Level(0.5f), Vector3.Zero).Play();

        engine.RunFrames(3);

        // The clock offers 800 frames, a sixtieth of a second at 48000 Hz, but the device's answer
        // of 1000 decides what is mixed: 3 * 1000 = 3000 received.
        Assert.Equal(new[] { 800, 800, 800 }, device.Asked);
        Assert.Equal(3000, device.Received);
    }

    [Fact]
    public void WavFileWriter_WritesA16BitStereoFileWithItsSizes()
    {
        using var stream = new MemoryStream();
        var wav = WavFileWriter.To(stream);
        wav.Write(new[] { 0f, 1f, -1f, 0.5f, 2f, float.NaN });
        long frames = wav.FramesWritten;
        var keep = new MemoryStream();
        stream.Position = 0;
        stream.CopyTo(keep);
        wav.Dispose();
        // ToArray works on a closed MemoryStream, so the bytes can still be read after the writer
        // is disposed.
        var bytes = stream.ToArray();

        Assert.Equal(3, frames);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Six floats are 3 stereo frames of 4 bytes, so 12 bytes of data; the RIFF size adds the
        // 36 header bytes after its own field.
        Assert.Equal(36u + 12u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(48000u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(12u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i))).ToArray();
        // The scale is 32767: 0.5 gives 16383.5, rounded to 16384; -1 gives -32767, not -32768; 2
        // is clamped to full scale and NaN becomes 0.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, 0 }, samples);
    }

    [Fact]
    public void Mixing_AllocatesNothing_WithSixteenVoicesMovingAndPlaying()
    {
        var engine = EngineWithListener(out _);
        var mixer = engine.Audio.CreateMixer("Main");
        var group = mixer.AddGroup("Sfx");
        var sources = new List<AudioSource>();
        for (int i = 0; i < 16; i++)
        {
            var s = Source(engine, Sine(110f * (i + 1), 0.5f, 44100, 1 + i % 2), new Vector3(i, 0f, 10f), spatial: i % 2);
            s.OutputGroup = group;
            s.Play();
            sources.Add(s);
        }
        var oneShot = Level(0.1f, frames: 2000);
        var snapshot = mixer.AddSnapshot("quiet").Set(group, -20f);
        void Drive()
        {
            snapshot.TransitionTo(1f);
            for (int f = 0; f < 120; f++)
            {
                // One source in turn changes per frame, its pitch between 0.5 and about 2.48, so
                // the mixer keeps meeting new rates and positions while it is measured.
                sources[f % 16].Pitch = 0.5f + f / 60f;
                sources[f % 16].Transform.Position += new Vector3(0.1f, 0f, 0f);
                if (f % 10 == 0) sources[3].PlayOneShot(oneShot);
                engine.RunFrame(Frame);
            }
        }
        // Warm every path the measured frames take first, so the JIT's tier-up is not counted.
        Drive();

        long allocated = Allocations.Steady(Drive);

        Assert.Equal(0, allocated);
    }

    private sealed class FakeDevice : IAudioDevice
    {
        public int Wanted;
        public List<int> Asked { get; } = new();
        public int Received;
        public int FramesToRender(int framesByClock)
        {
            Asked.Add(framesByClock);
            return Wanted;
        }
        public void Write(ReadOnlySpan<float> interleaved) => Received += interleaved.Length / 2;
    }
}
