/*
 * Plays clips through an engine and checks them by what the sources and engine.Audio report and by
 * the samples Render hands back. Those are interleaved stereo, so output[2 * n] is the left side
 * of frame n and [^2] the left side of the last. Voices move on as audio is rendered, so a test on
 * sound renders past the fade or end it is after before it asserts. The master limiter delays the
 * output, hence its look-ahead in some lengths and indices.
 */
using System.Numerics;
using Dustline.Engine.Audio;
using static Dustline.Engine.Tests.Audio.AudioFixtures;

namespace Dustline.Engine.Tests.Audio;

public class AudioTests
{
    private static AudioClip Clip(string name = "clip") => new(name, new float[4410], 44100);

    [Fact]
    public void AudioClip_LengthFollowsFramesAndRate_AndBadShapesAreRefused()
    {
        // 8820 samples over 2 channels make 4410 frames, and 4410 / 44100 is 0.1 s.
        var stereo = new AudioClip("stereo", new float[8820], 44100, channels: 2);
        Assert.Equal(4410, stereo.FrameCount);
        Assert.Equal(0.1f, stereo.Length, 5);

        // Throws matches the exact type, so the odd sample count must give a plain
        // ArgumentException and the zero rate the out-of-range kind.
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 44100, channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("norate", new float[4], 0));
    }

    [Fact]
    public void AudioSource_CountsPlaysAndOneShots_AndIgnoresMissingClips()
    {
        var engine = new GameEngine();
        var source = engine.CreateObject("Speaker").AddComponent(new AudioSource());

        source.Play();
        source.PlayOneShot(null);
        Assert.Equal((0, false), (source.PlayCount, source.IsPlaying));

        source.Clip = Clip("loop");
        source.Play();
        var thud = Clip("thud");
        source.PlayOneShot(thud, 0.5f);
        source.PlayOneShot(thud);
        // One Play and two one-shots make 3; the two calls without a clip added nothing.
        Assert.Equal((3, 2, true), (source.PlayCount, source.OneShotCount, source.IsPlaying));
        Assert.Same(thud, source.LastOneShot);

        // A one-shot does not take over the main voice.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(3, source.PlayCount);
        // Nothing has been rendered, so neither one-shot can have run out; the stopped main voice
        // is already left out of the count.
        Assert.Equal(2, engine.Audio.PlayingVoiceCount);
    }

    [Fact]
    public void PlayClipAtPoint_SoundsUntilTheClipEnds_ThenFreesItsVoice()
    {
        var engine = EngineWithListener(out _);

        engine.Audio.PlayClipAtPoint(Level(1f, frames: 4800), new Vector3(0f, 0f, 0.5f), 0.8f);
        engine.Audio.PlayClipAtPoint(null, Vector3.Zero);
        Assert.Equal((1, 1), (engine.Audio.ClipsPlayedAtPoint, engine.Audio.PlayingVoiceCount));

        var first = Render(engine, 2400);
        // 1 × 0.8 is under the limiter's ceiling of about 0.89, so the level comes through
        // unchanged.
        Assert.Equal(0.8f, first[2 * 100], 4);
        // Together with the first 2400 this reaches the clip's 4800 frames and goes 256 past them.
        Render(engine, 2400 + 256);
        Assert.Equal(0, engine.Audio.PlayingVoiceCount);
    }

    // Pitch is resampling: the clip's own rate and the pitch together set what comes out.
    [Theory]
    [InlineData(48000, 1, 1f, 1000f)]
    [InlineData(44100, 1, 1f, 1000f)]
    [InlineData(22050, 1, 0.5f, 500f)]
    [InlineData(44100, 1, 2.5f, 2500f)]
    [InlineData(96000, 2, 1.5f, 1500f)]
    public void Pitch_ResamplesAnyRate_ToTheOutputRate(int clipRate, int channels, float pitch, float expectedHz)
    {
        var engine = EngineWithListener(out _);
        var source = Source(engine, Sine(1000f, 1f, clipRate, channels), Vector3.Zero);
        source.Pitch = pitch;
        source.Play();

        var output = Render(engine, 24000);

        Assert.InRange(Frequency(output, 0), expectedHz * 0.995f, expectedHz * 1.005f);
        Assert.InRange(Frequency(output, 1), expectedHz * 0.995f, expectedHz * 1.005f);
        // Interpolation keeps the level: a 0.5 sine stays 0.5 whatever the step.
        Assert.InRange(Peak(output.AsSpan(2000)), 0.49f, 0.51f);
    }

    [Fact]
    public void AClipThatDoesNotLoop_StopsAtItsEnd_ALoopGoesRound_AndPlaybackTimeSetsTheStart()
    {
        var engine = EngineWithListener(out _);
        var once = Source(engine, Level(0.4f, frames: 4800), Vector3.Zero, loop: false);
        var looped = Source(engine, Level(0.4f, frames: 4800), Vector3.Zero, loop: true);
        once.Play();
        looped.Play();

        Render(engine, 4800 + 10);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        // Ten frames past the end is about 0.0002 s once wrapped round; a time that ran on would
        // read 0.1 s.
        Assert.InRange(looped.PlaybackTime, 0f, 0.001f);

        // A ramp from 0 to 1 over a second, started half way in.
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 48000).Select(i => i / 48000f).ToArray(), 48000);
        looped.Stop();
        // Lets the stopped loop's fade and the limiter's delayed frames out first, or they would
        // add to the ramp measured below.
        Render(engine, AudioSystem.BlockFrames + MasterLimiter.LookAheadFrames);
        var late = Source(engine, ramp, Vector3.Zero, loop: false);
        late.PlaybackTime = 0.5f;
        late.Play();
        Assert.Equal(0.5f, late.PlaybackTime, 3);
        var output = Render(engine, 1024);
        // Past the fade-in; the master limiter's look-ahead delays everything by a few frames.
        Assert.Equal(0.5f + (400f - MasterLimiter.LookAheadFrames) / 48000f, output[2 * 400], 2);
        // It fades in over the first block rather than jumping in with a click.
        Assert.True(output[2 * MasterLimiter.LookAheadFrames] < 0.01f);
    }

    [Fact]
    public void Stopping_FadesOutOverABlock_AndVolumeChangesGlide_SoNothingClicks()
    {
        var engine = EngineWithListener(out _);
        var source = Source(engine, Level(0.5f), Vector3.Zero);
        source.Play();
        Render(engine, 512);

        source.Volume = 0.2f;
        var glide = Render(engine, AudioSystem.BlockFrames + MasterLimiter.LookAheadFrames);
        Assert.True(MaxJump(glide) < 0.01f);
        // 0.5 × 0.2 is 0.1, reached by the last frame; taken in one step the change would be a
        // jump of 0.4.
        Assert.Equal(0.1f, glide[^2], 2);

        source.Stop();
        // Room for the one-block fade and for the frames the limiter still holds back, so the end
        // is exactly zero.
        var tail = Render(engine, AudioSystem.BlockFrames * 2);
        Assert.True(MaxJump(tail) < 0.01f);
        Assert.Equal(0f, tail[^2]);
        Assert.Equal(0, engine.Audio.PlayingVoiceCount);
    }

    [Fact]
    public void ListenerPause_SilencesEverything_AndEachVoiceGoesOnFromWhereItStopped()
    {
        var engine = EngineWithListener(out _);
        var music = Source(engine, Level(0.3f, frames: 48000), Vector3.Zero, loop: false);
        engine.Audio.PlayClipAtPoint(Level(0.4f, frames: 48000), Vector3.Zero);
        music.Play();
        Render(engine, 4800);

        engine.Audio.Paused = true;
        Render(engine, AudioSystem.BlockFrames + MasterLimiter.LookAheadFrames);
        float at = music.PlaybackTime;
        // Two seconds outlast both one-second clips, so a voice that kept moving would have ended
        // by now.
        var paused = Render(engine, 48000 * 2);
        Assert.Equal(0f, Peak(paused));
        Assert.Equal(at, music.PlaybackTime);
        Assert.True(music.IsPlaying);

        engine.Audio.Paused = false;
        var resumed = Render(engine, 4800);
        // 0.3 + 0.4: both voices are back, and their sum stays below the limiter's ceiling.
        Assert.Equal(0.7f, resumed[^2], 3);
        Assert.True(music.PlaybackTime > at);
    }

    [Fact]
    public void OneSourceKeepsAFewOneShots_AndDisablingOrDestroyingItSilencesThem()
    {
        var engine = EngineWithListener(out _);
        var source = Source(engine, Level(), Vector3.Zero);
        source.Play();
        for (int i = 0; i < 20; i++) source.PlayOneShot(Level(0.1f));
        Render(engine, AudioSystem.BlockFrames);
        Assert.Equal(1 + AudioSource.MaxOneShots, engine.Audio.PlayingVoiceCount);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        Render(engine, AudioSystem.BlockFrames);
        Assert.Equal(0, engine.Audio.PlayingVoiceCount);

        source.Enabled = true;
        source.Play();
        engine.Destroy(source.Object);
        // The destroyed object gets a frame, and its voice a block, before the voices are counted.
        engine.RunFrame(Frame);
        Render(engine, AudioSystem.BlockFrames);
        Assert.Equal(0, engine.Audio.PlayingVoiceCount);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenEnabled_ButADisabledSourceDoesNotPlay()
    {
        var engine = new GameEngine();
        var obj = engine.CreateObject("Radio", active: false);
        var source = obj.AddComponent(new AudioSource { Clip = Level(), Loop = true, PlayOnAwake = true });
        source.Play();
        Assert.False(source.IsPlaying);

        // No Play call and no frame in between: activating the object is enough to start the clip.
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Finds the largest step between neighbouring frames of one channel, hence the distance of 2:
    /// comparing i with i - 1 would measure left against right. It sees one buffer at a time, not
    /// the seam between two renders.
    /// </summary>
    private static float MaxJump(float[] interleaved)
    {
        float max = 0f;
        for (int i = 2; i < interleaved.Length; i++) max = MathF.Max(max, MathF.Abs(interleaved[i] - interleaved[i - 2]));
        return max;
    }
}
