using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Settings;
using static Dustline.Content.Menus.MenuKit;

namespace Dustline.Content.Menus;

/// <summary>
/// The settings' second page: the interface language, text and HUD size, the speed's unit and
/// the colour-vision palette, each taking effect at once, and the game's version at its foot.
/// </summary>
public static class DisplaySettingsPanel
{
    public const string PanelName = "DisplaySettings";
    public const string OpenButtonName = "DisplaySettingsButton";
    public const string EnglishButtonName = "LanguageEnglishButton";
    public const string ChineseButtonName = "LanguageChineseButton";
    public const string DoneButtonName = "DisplayDoneButton";
    public const string VersionName = "Version";

    /// <summary>The language buttons' words: each language in its own, so either can be found from the other.</summary>
    public const string EnglishLabel = "English", ChineseLabel = "中文";

    /// <summary>The settings panel's own size: the page lies exactly over it, so nothing of it shows round the edges.</summary>
    public const float Width = 1040f, Height = 620f;

    /// <summary>The page, the control the focus goes to when it opens, and its way back.</summary>
    public readonly record struct Built(RectTransform Panel, Selectable First, Button Done);

    /// <summary>
    /// Builds the page hidden on <paramref name="layer"/> (beside the settings, so it takes the
    /// keys and pad as a panel of its own), and the button that opens it on the settings'
    /// <paramref name="panel"/> at <paramref name="buttonPosition"/>. It closes with the settings.
    /// </summary>
    public static Built Build(GameEngine engine, Transform layer, Transform panel, Vector2 buttonPosition, Vector2 buttonSize)
    {
        var open = MenuKit.Button(panel, OpenButtonName, "Language & display", ButtonKind.Secondary, TopLeft, buttonPosition, buttonSize, MenuArt.Globe, alignLeft: true, fontSize: UiTheme.SmallSize + 2);
        var modal = Panel(layer, PanelName, Center, Vector2.Zero, new Vector2(Width, Height), color: ModalPanel);
        modal.Object.AddComponent(new ClosesWith { Owner = panel.Object });
        open.OnClick(() => modal.Object.SetActive(true));
        var m = modal.Transform;
        Title(m, "Language & display", TopLeft, new Vector2(36f, -26f), 560f, UiTheme.HeadingSize);
        var rows = Group(m, "Rows", TopLeft, new Vector2(36f, -100f), new Vector2(Width - 72f, 400f));
        var r = rows.Transform;

        Caption(r, "LanguageCaption", "LANGUAGE", TopLeft, Vector2.Zero, 360f);
        var seg = new Vector2(180f, 50f);
        var first = Choice(r, EnglishButtonName, EnglishLabel, new Vector2(0f, -34f), seg,
            () => LanguageSwitch.Choose(engine, LanguageChoice.English), () => LanguageSwitch.Of(engine) == LanguageChoice.English);
        Choice(r, ChineseButtonName, ChineseLabel, new Vector2(190f, -34f), seg,
            () => LanguageSwitch.Choose(engine, LanguageChoice.Chinese), () => LanguageSwitch.Of(engine) == LanguageChoice.Chinese);

        Caption(r, "TextSizeCaption", "TEXT SIZE", TopLeft, new Vector2(0f, -100f), 360f);
        for (int i = 0; i < DisplaySettings.TextSizes.Length; i++)
        {
            int size = DisplaySettings.TextSizes[i];
            Choice(r, "TextSize" + size, size + " %", new Vector2(i * 190f, -134f), seg,
                () => engine.Prefs.SetInt(DisplaySettings.TextSizeKey, size), () => (int)MathF.Round(DisplaySettings.TextScale(engine.Prefs) * 100f) == size);
        }

        Caption(r, "HudSizeCaption", "HUD SIZE", TopLeft, new Vector2(0f, -200f), 360f);
        for (int i = 0; i < DisplaySettings.HudSizes.Length; i++)
        {
            int size = DisplaySettings.HudSizes[i];
            Choice(r, "HudSize" + size, size + " %", new Vector2(i * 190f, -234f), seg,
                () => engine.Prefs.SetInt(DisplaySettings.HudSizeKey, size), () => (int)MathF.Round(DisplaySettings.HudScale(engine.Prefs) * 100f) == size);
        }

        Caption(r, "SpeedCaption", "SPEED", TopLeft, new Vector2(0f, -300f), 360f);
        Choice(r, "SpeedMph", "mph", new Vector2(0f, -334f), seg,
            () => engine.Prefs.SetInt(DisplaySettings.SpeedUnitKey, DisplaySettings.Mph), () => !DisplaySettings.UsesKmh(engine.Prefs));
        Choice(r, "SpeedKmh", "km/h", new Vector2(190f, -334f), seg,
            () => engine.Prefs.SetInt(DisplaySettings.SpeedUnitKey, DisplaySettings.Kmh), () => DisplaySettings.UsesKmh(engine.Prefs));

        Caption(r, "ColourCaption", "COLOUR VISION", TopLeft, new Vector2(408f, -300f), 380f);
        Choice(r, "ColoursStandard", "Standard", new Vector2(408f, -334f), seg,
            () => engine.Prefs.SetInt(DisplaySettings.ColourVisionKey, DisplaySettings.StandardColours), () => !DisplaySettings.IsRedGreenSafe(engine.Prefs));
        Choice(r, "ColoursSafe", "Red-green safe", new Vector2(598f, -334f), seg,
            () => engine.Prefs.SetInt(DisplaySettings.ColourVisionKey, DisplaySettings.RedGreenSafe), () => DisplaySettings.IsRedGreenSafe(engine.Prefs));

        var version = Text(m, VersionName, "", UiTheme.CaptionSize, BottomLeft, new Vector2(38f, 36f), new Vector2(300f, 24f), UiTheme.TextMuted, translate: false);
        version.Object.AddComponent(new VersionLabel { Label = version });
        var done = MenuKit.Button(m, DoneButtonName, "Done", ButtonKind.Primary, Bottom, new Vector2(0f, 24f), new Vector2(220f, 52f), MenuArt.Back, pivot: Bottom)
            .OnClick(() => modal.Object.SetActive(false));
        return new Built(modal, first, done);
    }

    public const string ScreenshotMessageName = "ScreenshotMessage";

    /// <summary>
    /// What a desktop program does without being asked: pause a race when the window loses the
    /// focus, hide the cursor while the keys or a pad drive, save a screenshot on F12 and say
    /// where, in a message over everything else (so built after the colour fade).
    /// </summary>
    public static void AddDesktopHabits(MenuObject menu, Transform layer)
    {
        menu.Root.AddComponent<Game.Menus.PauseOnFocusLoss>();
        menu.Root.AddComponent<Game.Controls.CursorVisibility>();
        var pill = UiTheme.Place(layer, ScreenshotMessageName, Bottom, new Vector2(0f, 40f), new Vector2(900f, 44f), Bottom);
        pill.Object.AddComponent(new Image { Sprite = UiArt.RoundedRect, Type = ImageType.Sliced, Color = ModalPanel.WithAlpha(0.92f), RaycastTarget = false });
        var text = UiTheme.Label(pill.Transform, "Label", "", UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleCenter);
        text.BestFit = true;
        text.MinSize = UiTheme.CaptionSize;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.Rect.OffsetMin = new Vector2(16f, 2f);
        text.Rect.OffsetMax = new Vector2(-16f, -2f);
        pill.Object.SetActive(false);
        menu.Root.AddComponent(new ScreenshotKey { message = text, messagePanel = pill.Object });
    }

    // Numbers, units and each language's own name have no row in the table, so they read the same in both.
    private static Button Choice(Transform parent, string name, string label, Vector2 position, Vector2 size, Action choose, Func<bool> chosen)
    {
        var (button, lit) = Segment(parent, name, label, TopLeft, position, size);
        button.OnClick(choose);
        button.Object.AddComponent(new SettingIndicator { IsChosen = chosen, Indicator = lit });
        return button;
    }
}

/// <summary>Hides its object as soon as <see cref="Owner"/> is no longer shown: a page that belongs to a panel closes with it.</summary>
public sealed class ClosesWith : Behaviour
{
    public SceneObject? Owner;

    protected override void OnLateUpdate()
    {
        if (Owner is { IsDestroyed: false, ActiveInHierarchy: false }) Object.SetActive(false);
    }
}

/// <summary>Lights a setting's indicator while the setting holds its value, however it was set.</summary>
public sealed class SettingIndicator : Behaviour
{
    public Func<bool>? IsChosen;
    public SceneObject? Indicator;

    protected override void OnLateUpdate()
    {
        if (Indicator is null || IsChosen is null) return;
        bool on = IsChosen();
        if (Indicator.ActiveSelf != on) Indicator.SetActive(on);
    }
}

/// <summary>"Version 1.0.0", in the player's language (the command line tells the build's revision too).</summary>
public sealed class VersionLabel : Behaviour, ILanguageListener
{
    public Text? Label;

    /// <summary>The English format; translated when written.</summary>
    public const string Format = "Version {0}";

    protected override void OnEnable() => Write();

    public void OnLanguageChanged() => Write();

    private void Write()
    {
        if (Label != null) Label.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, Tr(Format), GameVersion.Number);
    }
}
