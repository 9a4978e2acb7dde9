/*
 * Polls Raylib for the current state of keys, mouse and pad 0 whenever Sample is called, and
 * writes it into the InputState passed in. Raylib's conventions are turned into the engine's on
 * the way: the mouse and stick Y axes are flipped and the triggers rescaled to 0–1. Mapper.Apply
 * runs last, because it works from the raw state the earlier steps have just written. Between
 * calls this class keeps nothing of its own but the static key table and the mapper.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dustline.Backend.Raylib;

/// <summary>
/// Reads the keyboard, the mouse and the first gamepad through Raylib into the engine's raw
/// device state, then lets the shared <see cref="InputMapper"/> feed the virtual channels.
/// </summary>
public sealed class DeviceInputSource : IInputSource
{
    /// <summary>
    /// Built once for the class and shared by its instances. A key missing from this table is not
    /// reported by Sample.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    public InputMapper Mapper { get; } = new();

    public void Sample(InputState input, Time time)
    {
        for (int i = 0; i < KeyMap.Length; i++) input.SetKey(KeyMap[i].Key, RL.IsKeyDown(KeyMap[i].Raylib));

        // Raylib measures the mouse from the top left with Y downwards; subtracting from the
        // screen height makes Y grow upwards. In a window 720 high, a raw Y of 100 becomes 620.
        var m = RL.GetMousePosition();
        input.SetMousePosition(new Vector2(m.X, RL.GetScreenHeight() - m.Y));
        input.SetMouseButton(0, RL.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, RL.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
        input.MouseScrollDelta = RL.GetMouseWheelMove();

        // Starts from a new state on each call, so buttons and sticks held when a pad is unplugged
        // do not linger: with no pad, this untouched state is what gets stored.
        var pad = new GamepadState();
        if (RL.IsGamepadAvailable(0))
        {
            pad.Connected = true;
            pad.LeftX = RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            // Raylib reads a stick pushed up as negative, so both Y axes are negated to make up
            // positive.
            pad.LeftY = -RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            pad.RightX = RL.GetGamepadAxisMovement(0, GamepadAxis.RightX);
            pad.RightY = -RL.GetGamepadAxisMovement(0, GamepadAxis.RightY);
            // Triggers rest at −1 and read +1 fully pressed.
            pad.LeftTrigger = (RL.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            // Shifts −1..1 to 0..2, then halves it: −1 gives 0, 0 gives 0.5 and 1 gives 1.
            pad.RightTrigger = (RL.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            // Face buttons are mapped by position, not by the letter printed on them. LeftTrigger1
            // and RightTrigger1 are the shoulder buttons; the analogue triggers were read as axes
            // above.
            pad.Buttons = Button(GamepadButton.RightFaceDown, GamepadButtons.South)
                | Button(GamepadButton.RightFaceRight, GamepadButtons.East)
                | Button(GamepadButton.RightFaceLeft, GamepadButtons.West)
                | Button(GamepadButton.RightFaceUp, GamepadButtons.North)
                | Button(GamepadButton.MiddleRight, GamepadButtons.Start)
                | Button(GamepadButton.MiddleLeft, GamepadButtons.Back)
                | Button(GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder)
                | Button(GamepadButton.RightTrigger1, GamepadButtons.RightShoulder)
                | Button(GamepadButton.LeftFaceUp, GamepadButtons.DpadUp)
                | Button(GamepadButton.LeftFaceDown, GamepadButtons.DpadDown)
                | Button(GamepadButton.LeftFaceLeft, GamepadButtons.DpadLeft)
                | Button(GamepadButton.LeftFaceRight, GamepadButtons.DpadRight);
        }
        input.Gamepad = pad;

        // Takes the unscaled frame time, so slowing or pausing the game's clock does not change
        // the step the mapper gets.
        Mapper.Apply(input, time.UnscaledDeltaTime);
    }

    /// <summary>
    /// Gives the flag or None, so that the results can be joined with OR into one mask.
    /// </summary>
    private static GamepadButtons Button(GamepadButton b, GamepadButtons flag) => RL.IsGamepadButtonDown(0, b) ? flag : GamepadButtons.None;

    /// <summary>
    /// The three loops pair keys by their distance from the start of a run: Key.C is 2 past Key.A,
    /// so it pairs with KeyboardKey.A + 2, which is C. This needs letters, digits and F-keys to be
    /// consecutive and in the same order in both enums. Keys outside those runs are paired by hand.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return list.ToArray();
    }
}
