namespace Dustline.Game.Vehicle;

/// <summary>The virtual input channels every drive model reads.</summary>
internal static class DriveAxes
{
    /// <summary>Throttle (positive) and reverse (negative), −1..1.</summary>
    public const string Vertical = "Vertical";

    /// <summary>Steering, −1 (left) .. 1 (right).</summary>
    public const string Horizontal = "Horizontal";

    /// <summary>Handbrake, 0..1.</summary>
    public const string Jump = "Jump";
}
