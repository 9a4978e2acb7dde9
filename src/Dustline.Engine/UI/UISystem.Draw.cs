using System.Numerics;

namespace Dustline.Engine.UI;

public sealed partial class UISystem
{
    private struct RaycastEntry
    {
        public RectTransform Rect;
        public int CanvasIndex;
    }

    private RaycastEntry[] raycast = new RaycastEntry[64];
    private int raycastCount;
    private RectTransform? focusRect;
    private float focusPulse;

    /// <summary>Colour of the frame drawn round the focused control.</summary>
    public Color FocusFrameColor { get; set; } = new(1f, 0.78f, 0.3f, 1f);

    /// <summary>Thickness of the focus frame, canvas units.</summary>
    public float FocusFrameWidth { get; set; } = 3f;

    /// <summary>How far the focus frame stands off the control's rectangle, canvas units.</summary>
    public float FocusFramePadding { get; set; } = 4f;

    /// <summary>A sliced sprite for the focus frame (a rounded ring); unset draws a plain frame.</summary>
    public Sprite? FocusFrameSprite { get; set; }

    private void BuildDrawList()
    {
        DrawList.Clear();
        for (int i = 0; i < raycastCount; i++) raycast[i].Rect = null!;
        raycastCount = 0;
        focusPulse += engine.Time.UnscaledDeltaTime;
        float h = engine.Screen.Height;
        for (int i = 0; i < orderedCount; i++)
        {
            var c = ordered[i];
            focusRect = null;
            DrawNode(c.Rect, i, h, 1f, blocked: false, noRaycast: false);
            if (focusRect != null) DrawFocusFrame(focusRect, h);
        }
        focusRect = null;
    }

    private void DrawNode(RectTransform rt, int canvasIndex, float screenHeight, float alpha, bool blocked, bool noRaycast)
    {
        if (rt.CanvasGroup is { } group && group.IsActiveAndEnabled)
        {
            alpha *= group.Alpha;
            blocked |= !group.Interactable;
            noRaycast |= !group.BlocksRaycasts;
        }
        rt.BlockedByGroup = blocked;
        var g = rt.Graphic;
        if (g != null && g.IsActiveAndEnabled)
        {
            var ctx = new UIDrawContext(ToScreen(rt.WorldMatrix, screenHeight), alpha);
            bool text = g is Text;
            var tint = g.Tint;
            if (rt.Shadow is { } shadow && shadow.IsActiveAndEnabled) DrawShadow(g, shadow, ctx);
            var color = text ? tint : g.Color * tint;
            g.Emit(DrawList, ctx, color.WithAlpha(color.A * alpha));
            if (g.RaycastTarget && !noRaycast && alpha > 0f) AddRaycast(rt, canvasIndex);
        }
        if (rt.Selectable is { } s && s == Focused && FocusVisible && s.IsInteractable()) focusRect = rt;
        var kids = rt.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var t = kids[i];
            if (!t.Object.ActiveSelf) continue;
            var c = t.Object.GetComponent<RectTransform>();
            if (c != null) DrawNode(c, canvasIndex, screenHeight, alpha, blocked, noRaycast);
            else DrawPlain(t, canvasIndex, screenHeight, alpha, blocked, noRaycast);
        }
    }

    private void DrawPlain(Transform t, int canvasIndex, float screenHeight, float alpha, bool blocked, bool noRaycast)
    {
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.Object.ActiveSelf) continue;
            var c = k.Object.GetComponent<RectTransform>();
            if (c != null) DrawNode(c, canvasIndex, screenHeight, alpha, blocked, noRaycast);
            else DrawPlain(k, canvasIndex, screenHeight, alpha, blocked, noRaycast);
        }
    }

    private void DrawShadow(Graphic g, Shadow shadow, in UIDrawContext ctx)
    {
        var color = shadow.EffectColor;
        color = color.WithAlpha(color.A * ctx.Alpha * g.Color.A * g.Tint.A);
        if (color.A <= 0f) return;
        var d = shadow.EffectDistance;
        if (!shadow.Outline)
        {
            EmitCopy(g, ctx.Offset(d), color);
            return;
        }
        float x = MathF.Abs(d.X), y = MathF.Abs(d.Y);
        if (y == 0f) y = x;
        for (int i = 0; i < 8; i++)
        {
            var o = i switch
            {
                0 => new Vector2(x, 0f), 1 => new Vector2(-x, 0f), 2 => new Vector2(0f, y), 3 => new Vector2(0f, -y),
                4 => new Vector2(x, y) * 0.72f, 5 => new Vector2(-x, y) * 0.72f, 6 => new Vector2(x, -y) * 0.72f, _ => new Vector2(-x, -y) * 0.72f,
            };
            EmitCopy(g, ctx.Offset(o), color);
        }
    }

    private void EmitCopy(Graphic g, in UIDrawContext ctx, Color color)
    {
        if (g is Text t) t.EmitOverride(DrawList, ctx, color);
        else g.Emit(DrawList, ctx, color);
    }

    private void AddRaycast(RectTransform rt, int canvasIndex)
    {
        if (raycastCount == raycast.Length) Array.Resize(ref raycast, raycast.Length * 2);
        raycast[raycastCount++] = new RaycastEntry { Rect = rt, CanvasIndex = canvasIndex };
    }

    private void DrawFocusFrame(RectTransform rt, float screenHeight)
    {
        var m = ToScreen(rt.WorldMatrix, screenHeight);
        var r = rt.Rect;
        float pad = FocusFramePadding, w = FocusFrameWidth;
        var outer = new Rect(r.X - pad, r.Y - pad, r.Width + pad * 2f, r.Height + pad * 2f);
        // A slow breathing of the frame's opacity draws the eye without flashing.
        float pulse = 0.8f + 0.2f * MathF.Sin(focusPulse * 4f);
        var color = FocusFrameColor.WithAlpha(FocusFrameColor.A * pulse);
        var sprite = rt.Selectable?.FocusFrameSprite ?? FocusFrameSprite;
        if (sprite != null)
        {
            var image = focusImage ??= new FocusFrameImage();
            image.Draw(DrawList, m, outer, sprite, color);
            return;
        }
        var uv = new Rect(0f, 0f, 1f, 1f);
        DrawList.AddRect(null, m, new Rect(outer.X, outer.YMax - w, outer.Width, w), uv, color);
        DrawList.AddRect(null, m, new Rect(outer.X, outer.Y, outer.Width, w), uv, color);
        DrawList.AddRect(null, m, new Rect(outer.X, outer.Y + w, w, outer.Height - 2f * w), uv, color);
        DrawList.AddRect(null, m, new Rect(outer.XMax - w, outer.Y + w, w, outer.Height - 2f * w), uv, color);
    }

    private FocusFrameImage? focusImage;

    /// <summary>Draws a sliced sprite round a rectangle without a scene object of its own.</summary>
    private sealed class FocusFrameImage
    {
        public void Draw(UIDrawList list, in Matrix3x2 m, Rect outer, Sprite sprite, Color color)
        {
            var b = sprite.Border;
            float ppu = sprite.PixelsPerUnit, tw = sprite.Texture.Width, th = sprite.Texture.Height;
            var uv = sprite.Uv;
            if (b == Vector4.Zero)
            {
                // Not sliced: the ring is stretched over the frame whole (a round button's circle).
                list.AddRect(sprite.Texture, m, outer, uv, color);
                return;
            }
            float l = b.X / ppu, bo = b.Y / ppu, ri = b.Z / ppu, to = b.W / ppu;
            Span<float> xs = stackalloc float[] { outer.X, outer.X + l, outer.XMax - ri, outer.XMax };
            Span<float> ys = stackalloc float[] { outer.Y, outer.Y + bo, outer.YMax - to, outer.YMax };
            Span<float> us = stackalloc float[] { uv.X, uv.X + b.X / tw, uv.XMax - b.Z / tw, uv.XMax };
            Span<float> vs = stackalloc float[] { uv.YMax, uv.YMax - b.Y / th, uv.Y + b.W / th, uv.Y };
            for (int iy = 0; iy < 3; iy++)
                for (int ix = 0; ix < 3; ix++)
                {
                    if (ix == 1 && iy == 1) continue;
                    float w = xs[ix + 1] - xs[ix], h = ys[iy + 1] - ys[iy];
                    if (w <= 0f || h <= 0f) continue;
                    list.AddRect(sprite.Texture, m, new Rect(xs[ix], ys[iy], w, h),
                        new Rect(us[ix], vs[iy + 1], us[ix + 1] - us[ix], vs[iy] - vs[iy + 1]), color);
                }
        }
    }

    // ---- Hit testing ----

    /// <summary>The topmost element under a screen point (pixels, origin bottom-left) that pointers hit, or null.</summary>
    public RectTransform? HitTest(Vector2 screen)
    {
        for (int i = raycastCount - 1; i >= 0; i--)
        {
            var rt = raycast[i].Rect;
            if (rt.IsDestroyed || !rt.Object.ActiveInHierarchy) continue;
            if (rt.ContainsScreenPoint(screen)) return rt;
        }
        return null;
    }

    /// <summary>
    /// Whether any part of an element lies under something a canvas drawn above its own canvas
    /// put there (a menu card over the HUD), as last drawn. The GUI pass draws over every canvas,
    /// so a GUI drawing that follows a canvas element steps aside while a card covers any of it.
    /// </summary>
    public bool IsCoveredByHigherCanvas(RectTransform rt)
    {
        int own = -1;
        for (var t = rt.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<Canvas>() is { } c && !c.IsNested) own = Array.IndexOf(ordered, c, 0, orderedCount);
        if (own < 0) return false;
        var box = ScreenBounds(rt);
        for (int i = raycastCount - 1; i >= 0; i--)
        {
            var e = raycast[i];
            if (e.CanvasIndex <= own) return false;
            if (e.Rect.IsDestroyed || !e.Rect.Object.ActiveInHierarchy) continue;
            var other = ScreenBounds(e.Rect);
            if (box.X < other.XMax && other.X < box.XMax && box.Y < other.YMax && other.Y < box.YMax) return true;
        }
        return false;
    }

    /// <summary>The opacity the canvas groups above an element give it (1 when none fades it).</summary>
    public static float GroupAlpha(RectTransform rt)
    {
        float alpha = 1f;
        for (var t = rt.Transform; t != null; t = t.Parent)
            if (t.Object.GetComponent<RectTransform>()?.CanvasGroup is { } g && g.IsActiveAndEnabled) alpha *= g.Alpha;
        return alpha;
    }

    /// <summary>An element's rectangle on screen, as the smallest upright box round its corners (pixels, origin bottom-left).</summary>
    private static Rect ScreenBounds(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.FromMinMax(new Vector2(minX, minY), new Vector2(maxX, maxY));
    }

    /// <summary>Whether a screen point (pixels, origin bottom-left) is over a UI element or a GUI button.</summary>
    public bool IsPointerOverUI(Vector2 screen) => HitTest(screen) != null || Gui.CoversScreenPoint(screen);

    /// <summary>Whether a finger (the mouse is finger 0) is over the UI: game code that turns touches into world actions checks this.</summary>
    public bool IsPointerOverUI(int fingerId) =>
        engine.Input.TryGetTouchById(fingerId, out var t) && IsPointerOverUI(t.Position);
}
