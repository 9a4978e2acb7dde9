using BenchmarkDotNet.Attributes;
using Dustline.Content.Audio;
using Dustline.Content.Audio.Music;
using Dustline.Engine.Audio;

namespace Dustline.Benchmarks;

/// <summary>
/// One second of each piece of music synthesised as it plays, read from the stream a voice on it
/// opens: the reader waits on the stream's worker, so the time is the synthesis of a second of
/// the piece (what the worker spends for every second heard). Nothing may be allocated.
/// </summary>
[MemoryDiagnoser]
public class MusicStreamBenchmark
{
    private IAudioStream stream = null!;
    private float[] second = null!;

    [Params("Menu", "Desert", "Arctic", "Moon")]
    public string Piece { get; set; } = "Menu";

    [GlobalSetup]
    public void Setup()
    {
        var clip = Piece switch { "Desert" => MusicPieces.Desert, "Arctic" => MusicPieces.Arctic, "Moon" => MusicPieces.Moon, _ => MusicPieces.Menu };
        stream = clip.OpenStream(loop: true);
        second = new float[clip.SampleRate * 2];
        // Well into the piece, where everything sounds.
        for (int i = 0; i < 3; i++) stream.Read(second);
    }

    [GlobalCleanup]
    public void Cleanup() => stream.Dispose();

    [Benchmark]
    public int SynthesiseOneSecond() => stream.Read(second);
}
