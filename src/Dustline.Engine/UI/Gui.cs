using System.Numerics;
using Dustline.Engine.Input;
using Dustline.Engine.Rendering;

namespace Dustline.Engine.UI;

/// <summary>How an immediate-mode texture fills its rectangle.</summary>
public enum GuiScaleMode { StretchToFill, ScaleToFit, ScaleAndCrop }

/// <summary>The look of an immediate-mode label, box or button.</summary>
public sealed class GuiStyle
{
    /// <summary>Text size in pixels (ascender to descender).</summary>
    public int FontSize { get; set; } = 16;
    public Font? Font { get; set; }
    public Color TextColor { get; set; } = Color.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool WordWrap { get; set; }
    public RectOffset Padding { get; set; }
    /// <summary>Drawn behind the content, sliced; null draws a plain <see cref="Background"/> colour (clear draws nothing).</summary>
    public Sprite? BackgroundSprite { get; set; }
    public Color Background { get; set; } = Color.Clear;
    public Color HoverBackground { get; set; } = Color.Clear;
    public Color ActiveBackground { get; set; } = Color.Clear;
    public Color HoverTextColor { get; set; } = Color.White;

    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();
}

/// <summary>The three styles the immediate-mode GUI draws with unless a call names its own.</summary>
public sealed class GuiSkin
{
    public GuiStyle Label { get; set; } = new();

    public GuiStyle Box { get; set; } = new()
    {
        Alignment = TextAnchor.UpperCenter,
        Background = new Color(0.08f, 0.09f, 0.11f, 0.7f),
        Padding = new RectOffset(6f, 6f, 4f, 4f),
    };

    public GuiStyle Button { get; set; } = new()
    {
        Alignment = TextAnchor.MiddleCenter,
        Background = new Color(0.16f, 0.18f, 0.21f, 0.9f),
        HoverBackground = new Color(0.24f, 0.27f, 0.31f, 0.95f),
        ActiveBackground = new Color(0.1f, 0.11f, 0.13f, 0.95f),
        Padding = new RectOffset(6f, 6f, 3f, 3f),
    };
}

/// <summary>
/// The immediate-mode GUI: behaviours draw boxes, labels, buttons and textures from their GUI
/// callback, in screen pixels with the origin at the top left and y down, through a matrix that
/// can turn and scale about a pivot. Buttons report a click (pressed and released inside) in the
/// pass it happens; pointers they take are kept from the canvases behind.
/// </summary>
public sealed class Gui
{
    private readonly GameEngine engine;
    private readonly UISystem ui;
    private readonly TextLayout layout = new();
    private TextGlyph[] glyphArena = new TextGlyph[256];
    private int glyphCount;
    private int controlId;
    private int hotControl = -1;
    private int hotFinger = -1;

    private struct Hit
    {
        public Rect Rect;
        public Matrix3x2 Inverse;
    }

    // The buttons of the last finished pass; the canvases' input, which runs before the next
    // pass, leaves presses on them to the GUI.
    private Hit[] hits = new Hit[16];
    private int hitCount;

    internal Gui(GameEngine engine, UISystem ui)
    {
        this.engine = engine;
        this.ui = ui;
        layout.MissingGlyph = ui.MissingGlyphReporter;
    }

    /// <summary>GUI pixels to screen pixels; reset to identity at the start of every pass.</summary>
    public Matrix3x2 Matrix { get; set; } = Matrix3x2.Identity;

    /// <summary>Tints everything drawn; reset to white every pass.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When false, buttons draw but do not react; reset to true every pass.</summary>
    public bool Enabled { get; set; } = true;

    public GuiSkin Skin { get; set; } = new();

    /// <summary>What the GUI pass drew, for the backend.</summary>
    public UIDrawList DrawList { get; } = new();

    /// <summary>Turns everything drawn after this by <paramref name="degrees"/> (clockwise on screen) about a GUI point.</summary>
    public void RotateAroundPivot(float degrees, Vector2 pivot)
    {
        if (!float.IsFinite(degrees)) return;
        Matrix = Matrix3x2.CreateRotation(degrees * EulerMath.Deg2Rad, pivot) * Matrix;
    }

    /// <summary>Scales everything drawn after this about a GUI point.</summary>
    public void ScaleAroundPivot(Vector2 scale, Vector2 pivot)
    {
        if (!float.IsFinite(scale.X) || !float.IsFinite(scale.Y)) return;
        Matrix = Matrix3x2.CreateScale(scale, pivot) * Matrix;
    }

    internal void BeginPass()
    {
        DrawList.Clear();
        Matrix = Matrix3x2.Identity;
        Color = Color.White;
        Enabled = true;
        controlId = 0;
        glyphCount = 0;
        hitCount = 0;
    }

    internal void EndPass()
    {
        // A finger that let go anywhere ends the press.
        if (hotControl >= 0 && !engine.Input.IsTouchDown(hotFinger)) hotControl = -1;
    }

    /// <summary>Whether a GUI button drawn last frame covers a screen point (pixels, origin bottom-left).</summary>
    internal bool CoversScreenPoint(Vector2 screen)
    {
        var gui = new Vector2(screen.X, engine.Screen.Height - screen.Y);
        for (int i = 0; i < hitCount; i++)
            if (hits[i].Rect.Contains(Vector2.Transform(gui, hits[i].Inverse))) return true;
        return false;
    }

    // ---- Drawing ----

    public void Box(Rect rect, string text = "", GuiStyle? style = null) => Box(rect, text.AsSpan(), style);

    public void Box(Rect rect, ReadOnlySpan<char> text, GuiStyle? style = null)
    {
        style ??= Skin.Box;
        DrawBackground(rect, style, style.Background);
        DrawText(rect, text, style, style.TextColor);
    }

    public void Label(Rect rect, string text, GuiStyle? style = null) => Label(rect, text.AsSpan(), style);

    /// <summary>A label from characters (for texts rebuilt every frame without making strings).</summary>
    public void Label(Rect rect, ReadOnlySpan<char> text, GuiStyle? style = null)
    {
        style ??= Skin.Label;
        DrawBackground(rect, style, style.Background);
        DrawText(rect, text, style, style.TextColor);
    }

    /// <summary>A text button; true in the pass it is clicked.</summary>
    public bool Button(Rect rect, string text, GuiStyle? style = null) => Button(rect, text.AsSpan(), style);

    public bool Button(Rect rect, ReadOnlySpan<char> text, GuiStyle? style = null)
    {
        style ??= Skin.Button;
        bool clicked = ButtonLogic(rect, out bool hover, out bool active);
        var bg = active ? style.ActiveBackground : hover ? style.HoverBackground : style.Background;
        DrawBackground(rect, style, bg);
        DrawText(rect, text, style, hover ? style.HoverTextColor : style.TextColor);
        return clicked;
    }

    /// <summary>A button showing a texture over the whole rectangle (its look changes with hover and press).</summary>
    public bool Button(Rect rect, Texture? texture, GuiStyle? style = null)
    {
        style ??= Skin.Button;
        bool clicked = ButtonLogic(rect, out bool hover, out bool active);
        var bg = active ? style.ActiveBackground : hover ? style.HoverBackground : style.Background;
        DrawBackground(rect, style, bg);
        if (texture != null)
        {
            var tint = active ? new Color(0.8f, 0.8f, 0.8f) : Color.White;
            DrawTexture(rect, texture, GuiScaleMode.ScaleToFit, tint);
        }
        return clicked;
    }

    public void DrawTexture(Rect rect, Texture texture, GuiScaleMode mode = GuiScaleMode.StretchToFill, Color? tint = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var c = (tint ?? Color.White) * Color;
        var uv = new Rect(0f, 0f, 1f, 1f);
        float aspect = texture.Width / (float)texture.Height;
        if (mode == GuiScaleMode.ScaleToFit && rect.Height > 0f)
        {
            if (rect.Width / rect.Height > aspect)
            {
                float w = rect.Height * aspect;
                rect = new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
            }
            else
            {
                float h = rect.Width / aspect;
                rect = new Rect(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
            }
        }
        else if (mode == GuiScaleMode.ScaleAndCrop && rect.Height > 0f)
        {
            float ra = rect.Width / rect.Height;
            if (ra > aspect)
            {
                float v = aspect / ra;
                uv = new Rect(0f, (1f - v) * 0.5f, 1f, v);
            }
            else
            {
                float u = ra / aspect;
                uv = new Rect((1f - u) * 0.5f, 0f, u, 1f);
            }
        }
        AddGuiRect(texture, rect, uv, c);
    }

    private void AddGuiRect(Texture? texture, Rect rect, Rect uv, Color color)
    {
        var m = Matrix;
        DrawList.AddQuad(texture,
            Vector2.Transform(new Vector2(rect.X, rect.Y), m),
            Vector2.Transform(new Vector2(rect.XMax, rect.Y), m),
            Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m),
            Vector2.Transform(new Vector2(rect.X, rect.YMax), m),
            new Vector2(uv.X, uv.Y), new Vector2(uv.XMax, uv.Y), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.X, uv.YMax),
            color);
    }

    private void DrawBackground(Rect rect, GuiStyle style, Color color)
    {
        color *= Color;
        if (color.A <= 0f) return;
        var sprite = style.BackgroundSprite;
        if (sprite is null)
        {
            AddGuiRect(null, rect, new Rect(0f, 0f, 1f, 1f), color);
            return;
        }
        // A sliced sprite in GUI space: rows from the top.
        var b = sprite.Border;
        float ppu = sprite.PixelsPerUnit, tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var uv = sprite.Uv;
        float l = MathF.Min(b.X / ppu, rect.Width / 2f), r = MathF.Min(b.Z / ppu, rect.Width / 2f);
        float t = MathF.Min(b.W / ppu, rect.Height / 2f), bo = MathF.Min(b.Y / ppu, rect.Height / 2f);
        Span<float> xs = stackalloc float[] { rect.X, rect.X + l, rect.XMax - r, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.Y, rect.Y + t, rect.YMax - bo, rect.YMax };
        Span<float> us = stackalloc float[] { uv.X, uv.X + b.X / tw, uv.XMax - b.Z / tw, uv.XMax };
        Span<float> vs = stackalloc float[] { uv.Y, uv.Y + b.W / th, uv.YMax - b.Y / th, uv.YMax };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                float w = xs[ix + 1] - xs[ix], h = ys[iy + 1] - ys[iy];
                if (w <= 0f || h <= 0f) continue;
                AddGuiRect(sprite.Texture, new Rect(xs[ix], ys[iy], w, h), new Rect(us[ix], vs[iy], us[ix + 1] - us[ix], vs[iy + 1] - vs[iy]), color);
            }
    }

    private void DrawText(Rect rect, ReadOnlySpan<char> text, GuiStyle style, Color color)
    {
        if (text.IsEmpty) return;
        var pad = style.Padding;
        var box = new Rect(rect.X + pad.Left, rect.Y + pad.Top, MathF.Max(0f, rect.Width - pad.Horizontal), MathF.Max(0f, rect.Height - pad.Vertical));
        var settings = new TextSettings
        {
            Font = style.Font ?? ui.DefaultFont,
            FontSize = style.FontSize > 0 ? style.FontSize : 16,
            Color = color,
            Alignment = style.Alignment,
            LineSpacing = 1f,
            RichText = true,
            Wrap = style.WordWrap,
            BoxSize = box.Size,
        };
        layout.Layout(text, settings);
        int n = layout.GlyphCount;
        if (n == 0) return;
        if (glyphCount + n > glyphArena.Length) glyphArena = new TextGlyph[Math.Max(glyphArena.Length * 2, glyphCount + n)];
        Array.Copy(layout.Glyphs, 0, glyphArena, glyphCount, n);
        DrawList.AddText(glyphArena, glyphCount, n, settings.Font, Matrix3x2.CreateTranslation(box.X, box.Y) * Matrix, Color);
        glyphCount += n;
    }

    // ---- Buttons ----

    private bool ButtonLogic(Rect rect, out bool hover, out bool active)
    {
        int id = controlId++;
        var input = engine.Input;
        hover = false;
        active = hotControl == id;
        if (!Matrix3x2.Invert(Matrix, out var inverse)) return false;
        if (Enabled)
        {
            if (hitCount == hits.Length) Array.Resize(ref hits, hits.Length * 2);
            hits[hitCount++] = new Hit { Rect = rect, Inverse = inverse };
        }
        float h = engine.Screen.Height;
        bool Inside(Vector2 screen) => rect.Contains(Vector2.Transform(new Vector2(screen.X, h - screen.Y), inverse));

        if (ui.MouseHasMoved || input.TouchCount > 0) hover = Enabled && Inside(input.MousePosition);
        if (!Enabled) return false;
        bool clicked = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Began && hotControl < 0 && Inside(t.Position))
            {
                hotControl = id;
                hotFinger = t.FingerId;
                active = true;
            }
            else if (hotControl == id && t.FingerId == hotFinger && t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                clicked = t.Phase == TouchPhase.Ended && Inside(t.Position);
                hotControl = -1;
                active = false;
            }
            else if (hotControl == id && t.FingerId == hotFinger)
            {
                active = Inside(t.Position);
                hover = active;
            }
        }
        return clicked;
    }
}
