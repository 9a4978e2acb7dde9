namespace Dustline.Engine.UI;

/// <summary>
/// Something a UI element draws: an image or a text. Its colour is multiplied by the tint of the
/// control it belongs to and by the opacity of the canvas groups above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color color = Color.White;
    private RectTransform? rect;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether pointers hit this graphic (and so the control it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => rect ??= RectTransform.Of(Object);

    /// <summary>Set by the control this graphic shows: its current state colour.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>Preferred width and height for layout groups and fitters; 0 when it has no opinion.</summary>
    public virtual float PreferredWidth => 0f;

    public virtual float PreferredHeight => 0f;

    /// <summary>Preferred height once laid out at <paramref name="width"/> (texts wrap).</summary>
    public virtual float PreferredHeightAt(float width) => PreferredHeight;

    protected override void OnEnable() => Rect.Graphic = this;

    protected override void OnDisable()
    {
        if (rect != null && rect.Graphic == this) rect.Graphic = null;
    }

    /// <summary>Adds this graphic's geometry to the list.</summary>
    internal abstract void Emit(UIDrawList list, in UIDrawContext context, Color color);
}

/// <summary>A copy of the graphic on the same object drawn behind it, offset or all round (an outline).</summary>
public sealed class Shadow : Behaviour
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the copy in canvas units (y up); for an outline, its thickness.</summary>
    public System.Numerics.Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>Draw eight copies around the graphic instead of one offset copy.</summary>
    public bool Outline { get; set; }

    protected override void OnEnable() => RectTransform.Of(Object).Shadow = this;

    protected override void OnDisable()
    {
        var rect = Object.GetComponent<RectTransform>();
        if (rect != null && rect.Shadow == this) rect.Shadow = null;
    }
}
