namespace Dustline.Engine.Input;

/// <summary>One control of the gamepad that an action can be bound to: a button, a trigger or a stick direction.</summary>
public enum PadControl
{
    None,
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftStickLeft,
    LeftStickRight,
    LeftStickUp,
    LeftStickDown,
    RightStickLeft,
    RightStickRight,
    RightStickUp,
    RightStickDown,
}

/// <summary>How far a pad control is pushed, and what it is called on screen.</summary>
public static class PadControls
{
    /// <summary>Pushed at least this far, a trigger or stick counts as pressed (for buttons and for binding it).</summary>
    public const float PressedAt = 0.5f;

    /// <summary>
    /// 0…1: a button 0 or 1, a trigger as pulled, a stick direction past the dead zone rescaled to
    /// 0…1 (the other way reads 0).
    /// </summary>
    public static float Value(in GamepadState pad, PadControl control, float deadZone)
    {
        if (!pad.Connected) return 0f;
        return control switch
        {
            PadControl.South => Button(pad, GamepadButtons.South),
            PadControl.East => Button(pad, GamepadButtons.East),
            PadControl.West => Button(pad, GamepadButtons.West),
            PadControl.North => Button(pad, GamepadButtons.North),
            PadControl.LeftShoulder => Button(pad, GamepadButtons.LeftShoulder),
            PadControl.RightShoulder => Button(pad, GamepadButtons.RightShoulder),
            PadControl.Back => Button(pad, GamepadButtons.Back),
            PadControl.Start => Button(pad, GamepadButtons.Start),
            PadControl.DpadUp => Button(pad, GamepadButtons.DpadUp),
            PadControl.DpadDown => Button(pad, GamepadButtons.DpadDown),
            PadControl.DpadLeft => Button(pad, GamepadButtons.DpadLeft),
            PadControl.DpadRight => Button(pad, GamepadButtons.DpadRight),
            PadControl.LeftTrigger => Math.Clamp(Finite(pad.LeftTrigger), 0f, 1f),
            PadControl.RightTrigger => Math.Clamp(Finite(pad.RightTrigger), 0f, 1f),
            PadControl.LeftStickLeft => Direction(-pad.LeftX, deadZone),
            PadControl.LeftStickRight => Direction(pad.LeftX, deadZone),
            PadControl.LeftStickUp => Direction(pad.LeftY, deadZone),
            PadControl.LeftStickDown => Direction(-pad.LeftY, deadZone),
            PadControl.RightStickLeft => Direction(-pad.RightX, deadZone),
            PadControl.RightStickRight => Direction(pad.RightX, deadZone),
            PadControl.RightStickUp => Direction(pad.RightY, deadZone),
            PadControl.RightStickDown => Direction(-pad.RightY, deadZone),
            _ => 0f,
        };
    }

    public static bool IsPressed(in GamepadState pad, PadControl control) => Value(pad, control, 0f) >= PressedAt;

    /// <summary>The control's name as the bindings list shows it (the common pad's letters for the face buttons).</summary>
    public static string DisplayName(PadControl control) => control switch
    {
        PadControl.None => "-",
        PadControl.South => "A",
        PadControl.East => "B",
        PadControl.West => "X",
        PadControl.North => "Y",
        PadControl.LeftShoulder => "LB",
        PadControl.RightShoulder => "RB",
        PadControl.LeftTrigger => "LT",
        PadControl.RightTrigger => "RT",
        PadControl.Back => "Back",
        PadControl.Start => "Start",
        PadControl.DpadUp => "D-pad up",
        PadControl.DpadDown => "D-pad down",
        PadControl.DpadLeft => "D-pad left",
        PadControl.DpadRight => "D-pad right",
        PadControl.LeftStickLeft => "Left stick left",
        PadControl.LeftStickRight => "Left stick right",
        PadControl.LeftStickUp => "Left stick up",
        PadControl.LeftStickDown => "Left stick down",
        PadControl.RightStickLeft => "Right stick left",
        PadControl.RightStickRight => "Right stick right",
        PadControl.RightStickUp => "Right stick up",
        PadControl.RightStickDown => "Right stick down",
        _ => control.ToString(),
    };

    private static float Button(in GamepadState pad, GamepadButtons b) => pad.IsHeld(b) ? 1f : 0f;

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private static float Direction(float v, float deadZone)
    {
        v = Finite(v);
        if (v <= deadZone) return 0f;
        return MathF.Min(1f, (v - deadZone) / MathF.Max(1e-3f, 1f - deadZone));
    }
}
