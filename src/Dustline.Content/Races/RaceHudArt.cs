using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Content.Races;

/// <summary>
/// The race HUDs' icons, in the UI's style: rounded white silhouettes (an image's colour tints
/// them), drawn at two pixels a unit, made once per process. Canvas y runs down.
/// </summary>
public static class RaceHudArt
{
    private static readonly Lazy<Sprite> MedalCache = new(() => UiArt.Icon("race medal", 96, (c, s) =>
    {
        var m = new Vector2(s / 2f);
        // A coin with a raised rim and a star struck in it.
        c.Fill(p => Sdf.Subtract(Sdf.Circle(p, m, s * 0.46f), Sdf.Ring(p, m, s * 0.36f, s * 0.045f)), Color.White);
        c.Cut(p => Star(p, m, s * 0.22f, s * 0.1f));
    }));

    private static readonly Lazy<Sprite> FlagCache = new(() => UiArt.Icon("race flag", 96, (c, s) =>
    {
        // A chequered flag on a pole.
        c.Fill(p => Sdf.Capsule(p, new Vector2(s * 0.24f, s * 0.14f), new Vector2(s * 0.24f, s * 0.88f), s * 0.045f), Color.White);
        float x0 = s * 0.3f, y0 = s * 0.16f, cell = s * 0.11f;
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 5; col++)
            {
                if (((row + col) & 1) == 1) continue;
                var centre = new Vector2(x0 + (col + 0.5f) * cell, y0 + (row + 0.5f) * cell + MathF.Sin(col * 0.9f) * s * 0.02f);
                c.Fill(p => Sdf.RoundedBox(p, centre, new Vector2(cell / 2f), s * 0.008f), Color.White);
            }
        c.Fill(p => MathF.Abs(Sdf.RoundedBox(p, new Vector2(x0 + cell * 2.5f, y0 + cell * 2f), new Vector2(cell * 2.5f, cell * 2f), s * 0.01f)) - s * 0.012f, Color.White);
    }));

    private static readonly Lazy<Sprite> FuelCanCache = new(() => UiArt.Icon("race fuel can", 96, (c, s) =>
    {
        // A jerrycan: a body with a slanted spout corner and a handle cut out.
        var body = new[] { new Vector2(s * 0.24f, s * 0.3f), new Vector2(s * 0.44f, s * 0.14f), new Vector2(s * 0.76f, s * 0.14f), new Vector2(s * 0.76f, s * 0.88f), new Vector2(s * 0.24f, s * 0.88f) };
        c.Fill(p => Sdf.Polygon(p, body, s * 0.04f), Color.White);
        c.Fill(p => Sdf.Capsule(p, new Vector2(s * 0.2f, s * 0.22f), new Vector2(s * 0.3f, s * 0.1f), s * 0.05f), Color.White);
        c.Cut(p => Sdf.RoundedBox(p, new Vector2(s * 0.6f, s * 0.26f), new Vector2(s * 0.09f, s * 0.045f), s * 0.03f));
        c.Cut(p => Sdf.Capsule(p, new Vector2(s * 0.36f, s * 0.44f), new Vector2(s * 0.64f, s * 0.78f), s * 0.035f));
        c.Cut(p => Sdf.Capsule(p, new Vector2(s * 0.64f, s * 0.44f), new Vector2(s * 0.36f, s * 0.78f), s * 0.035f));
    }));

    private static readonly Lazy<Sprite> TrophyCache = new(() => UiArt.Icon("race trophy", 96, (c, s) =>
    {
        var cup = new[] { new Vector2(s * 0.28f, s * 0.16f), new Vector2(s * 0.72f, s * 0.16f), new Vector2(s * 0.66f, s * 0.46f), new Vector2(s * 0.54f, s * 0.56f), new Vector2(s * 0.46f, s * 0.56f), new Vector2(s * 0.34f, s * 0.46f) };
        c.Fill(p => Sdf.Polygon(p, cup, s * 0.03f), Color.White);
        c.Fill(p => Sdf.Ring(p, new Vector2(s * 0.27f, s * 0.3f), s * 0.1f, s * 0.05f), Color.White);
        c.Fill(p => Sdf.Ring(p, new Vector2(s * 0.73f, s * 0.3f), s * 0.1f, s * 0.05f), Color.White);
        c.Fill(p => Sdf.RoundedBox(p, new Vector2(s * 0.5f, s * 0.66f), new Vector2(s * 0.05f, s * 0.1f), s * 0.02f), Color.White);
        c.Fill(p => Sdf.RoundedBox(p, new Vector2(s * 0.5f, s * 0.8f), new Vector2(s * 0.2f, s * 0.06f), s * 0.03f), Color.White);
    }));

    private static readonly Lazy<Sprite> HomeCache = new(() => UiArt.Icon("race back to start", 96, (c, s) =>
    {
        // A house: back to the default spawn.
        var roof = new[] { new Vector2(s * 0.5f, s * 0.16f), new Vector2(s * 0.86f, s * 0.48f), new Vector2(s * 0.14f, s * 0.48f) };
        c.Fill(p => Sdf.Polygon(p, roof, s * 0.04f), Color.White);
        c.Fill(p => Sdf.RoundedBox(p, new Vector2(s * 0.5f, s * 0.62f), new Vector2(s * 0.25f, s * 0.2f), s * 0.04f), Color.White);
        c.Cut(p => Sdf.RoundedBox(p, new Vector2(s * 0.5f, s * 0.7f), new Vector2(s * 0.08f, s * 0.13f), s * 0.03f));
    }));

    private static readonly Lazy<Sprite> RecoverCache = new(() => UiArt.Icon("race recover", 96, (c, s) =>
    {
        // A circular arrow: start again.
        var m = new Vector2(s / 2f);
        float r = s * 0.27f, w = s * 0.085f;
        c.Fill(p =>
        {
            float ring = Sdf.Ring(p, m, r, w);
            // Leave a gap at the top right where the arrow head sits.
            var d = p - m;
            float angle = MathF.Atan2(d.Y, d.X);
            return angle is > -1.55f and < -0.45f ? MathF.Max(ring, 0.5f) : ring;
        }, Color.White);
        var tip = m + new Vector2(MathF.Cos(-0.45f), MathF.Sin(-0.45f)) * r;
        var head = new[] { tip + new Vector2(s * 0.02f, -s * 0.2f), tip + new Vector2(s * 0.15f, s * 0.06f), tip + new Vector2(-s * 0.13f, s * 0.04f) };
        c.Fill(p => Sdf.Polygon(p, head, s * 0.015f), Color.White);
    }));

    private static readonly Lazy<Sprite> ViewCache = new(() => UiArt.Icon("race view", 96, (c, s) =>
    {
        // A camera: body, lens, viewfinder hump.
        c.Fill(p => Sdf.RoundedBox(p, new Vector2(s * 0.5f, s * 0.56f), new Vector2(s * 0.34f, s * 0.22f), s * 0.07f), Color.White);
        c.Fill(p => Sdf.RoundedBox(p, new Vector2(s * 0.4f, s * 0.32f), new Vector2(s * 0.12f, s * 0.06f), s * 0.03f), Color.White);
        c.Cut(p => Sdf.Circle(p, new Vector2(s * 0.5f, s * 0.57f), s * 0.14f));
        c.Fill(p => Sdf.Circle(p, new Vector2(s * 0.5f, s * 0.57f), s * 0.08f), Color.White);
    }));

    /// <summary>A medal coin with a star, tinted gold, silver or bronze.</summary>
    public static Sprite Medal => MedalCache.Value;

    /// <summary>A chequered flag: checkpoints.</summary>
    public static Sprite Flag => FlagCache.Value;

    /// <summary>A jerrycan: fuel.</summary>
    public static Sprite FuelCan => FuelCanCache.Value;

    /// <summary>A cup: the high score.</summary>
    public static Sprite Trophy => TrophyCache.Value;

    /// <summary>A house: back to the free run's start.</summary>
    public static Sprite Home => HomeCache.Value;

    /// <summary>A circular arrow: start again from the last place the car stood.</summary>
    public static Sprite Recover => RecoverCache.Value;

    /// <summary>A camera: change the view.</summary>
    public static Sprite View => ViewCache.Value;

    /// <summary>A five-pointed star of outer radius <paramref name="outer"/>, pointing up.</summary>
    private static float Star(Vector2 p, Vector2 centre, float outer, float inner)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = (i & 1) == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Sdf.Polygon(p, points, 0.5f);
    }
}
