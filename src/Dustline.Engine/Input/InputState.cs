namespace Dustline.Engine.Input;

/// <summary>
/// Virtual input channels by name: axes (floats) and buttons (held, went down this frame).
/// Devices, on-screen controls and scripts all write here; game code only reads.
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);

    private struct ButtonState
    {
        public bool Held;
        public bool Down;
        public bool Up;
    }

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
        if (held && !b.Held) b.Down = true;
        if (!held && b.Held) b.Up = true;
        b.Held = held;
        buttons[name] = b;
    }

    /// <summary>Clears the went-down and went-up flags; called at the start of every frame.</summary>
    internal void BeginFrame()
    {
        foreach (var key in buttonKeys())
        {
            var b = buttons[key];
            if (!b.Down && !b.Up) continue;
            b.Down = false;
            b.Up = false;
            buttons[key] = b;
        }
    }

    private readonly List<string> keyScratch = new();

    private List<string> buttonKeys()
    {
        keyScratch.Clear();
        foreach (var k in buttons.Keys) keyScratch.Add(k);
        return keyScratch;
    }
}

/// <summary>Something that feeds the input channels once per frame: devices, a script.</summary>
public interface IInputSource
{
    void Sample(InputState input, Time time);
}
