using System.Numerics;

namespace Dustline.Engine.UI;

/// <summary>How a canvas turns its reference resolution into a scale for the screen.</summary>
public enum CanvasScaleMode
{
    /// <summary>Scale between matching the width (Match 0) and the height (Match 1), on a log scale.</summary>
    MatchWidthOrHeight,
    /// <summary>The smaller of the two scales: the whole reference area always fits on screen.</summary>
    Expand,
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a screen overlay of UI elements. Its rectangle covers the window; one canvas unit
/// is <see cref="ScaleFactor"/> pixels, worked out from the reference resolution. Canvases draw
/// in <see cref="SortOrder"/>, then in the order they were created; a canvas inside another one
/// is drawn as part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The screen size the UI was laid out for, pixels.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height.</summary>
    public float Match { get; set; } = 1f;

    /// <summary>Higher draws later (on top) and gets pointer events first.</summary>
    public int SortOrder { get; set; }

    /// <summary>What navigation focuses first on this canvas when nothing is focused.</summary>
    public Selectable? FirstSelected { get; set; }

    /// <summary>Pixels per canvas unit, as last laid out.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    public RectTransform Rect => RectTransform.Of(Object);

    /// <summary>Whether this canvas sits inside another canvas's hierarchy.</summary>
    public bool IsNested
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Object.GetComponent<RectTransform>() != null) return true;
            return false;
        }
    }

    /// <summary>The scale for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float ScaleFor(float width, float height)
    {
        var r = ReferenceResolution;
        if (r.X <= 0f || r.Y <= 0f || width <= 0f || height <= 0f) return 1f;
        float sw = width / r.X, sh = height / r.Y;
        return ScaleMode switch
        {
            CanvasScaleMode.ConstantPixelSize => 1f,
            CanvasScaleMode.Expand => MathF.Min(sw, sh),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sw), MathF.Log2(sh), Math.Clamp(Match, 0f, 1f))),
        };
    }

    protected override void OnEnable()
    {
        var rect = Rect;
        rect.Canvas = this;
        Engine.UI.AddCanvas(this);
    }

    protected override void OnDisable()
    {
        var rect = Object.GetComponent<RectTransform>();
        if (rect != null && rect.Canvas == this) rect.Canvas = null;
        Engine.UI.RemoveCanvas(this);
    }
}

/// <summary>Fades, disables or lets pointers through a whole subtree of UI elements.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    /// <summary>Multiplies the opacity of everything below, 0…1.</summary>
    public float Alpha { get => alpha; set => alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : alpha; }

    /// <summary>When false, controls below do not react (and look disabled).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, pointers pass through everything below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    protected override void OnEnable() => RectTransform.Of(Object).CanvasGroup = this;

    protected override void OnDisable()
    {
        var rect = Object.GetComponent<RectTransform>();
        if (rect != null && rect.CanvasGroup == this) rect.CanvasGroup = null;
    }
}
