using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Engine.Physics;

namespace Dustline.Game.Vehicle.Effects;

/// <summary>
/// Plays an impact sound on its object's audio source when a collision starts hard enough, and
/// again every physics step a collision keeps scraping at speed. The hits share a budget of
/// level that dies away as a hit rings out: a lone hit sounds at full level, but a scrape's
/// repeats, sixty a second over one another, add up to about one loud hit instead of a pile-up
/// of them several times full scale.
/// </summary>
public sealed class ImpactEffect : Behaviour
{
    /// <summary>Relative speed, m/s, at which a new contact sounds.</summary>
    public const float StartSpeed = 5f;

    /// <summary>Relative speed, m/s, at which a continuing contact sounds again.</summary>
    public const float ScrapeSpeed = 3.5f;

    /// <summary>The clip played on the object's audio source at each hit.</summary>
    public AudioClip? impact;

    /// <summary>How many hits at full level may ring at once; the repeats of a scrape share it.</summary>
    public float pileUpLimit = 1.5f;

    /// <summary>Seconds in which a hit's share of the budget dies away (about how long the clip rings).</summary>
    public float ringTime = 0.12f;

    // The level still ringing from earlier hits, in hits at full level, as of the physics time below.
    private float ringing;
    private double ringingAt;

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
        source?.PlayOneShot(impact, NextLevel());
    }

    /// <summary>The next hit's level: what the budget has left, at most full level.</summary>
    private float NextLevel()
    {
        double now = Time.FixedTime;
        if (now > ringingAt && ringTime > 0f) ringing *= MathF.Exp(-(float)(now - ringingAt) / ringTime);
        else if (ringTime <= 0f) ringing = 0f;
        ringingAt = now;
        float level = Math.Clamp(pileUpLimit - ringing, 0f, 1f);
        ringing += level;
        return level;
    }
}
