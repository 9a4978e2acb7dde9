using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.UI;
using Font = Dustline.Engine.UI.Font;
using Image = Raylib_cs.Image;
using Raylib_cs;
using EngineColor = Dustline.Engine.Color;
using EngineTexture = Dustline.Engine.Rendering.Texture;
using RL = Raylib_cs.Raylib;

namespace Dustline.Backend.Raylib;

/// <summary>
/// Puts the UI's draw lists on the window: textured triangles through the 2D batch, and glyphs
/// from the atlas at the pixel size they appear, placed on whole pixels when the text is upright.
/// A UI that stays mostly the same from frame to frame (a menu, where only the focus frame
/// breathes) is kept in a texture of its own: only the parts that changed are painted again,
/// and the texture is laid over the window where the UI is. Under a software rasterizer that is
/// far cheaper than painting every translucent panel and glyph again each frame.
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    // Quads, as the rest of the 2D batch draws: switching the batch's mode drops its texture.
    private const int Quads = 0x0007;
    /// <summary>
    /// A multiple of three, so no triangle is split between chunks; a full chunk of 900 vertices
    /// becomes 300 quads, or 1200 batch vertices.
    /// </summary>
    private const int ChunkVertices = 3 * 300;

    private readonly GlyphAtlas atlas = new();
    /// <summary>
    /// Keyed by reference. Version tells which pixels were uploaded and Used when they were last
    /// drawn. An entry owns its GPU texture, so whatever drops the entry must unload it.
    /// </summary>
    private readonly Dictionary<EngineTexture, (Texture2D Texture, int Version, long Used)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> evict = new();
    private long frame;

    // What this frame and the last draw, and what the kept texture holds.
    private readonly UiFrame now = new(), last = new(), held = new();
    private readonly PixelRect[] damage = new PixelRect[8];
    private RenderTexture2D kept;
    private bool keptValid;
    private bool[] covered = Array.Empty<bool>();
    private int tilesX, tilesY;

    /// <summary>Side of the squares the kept texture is laid over the window in, pixels.</summary>
    private const int Tile = 64;

    /// <summary>Below this many painted pixels a UI is painted straight: laying a texture over it costs about as much.</summary>
    private const float SmallestKept = 120_000f;

    /// <summary>Whether the last frame's UI went through the kept texture (for tests and benchmarks).</summary>
    public bool LastFrameKept { get; private set; }

    public GlyphAtlas Atlas => atlas;

    /// <summary>Draws the canvases' list, then the GUI pass's list, over what is on the window.</summary>
    public void Draw(GameEngine engine)
    {
        frame++;
        if (frame % 300 == 0) EvictTextures();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var canvas = engine.UI.DrawList;
        var gui = engine.UI.Gui.DrawList;
        // Glyphs first seen this frame are rasterised in one go per font and size, before anything
        // is read or painted: a full atlas starts over and moves every glyph.
        QueueGlyphs(canvas);
        QueueGlyphs(gui);
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        now.Read(canvas, gui, w, h, atlas.Resets);
        LastFrameKept = PaintKept(canvas, gui, w, h);
        if (!LastFrameKept)
        {
            Rlgl.SetBlendMode(BlendMode.Alpha);
            PaintAll(canvas, 0, default);
            PaintAll(gui, canvas.CommandCount, default);
        }
        last.CopyFrom(now);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    // Through the kept texture when the UI is large and little of it changed since the last
    // frame; false when it is better painted straight onto the window.
    private bool PaintKept(UIDrawList canvas, UIDrawList gui, int w, int h)
    {
        if (now.Cost < SmallestKept) return false;
        int changed = UiFrame.Damage(last, now, damage);
        if (changed < 0) return false;
        float laid = Cover(w, h);
        if (now.CostWithin(damage.AsSpan(0, changed)) + laid >= now.Cost * 0.8f) return false;

        EnsureKept(w, h);
        int stale = keptValid ? UiFrame.Damage(held, now, damage) : -1;
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(kept);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Colour blends as on the window; coverage adds up, so the texture holds the UI with its
        // colour already weighted by coverage, to lay over anything.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        if (stale < 0)
        {
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
            PaintAll(canvas, 0, default);
            PaintAll(gui, canvas.CommandCount, default);
        }
        else
        {
            Rlgl.EnableScissorTest();
            for (int r = 0; r < stale; r++)
            {
                var rect = damage[r];
                Rlgl.DrawRenderBatchActive();
                Rlgl.Scissor(rect.X, h - rect.Bottom, rect.Width, rect.Height);
                Rlgl.ClearColor(0, 0, 0, 0);
                Rlgl.ClearScreenBuffers();
                PaintAll(canvas, 0, rect);
                PaintAll(gui, canvas.CommandCount, rect);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();
        held.CopyFrom(now);
        keptValid = true;
        LayKept(w, h);
        return true;
    }

    // GL blend factors and equation (the 2D batch takes them as plain numbers).
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private void EnsureKept(int w, int h)
    {
        if (kept.Id != 0 && kept.Texture.Width == w && kept.Texture.Height == h) return;
        if (kept.Id != 0) RL.UnloadRenderTexture(kept);
        kept = RL.LoadRenderTexture(w, h);
        // Laid over the window pixel for pixel.
        RL.SetTextureFilter(kept.Texture, TextureFilter.Point);
        keptValid = false;
    }

    // Marks the window squares the UI can touch; returns their pixels.
    private float Cover(int w, int h)
    {
        tilesX = (w + Tile - 1) / Tile;
        tilesY = (h + Tile - 1) / Tile;
        if (covered.Length < tilesX * tilesY) covered = new bool[tilesX * tilesY];
        Array.Clear(covered, 0, tilesX * tilesY);
        for (int i = 0; i < now.Count; i++)
        {
            var b = now.Box(i);
            if (b.IsEmpty) continue;
            for (int ty = b.Y / Tile; ty <= (b.Bottom - 1) / Tile && ty < tilesY; ty++)
                for (int tx = b.X / Tile; tx <= (b.Right - 1) / Tile && tx < tilesX; tx++)
                    covered[ty * tilesX + tx] = true;
        }
        float area = 0f;
        for (int ty = 0; ty < tilesY; ty++)
            for (int tx = 0; tx < tilesX; tx++)
                if (covered[ty * tilesX + tx]) area += Math.Min(Tile, w - tx * Tile) * Math.Min(Tile, h - ty * Tile);
        return area;
    }

    // The kept texture over the window, square by square where the UI is, each row's run of squares as one quad.
    private void LayKept(int w, int h)
    {
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        for (int ty = 0; ty < tilesY; ty++)
        {
            int tx = 0;
            while (tx < tilesX)
            {
                if (!covered[ty * tilesX + tx]) { tx++; continue; }
                int from = tx;
                while (tx < tilesX && covered[ty * tilesX + tx]) tx++;
                float x0 = from * Tile, x1 = Math.Min(w, tx * Tile), y0 = ty * Tile, y1 = Math.Min(h, (ty + 1) * Tile);
                // The texture's rows run bottom up.
                GlyphQuad(kept.Texture.Id, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1),
                    x0 / w, 1f - y0 / h, x1 / w, 1f - y1 / h, EngineColor.White);
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    // Every command of a list, or those that reach into the rectangle when it is not empty.
    private void PaintAll(UIDrawList list, int first, PixelRect within)
    {
        var commands = list.Commands;
        var vertices = list.Vertices;
        for (int i = 0; i < commands.Length; i++)
        {
            if (!within.IsEmpty && !now.CommandBox(first + i).Intersects(within)) continue;
            ref readonly var c = ref commands[i];
            if (c.Kind == UIDrawKind.Triangles) DrawTriangles(vertices.Slice(c.Start, c.Count), c.Texture);
            else DrawText(c);
        }
    }

    private void QueueGlyphs(UIDrawList list)
    {
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
            if (commands[i].Kind == UIDrawKind.Text) QueueGlyphs(commands[i]);
    }

    private void DrawTriangles(ReadOnlySpan<UIVertex> v, EngineTexture? texture)
    {
        uint id = texture is null ? Rlgl.GetTextureIdDefault() : TextureOf(texture).Id;
        for (int start = 0; start < v.Length; start += ChunkVertices)
        {
            int n = Math.Min(ChunkVertices, v.Length - start);
            Rlgl.CheckRenderBatchLimit(n / 3 * 4);
            Rlgl.SetTexture(id);
            Rlgl.Begin(Quads);
            // One or two vertices left over at the end are ignored: 7 vertices give two triangles.
            for (int i = start; i + 2 < start + n; i += 3)
            {
                // Each triangle as a quad whose last corner repeats its third.
                Put(v[i]);
                Put(v[i + 1]);
                Put(v[i + 2]);
                Put(v[i + 2]);
            }
            Rlgl.End();
        }
    }

    private static void Put(in UIVertex p)
    {
        Rlgl.Color4ub(ToByte(p.Color.R), ToByte(p.Color.G), ToByte(p.Color.B), ToByte(p.Color.A));
        Rlgl.TexCoord2f(p.Uv.X, p.Uv.Y);
        Rlgl.Vertex2f(p.Position.X, p.Position.Y);
    }

    /// <summary>
    /// Square root of the determinant's size: rotation and mirroring leave it alone, and a stretch
    /// of 2 by 8 gives 4.
    /// </summary>
    private static float ScaleOf(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    /// <summary>
    /// Queueing and drawing must both size glyphs through this, or the atlas lookup misses. 15
    /// units at scale 1.5 is 22.5, which rounds to the even 22.
    /// </summary>
    private static int PixelSize(float size, float scale) => Math.Clamp((int)MathF.Round(size * scale), 1, GlyphAtlas.MaxPixelSize);

    /// <summary>
    /// Asks the atlas for glyphs in runs of equal pixel size, and rasterises a run that needed
    /// something when the size changes or the text ends. With sizes 16, 16, 24, size 16 is
    /// rasterised before the first 24 is asked for.
    /// </summary>
    private void QueueGlyphs(in UIDrawCommand c)
    {
        var font = c.Font!;
        if (font.Data is null) return;
        float scale = ScaleOf(c.Transform);
        var glyphs = c.Glyphs!;
        int lastSize = -1;
        bool any = false;
        for (int i = c.Start; i < c.Start + c.Count; i++)
        {
            ref readonly var g = ref glyphs[i];
            if ((g.Flags & GlyphFlags.Missing) != 0) continue;
            int px = PixelSize(g.Size, scale);
            if (px != lastSize && any)
            {
                atlas.Rasterise(font, lastSize);
                any = false;
            }
            lastSize = px;
            // The |= operator does not short-circuit, so Need is called for this glyph even when
            // any is already true.
            any |= atlas.Need(font, px, g.Codepoint);
        }
        if (any) atlas.Rasterise(font, lastSize);
    }

    private void DrawText(in UIDrawCommand c)
    {
        var font = c.Font!;
        var m = c.Transform;
        float scale = ScaleOf(m);
        if (scale <= 0f) return;
        // Rotated, skewed or mirrored text fails this test and goes through the full matrix,
        // without pixel snapping.
        bool upright = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && m.M11 > 0f && m.M22 > 0f;
        var glyphs = c.Glyphs!;
        var tint = c.Tint;
        uint atlasId = atlas.Texture.Id;
        Rlgl.CheckRenderBatchLimit(c.Count * 4 * 2);
        for (int i = c.Start; i < c.Start + c.Count; i++)
        {
            ref readonly var g = ref glyphs[i];
            // An override replaces the glyph's colour but still multiplies the alphas, so 0.5 and
            // 0.5 give 0.25.
            var color = c.OverrideColor ? tint.WithAlpha(tint.A * g.Color.A) : g.Color * tint;
            if (color.A <= 0f) continue;
            if ((g.Flags & GlyphFlags.Missing) != 0 || font.Data is null)
            {
                DrawMissing(g, font, m, color);
                continue;
            }
            int px = PixelSize(g.Size, scale);
            if (!atlas.TryGet(font, px, g.Codepoint, out var a) || a.Width == 0) continue;
            float k = px / g.Size; // raster pixels per layout unit
            // A glyph's position lies on the baseline; subtracting the ascent gives the line's
            // top, from which OffsetY is measured.
            float ascentPx = font.Ascent * px;
            Vector2 tl, tr, br, bl;
            if (upright)
            {
                var pen = Vector2.Transform(g.Position, m);
                // Raster pixels per screen pixel: 1 unless the size was capped.
                float r = scale / k;
                // Rounding to a whole pixel size leaves r near 1, as 14.3 drawn at 14 gives 1.02;
                // taking it as 1 keeps atlas pixels on screen pixels.
                if (MathF.Abs(r - 1f) < 0.05f) r = 1f;
                // Snap the line's top once, so every glyph on it lands on the same pixel row.
                float x = MathF.Round(pen.X) + a.OffsetX * r;
                float y = MathF.Round(pen.Y - ascentPx * r) + a.OffsetY * r;
                float w = a.Width * r, h = a.Height * r;
                tl = new Vector2(x, y);
                tr = new Vector2(x + w, y);
                br = new Vector2(x + w, y + h);
                bl = new Vector2(x, y + h);
            }
            else
            {
                // Offsets go from raster pixels to layout units, and the matrix brings them back
                // to the screen. With size 20 and scale 2, px is 40 and k is 2, so a 30-pixel
                // glyph is 15 units wide and lands 30 pixels wide.
                var o = g.Position + new Vector2(a.OffsetX / k, (a.OffsetY - ascentPx) / k);
                var size = new Vector2(a.Width / k, a.Height / k);
                tl = Vector2.Transform(o, m);
                tr = Vector2.Transform(o + new Vector2(size.X, 0f), m);
                br = Vector2.Transform(o + size, m);
                bl = Vector2.Transform(o + new Vector2(0f, size.Y), m);
            }
            if ((g.Flags & GlyphFlags.Italic) != 0)
            {
                // The top edge moves right by a fifth of the height: 4 pixels for an upright
                // 20-pixel glyph.
                float shear = (bl.Y - tl.Y) * 0.2f;
                tl.X += shear;
                tr.X += shear;
            }
            float u0 = a.X / (float)GlyphAtlas.Size, v0 = a.Y / (float)GlyphAtlas.Size;
            float u1 = (a.X + a.Width) / (float)GlyphAtlas.Size, v1 = (a.Y + a.Height) / (float)GlyphAtlas.Size;
            GlyphQuad(atlasId, tl, tr, br, bl, u0, v0, u1, v1, color);
            if ((g.Flags & GlyphFlags.Bold) != 0)
            {
                // A second pass a little to the right thickens the strokes.
                var d = new Vector2(MathF.Max(1f, px / 24f), 0f);
                GlyphQuad(atlasId, tl + d, tr + d, br + d, bl + d, u0, v0, u1, v1, color);
            }
        }
    }

    private static void GlyphQuad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u0, float v0, float u1, float v1, EngineColor c)
    {
        // Set for each quad because DrawMissing can switch to the white texture in the middle of a
        // text.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    /// <summary>The fallback for a character the font lacks: a hollow box the size of a capital.</summary>
    private static void DrawMissing(in TextGlyph g, Font font, in Matrix3x2 m, EngineColor c)
    {
        float s = g.Size;
        float w = Font.MissingAdvance * s * 0.8f, h = font.Ascent * s * 0.8f;
        var o = g.Position + new Vector2(Font.MissingAdvance * s * 0.1f, -h);
        // At least one screen pixel thick: at scale 0.5 and size 10, a pixel is 2 units, which
        // beats the 0.6 from the size. The inner floor prevents division by zero.
        float t = MathF.Max(1f / MathF.Max(ScaleOf(m), 1e-3f), s * 0.06f);
        uint white = Rlgl.GetTextureIdDefault();
        Bar(white, m, o, new Vector2(w, t), c);
        Bar(white, m, o + new Vector2(0f, h - t), new Vector2(w, t), c);
        // The sides stop short of the top and bottom bars, so a translucent colour is not blended
        // twice at the corners.
        Bar(white, m, o + new Vector2(0f, t), new Vector2(t, h - 2f * t), c);
        Bar(white, m, o + new Vector2(w - t, t), new Vector2(t, h - 2f * t), c);
    }

    private static void Bar(uint texture, in Matrix3x2 m, Vector2 o, Vector2 size, EngineColor c)
    {
        GlyphQuad(texture,
            Vector2.Transform(o, m), Vector2.Transform(o + new Vector2(size.X, 0f), m),
            Vector2.Transform(o + size, m), Vector2.Transform(o + new Vector2(0f, size.Y), m),
            0f, 0f, 1f, 1f, c);
    }

    private Texture2D TextureOf(EngineTexture t)
    {
        if (textures.TryGetValue(t, out var e) && e.Version == t.Version)
        {
            textures[t] = (e.Texture, e.Version, frame);
            return e.Texture;
        }
        // On a first use TryGetValue leaves e at its default, with Id 0; otherwise e is the
        // outdated upload.
        if (e.Texture.Id != 0) RL.UnloadTexture(e.Texture);
        var tex = Upload(t);
        textures[t] = (tex, t.Version, frame);
        return tex;
    }

    private static Texture2D Upload(EngineTexture source)
    {
        Texture2D t;
        if (source.Mipmaps) t = MipChain.Upload(source);
        else
        {
            fixed (byte* p = source.Pixels)
            {
                var image = new Image { Data = p, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t = RL.LoadTextureFromImage(image);
            }
        }
        // UI art is drawn smaller than it was made at lower resolutions: blend between mip levels.
        if (source.Mipmaps) RL.SetTextureFilter(t, TextureFilter.Trilinear);
        else RL.SetTextureFilter(t, TextureFilter.Bilinear);
        RL.SetTextureWrap(t, source.Wrap == Dustline.Engine.Rendering.TextureWrap.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return t;
    }

    /// <summary>
    /// Runs every 300 draws and drops textures idle for more than 600, so one last used at 310
    /// survives the sweep at 900 (idle 590) and goes at 1200 (idle 890).
    /// </summary>
    private void EvictTextures()
    {
        evict.Clear();
        foreach (var (k, e) in textures)
            if (frame - e.Used > 600) evict.Add(k);
        foreach (var k in evict)
        {
            RL.UnloadTexture(textures[k].Texture);
            textures.Remove(k);
        }
    }

    /// <summary>
    /// Adds a half to round to nearest, then clamps: 0.5 gives 128 and 1.2 gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        if (kept.Id != 0) RL.UnloadRenderTexture(kept);
        kept = default;
        atlas.Dispose();
        foreach (var e in textures.Values)
            if (e.Texture.Id != 0) RL.UnloadTexture(e.Texture);
        textures.Clear();
    }
}
