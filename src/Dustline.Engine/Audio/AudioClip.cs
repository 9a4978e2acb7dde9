namespace Dustline.Engine.Audio;

/// <summary>
/// A named sound at a sample rate: interleaved PCM samples (−1 … 1) held in memory; or samples
/// made later on a worker (a clip for a screen not yet shown), silent until they are ready; or a
/// stream made as it plays (a long piece of music), of which nothing is held.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<bool, IAudioStream>? open;
    private readonly object gate = new();
    private Func<float[]>? make;
    private Task? making;
    private volatile float[]? made;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
        : this(name, sampleRate, channels, CheckedFrames(samples, channels))
    {
        made = samples;
    }

    private AudioClip(string name, int sampleRate, int channels, int frameCount, Func<bool, IAudioStream>? open = null)
    {
        this.open = open;
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (frameCount < 0) throw new ArgumentOutOfRangeException(nameof(frameCount), "A clip cannot be shorter than nothing.");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
    }

    /// <summary>
    /// A clip whose samples <paramref name="make"/> produces on a worker the first time a voice
    /// plays it (or <see cref="Prepare"/> asks); voices on it are silent until then and fade in.
    /// </summary>
    public static AudioClip Deferred(string name, int sampleRate, int channels, int frameCount, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return new AudioClip(name, sampleRate, channels, frameCount) { make = make };
    }

    /// <summary>
    /// A clip that is never held: every voice opens its own stream (looping seamlessly when
    /// asked) and pulls it block by block. <paramref name="loopFrames"/> is one time round.
    /// </summary>
    public static AudioClip Streamed(string name, int sampleRate, int channels, int loopFrames, Func<bool, IAudioStream> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        if (channels > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A streamed clip is mono or stereo.");
        return new AudioClip(name, sampleRate, channels, loopFrames, open);
    }

    public string Name { get; }

    /// <summary>
    /// Interleaved samples, one per channel per frame. A deferred clip's are made now if they are
    /// not yet (waiting for them); a streamed clip has none.
    /// </summary>
    public float[] Samples
    {
        get
        {
            if (open != null) throw new InvalidOperationException($"'{Name}' is streamed: its sound is made as it plays, never held.");
            if (made is { } s) return s;
            Prepare();
            making!.GetAwaiter().GetResult();
            return made!;
        }
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Sample frames (one sample per channel each); for a streamed clip, one time round.</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Made as it plays: <see cref="OpenStream"/>, not <see cref="Samples"/>.</summary>
    public bool IsStreamed => open != null;

    /// <summary>Whether a voice can sound it now: held and streamed clips always, a deferred one once made.</summary>
    public bool IsReady => open != null || made != null;

    /// <summary>Why a deferred clip's samples could not be made, or null.</summary>
    public Exception? Failure => making is { IsFaulted: true } t ? t.Exception?.GetBaseException() : null;

    /// <summary>The samples if they are in memory now, without waiting; null for a streamed clip or one not made yet.</summary>
    internal float[]? ReadySamples => made;

    /// <summary>Starts making a deferred clip's samples on a worker, once; nothing for other clips.</summary>
    public void Prepare()
    {
        if (made != null || open != null) return;
        lock (gate)
        {
            if (making != null || make is null) return;
            making = Task.Run(Make);
        }
    }

    private void Make()
    {
        Func<float[]> maker;
        lock (gate)
        {
            maker = make!;
            make = null;
        }
        var s = maker();
        if (s.Length != FrameCount * Channels)
            throw new InvalidOperationException($"'{Name}' was made with {s.Length} samples, not the {FrameCount * Channels} it promised.");
        made = s;
    }

    /// <summary>A new stream of a streamed clip, from its start; it loops round forever when <paramref name="loop"/> is set.</summary>
    public IAudioStream OpenStream(bool loop)
    {
        if (open is null) throw new InvalidOperationException($"'{Name}' is held in memory, not streamed.");
        return open(loop);
    }

    public override string ToString() => Name;

    private static int CheckedFrames(float[] samples, int channels)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip needs at least one channel.");
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count must be a multiple of the channel count.", nameof(samples));
        return samples.Length / channels;
    }
}
