namespace Dustline.Engine.Audio;

/// <summary>
/// Plays clips from its object: one looping or single voice, plus overlapping one-shots. The
/// engine is silent for now; the source keeps the state a mixer will read and counts its plays.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0 … 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed; 1 is the clip's own pitch.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Whether the main voice is playing.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Every start of a sound: <see cref="Play"/> and <see cref="PlayOneShot"/> alike.</summary>
    public int PlayCount { get; private set; }

    /// <summary>One-shots started on this source.</summary>
    public int OneShotCount { get; private set; }

    /// <summary>The clip of the latest one-shot, or null.</summary>
    public AudioClip? LastOneShot { get; private set; }

    /// <summary>Starts <see cref="Clip"/> from its beginning (restarts it if it was playing).</summary>
    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Plays a clip once over whatever is playing, scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        LastOneShot = clip;
        OneShotCount++;
        PlayCount++;
    }
}
