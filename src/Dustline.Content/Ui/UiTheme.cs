using System.Numerics;
using Dustline.Content.Fonts;
using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Content.Ui;

public enum ButtonKind
{
    /// <summary>The one action a panel is for: amber, dark text.</summary>
    Primary,
    /// <summary>Every other action: dark, light text, a thin light edge.</summary>
    Secondary,
    /// <summary>On-screen driving controls: translucent dark round or pedal shapes with white icons.</summary>
    Hud,
}

/// <summary>
/// Dustline's one visual language: warm off-white type on smoked-glass panels, a desert amber
/// for the main action and the focus, rounded corners of one radius, spacing on an 8-unit grid,
/// and white rounded icons. Every screen builds from these values and helpers (canvas units:
/// a 1280 × 720 screen is 1280 × 720 units).
/// </summary>
public static class UiTheme
{
    // ---- Colours ----

    /// <summary>Panels: smoked glass that keeps sand and snow behind it readable.</summary>
    public static readonly Color Panel = new(0.055f, 0.063f, 0.078f, 0.80f);
    /// <summary>A panel on a panel, and secondary buttons.</summary>
    public static readonly Color PanelRaised = new(0.12f, 0.13f, 0.155f, 0.94f);
    /// <summary>Thin edges and dividers.</summary>
    public static readonly Color Edge = new(1f, 1f, 1f, 0.16f);
    /// <summary>Body text: warm off-white.</summary>
    public static readonly Color Text = new(0.96f, 0.94f, 0.90f);
    /// <summary>Secondary text and captions.</summary>
    public static readonly Color TextMuted = new(0.70f, 0.67f, 0.62f);
    /// <summary>Text on amber.</summary>
    public static readonly Color TextOnAccent = new(0.09f, 0.07f, 0.05f);
    /// <summary>Desert amber: the main action, the focus, the needle.</summary>
    public static readonly Color Accent = new(0.96f, 0.60f, 0.21f);
    public static readonly Color AccentBright = new(1f, 0.78f, 0.36f);
    public static readonly Color Danger = new(0.91f, 0.30f, 0.24f);
    public static readonly Color Success = new(0.35f, 0.76f, 0.45f);
    public static readonly Color Gold = new(0.98f, 0.80f, 0.27f);
    public static readonly Color Silver = new(0.80f, 0.82f, 0.86f);
    public static readonly Color Bronze = new(0.80f, 0.52f, 0.30f);
    /// <summary>On-screen controls at rest: dark glass, so they show over bright snow too.</summary>
    public static readonly Color HudControl = new(0.04f, 0.05f, 0.06f, 0.46f);
    /// <summary>Shadow and outline behind HUD text.</summary>
    public static readonly Color TextShadow = new(0f, 0f, 0f, 0.62f);

    // ---- Type (canvas units, ascender to descender) ----

    public const int DisplaySize = 72;
    public const int TitleSize = 44;
    public const int HeadingSize = 32;
    public const int BodySize = 24;
    public const int SmallSize = 18;
    public const int CaptionSize = 14;
    /// <summary>The big numbers of the HUD: speed, timers, scores.</summary>
    public const int HudNumberSize = 48;

    /// <summary>
    /// No text is drawn smaller than this, screen pixels (ascender to descender), on any window from
    /// <see cref="SmallestReadableWindow"/> up: the captions' size at 1280 × 720, whose letters
    /// measure about 11 px from a capital's top to a descender's foot.
    /// </summary>
    public const float ReadableTextPixels = CaptionSize;

    /// <summary>
    /// The smallest window that keeps <see cref="ReadableTextPixels"/>. On a smaller one the whole
    /// interface, its smallest text with it, shrinks as one picture of this size: text held at
    /// 11 px there would overrun every panel laid out for 1280 × 720.
    /// </summary>
    public static readonly Vector2 SmallestReadableWindow = new(800f, 600f);

    // ---- Spacing and shapes ----

    /// <summary>The grid everything snaps to.</summary>
    public const float Unit = 8f;
    /// <summary>Between related things (a label and its control).</summary>
    public const float Gap = 12f;
    /// <summary>Inside a panel.</summary>
    public const float Padding = 24f;
    /// <summary>From the screen's edges.</summary>
    public const float Margin = 28f;
    public const float CornerRadius = 14f;
    public const float ButtonHeight = 64f;
    public const float SmallButtonHeight = 48f;
    public const float ButtonWidth = 320f;
    /// <summary>Focus frame thickness: its bright band.</summary>
    public const float FocusWidth = 4f;
    /// <summary>The focus frame's dark outer edge, which holds it apart from bright ground.</summary>
    public const float FocusEdge = 2f;
    /// <summary>The focus frame's dark inner edge, which holds it apart from a bright control.</summary>
    public const float FocusInnerEdge = 1f;
    /// <summary>Colour of the focus frame's dark edges.</summary>
    public static readonly Color FocusShade = new(0.02f, 0.02f, 0.025f, 1f);
    /// <summary>How far the focus frame's outer edge stands off the control: the whole ring just outside it.</summary>
    public const float FocusPadding = FocusEdge + FocusWidth + FocusInnerEdge;

    /// <summary>The font, the focus frame and the GUI skin for an engine.</summary>
    public static void Apply(GameEngine engine)
    {
        GameFont.Install(engine);
        var ui = engine.UI;
        ui.ReadableTextPixels = ReadableTextPixels;
        // The canvases' own scale at that window: the 1280 × 720 reference fitted whole.
        ui.ReadableDownToScale = MathF.Min(SmallestReadableWindow.X / 1280f, SmallestReadableWindow.Y / 720f);
        ui.FocusFrameColor = AccentBright;
        ui.FocusFrameSprite = UiArt.FocusRing;
        ui.FocusFrameWidth = FocusWidth;
        ui.FocusFramePadding = FocusPadding;
        var skin = ui.Gui.Skin;
        skin.Button.BackgroundSprite = UiArt.RoundedRect;
        skin.Button.Background = PanelRaised;
        skin.Button.HoverBackground = new Color(0.2f, 0.21f, 0.25f, 0.96f);
        skin.Button.ActiveBackground = Accent;
        skin.Button.TextColor = Text;
        skin.Button.HoverTextColor = AccentBright;
        skin.Box.BackgroundSprite = UiArt.RoundedRect;
        skin.Box.Background = Panel;
        skin.Box.TextColor = Text;
        skin.Label.TextColor = Text;
    }

    /// <summary>The state colours of a button of a kind (multiplied with its fill).</summary>
    public static ColorBlock ButtonColors(ButtonKind kind) => kind switch
    {
        // HUD fills are white: the state colour is the colour.
        ButtonKind.Hud => new ColorBlock
        {
            Normal = HudControl,
            Highlighted = new Color(0.10f, 0.11f, 0.13f, 0.56f),
            Pressed = Accent.WithAlpha(0.88f),
            Selected = HudControl,
            Disabled = HudControl.WithAlpha(0.2f),
            ColorMultiplier = 1f,
            FadeDuration = 0.05f,
        },
        ButtonKind.Primary => new ColorBlock
        {
            Normal = Color.White,
            Highlighted = new Color(1.1f, 1.16f, 1.3f),
            Pressed = new Color(0.8f, 0.76f, 0.72f),
            Selected = new Color(1.04f, 1.06f, 1.1f),
            Disabled = new Color(0.6f, 0.6f, 0.6f, 0.55f),
            ColorMultiplier = 1f,
            FadeDuration = 0.08f,
        },
        // Dark fills: a lift of half again reads clearly as "under the pointer".
        _ => new ColorBlock
        {
            Normal = Color.White,
            Highlighted = new Color(1.55f, 1.55f, 1.65f),
            Pressed = new Color(0.78f, 0.78f, 0.78f),
            Selected = new Color(1.08f, 1.08f, 1.08f),
            Disabled = new Color(0.6f, 0.6f, 0.6f, 0.55f),
            ColorMultiplier = 1f,
            FadeDuration = 0.08f,
        },
    };

    // ---- Building blocks ----

    /// <summary>A screen overlay canvas scaled from 1280 × 720 (the whole reference area always fits).</summary>
    public static Canvas CreateCanvas(GameEngine engine, string name, int sortOrder = 0)
    {
        Apply(engine);
        var obj = engine.CreateObject(name);
        return obj.AddComponent(new Canvas { SortOrder = sortOrder });
    }

    /// <summary>A child UI object placed by one anchor point (also its pivot unless given).</summary>
    public static RectTransform Place(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = parent.Object.Engine.CreateObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A child UI object stretched over its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Stretch(Transform parent, string name, float inset = 0f)
    {
        var obj = parent.Object.Engine.CreateObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>A smoked-glass panel (rounded) on an object.</summary>
    public static Image PanelOn(SceneObject obj, Color? color = null)
    {
        return obj.AddComponent(new Image { Sprite = UiArt.RoundedRect, Type = ImageType.Sliced, Color = color ?? Panel });
    }

    /// <summary>A text on an object, in the theme's colour, with a soft shadow.</summary>
    public static Text LabelOn(SceneObject obj, string text, int size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft, bool shadow = false)
    {
        var t = obj.AddComponent(new Text { Content = text, FontSize = size, Color = color ?? Text, Alignment = alignment });
        t.RaycastTarget = false;
        if (shadow) obj.AddComponent(new Shadow { EffectColor = TextShadow, EffectDistance = new Vector2(1.5f, -1.5f) });
        return t;
    }

    /// <summary>A label child filling its parent.</summary>
    public static Text Label(Transform parent, string name, string text, int size, Color? color = null, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var rt = Stretch(parent, name);
        return LabelOn(rt.Object, text, size, color, alignment);
    }

    /// <summary>A button with a label: its rectangle is the caller's to place (default 320 × 64).</summary>
    public static Button Button(Transform parent, string name, string label, ButtonKind kind = ButtonKind.Secondary)
    {
        var rt = Place(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonWidth, ButtonHeight));
        var obj = rt.Object;
        var fill = obj.AddComponent(new Image
        {
            Sprite = UiArt.RoundedRect,
            Type = ImageType.Sliced,
            Color = kind == ButtonKind.Primary ? Accent : PanelRaised,
        });
        if (kind == ButtonKind.Secondary)
        {
            var edge = Stretch(obj.Transform, "Edge");
            // The outline's middle is empty: leaving it out saves filling the whole button twice.
            edge.Object.AddComponent(new Image { Sprite = UiArt.RoundedOutline, Type = ImageType.Sliced, FillCenter = false, Color = Edge, RaycastTarget = false });
        }
        Label(obj.Transform, "Label", label, BodySize, kind == ButtonKind.Primary ? TextOnAccent : Text, TextAnchor.MiddleCenter);
        return obj.AddComponent(new Button { TargetGraphic = fill, Colors = ButtonColors(kind) });
    }

    /// <summary>A switch: a label on the left, a pill with a sliding knob on the right.</summary>
    public static Toggle Toggle(Transform parent, string name, string label, bool on)
    {
        var rt = Place(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonWidth, SmallButtonHeight));
        var obj = rt.Object;
        // Clear, but hit: the whole row toggles.
        obj.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.001f) });
        var text = Stretch(obj.Transform, "Label");
        text.OffsetMax = new Vector2(-90f, 0f);
        LabelOn(text.Object, label, BodySize);
        var track = Place(obj.Transform, "Track", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(72f, 36f));
        var trackImage = track.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, RaycastTarget = false });
        var knob = Place(track.Transform, "Knob", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(28f, 28f), new Vector2(0.5f, 0.5f));
        var knobImage = knob.Object.AddComponent(new Image { Sprite = UiArt.Disc, RaycastTarget = false });
        var toggle = obj.AddComponent(new Toggle { TargetGraphic = trackImage, Colors = ButtonColors(ButtonKind.Secondary) });
        void Show(bool value)
        {
            trackImage.Color = value ? Accent : PanelRaised;
            knobImage.Color = value ? Text : TextMuted;
            var at = new Vector2(value ? 1f : 0f, 0.5f);
            knob.AnchorMin = at;
            knob.AnchorMax = at;
            knob.AnchoredPosition = new Vector2(value ? -18f : 18f, 0f);
        }
        toggle.SetIsOnWithoutNotify(on);
        Show(on);
        toggle.OnValueChanged.AddListener(Show);
        return toggle;
    }

    /// <summary>A horizontal slider: a pill track, an amber fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, float min, float max, float value, bool wholeNumbers = false)
    {
        var rt = Place(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonWidth, SmallButtonHeight));
        var obj = rt.Object;
        // The whole height catches the pointer, the track shows in the middle.
        obj.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.001f) });
        var track = Stretch(obj.Transform, "Track");
        track.OffsetMin = new Vector2(14f, 18f);
        track.OffsetMax = new Vector2(-14f, -18f);
        var trackImage = track.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = new Color(1f, 1f, 1f, 0.14f), RaycastTarget = false });
        var fill = Stretch(track.Transform, "Fill");
        fill.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = Accent, RaycastTarget = false });
        var area = Stretch(track.Transform, "Handle Area");
        var handle = Place(area.Transform, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(28f, 28f), new Vector2(0.5f, 0.5f));
        var handleImage = handle.Object.AddComponent(new Image { Sprite = UiArt.Disc, Color = Text, RaycastTarget = false });
        // The handle glows amber while it is held.
        var colors = ButtonColors(ButtonKind.Secondary);
        colors.Pressed = new Color(1f, 0.74f, 0.38f);
        colors.Highlighted = new Color(1.04f, 1.04f, 1.04f);
        var slider = obj.AddComponent(new Slider
        {
            TargetGraphic = handleImage,
            FillRect = fill,
            HandleRect = handle,
            Colors = colors,
        });
        _ = trackImage;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        slider.UpdateVisuals();
        return slider;
    }
}
