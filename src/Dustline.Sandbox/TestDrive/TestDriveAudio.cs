using Dustline.Content.Audio;
using Dustline.Content.Audio.Music;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Engine.Input;
using Dustline.Game.Settings;

namespace Dustline.Sandbox.TestDrive;

/// <summary>
/// The drive test ground's sound: the desert piece looping through the music group, the stored
/// audio settings applied, and M / N to mute and unmute the music and the effects.
/// </summary>
public static class TestDriveAudio
{
    public const string MusicObjectName = "Music";
    public const Key MusicMuteKey = Key.M;
    public const Key EffectsMuteKey = Key.N;

    public static void Add(GameEngine engine)
    {
        var music = engine.CreateObject(MusicObjectName);
        music.AddComponent(new AudioSource
        {
            Clip = MusicPieces.Desert,
            Loop = true,
            OutputGroup = GameMixer.Music(engine),
            PlayOnAwake = true,
        });
        var settings = AudioSettingsRig.Build(engine.CreateObject("AudioSettings"));
        settings.Object.AddComponent(new MuteKeys { Settings = settings });
    }

    /// <summary>Flips the mute toggles from the keyboard, as the options panel's switches would.</summary>
    public sealed class MuteKeys : Behaviour
    {
        public SetAudioLevels? Settings;

        protected override void OnUpdate()
        {
            if (Settings is null) return;
            if (Input.GetKeyDown(MusicMuteKey) && Settings.Mustog is { } m) m.IsOn = !m.IsOn;
            if (Input.GetKeyDown(EffectsMuteKey) && Settings.Sfxtog is { } s) s.IsOn = !s.IsOn;
        }
    }
}
