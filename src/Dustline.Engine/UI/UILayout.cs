/*
 * Measures UI elements from the leaves up and places them from the parent down. Horizontal and
 * Vertical take min, preferred and flexible sizes from a group, a graphic or zero, let an enabled
 * LayoutElement override them, and recurse through GroupSizes. Fit applies such a size to the
 * element itself, while Arrange sizes a group's children with AlongSizes and CrossSizes and then
 * places them. Widths are cached on each RectTransform for the current Pass, so BeginPass has to
 * come before measuring changed content; heights are worked out on each call because they depend
 * on a width.
 */
using System.Numerics;

namespace Dustline.Engine.UI;

/// <summary>
/// Layout maths: the min / preferred / flexible sizes of an element along an axis, layout
/// groups placing their children, and fitters sizing their element.
/// </summary>
internal sealed class UILayout
{
    /// <summary>
    /// Scratch for Arrange and its two sizing methods: index i in both arrays is the same child, so
    /// they must grow together.
    /// </summary>
    private RectTransform[] children = new RectTransform[32];
    private Vector2[] sizes = new Vector2[32];

    public int Pass { get; private set; }

    /// <summary>
    /// Makes all cached widths stale without visiting the elements, since Horizontal trusts a width
    /// only while its PreferredPass equals Pass.
    /// </summary>
    public void BeginPass() => Pass++;

    /// <summary>Min, preferred and flexible width (x, y, z) of an element.</summary>
    public Vector3 Horizontal(RectTransform rt)
    {
        if (rt.PreferredPass == Pass) return rt.HorizontalSizes;
        // An enabled group wins over a graphic, so an element with both is measured by its
        // children. A graphic supplies only a preferred size; its minimum stays 0 unless a
        // LayoutElement raises it.
        var s = rt.Group is { } g && g.IsActiveAndEnabled ? GroupSizes(rt, g, 0, rt.Rect.Width)
            : rt.Graphic is { } gr && gr.IsActiveAndEnabled ? new Vector3(0f, gr.PreferredWidth, 0f)
            : Vector3.Zero;
        s = ApplyElement(rt.Element, s, 0);
        rt.HorizontalSizes = s;
        rt.PreferredPass = Pass;
        return s;
    }

    /// <summary>Min, preferred and flexible height of an element laid out at <paramref name="width"/>.</summary>
    public Vector3 Vertical(RectTransform rt, float width)
    {
        var s = rt.Group is { } g && g.IsActiveAndEnabled ? GroupSizes(rt, g, 1, width)
            : rt.Graphic is { } gr && gr.IsActiveAndEnabled ? new Vector3(0f, gr.PreferredHeightAt(width), 0f)
            : Vector3.Zero;
        return ApplyElement(rt.Element, s, 1);
    }

    /// <summary>
    /// A negative LayoutElement value keeps the measured one, while zero replaces it. Measured (0,
    /// 80, 0) with min 100 and preferred -1 gives (100, 100, 0), because preferred is raised to at
    /// least min.
    /// </summary>
    private static Vector3 ApplyElement(LayoutElement? e, Vector3 s, int axis)
    {
        if (e != null && e.IsActiveAndEnabled)
        {
            float min = axis == 0 ? e.MinWidth : e.MinHeight;
            float pref = axis == 0 ? e.PreferredWidth : e.PreferredHeight;
            float flex = axis == 0 ? e.FlexibleWidth : e.FlexibleHeight;
            if (min >= 0f) s.X = min;
            if (pref >= 0f) s.Y = pref;
            if (flex >= 0f) s.Z = flex;
        }
        s.Y = MathF.Max(s.Y, s.X);
        return s;
    }

    /// <summary>
    /// Tells whether a group handles this child. Inactive objects, objects without a RectTransform,
    /// root canvases and elements that ignore layout are left out, and rt is then null. GroupSizes
    /// and Arrange both ask here, so the children measured are the children placed.
    /// </summary>
    private static bool Managed(Transform t, out RectTransform rt)
    {
        rt = null!;
        if (!t.Object.ActiveSelf) return false;
        var r = t.Object.GetComponent<RectTransform>();
        if (r is null || r.Canvas != null && !r.Canvas.IsNested) return false;
        if (r.Element is { IgnoreLayout: true } el && el.IsActiveAndEnabled) return false;
        rt = r;
        return true;
    }

    private Vector3 GroupSizes(RectTransform rt, LayoutGroup g, int axis, float width)
    {
        // True when the measured axis is the one the children are stacked along: sizes then add
        // up, otherwise the largest one counts.
        bool along = (axis == 1) == g.IsVertical;
        bool control = axis == 0 ? g.ChildControlWidth : g.ChildControlHeight;
        float pad = axis == 0 ? g.Padding.Horizontal : g.Padding.Vertical;
        float innerWidth = MathF.Max(0f, width - g.Padding.Horizontal);
        float min = 0f, pref = 0f, flex = 0f;
        int n = 0;
        var kids = rt.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!Managed(kids[i], out var c)) continue;
            Vector3 s;
            if (!control)
            {
                // Children the group does not size count with the size they have.
                float own = axis == 0 ? c.Rect.Width : c.Rect.Height;
                s = new Vector3(own, own, 0f);
            }
            else if (axis == 0) s = Horizontal(c);
            else s = Vertical(c, g.IsVertical ? ChildWidthInColumn(g, c, innerWidth) : c.Rect.Width);
            if (along)
            {
                min += s.X;
                pref += s.Y;
                flex += s.Z;
            }
            else
            {
                min = MathF.Max(min, s.X);
                pref = MathF.Max(pref, s.Y);
                flex = MathF.Max(flex, s.Z);
            }
            n++;
        }
        if (along && n > 1)
        {
            // Gaps lie only between children: three children with a spacing of 10 add 20.
            min += g.Spacing * (n - 1);
            pref += g.Spacing * (n - 1);
        }
        return new Vector3(min + pad, pref + pad, 0f);
    }

    /// <summary>The width a column's child gets, for working out its height.</summary>
    private float ChildWidthInColumn(LayoutGroup g, RectTransform c, float inner)
    {
        if (!g.ChildControlWidth) return c.Rect.Width;
        var h = Horizontal(c);
        bool expand = g.ChildForceExpandWidth || h.Z > 0f;
        // Must follow the same rule as CrossSizes, or the height would be measured for a width the
        // child does not get. For min 50 and preferred 300 without expansion, an inner width of
        // 200 gives 200 and an inner width of 30 gives 50. The upper bound is raised to the
        // minimum because Math.Clamp throws when its bounds are reversed.
        return expand ? MathF.Max(inner, h.X) : Math.Clamp(h.Y, h.X, MathF.Max(h.X, inner));
    }

    /// <summary>Sizes a fitter's element to its content along the axes it fits.</summary>
    public void Fit(RectTransform rt, ContentSizeFitter f, Rect parent)
    {
        if (f.HorizontalFit != FitMode.Unconstrained)
        {
            var s = Horizontal(rt);
            SetSize(rt, 0, f.HorizontalFit == FitMode.MinSize ? s.X : s.Y, parent);
        }
        if (f.VerticalFit != FitMode.Unconstrained)
        {
            // Height comes second, as it is measured at the width the element has after the
            // horizontal fit.
            var s = Vertical(rt, rt.Rect.Width);
            SetSize(rt, 1, f.VerticalFit == FitMode.MinSize ? s.X : s.Y, parent);
        }
    }

    /// <summary>
    /// SizeDelta holds what the size adds to the span of the anchors. With anchors 0 and 1 in a
    /// parent 400 wide the span is 400, so a target width of 300 stores -100. The other axis keeps
    /// its delta.
    /// </summary>
    private static void SetSize(RectTransform rt, int axis, float size, Rect parent)
    {
        var span = (rt.AnchorMax - rt.AnchorMin) * parent.Size;
        var d = rt.SizeDelta;
        if (axis == 0) d.X = size - span.X; else d.Y = size - span.Y;
        rt.SetSizeDeltaDriven(d);
        rt.Place(parent);
    }

    /// <summary>Places the group's children; each placed child is marked as driven for this pass.</summary>
    public void Arrange(RectTransform rt, LayoutGroup g)
    {
        var kids = rt.Transform.Children;
        int n = 0;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!Managed(kids[i], out var c)) continue;
            if (n == children.Length)
            {
                Array.Resize(ref children, n * 2);
                Array.Resize(ref sizes, n * 2);
            }
            sizes[n] = Vector2.Zero;
            children[n++] = c;
        }
        if (n == 0) return;

        var r = rt.Rect;
        var pad = g.Padding;
        // Padding larger than the rectangle leaves an empty content box instead of a negative one.
        var inner = new Vector2(MathF.Max(0f, r.Width - pad.Horizontal), MathF.Max(0f, r.Height - pad.Vertical));
        bool vertical = g.IsVertical;
        float alignX = TextAnchors.Horizontal(g.ChildAlignment), alignY = TextAnchors.Vertical(g.ChildAlignment);

        // Widths first: a wrapped text's height depends on the width it gets.
        if (vertical) CrossSizes(g, n, 0, inner.X);
        else AlongSizes(g, n, 0, inner.X);
        if (vertical) AlongSizes(g, n, 1, inner.Y);
        else CrossSizes(g, n, 1, inner.Y);

        float along = 0f;
        for (int i = 0; i < n; i++) along += vertical ? sizes[i].Y : sizes[i].X;
        along += g.Spacing * (n - 1);
        // Alignment shares out only spare room: 200 of content in 300 at alignment 0.5 starts at
        // 50. Content that is too long starts at the padding edge and runs over the far side.
        float startAlong = MathF.Max(0f, (vertical ? inner.Y : inner.X) - along) * (vertical ? alignY : alignX);

        float pos = startAlong;
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            var size = sizes[i];
            float x, y; // top-left of the child, measured from the content box's top-left, y down
            if (vertical)
            {
                y = pos;
                // Not clamped, unlike the stacking axis: a child 140 wide in a box of 100 at
                // alignment 0.5 gets x = -20 and sticks out equally on both sides.
                x = (inner.X - size.X) * alignX;
                pos += size.Y + g.Spacing;
            }
            else
            {
                x = pos;
                y = (inner.Y - size.Y) * alignY;
                pos += size.X + g.Spacing;
            }
            float left = pad.Left + x, top = pad.Top + y;
            // Turns the top-left corner, y down, into the pivot's offset from the parent's
            // top-left anchor, y up. Left 10, top 20, size 100 by 40 and pivot (0.5, 0.5) give
            // (60, -40).
            var anchored = new Vector2(left + size.X * c.Pivot.X, -top - size.Y * (1f - c.Pivot.Y));
            c.SetDriven(new Vector2(0f, 1f), new Vector2(0f, 1f), anchored, size);
            c.DrivenByGroup = true;
            c.Place(r);
            // The buffer outlives this call, so a reference left here would keep a removed child
            // in memory.
            children[i] = null!;
        }
    }

    /// <summary>
    /// Divides the inner length in two passes: the first totals the children's sizes, the second
    /// picks each size from those totals. Control is a setting of the group, so either all children
    /// share the room or all keep their own size. For heights, sizes[i].X must already hold the
    /// final widths.
    /// </summary>
    private void AlongSizes(LayoutGroup g, int n, int axis, float inner)
    {
        bool control = axis == 0 ? g.ChildControlWidth : g.ChildControlHeight;
        bool force = axis == 0 ? g.ChildForceExpandWidth : g.ChildForceExpandHeight;
        float sumMin = 0f, sumPref = 0f, sumFlex = 0f;
        float available = inner - g.Spacing * (n - 1);
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            if (!control) continue;
            var s = axis == 0 ? Horizontal(c) : Vertical(c, sizes[i].X);
            // Forced expansion gives each child a weight of at least 1, so children with no
            // flexible size split the surplus evenly. The second pass must repeat this weight
            // exactly, or the shares would not add up to the surplus.
            float flex = force ? MathF.Max(s.Z, 1f) : s.Z;
            sumMin += s.X;
            sumPref += s.Y;
            sumFlex += flex;
        }
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            float size;
            if (!control) size = axis == 0 ? c.Rect.Width : c.Rect.Height;
            else
            {
                var s = axis == 0 ? Horizontal(c) : Vertical(c, sizes[i].X);
                float flex = force ? MathF.Max(s.Z, 1f) : s.Z;
                if (available < sumPref)
                {
                    // Short of room, the children all move the same fraction from preferred
                    // towards min. Mins 50 and 50, preferreds 100 and 200 and 200 available give t
                    // = 0.5 and sizes 75 and 125. Below the total of the mins t stays 0 and the
                    // children overflow; equal totals use 0 to avoid dividing by zero.
                    float t = sumPref - sumMin > 0f ? Math.Clamp((available - sumMin) / (sumPref - sumMin), 0f, 1f) : 0f;
                    size = float.Lerp(s.X, s.Y, t);
                }
                else
                {
                    // Surplus is added by weight: 100 spare with weights 1 and 3 adds 25 and 75.
                    // With no weight at all it stays free, and Arrange aligns within it.
                    size = s.Y + (sumFlex > 0f ? (available - sumPref) * flex / sumFlex : 0f);
                }
            }
            if (axis == 0) sizes[i].X = size; else sizes[i].Y = size;
        }
    }

    /// <summary>
    /// Across the stacking axis children do not compete, so each is sized against the whole inner
    /// length. Measuring heights here reads sizes[i].X, which is why Arrange runs the width step
    /// first.
    /// </summary>
    private void CrossSizes(LayoutGroup g, int n, int axis, float inner)
    {
        bool control = axis == 0 ? g.ChildControlWidth : g.ChildControlHeight;
        bool force = axis == 0 ? g.ChildForceExpandWidth : g.ChildForceExpandHeight;
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            float size;
            if (!control) size = axis == 0 ? c.Rect.Width : c.Rect.Height;
            else
            {
                var s = axis == 0 ? Horizontal(c) : Vertical(c, sizes[i].X);
                bool expand = force || s.Z > 0f;
                // An expanding child fills the box, others stop at their preferred size; neither
                // drops below its minimum, even if that overflows.
                size = expand ? MathF.Max(inner, s.X) : Math.Clamp(s.Y, s.X, MathF.Max(s.X, inner));
            }
            if (axis == 0) sizes[i].X = size; else sizes[i].Y = size;
        }
    }

    /// <summary>
    /// Takes back the mark Arrange sets. It does not filter through Managed, so a child that has
    /// since been deactivated or told to ignore layout is released too.
    /// </summary>
    public static void ReleaseChildren(RectTransform rt)
    {
        var kids = rt.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i].Object.GetComponent<RectTransform>();
            if (c != null) c.DrivenByGroup = false;
        }
    }
}
