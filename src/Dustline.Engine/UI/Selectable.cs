using System.Numerics;

namespace Dustline.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum SelectableTransition
{
    None,
    /// <summary>The target graphic is tinted by the colour of the current state.</summary>
    ColorTint,
}

/// <summary>Whether keyboard and gamepad navigation can reach a control.</summary>
public enum NavigationMode
{
    /// <summary>Never focused by navigation (on-screen driving controls).</summary>
    None,
    /// <summary>Reached by moving toward it from the nearest control.</summary>
    Automatic,
}

public enum MoveDirection { Left, Up, Right, Down }

/// <summary>The tint of a control in each state, and how quickly it changes.</summary>
public struct ColorBlock
{
    public Color Normal;
    /// <summary>A pointer is over the control.</summary>
    public Color Highlighted;
    public Color Pressed;
    /// <summary>The control has the keyboard and gamepad focus.</summary>
    public Color Selected;
    public Color Disabled;
    /// <summary>Multiplies every state colour.</summary>
    public float ColorMultiplier;
    /// <summary>Seconds a change of state takes (real time, so paused menus still react).</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Selected = new Color(0.96f, 0.96f, 0.96f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    public readonly Color For(SelectionState state) => (state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    }) * ColorMultiplier;
}

/// <summary>
/// Base of the controls a player can point at, press and reach with the keyboard or a gamepad:
/// buttons, toggles, sliders. It tracks hover, press and focus, and tints its target graphic.
/// </summary>
public abstract class Selectable : Behaviour
{
    private bool interactable = true;
    private Graphic? targetGraphic;
    private bool tintPlaced;

    /// <summary>Whether the control reacts; a non-interactable control shows its disabled colour.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value && IsAttached && Engine.UI.Focused == this) Engine.UI.Focus(null);
        }
    }

    /// <summary>The graphic the state colours tint; unset, the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ?? (IsAttached ? Object.GetComponent<Graphic>() : null);
        set => targetGraphic = value;
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    /// <summary>A focus frame of this control's own shape (a round button's ring); unset, the UI's.</summary>
    public Sprite? FocusFrameSprite { get; set; }

    public RectTransform Rect => RectTransform.Of(Object);

    /// <summary>A pointer is over the control.</summary>
    public bool IsHovered => HoverCount > 0;

    /// <summary>A pointer that went down on the control is still down.</summary>
    public bool IsPressed => PressCount > 0;

    /// <summary>The control has the keyboard and gamepad focus.</summary>
    public bool IsFocused => IsAttached && Engine.UI.Focused == this;

    /// <summary>Interactable, enabled, active, and no canvas group above switches it off.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && !Rect.BlockedByGroup;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered ? SelectionState.Highlighted
        : IsFocused ? SelectionState.Selected
        : SelectionState.Normal;

    internal int HoverCount;
    internal int PressCount;
    internal Color CurrentTint = Color.White;

    protected override void OnEnable()
    {
        Rect.Selectable = this;
        Engine.UI.AddSelectable(this);
        tintPlaced = false;
    }

    protected override void OnDisable()
    {
        var rect = Object.GetComponent<RectTransform>();
        if (rect != null && rect.Selectable == this) rect.Selectable = null;
        HoverCount = 0;
        PressCount = 0;
        Engine.UI.RemoveSelectable(this);
        var g = TargetGraphic;
        if (g != null) g.Tint = Color.White;
    }

    /// <summary>Moves the tint toward the current state's colour (real time).</summary>
    internal void UpdateTint(float realDelta)
    {
        var g = TargetGraphic;
        if (g is null) return;
        if (Transition == SelectableTransition.None)
        {
            g.Tint = Color.White;
            return;
        }
        var colors = Colors;
        var target = colors.For(CurrentState);
        if (!tintPlaced || colors.FadeDuration <= 0f)
        {
            CurrentTint = target;
            tintPlaced = true;
        }
        else
        {
            float k = Math.Clamp(realDelta / colors.FadeDuration, 0f, 1f);
            CurrentTint = Color.Lerp(CurrentTint, target, k);
        }
        g.Tint = CurrentTint;
    }

    protected virtual void OnPointerDown(PointerEventData e) { }
    protected virtual void OnPointerUp(PointerEventData e) { }
    /// <summary>Down and up on the control with the pointer still over it.</summary>
    protected virtual void OnPointerClick(PointerEventData e) { }
    protected virtual void OnDrag(PointerEventData e) { }
    /// <summary>Enter, Space or the gamepad's bottom face button while focused.</summary>
    protected virtual void OnSubmit() { }
    /// <summary>A navigation move while focused; true when the control used it (a slider stepping).</summary>
    protected virtual bool OnMove(MoveDirection direction) => false;

    internal void RunPointerDown(PointerEventData e) => OnPointerDown(e);
    internal void RunPointerUp(PointerEventData e) => OnPointerUp(e);
    internal void RunPointerClick(PointerEventData e) => OnPointerClick(e);
    internal void RunDrag(PointerEventData e) => OnDrag(e);
    internal void RunSubmit() => OnSubmit();
    internal bool RunMove(MoveDirection direction) => OnMove(direction);

    /// <summary>Screen centre (pixels, origin bottom-left), for navigation.</summary>
    internal Vector2 ScreenCenter
    {
        get
        {
            var r = Rect;
            var c = Vector3.Transform(new Vector3(r.Rect.Center, 0f), r.WorldMatrix);
            return new Vector2(c.X, c.Y);
        }
    }

    /// <summary>Calls a listener list, logging what fails.</summary>
    protected void Fire(UIEvent e, string what)
    {
        try { e.Invoke(); }
        catch (Exception ex) { Engine.UI.ReportListenerFailure(what, this, ex); }
    }

    protected void Fire<T>(UIEvent<T> e, T value, string what)
    {
        try { e.Invoke(value); }
        catch (Exception ex) { Engine.UI.ReportListenerFailure(what, this, ex); }
    }
}
