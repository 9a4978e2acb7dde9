/*
 * Turns a string into painted strokes by looking up each character's polylines, held in glyph-box
 * units, and scaling them to pixels. The table is built once, when the class is initialised, from
 * small helpers that yield point lists for arcs and straight runs. Drawing measures the string
 * first to centre it, then walks left to right and hands the canvas one distance function per
 * glyph, so measuring and drawing must use the same advances.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Content.Ui;

/// <summary>
/// Digits and the compass letters drawn as round-ended strokes, for numbers painted into
/// generated art (dial scales, the compass rose) where no text element can go.
/// </summary>
public static class StrokeFont
{
    /// <summary>Glyph box: 1 wide (1.2 for W), 1.4 high, y down.</summary>
    public const float GlyphHeight = 1.4f;

    /// <summary>
    /// Each inner array is one pen stroke, its consecutive points linked by segments; a new array
    /// lifts the pen. Keys are case-sensitive, so 'n' finds nothing.
    /// </summary>
    private static readonly Dictionary<char, Vector2[][]> Glyphs = Build();

    public static float Advance(char c) => c == 'W' ? 1.25f : c == '1' ? 0.8f : 1.05f;

    /// <summary>Width of a string at a glyph height of <paramref name="height"/> pixels.</summary>
    public static float Width(string s, float height)
    {
        float w = 0f;
        foreach (var c in s) w += Advance(c);
        // The last glyph's 0.05 gap is dropped so centring is even: "10" at height 14 gives (0.8 +
        // 1.05 - 0.05) * 10 = 18 pixels.
        return (w - 0.05f) * height / GlyphHeight;
    }

    /// <summary>Paints a string centred on <paramref name="center"/>; <paramref name="height"/> is the glyph height, pixels.</summary>
    public static void Draw(ShapeCanvas canvas, string s, Vector2 center, float height, float stroke, Color color)
    {
        float k = height / GlyphHeight;
        float x = center.X - Width(s, height) * 0.5f;
        float y = center.Y - height * 0.5f;
        foreach (var c in s)
        {
            if (Glyphs.TryGetValue(c, out var lines))
            {
                float gx = x, gy = y;
                float r = stroke * 0.5f;
                var bounds = new Engine.UI.Rect(gx - stroke, gy - stroke, Advance(c) * k + stroke * 2f, height + stroke * 2f);
                // Taking the minimum over all segments paints the glyph as one shape, so a
                // translucent colour does not build up where strokes meet.
                canvas.Fill(p =>
                {
                    float d = float.MaxValue;
                    foreach (var line in lines)
                        for (int i = 1; i < line.Length; i++)
                            d = MathF.Min(d, Sdf.Capsule(p, new Vector2(gx, gy) + line[i - 1] * k, new Vector2(gx, gy) + line[i] * k, r));
                    return d;
                }, color, bounds);
            }
            // A character without a glyph still advances, leaving a blank that matches its share
            // of the measured width.
            x += Advance(c) * k;
        }
    }

    /// <summary>
    /// Angles are in degrees, 0 to the right and 90 up, because the sine is subtracted while y runs
    /// down. A smaller end angle runs clockwise on screen: 160 to -35 goes over the top of the 2.
    /// </summary>
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float from, float to, int steps = 18)
    {
        var pts = new Vector2[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = (from + (to - from) * i / steps) * EulerMath.Deg2Rad;
            pts[i] = new Vector2(cx + rx * MathF.Cos(a), cy - ry * MathF.Sin(a));
        }
        return pts;
    }

    private static Vector2[] Line(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        return pts;
    }

    /// <summary>
    /// Where parts do not touch, a straight segment bridges them; this makes the diagonal of the 2.
    /// </summary>
    private static Vector2[] Join(params Vector2[][] parts) => parts.SelectMany(p => p).ToArray();

    private static Dictionary<char, Vector2[][]> Build() => new()
    {
        ['0'] = new[] { Arc(0.5f, 0.7f, 0.42f, 0.66f, 0f, 360f, 32) },
        ['1'] = new[] { Line(0.12f, 0.32f, 0.45f, 0.04f, 0.45f, 1.36f) },
        ['2'] = new[] { Join(Arc(0.5f, 0.42f, 0.4f, 0.38f, 160f, -35f), Line(0.06f, 1.36f, 0.94f, 1.36f)) },
        ['3'] = new[] { Join(Arc(0.48f, 0.37f, 0.38f, 0.33f, 150f, -90f), Arc(0.5f, 1.02f, 0.44f, 0.34f, 90f, -150f)) },
        ['4'] = new[] { Line(0.72f, 1.36f, 0.72f, 0.04f, 0.04f, 0.98f, 0.96f, 0.98f) },
        ['5'] = new[] { Join(Line(0.88f, 0.04f, 0.18f, 0.04f, 0.12f, 0.62f), Arc(0.5f, 0.97f, 0.43f, 0.39f, 128f, -140f)) },
        ['6'] = new[] { Arc(0.5f, 0.98f, 0.42f, 0.38f, 0f, 360f, 28), Arc(0.66f, 0.98f, 0.58f, 0.94f, 180f, 72f) },
        ['7'] = new[] { Line(0.06f, 0.04f, 0.94f, 0.04f, 0.34f, 1.36f) },
        ['8'] = new[] { Arc(0.5f, 0.36f, 0.34f, 0.32f, 0f, 360f, 28), Arc(0.5f, 1.02f, 0.42f, 0.34f, 0f, 360f, 28) },
        ['9'] = new[] { Arc(0.5f, 0.42f, 0.42f, 0.38f, 0f, 360f, 28), Arc(0.34f, 0.42f, 0.58f, 0.94f, 0f, -108f) },
        ['N'] = new[] { Line(0.1f, 1.36f, 0.1f, 0.04f, 0.9f, 1.36f, 0.9f, 0.04f) },
        ['E'] = new[] { Line(0.88f, 0.04f, 0.12f, 0.04f, 0.12f, 1.36f, 0.88f, 1.36f), Line(0.12f, 0.7f, 0.72f, 0.7f) },
        ['S'] = new[] { Join(Arc(0.5f, 0.38f, 0.38f, 0.34f, 25f, 270f), Arc(0.5f, 1.02f, 0.4f, 0.34f, 90f, -205f)) },
        ['W'] = new[] { Line(0.04f, 0.04f, 0.3f, 1.36f, 0.6f, 0.4f, 0.9f, 1.36f, 1.16f, 0.04f) },
    };
}
