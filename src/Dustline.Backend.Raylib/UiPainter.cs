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
/// </summary>
internal sealed unsafe class UiPainter : IDisposable
{
    // Quads, as the rest of the 2D batch draws: switching the batch's mode drops its texture.
    private const int Quads = 0x0007;
    private const int ChunkVertices = 3 * 300;

    private readonly GlyphAtlas atlas = new();
    private readonly Dictionary<EngineTexture, (Texture2D Texture, int Version, long Used)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> evict = new();
    private long frame;

    public GlyphAtlas Atlas => atlas;

    /// <summary>Draws the canvases' list, then the GUI pass's list, over what is on the window.</summary>
    public void Draw(GameEngine engine)
    {
        frame++;
        if (frame % 300 == 0) EvictTextures();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Paint(engine.UI.DrawList);
        Paint(engine.UI.Gui.DrawList);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    private void Paint(UIDrawList list)
    {
        var commands = list.Commands;
        if (commands.Length == 0) return;
        // Glyphs first seen this frame are rasterised in one go per font and size.
        for (int i = 0; i < commands.Length; i++)
            if (commands[i].Kind == UIDrawKind.Text) QueueGlyphs(commands[i]);
        var vertices = list.Vertices;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == UIDrawKind.Triangles) DrawTriangles(vertices.Slice(c.Start, c.Count), c.Texture);
            else DrawText(c);
        }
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

    private static float ScaleOf(in Matrix3x2 m) => MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));

    private static int PixelSize(float size, float scale) => Math.Clamp((int)MathF.Round(size * scale), 1, GlyphAtlas.MaxPixelSize);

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
        bool upright = MathF.Abs(m.M12) < 1e-4f && MathF.Abs(m.M21) < 1e-4f && m.M11 > 0f && m.M22 > 0f;
        var glyphs = c.Glyphs!;
        var tint = c.Tint;
        uint atlasId = atlas.Texture.Id;
        Rlgl.CheckRenderBatchLimit(c.Count * 4 * 2);
        for (int i = c.Start; i < c.Start + c.Count; i++)
        {
            ref readonly var g = ref glyphs[i];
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
            float ascentPx = font.Ascent * px;
            Vector2 tl, tr, br, bl;
            if (upright)
            {
                var pen = Vector2.Transform(g.Position, m);
                // Raster pixels per screen pixel: 1 unless the size was capped.
                float r = scale / k;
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
                var o = g.Position + new Vector2(a.OffsetX / k, (a.OffsetY - ascentPx) / k);
                var size = new Vector2(a.Width / k, a.Height / k);
                tl = Vector2.Transform(o, m);
                tr = Vector2.Transform(o + new Vector2(size.X, 0f), m);
                br = Vector2.Transform(o + size, m);
                bl = Vector2.Transform(o + new Vector2(0f, size.Y), m);
            }
            if ((g.Flags & GlyphFlags.Italic) != 0)
            {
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
        float t = MathF.Max(1f / MathF.Max(ScaleOf(m), 1e-3f), s * 0.06f);
        uint white = Rlgl.GetTextureIdDefault();
        Bar(white, m, o, new Vector2(w, t), c);
        Bar(white, m, o + new Vector2(0f, h - t), new Vector2(w, t), c);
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

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        atlas.Dispose();
        foreach (var e in textures.Values)
            if (e.Texture.Id != 0) RL.UnloadTexture(e.Texture);
        textures.Clear();
    }
}
