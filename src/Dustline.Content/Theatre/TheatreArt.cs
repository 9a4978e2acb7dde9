/*
 * Draws nine white 64-pixel icons from signed-distance shapes and hands each out through a static
 * property. Each property reads a Lazy field, so an icon is drawn on its first read and the same
 * sprite is returned afterwards. The four stepping icons share one routine, mirrored and doubled
 * by its flags; the others carry their own drawing code. Shapes are given as fractions of the side
 * s with y growing downwards, and fills and cuts apply in the order written.
 */
using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Content.Theatre;

/// <summary>The replay's and photo mode's icons, drawn in code like the rest of the UI art, white for tinting; each made once per process.</summary>
public static class TheatreArt
{
    private static readonly Lazy<Sprite> StepBackArt = new(() => Step("icon step back", left: true, twice: false));
    private static readonly Lazy<Sprite> StepForwardArt = new(() => Step("icon step forward", left: false, twice: false));
    private static readonly Lazy<Sprite> PreviousMarkArt = new(() => Step("icon previous checkpoint", left: true, twice: true));
    private static readonly Lazy<Sprite> NextMarkArt = new(() => Step("icon next checkpoint", left: false, twice: true));

    private static readonly Lazy<Sprite> CameraArt = new(() => UiArt.Icon("icon camera", 64, (c, s) =>
    {
        var m = new Vector2(s / 2f, s * 0.55f);
        // The body spans 0.32 to 0.78 of the height and the bump 0.24 to 0.36, so they overlap and
        // join without a seam.
        c.Fill(p => Sdf.Union(
            Sdf.RoundedBox(p, m, new Vector2(s * 0.34f, s * 0.23f), s * 0.06f),
            Sdf.RoundedBox(p, new Vector2(s * 0.5f, s * 0.3f), new Vector2(s * 0.12f, s * 0.06f), s * 0.03f)), Color.White);
        // The cut must come between the two fills: it opens a hole of radius 0.15, and the smaller
        // disc then leaves a clear ring from 0.09 to 0.15.
        c.Cut(p => Sdf.Circle(p, m, s * 0.15f));
        c.Fill(p => Sdf.Circle(p, m, s * 0.09f), Color.White);
    }));

    private static readonly Lazy<Sprite> EyeArt = new(() => UiArt.Icon("icon eye", 64, (c, s) =>
    {
        var m = new Vector2(s / 2f);
        // An almond: where two discs set above and below the middle overlap.
        c.Fill(p => MathF.Max(Sdf.Circle(p, m + new Vector2(0f, s * 0.3f), s * 0.46f), Sdf.Circle(p, m - new Vector2(0f, s * 0.3f), s * 0.46f)), Color.White);
        // The almond is 0.46 - 0.3 = 0.16 high on either side of the middle, so a hole of 0.13
        // stays inside its outline.
        c.Cut(p => Sdf.Circle(p, m, s * 0.13f));
        c.Fill(p => Sdf.Circle(p, m, s * 0.07f), Color.White);
    }));

    private static readonly Lazy<Sprite> GhostArt = new(() => UiArt.Icon("icon ghost", 64, (c, s) =>
    {
        var top = new Vector2(s / 2f, s * 0.42f);
        c.Fill(p =>
        {
            float head = Sdf.Circle(p, top, s * 0.24f);
            // Half as wide as the head's radius on each side, 0.24, so the sides run straight down
            // from the head; the bottom edge lies at 0.6 + 0.18 = 0.78.
            float body = Sdf.RoundedBox(p, new Vector2(s / 2f, s * 0.6f), new Vector2(s * 0.24f, s * 0.18f), 0f);
            float shape = Sdf.Union(head, body);
            // A wavy hem: three scallops cut from the bottom edge.
            for (int i = 0; i < 3; i++)
                shape = Sdf.Subtract(shape, Sdf.Circle(p, new Vector2(s * (0.34f + i * 0.16f), s * 0.8f), s * 0.06f));
            // The scallops centre on 0.34, 0.50 and 0.66 and reach up to 0.74, so each bites 0.04
            // into the hem.
            return shape;
        }, Color.White);
        c.Cut(p => Sdf.Circle(p, top + new Vector2(-s * 0.09f, 0f), s * 0.045f));
        c.Cut(p => Sdf.Circle(p, top + new Vector2(s * 0.09f, 0f), s * 0.045f));
    }));

    private static readonly Lazy<Sprite> MinusArt = new(() => UiArt.Icon("icon minus", 64, (c, s) =>
        c.Fill(p => Sdf.Capsule(p, new Vector2(s * 0.3f, s / 2f), new Vector2(s * 0.7f, s / 2f), s * 0.06f), Color.White)));

    private static readonly Lazy<Sprite> PlusArt = new(() => UiArt.Icon("icon plus", 64, (c, s) =>
        c.Fill(p => Sdf.Union(
            Sdf.Capsule(p, new Vector2(s * 0.3f, s / 2f), new Vector2(s * 0.7f, s / 2f), s * 0.06f),
            Sdf.Capsule(p, new Vector2(s / 2f, s * 0.3f), new Vector2(s / 2f, s * 0.7f), s * 0.06f)), Color.White)));

    public static Sprite StepBack => StepBackArt.Value;
    public static Sprite StepForward => StepForwardArt.Value;
    public static Sprite PreviousMark => PreviousMarkArt.Value;
    public static Sprite NextMark => NextMarkArt.Value;
    public static Sprite Camera => CameraArt.Value;
    public static Sprite Eye => EyeArt.Value;
    public static Sprite Ghost => GhostArt.Value;
    public static Sprite Minus => MinusArt.Value;
    public static Sprite Plus => PlusArt.Value;

    // A bar and a triangle (one step), or a bar and two triangles (to the next checkpoint).
    private static Sprite Step(string name, bool left, bool twice) => UiArt.Icon(name, 64, (c, s) =>
    {
        float dir = left ? -1f : 1f;
        float w = twice ? 0.15f : 0.2f;
        // The bar stands on the side pointed to: a single step left puts it at 0.5 - 0.2 = 0.3, a
        // single step right at 0.7.
        float barX = s * (0.5f + dir * (twice ? 0.27f : 0.2f));
        c.Fill(p => Sdf.RoundedBox(p, new Vector2(barX, s / 2f), new Vector2(s * 0.035f, s * 0.2f), s * 0.02f), Color.White);
        for (int k = 0; k < (twice ? 2 : 1); k++)
        {
            // Tips for the double left icon fall at 0.30 and 0.50. Each triangle is 0.15 * 1.6 =
            // 0.24 long, so the first ends at 0.54 and the two overlap slightly.
            float tip = s * (0.5f + dir * (twice ? 0.2f - k * 0.2f : 0.12f));
            var tri = new[]
            {
                new Vector2(tip, s / 2f),
                new Vector2(tip - dir * s * w * 1.6f, s * 0.3f),
                new Vector2(tip - dir * s * w * 1.6f, s * 0.7f),
            };
            c.Fill(p => Sdf.Polygon(p, tri, s * 0.02f), Color.White);
        }
    });
}
