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

    [Fact]
    public void TheMusic_IsStereo_Loops_KeepsHeadroom_AndHasABeat()
    {
        foreach (var (clip, bpm) in new[] { (MusicPieces.Menu, 96f), (MusicPieces.Desert, 132f), (MusicPieces.Arctic, 112f), (MusicPieces.Moon, 88f) })
        {
            Assert.Equal(2, clip.Channels);
            Assert.InRange(clip.Length, 25f, 50f);
            Assert.Equal(16 * 4 * 60f / bpm, clip.Length, 2);
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.2f, 0.9f);
            // The loudness envelope repeats bar by bar, and not a sixteenth and a half off the grid.
            var envelope = Envelope(clip, 200);
            float bar = 4 * 200 * 60f / bpm;
            float onBeat = Correlation(envelope, (int)MathF.Round(bar)), offGrid = Correlation(envelope, (int)MathF.Round(bar * 35f / 32f));
            Assert.True(onBeat > offGrid + 0.1f, $"{clip.Name} has no clear beat ({onBeat} on it, {offGrid} off the grid)");
            // A downbeat may open the loop, so its first step can be an attack.
            AssertSeamless(clip, allowed: 0.5f);
        }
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

    private static float[] Envelope(AudioClip clip, int perSecond)
    {
        int hop = clip.SampleRate / perSecond;
        var e = new float[clip.FrameCount / hop];
        for (int k = 0; k < e.Length; k++)
        {
            double sum = 0;
            for (int i = k * hop; i < (k + 1) * hop; i++) sum += MathF.Abs(clip.Samples[2 * i]) + MathF.Abs(clip.Samples[2 * i + 1]);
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
