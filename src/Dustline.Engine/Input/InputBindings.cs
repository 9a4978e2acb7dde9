using Dustline.Engine.Storage;

namespace Dustline.Engine.Input;

/// <summary>
/// Which key, second key and gamepad control each <see cref="InputAction"/> answers to. A new
/// binding that is already used elsewhere swaps the two, so no key ever does two things and none
/// is lost. While a capture is open the input mapper gives the next key or pad control pressed
/// to the action being bound (Escape gives up). Stored in the preference store under
/// "Binding.ACTION.Key", ".AltKey" and ".Pad" — names with dots, which no record key has — each
/// a stable code of the key's or control's name, so the stored choice survives a renumbering.
/// </summary>
public sealed class InputBindings
{
    public const string KeyPrefix = "Binding.";

    /// <summary>Every action, in the order the bindings list shows them.</summary>
    public static readonly InputAction[] Actions = Enum.GetValues<InputAction>();

    private static readonly Key[] DefaultKeys = { Key.Left, Key.Right, Key.Up, Key.Down, Key.Space, Key.V, Key.L, Key.R, Key.Escape };
    private static readonly Key[] DefaultAltKeys = { Key.A, Key.D, Key.W, Key.S, Key.None, Key.None, Key.None, Key.None, Key.Backspace };
    private static readonly PadControl[] DefaultPad =
    {
        PadControl.LeftStickLeft, PadControl.LeftStickRight, PadControl.RightTrigger, PadControl.LeftTrigger,
        // The top face button restarts, as on desktop racers; the left one changes the view.
        PadControl.South, PadControl.West, PadControl.DpadUp, PadControl.North, PadControl.East,
    };

    private readonly Key[] keys = (Key[])DefaultKeys.Clone();
    private readonly Key[] altKeys = (Key[])DefaultAltKeys.Clone();
    private readonly PadControl[] pad = (PadControl[])DefaultPad.Clone();

    /// <summary>Raised after any binding changed (an assignment, a swap, a reset, a load).</summary>
    public event Action? Changed;

    /// <summary>Raised when a capture ends with a binding: the action, the slot and what it got.</summary>
    public event Action<BindingChange>? Captured;

    public Key KeyOf(InputAction action) => keys[(int)action];
    public Key AltKeyOf(InputAction action) => altKeys[(int)action];
    public PadControl PadOf(InputAction action) => pad[(int)action];

    /// <summary>True while either key of <paramref name="action"/> is held.</summary>
    public bool IsKeyHeld(InputState input, InputAction action) =>
        input.GetKey(keys[(int)action]) || input.GetKey(altKeys[(int)action]);

    /// <summary>The action a key drives, and in which slot; null when it drives none.</summary>
    public (InputAction Action, BindingSlot Slot)? Find(Key key)
    {
        if (key == Key.None) return null;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] == key) return ((InputAction)i, BindingSlot.Key);
            if (altKeys[i] == key) return ((InputAction)i, BindingSlot.AltKey);
        }
        return null;
    }

    /// <summary>The action a pad control drives; null when it drives none.</summary>
    public InputAction? Find(PadControl control)
    {
        if (control == PadControl.None) return null;
        for (int i = 0; i < pad.Length; i++)
            if (pad[i] == control) return (InputAction)i;
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to an action's key or second key. When another action (or the
    /// other slot) has it, that one takes what this slot had: the two swap.
    /// </summary>
    public BindingChange Assign(InputAction action, BindingSlot slot, Key key)
    {
        if (slot == BindingSlot.Pad) throw new ArgumentException("A key goes in the Key or AltKey slot.", nameof(slot));
        var own = slot == BindingSlot.Key ? keys : altKeys;
        Key old = own[(int)action];
        (InputAction, BindingSlot)? other = null;
        if (key != Key.None && key != old && Find(key) is { } holder)
        {
            other = holder;
            (holder.Slot == BindingSlot.Key ? keys : altKeys)[(int)holder.Action] = old;
        }
        own[(int)action] = key;
        Changed?.Invoke();
        return new BindingChange(action, slot, key, PadControl.None, other?.Item1, other?.Item2, old, PadControl.None);
    }

    /// <summary>Binds a pad control to an action; another action that had it takes this action's old one.</summary>
    public BindingChange Assign(InputAction action, PadControl control)
    {
        var old = pad[(int)action];
        InputAction? other = null;
        if (control != PadControl.None && control != old && Find(control) is InputAction holder)
        {
            other = holder;
            pad[(int)holder] = old;
        }
        pad[(int)action] = control;
        Changed?.Invoke();
        return new BindingChange(action, BindingSlot.Pad, Key.None, control, other, other is null ? null : BindingSlot.Pad, Key.None, old);
    }

    /// <summary>Every action back to its default keys and pad control.</summary>
    public void ResetToDefaults()
    {
        DefaultKeys.CopyTo(keys, 0);
        DefaultAltKeys.CopyTo(altKeys, 0);
        DefaultPad.CopyTo(pad, 0);
        CancelCapture();
        Changed?.Invoke();
    }

    /// <summary>True when every binding is the default.</summary>
    public bool IsDefault => keys.SequenceEqual(DefaultKeys) && altKeys.SequenceEqual(DefaultAltKeys) && pad.SequenceEqual(DefaultPad);

    // ---- Capture: "press the new key" ----

    /// <summary>The action and slot waiting for a key or pad control, or null.</summary>
    public (InputAction Action, BindingSlot Slot)? Capture { get; private set; }

    /// <summary>The frame a capture last ended in (bound or given up), so a press that ended it is not taken twice.</summary>
    public long CaptureEndedFrame { get; private set; } = -1;

    /// <summary>Waits for the next key (a key slot) or pad control (the pad slot) to bind to <paramref name="action"/>.</summary>
    public void BeginCapture(InputAction action, BindingSlot slot) => Capture = (action, slot);

    public void CancelCapture() => Capture = null;

    /// <summary>Called by the mapper with what went down this frame; binds it, or gives up on Escape.</summary>
    internal void OfferCapture(Key key, PadControl control, long frame)
    {
        if (Capture is not { } c) return;
        if (key == Key.Escape)
        {
            Capture = null;
            CaptureEndedFrame = frame;
            return;
        }
        BindingChange change;
        if (c.Slot == BindingSlot.Pad)
        {
            if (control == PadControl.None) return;
            change = Assign(c.Action, control);
        }
        else
        {
            if (key == Key.None) return;
            change = Assign(c.Action, c.Slot, key);
        }
        Capture = null;
        CaptureEndedFrame = frame;
        Captured?.Invoke(change);
    }

    // ---- Stored ----

    public static string StoredKey(InputAction action, BindingSlot slot) => KeyPrefix + action + "." + slot;

    /// <summary>Writes every binding into the store (the caller saves).</summary>
    public void Save(PrefStore prefs)
    {
        foreach (var a in Actions)
        {
            prefs.SetInt(StoredKey(a, BindingSlot.Key), Code(keys[(int)a]));
            prefs.SetInt(StoredKey(a, BindingSlot.AltKey), Code(altKeys[(int)a]));
            prefs.SetInt(StoredKey(a, BindingSlot.Pad), Code(pad[(int)a]));
        }
    }

    /// <summary>Reads the stored bindings; an absent or unknown one keeps the default.</summary>
    public void Load(PrefStore prefs)
    {
        DefaultKeys.CopyTo(keys, 0);
        DefaultAltKeys.CopyTo(altKeys, 0);
        DefaultPad.CopyTo(pad, 0);
        foreach (var a in Actions)
        {
            if (Stored<Key>(prefs, StoredKey(a, BindingSlot.Key)) is Key k) keys[(int)a] = k;
            if (Stored<Key>(prefs, StoredKey(a, BindingSlot.AltKey)) is Key alt) altKeys[(int)a] = alt;
            if (Stored<PadControl>(prefs, StoredKey(a, BindingSlot.Pad)) is PadControl p) pad[(int)a] = p;
        }
        Changed?.Invoke();
    }

    private static T? Stored<T>(PrefStore prefs, string key) where T : struct, Enum
    {
        if (!prefs.HasKey(key)) return null;
        int code = prefs.GetInt(key);
        foreach (var value in Enum.GetValues<T>())
            if (Code(value) == code && !(value is Key k && k == Key.Count)) return value;
        return null;
    }

    /// <summary>A stable number for a key or control: FNV-1a of its name.</summary>
    public static int Code<T>(T value) where T : struct, Enum
    {
        uint h = 2166136261u;
        foreach (char ch in value.ToString())
        {
            h ^= ch;
            h *= 16777619u;
        }
        return unchecked((int)h);
    }

    /// <summary>A key's name as the bindings list shows it.</summary>
    public static string DisplayName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        _ => key.ToString(),
    };
}

/// <summary>
/// What one assignment did: the action and slot that got the key or control, and — when it was
/// taken from another — the action and slot that got the old one instead.
/// </summary>
public readonly record struct BindingChange(
    InputAction Action, BindingSlot Slot, Key Key, PadControl Pad,
    InputAction? SwappedWith, BindingSlot? SwappedSlot, Key OldKey, PadControl OldPad);
