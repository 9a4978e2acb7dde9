using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.Translation;

namespace Dustline.Content.Menus;

/// <summary>
/// The building blocks of the menus, on top of <see cref="UiTheme"/>: translated texts, glass
/// panels that fade in, buttons with icons, segmented choices with their lit indicators, and
/// small wiring helpers. Every English text placed here is translated when its object is created.
/// </summary>
public static class MenuKit
{
    /// <summary>The menu object's canvas: above every HUD.</summary>
    public const int MenuSortOrder = 100;

    /// <summary>Menus that belong to one scene (car selection, notices): above the HUD, below the menu object.</summary>
    public const int SceneMenuSortOrder = 90;

    /// <summary>Panels over other panels (pause, world selection, prompts): opaque, so the menu under them does not show through.</summary>
    public static readonly Color ModalPanel = new(0.065f, 0.07f, 0.085f, 1f);

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A text of its own rectangle; <paramref name="english"/> is translated when the object is created.</summary>
    public static Text Text(Transform parent, string name, string english, int size, Vector2 anchor, Vector2 position, Vector2 rectSize,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft, Vector2? pivot = null, bool translate = true)
    {
        var rt = UiTheme.Place(parent, name, anchor, position, rectSize, pivot);
        var text = UiTheme.LabelOn(rt.Object, english, size, color, alignment);
        if (translate) Translate(text);
        return text;
    }

    /// <summary>Translates a text's authored English when its object is created.</summary>
    public static Text Translate(Text text)
    {
        text.Object.AddComponent<Translator>();
        return text;
    }

    /// <summary>The translation of a text made at run time, for the engine running now (English when no table is loaded).</summary>
    public static string Tr(string english) => TranslatorManager.GetString(english) ?? english;

    /// <summary>An empty rectangle (a group of controls) placed by one anchor.</summary>
    public static RectTransform Group(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        UiTheme.Place(parent, name, anchor, position, size, pivot);

    /// <summary>A smoked-glass panel that fades in when shown; built hidden, so nothing in it starts until it is first shown.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null, Color? color = null)
    {
        var rt = UiTheme.Place(parent, name, anchor, position, size, pivot);
        rt.Object.SetActive(false);
        UiTheme.PanelOn(rt.Object, color);
        MenuFades.AddAppear(rt.Object);
        return rt;
    }

    /// <summary>A full-screen layer with no picture of its own (a panel made of cards), fading in when shown.</summary>
    public static RectTransform Layer(Transform parent, string name)
    {
        var rt = UiTheme.Stretch(parent, name);
        rt.Object.SetActive(false);
        MenuFades.AddAppear(rt.Object);
        return rt;
    }

    /// <summary>A title in the theme's heading style with a short amber rule under it.</summary>
    public static Text Title(Transform parent, string english, Vector2 anchor, Vector2 position, float width, int size = UiTheme.TitleSize, TextAnchor alignment = TextAnchor.MiddleLeft, Vector2? pivot = null, bool translate = true)
    {
        var text = Text(parent, "Title", english, size, anchor, position, new Vector2(width, size * 1.35f), UiTheme.Text, alignment, pivot, translate);
        text.BestFit = true;
        text.MinSize = size / 2;
        var rule = UiTheme.Place(text.Transform, "Rule", alignment is TextAnchor.MiddleCenter or TextAnchor.UpperCenter or TextAnchor.LowerCenter ? new Vector2(0.5f, 0f) : new Vector2(0f, 0f),
            new Vector2(0f, -6f), new Vector2(48f, 4f));
        rule.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = UiTheme.Accent, RaycastTarget = false });
        return text;
    }

    /// <summary>A small upper-case caption above a group of settings.</summary>
    public static Text Caption(Transform parent, string name, string english, Vector2 anchor, Vector2 position, float width) =>
        Text(parent, name, english, UiTheme.SmallSize, anchor, position, new Vector2(width, 26f), UiTheme.TextMuted);

    /// <summary>
    /// A theme button placed by one anchor, its label translated; with an icon, the icon sits at
    /// the left and the label follows it (left-aligned) or stays centred.
    /// </summary>
    public static Button Button(Transform parent, string name, string english, ButtonKind kind, Vector2 anchor, Vector2 position, Vector2 size,
        Sprite? icon = null, bool alignLeft = false, Vector2? pivot = null, int fontSize = UiTheme.BodySize)
    {
        var button = UiTheme.Button(parent, name, english, kind);
        var rt = button.Rect;
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        var label = rt.Transform.Find("Label")!.Object.GetComponent<Text>()!;
        label.FontSize = fontSize;
        label.BestFit = true;
        label.MinSize = Math.Max(12, fontSize - 8);
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Translate(label);
        if (icon != null)
        {
            float iconSize = MathF.Min(32f, size.Y - 20f);
            var color = kind == ButtonKind.Primary ? UiTheme.TextOnAccent : UiTheme.Text;
            var iconRect = UiTheme.Place(rt.Transform, "Icon", alignLeft ? new Vector2(0f, 0.5f) : new Vector2(0f, 0.5f), new Vector2(20f + iconSize / 2f, 0f), new Vector2(iconSize, iconSize), new Vector2(0.5f, 0.5f));
            iconRect.Object.AddComponent(new Image { Sprite = icon, Color = color, RaycastTarget = false, PreserveAspect = true });
            var labelRect = label.Rect;
            // Centred in the room beside the icon, never over it: a long translation runs up to it, not into it.
            labelRect.OffsetMin = new Vector2(alignLeft ? 32f + iconSize : 28f + iconSize, 0f);
            labelRect.OffsetMax = new Vector2(alignLeft ? -16f : -20f, 0f);
            if (alignLeft) label.Alignment = TextAnchor.MiddleLeft;
        }
        else
        {
            label.Rect.OffsetMin = new Vector2(14f, 0f);
            label.Rect.OffsetMax = new Vector2(-14f, 0f);
        }
        return button;
    }

    /// <summary>
    /// One segment of a row of choices: a dark button whose indicator (an amber fill with the
    /// label in dark type) is shown while its choice is the one in force.
    /// </summary>
    public static (Button Button, SceneObject Indicator) Segment(Transform parent, string name, string english, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var button = Button(parent, name, english, ButtonKind.Secondary, anchor, position, size, fontSize: UiTheme.SmallSize + 2);
        var lit = UiTheme.Stretch(button.Transform, "Selected");
        lit.Object.AddComponent(new Image { Sprite = UiArt.RoundedRect, Type = ImageType.Sliced, Color = UiTheme.Accent, RaycastTarget = false });
        var text = UiTheme.Label(lit.Transform, "Label", english, UiTheme.SmallSize + 2, UiTheme.TextOnAccent, TextAnchor.MiddleCenter);
        text.BestFit = true;
        text.MinSize = 12;
        text.Rect.OffsetMin = new Vector2(10f, 0f);
        text.Rect.OffsetMax = new Vector2(-10f, 0f);
        Translate(text);
        lit.Object.SetActive(false);
        return (button, lit.Object);
    }

    /// <summary>A round icon-only button (pause, resume, previous and next).</summary>
    public static Button RoundButton(Transform parent, string name, Sprite icon, Vector2 anchor, Vector2 position, float size, Vector2? pivot = null)
    {
        var rt = UiTheme.Place(parent, name, anchor, position, new Vector2(size, size), pivot);
        var disc = rt.Object.AddComponent(new Image { Sprite = UiArt.Disc, Color = UiTheme.PanelRaised });
        var ring = UiTheme.Stretch(rt.Transform, "Rim");
        ring.Object.AddComponent(new Image { Sprite = UiArt.Ring, Color = UiTheme.Edge, RaycastTarget = false });
        var iconRect = UiTheme.Place(rt.Transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        iconRect.Object.AddComponent(new Image { Sprite = icon, Color = UiTheme.Text, RaycastTarget = false, PreserveAspect = true });
        return rt.Object.AddComponent(new Button { TargetGraphic = disc, Colors = UiTheme.ButtonColors(ButtonKind.Secondary), FocusFrameSprite = UiArt.FocusCircle });
    }

    /// <summary>An image of a sprite in its own rectangle.</summary>
    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, Vector2? pivot = null)
    {
        var rt = UiTheme.Place(parent, name, anchor, position, size, pivot);
        return rt.Object.AddComponent(new Image { Sprite = sprite, Color = color ?? Color.White, RaycastTarget = false, PreserveAspect = true });
    }

    /// <summary>A thin horizontal divider.</summary>
    public static void Divider(Transform parent, string name, Vector2 anchor, Vector2 position, float width)
    {
        var rt = UiTheme.Place(parent, name, anchor, position, new Vector2(width, 2f));
        rt.Object.AddComponent(new Image { Color = UiTheme.Edge, RaycastTarget = false });
    }

    /// <summary>Runs the actions in order when the button is clicked.</summary>
    public static Button OnClick(this Button button, params Action[] actions)
    {
        foreach (var action in actions) button.OnClick.AddListener(action);
        return button;
    }
}
