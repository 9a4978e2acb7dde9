using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dustline.Content.Audio;
using Dustline.Content.Audio.Music;
using Dustline.Engine;
using Dustline.Engine.Audio;

namespace Dustline.Benchmarks;

/// <summary>
/// Mixing one second of 48 kHz stereo with 16 voices playing: the six vehicles' engine loops
/// (resampled from 44.1 kHz at engine pitches, placed round the listener, through the effects
/// group), four music pieces (stereo, synthesised as they play, each on its stream's worker),
/// and cues, while a snapshot fades the music.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmark
{
    private GameEngine engine = null!;
    private float[] second = null!;
    private AudioMixerSnapshot down = null!, up = null!;
    private bool fadingDown;

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine();
        engine.CreateObject("Ears").AddComponent<AudioListener>();
        var mixer = GameMixer.For(engine);
        var effects = GameMixer.Effects(engine);
        var music = GameMixer.Music(engine);
        down = GameMixer.VolumeDown(engine);
        up = GameMixer.VolumeUp(engine);
        var clips = new List<(AudioClip Clip, bool Spatial)>();
        for (int v = 1; v <= 6; v++)
        {
            var set = EngineSounds.For(v);
            // The loops are made on a worker when first played: have them made now.
            _ = set.LowDecel.Samples;
            _ = set.HighDecel.Samples;
            clips.Add((set.LowDecel, true));
            clips.Add((set.HighDecel, true));
        }
        foreach (var piece in MusicPieces.All) clips.Add((piece, false));
        for (int i = 0; i < clips.Count; i++)
        {
            var obj = engine.CreateObject("Voice" + i);
            float a = i * 0.7f;
            obj.Transform.Position = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * (5f + 3f * i);
            var source = obj.AddComponent(new AudioSource
            {
                Clip = clips[i].Clip,
                Loop = true,
                SpatialBlend = clips[i].Spatial ? 1f : 0f,
                Pitch = clips[i].Spatial ? 0.8f + 0.3f * i : 1f,
                OutputGroup = clips[i].Spatial ? effects : music,
                Volume = 0.5f,
            });
            source.Play();
        }
        second = new float[AudioSystem.SampleRate * AudioSystem.Channels];
        _ = mixer;
    }

    [Benchmark]
    public void MixOneSecond()
    {
        // Snapshot fades keep the group gains moving across the blocks.
        (fadingDown ? up : down).TransitionTo(1f);
        fadingDown = !fadingDown;
        engine.Audio.Render(second);
    }
}
