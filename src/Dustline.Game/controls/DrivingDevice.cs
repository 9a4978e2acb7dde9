using Dustline.Engine.Input;

namespace Dustline.Game.Controls;

/// <summary>
/// Whether the keyboard or a gamepad is driving right now: a driving binding's key held, or its
/// pad control pushed past a threshold. The on-screen controls fade and the mouse cursor hides
/// on the same test, so the two never disagree about who drives.
/// </summary>
public static class DrivingDevice
{
    private static readonly InputAction[] Driving =
        { InputAction.SteerLeft, InputAction.SteerRight, InputAction.Throttle, InputAction.Brake, InputAction.Handbrake };

    /// <summary>A stick or trigger pushed at least this far counts as the pad driving.</summary>
    public const float DefaultPadThreshold = 0.3f;

    public static bool KeysOrPadDrive(InputState input, float padThreshold = DefaultPadThreshold)
    {
        var bindings = input.Bindings;
        var pad = input.Gamepad;
        foreach (var action in Driving)
        {
            if (bindings.IsKeyHeld(input, action)) return true;
            if (pad.Connected && PadControls.Value(pad, bindings.PadOf(action), padThreshold) > 0f) return true;
        }
        return false;
    }
}
