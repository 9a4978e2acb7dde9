using Dustline.Engine;
using Dustline.Engine.Audio;

namespace Dustline.Game.Settings;

/// <summary>The menu's music player: plays a chosen clip and fades the mixer between two snapshots.</summary>
public sealed class PlayMusic : Behaviour
{
    /// <summary>The pieces it can play, by index.</summary>
    public AudioClip[]? musicClips;

    /// <summary>The snapshot with the music faded out.</summary>
    public AudioMixerSnapshot? volumeDown;

    /// <summary>The snapshot with the music at full level.</summary>
    public AudioMixerSnapshot? volumeUp;

    private AudioSource? musicSource;

    /// <summary>The audio source on this object, found on creation.</summary>
    public AudioSource? MusicSource => musicSource;

    protected override void OnCreate() => musicSource = GetComponent<AudioSource>();

    /// <summary>Plays clip <paramref name="musicChoice"/> from its start; an index outside the list changes nothing.</summary>
    public void PlaySelectedMusic(int musicChoice)
    {
        if (musicSource is null || musicClips is null || musicChoice < 0 || musicChoice >= musicClips.Length) return;
        musicSource.Clip = musicClips[musicChoice];
        musicSource.Play();
    }

    /// <summary>Moves the mixer to <see cref="volumeUp"/> over <paramref name="fadeTime"/> seconds.</summary>
    public void FadeUp(float fadeTime) => volumeUp?.TransitionTo(fadeTime);

    /// <summary>Moves the mixer to <see cref="volumeDown"/> over <paramref name="fadeTime"/> seconds.</summary>
    public void FadeDown(float fadeTime) => volumeDown?.TransitionTo(fadeTime);
}
