using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.UI;
using Dustline.Game.Localization;

namespace Dustline.Game.Settings;

/// <summary>
/// The settings view's list of controls: for every action its key, its second key and its
/// gamepad control, each a button. Choosing one waits for the new key (or pad control) and binds
/// it, swapping with whatever action had it; Escape keeps the old one. "Reset to defaults" puts
/// them all back. Every change is stored and saved at once.
/// </summary>
public sealed class ControlBindingsView : Behaviour
{
    [Translate]
    public static string waitingText = "Press a key…";

    [Translate]
    public static string waitingPadText = "Press a button…";

    [Translate]
    public static string waitingHint = "Press the new key or button for {0}; Esc keeps the old one.";

    [Translate]
    public static string swappedHint = "{0} is now {1}; {2} took {3} in exchange.";

    [Translate]
    public static string swappedOwnHint = "{0} is now {1} and {2} its other key.";

    [Translate]
    public static string boundHint = "{0} is now {1}.";

    [Translate]
    public static string resetHint = "All controls are back to their defaults.";

    [Translate]
    public static string idleHint = "Choose a control to change it.";

    /// <summary>The action names as shown, in the order of <see cref="InputBindings.Actions"/> (for the hints).</summary>
    public string[] actionNames = Array.Empty<string>();

    /// <summary>One button per action and slot, in the order of <see cref="InputBindings.Actions"/>.</summary>
    public Button?[] keyButtons = Array.Empty<Button?>();
    public Button?[] altKeyButtons = Array.Empty<Button?>();
    public Button?[] padButtons = Array.Empty<Button?>();

    /// <summary>The labels on those buttons.</summary>
    public Text?[] keyLabels = Array.Empty<Text?>();
    public Text?[] altKeyLabels = Array.Empty<Text?>();
    public Text?[] padLabels = Array.Empty<Text?>();

    public Button? resetButton;

    /// <summary>A line under the list that says what is happening.</summary>
    public Text? hint;

    private readonly Action onChanged;
    private readonly Action<BindingChange> onCaptured;
    private bool wired;

    public ControlBindingsView()
    {
        onChanged = Refresh;
        onCaptured = OnCaptured;
    }

    private InputBindings Bindings => Input.Bindings;

    protected override void OnStart()
    {
        for (int i = 0; i < actionNames.Length; i++) actionNames[i] = Translations.Get(Engine, actionNames[i]) ?? actionNames[i];
    }

    protected override void OnEnable()
    {
        Wire();
        Bindings.Changed += onChanged;
        Bindings.Captured += onCaptured;
        Refresh();
        if (hint != null) hint.Content = idleHint;
    }

    protected override void OnDisable()
    {
        Bindings.Changed -= onChanged;
        Bindings.Captured -= onCaptured;
        // A list that closes while it waits gives up waiting.
        Bindings.CancelCapture();
    }

    protected override void OnUpdate()
    {
        // Escape ends a wait without a change event; the labels must show the binding again.
        if (Bindings.Capture is null && waitingShown) Refresh();
    }

    private bool waitingShown;

    /// <summary>Starts waiting for a new key or pad control for one action's slot (what a button does).</summary>
    public void Choose(InputAction action, BindingSlot slot)
    {
        // The press that ended the last wait must not start another one.
        if (Bindings.CaptureEndedFrame == Input.FrameNumber) return;
        Bindings.BeginCapture(action, slot);
        Refresh();
        if (hint != null) hint.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, waitingHint, NameOf(action));
    }

    /// <summary>Every action back to its defaults, stored and saved.</summary>
    public void ResetToDefaults()
    {
        Bindings.ResetToDefaults();
        Store();
        if (hint != null) hint.Content = resetHint;
    }

    private void Wire()
    {
        if (wired) return;
        wired = true;
        var actions = InputBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            At(keyButtons, i)?.OnClick.AddListener(() => Choose(action, BindingSlot.Key));
            At(altKeyButtons, i)?.OnClick.AddListener(() => Choose(action, BindingSlot.AltKey));
            At(padButtons, i)?.OnClick.AddListener(() => Choose(action, BindingSlot.Pad));
        }
        resetButton?.OnClick.AddListener(ResetToDefaults);
    }

    private void OnCaptured(BindingChange change)
    {
        Store();
        if (hint is null) return;
        string now = change.Slot == BindingSlot.Pad ? ControlNames.Of(Engine, change.Pad) : ControlNames.Of(Engine, change.Key);
        if (change.SwappedWith is InputAction other)
        {
            string gave = change.Slot == BindingSlot.Pad ? ControlNames.Of(Engine, change.OldPad) : ControlNames.Of(Engine, change.OldKey);
            hint.Content = other == change.Action
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, swappedOwnHint, NameOf(change.Action), now, gave)
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, swappedHint, NameOf(change.Action), now, NameOf(other), gave);
        }
        else hint.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, boundHint, NameOf(change.Action), now);
    }

    private void Store()
    {
        Bindings.Save(Prefs);
        Prefs.Save();
    }

    private void Refresh()
    {
        var b = Bindings;
        var capture = b.Capture;
        waitingShown = capture != null;
        var actions = InputBindings.Actions;
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            Show(At(keyLabels, i), capture == (a, BindingSlot.Key) ? waitingText : ControlNames.Of(Engine, b.KeyOf(a)));
            Show(At(altKeyLabels, i), capture == (a, BindingSlot.AltKey) ? waitingText : ControlNames.Of(Engine, b.AltKeyOf(a)));
            Show(At(padLabels, i), capture == (a, BindingSlot.Pad) ? waitingPadText : ControlNames.Of(Engine, b.PadOf(a)));
        }
    }

    private string NameOf(InputAction action) =>
        (int)action < actionNames.Length ? actionNames[(int)action] : action.ToString();

    private static void Show(Text? label, string text)
    {
        if (label != null && label.Content != text) label.Content = text;
    }

    private static T? At<T>(T?[] items, int index) where T : class => index < items.Length ? items[index] : null;
}
