using System.Buffers.Binary;

namespace Dustline.Engine.UI;

/// <summary>
/// A TrueType font as the layout sees it: which characters it has, how far each advances, and
/// its vertical metrics. The backend rasterises glyphs from <see cref="Data"/> at the size drawn.
/// </summary>
/// <remarks>
/// Sizes follow one rule everywhere: a font size is the height from the font's ascender to its
/// descender, in canvas units (or pixels in the immediate-mode GUI). All metrics here are
/// fractions of that size.
/// </remarks>
public sealed class Font
{
    private static int nextId;

    private readonly Dictionary<int, float> advances;
    private readonly float[] asciiAdvance = new float[128];
    private readonly bool[] asciiPresent = new bool[128];

    private Font(string name, byte[]? data, Dictionary<int, float> advances, float ascent, float descent, float lineGap)
    {
        Name = name;
        Data = data;
        this.advances = advances;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        Id = Interlocked.Increment(ref nextId);
        foreach (var (cp, adv) in advances)
        {
            if (cp >= 128) continue;
            asciiAdvance[cp] = adv;
            asciiPresent[cp] = true;
        }
    }

    public string Name { get; }

    /// <summary>The font file, for the backend to rasterise; null for a metrics-only font.</summary>
    public byte[]? Data { get; }

    /// <summary>Distinguishes fonts in backend caches.</summary>
    public int Id { get; }

    /// <summary>Height above the baseline, as a fraction of the font size.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline (positive), as a fraction of the font size.</summary>
    public float Descent { get; }

    /// <summary>Extra gap the font asks for between lines, as a fraction of the font size.</summary>
    public float LineGap { get; }

    /// <summary>Baseline-to-baseline distance at line spacing 1, as a fraction of the font size.</summary>
    public float LineHeight => Ascent + Descent + LineGap;

    /// <summary>Advance of a character the font does not have (the fallback box), fraction of the size.</summary>
    public const float MissingAdvance = 0.5f;

    /// <summary>Characters the font maps to a glyph.</summary>
    public int GlyphCount => advances.Count;

    public bool HasGlyph(int codepoint) =>
        (uint)codepoint < 128 ? asciiPresent[codepoint] : advances.ContainsKey(codepoint);

    /// <summary>How far the pen moves after the character, as a fraction of the size.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < 128) return asciiPresent[codepoint] ? asciiAdvance[codepoint] : MissingAdvance;
        return advances.TryGetValue(codepoint, out var a) ? a : MissingAdvance;
    }

    /// <summary>Every character the font has, for checks and tools.</summary>
    public IEnumerable<int> Codepoints => advances.Keys;

    /// <summary>A font without outlines in which every listed character advances the same amount (tests, fallbacks).</summary>
    public static Font CreateFixed(string name, float advance, IEnumerable<int> codepoints, float ascent = 0.8f, float descent = 0.2f, float lineGap = 0f)
    {
        var map = new Dictionary<int, float>();
        foreach (var cp in codepoints) map[cp] = advance;
        return new Font(name, null, map, ascent, descent, lineGap);
    }

    /// <summary>Reads a TrueType (.ttf) file. Throws <see cref="FormatException"/> when it is not one.</summary>
    public static Font Load(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            return Parse(name, data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            throw new FormatException($"'{name}' is not a readable TrueType font: {e.Message}", e);
        }
    }

    private static Font Parse(string name, byte[] data)
    {
        var span = (ReadOnlySpan<byte>)data;
        uint version = U32(span, 0);
        if (version != 0x00010000 && version != 0x74727565) // 1.0 or 'true'
            throw new FormatException($"'{name}' is not a TrueType font (a collection must be split first).");
        int tables = U16(span, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            uint tag = U32(span, rec);
            int offset = checked((int)U32(span, rec + 8));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x6D617870: maxp = offset; break; // maxp
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0)
            throw new FormatException($"'{name}' lacks a table every TrueType font has.");

        int unitsPerEm = U16(span, head + 18);
        int ascender = I16(span, hhea + 4);
        int descender = I16(span, hhea + 6);
        int lineGap = I16(span, hhea + 8);
        int hMetrics = U16(span, hhea + 34);
        int glyphs = U16(span, maxp + 4);
        if (unitsPerEm <= 0 || hMetrics <= 0 || ascender - descender <= 0)
            throw new FormatException($"'{name}' has impossible metrics.");

        float size = ascender - descender;
        var glyphAdvance = new float[glyphs];
        float last = 0f;
        for (int g = 0; g < glyphs; g++)
        {
            if (g < hMetrics) last = U16(span, hmtx + g * 4) / size;
            glyphAdvance[g] = last;
        }

        var map = new Dictionary<int, float>();
        ReadCmap(span, cmap, (cp, glyph) =>
        {
            if (glyph > 0 && glyph < glyphs) map[cp] = glyphAdvance[glyph];
        });
        if (map.Count == 0) throw new FormatException($"'{name}' maps no characters.");
        return new Font(name, data, map, ascender / size, -descender / size, lineGap / size);
    }

    private static void ReadCmap(ReadOnlySpan<byte> s, int cmap, Action<int, int> add)
    {
        int count = U16(s, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(s, rec), encoding = U16(s, rec + 2);
            int offset = cmap + checked((int)U32(s, rec + 4));
            int format = U16(s, offset);
            // Full Unicode tables first, then the Basic Multilingual Plane.
            int rank = format == 12 && (platform == 0 || (platform == 3 && encoding == 10)) ? 3
                : format == 4 && (platform == 0 || (platform == 3 && encoding == 1)) ? 2
                : 0;
            if (rank > bestRank) { best = offset; bestRank = rank; }
        }
        if (best < 0) throw new FormatException("no Unicode character map.");
        if (U16(s, best) == 12) ReadFormat12(s, best, add);
        else ReadFormat4(s, best, add);
    }

    private static void ReadFormat4(ReadOnlySpan<byte> s, int t, Action<int, int> add)
    {
        int segments = U16(s, t + 6) / 2;
        int ends = t + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int i = 0; i < segments; i++)
        {
            int end = U16(s, ends + i * 2), start = U16(s, starts + i * 2);
            int delta = I16(s, deltas + i * 2);
            int rangeAt = ranges + i * 2, range = U16(s, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(s, rangeAt + range + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                add(c, glyph);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> s, int t, Action<int, int> add)
    {
        uint groups = U32(s, t + 12);
        for (uint i = 0; i < groups; i++)
        {
            int g = checked(t + 16 + (int)i * 12);
            uint start = U32(s, g), end = U32(s, g + 4), glyph = U32(s, g + 8);
            if (end > 0x10FFFF || end < start) continue;
            for (uint c = start; c <= end; c++) add((int)c, (int)(glyph + (c - start)));
        }
    }

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    private static int I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));

    public override string ToString() => Name;
}
