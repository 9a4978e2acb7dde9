using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.UI;

namespace Dustline.Content.Hud;

/// <summary>
/// The driving HUD's drawn art, made in code once per process: the speedometer's scale and
/// needle, and the compass rose and needle. Everything is light on dark glass so it reads over
/// bright sand and snow alike.
/// </summary>
public static class HudArt
{
    /// <summary>Side of the dial texture, pixels.</summary>
    public const int DialSize = 400;

    /// <summary>Highest speed on the dial, mph.</summary>
    public const float DialTopSpeed = 120f;

    /// <summary>Needle angles, degrees clockwise on screen from pointing right: 0 mph down-left, top speed down-right.</summary>
    public const float DialStopAngle = 135f, DialTopAngle = 405f;

    private const float MajorStep = 20f, MinorStep = 5f, RedFrom = 100f;

    /// <summary>Highest speed on the km/h dial: about the mph dial's top.</summary>
    public const float KmhDialTopSpeed = 200f;

    /// <summary>A dial's numbers: its top, the steps of its numbered and plain ticks, where its red band starts.</summary>
    private readonly record struct Scale(float Top, float Major, float Minor, float RedFrom);

    private static readonly Scale MphScale = new(DialTopSpeed, MajorStep, MinorStep, RedFrom);
    private static readonly Scale KmhScale = new(KmhDialTopSpeed, 40f, 10f, 160f);

    private static readonly Lazy<Texture> DialCache = new(() => MakeDial(MphScale, "hud dial"));
    private static readonly Lazy<Texture> KmhDialCache = new(() => MakeDial(KmhScale, "hud dial km/h"));
    private static readonly Lazy<Texture> NeedleCache = new(MakeNeedle);
    private static readonly Lazy<Sprite> RoseCache = new(MakeRose);
    private static readonly Lazy<Sprite> CompassNeedle = new(MakeCompassNeedle);
    private static readonly Lazy<Sprite> Lubber = new(() => UiArt.Icon("hud compass mark", 48, (c, s) =>
        c.Fill(p => Sdf.Polygon(p, new[] { new Vector2(s * 0.22f, s * 0.2f), new Vector2(s * 0.78f, s * 0.2f), new Vector2(s * 0.5f, s * 0.74f) }, s * 0.05f), Color.White)));

    /// <summary>The speedometer's scale: ticks, numbers, the red band and the hub, on a clear middle.</summary>
    public static Texture Dial => DialCache.Value;

    /// <summary>The same scale in kilometres per hour, 0 to 200.</summary>
    public static Texture KmhDial => KmhDialCache.Value;

    /// <summary>The needle, pointing right from its left edge (the dial's centre).</summary>
    public static Texture Needle => NeedleCache.Value;

    /// <summary>The compass rose: cardinal letters, north in amber, ticks every 30°.</summary>
    public static Sprite Rose => RoseCache.Value;

    /// <summary>The compass's arrow to the north marker, pointing up.</summary>
    public static Sprite CompassArrow => CompassNeedle.Value;

    /// <summary>The fixed mark at the compass's top: straight ahead.</summary>
    public static Sprite CompassMark => Lubber.Value;

    private static Vector2 Polar(Vector2 c, float radius, float degreesClockwise)
    {
        float a = degreesClockwise * EulerMath.Deg2Rad;
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
    }

    /// <summary>The dial's outer radius, dial pixels: the rim is painted just inside it.</summary>
    private const float Radius = DialSize / 2f - 4f;

    /// <summary>Radius of the dial's open face inside the rim, dial pixels from its centre.</summary>
    public const float InsideRim = Radius - 3f;

    /// <summary>Glyph height of the scale's numbers, dial pixels.</summary>
    private const float NumberHeight = DialSize * 0.068f;

    private const float NumberStroke = 3.6f;

    /// <summary>The rectangle a major tick's number is painted in, dial pixels with y down (0, 20 … 120).</summary>
    public static Rect NumberBox(float mph) => NumberBox(mph, MphScale);

    private static Rect NumberBox(float mph, Scale scale)
    {
        var centre = Polar(new Vector2(DialSize / 2f), Radius * 0.6f, AngleFor(mph, scale));
        string label = ((int)mph).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = StrokeFont.Width(label, NumberHeight) + NumberStroke, h = NumberHeight + NumberStroke;
        return new Rect(centre.X - w / 2f, centre.Y - h / 2f, w, h);
    }

    /// <summary>The numbers painted on the scale, mph.</summary>
    public static IEnumerable<float> Numbers()
    {
        for (float mph = 0f; mph <= DialTopSpeed + 0.01f; mph += MajorStep) yield return mph;
    }

    private static float AngleFor(float speed, Scale scale) => DialStopAngle + (DialTopAngle - DialStopAngle) * speed / scale.Top;

    private static Texture MakeDial(Scale scale, string name)
    {
        int s = DialSize;
        var c = new ShapeCanvas(s, s);
        var m = new Vector2(s / 2f);
        float r = Radius;
        var text = UiTheme.Text;

        // A band of dark glass under the scale, open in the middle for the digital read-out.
        c.Fill(p => Sdf.Ring(p, m, r * 0.84f, r * 0.30f), new Color(0f, 0f, 0f, 0.42f));
        c.Fill(p => Sdf.Ring(p, m, r - 1.5f, 3f), text.WithAlpha(0.85f));

        // The red band from 100 mph to the top.
        c.Fill(p =>
        {
            float d = Sdf.Ring(p, m, r * 0.9f, r * 0.07f);
            var v = p - m;
            float deg = MathF.Atan2(v.Y, v.X) * EulerMath.Rad2Deg;
            if (deg < 0f) deg += 360f;
            if (deg < DialStopAngle) deg += 360f;
            float from = AngleFor(scale.RedFrom, scale), to = DialTopAngle;
            float outside = deg < from ? (from - deg) : deg > to ? (deg - to) : 0f;
            return MathF.Max(d, outside * EulerMath.Deg2Rad * r * 0.9f);
        }, UiTheme.Danger.WithAlpha(0.95f));

        for (float mph = 0f; mph <= scale.Top + 0.01f; mph += scale.Minor)
        {
            bool major = mph % scale.Major == 0f;
            float a = AngleFor(mph, scale);
            float inner = major ? r * 0.78f : r * 0.86f;
            var p0 = Polar(m, inner, a);
            var p1 = Polar(m, r * 0.95f, a);
            float w = major ? 4.2f : 2.2f;
            var bounds = Rect.FromMinMax(Vector2.Min(p0, p1) - new Vector2(8f), Vector2.Max(p0, p1) + new Vector2(8f));
            c.Fill(p => Sdf.Capsule(p, p0, p1, w * 0.5f), text.WithAlpha(major ? 1f : 0.7f), bounds);
            if (major)
            {
                var label = ((int)mph).ToString(System.Globalization.CultureInfo.InvariantCulture);
                StrokeFont.Draw(c, label, NumberBox(mph, scale).Center, NumberHeight, NumberStroke, text);
            }
        }

        // The hub the needle turns on.
        c.Fill(p => Sdf.Circle(p, m, 15f), new Color(0.08f, 0.08f, 0.09f, 1f), new Rect(m.X - 20f, m.Y - 20f, 40f, 40f));
        c.Fill(p => Sdf.Ring(p, m, 14f, 2.5f), text.WithAlpha(0.8f), new Rect(m.X - 20f, m.Y - 20f, 40f, 40f));
        return c.ToTexture(name);
    }

    private static Texture MakeNeedle()
    {
        // 2 px of margin on the root side keep its round end inside the texture.
        const int w = 168, h = 24;
        var c = new ShapeCanvas(w, h);
        float mid = h / 2f;
        var body = new[] { new Vector2(8f, mid - 6f), new Vector2(w - 4f, mid - 1.2f), new Vector2(w - 4f, mid + 1.2f), new Vector2(8f, mid + 6f) };
        c.Fill(p => Sdf.Union(Sdf.Polygon(p, body, 0.8f), Sdf.Circle(p, new Vector2(8f, mid), 6.5f)), UiTheme.Accent);
        c.Fill(p => Sdf.Capsule(p, new Vector2(14f, mid), new Vector2(w - 12f, mid), 0.9f), UiTheme.AccentBright);
        var t = c.ToTexture("hud needle");
        return t;
    }

    private static Sprite MakeRose()
    {
        const int s = 256;
        var c = new ShapeCanvas(s, s);
        var m = new Vector2(s / 2f);
        float r = s / 2f - 6f;
        var text = UiTheme.Text;
        for (int deg = 0; deg < 360; deg += 30)
        {
            if (deg % 90 == 0) continue;
            // Screen angles: 0° is north at the top, clockwise.
            var p0 = Polar(m, r * 0.78f, deg - 90f);
            var p1 = Polar(m, r * 0.94f, deg - 90f);
            c.Fill(p => Sdf.Capsule(p, p0, p1, 2f), text.WithAlpha(0.65f));
        }
        StrokeFont.Draw(c, "N", Polar(m, r * 0.74f, -90f), s * 0.16f, 6f, UiTheme.AccentBright);
        StrokeFont.Draw(c, "E", Polar(m, r * 0.74f, 0f), s * 0.12f, 5f, text);
        StrokeFont.Draw(c, "S", Polar(m, r * 0.74f, 90f), s * 0.12f, 5f, text);
        StrokeFont.Draw(c, "W", Polar(m, r * 0.74f, 180f), s * 0.12f, 5f, text);
        return new Sprite(c.ToTexture("hud compass rose"), null, UiArt.PixelsPerUnit);
    }

    private static Sprite MakeCompassNeedle()
    {
        const int s = 128;
        var c = new ShapeCanvas(s, s);
        var m = new Vector2(s / 2f);
        var head = new[] { m + new Vector2(0f, -s * 0.3f), m + new Vector2(s * 0.1f, s * 0.02f), m + new Vector2(-s * 0.1f, s * 0.02f) };
        var tail = new[] { m + new Vector2(0f, s * 0.26f), m + new Vector2(s * 0.07f, s * 0.02f), m + new Vector2(-s * 0.07f, s * 0.02f) };
        c.Fill(p => Sdf.Polygon(p, tail, 1f), UiTheme.Text.WithAlpha(0.55f));
        c.Fill(p => Sdf.Polygon(p, head, 1f), UiTheme.AccentBright);
        c.Fill(p => Sdf.Circle(p, m, s * 0.05f), UiTheme.Text);
        return new Sprite(c.ToTexture("hud compass arrow"), null, UiArt.PixelsPerUnit);
    }
}
