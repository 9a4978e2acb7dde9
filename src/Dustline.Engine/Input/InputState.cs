using System.Numerics;

namespace Dustline.Engine.Input;

/// <summary>
/// Virtual input channels by name: axes (floats) and buttons (held, went down this frame), plus the
/// raw devices behind them: keys, the mouse, the first gamepad, the touch list (the mouse is touch 0
/// on the desktop) and the accelerometer. Devices, on-screen controls and scripts all write here;
/// game code only reads.
/// </summary>
public sealed class InputState
{
    public const int MouseButtonCount = 3;

    /// <summary>
    /// What the accelerometer reads with nobody tilting: a phone held in both hands, tipped toward
    /// the player's face, so gravity reads −0.75 g along its long edge (the level of the tilt
    /// steering and the air control).
    /// </summary>
    public static readonly Vector3 RestingAcceleration = new(0f, -0.75f, -0.6614378f);

    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);
    private readonly ButtonState[] keys = new ButtonState[(int)Key.Count];
    private readonly ButtonState[] mouseButtons = new ButtonState[MouseButtonCount];
    private readonly List<TouchRecord> touches = new();
    private readonly List<(int Id, Vector2 Position)> deferredDowns = new();
    private readonly List<string> keyScratch = new();

    private struct ButtonState
    {
        public bool Held;
        public bool Down;
        public bool Up;

        public void Set(bool held)
        {
            if (held && !Held) Down = true;
            if (!held && Held) Up = true;
            Held = held;
        }
    }

    private struct TouchRecord
    {
        public int Id;
        public Vector2 Position;
        public Vector2 Delta;
        public TouchPhase Phase;
        // A finger lifted in the frame it touched down still reports Began first.
        public TouchPhase? PendingEnd;
    }

    /// <summary>Frames begun so far (the engine's frame count).</summary>
    public long FrameNumber { get; private set; }

    /// <summary>The keys and pad controls the player has given each action (the input mapper reads them).</summary>
    public InputBindings Bindings { get; } = new();

    // ---- Virtual channels ----

    /// <summary>The axis value, 0 when nothing has set it.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    public void SetAxis(string name, float value) => axes[name] = float.IsFinite(value) ? value : 0f;

    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b.Held;

    /// <summary>True in the frame the button went down.</summary>
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.Down;

    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && b.Up;

    public void SetButton(string name, bool held)
    {
        buttons.TryGetValue(name, out var b);
        b.Set(held);
        buttons[name] = b;
    }

    // ---- Keyboard ----

    public bool GetKey(Key key) => IsValid(key) && keys[(int)key].Held;
    public bool GetKeyDown(Key key) => IsValid(key) && keys[(int)key].Down;
    public bool GetKeyUp(Key key) => IsValid(key) && keys[(int)key].Up;

    public void SetKey(Key key, bool held)
    {
        if (IsValid(key)) keys[(int)key].Set(held);
    }

    /// <summary>
    /// Takes back this frame's "went down" of a key that was used up already (a key given to a
    /// binding), so menus do not act on it too; it still reads as held.
    /// </summary>
    public void ConsumeKeyDown(Key key)
    {
        if (IsValid(key)) keys[(int)key].Down = false;
    }

    private static bool IsValid(Key key) => key > Key.None && key < Key.Count;

    // ---- Mouse ----

    /// <summary>Pointer position in pixels, origin at the bottom left, y up.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pointer movement since the last frame, pixels, y up.</summary>
    public Vector2 MouseDelta { get; private set; }

    public float MouseScrollDelta { get; set; }

    public void SetMousePosition(Vector2 position)
    {
        MouseDelta += position - MousePosition;
        MousePosition = position;
    }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && mouseButtons[button].Held;
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && mouseButtons[button].Down;
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && mouseButtons[button].Up;

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseButtonCount) mouseButtons[button].Set(held);
    }

    // ---- Gamepad and accelerometer ----

    public GamepadState Gamepad { get; set; }

    /// <summary>Acceleration in g along the device's axes (x right, y up the screen, z out of it).</summary>
    public Vector3 Acceleration { get; set; } = RestingAcceleration;

    // ---- Touches ----

    public int TouchCount => touches.Count;

    /// <summary>Touch <paramref name="index"/> of this frame, in the order the fingers came down.</summary>
    public Touch GetTouch(int index)
    {
        var t = touches[index];
        return new Touch(t.Id, t.Position, t.Delta, t.Phase);
    }

    public bool TryGetTouchById(int fingerId, out Touch touch)
    {
        int i = IndexOfTouch(fingerId);
        touch = i >= 0 ? GetTouch(i) : default;
        return i >= 0;
    }

    /// <summary>A finger comes down (or, if it is already down, moves there).</summary>
    public void TouchDown(int fingerId, Vector2 position)
    {
        int i = IndexOfTouch(fingerId);
        if (i >= 0)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) deferredDowns.Add((fingerId, position));
            else TouchMove(fingerId, position);
            return;
        }
        touches.Add(new TouchRecord { Id = fingerId, Position = position, Phase = TouchPhase.Began });
    }

    public void TouchMove(int fingerId, Vector2 position)
    {
        int i = IndexOfTouch(fingerId);
        if (i < 0) return;
        var t = touches[i];
        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled || t.PendingEnd != null) return;
        var step = position - t.Position;
        if (step == Vector2.Zero) return;
        t.Delta += step;
        t.Position = position;
        if (t.Phase != TouchPhase.Began) t.Phase = TouchPhase.Moved;
        touches[i] = t;
    }

    /// <summary>A finger lifts; it is reported as ended for one frame, then gone.</summary>
    public void TouchUp(int fingerId) => EndTouch(fingerId, TouchPhase.Ended);

    /// <summary>The system took the touch away (reported as cancelled for one frame).</summary>
    public void TouchCancel(int fingerId) => EndTouch(fingerId, TouchPhase.Canceled);

    private void EndTouch(int fingerId, TouchPhase phase)
    {
        int i = IndexOfTouch(fingerId);
        if (i < 0) return;
        var t = touches[i];
        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) return;
        if (t.Phase == TouchPhase.Began) t.PendingEnd = phase;
        else t.Phase = phase;
        touches[i] = t;
    }

    public bool IsTouchDown(int fingerId)
    {
        int i = IndexOfTouch(fingerId);
        return i >= 0 && touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled) && touches[i].PendingEnd == null;
    }

    private int IndexOfTouch(int fingerId)
    {
        // Newest first: a finger re-used right after lifting refers to the new touch.
        for (int i = touches.Count - 1; i >= 0; i--)
            if (touches[i].Id == fingerId) return i;
        return -1;
    }

    /// <summary>
    /// Starts a frame: clears the went-down and went-up flags and the deltas, drops touches that
    /// ended last frame and marks the rest stationary. Called before the input source samples.
    /// </summary>
    internal void BeginFrame()
    {
        FrameNumber++;
        keyScratch.Clear();
        foreach (var k in buttons.Keys) keyScratch.Add(k);
        foreach (var key in keyScratch)
        {
            var b = buttons[key];
            if (!b.Down && !b.Up) continue;
            b.Down = false;
            b.Up = false;
            buttons[key] = b;
        }
        for (int i = 0; i < keys.Length; i++) { keys[i].Down = false; keys[i].Up = false; }
        for (int i = 0; i < mouseButtons.Length; i++) { mouseButtons[i].Down = false; mouseButtons[i].Up = false; }
        MouseDelta = Vector2.Zero;
        MouseScrollDelta = 0f;

        for (int i = touches.Count - 1; i >= 0; i--)
            if (touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled) touches.RemoveAt(i);
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            t.Delta = Vector2.Zero;
            if (t.PendingEnd is TouchPhase end)
            {
                t.Phase = end;
                t.PendingEnd = null;
            }
            else
            {
                t.Phase = TouchPhase.Stationary;
            }
            touches[i] = t;
        }
        for (int i = 0; i < deferredDowns.Count; i++) TouchDown(deferredDowns[i].Id, deferredDowns[i].Position);
        deferredDowns.Clear();
    }
}

/// <summary>Something that feeds the input channels once per frame: devices, a script.</summary>
public interface IInputSource
{
    void Sample(InputState input, Time time);
}
