namespace Dustline.Content.Audio;

/// <summary>
/// What makes one engine sound like itself: its cylinders and how they fire, the revs of its
/// recordings, the pipes and muffler its pulses ring through, and the extras (diesel clatter, a
/// blower's whine, a turbo, overrun crackle). Each vehicle's four loops are rendered from one.
/// </summary>
public sealed record EngineCharacter
{
    public required string Name { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>Cylinders of a four-stroke engine: the firing rate is revs / 120 × this.</summary>
    public int Cylinders { get; init; } = 4;

    /// <summary>Two exhaust banks (a V or flat engine); each rings through its own pipe.</summary>
    public bool TwoBanks { get; init; }

    /// <summary>A cross-plane V8: each bank fires unevenly, which is the burble of a big V8.</summary>
    public bool CrossPlane { get; init; }

    /// <summary>Revs per minute of the low recordings; the high ones are made at four times this.</summary>
    public float IdleRpm { get; init; } = 900f;

    /// <summary>Exhaust resonances, Hz, with their weights: the colour of the note.</summary>
    public (float Hz, float Q, float Gain)[] Pipes { get; init; } = { (150f, 2f, 1f), (450f, 2.5f, 0.5f) };

    /// <summary>Muffler cut-off, Hz, off the throttle; on it the note opens up by <see cref="OpenUp"/>.</summary>
    public float Muffler { get; init; } = 1800f;

    public float OpenUp { get; init; } = 1.7f;

    /// <summary>How long one exhaust pulse rings, seconds.</summary>
    public float PulseDecay { get; init; } = 0.0015f;

    /// <summary>Cylinder-to-cylinder and cycle-to-cycle unevenness, 0 … 1: a lumpy cam, a worn engine.</summary>
    public float Roughness { get; init; } = 0.2f;

    /// <summary>Saturation of the note on the throttle (off the throttle it is gentler).</summary>
    public float Drive { get; init; } = 1.5f;

    /// <summary>Diesel knock on every firing, 0 … 1.</summary>
    public float Clatter { get; init; }

    /// <summary>Induction roar on the throttle, 0 … 1.</summary>
    public float Intake { get; init; } = 0.3f;

    /// <summary>Valve-train and chain ticking, 0 … 1.</summary>
    public float Mechanical { get; init; } = 0.1f;

    /// <summary>A whine locked to the crank (blower, straight-cut gears), as a multiple of crank speed; 0 for none.</summary>
    public float WhineOrder { get; init; }

    public float Whine { get; init; }

    /// <summary>Turbo whistle, Hz at the high recording, and its level (0 for none).</summary>
    public float TurboHz { get; init; }

    public float Turbo { get; init; }

    /// <summary>Overrun pops and crackle off the throttle, 0 … 1.</summary>
    public float Crackle { get; init; }

    /// <summary>The base pitch at full revs for this engine (the car audio's <c>lowPitchMax</c>).</summary>
    public float LowPitchMax { get; init; } = 6f;
}
