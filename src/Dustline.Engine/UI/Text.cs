using System.Numerics;

namespace Dustline.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break to the rectangle's width.</summary>
    Wrap,
    /// <summary>Lines run past the rectangle's sides.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines run past the rectangle's top or bottom.</summary>
    Overflow,
    /// <summary>Lines that do not fit the rectangle's height are left out.</summary>
    Truncate,
}

/// <summary>
/// A text element: a string in a font at a size, coloured, aligned in its rectangle, wrapped,
/// optionally fitted between two sizes, with rich-text tags (<c>&lt;color=#RRGGBBAA&gt;</c>,
/// <c>&lt;size=N&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>). It is laid out again only when something
/// that changes its geometry changes, and then <see cref="OnRebuild"/> fires.
/// </summary>
public sealed class Text : Graphic
{
    private const int MaxRebuildDepth = 4;

    private char[] chars = new char[16];
    private int length;
    private string? cached = "";
    private Font? font;
    private int fontSize = 24;
    private TextAnchor alignment;
    private float lineSpacing = 1f;
    private bool richText = true;
    private bool bestFit;
    private int minSize = 10;
    private int maxSize;
    private HorizontalWrapMode horizontalOverflow;
    private VerticalWrapMode verticalOverflow;

    private readonly TextLayout layout = new();
    private bool dirty = true;
    private Vector2 laidOutBox = new(float.NaN, float.NaN);
    private Font? laidOutFont;
    private Color laidOutColor;
    private float laidOutFloor;
    private float preferredFloor = float.NaN;
    private float laidOutScale = 1f;
    private float preferredScale = float.NaN;
    private int rebuildDepth;
    private int version;
    private int preferredVersion = -1;
    private float preferredWidth;
    private float preferredHeightWidth = float.NaN;
    private float preferredHeight;

    /// <summary>The string shown (tags included). Setting the same text again does nothing.</summary>
    public string Content
    {
        get => cached ??= new string(chars, 0, length);
        set
        {
            value ??= "";
            if (cached != null && ReferenceEquals(cached, value)) return;
            SetChars(value, value);
        }
    }

    /// <summary>Sets the text from characters without making a string (for texts that change every frame).</summary>
    public void SetText(ReadOnlySpan<char> text) => SetChars(text, null);

    /// <summary>The current text as characters, without making a string.</summary>
    public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);

    private void SetChars(ReadOnlySpan<char> text, string? asString)
    {
        if (text.SequenceEqual(chars.AsSpan(0, length)))
        {
            cached ??= asString;
            return;
        }
        if (chars.Length < text.Length) chars = new char[Math.Max(text.Length, chars.Length * 2)];
        text.CopyTo(chars);
        length = text.Length;
        // Before telling listeners: one of them may set the text again.
        cached = asString;
        MarkDirty();
    }

    /// <summary>The font; null uses the UI's default font.</summary>
    public Font? Font { get => font; set { if (font == value) return; font = value; MarkDirty(); } }

    /// <summary>Font size in canvas units (ascender to descender), at least 1.</summary>
    public int FontSize { get => fontSize; set { value = Math.Max(1, value); if (fontSize == value) return; fontSize = value; MarkDirty(); } }

    public TextAnchor Alignment { get => alignment; set { if (alignment == value) return; alignment = value; MarkDirty(); } }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get => lineSpacing; set { if (!float.IsFinite(value) || lineSpacing == value) return; lineSpacing = value; MarkDirty(); } }

    /// <summary>Whether tags are read as formatting (true) or shown as written.</summary>
    public bool RichText { get => richText; set { if (richText == value) return; richText = value; MarkDirty(); } }

    /// <summary>Fit the text to its rectangle at the largest whole size between <see cref="MinSize"/> and <see cref="MaxSize"/>.</summary>
    public bool BestFit { get => bestFit; set { if (bestFit == value) return; bestFit = value; MarkDirty(); } }

    /// <summary>Smallest size best fit may choose.</summary>
    public int MinSize { get => minSize; set { value = Math.Max(1, value); if (minSize == value) return; minSize = value; MarkDirty(); } }

    /// <summary>Largest size best fit may choose; 0 (the default) takes <see cref="FontSize"/>.</summary>
    public int MaxSize { get => maxSize; set { value = Math.Max(0, value); if (maxSize == value) return; maxSize = value; MarkDirty(); } }

    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set { if (horizontalOverflow == value) return; horizontalOverflow = value; MarkDirty(); } }

    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set { if (verticalOverflow == value) return; verticalOverflow = value; MarkDirty(); } }

    /// <summary>Fires whenever the text's geometry is marked for rebuilding (its content, font, size or rectangle changed).</summary>
    public UIEvent OnRebuild { get; } = new();

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the size best fit chose.</summary>
    public int DrawnFontSize
    {
        get
        {
            EnsureLayout();
            return (int)layout.FontSize;
        }
    }

    /// <summary>Lines in the current layout.</summary>
    public int LineCount
    {
        get
        {
            EnsureLayout();
            return layout.LineCount;
        }
    }

    /// <summary>
    /// Each visible character as laid out (tags left out, spaces and line breaks in): cursor
    /// position at the top of its line in the element's own space (relative to the pivot, y up), and width.
    /// </summary>
    public int CharacterCount
    {
        get
        {
            EnsureLayout();
            return layout.CharacterCount;
        }
    }

    public TextCharacter GetCharacter(int index)
    {
        EnsureLayout();
        var c = layout.Characters[index];
        var r = Rect.Rect;
        return new TextCharacter(new Vector2(r.X + c.CursorPosition.X, r.YMax - c.CursorPosition.Y), c.Width);
    }

    /// <summary>Width and height of the laid-out block.</summary>
    public Vector2 TextSize
    {
        get
        {
            EnsureLayout();
            return layout.Size;
        }
    }

    public override float PreferredWidth
    {
        get
        {
            UpdatePreferred();
            return preferredWidth;
        }
    }

    public override float PreferredHeight => PreferredHeightAt(Rect.Rect.Width);

    public override float PreferredHeightAt(float width)
    {
        UpdatePreferred();
        if (preferredHeightWidth != width)
        {
            var s = Settings(ResolvedFont, new Vector2(width, float.MaxValue));
            s.FontSize = Math.Min(Grown(fontSize, Scale()), GrownLimit(Scale()));
            preferredHeight = Engine.UI.Measurer.PreferredHeight(Chars, s, width);
            preferredHeightWidth = width;
        }
        return preferredHeight;
    }

    private void UpdatePreferred()
    {
        float floor = Floor();
        float scale = Scale();
        if (preferredVersion == version && preferredFloor == floor && preferredScale == scale) return;
        preferredFloor = floor;
        preferredScale = scale;
        var s = Settings(ResolvedFont, new Vector2(float.MaxValue, float.MaxValue));
        s.FontSize = Math.Min(Grown(fontSize, scale), GrownLimit(scale));
        preferredWidth = Engine.UI.Measurer.PreferredWidth(Chars, s);
        preferredHeightWidth = float.NaN;
        preferredVersion = version;
    }

    private Font ResolvedFont => font ?? Engine.UI.DefaultFont;

    /// <summary>The smallest size this text may be drawn at on its canvas, canvas units.</summary>
    private float Floor() => IsAttached ? Engine.UI.MinTextSize(Rect.CanvasScale) : 0f;

    /// <summary>The player's text size on this text's engine.</summary>
    private float Scale() => IsAttached ? Engine.UI.TextScale : 1f;

    /// <summary>A size grown by the text size, whole units.</summary>
    private static int Grown(int size, float scale) => scale == 1f ? size : Math.Max(1, (int)MathF.Round(size * scale));

    /// <summary>The largest this text grows to: its size grown, but never past a best-fit maximum set on it (a HUD row's).</summary>
    private int GrownLimit(float scale) => bestFit && maxSize > 0 ? Math.Min(Grown(maxSize, scale), Math.Max(maxSize, fontSize)) : Grown(fontSize, scale);

    /// <summary>Marks the geometry for rebuilding and tells the listeners of <see cref="OnRebuild"/>.</summary>
    public void MarkDirty()
    {
        dirty = true;
        version++;
        if (!IsAttached) return;
        Engine.UI.MarkLayoutDirty();
        // A listener that edits the text marks it again; a few levels deep is plenty.
        if (rebuildDepth >= MaxRebuildDepth) return;
        rebuildDepth++;
        try { OnRebuild.Invoke(); }
        catch (Exception e) { Engine.UI.ReportListenerFailure("Text.OnRebuild", this, e); }
        finally { rebuildDepth--; }
    }

    private TextSettings Settings(Font f, Vector2 box) => new()
    {
        Font = f,
        FontSize = fontSize,
        Color = Color,
        Alignment = alignment,
        LineSpacing = lineSpacing,
        RichText = richText,
        Wrap = horizontalOverflow == HorizontalWrapMode.Wrap,
        Truncate = verticalOverflow == VerticalWrapMode.Truncate,
        BoxSize = box,
        MinSize = Floor(),
    };

    /// <summary>Lays the text out again if its content, settings or rectangle changed since the last time.</summary>
    internal void EnsureLayout()
    {
        var f = ResolvedFont;
        var box = Rect.Rect.Size;
        float floor = Floor();
        float scale = Scale();
        if (!dirty && f == laidOutFont && box == laidOutBox && Color == laidOutColor && floor == laidOutFloor && scale == laidOutScale) return;
        bool sizeChanged = !dirty && (box != laidOutBox || floor != laidOutFloor || scale != laidOutScale);
        dirty = false;
        laidOutFont = f;
        laidOutBox = box;
        laidOutColor = Color;
        laidOutFloor = floor;
        laidOutScale = scale;
        layout.MissingGlyph = Engine.UI.MissingGlyphReporter;
        var s = Settings(f, box);
        if (bestFit) layout.LayoutBestFit(Chars, s, minSize, GrownLimit(scale));
        // A larger text size grows the text only as far as its box holds it.
        else if (scale > 1f) layout.LayoutBestFit(Chars, s, fontSize, Grown(fontSize, scale));
        else layout.Layout(Chars, s);
        if (sizeChanged)
        {
            version++;
            if (rebuildDepth < MaxRebuildDepth)
            {
                rebuildDepth++;
                try { OnRebuild.Invoke(); }
                catch (Exception e) { Engine.UI.ReportListenerFailure("Text.OnRebuild", this, e); }
                finally { rebuildDepth--; }
            }
            if (dirty) EnsureLayout();
        }
    }

    internal override void Emit(UIDrawList list, in UIDrawContext context, Color color)
    {
        EnsureLayout();
        if (layout.GlyphCount == 0) return;
        var r = Rect.Rect;
        var toLocal = new Matrix3x2(1f, 0f, 0f, -1f, r.X, r.YMax);
        list.AddText(layout.Glyphs, 0, layout.GlyphCount, laidOutFont!, toLocal * context.ToScreen, color);
    }

    internal void EmitOverride(UIDrawList list, in UIDrawContext context, Color color)
    {
        EnsureLayout();
        if (layout.GlyphCount == 0) return;
        var r = Rect.Rect;
        var toLocal = new Matrix3x2(1f, 0f, 0f, -1f, r.X, r.YMax);
        list.AddText(layout.Glyphs, 0, layout.GlyphCount, laidOutFont!, toLocal * context.ToScreen, color, overrideColor: true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        MarkDirty();
    }

    public override string ToString() => $"{Name} (Text \"{Content}\")";
}
