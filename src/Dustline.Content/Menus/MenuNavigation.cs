using Dustline.Engine;
using Dustline.Engine.Animation;
using Dustline.Engine.UI;
using Dustline.Game.Menus;

namespace Dustline.Content.Menus;

/// <summary>
/// Keeps the keyboard and gamepad where the player is looking: the topmost panel shown (a modal
/// one before any other) takes the focus on its first control when it appears, the panels under
/// a modal one stop reacting, nothing reacts while the screen fades for a scene change, and the
/// main menu's way-back buttons answer Escape only while the main menu is in use (after that the
/// cancel button belongs to the pause).
/// </summary>
public sealed class MenuNavigation : Behaviour
{
    private readonly List<Entry> entries = new();
    private readonly List<Button> mainMenuBacks = new();
    private Entry? top;
    private bool keyboard;

    private sealed record Entry(SceneObject Panel, Selectable?[] Firsts, CanvasGroup? Group, bool Modal)
    {
        /// <summary>The first of the panel's first controls that is on screen.</summary>
        public Selectable? First
        {
            get
            {
                foreach (var s in Firsts)
                    if (s != null && !s.IsDestroyed && s.IsActiveAndEnabled) return s;
                return null;
            }
        }
    }

    /// <summary>The colour fade; while it plays, no control takes input.</summary>
    public Animator? Cover;

    /// <summary>The start flow, whose main-menu flag decides who answers Escape.</summary>
    public StartOptions2? Start;

    /// <summary>Whether the player is steering the menus with keys or a gamepad (the focus frame shows).</summary>
    public bool KeyboardMode => keyboard;

    /// <summary>The panel that has the player's attention, or null.</summary>
    public SceneObject? TopPanel => top?.Panel;

    /// <summary>Adds a panel, in drawing order; <paramref name="first"/> is where the focus goes when it appears.</summary>
    public void Add(SceneObject panel, Selectable? first) => Add(panel, false, first);

    /// <summary>Adds a panel; the focus goes to the first of <paramref name="firsts"/> on screen when it appears.</summary>
    public void Add(SceneObject panel, bool modal, params Selectable?[] firsts) =>
        entries.Add(new Entry(panel, firsts, panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>(), modal));

    /// <summary>A main-menu way back: Escape clicks it while the main menu is in use.</summary>
    public void AddMainMenuBack(Button button) => mainMenuBacks.Add(button);

    protected override void OnLateUpdate()
    {
        entries.RemoveAll(static e => e.Panel.IsDestroyed);
        mainMenuBacks.RemoveAll(static b => b.IsDestroyed);
        var ui = Engine.UI;
        bool fading = Cover != null && Cover.CurrentStateName is { } state && state != MenuFades.IdleState;

        Entry? topModal = null, topPlain = null;
        foreach (var e in entries)
        {
            if (!e.Panel.ActiveInHierarchy) continue;
            if (e.Modal) topModal = e;
            else topPlain = e;
        }
        var current = topModal ?? topPlain;
        foreach (var e in entries)
            if (e.Group != null) e.Group.Interactable = topModal is null || e == topModal;

        bool inMainMenu = Start?.inMainMenu ?? false;
        foreach (var b in mainMenuBacks) b.ClickOnCancel = inMainMenu;

        if (fading)
        {
            // A scene change is under way: nothing to press until it is done.
            if (ui.Focused != null) ui.Focus(null);
            top = null;
            return;
        }
        keyboard = ui.FocusVisible || (keyboard && ui.Focused is null);

        if (current != top)
        {
            top = current;
            Log.Debug($"menus: {(current is null ? "no panel" : current.Panel.Name)} in front, in scene {Engine.Scenes.ActiveIndex}");
            foreach (var e in entries)
            {
                var canvas = CanvasOf(e.Panel);
                if (canvas != null) canvas.FirstSelected = null;
            }
            if (current?.First is { } first && CanvasOf(current.Panel) is { } topCanvas) topCanvas.FirstSelected = first;
            if (keyboard && current?.First != null) ui.Focus(current.First);
        }
        else if (keyboard && current?.First != null && (ui.Focused is null || !ui.Focused.IsActiveAndEnabled))
        {
            ui.Focus(current.First);
        }
    }

    private static Canvas? CanvasOf(SceneObject panel)
    {
        Canvas? found = null;
        for (var t = panel.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }
}
