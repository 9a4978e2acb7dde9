using System.Numerics;

namespace Dustline.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Corners and edges kept at their size, the middle stretched (panels, buttons).</summary>
    Sliced,
    /// <summary>Only a part drawn, by <see cref="Image.FillAmount"/> (bars, dials, timers).</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A coloured rectangle, or a sprite drawn simple, sliced or filled, tinted by its colour.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>How much of a filled image shows, 0…1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fillAmount;
    }

    /// <summary>Where filling starts: left (0) or right (1); bottom (0) or top (1); radial: top, right, bottom, left (0–3).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills run clockwise (true) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draw a simple or filled sprite at its own proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sliced images: draw the middle too (false leaves a frame).</summary>
    public bool FillCenter { get; set; } = true;

    public override float PreferredWidth => Sprite?.NativeSize.X ?? 0f;
    public override float PreferredHeight => Sprite?.NativeSize.Y ?? 0f;

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null) return;
        var r = Rect;
        var n = Sprite.NativeSize;
        r.SetSizeWithCurrentAnchors(RectAxis.Horizontal, n.X);
        r.SetSizeWithCurrentAnchors(RectAxis.Vertical, n.Y);
    }

    internal override void Emit(UIDrawList list, in UIDrawContext context, Color color)
    {
        var rect = Rect.Rect;
        var sprite = Sprite;
        var tex = sprite?.Texture;
        var uv = sprite?.Uv ?? new Rect(0f, 0f, 1f, 1f);
        if (PreserveAspect && sprite != null && Type != ImageType.Sliced) rect = FitAspect(rect, sprite.NativeSize);
        switch (Type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                EmitSliced(list, context.ToScreen, rect, sprite, uv, color);
                break;
            case ImageType.Filled when FillMethod == FillMethod.Radial360:
                EmitRadial(list, context.ToScreen, rect, tex, uv, color);
                break;
            case ImageType.Filled:
                EmitLinear(list, context.ToScreen, rect, tex, uv, color);
                break;
            default:
                list.AddRect(tex, context.ToScreen, rect, uv, color);
                break;
        }
    }

    private static Rect FitAspect(Rect r, Vector2 native)
    {
        if (native.X <= 0f || native.Y <= 0f || r.Width <= 0f || r.Height <= 0f) return r;
        float aspect = native.X / native.Y;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    private void EmitLinear(UIDrawList list, in Matrix3x2 m, Rect r, Rendering.Texture? tex, Rect uv, Color color)
    {
        float a = fillAmount;
        if (a <= 0f) return;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * a, uw = uv.Width * a;
            bool fromRight = FillOrigin == 1;
            var part = new Rect(fromRight ? r.XMax - w : r.X, r.Y, w, r.Height);
            var partUv = new Rect(fromRight ? uv.XMax - uw : uv.X, uv.Y, uw, uv.Height);
            list.AddRect(tex, m, part, partUv, color);
        }
        else
        {
            float h = r.Height * a, uh = uv.Height * a;
            bool fromTop = FillOrigin == 1;
            // Texture v runs down while local y runs up.
            var part = new Rect(r.X, fromTop ? r.YMax - h : r.Y, r.Width, h);
            var partUv = new Rect(uv.X, fromTop ? uv.Y : uv.YMax - uh, uv.Width, uh);
            list.AddRect(tex, m, part, partUv, color);
        }
    }

    private void EmitRadial(UIDrawList list, in Matrix3x2 m, Rect r, Rendering.Texture? tex, Rect uv, Color color)
    {
        float sweep = fillAmount * 360f;
        if (sweep <= 0f) return;
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        if (hw <= 0f || hh <= 0f) return;
        float start = (FillOrigin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        float dir = FillClockwise ? -1f : 1f;

        // Angles (as turned from the start) where the boundary has a corner, plus both ends.
        Span<float> turns = stackalloc float[6];
        int n = 0;
        turns[n++] = 0f;
        Span<float> corners = stackalloc float[4];
        corners[0] = MathF.Atan2(hh, hw) * EulerMath.Rad2Deg;
        corners[1] = 180f - corners[0];
        corners[2] = 180f + corners[0];
        corners[3] = 360f - corners[0];
        for (int i = 0; i < 4; i++)
        {
            float t = ((corners[i] - start) * dir % 360f + 360f) % 360f;
            if (t > 0f && t < sweep) turns[n++] = t;
        }
        turns[n++] = MathF.Min(sweep, 360f);
        turns[1..(n - 1)].Sort();

        var center = Vector2.Transform(c, m);
        var centerUv = UvAt(uv, r, c);
        var prev = Boundary(c, hw, hh, start);
        for (int i = 1; i < n; i++)
        {
            var next = Boundary(c, hw, hh, start + dir * turns[i]);
            list.AddTriangle(tex, center, Vector2.Transform(prev, m), Vector2.Transform(next, m),
                centerUv, UvAt(uv, r, prev), UvAt(uv, r, next), color);
            prev = next;
        }
    }

    private static Vector2 Boundary(Vector2 c, float hw, float hh, float degrees)
    {
        float a = degrees * EulerMath.Deg2Rad;
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        float t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.MaxValue);
        return c + new Vector2(dx, dy) * t;
    }

    private static Vector2 UvAt(Rect uv, Rect r, Vector2 p)
    {
        float fx = (p.X - r.X) / r.Width, fy = (p.Y - r.Y) / r.Height;
        return new Vector2(uv.X + uv.Width * fx, uv.YMax - uv.Height * fy);
    }

    private void EmitSliced(UIDrawList list, in Matrix3x2 m, Rect r, Sprite sprite, Rect uv, Color color)
    {
        var b = sprite.Border; // left, bottom, right, top in texture pixels
        float ppu = sprite.PixelsPerUnit;
        float left = b.X / ppu, bottom = b.Y / ppu, right = b.Z / ppu, top = b.W / ppu;
        // A rectangle smaller than its borders shrinks them all by one factor, so corners stay round.
        float k = 1f;
        if (left + right > r.Width && left + right > 0f) k = MathF.Min(k, r.Width / (left + right));
        if (bottom + top > r.Height && bottom + top > 0f) k = MathF.Min(k, r.Height / (bottom + top));
        left *= k;
        right *= k;
        bottom *= k;
        top *= k;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> xs = stackalloc float[] { r.X, r.X + left, r.XMax - right, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bottom, r.YMax - top, r.YMax };
        Span<float> us = stackalloc float[] { uv.X, uv.X + b.X / tw, uv.XMax - b.Z / tw, uv.XMax };
        // v of each y line (texture v runs down).
        Span<float> vs = stackalloc float[] { uv.YMax, uv.YMax - b.Y / th, uv.Y + b.W / th, uv.Y };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !FillCenter) continue;
                float w = xs[ix + 1] - xs[ix], h = ys[iy + 1] - ys[iy];
                if (w <= 0f || h <= 0f) continue;
                var local = new Rect(xs[ix], ys[iy], w, h);
                var part = new Rect(us[ix], vs[iy + 1], us[ix + 1] - us[ix], vs[iy] - vs[iy + 1]);
                list.AddRect(sprite.Texture, m, local, part, color);
            }
    }
}
