namespace Dustline.Engine.UI;

/// <summary>
/// Arranges its active children in a row or a column inside its padding, with spacing between
/// them, aligned as <see cref="ChildAlignment"/> says; it can size them from their preferred sizes
/// and stretch them to fill. Children it places keep their own pivots.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset Padding { get; set; }

    /// <summary>Canvas units between neighbouring children.</summary>
    public float Spacing { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Set each child's width from its layout sizes (else its own width is kept).</summary>
    public bool ChildControlWidth { get; set; } = true;

    /// <summary>Set each child's height from its layout sizes (else its own height is kept).</summary>
    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Children share spare width even without a flexible size of their own.</summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    /// <summary>Children share spare height even without a flexible size of their own.</summary>
    public bool ChildForceExpandHeight { get; set; }

    /// <summary>Which axis children follow one another along.</summary>
    internal abstract bool IsVertical { get; }

    protected override void OnEnable()
    {
        RectTransform.Of(Object).Group = this;
        Engine.UI.MarkLayoutDirty();
    }

    protected override void OnDisable()
    {
        var rect = Object.GetComponent<RectTransform>();
        if (rect != null && rect.Group == this) rect.Group = null;
        if (rect != null) UILayout.ReleaseChildren(rect);
        Engine.UI.MarkLayoutDirty();
    }
}

/// <summary>A column: children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    internal override bool IsVertical => true;
}

/// <summary>A row: children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    internal override bool IsVertical => false;
}

/// <summary>Overrides the sizes a layout group or fitter reads for this element; negative values leave them to the content.</summary>
public sealed class LayoutElement : Behaviour
{
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    /// <summary>Share of spare width this element takes (relative to its siblings').</summary>
    public float FlexibleWidth { get; set; } = -1f;
    public float FlexibleHeight { get; set; } = -1f;
    /// <summary>Left alone by the parent's layout group.</summary>
    public bool IgnoreLayout { get; set; }

    protected override void OnEnable()
    {
        RectTransform.Of(Object).Element = this;
        Engine.UI.MarkLayoutDirty();
    }

    protected override void OnDisable()
    {
        var rect = Object.GetComponent<RectTransform>();
        if (rect != null && rect.Element == this) rect.Element = null;
        Engine.UI.MarkLayoutDirty();
    }
}

public enum FitMode
{
    /// <summary>The size along this axis is left as it is.</summary>
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its rectangle to its content: the preferred size of its text, image or layout group.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    protected override void OnEnable()
    {
        RectTransform.Of(Object).Fitter = this;
        Engine.UI.MarkLayoutDirty();
    }

    protected override void OnDisable()
    {
        var rect = Object.GetComponent<RectTransform>();
        if (rect != null && rect.Fitter == this) rect.Fitter = null;
        Engine.UI.MarkLayoutDirty();
    }
}
