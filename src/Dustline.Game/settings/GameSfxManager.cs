using Dustline.Engine;
using Dustline.Engine.Audio;

namespace Dustline.Game.Settings;

/// <summary>
/// Plays the race cues once at the manager's position, each from a one-shot that frees itself,
/// through the effects group so the effects level and mute govern them. Scene events call it.
/// </summary>
public sealed class GameSfxManager : Behaviour
{
    /// <summary>Played when a fuel can is collected.</summary>
    public AudioClip? FuelPickup;

    /// <summary>Played when a boost is collected.</summary>
    public AudioClip? BoostPickup;

    /// <summary>Played when a time trial starts.</summary>
    public AudioClip? TTStart;

    /// <summary>Played when a checkpoint is passed.</summary>
    public AudioClip? TTCheckpoint;

    /// <summary>Played when a time trial ends.</summary>
    public AudioClip? TTEnd;

    /// <summary>The mixer group the cues play through (the effects group).</summary>
    public AudioMixerGroup? output;

    public void FuelSFX() => Play(FuelPickup);
    public void BoostSFX() => Play(BoostPickup);
    public void TTStartSFX() => Play(TTStart);
    public void CheckpointSFX() => Play(TTCheckpoint);
    public void TTEndSFX() => Play(TTEnd);

    /// <summary>The fuel countdown has no cue of its own.</summary>
    public void FuelCountdownSFX() { }

    private void Play(AudioClip? clip) => Engine.Audio.PlayClipAtPoint(clip, Transform.Position, 1f, output);
}
