using System.Numerics;

namespace Dustline.Engine.UI;

[Flags]
public enum GlyphFlags : byte
{
    None = 0,
    /// <summary>The font has no glyph for the character: the backend draws the fallback box.</summary>
    Missing = 1,
    Bold = 2,
    Italic = 4,
}

/// <summary>
/// One glyph to draw: the pen position on its baseline in layout space (from the text box's
/// top-left corner, y down), its size and colour.
/// </summary>
public struct TextGlyph
{
    public int Codepoint;
    public Vector2 Position;
    public float Size;
    public Color Color;
    public GlyphFlags Flags;
}

/// <summary>A laid-out character: where the cursor stands before it (top of its line) and how wide it is.</summary>
public readonly record struct TextCharacter(Vector2 CursorPosition, float Width);

/// <summary>What a text is laid out with.</summary>
public struct TextSettings
{
    public Font Font;
    public float FontSize;
    public Color Color;
    public TextAnchor Alignment;
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing;
    public bool RichText;
    /// <summary>Break lines to the box width (at spaces, between Chinese characters, inside over-long words).</summary>
    public bool Wrap;
    /// <summary>Drop lines that do not fit the box height.</summary>
    public bool Truncate;
    public Vector2 BoxSize;
    /// <summary>No character is laid out smaller than this, whatever its tags or fitting ask (0: no floor).</summary>
    public float MinSize;
}

/// <summary>
/// Lays out a text into lines and glyphs: rich-text colour, size, bold and italic tags, line
/// breaking, alignment, and the fitting of a size between two bounds. Reuses its buffers, so
/// laying out the same text again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private const int MaxTagDepth = 16;

    private struct Item
    {
        public int Codepoint;
        public float Size;       // as tagged, before fitting
        public float Advance;    // per unit of size
        public Color Color;
        public GlyphFlags Flags;
    }

    private struct Line
    {
        public int Start, End;
        public float Width;
        public float MaxSize;
        public float Top;
    }

    private Item[] items = new Item[32];
    private int itemCount;
    private Line[] lines = new Line[4];
    private int lineCount;
    private TextGlyph[] glyphs = new TextGlyph[32];
    private TextCharacter[] characters = new TextCharacter[32];
    private float floor;
    private readonly Color[] colorStack = new Color[MaxTagDepth];
    private readonly float[] sizeStack = new float[MaxTagDepth];

    /// <summary>Glyphs of the last layout (the array may be longer than <see cref="GlyphCount"/>).</summary>
    public TextGlyph[] Glyphs => glyphs;
    public int GlyphCount { get; private set; }

    /// <summary>Every visible character of the last layout, spaces and line breaks included.</summary>
    public ReadOnlySpan<TextCharacter> Characters => characters.AsSpan(0, CharacterCount);
    public int CharacterCount { get; private set; }

    /// <summary>Width and height of the laid-out block.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>The size the text was laid out at (after fitting).</summary>
    public float FontSize { get; private set; }

    public int LineCount => lineCount;

    /// <summary>Called once per layout for each character the font lacks.</summary>
    public Action<int>? MissingGlyph { get; set; }

    /// <summary>Lays out <paramref name="text"/> at <c>settings.FontSize</c>.</summary>
    public void Layout(ReadOnlySpan<char> text, in TextSettings settings) => Layout(text, settings, settings.FontSize);

    /// <summary>Lays out the text at the largest whole size in [min, max] that fits the box (min when none does).</summary>
    public void LayoutBestFit(ReadOnlySpan<char> text, in TextSettings settings, int minSize, int maxSize)
    {
        Parse(text, settings, reportMissing: true);
        if (maxSize < minSize) maxSize = minSize;
        int lo = Math.Max(1, minSize), hi = Math.Max(lo, maxSize), best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var size = Measure(settings, mid, settings.Wrap);
            bool fits = size.X <= settings.BoxSize.X + 0.01f && size.Y <= settings.BoxSize.Y + 0.01f;
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        Place(settings, best);
    }

    private void Layout(ReadOnlySpan<char> text, in TextSettings settings, float size)
    {
        Parse(text, settings, reportMissing: true);
        Place(settings, size);
    }

    /// <summary>Width of the widest line with no wrapping, at the settings' size.</summary>
    public float PreferredWidth(ReadOnlySpan<char> text, in TextSettings settings)
    {
        Parse(text, settings, reportMissing: false);
        return Measure(settings, settings.FontSize, wrap: false).X;
    }

    /// <summary>Height of the block wrapped to <paramref name="width"/> (when the settings wrap), at the settings' size.</summary>
    public float PreferredHeight(ReadOnlySpan<char> text, in TextSettings settings, float width)
    {
        Parse(text, settings, reportMissing: false);
        var s = settings;
        s.BoxSize = new Vector2(width, s.BoxSize.Y);
        return Measure(s, s.FontSize, s.Wrap).Y;
    }

    // ---- Parsing ----

    private void Parse(ReadOnlySpan<char> text, in TextSettings settings, bool reportMissing)
    {
        itemCount = 0;
        floor = float.IsFinite(settings.MinSize) ? MathF.Max(0f, settings.MinSize) : 0f;
        var font = settings.Font;
        int colorDepth = 0, sizeDepth = 0, bold = 0, italic = 0;
        var color = settings.Color;
        float size = settings.FontSize;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '<' && settings.RichText)
            {
                int used = TryTag(text[i..], ref color, ref size, ref colorDepth, ref sizeDepth, ref bold, ref italic, settings);
                if (used > 0)
                {
                    i += used - 1;
                    continue;
                }
            }
            if (ch == '\r') continue;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            var flags = GlyphFlags.None;
            if (bold > 0) flags |= GlyphFlags.Bold;
            if (italic > 0) flags |= GlyphFlags.Italic;
            float advance;
            if (cp == '\n') advance = 0f;
            else if (cp == '\t') advance = font.Advance(' ') * 4f;
            else
            {
                advance = font.Advance(cp);
                if (!font.HasGlyph(cp) && !IsSpace(cp))
                {
                    flags |= GlyphFlags.Missing;
                    if (reportMissing) MissingGlyph?.Invoke(cp);
                }
            }
            if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
            items[itemCount++] = new Item { Codepoint = cp, Size = size, Advance = advance, Color = color, Flags = flags };
        }
    }

    /// <summary>Characters of a recognised tag at the start of <paramref name="s"/>, or 0 when it is plain text.</summary>
    private int TryTag(ReadOnlySpan<char> s, ref Color color, ref float size, ref int colorDepth, ref int sizeDepth, ref int bold, ref int italic, in TextSettings settings)
    {
        int close = s.IndexOf('>');
        if (close < 2) return 0;
        var tag = s[1..close];
        int used = close + 1;
        if (tag.SequenceEqual("b")) { bold++; return used; }
        if (tag.SequenceEqual("/b")) { if (bold == 0) return 0; bold--; return used; }
        if (tag.SequenceEqual("i")) { italic++; return used; }
        if (tag.SequenceEqual("/i")) { if (italic == 0) return 0; italic--; return used; }
        if (tag.SequenceEqual("/color"))
        {
            if (colorDepth == 0) return 0;
            color = colorStack[--colorDepth];
            return used;
        }
        if (tag.SequenceEqual("/size"))
        {
            if (sizeDepth == 0) return 0;
            size = sizeStack[--sizeDepth];
            return used;
        }
        if (tag.StartsWith("color=") && colorDepth < MaxTagDepth && TryParseColor(Unquote(tag[6..]), out var c))
        {
            colorStack[colorDepth++] = color;
            color = c;
            return used;
        }
        if (tag.StartsWith("size=") && sizeDepth < MaxTagDepth
            && float.TryParse(Unquote(tag[5..]), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var sz)
            && float.IsFinite(sz) && sz > 0f)
        {
            sizeStack[sizeDepth++] = size;
            size = MathF.Min(sz, 1000f);
            return used;
        }
        return 0;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>"#RRGGBB", "#RRGGBBAA", "#RGB" or a plain colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        color = default;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length == 3)
            {
                if (!Hex(hex[0], out int r) || !Hex(hex[1], out int g) || !Hex(hex[2], out int b)) return false;
                color = Color.FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
                return true;
            }
            if (hex.Length != 6 && hex.Length != 8) return false;
            Span<byte> bytes = stackalloc byte[4];
            bytes[3] = 255;
            for (int k = 0; k < hex.Length / 2; k++)
            {
                if (!Hex(hex[k * 2], out int hi) || !Hex(hex[k * 2 + 1], out int lo)) return false;
                bytes[k] = (byte)(hi * 16 + lo);
            }
            color = Color.FromBytes(bytes[0], bytes[1], bytes[2], bytes[3]);
            return true;
        }
        return TryNamedColor(v, out color);
    }

    private static bool TryNamedColor(ReadOnlySpan<char> v, out Color color)
    {
        Span<char> lower = stackalloc char[Math.Min(v.Length, 16)];
        if (v.Length > 16) { color = default; return false; }
        v.ToLowerInvariant(lower);
        switch (lower)
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = new Color(1f, 0f, 0f); return true;
            case "green": color = new Color(0f, 0.5f, 0f); return true;
            case "lime": color = new Color(0f, 1f, 0f); return true;
            case "blue": color = new Color(0f, 0f, 1f); return true;
            case "yellow": color = new Color(1f, 0.92f, 0.016f); return true;
            case "orange": color = new Color(1f, 0.65f, 0f); return true;
            case "cyan": color = new Color(0f, 1f, 1f); return true;
            case "magenta": color = new Color(1f, 0f, 1f); return true;
            case "grey":
            case "gray": color = new Color(0.5f, 0.5f, 0.5f); return true;
            default: color = default; return false;
        }
    }

    private static bool Hex(char c, out int v)
    {
        v = c >= '0' && c <= '9' ? c - '0' : c >= 'a' && c <= 'f' ? c - 'a' + 10 : c >= 'A' && c <= 'F' ? c - 'A' + 10 : -1;
        return v >= 0;
    }

    // ---- Line breaking ----

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or '\n';

    private static bool IsIdeograph(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;

    // Marks that must not start a line (closing brackets and full stops) or end one (opening brackets).
    private static bool NoLineStart(int cp) => cp is '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '》' or '」' or '】' or '”' or '’' or '…'
        or ',' or '.' or '!' or '?' or ':' or ';' or ')' or ']' or '}';

    private static bool NoLineEnd(int cp) => cp is '（' or '《' or '「' or '【' or '“' or '‘' or '(' or '[' or '{';

    private bool CanBreakBefore(int j)
    {
        int prev = items[j - 1].Codepoint, cur = items[j].Codepoint;
        if (NoLineStart(cur) || NoLineEnd(prev)) return false;
        if (prev is ' ' or '\t') return cur is not (' ' or '\t');
        if (IsIdeograph(cur) || IsIdeograph(prev)) return cur is not (' ' or '\t');
        return prev == '-' && cur is not ('-' or ' ');
    }

    /// <summary>A character's size at a fitting scale, never under the floor.</summary>
    private float Sized(float tagged, float scale) => MathF.Max(tagged * scale, floor);

    /// <summary>Breaks the parsed items into lines at <paramref name="scale"/> × their sizes.</summary>
    private void BreakLines(float scale, bool wrap, float maxWidth)
    {
        lineCount = 0;
        int start = 0;
        while (true)
        {
            float x = 0f, maxSize = 0f, width = 0f;
            int lastBreak = -1, end = start;
            bool hardBreak = false;
            for (int j = start; j < itemCount; j++)
            {
                ref var it = ref items[j];
                float size = Sized(it.Size, scale);
                if (it.Codepoint == '\n')
                {
                    if (maxSize == 0f) maxSize = size;
                    end = j + 1;
                    hardBreak = true;
                    break;
                }
                if (j > start && CanBreakBefore(j)) lastBreak = j;
                float adv = it.Advance * size;
                bool space = it.Codepoint is ' ' or '\t';
                if (wrap && !space && j > start && x + adv > maxWidth + 0.01f)
                {
                    end = lastBreak > start ? lastBreak : j;
                    break;
                }
                x += adv;
                if (!space) width = x;
                maxSize = MathF.Max(maxSize, size);
                end = j + 1;
            }
            if (!hardBreak && end < itemCount)
            {
                // Wrapped: the width is that of what stays on this line, trailing spaces excluded.
                width = 0f;
                float px = 0f;
                maxSize = 0f;
                for (int j = start; j < end; j++)
                {
                    float size = Sized(items[j].Size, scale);
                    px += items[j].Advance * size;
                    if (items[j].Codepoint is not (' ' or '\t')) width = px;
                    maxSize = MathF.Max(maxSize, size);
                }
            }
            if (maxSize == 0f) maxSize = start < itemCount ? Sized(items[start].Size, scale) : 0f;
            AddLine(start, end, width, maxSize);
            start = end;
            if (start >= itemCount)
            {
                // A text ending in a line break has an empty last line.
                if (hardBreak) AddLine(start, start, 0f, maxSize);
                break;
            }
        }
        if (lineCount == 0) AddLine(0, 0, 0f, 0f);
    }

    private void AddLine(int start, int end, float width, float maxSize)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new Line { Start = start, End = end, Width = width, MaxSize = maxSize };
    }

    /// <summary>Lays lines out top to bottom; returns the block's size.</summary>
    private Vector2 StackLines(in TextSettings s, bool truncate)
    {
        var font = s.Font;
        float y = 0f, width = 0f, height = 0f;
        int kept = 0;
        for (int i = 0; i < lineCount; i++)
        {
            ref var line = ref lines[i];
            float bottom = y + line.MaxSize * (font.Ascent + font.Descent);
            if (truncate && bottom > s.BoxSize.Y + 0.01f) break;
            line.Top = y;
            width = MathF.Max(width, line.Width);
            height = bottom;
            y += line.MaxSize * font.LineHeight * s.LineSpacing;
            kept++;
        }
        lineCount = kept;
        return new Vector2(width, height);
    }

    private Vector2 Measure(in TextSettings s, float size, bool wrap)
    {
        float scale = s.FontSize > 0f ? size / s.FontSize : 1f;
        BreakLines(scale, wrap, s.BoxSize.X);
        return StackLines(s, truncate: false);
    }

    private void Place(in TextSettings s, float size)
    {
        float scale = s.FontSize > 0f ? size / s.FontSize : 1f;
        FontSize = MathF.Max(size, floor);
        BreakLines(scale, s.Wrap, s.BoxSize.X);
        Size = StackLines(s, s.Truncate);
        var font = s.Font;
        float h = TextAnchors.Horizontal(s.Alignment), v = TextAnchors.Vertical(s.Alignment);
        float top = (s.BoxSize.Y - Size.Y) * v;
        int g = 0, c = 0;
        EnsureOutput();
        for (int i = 0; i < lineCount; i++)
        {
            ref var line = ref lines[i];
            float x = (s.BoxSize.X - line.Width) * h;
            float lineTop = top + line.Top;
            float baseline = lineTop + line.MaxSize * font.Ascent;
            for (int j = line.Start; j < line.End; j++)
            {
                ref var it = ref items[j];
                float sz = Sized(it.Size, scale);
                float adv = it.Advance * sz;
                characters[c++] = new TextCharacter(new Vector2(x, lineTop), adv);
                if (!IsSpace(it.Codepoint))
                {
                    glyphs[g++] = new TextGlyph { Codepoint = it.Codepoint, Position = new Vector2(x, baseline), Size = sz, Color = it.Color, Flags = it.Flags };
                }
                x += adv;
            }
        }
        GlyphCount = g;
        CharacterCount = c;
    }

    private void EnsureOutput()
    {
        if (glyphs.Length < itemCount) glyphs = new TextGlyph[Math.Max(itemCount, glyphs.Length * 2)];
        if (characters.Length < itemCount) characters = new TextCharacter[Math.Max(itemCount, characters.Length * 2)];
    }
}
