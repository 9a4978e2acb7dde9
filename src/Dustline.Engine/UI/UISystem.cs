using System.Numerics;

namespace Dustline.Engine.UI;

/// <summary>
/// The retained UI: the canvases, their layout, what they draw, and the pointer, keyboard and
/// gamepad events that reach their controls. Each frame the engine lets it read input right
/// after the devices are sampled, and lay out and build its draw list before drawing.
/// </summary>
public sealed partial class UISystem
{
    private readonly GameEngine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<Selectable> selectables = new();
    private readonly HashSet<int> reportedGlyphs = new();
    private readonly UILayout layout = new();
    private Canvas[] ordered = new Canvas[8];
    private int orderedCount;
    private bool layoutDirty = true;
    private Font? defaultFont;
    private bool warnedNoFont;

    internal UISystem(GameEngine engine)
    {
        this.engine = engine;
        MissingGlyphReporter = ReportMissingGlyph;
        Gui = new Gui(engine, this);
    }

    /// <summary>A font with metrics only, used until the game installs its own.</summary>
    public static readonly Font BuiltInFont = Font.CreateFixed("built-in", 0.55f, Enumerable.Range(32, 95));

    /// <summary>The font texts use when they name none.</summary>
    public Font DefaultFont
    {
        get
        {
            if (defaultFont != null) return defaultFont;
            if (!warnedNoFont)
            {
                warnedNoFont = true;
                engine.Log.Warning("UI: no font installed; texts are laid out with built-in metrics and drawn as boxes");
            }
            return BuiltInFont;
        }
        set => defaultFont = value;
    }

    /// <summary>Whether the game has installed a font.</summary>
    public bool HasDefaultFont => defaultFont != null;

    /// <summary>The immediate-mode GUI of the GUI pass.</summary>
    public Gui Gui { get; }

    /// <summary>What the canvases draw this frame, built just before drawing.</summary>
    public UIDrawList DrawList { get; } = new();

    /// <summary>Opens outside links for store and social buttons.</summary>
    public ILinkOpener Links { get; set; } = new DesktopLinkOpener();

    /// <summary>Fires every frame once pointer events have been delivered (on-screen controls write input here).</summary>
    public UIEvent AfterInput { get; } = new();

    /// <summary>Fires when the "Cancel" button goes down.</summary>
    public UIEvent OnCancel { get; } = new();

    /// <summary>While set, the immediate-mode pass is not run: nothing the GUI draws shows (a photo without its HUD).</summary>
    public bool GuiHidden { get; set; }

    /// <summary>Canvases being drawn, in draw order (as of the last frame).</summary>
    public ReadOnlySpan<Canvas> Canvases => ordered.AsSpan(0, orderedCount);

    /// <summary>
    /// The smallest a canvas text is drawn, screen pixels: a text set smaller (a caption on a
    /// small window) is drawn at this size instead. 0 leaves every text at its own size.
    /// </summary>
    public float ReadableTextPixels { get; set; }

    /// <summary>
    /// The player's text size, a factor on every canvas text (1 as designed). A text grows by it
    /// as far as its box holds it and never shrinks below its designed size; texts sized by
    /// their content grow their boxes with them; a best-fit text with a maximum of its own keeps it.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set
        {
            value = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
            if (textScale == value) return;
            textScale = value;
            layoutDirty = true;
        }
    }

    private float textScale = 1f;

    /// <summary>
    /// The smallest canvas scale at which <see cref="ReadableTextPixels"/> holds. Below it the
    /// whole canvas, its smallest text with it, shrinks as one: a layout made for the reference
    /// size cannot hold text that stays large on a screen much smaller than it.
    /// </summary>
    public float ReadableDownToScale { get; set; }

    /// <summary>The smallest text size, canvas units, on a canvas of this scale (pixels per unit).</summary>
    public float MinTextSize(float canvasScale)
    {
        if (!(ReadableTextPixels > 0f) || !(canvasScale > 0f)) return 0f;
        return ReadableTextPixels / MathF.Max(canvasScale, ReadableDownToScale);
    }

    internal TextLayout Measurer { get; } = new();

    internal Action<int> MissingGlyphReporter { get; }

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        layoutDirty = true;
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void AddSelectable(Selectable s)
    {
        if (!selectables.Contains(s)) selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s)
    {
        selectables.Remove(s);
        if (Focused == s) Focused = null;
    }

    internal void MarkLayoutDirty() => layoutDirty = true;

    /// <summary>Lays every canvas out now (for code that reads positions right after changing them).</summary>
    public void ForceLayout()
    {
        OrderCanvases();
        LayoutAll(passes: 2);
    }

    private void ReportMissingGlyph(int codepoint)
    {
        if (!reportedGlyphs.Add(codepoint)) return;
        string shown = codepoint is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) ? char.ConvertFromUtf32(codepoint) : "?";
        engine.Log.Warning($"UI: the font has no glyph for '{shown}' (U+{codepoint:X4}); it is drawn as a box");
    }

    internal void ReportListenerFailure(string what, Component source, Exception e) =>
        engine.Log.Throttled("UI." + what, LogLevel.Error, $"{what} on '{source.Object.Name}' failed: {e.GetType().Name}: {e.Message}");

    /// <summary>
    /// The rectangle of the element's parent, placing the parent (and its parents) first if the
    /// layout has not reached them yet. False when the element is not under a canvas.
    /// </summary>
    internal bool TryGetParentRect(RectTransform rt, out Rect parentRect)
    {
        for (var t = rt.Transform.Parent; t != null; t = t.Parent)
        {
            var p = t.Object.GetComponent<RectTransform>();
            if (p is null) continue;
            var canvas = t.Object.GetComponent<Canvas>();
            if (canvas != null && !canvas.IsNested)
            {
                if (!p.Placed) PlaceCanvas(canvas);
                parentRect = p.Rect;
                return true;
            }
            if (!p.Placed)
            {
                if (!TryGetParentRect(p, out var grand)) break;
                p.Place(grand);
            }
            parentRect = p.Rect;
            return true;
        }
        parentRect = default;
        return false;
    }

    private void PlaceCanvas(Canvas c)
    {
        int w = engine.Screen.Width, h = engine.Screen.Height;
        float s = c.ScaleFor(w, h);
        if (!(s > 0f) || !float.IsFinite(s)) s = 1f;
        c.ScaleFactor = s;
        var rt = c.Rect;
        rt.PlaceAsCanvas(new Vector2(w / s, h / s), new Vector3(w * 0.5f, h * 0.5f, 0f), s);
        rt.WorldMatrix = LocalMatrix(rt.Transform);
    }

    private void OrderCanvases()
    {
        orderedCount = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || c.IsNested) continue;
            if (orderedCount == ordered.Length) Array.Resize(ref ordered, ordered.Length * 2);
            // Insertion by sort order, then creation order.
            int j = orderedCount++;
            while (j > 0 && Before(c, ordered[j - 1]))
            {
                ordered[j] = ordered[j - 1];
                j--;
            }
            ordered[j] = c;
        }
        for (int i = orderedCount; i < ordered.Length && ordered[i] != null; i++) ordered[i] = null!;
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Object.Id < b.Object.Id;

    private static Matrix4x4 LocalMatrix(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    /// <summary>Local space (y up) to screen pixels (origin top-left, y down).</summary>
    internal static Matrix3x2 ToScreen(in Matrix4x4 m, float screenHeight) =>
        new(m.M11, -m.M12, m.M21, -m.M22, m.M41, screenHeight - m.M42);

    // ---- Layout ----

    private float layoutScale = 1f;

    private void LayoutAll(int passes)
    {
        for (int p = 0; p < passes; p++)
        {
            layout.BeginPass();
            for (int i = 0; i < orderedCount; i++)
            {
                var c = ordered[i];
                PlaceCanvas(c);
                layoutScale = c.ScaleFactor;
                c.Rect.CanvasScale = layoutScale;
                LayoutChildren(c.Rect, c.Rect.Rect, c.Rect.WorldMatrix);
            }
        }
        layoutDirty = false;
    }

    private void LayoutNode(RectTransform rt, Rect parentRect, in Matrix4x4 parentWorld)
    {
        if (!rt.DrivenByGroup) rt.Place(parentRect);
        if (rt.Fitter is { } f && f.IsActiveAndEnabled) layout.Fit(rt, f, parentRect);
        rt.WorldMatrix = LocalMatrix(rt.Transform) * parentWorld;
        LayoutChildren(rt, rt.Rect, rt.WorldMatrix);
    }

    private void LayoutChildren(RectTransform rt, Rect rect, in Matrix4x4 world)
    {
        var kids = rt.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i].Object.GetComponent<RectTransform>();
            if (c == null) continue;
            c.DrivenByGroup = false;
            // Before the group measures them: a text's smallest size depends on it.
            c.CanvasScale = layoutScale;
        }
        if (rt.Group is { } g && g.IsActiveAndEnabled) layout.Arrange(rt, g);
        for (int i = 0; i < kids.Count; i++)
        {
            var t = kids[i];
            if (!t.Object.ActiveSelf) continue;
            var c = t.Object.GetComponent<RectTransform>();
            if (c != null) LayoutNode(c, rect, world);
            else LayoutPlain(t, rect, world);
        }
    }

    /// <summary>An object without a rectangle passes its parent's rectangle on to its children.</summary>
    private void LayoutPlain(Transform t, Rect rect, in Matrix4x4 parentWorld)
    {
        var world = LocalMatrix(t) * parentWorld;
        var kids = t.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.Object.ActiveSelf) continue;
            var c = k.Object.GetComponent<RectTransform>();
            if (c != null)
            {
                c.DrivenByGroup = false;
                c.CanvasScale = layoutScale;
                LayoutNode(c, rect, world);
            }
            else LayoutPlain(k, rect, world);
        }
    }

    /// <summary>Lays out and builds the draw list; called once a frame before drawing.</summary>
    internal void PrepareDraw()
    {
        OrderCanvases();
        LayoutAll(layoutDirty ? 2 : 1);
        float dt = engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < selectables.Count; i++) selectables[i].UpdateTint(dt);
        BuildDrawList();
    }
}
