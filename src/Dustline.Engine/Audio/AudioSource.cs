namespace Dustline.Engine.Audio;

/// <summary>How a spatial source fades with distance between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Inverse distance: full within the minimum, half at twice it, held at its value beyond the maximum.</summary>
    Logarithmic,
    /// <summary>Straight from full at the minimum to silence at the maximum.</summary>
    Linear,
}

/// <summary>
/// Plays clips from its object: one main voice (looping or not) plus overlapping one-shots, through
/// an output group of a mixer. Spatial sources pan and roll off from the listener's point of view
/// and shift pitch with relative motion (Doppler).
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots one source keeps at once; a further one fades out the oldest.</summary>
    public const int MaxOneShots = 6;

    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float panStereo;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private float dopplerLevel = 1f;
    private double pendingStart;
    internal Voice? MainVoice;

    public AudioClip? Clip { get; set; }

    /// <summary>0 … 1.</summary>
    public float Volume
    {
        get => volume;
        set { if (!float.IsNaN(value)) volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback speed by resampling; 1 is the clip's own pitch, 2 an octave up (0 … 10).</summary>
    public float Pitch
    {
        get => pitch;
        set { if (float.IsFinite(value)) pitch = Math.Clamp(value, 0f, 10f); }
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Start <see cref="Clip"/> whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 plays flat in both ears (music, UI); 1 places the sound at the object (panned, rolled off, Doppler).</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set { if (!float.IsNaN(value)) spatialBlend = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Left (−1) to right (+1) balance of the flat part of the sound.</summary>
    public float PanStereo
    {
        get => panStereo;
        set { if (!float.IsNaN(value)) panStereo = Math.Clamp(value, -1f, 1f); }
    }

    /// <summary>Metres within which the sound is at full level.</summary>
    public float MinDistance
    {
        get => minDistance;
        set { if (float.IsFinite(value)) minDistance = Math.Max(0.01f, value); }
    }

    /// <summary>Metres beyond which it fades no further (logarithmic) or is silent (linear).</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set { if (float.IsFinite(value)) maxDistance = Math.Max(0.01f, value); }
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>Strength of the pitch shift from relative motion: 0 none, 1 natural (0 … 5).</summary>
    public float DopplerLevel
    {
        get => dopplerLevel;
        set { if (float.IsFinite(value)) dopplerLevel = Math.Clamp(value, 0f, 5f); }
    }

    /// <summary>The mixer group the sound goes through; null goes straight to the output.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Whether the main voice is playing.</summary>
    public bool IsPlaying => MainVoice != null;

    /// <summary>
    /// Playback position of the main voice in seconds. Set before <see cref="Play"/> it is where
    /// the next play starts.
    /// </summary>
    public float PlaybackTime
    {
        get => MainVoice is { Clip: { } c } v ? (float)(LoopedPosition(v, c) / c.SampleRate) : (float)pendingStart;
        set
        {
            if (!float.IsFinite(value)) return;
            double seconds = Math.Max(0f, value);
            if (MainVoice is not { Clip: { } c } v) pendingStart = seconds;
            else if (c.IsStreamed) v.Begin(c, v.Loop, Math.Min(seconds * c.SampleRate, Math.Max(0, c.FrameCount - 1)));
            else v.Position = Math.Min(seconds * c.SampleRate, Math.Max(0, c.FrameCount - 1));
        }
    }

    // A looping stream counts on from its start; the time is where it is in the current round.
    private static double LoopedPosition(Voice v, AudioClip c) =>
        c.IsStreamed && c.FrameCount > 0 ? v.Position % c.FrameCount : v.Position;

    /// <summary>Every start of a sound: <see cref="Play"/> and <see cref="PlayOneShot"/> alike.</summary>
    public int PlayCount { get; private set; }

    /// <summary>One-shots started on this source.</summary>
    public int OneShotCount { get; private set; }

    /// <summary>The clip of the latest one-shot, or null.</summary>
    public AudioClip? LastOneShot { get; private set; }

    /// <summary>Starts <see cref="Clip"/> from <see cref="PlaybackTime"/> (0 unless set); restarts it if it was playing.</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Throttled("audio-disabled-play", LogLevel.Debug, $"{this}: a disabled audio source does not play");
            return;
        }
        double start = Math.Min(pendingStart * Clip.SampleRate, Math.Max(0, Clip.FrameCount - 1));
        pendingStart = 0;
        if (MainVoice != null) Engine.Audio.Release(MainVoice);
        MainVoice = null;
        var voice = Engine.Audio.Acquire(this, oneShot: false);
        if (voice is null) return;
        voice.Begin(Clip, Loop, start);
        voice.FadeIn = start > 0;
        MainVoice = voice;
        PlayCount++;
    }

    public void Stop()
    {
        if (MainVoice != null) Engine.Audio.Release(MainVoice);
        MainVoice = null;
        pendingStart = 0;
    }

    /// <summary>Plays a clip once over whatever is playing, at the source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        LastOneShot = clip;
        OneShotCount++;
        PlayCount++;
        if (!IsActiveAndEnabled) return;
        var voice = Engine.Audio.Acquire(this, oneShot: true);
        if (voice is null) return;
        voice.Begin(clip, loop: false, startFrame: 0);
        voice.VolumeScale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 4f) : 1f;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    // Like a speaker that is switched off: whatever it played stops.
    protected override void OnDisable()
    {
        Stop();
        Engine.Audio.ReleaseAll(this);
    }

    internal void VoiceFinished(Voice voice)
    {
        if (MainVoice == voice) MainVoice = null;
    }
}
