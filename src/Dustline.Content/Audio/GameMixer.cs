using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Game.Settings;

namespace Dustline.Content.Audio;

/// <summary>
/// The game's one mixing desk: a music group and an effects group under the master, their levels
/// exposed as "musicVol" and "sfxVol", and two snapshots that fade the music out and back in. It
/// is made once per engine and lives across scenes, as a project asset would.
/// </summary>
public static class GameMixer
{
    public const string Name = "MainMixer";
    public const string MusicGroup = "Music";
    public const string EffectsGroup = "SFX";
    public const string VolumeUpSnapshot = "volumeUp";
    public const string VolumeDownSnapshot = "volumeDown";

    public static AudioMixer For(GameEngine engine) => engine.Audio.FindMixer(Name) ?? Create(engine);

    public static AudioMixerGroup Music(GameEngine engine) => For(engine).FindGroup(MusicGroup)!;

    public static AudioMixerGroup Effects(GameEngine engine) => For(engine).FindGroup(EffectsGroup)!;

    /// <summary>Music at full level.</summary>
    public static AudioMixerSnapshot VolumeUp(GameEngine engine) => For(engine).FindSnapshot(VolumeUpSnapshot)!;

    /// <summary>Music faded out (effects untouched).</summary>
    public static AudioMixerSnapshot VolumeDown(GameEngine engine) => For(engine).FindSnapshot(VolumeDownSnapshot)!;

    private static AudioMixer Create(GameEngine engine)
    {
        var mixer = engine.Audio.CreateMixer(Name);
        var music = mixer.AddGroup(MusicGroup);
        var effects = mixer.AddGroup(EffectsGroup);
        mixer.Expose(SetAudioLevels.MusicParameter, music);
        mixer.Expose(SetAudioLevels.EffectsParameter, effects);
        mixer.AddSnapshot(VolumeUpSnapshot).Set(music, 0f);
        mixer.AddSnapshot(VolumeDownSnapshot).Set(music, Decibels.Silence);
        return mixer;
    }
}
