namespace Dustline.Engine.UI;

/// <summary>An on/off control; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Whether it is on. Setting it to what it already is does nothing.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Fires with the new value, only when the value really changes.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, shown only while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (isOn) group?.TurnedOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowGraphic();
        if (value) group?.TurnedOn(this);
        if (!notify) return;
        if (IsAttached) Fire(OnValueChanged, value, "Toggle.OnValueChanged");
        else OnValueChanged.Invoke(value);
    }

    internal void TurnOffForGroup()
    {
        if (!isOn) return;
        isOn = false;
        ShowGraphic();
        if (IsAttached) Fire(OnValueChanged, false, "Toggle.OnValueChanged");
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.Enabled = isOn;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    protected override void OnPointerClick(PointerEventData e) => Flip();
    protected override void OnSubmit() => Flip();

    private void Flip()
    {
        if (!IsInteractable()) return;
        // In a group that must keep one choice, pressing the chosen one again keeps it.
        if (isOn && group != null && !group.AllowSwitchOff) return;
        IsOn = !isOn;
    }

    protected override bool OnMove(MoveDirection direction)
    {
        // A lone switch: left turns it off, right on. In a group, left and right move between the choices.
        if (group != null || !IsInteractable()) return false;
        if (direction == MoveDirection.Left) { IsOn = false; return true; }
        if (direction == MoveDirection.Right) { IsOn = true; return true; }
        return false;
    }

    protected override void OnDestroy() => group?.Remove(this);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    /// <summary>When false, the toggle that is on cannot be turned off by itself.</summary>
    public bool AllowSwitchOff { get; set; }

    internal void Add(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Remove(Toggle t) => toggles.Remove(t);

    internal void TurnedOn(Toggle on)
    {
        for (int i = 0; i < toggles.Count; i++)
            if (toggles[i] != on) toggles[i].TurnOffForGroup();
    }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle => toggles.Find(t => t.IsOn);
}
