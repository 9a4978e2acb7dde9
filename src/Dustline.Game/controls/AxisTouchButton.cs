using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Game.Controls;

/// <summary>
/// An on-screen driving button that pushes a virtual axis toward <see cref="axisValue"/> while a
/// finger (or the mouse) is on it; a finger sliding onto it from a neighbour holds it too. The
/// <see cref="TouchDriveInput"/> above it combines the buttons of one axis and writes the axis.
/// </summary>
public sealed class AxisTouchButton : Behaviour
{
    /// <summary>The axis this button drives ("Horizontal", "Vertical" or "Jump").</summary>
    public string axisName = "Horizontal";

    /// <summary>The axis value while held (−1…1).</summary>
    public float axisValue = 1f;

    /// <summary>The fill that shows the button's state; the state colours come from <see cref="Colors"/>.</summary>
    public Image? Fill;

    /// <summary>Fill colours at rest and held (normal and pressed are used).</summary>
    public ColorBlock Colors = ColorBlock.Default;

    private PointerEvents? events;
    private Color shown;
    private bool placed;

    /// <summary>A finger or the mouse button is on the button this frame.</summary>
    public bool IsHeld => events != null && events.IsHeld;

    protected override void OnEnable()
    {
        events = GetComponent<PointerEvents>() ?? Object.AddComponent<PointerEvents>();
        placed = false;
    }

    protected override void OnLateUpdate()
    {
        if (Fill is null) return;
        var target = IsHeld ? Colors.Pressed : Colors.Normal;
        float k = Colors.FadeDuration <= 0f || !placed ? 1f : Math.Clamp(Time.UnscaledDeltaTime / Colors.FadeDuration, 0f, 1f);
        shown = Color.Lerp(shown, target, k);
        placed = true;
        Fill.Color = shown;
    }
}

/// <summary>
/// An on-screen button that holds a virtual button (the pause button holds "Cancel") while a
/// finger or the mouse is on it.
/// </summary>
public sealed class TouchButton : Behaviour
{
    public string buttonName = "Cancel";

    public Image? Fill;
    public ColorBlock Colors = ColorBlock.Default;

    private PointerEvents? events;
    private bool wasHeld;
    private Action? feed;
    private Color shown;
    private bool placed;

    public bool IsHeld => events != null && events.IsPressed;

    protected override void OnEnable()
    {
        events = GetComponent<PointerEvents>() ?? Object.AddComponent<PointerEvents>();
        feed ??= Feed;
        Engine.UI.AfterInput.AddListener(feed);
        placed = false;
    }

    protected override void OnDisable()
    {
        if (feed != null) Engine.UI.AfterInput.RemoveListener(feed);
        if (wasHeld) Input.SetButton(buttonName, false);
        wasHeld = false;
    }

    private void Feed()
    {
        bool held = IsHeld;
        if (held || wasHeld) Input.SetButton(buttonName, held);
        wasHeld = held;
    }

    protected override void OnLateUpdate()
    {
        if (Fill is null) return;
        var target = IsHeld ? Colors.Pressed : events is { IsHovered: true } ? Colors.Highlighted : Colors.Normal;
        float k = Colors.FadeDuration <= 0f || !placed ? 1f : Math.Clamp(Time.UnscaledDeltaTime / Colors.FadeDuration, 0f, 1f);
        shown = Color.Lerp(shown, target, k);
        placed = true;
        Fill.Color = shown;
    }
}
