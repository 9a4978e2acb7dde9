/*
 * Checks the volume controls of a mixer by what is heard: exposed parameters, nested groups and
 * snapshots. Desk supplies a fresh engine with two sibling groups; a test routes constant-level
 * sources into them, sets decibels, renders, and compares one late sample with the source level
 * times the expected gain. Rendering is also what moves a snapshot's transition forward, so the
 * order of Render calls and checks matters.
 */
using System.Numerics;
using Dustline.Engine.Audio;
using static Dustline.Engine.Tests.Audio.AudioFixtures;

namespace Dustline.Engine.Tests.Audio;

public class MixerTests
{
    private static (GameEngine Engine, AudioMixer Mixer, AudioMixerGroup Music, AudioMixerGroup Sfx) Desk()
    {
        var engine = EngineWithListener(out _);
        var mixer = engine.Audio.CreateMixer("Main");
        var music = mixer.AddGroup("Music");
        var sfx = mixer.AddGroup("Sfx");
        mixer.Expose("musicVol", music);
        mixer.Expose("sfxVol", sfx);
        return (engine, mixer, music, sfx);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]     // silence is exact
    [InlineData(-200f, 0f)]    // clamped to silence
    [InlineData(6.0206f, 2f)]
    public void AnExposedParameter_AttenuatesItsGroup_InDecibels(float db, float gain)
    {
        var (engine, mixer, music, _) = Desk();
        var source = Source(engine, Level(0.25f), Vector3.Zero);
        source.OutputGroup = music;
        source.Play();

        Assert.True(mixer.SetFloat("musicVol", db));
        var output = Render(engine, 512);

        // Index 600 is the left sample of frame 300. Gain is 10^(dB / 20), so -6.0206 dB halves
        // the level: 0.25 * 0.5 = 0.125.
        Assert.Equal(0.25f * gain, output[600], 4);
        Assert.True(mixer.GetFloat("musicVol", out float read));
        // Reading gives back the clamped value: -200 was accepted by SetFloat but reads as -80.
        Assert.Equal(System.Math.Clamp(db, -80f, 20f), read, 4);
    }

    [Fact]
    public void Parameters_RefuseUnknownNamesAndNaN_AndGroupsMultiplyDownTheTree()
    {
        var (engine, mixer, music, sfx) = Desk();
        var engines = mixer.AddGroup("Engines", sfx);
        var car = Source(engine, Level(0.5f), Vector3.Zero);
        car.OutputGroup = engines;
        car.Play();
        var song = Source(engine, Level(0.25f), Vector3.Zero);
        song.OutputGroup = music;
        song.Play();

        Assert.False(mixer.SetFloat("nope", -10f));
        Assert.False(mixer.GetFloat("nope", out _));
        mixer.SetFloat("sfxVol", -6.0206f);
        mixer.SetFloat("sfxVol", float.NaN);
        Assert.True(mixer.GetFloat("sfxVol", out float kept));
        // The NaN was dropped, so the value set just before it still stands.
        Assert.Equal(-6.0206f, kept, 3);

        mixer.SetFloat("musicVol", -80f);
        var output = Render(engine, 512);
        // Only the engine is left, at half level through its parent.
        Assert.Equal(0.25f, output[600], 4);
    }

    [Fact]
    public void ASnapshot_MovesTheFadersOverItsTime_LinearlyInDecibels()
    {
        var (engine, mixer, music, _) = Desk();
        var down = mixer.AddSnapshot("volumeDown").Set(music, -80f);
        var up = mixer.AddSnapshot("volumeUp").Set(music, 0f);
        var song = Source(engine, Level(0.5f), Vector3.Zero);
        song.OutputGroup = music;
        song.Play();

        down.TransitionTo(1f);
        Render(engine, 24000);
        // 24000 frames are half of the one-second transition, so the fader is half way from 0 to
        // -80 dB. A fade linear in gain would stand near -6 dB here.
        Assert.Equal(-40f, music.VolumeDb, 0);
        Assert.True(mixer.IsTransitioning);
        var rest = Render(engine, 24000 + 512);
        // The transition ended 512 frames before this buffer did, so its last left sample must be
        // exactly zero, without tolerance.
        Assert.Equal(0f, rest[^2]);
        Assert.False(mixer.IsTransitioning);

        up.TransitionTo(0f);
        var back = Render(engine, 512);
        Assert.Equal(0.5f, back[^2], 4);
        // The exposed attenuation is a separate control: a snapshot leaves it alone.
        mixer.SetFloat("musicVol", -6.0206f);
        // The fader goes down and back with no Render between, so what is checked is the stored
        // parameter and not the sound.
        down.TransitionTo(0f);
        up.TransitionTo(0f);
        Assert.True(mixer.GetFloat("musicVol", out float db));
        Assert.Equal(-6.0206f, db, 3);
    }
}
