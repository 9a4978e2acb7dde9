using System.Numerics;
using Dustline.Engine.Audio;

namespace Dustline.Engine.Tests.Audio;

/// <summary>Clips, a listener and a recorder for mixer tests.</summary>
internal static class AudioFixtures
{
    public const float Frame = 1f / 60f;

    /// <summary>An engine whose listener stands at the origin looking along +z (right is +x).</summary>
    public static GameEngine EngineWithListener(out SceneObject ears)
    {
        var engine = new GameEngine();
        ears = engine.CreateObject("Ears");
        ears.AddComponent<AudioListener>();
        return engine;
    }

    /// <summary>A constant signal: what comes out is exactly the gain applied to it.</summary>
    public static AudioClip Level(float value = 1f, int frames = 48000, int rate = 48000) =>
        new("level", Enumerable.Repeat(value, frames).ToArray(), rate);

    public static AudioClip Sine(float hz, float seconds, int rate = 48000, int channels = 1)
    {
        int frames = (int)(seconds * rate);
        var s = new float[frames * channels];
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++) s[i * channels + c] = 0.5f * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return new AudioClip("sine", s, rate, channels);
    }

    public static AudioSource Source(GameEngine engine, AudioClip clip, Vector3 position, bool loop = true, float spatial = 0f)
    {
        var obj = engine.CreateObject("Speaker");
        obj.Transform.Position = position;
        var source = obj.AddComponent(new AudioSource { Clip = clip, Loop = loop, SpatialBlend = spatial });
        return source;
    }

    /// <summary>Mixes <paramref name="frames"/> stereo frames straight out of the mixer.</summary>
    public static float[] Render(GameEngine engine, int frames)
    {
        var buffer = new float[frames * 2];
        engine.Audio.Render(buffer);
        return buffer;
    }

    /// <summary>Frequency of one channel by counting upward zero crossings.</summary>
    public static float Frequency(float[] interleaved, int channel, int skipFrames = 0)
    {
        int crossings = 0, first = -1, last = -1;
        int frames = interleaved.Length / 2;
        for (int i = skipFrames + 1; i < frames; i++)
        {
            float a = interleaved[2 * (i - 1) + channel], b = interleaved[2 * i + channel];
            if (a < 0f && b >= 0f)
            {
                if (first < 0) first = i; else crossings++;
                last = i;
            }
        }
        return crossings == 0 ? 0f : crossings * (float)AudioSystem.SampleRate / (last - first);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float p = 0f;
        foreach (var s in samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }
}

/// <summary>Keeps everything the mixer hands out.</summary>
internal sealed class Recorder : IAudioSink
{
    public List<float> Samples { get; } = new();
    public int Blocks { get; private set; }
    public void Write(ReadOnlySpan<float> interleaved)
    {
        Blocks++;
        foreach (var s in interleaved) Samples.Add(s);
    }
    public int Frames => Samples.Count / 2;
}
