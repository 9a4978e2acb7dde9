using System.Numerics;

namespace Dustline.Game.Replay;

/// <summary>How the air control stood during one step.</summary>
[Flags]
public enum AirFlags : byte
{
    /// <summary>Air control off, or no air-control settings in the scene.</summary>
    None = 0,

    /// <summary>The car's air control was on.</summary>
    On = 1,

    /// <summary>It followed the throttle and steering channels (else the device's tilt).</summary>
    Buttons = 2,
}

/// <summary>
/// Everything the drive model reads from the player in one physics step: the three drive
/// channels, the accelerometer (air control by tilt) and the air-control settings.
/// </summary>
public readonly record struct StepInput(float Horizontal, float Vertical, float Jump, Vector3 Acceleration, AirFlags Air);
