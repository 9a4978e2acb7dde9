using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.UI;
using UiRect = Dustline.Engine.UI.Rect;

namespace Dustline.Content.Ui;

/// <summary>
/// The generated shapes every screen is drawn with: white, so an image's colour tints them, and
/// made at twice the size they are shown (two pixels per canvas unit), so they stay crisp on
/// large screens. Icons are rounded white silhouettes. Each is made once per process.
/// </summary>
public static class UiArt
{
    /// <summary>Texture pixels per canvas unit of all generated UI art.</summary>
    public const float PixelsPerUnit = 2f;

    private static readonly Lazy<Sprite> RoundedRectCache = new(() => RoundedBoxSprite("ui rounded rect", UiTheme.CornerRadius, 0f));
    private static readonly Lazy<Sprite> RoundedOutlineCache = new(() => RoundedBoxSprite("ui rounded outline", UiTheme.CornerRadius, 2f));
    private static readonly Lazy<Sprite> FocusRingCache = new(FocusRingSprite);
    private static readonly Lazy<Sprite> FocusCircleCache = new(FocusCircleSprite);
    private static readonly Lazy<Sprite> PillCache = new(() => RoundedBoxSprite("ui pill", 32f, 0f));
    private static readonly Lazy<Sprite> DiscCache = new(() => Icon("ui disc", 128, (c, s) => c.Fill(p => Sdf.Circle(p, new Vector2(s / 2f), s / 2f - 1f), Color.White)));
    private static readonly Lazy<Sprite> RingSprite = new(() => Icon("ui ring", 128, (c, s) => c.Fill(p => Sdf.Ring(p, new Vector2(s / 2f), s / 2f - 3f, 4f), Color.White)));

    /// <summary>A filled rectangle with the theme's rounded corners, for panels and buttons (sliced).</summary>
    public static Sprite RoundedRect => RoundedRectCache.Value;

    /// <summary>The outline of <see cref="RoundedRect"/>, for button edges (sliced).</summary>
    public static Sprite RoundedOutline => RoundedOutlineCache.Value;

    /// <summary>
    /// The focus frame: a ring round a rounded rectangle (sliced), bright between two dark edges,
    /// so it reads on sand and snow as well as on dark panels and orange buttons.
    /// </summary>
    public static Sprite FocusRing => FocusRingCache.Value;

    /// <summary>The focus frame of a round button, in the same three bands (stretched whole, not sliced).</summary>
    public static Sprite FocusCircle => FocusCircleCache.Value;

    /// <summary>The round button the circle's bands are drawn for, units across (other sizes scale them).</summary>
    public const float FocusCircleButton = 88f;

    /// <summary>A rectangle with fully round ends, for slider tracks and tags (sliced).</summary>
    public static Sprite Pill => PillCache.Value;

    /// <summary>A filled circle (round buttons, slider handles, dial backs).</summary>
    public static Sprite Disc => DiscCache.Value;

    /// <summary>A thin circle outline.</summary>
    public static Sprite Ring => RingSprite.Value;

    private static Sprite RoundedBoxSprite(string name, float radiusUnits, float outlineUnits)
    {
        float r = radiusUnits * PixelsPerUnit;
        int border = (int)MathF.Ceiling(r) + 2;
        int size = border * 2 + 4;
        var c = new ShapeCanvas(size, size);
        var center = new Vector2(size / 2f);
        var half = new Vector2(size / 2f - 1f);
        if (outlineUnits <= 0f) c.Fill(p => Sdf.RoundedBox(p, center, half, r), Color.White);
        else
        {
            float w = outlineUnits * PixelsPerUnit;
            c.Fill(p => MathF.Abs(Sdf.RoundedBox(p, center, half - new Vector2(w / 2f), r - w / 2f)) - w / 2f, Color.White);
        }
        return new Sprite(c.ToTexture(name), null, PixelsPerUnit, new Vector4(border));
    }

    private static Sprite FocusRingSprite()
    {
        float r = (UiTheme.CornerRadius + 4f) * PixelsPerUnit;
        int border = (int)MathF.Ceiling(r) + 2;
        int size = border * 2 + 4;
        var c = new ShapeCanvas(size, size);
        var center = new Vector2(size / 2f);
        var half = new Vector2(size / 2f - 1f);
        // A band between two insets from the outer edge, in pixels.
        Func<Vector2, float> Band(float from, float to) => p =>
        {
            float d = Sdf.RoundedBox(p, center, half, r);
            return MathF.Max(d + from, -d - to);
        };
        float edge = UiTheme.FocusEdge * PixelsPerUnit, bright = UiTheme.FocusWidth * PixelsPerUnit, inner = UiTheme.FocusInnerEdge * PixelsPerUnit;
        c.Fill(Band(0f, edge + bright + inner), UiTheme.FocusShade);
        c.Fill(Band(edge, edge + bright), Color.White);
        return new Sprite(c.ToTexture("ui focus ring"), null, PixelsPerUnit, new Vector4(border));
    }

    private static Sprite FocusCircleSprite()
    {
        float across = FocusCircleButton + 2f * UiTheme.FocusPadding;
        int size = (int)MathF.Ceiling(across * PixelsPerUnit);
        var c = new ShapeCanvas(size, size);
        var center = new Vector2(size / 2f);
        float outer = size / 2f - 0.5f;
        float edge = UiTheme.FocusEdge * PixelsPerUnit, bright = UiTheme.FocusWidth * PixelsPerUnit, inner = UiTheme.FocusInnerEdge * PixelsPerUnit;
        Func<Vector2, float> Band(float from, float to) => p => Sdf.Ring(p, center, outer - (from + to) / 2f, to - from);
        c.Fill(Band(0f, edge + bright + inner), UiTheme.FocusShade);
        c.Fill(Band(edge, edge + bright), Color.White);
        return new Sprite(c.ToTexture("ui focus circle"), null, PixelsPerUnit, Vector4.Zero);
    }

    /// <summary>A square icon of <paramref name="size"/> pixels painted by <paramref name="paint"/> (canvas and size).</summary>
    public static Sprite Icon(string name, int size, Action<ShapeCanvas, float> paint)
    {
        var c = new ShapeCanvas(size, size);
        paint(c, size);
        return new Sprite(c.ToTexture(name), null, PixelsPerUnit);
    }

    private static readonly Lazy<Sprite> Pause = new(() => Icon("icon pause", 96, (c, s) =>
    {
        float w = s * 0.11f, h = s * 0.26f;
        c.Fill(p => Sdf.Union(
            Sdf.RoundedBox(p, new Vector2(s * 0.37f, s / 2f), new Vector2(w, h), w * 0.6f),
            Sdf.RoundedBox(p, new Vector2(s * 0.63f, s / 2f), new Vector2(w, h), w * 0.6f)), Color.White);
    }));

    private static readonly Lazy<Sprite> ArrowLeftCache = new(() => Arrow("icon arrow left", left: true));
    private static readonly Lazy<Sprite> ArrowRightCache = new(() => Arrow("icon arrow right", left: false));

    private static readonly Lazy<Sprite> Handbrake = new(() => Icon("icon handbrake", 128, (c, s) =>
    {
        var m = new Vector2(s / 2f);
        float stroke = s * 0.055f;
        c.Fill(p => Sdf.Ring(p, m, s * 0.24f, stroke), Color.White);
        // Brackets either side, as on the dashboard lamp.
        c.Fill(p =>
        {
            float d = Sdf.Ring(p, m, s * 0.37f, stroke);
            float side = MathF.Abs(p.X - m.X) - s * 0.25f;
            float keep = MathF.Max(-side, MathF.Abs(p.Y - m.Y) - s * 0.22f);
            return MathF.Max(d, keep);
        }, Color.White);
        c.Fill(p => Sdf.Union(
            Sdf.Capsule(p, m + new Vector2(0f, -s * 0.12f), m + new Vector2(0f, s * 0.03f), stroke * 0.6f),
            Sdf.Circle(p, m + new Vector2(0f, s * 0.12f), stroke * 0.7f)), Color.White);
    }));

    private static readonly Lazy<Sprite> PedalRibsCache = new(() => Icon("icon pedal ribs", 96, (c, s) =>
    {
        for (int i = 0; i < 4; i++)
        {
            float y = s * (0.28f + i * 0.15f);
            c.Fill(p => Sdf.Capsule(p, new Vector2(s * 0.26f, y), new Vector2(s * 0.74f, y), s * 0.035f), Color.White);
        }
    }));

    private static readonly Lazy<Sprite> ChevronUpCache = new(() => Icon("icon chevron up", 64, (c, s) =>
        c.Fill(p => Sdf.Union(
            Sdf.Capsule(p, new Vector2(s * 0.25f, s * 0.62f), new Vector2(s * 0.5f, s * 0.37f), s * 0.07f),
            Sdf.Capsule(p, new Vector2(s * 0.5f, s * 0.37f), new Vector2(s * 0.75f, s * 0.62f), s * 0.07f)), Color.White)));

    public static Sprite PauseIcon => Pause.Value;
    public static Sprite ArrowLeft => ArrowLeftCache.Value;
    public static Sprite ArrowRight => ArrowRightCache.Value;
    public static Sprite HandbrakeIcon => Handbrake.Value;
    public static Sprite PedalRibs => PedalRibsCache.Value;
    public static Sprite ChevronUp => ChevronUpCache.Value;

    private static Sprite Arrow(string name, bool left) => Icon(name, 128, (c, s) =>
    {
        // A solid, softly rounded triangle, pointing out from the screen's edge.
        float dir = left ? -1f : 1f;
        var m = new Vector2(s / 2f);
        var tri = new[]
        {
            m + new Vector2(dir * s * 0.22f, 0f),
            m + new Vector2(-dir * s * 0.14f, -s * 0.24f),
            m + new Vector2(-dir * s * 0.14f, s * 0.24f),
        };
        c.Fill(p => Sdf.Polygon(p, tri, s * 0.04f), Color.White);
    });

    /// <summary>A white square (plain colour images that still want a sprite).</summary>
    public static UiRect Full => new(0f, 0f, 1f, 1f);
}
