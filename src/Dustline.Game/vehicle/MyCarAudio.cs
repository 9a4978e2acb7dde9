using Dustline.Engine;
using Dustline.Engine.Audio;

namespace Dustline.Game.Vehicle;

/// <summary>One engine loop, or four blended by revs and throttle.</summary>
public enum EngineAudioOptions
{
    Simple = 0,
    FourChannel = 1,
}

/// <summary>
/// The engine note of a car on the full drive model. Its looping sources exist only while the main
/// camera is within hearing range; every frame their pitch follows the controller's revs and, with
/// four recordings, their volumes cross-fade low to high revs and decelerating to accelerating.
/// </summary>
public sealed class MyCarAudio : Behaviour
{
    /// <summary>One source (the high accelerating clip) or four blended ones.</summary>
    public EngineAudioOptions engineSoundStyle = EngineAudioOptions.FourChannel;

    /// <summary>Low revs, accelerating.</summary>
    public AudioClip? lowAccelClip;

    /// <summary>Low revs, decelerating.</summary>
    public AudioClip? lowDecelClip;

    /// <summary>High revs, accelerating; the only clip of the simple style.</summary>
    public AudioClip? highAccelClip;

    /// <summary>High revs, decelerating.</summary>
    public AudioClip? highDecelClip;

    /// <summary>Overall pitch factor.</summary>
    public float pitchMultiplier = 1f;

    /// <summary>Base pitch at 0 revs.</summary>
    public float lowPitchMin = 1f;

    /// <summary>Base pitch at full revs, and the base pitch's upper limit.</summary>
    public float lowPitchMax = 6f;

    /// <summary>Extra pitch factor of the high-rev sources.</summary>
    public float highPitchMultiplier = 0.25f;

    /// <summary>Hearing range, m: the sources exist only while the main camera is nearer; also their maximum roll-off distance.</summary>
    public float maxRolloffDistance = 500f;

    /// <summary>Doppler level given to the sources every frame when <see cref="useDoppler"/> is set.</summary>
    public float dopplerLevel = 1f;

    /// <summary>Apply <see cref="dopplerLevel"/> every frame (otherwise the sources have none).</summary>
    public bool useDoppler = true;

    /// <summary>The mixer group every engine source plays through.</summary>
    public AudioMixerGroup? FxMixer;

    private AudioSource? m_LowAccel;
    private AudioSource? m_LowDecel;
    private AudioSource? m_HighAccel;
    private AudioSource? m_HighDecel;
    private bool m_StartedSound;
    private CarController? m_Car2;

    private readonly List<AudioSource> found = new();
    private Random? random;

    /// <summary>Whether the engine's sources exist.</summary>
    public bool StartedSound => m_StartedSound;

    public AudioSource? LowAccel => m_LowAccel;
    public AudioSource? LowDecel => m_LowDecel;
    public AudioSource? HighAccel => m_HighAccel;
    public AudioSource? HighDecel => m_HighDecel;

    protected override void OnUpdate()
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera is null)
        {
            Log.Throttled("car-audio-camera", LogLevel.Warning, $"{this}: no main camera to hear the engine from");
            return;
        }
        float d2 = System.Numerics.Vector3.DistanceSquared(camera.Transform.Position, Transform.Position);
        float range2 = maxRolloffDistance * maxRolloffDistance;
        if (m_StartedSound && d2 > range2) StopSound();
        if (!m_StartedSound && d2 < range2) StartSound();
        if (!m_StartedSound) return;

        UpdateSound(m_Car2 != null ? m_Car2.Revs : 0f, m_Car2 != null ? m_Car2.AccelInput : 0f);
    }

    /// <summary>Sets the sources' pitch, volume and Doppler for the given revs (0 … 1) and throttle.</summary>
    public void UpdateSound(float revs, float accelInput)
    {
        if (!m_StartedSound) return;
        float pitch = MathF.Min(lowPitchMax, ULerp(lowPitchMin, lowPitchMax, revs));
        float doppler = useDoppler ? dopplerLevel : 0f;

        if (engineSoundStyle == EngineAudioOptions.Simple)
        {
            if (m_HighAccel is null) return;
            m_HighAccel.Pitch = pitch * highPitchMultiplier * pitchMultiplier;
            m_HighAccel.DopplerLevel = doppler;
            m_HighAccel.Volume = 1f;
            return;
        }

        float a = MathF.Abs(accelInput);
        float t = Clamp01((revs - 0.2f) / 0.6f);
        float accFade = 1f - (1f - a) * (1f - a);
        float decFade = 1f - a * a;
        float lowFade = 1f - t * t;
        float highFade = 1f - (1f - t) * (1f - t);
        Set(m_LowAccel, pitch * pitchMultiplier, accFade * lowFade, doppler);
        Set(m_LowDecel, pitch * pitchMultiplier, decFade * lowFade, doppler);
        Set(m_HighAccel, pitch * highPitchMultiplier * pitchMultiplier, accFade * highFade, doppler);
        Set(m_HighDecel, pitch * highPitchMultiplier * pitchMultiplier, decFade * highFade, doppler);
    }

    /// <summary>Creates the sources: the high accelerating one, then in the four-channel style the other three.</summary>
    public void StartSound()
    {
        m_Car2 = GetComponent<CarController>();
        // A note switched off is driven by its owner through UpdateSound (a replay's car has no drive model).
        if (m_Car2 is null && Enabled) Log.Throttled("car-audio-controller", LogLevel.Warning, $"{this}: no car controller; the engine idles");
        // A missing clip is reported and ends the set-up; the sources made so far stay, and the
        // sound counts as started so that the next frame does not add another set.
        m_StartedSound = true;
        m_HighAccel = SetUpEngineAudioSource(highAccelClip, nameof(highAccelClip));
        if (m_HighAccel is null || engineSoundStyle != EngineAudioOptions.FourChannel) return;
        m_LowAccel = SetUpEngineAudioSource(lowAccelClip, nameof(lowAccelClip));
        if (m_LowAccel is null) return;
        m_LowDecel = SetUpEngineAudioSource(lowDecelClip, nameof(lowDecelClip));
        if (m_LowDecel is null) return;
        m_HighDecel = SetUpEngineAudioSource(highDecelClip, nameof(highDecelClip));
    }

    /// <summary>Destroys every audio source on the car object, the template's own included.</summary>
    public void StopSound()
    {
        Object.GetComponents(found);
        for (int i = 0; i < found.Count; i++)
        {
            found[i].Stop();
            Engine.Destroy(found[i]);
        }
        found.Clear();
        m_LowAccel = m_LowDecel = m_HighAccel = m_HighDecel = null;
        m_StartedSound = false;
    }

    /// <summary>A looping source on the car: silent, at a random point of its clip, through <see cref="FxMixer"/>.</summary>
    public AudioSource? SetUpEngineAudioSource(AudioClip? clip) => SetUpEngineAudioSource(clip, "clip");

    private AudioSource? SetUpEngineAudioSource(AudioClip? clip, string which)
    {
        if (clip is null)
        {
            Log.Throttled("car-audio-clip:" + which, LogLevel.Error, $"{this}: {which} is not set");
            return null;
        }
        var source = Object.AddComponent(new AudioSource
        {
            OutputGroup = FxMixer,
            Clip = clip,
            Volume = 0f,
            Loop = true,
            SpatialBlend = 1f,
            MinDistance = 5f,
            MaxDistance = maxRolloffDistance,
            DopplerLevel = 0f,
        });
        // Seeded by the object, so a replayed run sounds the same.
        random ??= new Random(unchecked((int)Object.Id * 31 + 7));
        source.PlaybackTime = (float)(random.NextDouble() * clip.Length);
        source.Play();
        return source;
    }

    private static void Set(AudioSource? source, float pitch, float volume, float doppler)
    {
        if (source is null) return;
        source.Pitch = pitch;
        source.Volume = volume;
        source.DopplerLevel = doppler;
    }

    public static float ULerp(float from, float to, float value) => (1f - value) * from + value * to;

    private static float Clamp01(float t) => t > 0f ? (t < 1f ? t : 1f) : 0f;
}
