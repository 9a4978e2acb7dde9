namespace Dustline.Engine.UI;

/// <summary>A control that does something when clicked, or when activated while focused.</summary>
public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    /// <summary>The "Cancel" button (Escape, Back) clicks this button while it is on screen: a panel's way back.</summary>
    public bool ClickOnCancel { get; set; }

    /// <summary>Clicks the button as a pointer would, if it is interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        Fire(OnClick, "Button.OnClick");
    }

    protected override void OnPointerClick(PointerEventData e) => Press();
    protected override void OnSubmit() => Press();
}
