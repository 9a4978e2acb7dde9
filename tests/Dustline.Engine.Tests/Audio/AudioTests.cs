using System.Numerics;
using Dustline.Engine.Audio;

namespace Dustline.Engine.Tests.Audio;

public class AudioTests
{
    private static AudioClip Clip(string name = "clip") => new(name, new float[4410], 44100);

    [Fact]
    public void AudioClip_LengthFollowsFramesAndRate_AndBadShapesAreRefused()
    {
        var stereo = new AudioClip("stereo", new float[8820], 44100, channels: 2);
        Assert.Equal(4410, stereo.FrameCount);
        Assert.Equal(0.1f, stereo.Length, 5);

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
        Assert.Equal((3, 2, true), (source.PlayCount, source.OneShotCount, source.IsPlaying));
        Assert.Same(thud, source.LastOneShot);

        // A one-shot does not take over the main voice.
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(3, source.PlayCount);
    }

    [Fact]
    public void PlayClipAtPoint_CountsClips_NotNulls()
    {
        var engine = new GameEngine();

        engine.Audio.PlayClipAtPoint(Clip(), new Vector3(1f, 2f, 3f), 0.8f);
        engine.Audio.PlayClipAtPoint(null, Vector3.Zero);

        Assert.Equal(1, engine.Audio.ClipsPlayedAtPoint);
    }
}
