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

    private void Play() => GetComponent<AudioSource>()?.PlayOneShot(impact);
}
