using System.Numerics;

namespace Dustline.Engine.UI;

/// <summary>
/// What a pointer (a finger, or the mouse as finger 0) is doing to an element. One object per
/// pointer is reused for every event: read it in the listener, do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The finger id; the mouse hovering without a button is −1.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of this pointer, pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element the press went to (the one that gets drag and up events).</summary>
    public SceneObject? PressTarget { get; internal set; }
}

/// <summary>
/// Pointer events of an element for game code: down, drag and up (with positions), enter, exit
/// and click. Put it on the object whose graphic is hit, or on a parent of it.
/// </summary>
public sealed class PointerEvents : Behaviour
{
    public UIEvent<PointerEventData> OnPointerDown { get; } = new();
    public UIEvent<PointerEventData> OnDrag { get; } = new();
    public UIEvent<PointerEventData> OnPointerUp { get; } = new();
    public UIEvent<PointerEventData> OnPointerEnter { get; } = new();
    public UIEvent<PointerEventData> OnPointerExit { get; } = new();
    public UIEvent<PointerEventData> OnPointerClick { get; } = new();

    /// <summary>A pointer that went down here is still down (wherever it is now).</summary>
    public bool IsPressed => PressCount > 0;

    /// <summary>A pointer that is down is over the element now, wherever it went down (for hold buttons).</summary>
    public bool IsHeld => HeldFrame == (IsAttached ? Engine.Time.FrameCount : -1);

    /// <summary>Pointers over the element (down or hovering).</summary>
    public bool IsHovered => HoverCount > 0;

    internal int PressCount;
    internal int HoverCount;
    internal long HeldFrame = -1;

    protected override void OnEnable() => RectTransform.Of(Object).Pointer = this;

    protected override void OnDisable()
    {
        var rect = Object.GetComponent<RectTransform>();
        if (rect != null && rect.Pointer == this) rect.Pointer = null;
        PressCount = 0;
        HoverCount = 0;
        HeldFrame = -1;
    }
}
