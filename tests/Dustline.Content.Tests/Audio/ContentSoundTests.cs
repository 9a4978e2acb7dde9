using Dustline.Content.Audio;
using Dustline.Content.Audio.Music;
using Dustline.Engine.Audio;

namespace Dustline.Content.Tests.Audio;

public class ContentSoundTests
{
    public static TheoryData<int> Vehicles => new() { 1, 2, 3, 4, 5, 6 };

    // The loops' note sits where the engine's cylinders and revs put it (the high loops at four
    // times the low), so a car's pitch law lands on real revs.
    [Theory]
    [MemberData(nameof(Vehicles))]
    public void EachVehiclesLoops_FireAtTheirEnginesRate_AndLoopSeamlessly(int vehicle)
    {
        var set = EngineSounds.For(vehicle);
        var c = set.Character;
        float firing = c.IdleRpm / 120f * c.Cylinders;

        foreach (var (clip, hz) in new[] { (set.LowAccel, firing), (set.LowDecel, firing), (set.HighAccel, 4 * firing), (set.HighDecel, 4 * firing) })
        {
            Assert.Equal(1, clip.Channels);
            Assert.InRange(clip.Length, 1f, 1.6f);
            Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 0.95f));
            float measured = SoundProbe.Fundamental(clip.Samples.AsSpan(0, clip.SampleRate / 2), clip.SampleRate, hz);
            Assert.InRange(measured, hz * 0.98f, hz * 1.02f);
            AssertSeamless(clip);
        }
    }

    [Fact]
    public void Vehicles_SoundDifferent_AndOnlyOneToSixExist()
    {
        var clips = Enumerable.Range(1, 6).Select(v => EngineSounds.For(v).HighAccel).Append(EngineSounds.TestBuggy.HighAccel).ToList();
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        // The truck's diesel note sits far below the super sand's scream.
        Assert.True(EngineSounds.Truck.IdleRpm * EngineSounds.Truck.Cylinders * 2 < EngineSounds.SuperSand.IdleRpm * EngineSounds.SuperSand.Cylinders);
        Assert.True(Brightness(EngineSounds.For(1).HighAccel) < Brightness(EngineSounds.For(6).HighAccel));
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineSounds.For(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => EngineSounds.For(7));
    }

    public static TheoryData<string, float> Pieces => new() { { "Menu", 96f }, { "Desert", 132f }, { "Arctic", 112f }, { "Moon", 88f } };

    private static AudioClip Piece(string name) => name switch
    {
        "Menu" => MusicPieces.Menu,
        "Desert" => MusicPieces.Desert,
        "Arctic" => MusicPieces.Arctic,
        _ => MusicPieces.Moon,
    };

    // The pieces are made as they play: nothing of them is held, and every time round after the
    // first (which has no tails from the end ringing into it) is the same, with a beat and headroom.
    [Theory]
    [MemberData(nameof(Pieces))]
    public void TheMusic_IsStreamedStereo_GoesRoundTheSameEachTime_KeepsHeadroom_AndHasABeat(string piece, float bpm)
    {
        var clip = Piece(piece);
        Assert.True(clip.IsStreamed);
        Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(16 * 4 * 60f / bpm, clip.Length, 2);
        var rounds = Rounds(clip, 3);
        var second = rounds.AsSpan(clip.FrameCount * 2, clip.FrameCount * 2).ToArray();
        var third = rounds.AsSpan(clip.FrameCount * 4, clip.FrameCount * 2).ToArray();
        float drift = 0f;
        for (int i = 0; i < second.Length; i++) drift = MathF.Max(drift, MathF.Abs(second[i] - third[i]));
        Assert.True(drift < 1e-3f, $"{clip.Name} changes from one time round to the next (by up to {drift})");
        float peak = second.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.9f);
        // The loudness envelope repeats bar by bar, and not a sixteenth and a half off the grid.
        var envelope = Envelope(second, clip.SampleRate, 200);
        float bar = 4 * 200 * 60f / bpm;
        float onBeat = Correlation(envelope, (int)MathF.Round(bar)), offGrid = Correlation(envelope, (int)MathF.Round(bar * 35f / 32f));
        Assert.True(onBeat > offGrid + 0.1f, $"{clip.Name} has no clear beat ({onBeat} on it, {offGrid} off the grid)");
        // Round the loop's end the sound steps no further than it does anywhere else.
        int end = clip.FrameCount * 4;
        float largest = 0f;
        for (int i = 2; i < second.Length; i += 2) largest = MathF.Max(largest, MathF.Abs(second[i] - second[i - 2]));
        Assert.True(MathF.Abs(rounds[end] - rounds[end - 2]) <= largest);
    }

    // However the mixer cuts its reads, a stream gives the same samples, and reading it makes no garbage.
    [Fact]
    public void AStream_GivesTheSameSound_HoweverItIsRead_AndAllocatesNothingAsItPlays()
    {
        var clip = MusicPieces.Desert;
        int frames = 3 * clip.SampleRate;
        var whole = new float[frames * 2];
        using (var s = clip.OpenStream(loop: true)) Assert.Equal(frames, s.Read(whole));
        foreach (int piece in new[] { 1, 37, 256, 1000 })
        {
            var bits = new float[frames * 2];
            using var s = clip.OpenStream(loop: true);
            for (int at = 0; at < frames; at += piece)
            {
                int n = Math.Min(piece, frames - at);
                Assert.Equal(n, s.Read(bits.AsSpan(at * 2, n * 2)));
            }
            Assert.Equal(whole, bits);
        }
        using var playing = clip.OpenStream(loop: true);
        var block = new float[512];
        playing.Read(block);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 400; i++) playing.Read(block);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Not looping, a stream ends after one time round.
        using var once = clip.OpenStream(loop: false);
        var all = new float[(clip.FrameCount + 100) * 2];
        Assert.Equal(clip.FrameCount, once.Read(all));
    }

    // The master's settings are written beside each piece, since a piece made as it plays cannot
    // look ahead at its peaks; they must be what the piece measures now.
    [Fact]
    public void EachPiece_IsMasteredWithTheLevelsMeasuredFromIt()
    {
        var songs = new[] { MusicPieces.WriteMenu(), MusicPieces.WriteDesert(), MusicPieces.WriteArctic(), MusicPieces.WriteMoon() };
        var measured = new SongLevels[songs.Length];
        Parallel.For(0, songs.Length, i => measured[i] = songs[i].Measure());
        var wrong = new List<string>();
        for (int i = 0; i < songs.Length; i++)
        {
            var (want, got) = (measured[i], songs[i].Levels);
            bool close = MathF.Abs(got.PreGain / want.PreGain - 1f) < 1e-3f && MathF.Abs(got.Gain / want.Gain - 1f) < 1e-3f;
            if (!close) wrong.Add($"{songs[i].Name}: measured new SongLevels({want.PreGain:R}f, {want.Gain:R}f), written {got}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static float[] Rounds(AudioClip clip, int rounds)
    {
        var s = new float[clip.FrameCount * 2 * rounds];
        using var stream = clip.OpenStream(loop: true);
        Assert.Equal(clip.FrameCount * rounds, stream.Read(s));
        return s;
    }

    [Fact]
    public void TheCues_AreShort_StartAndEndInSilence_AndStayClearOfClipping()
    {
        var cues = new[] { GameCues.Impact, GameCues.FuelPickup, GameCues.BoostPickup, GameCues.TimeTrialStart, GameCues.Checkpoint, GameCues.Finish, GameCues.RunEnd };
        Assert.Equal(cues.Length, cues.Select(c => c.Name).Distinct().Count());
        foreach (var cue in cues)
        {
            Assert.InRange(cue.Length, 0.3f, 3f);
            Assert.True(MathF.Abs(cue.Samples[0]) < 0.01f && MathF.Abs(cue.Samples[^1]) < 0.001f, $"{cue.Name} clicks at an edge");
            Assert.InRange(cue.Samples.Max(MathF.Abs), 0.2f, 0.9f);
        }
    }

    private static void AssertSeamless(AudioClip clip, float allowed = 0.25f)
    {
        // Round the loop the step from the last frame to the first is no bigger than the clip's own steps.
        int ch = clip.Channels, n = clip.FrameCount;
        float largest = 0f;
        for (int i = 1; i < n; i++) largest = MathF.Max(largest, MathF.Abs(clip.Samples[i * ch] - clip.Samples[(i - 1) * ch]));
        float seam = MathF.Abs(clip.Samples[0] - clip.Samples[(n - 1) * ch]);
        Assert.True(seam <= MathF.Max(allowed * largest, 0.02f), $"{clip.Name}: seam {seam} against steps up to {largest}");
    }

    private static float Brightness(AudioClip clip)
    {
        // The share of the signal's movement that is fast: the mean step over the mean level.
        double steps = 0, level = 0;
        for (int i = 1; i < clip.Samples.Length; i++)
        {
            steps += MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]);
            level += MathF.Abs(clip.Samples[i]);
        }
        return (float)(steps / level);
    }

    private static float[] Envelope(float[] stereo, int sampleRate, int perSecond)
    {
        int hop = sampleRate / perSecond;
        var e = new float[stereo.Length / 2 / hop];
        for (int k = 0; k < e.Length; k++)
        {
            double sum = 0;
            for (int i = k * hop; i < (k + 1) * hop; i++) sum += MathF.Abs(stereo[2 * i]) + MathF.Abs(stereo[2 * i + 1]);
            e[k] = (float)sum;
        }
        float mean = e.Average();
        for (int k = 0; k < e.Length; k++) e[k] -= mean;
        return e;
    }

    private static float Correlation(float[] e, int lag)
    {
        double s = 0, a = 0;
        for (int i = 0; i < e.Length; i++)
        {
            s += e[i] * (double)e[(i + lag) % e.Length];
            a += e[i] * (double)e[i];
        }
        return (float)(s / a);
    }
}
