using System.Numerics;

namespace Dustline.Engine.Audio;

/// <summary>One clip being played: the read position, the applied gains and the targets for the next block.</summary>
internal sealed class Voice
{
    public AudioClip? Clip;
    public AudioSource? Owner;
    public AudioMixerGroup? Group;
    public bool OneShot;
    public bool Loop;
    public float VolumeScale = 1f;

    /// <summary>Read position in frames of the clip.</summary>
    public double Position;
    public double Step;
    public double TargetStep;

    // Gains applied at the end of the last block, and the targets this frame's pose asks for.
    public float GainL, GainR;
    public float TargetL, TargetR;

    /// <summary>Fading out over one block, then freed (a stop or a steal without a click).</summary>
    public bool Releasing;

    /// <summary>Not yet mixed: gains and step jump to their targets instead of ramping.</summary>
    public bool Fresh;

    /// <summary>Ramp in from silence on the first block (started mid-clip, where a jump would click).</summary>
    public bool FadeIn;

    public long Order;

    // Point one-shots have no source: their own place and spatial settings.
    public Vector3 FixedPosition;

    // For Doppler: where the voice was at the last step.
    public Vector3 LastPosition;
    public bool HasLastPosition;

    public void Reset()
    {
        Clip = null;
        Owner = null;
        Group = null;
        OneShot = false;
        Loop = false;
        VolumeScale = 1f;
        Position = 0;
        Step = TargetStep = 0;
        GainL = GainR = TargetL = TargetR = 0f;
        Releasing = false;
        Fresh = true;
        FadeIn = false;
        HasLastPosition = false;
    }
}
