using Dustline.Engine;
using Dustline.Engine.Audio;
using Dustline.Engine.Physics;

namespace Dustline.Game.Vehicle;

/// <summary>
/// The engine note of a car on the reduced drive model. Its pitch rises in a straight line with
/// road speed, from 0.5 at rest by <see cref="TopSpeed"/> × 0.001 per m/s, and is held at 5 from
/// there on (37.5 m/s with the default): a reduced car has no gears or revs to follow.
/// </summary>
public sealed class EngineSound : Behaviour
{
    /// <summary>Pitch at rest.</summary>
    public const float LowPitch = 0.5f;

    /// <summary>Pitch the note never goes past.</summary>
    public const float HighPitch = 5f;

    /// <summary>Scales <see cref="TopSpeed"/> into pitch per m/s.</summary>
    public const float Reduction = 0.001f;

    /// <summary>How quickly the note climbs with speed: pitch gained per m/s is this × 0.001.</summary>
    public float TopSpeed = 120f;

    /// <summary>The steering channel as last read ("Horizontal"); kept for the scene, not used by the pitch.</summary>
    public float userInput;

    private AudioSource? source;
    private RigidBody? body;

    /// <summary>Speed of the car at the last physics step, m/s.</summary>
    public float Speed { get; private set; }

    protected override void OnCreate()
    {
        source = GetComponent<AudioSource>();
        body = GetComponent<Car>() is { } car ? car.GetComponent<RigidBody>() : GetComponent<RigidBody>();
        if (source is null) Log.Throttled("engine-sound-source", LogLevel.Warning, $"{this}: no audio source to pitch");
    }

    protected override void OnFixedUpdate()
    {
        userInput = Input.GetAxis(DriveAxes.Horizontal);
        Speed = body != null ? body.Velocity.Length() : 0f;
        if (source != null) source.Pitch = PitchAt(Speed);
    }

    /// <summary>The note's pitch at a speed in m/s.</summary>
    public float PitchAt(float speed) =>
        float.IsFinite(speed) ? Math.Clamp(LowPitch + TopSpeed * Reduction * MathF.Abs(speed), LowPitch, HighPitch) : LowPitch;
}
