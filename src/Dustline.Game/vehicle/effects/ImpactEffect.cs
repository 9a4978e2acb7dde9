using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Engine.Physics;

namespace Dustline.Game.Vehicle.Effects;

/// <summary>
/// Plays an impact sound on its object's audio source when a collision starts hard enough, and
/// again every physics step a collision keeps scraping at speed.
/// </summary>
public sealed class ImpactEffect : Behaviour
{
    /// <summary>Relative speed, m/s, at which a new contact sounds.</summary>
    public const float StartSpeed = 5f;

    /// <summary>Relative speed, m/s, at which a continuing contact sounds again.</summary>
    public const float ScrapeSpeed = 3.5f;

    /// <summary>The clip played on the object's audio source at each hit.</summary>
    public AudioClip? impact;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.RelativeVelocity.Length() >= StartSpeed) Play();
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (collision.RelativeVelocity.Length() >= ScrapeSpeed) Play();
    }

    private AudioSource? source;
    private (AudioMixerGroup? Group, float Blend, float Min, float Max)? settings;

    protected override void OnStart()
    {
        source = GetComponent<AudioSource>();
        if (source != null) settings = (source.OutputGroup, source.SpatialBlend, source.MinDistance, source.MaxDistance);
    }

    private void Play()
    {
        // The engine sound removes every source on the car when the camera goes out of hearing
        // range; the hits then get a fresh source set up like the one they started with.
        if ((source is null || source.IsDestroyed) && settings is { } s)
            source = Object.AddComponent(new AudioSource { OutputGroup = s.Group, SpatialBlend = s.Blend, MinDistance = s.Min, MaxDistance = s.Max });
        else if (source is null || source.IsDestroyed)
            source = GetComponent<AudioSource>();
        source?.PlayOneShot(impact);
    }
}
