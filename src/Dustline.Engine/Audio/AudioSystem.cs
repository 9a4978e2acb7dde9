using System.Numerics;

namespace Dustline.Engine.Audio;

/// <summary>
/// The engine's software mixer. The frame loop steps it once a frame: it works out each voice's
/// gains and pitch from its source and the listener, mixes the frame's share of sound in blocks of
/// <see cref="BlockFrames"/> into one reused buffer and hands every block to the sinks (a sound
/// device, a WAV file). Gains and pitch glide across a block, so nothing clicks; nothing is
/// allocated while mixing.
/// </summary>
public sealed class AudioSystem
{
    public const int SampleRate = 48000;
    public const int Channels = 2;

    /// <summary>Voices that can sound at once; beyond that the oldest one-shot gives way.</summary>
    public const int MaxVoices = 64;

    /// <summary>Frames mixed per block: the grain of every gain and pitch change (5.3 ms).</summary>
    public const int BlockFrames = 256;

    /// <summary>Metres per second, for Doppler.</summary>
    public const float SpeedOfSound = 343f;

    // A longer frame (a hitch, a breakpoint) is not caught up: the sound just goes on.
    private const float MaxStepSeconds = 0.25f;

    // Motion faster than this between two frames is a teleport, not a source racing past.
    private const float TeleportSpeed = 150f;

    private readonly GameEngine engine;
    private readonly Voice[] active = new Voice[MaxVoices];
    private readonly Voice[] free = new Voice[MaxVoices];
    private readonly List<AudioListener> listeners = new();
    private readonly List<AudioMixer> mixers = new();
    private readonly List<IAudioSink> sinks = new();
    private readonly float[] block = new float[BlockFrames * Channels];
    private readonly MasterLimiter limiter = new();
    private int activeCount;
    private int freeCount;
    private long voiceOrder;
    private double frameDebt;
    private bool silencedByPause;

    private Vector3 listenerPosition;
    private Vector3 listenerRight = Vector3.UnitX;
    private Vector3 listenerVelocity;
    private Vector3 lastListenerPosition;
    private bool hasLastListener;

    public AudioSystem(GameEngine engine)
    {
        this.engine = engine;
        for (int i = 0; i < MaxVoices; i++) free[freeCount++] = new Voice();
    }

    /// <summary>
    /// The global listener pause: every voice stops where it is (after a few milliseconds' fade)
    /// and goes on from there when it is lifted.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>The sound device, which sets the pace of mixing; null mixes by the frame clock.</summary>
    public IAudioDevice? Device { get; set; }

    /// <summary>Voices sounding, main and one-shots, fades out excluded.</summary>
    public int PlayingVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < activeCount; i++) if (!active[i].Releasing) n++;
            return n;
        }
    }

    /// <summary>One-shots started at a point in the world.</summary>
    public int ClipsPlayedAtPoint { get; private set; }

    /// <summary>Stereo frames mixed since the engine started.</summary>
    public long FramesMixed { get; private set; }

    public IReadOnlyList<AudioMixer> Mixers => mixers;

    /// <summary>The last stage before the device and the sinks: keeps every sample under full scale.</summary>
    public MasterLimiter Limiter => limiter;

    /// <summary>A new mixer with just a master group; the engine mixes through it from now on.</summary>
    public AudioMixer CreateMixer(string name)
    {
        var mixer = new AudioMixer(name, engine.Log);
        mixers.Add(mixer);
        return mixer;
    }

    public AudioMixer? FindMixer(string name)
    {
        for (int i = 0; i < mixers.Count; i++) if (mixers[i].Name == name) return mixers[i];
        return null;
    }

    /// <summary>Adds a receiver of every mixed block (a WAV file, a meter).</summary>
    public void AddSink(IAudioSink sink)
    {
        if (!sinks.Contains(sink)) sinks.Add(sink);
    }

    public void RemoveSink(IAudioSink sink) => sinks.Remove(sink);

    /// <summary>
    /// Plays a clip once at a world position, fully spatial (1 m to 500 m roll-off), from a voice
    /// that frees itself when the clip ends.
    /// </summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, AudioMixerGroup? group = null)
    {
        if (clip is null) return;
        ClipsPlayedAtPoint++;
        var voice = Acquire(null, oneShot: true);
        if (voice is null) return;
        voice.Begin(clip, loop: false, startFrame: 0);
        voice.FixedPosition = float.IsFinite(position.X + position.Y + position.Z) ? position : listenerPosition;
        voice.VolumeScale = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 4f) : 1f;
        voice.Group = group;
    }

    /// <summary>
    /// Mixes this frame's sound: <paramref name="realDeltaSeconds"/> worth by the clock, or what the
    /// device asks for, and hands it to the device and the sinks.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        float dt = float.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0f ? MathF.Min(realDeltaSeconds, MaxStepSeconds) : 0f;
        frameDebt += dt * (double)SampleRate;
        int frames = (int)frameDebt;
        frameDebt -= frames;
        if (Device != null) frames = Math.Clamp(Device.FramesToRender(frames), 0, (int)(MaxStepSeconds * SampleRate));
        UpdateTargets(dt);
        while (frames > 0)
        {
            int n = Math.Min(BlockFrames, frames);
            var span = block.AsSpan(0, n * Channels);
            MixBlock(span, n);
            ReadOnlySpan<float> mixed = span;
            Device?.Write(mixed);
            for (int i = 0; i < sinks.Count; i++) sinks[i].Write(mixed);
            frames -= n;
        }
    }

    /// <summary>
    /// Mixes straight into <paramref name="interleaved"/> (stereo frames) as if that much time had
    /// passed in one frame; the sinks are not fed. For tools, tests and benchmarks.
    /// </summary>
    public void Render(Span<float> interleaved)
    {
        int frames = interleaved.Length / Channels;
        UpdateTargets(frames / (float)SampleRate);
        for (int done = 0; done < frames;)
        {
            int n = Math.Min(BlockFrames, frames - done);
            MixBlock(interleaved.Slice(done * Channels, n * Channels), n);
            done += n;
        }
    }

    /// <summary>Closes every voice's stream (the engine is going away); the voices fall silent.</summary>
    internal void CloseStreams()
    {
        for (int i = 0; i < activeCount; i++) active[i].CloseStream();
    }

    // ---- Voices ----

    internal Voice? Acquire(AudioSource? owner, bool oneShot)
    {
        if (oneShot && owner != null) LimitOneShots(owner);
        Voice? voice = freeCount > 0 ? free[--freeCount] : StealOneShot();
        if (voice is null)
        {
            engine.Log.Throttled("audio-voices", LogLevel.Warning, $"all {MaxVoices} voices are busy; a sound was dropped");
            return null;
        }
        voice.Reset();
        voice.Owner = owner;
        voice.Group = owner?.OutputGroup;
        voice.OneShot = oneShot;
        voice.Order = voiceOrder++;
        active[activeCount++] = voice;
        return voice;
    }

    /// <summary>Fades a voice out over the next block and frees it.</summary>
    internal void Release(Voice voice)
    {
        int index = IndexOf(voice);
        if (index < 0 || voice.Releasing) return;
        voice.Owner?.VoiceFinished(voice);
        voice.Owner = null;
        voice.Releasing = true;
        // Nothing to fade when it never sounded or everything is held silent by the pause.
        if (voice.Fresh || silencedByPause) Free(index);
    }

    internal void ReleaseAll(AudioSource owner)
    {
        for (int i = activeCount - 1; i >= 0; i--)
            if (i < activeCount && active[i].Owner == owner) Release(active[i]);
    }

    private void LimitOneShots(AudioSource owner)
    {
        int count = 0;
        Voice? oldest = null;
        for (int i = 0; i < activeCount; i++)
        {
            var v = active[i];
            if (v.Owner != owner || !v.OneShot || v.Releasing) continue;
            count++;
            if (oldest is null || v.Order < oldest.Order) oldest = v;
        }
        if (count >= AudioSource.MaxOneShots && oldest != null) Release(oldest);
    }

    private Voice? StealOneShot()
    {
        int best = -1;
        for (int i = 0; i < activeCount; i++)
            if (active[i].OneShot && (best < 0 || active[i].Order < active[best].Order)) best = i;
        if (best < 0) return null;
        var voice = active[best];
        RemoveAt(best);
        return voice;
    }

    private int IndexOf(Voice voice)
    {
        for (int i = 0; i < activeCount; i++) if (active[i] == voice) return i;
        return -1;
    }

    private void RemoveAt(int index)
    {
        var voice = active[index];
        voice.Owner?.VoiceFinished(voice);
        active[index] = active[--activeCount];
        active[activeCount] = null!;
    }

    private void Free(int index)
    {
        var voice = active[index];
        RemoveAt(index);
        voice.Reset();
        free[freeCount++] = voice;
    }

    internal void AddListener(AudioListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    // ---- Mixing ----

    /// <summary>Where the listener is, and each voice's gains and playback step from its source and pose.</summary>
    private void UpdateTargets(float dt)
    {
        Transform? ears = listeners.Count > 0 ? listeners[0].Transform : engine.Rendering.MainCamera?.Transform;
        if (ears != null)
        {
            listenerPosition = ears.Position;
            listenerRight = ears.Right;
        }
        else
        {
            listenerPosition = Vector3.Zero;
            listenerRight = Vector3.UnitX;
        }
        listenerVelocity = hasLastListener && dt > 0f ? (listenerPosition - lastListenerPosition) / dt : Vector3.Zero;
        if (listenerVelocity.LengthSquared() > TeleportSpeed * TeleportSpeed) listenerVelocity = Vector3.Zero;
        lastListenerPosition = listenerPosition;
        hasLastListener = true;

        for (int i = 0; i < activeCount; i++)
        {
            var v = active[i];
            if (v.Releasing || v.Clip is null)
            {
                v.TargetL = v.TargetR = 0f;
                continue;
            }
            var src = v.Owner;
            float volume, blend, pan, minD, maxD, doppler, pitch;
            AudioRolloff rolloff;
            Vector3 position;
            if (src != null)
            {
                volume = src.Mute ? 0f : src.Volume * v.VolumeScale;
                blend = src.SpatialBlend;
                pan = src.PanStereo;
                minD = src.MinDistance;
                maxD = MathF.Max(src.MaxDistance, minD);
                doppler = src.DopplerLevel;
                pitch = src.Pitch;
                rolloff = src.Rolloff;
                position = blend > 0f ? src.Transform.Position : Vector3.Zero;
                v.Group = src.OutputGroup;
            }
            else
            {
                volume = v.VolumeScale;
                blend = 1f;
                pan = 0f;
                minD = 1f;
                maxD = 500f;
                doppler = 1f;
                pitch = 1f;
                rolloff = AudioRolloff.Logarithmic;
                position = v.FixedPosition;
            }

            // The flat part: a balance control.
            float left = pan > 0f ? 1f - pan : 1f;
            float right = pan < 0f ? 1f + pan : 1f;
            float shift = 1f;
            if (blend > 0f)
            {
                var (l3, r3, d, toSource) = Spatial.Gains(position - listenerPosition, listenerRight, minD, maxD, rolloff);
                left += (l3 - left) * blend;
                right += (r3 - right) * blend;
                if (doppler > 0f && d > 1e-3f)
                {
                    var sourceVelocity = v.HasLastPosition && dt > 0f ? (position - v.LastPosition) / dt : Vector3.Zero;
                    if (sourceVelocity.LengthSquared() > TeleportSpeed * TeleportSpeed) sourceVelocity = Vector3.Zero;
                    shift = 1f + (Spatial.DopplerFactor(toSource, listenerVelocity, sourceVelocity, doppler) - 1f) * blend;
                }
                v.LastPosition = position;
                v.HasLastPosition = true;
            }
            v.TargetL = left * volume;
            v.TargetR = right * volume;
            v.TargetStep = v.Clip.SampleRate / (double)SampleRate * pitch * shift;
        }
    }

    private static void MakeNow(AudioClip clip)
    {
        try { _ = clip.Samples; }
        catch (Exception) { /* Failure now says why; the voice is freed below. */ }
    }

    private void MixBlock(Span<float> output, int frames)
    {
        output.Clear();
        double seconds = frames / (double)SampleRate;
        for (int i = 0; i < mixers.Count; i++) mixers[i].Advance(seconds);
        if (Paused && silencedByPause)
        {
            // The limiter still lets out the end of the fade it holds.
            limiter.Process(output);
            return;
        }
        float hold = Paused ? 0f : 1f;
        for (int i = activeCount - 1; i >= 0; i--)
        {
            var v = active[i];
            // A recording with no device to keep pace with wants every sound as it would be heard,
            // whatever a worker managed by now: make the clip here.
            if (!v.Clip!.IsReady && Device is null && sinks.Count > 0 && v.Clip.Failure is null) MakeNow(v.Clip);
            if (!v.Clip.IsReady)
            {
                // Not made yet: it waits, silent, and fades in from where it would start; one that
                // cannot be made never will be.
                if (v.Clip.Failure is { } failure)
                {
                    engine.Log.Throttled("audio-clip-failed:" + v.Clip.Name, LogLevel.Error, $"the sound '{v.Clip.Name}' could not be made: {failure.Message}");
                    Free(i);
                }
                else if (v.Releasing) Free(i);
                else v.FadeIn = true;
                continue;
            }
            float g = (v.Group?.EffectiveGain ?? 1f) * hold;
            float tl = v.TargetL * g, tr = v.TargetR * g;
            if (v.Fresh)
            {
                v.Step = v.TargetStep;
                if (!v.FadeIn)
                {
                    v.GainL = tl;
                    v.GainR = tr;
                }
                v.Fresh = false;
            }
            // A stream nobody can hear (muted, faded right out) holds its place rather than make sound for nothing.
            if (v.Stream != null && tl == 0f && tr == 0f && v.GainL == 0f && v.GainR == 0f)
            {
                if (v.Releasing) Free(i);
                continue;
            }
            bool ended = Resampler.Mix(v, output, frames, tl, tr);
            if (ended || v.Releasing) Free(i);
        }
        silencedByPause = Paused;
        limiter.Process(output);
        FramesMixed += frames;
    }
}
