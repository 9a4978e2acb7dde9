using Dustline.Engine.UI;
using Font = Dustline.Engine.UI.Font;
using Image = Raylib_cs.Image;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dustline.Backend.Raylib;

/// <summary>
/// Glyphs rasterised at the pixel size they are drawn at, packed in rows into one texture as
/// they are first needed, so text is crisp at every size. When the texture is full it is
/// cleared and refilled with what is drawn from then on.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int Size = 2048;
    public const int MaxPixelSize = 256;
    private const int Gap = 1;

    /// <summary>Where a glyph sits in the atlas and how to place it (pixels at its raster size).</summary>
    public struct Glyph
    {
        public int X, Y, Width, Height;
        public int OffsetX, OffsetY;
        public int Generation;
    }

    private struct Shelf
    {
        public int Y, Height, X;
    }

    private readonly Dictionary<long, Glyph> glyphs = new();
    private readonly List<Shelf> shelves = new();
    private readonly List<int> pending = new();
    private byte[] upload = new byte[64 * 64 * 2];
    private int shelfBottom;
    private int generation;
    private Texture2D texture;

    public Texture2D Texture => texture;

    /// <summary>Times the atlas filled up and started over (for the log and benchmarks).</summary>
    public int Resets { get; private set; }

    private static long Key(int font, int size, int codepoint) => ((long)(font & 0xFFFF) << 40) | ((long)(size & 0xFFF) << 24) | (uint)(codepoint & 0xFFFFFF);

    public bool TryGet(Font font, int size, int codepoint, out Glyph glyph) => glyphs.TryGetValue(Key(font.Id, size, codepoint), out glyph);

    /// <summary>Queues a glyph to be rasterised before the next draw; false when it is already there.</summary>
    public bool Need(Font font, int size, int codepoint)
    {
        if (glyphs.ContainsKey(Key(font.Id, size, codepoint))) return false;
        pending.Add(codepoint);
        return true;
    }

    /// <summary>Rasterises the queued glyphs of one font at one size into the atlas.</summary>
    public void Rasterise(Font font, int size)
    {
        if (pending.Count == 0) return;
        var data = font.Data;
        if (data is null)
        {
            pending.Clear();
            return;
        }
        EnsureTexture();
        int count = pending.Count;
        var codepoints = System.Buffers.ArrayPool<int>.Shared.Rent(count);
        try
        {
            pending.CopyTo(codepoints);
            pending.Clear();
            GlyphInfo* infos;
            fixed (byte* file = data)
            fixed (int* cps = codepoints)
                infos = RL.LoadFontData(file, data.Length, size, cps, count, FontType.Default);
            if (infos == null) return;
            try
            {
                for (int i = 0; i < count; i++) Add(font, size, codepoints[i], infos[i]);
            }
            finally { RL.UnloadFontData(infos, count); }
        }
        finally { System.Buffers.ArrayPool<int>.Shared.Return(codepoints); }
    }

    private void Add(Font font, int size, int codepoint, in GlyphInfo info)
    {
        var image = info.Image;
        int w = image.Data == null ? 0 : image.Width, h = image.Data == null ? 0 : image.Height;
        var g = new Glyph { OffsetX = info.OffsetX, OffsetY = info.OffsetY, Width = w, Height = h, Generation = generation };
        if (w > 0 && h > 0)
        {
            if (!Place(w, h, out g.X, out g.Y))
            {
                // Full: start over; what the next frames draw fills it again.
                Clear();
                Resets++;
                if (!Place(w, h, out g.X, out g.Y)) return;
                g.Generation = generation;
            }
            CopyIn(image, g.X, g.Y);
        }
        glyphs[Key(font.Id, size, codepoint)] = g;
    }

    private bool Place(int w, int h, out int x, out int y)
    {
        for (int i = 0; i < shelves.Count; i++)
        {
            var s = shelves[i];
            // A row fits glyphs of its height or a little shorter, so little space is wasted.
            if (h > s.Height || h < s.Height * 3 / 4 || s.X + w > Size) continue;
            x = s.X;
            y = s.Y;
            s.X += w + Gap;
            shelves[i] = s;
            return true;
        }
        if (shelfBottom + h > Size || w > Size)
        {
            x = y = 0;
            return false;
        }
        shelves.Add(new Shelf { Y = shelfBottom, Height = h, X = w + Gap });
        x = 0;
        y = shelfBottom;
        shelfBottom += h + Gap;
        return true;
    }

    private void CopyIn(in Image image, int x, int y)
    {
        int w = image.Width, h = image.Height;
        int n = w * h * 2;
        if (upload.Length < n) upload = new byte[Math.Max(n, upload.Length * 2)];
        var src = (byte*)image.Data;
        bool gray = image.Format == PixelFormat.UncompressedGrayscale;
        for (int i = 0; i < w * h; i++)
        {
            upload[i * 2] = 255;
            upload[i * 2 + 1] = gray ? src[i] : src[i * 4 + 3];
        }
        RL.UpdateTextureRec(texture, new Rectangle(x, y, w, h), upload.AsSpan(0, n));
    }

    private void EnsureTexture()
    {
        if (texture.Id != 0) return;
        var blank = new byte[Size * Size * 2];
        for (int i = 0; i < blank.Length; i += 2) blank[i] = 255;
        fixed (byte* p = blank)
        {
            var image = new Image { Data = p, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = RL.LoadTextureFromImage(image);
        }
        // Glyphs are drawn pixel for pixel; bilinear only matters when a text is turned.
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    private void Clear()
    {
        glyphs.Clear();
        shelves.Clear();
        shelfBottom = 0;
        generation++;
    }

    public void Dispose()
    {
        if (texture.Id != 0) RL.UnloadTexture(texture);
        texture = default;
        glyphs.Clear();
    }
}
