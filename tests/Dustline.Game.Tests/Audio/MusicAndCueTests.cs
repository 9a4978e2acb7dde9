/*
 * Tests the menu music, the switch to level music, the one-shot cues, the engine pitch and the
 * impact sound. Most clips hold one constant level, so a rendered sample tells which clip is
 * playing and how loud it comes through the mixer. Tests that listen place a camera where the
 * sound is, then call the component and read samples from Render. The others compare the clip,
 * play count, playback time or pitch on the AudioSource itself.
 */
using Dustline.Engine.Testing;
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Engine.Physics;
using Dustline.Game.Settings;
using Dustline.Game.Vehicle;
using Dustline.Game.Vehicle.Effects;
using static Dustline.Game.Tests.Audio.AudioFixtures;

namespace Dustline.Game.Tests.Audio;

public class MusicAndCueTests
{
    /// <summary>
    /// The two levels differ so that 0.1 or 0.2 in the output identifies the piece.
    /// </summary>
    private static readonly AudioClip Menu = Level(0.1f, "menu"), Desert = Level(0.2f, "desert");

    private static (GameEngine Engine, PlayMusic Player, AudioMixer Mixer) Player()
    {
        var engine = new GameEngine();
        var (mixer, music, _) = Desk(engine);
        AddCamera(engine, Vector3.Zero);
        var obj = engine.CreateObject("Menu");
        // The source goes on the object before PlayMusic does, so it is there for the player to
        // use as its MusicSource.
        obj.AddComponent(new AudioSource { Loop = true, OutputGroup = music });
        var player = obj.AddComponent(new PlayMusic
        {
            musicClips = new[] { Menu, Desert },
            volumeDown = mixer.FindSnapshot("volumeDown"),
            volumeUp = mixer.FindSnapshot("volumeUp"),
        });
        return (engine, player, mixer);
    }

    /// <summary>
    /// With two clips the valid choices are 0 and 1, so −1 and 2 are the nearest values outside and
    /// int.MaxValue is the far end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void PlaySelectedMusic_OutOfRange_PlaysNothingAndKeepsTheCurrentClip(int choice)
    {
        var (engine, player, _) = Player();
        player.PlaySelectedMusic(0);
        // Frames run first so the playback position can leave 0; a restart would then show as a
        // changed time as well as a higher play count.
        engine.RunFrames(30);
        float at = player.MusicSource!.PlaybackTime;

        player.PlaySelectedMusic(choice);

        Assert.Same(Menu, player.MusicSource.Clip);
        Assert.Equal(1, player.MusicSource.PlayCount);
        Assert.Equal(at, player.MusicSource.PlaybackTime);
    }

    // The menu flow: fade down as start is pressed, later fade up over 0.01 s and play the chosen piece from its start.
    [Fact]
    public void TheMenuFlow_FadesDownOverTheGivenTime_ThenUpAndPlaysTheChosenPieceFromItsStart()
    {
        var (engine, player, mixer) = Player();
        player.PlaySelectedMusic(0);
        engine.RunFrame(Frame);

        player.FadeDown(1f);
        engine.RunFrames(30);
        // Thirty frames are half of the one-second fade, and −40 dB is halfway from 0 to −80, so
        // the fade runs evenly in decibels. The 1 dB of slack covers the frame steps.
        Assert.Equal(-40f, mixer.FindGroup("Music")!.VolumeDb, 1f);
        // 30 + 31 is one frame more than the 60 of the fade, so rounding cannot leave it just
        // short of its end.
        engine.RunFrames(31);
        Assert.Equal(0f, Render(engine, 512)[^2]);

        player.FadeUp(0.01f);
        // The clip changes while the fade up is still under way; the position of 0 below shows
        // that the new piece does not inherit the old one's place.
        player.PlaySelectedMusic(1);
        Assert.Same(Desert, player.MusicSource!.Clip);
        Assert.Equal(0f, player.MusicSource.PlaybackTime);
        // The block has to outlast the 0.01 s fade, so that its end carries Desert's full 0.2.
        var back = Render(engine, 2048);
        Assert.Equal(0.2f, back[^2], 4);
    }

    [Fact]
    public void ChangeMusic_SwitchesToTheLevelMusic_OnlyWhenBuildIndex2Loads()
    {
        var engine = GameEngines.Create();
        var obj = engine.CreateObject("MenuMusic");
        // Without this the first scene load would take the object away, and the loop below would
        // have nothing to check.
        engine.KeepAcrossLoads(obj);
        var source = obj.AddComponent(new AudioSource { Clip = Menu, Loop = true });
        obj.AddComponent(new ChangeMusic { level2Music = Desert });
        engine.Start(1);
        source.Play();

        // Reloading 1, skipping past 2 and going back to 0 must all leave the clip alone. The play
        // count stays at the 1 from the manual Play, which also rules out a restart of the same
        // clip.
        foreach (int index in new[] { 1, 3, 14, 0 })
        {
            engine.Scenes.Load(index);
            engine.RunFrame(Frame);
            Assert.Same(Menu, source.Clip);
            Assert.Equal(1, source.PlayCount);
        }

        engine.Scenes.Load(2);
        engine.RunFrame(Frame);
        Assert.Same(Desert, source.Clip);
        Assert.True(source.IsPlaying);
        // One play by hand and one by the switch.
        Assert.Equal(2, source.PlayCount);
    }

    // Each cue is a constant of its own level, heard at the manager's spot, so the output says which one played.
    [Fact]
    public void GameSfxManager_PlaysEachCueOnceAtItsPlace_ThroughItsGroup_AndTheCountdownPlaysNothing()
    {
        var engine = new GameEngine();
        var (mixer, _, sfx) = Desk(engine);
        // The listener shares the manager's position, so distance takes nothing off and the
        // samples match the clip levels.
        AddCamera(engine, new Vector3(5f, 0f, 5f));
        var obj = engine.CreateObject("Sfx");
        obj.Transform.Position = new Vector3(5f, 0f, 5f);
        var cues = obj.AddComponent(new GameSfxManager
        {
            FuelPickup = Level(0.05f, frames: 4800), BoostPickup = Level(0.1f, frames: 4800), TTStart = Level(0.15f, frames: 4800),
            TTCheckpoint = Level(0.2f, frames: 4800), TTEnd = Level(0.25f, frames: 4800), output = sfx,
        });

        // The countdown is paired with 0 because it must be silent; the other five have levels of
        // their own.
        var plays = new (Action Play, float Level)[]
        {
            (cues.FuelSFX, 0.05f), (cues.BoostSFX, 0.1f), (cues.TTStartSFX, 0.15f), (cues.CheckpointSFX, 0.2f), (cues.TTEndSFX, 0.25f), (cues.FuelCountdownSFX, 0f),
        };
        foreach (var (play, level) in plays)
        {
            play();
            Assert.Equal(level, Render(engine, 512)[600], 4);
            // 512 + 4800 frames is longer than the 4800-frame clip, so a cue has ended before the
            // next one starts and levels never add up.
            Render(engine, 4800);
            Assert.Equal(0, engine.Audio.PlayingVoiceCount);
        }
        // Six calls but five plays: this tells a countdown that plays nothing from one that plays
        // something silent.
        Assert.Equal(5, engine.Audio.ClipsPlayedAtPoint);

        // Turning the effects parameter down silences the cue, which proves it goes through that
        // group and not straight to the output.
        mixer.SetFloat("sfxVol", -80f);
        cues.TTEndSFX();
        Assert.Equal(0f, Render(engine, 512)[600]);
    }

    /// <summary>
    /// The rows fit 0.5 + 0.12 × speed with a ceiling of 5: 10 gives 1.7, 37.5 gives exactly 5, and
    /// 80 would give 10.1 but stays at 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(10f, 1.7f)]
    [InlineData(37.5f, 5f)]
    [InlineData(80f, 5f)]
    public void EngineSound_PitchRisesWithSpeedBetweenItsLimits(float speed, float pitch)
    {
        var engine = new GameEngine();
        var car = engine.CreateObject("Tank");
        // Gravity is off so that a fall during the frame adds nothing to the speed under test.
        var body = car.AddComponent(new RigidBody { Mass = 1000f, UseGravity = false });
        car.AddComponent(new BoxCollider());
        var source = car.AddComponent(new AudioSource { Clip = Level(0.1f), Loop = true });
        var sound = car.AddComponent(new EngineSound());
        engine.Input.SetAxis("Horizontal", -0.4f);
        body.Velocity = new Vector3(0f, 0f, speed);

        engine.RunFrame(0.02f);

        Assert.Equal(pitch, source.Pitch, 3);
        Assert.Equal(-0.4f, sound.userInput);
        // A speed that is not a number falls back to the lower limit instead of passing on to the
        // source.
        Assert.Equal(0.5f, sound.PitchAt(float.NaN));
    }

    [Fact]
    public void AnImpact_IsHeardThroughTheCarsSource()
    {
        var engine = new GameEngine();
        var (_, _, sfx) = Desk(engine);
        AddCamera(engine, Vector3.Zero);
        var car = engine.CreateObject("Car");
        // The source has no clip of its own, so whatever is heard must be the one ImpactEffect
        // supplies.
        car.AddComponent(new AudioSource { OutputGroup = sfx });
        car.AddComponent(new ImpactEffect { impact = Level(0.3f, frames: 4800) });
        var rock = engine.CreateObject("Rock").AddComponent(new BoxCollider());

        // The contact is injected with a relative speed of 6, so no bodies have to be simulated
        // into each other.
        engine.InjectCollision(car, new Collision { Collider = rock, RelativeVelocity = new Vector3(0f, 6f, 0f) }, ContactPhase.Enter);

        Assert.Equal(0.3f, Render(engine, 512)[600], 4);
    }
}
