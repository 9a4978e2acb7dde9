/*
 * Paints the menu icons, medals and world cards from signed distance functions: a shape is a
 * function that is negative inside and positive outside, and a canvas fills it with a colour.
 * Coordinates run from the top left with y growing downward, and later fills cover earlier ones,
 * so the order of the calls within a picture matters. Each picture sits behind a Lazy, so nothing
 * is painted until a property, Prepare, World or WorldLater first reads it, and a second thread
 * that reads it meanwhile waits for that same result. WorldLater runs the same Lazy values on a
 * worker, so both ways to a world picture end in one sprite.
 */
using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.State;

namespace Dustline.Content.Menus;

/// <summary>
/// The menus' own pictures, drawn in code like the rest of the UI art: medals, the icons of the
/// menu buttons and one illustration per world for the world cards. White where an image's
/// colour should tint them; each is made once per process.
/// </summary>
public static class MenuArt
{
    private static readonly Lazy<Sprite> MedalArt = new(() => UiArt.Icon("menu medal", 128, (c, s) =>
    {
        // Measures are fractions of s, so the medal keeps its proportions at another size.
        var m = new Vector2(s / 2f);
        c.Fill(p => Sdf.Circle(p, m, s * 0.46f), Color.White);
        // An embossed ring and a star, as a struck medal shows them.
        c.Fill(p => Sdf.Ring(p, m, s * 0.36f, s * 0.035f), new Color(0f, 0f, 0f, 0.22f));
        c.Fill(p => Sdf.Polygon(p, StarPoints(m, s * 0.23f, s * 0.1f), s * 0.01f), new Color(0f, 0f, 0f, 0.24f));
    }));

    // The medal's rank struck on it: gold, silver and bronze told apart without their colours.
    private static readonly Lazy<Sprite>[] RankedMedalArt = Enumerable.Range(1, 3).Select(rank => new Lazy<Sprite>(() => UiArt.Icon("menu medal " + rank, 128, (c, s) =>
    {
        var m = new Vector2(s / 2f);
        c.Fill(p => Sdf.Circle(p, m, s * 0.46f), Color.White);
        c.Fill(p => Sdf.Ring(p, m, s * 0.36f, s * 0.035f), new Color(0f, 0f, 0f, 0.22f));
        // The rank is the parameter of the Select lambda, so each of the three factories holds its
        // own number: index 0 strikes a 1, index 2 a 3. RankedMedal undoes that offset of one.
        StrokeFont.Draw(c, rank.ToString(System.Globalization.CultureInfo.InvariantCulture), m, s * 0.38f, s * 0.085f, new Color(0f, 0f, 0f, 0.62f));
    }))).ToArray();

    private static readonly Lazy<Sprite> NoMedalArt = new(() => UiArt.Icon("menu no medal", 128, (c, s) =>
        c.Fill(p => Sdf.Ring(p, new Vector2(s / 2f), s * 0.42f, s * 0.05f), Color.White)));

    private static readonly Lazy<Sprite> PlayArt = new(() => UiArt.Icon("icon play", 64, (c, s) =>
        c.Fill(p => Sdf.Polygon(p, new[] { new Vector2(s * 0.34f, s * 0.22f), new Vector2(s * 0.78f, s * 0.5f), new Vector2(s * 0.34f, s * 0.78f) }, s * 0.05f), Color.White)));

    private static readonly Lazy<Sprite> GearArt = new(() => UiArt.Icon("icon gear", 64, (c, s) =>
    {
        var m = new Vector2(s / 2f);
        // Eight teeth at steps of 45 degrees, each running outward from 0.22s to 0.36s from the
        // centre. The ring filled after the loop covers their inner ends, so the teeth and the
        // body read as one piece.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Fill(p => Sdf.Capsule(p, m + d * s * 0.22f, m + d * s * 0.36f, s * 0.06f), Color.White);
        }
        c.Fill(p => Sdf.Ring(p, m, s * 0.2f, s * 0.12f), Color.White);
    }));

    private static readonly Lazy<Sprite> InfoArt = new(() => UiArt.Icon("icon info", 64, (c, s) =>
    {
        var m = new Vector2(s / 2f);
        c.Fill(p => Sdf.Ring(p, m, s * 0.36f, s * 0.07f), Color.White);
        // A negative y offset is upward: the dot sits 0.17s above the centre, and the stem below
        // runs from 0.03s above it to 0.18s beneath it.
        c.Fill(p => Sdf.Circle(p, m + new Vector2(0f, -s * 0.17f), s * 0.055f), Color.White);
        c.Fill(p => Sdf.Capsule(p, m + new Vector2(0f, -s * 0.03f), m + new Vector2(0f, s * 0.18f), s * 0.05f), Color.White);
    }));

    /// <summary>
    /// The centre is at 0.53s because a five-pointed star reaches its full radius upward but only
    /// about 0.81 of it downward. The tips lie at 0.53 - 0.38 = 0.15s and about 0.53 + 0.31 =
    /// 0.84s, which leaves nearly equal margins.
    /// </summary>
    private static readonly Lazy<Sprite> StarArt = new(() => UiArt.Icon("icon star", 64, (c, s) =>
        c.Fill(p => Sdf.Polygon(p, StarPoints(new Vector2(s / 2f, s * 0.53f), s * 0.38f, s * 0.17f), s * 0.03f), Color.White)));

    private static readonly Lazy<Sprite> PowerArt = new(() => UiArt.Icon("icon power", 64, (c, s) =>
    {
        var m = new Vector2(s / 2f, s * 0.54f);
        c.Fill(p =>
        {
            float ring = Sdf.Ring(p, m, s * 0.27f, s * 0.07f);
            // The ring is open at the top, where the stroke comes down.
            float gap = MathF.Max(MathF.Abs(p.X - m.X) - s * 0.12f, p.Y - m.Y);
            // The larger of two distances is their overlap, and a negated distance is the outside
            // of a shape, so this is the ring minus the gap. At the top of the ring the gap is
            // -0.12s, which gives +0.12s: not painted. At the bottom the gap is +0.27s, its
            // negative is below the ring's own value, and the ring stays.
            return MathF.Max(ring, -gap);
        }, Color.White);
        // The stroke starts at 0.16s, above the ring's top at 0.54 - 0.27 = 0.27s, and ends just
        // short of the ring's centre.
        c.Fill(p => Sdf.Capsule(p, new Vector2(m.X, s * 0.16f), new Vector2(m.X, s * 0.5f), s * 0.045f), Color.White);
    }));

    /// <summary>
    /// The two strokes share the point (0.36s, 0.5s), which forms the tip of the chevron. Move it
    /// in both or the arrow comes apart.
    /// </summary>
    private static readonly Lazy<Sprite> BackArt = new(() => UiArt.Icon("icon back", 64, (c, s) =>
        c.Fill(p => Sdf.Union(
            Sdf.Capsule(p, new Vector2(s * 0.6f, s * 0.24f), new Vector2(s * 0.36f, s * 0.5f), s * 0.065f),
            Sdf.Capsule(p, new Vector2(s * 0.36f, s * 0.5f), new Vector2(s * 0.6f, s * 0.76f), s * 0.065f)), Color.White)));

    /// <summary>
    /// The back arrow mirrored about x = 0.5s: 0.36 becomes 0.64 and 0.6 becomes 0.4. Change the
    /// two together to keep them a pair.
    /// </summary>
    private static readonly Lazy<Sprite> ForwardArt = new(() => UiArt.Icon("icon forward", 64, (c, s) =>
        c.Fill(p => Sdf.Union(
            Sdf.Capsule(p, new Vector2(s * 0.4f, s * 0.24f), new Vector2(s * 0.64f, s * 0.5f), s * 0.065f),
            Sdf.Capsule(p, new Vector2(s * 0.64f, s * 0.5f), new Vector2(s * 0.4f, s * 0.76f), s * 0.065f)), Color.White)));

    private static readonly Lazy<Sprite> RetryArt = new(() => UiArt.Icon("icon retry", 64, (c, s) =>
    {
        var m = new Vector2(s / 2f);
        c.Fill(p =>
        {
            float ring = Sdf.Ring(p, m, s * 0.26f, s * 0.075f);
            // Open at the upper right, where the arrow head sits.
            float cut = MathF.Max(m.X - p.X, p.Y - m.Y + s * 0.02f);
            // The cut is negative only right of the centre and more than 0.02s above it, so just
            // that quarter of the ring is taken away.
            return MathF.Max(ring, -cut);
        }, Color.White);
        // Filled after the ring, as a shape of its own, so the cut that opens the ring does not
        // touch the arrow head.
        c.Fill(p => Sdf.Polygon(p, new[] { new Vector2(s * 0.62f, s * 0.12f), new Vector2(s * 0.86f, s * 0.3f), new Vector2(s * 0.6f, s * 0.42f) }, s * 0.02f), Color.White);
    }));

    private static readonly Lazy<Sprite> ListArt = new(() => UiArt.Icon("icon list", 64, (c, s) =>
    {
        for (int i = 0; i < 3; i++)
        {
            // Rows at 0.3s, 0.5s and 0.7s, centred on the icon's middle.
            float y = s * (0.3f + i * 0.2f);
            c.Fill(p => Sdf.Circle(p, new Vector2(s * 0.24f, y), s * 0.06f), Color.White);
            c.Fill(p => Sdf.Capsule(p, new Vector2(s * 0.4f, y), new Vector2(s * 0.8f, y), s * 0.05f), Color.White);
        }
    }));

    private static readonly Lazy<Sprite> HomeArt = new(() => UiArt.Icon("icon home", 64, (c, s) =>
    {
        c.Fill(p => Sdf.Polygon(p, new[] { new Vector2(s * 0.5f, s * 0.16f), new Vector2(s * 0.84f, s * 0.46f), new Vector2(s * 0.16f, s * 0.46f) }, s * 0.03f), Color.White);
        c.Fill(p => Sdf.RoundedBox(p, new Vector2(s * 0.5f, s * 0.64f), new Vector2(s * 0.24f, s * 0.2f), s * 0.03f), Color.White);
        // The door has to be cut after the wall is filled, since it removes paint already there.
        // It reaches down to 0.85s, just past the wall's foot at 0.84s, so no sill is left under
        // it.
        c.Cut(p => Sdf.RoundedBox(p, new Vector2(s * 0.5f, s * 0.72f), new Vector2(s * 0.07f, s * 0.13f), s * 0.02f));
    }));

    private static readonly Lazy<Sprite> GlobeArt = new(() => UiArt.Icon("icon globe", 64, (c, s) =>
    {
        var m = new Vector2(s / 2f);
        c.Fill(p => Sdf.Ring(p, m, s * 0.34f, s * 0.06f), Color.White);
        // A meridian: stretching x by 2.2 about the centre before measuring squeezes the circle
        // into an ellipse, 0.34s high but only 0.34 / 2.2 = 0.155s wide from the centre. Taking
        // the absolute value and subtracting 0.06s keeps only its outline, which the same stretch
        // makes thinner at the sides than at the top and bottom.
        c.Fill(p => MathF.Abs(Vector2.Distance(new Vector2((p.X - m.X) * 2.2f + m.X, p.Y), m) - s * 0.34f) - s * 0.06f, Color.White);
        c.Fill(p => Sdf.Capsule(p, new Vector2(s * 0.18f, s * 0.5f), new Vector2(s * 0.82f, s * 0.5f), s * 0.03f), Color.White);
    }));

    private static readonly Lazy<Sprite> FlagArt = new(() => UiArt.Icon("icon flag", 64, (c, s) =>
    {
        c.Fill(p => Sdf.Capsule(p, new Vector2(s * 0.26f, s * 0.14f), new Vector2(s * 0.26f, s * 0.88f), s * 0.045f), Color.White);
        // A chequered cloth: alternate squares of a four by three grid.
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 3; y++)
            {
                if ((x + y) % 2 == 1) continue;
                // The grid starts at (0.34s, 0.18s) with cells of 0.12s, and the added 0.06s moves
                // to the middle of a cell. The first square is centred on (0.40s, 0.24s).
                var ctr = new Vector2(s * (0.34f + x * 0.12f + 0.06f), s * (0.18f + y * 0.12f + 0.06f));
                c.Fill(p => Sdf.RoundedBox(p, ctr, new Vector2(s * 0.06f), 0f), Color.White);
            }
        // The inner maximum is the distance to a box, and the absolute value less 0.02s turns it
        // into a frame. The box spans 0.34s to 0.82s by 0.18s to 0.54s, exactly the edge of the
        // four by three grid, so a change to the cells needs one here too.
        c.Fill(p => MathF.Abs(MathF.Max(MathF.Abs(p.X - s * 0.58f) - s * 0.24f, MathF.Abs(p.Y - s * 0.36f) - s * 0.18f)) - s * 0.02f, Color.White);
    }));

    private static readonly Lazy<Sprite> FuelArt = new(() => UiArt.Icon("icon fuel", 64, (c, s) =>
    {
        // A jerrycan: a body with a cut corner, the handle's opening at the top, a spout.
        var body = new[] { new Vector2(s * 0.2f, s * 0.3f), new Vector2(s * 0.6f, s * 0.3f), new Vector2(s * 0.76f, s * 0.46f), new Vector2(s * 0.76f, s * 0.86f), new Vector2(s * 0.2f, s * 0.86f) };
        c.Fill(p => Sdf.Polygon(p, body, s * 0.04f), Color.White);
        // The handle's opening and the two crossed strokes are cut out of the body. The spout is
        // filled last, so no cut can bite into it.
        c.Cut(p => Sdf.RoundedBox(p, new Vector2(s * 0.4f, s * 0.4f), new Vector2(s * 0.1f, s * 0.035f), s * 0.03f));
        c.Cut(p => Sdf.Capsule(p, new Vector2(s * 0.32f, s * 0.56f), new Vector2(s * 0.64f, s * 0.76f), s * 0.025f));
        c.Cut(p => Sdf.Capsule(p, new Vector2(s * 0.64f, s * 0.56f), new Vector2(s * 0.32f, s * 0.76f), s * 0.025f));
        c.Fill(p => Sdf.Capsule(p, new Vector2(s * 0.66f, s * 0.3f), new Vector2(s * 0.78f, s * 0.14f), s * 0.05f), Color.White);
    }));

    private static readonly Lazy<Sprite> WheelArt = new(() => UiArt.Icon("icon wheel", 64, (c, s) =>
    {
        var m = new Vector2(s / 2f);
        c.Fill(p => Sdf.Ring(p, m, s * 0.33f, s * 0.08f), Color.White);
        c.Fill(p => Sdf.Circle(p, m, s * 0.08f), Color.White);
        for (int i = 0; i < 3; i++)
        {
            // Spokes at 90, 210 and 330 degrees. As y grows downward, the first points straight
            // down and the other two rise to the left and right.
            float a = MathF.PI / 2f + i * MathF.PI * 2f / 3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Fill(p => Sdf.Capsule(p, m, m + d * s * 0.3f, s * 0.045f), Color.White);
        }
    }));

    private static readonly Lazy<Sprite> DesertArt = new(() => WorldPicture(Region.Desert));
    private static readonly Lazy<Sprite> ArcticArt = new(() => WorldPicture(Region.Arctic));
    private static readonly Lazy<Sprite> MoonArt = new(() => WorldPicture(Region.Moon));
    /// <summary>
    /// The order here is the index WorldLater uses: desert, arctic, moon. The outer Lazy starts a
    /// painting at the first request and hands later callers the same task. If painting throws, the
    /// inner Lazy keeps the exception, so the picture is not tried again.
    /// </summary>
    private static readonly Lazy<Task<Sprite>>[] WorldArtLater =
    {
        new(() => Task.Run(() => DesertArt.Value)), new(() => Task.Run(() => ArcticArt.Value)), new(() => Task.Run(() => MoonArt.Value)),
    };

    /// <summary>A struck medal: tint it gold, silver or bronze.</summary>
    public static Sprite Medal => MedalArt.Value;

    /// <summary>A medal with its rank on it: 1 gold, 2 silver, 3 bronze.</summary>
    public static Sprite RankedMedal(int rank) => RankedMedalArt[Math.Clamp(rank, 1, 3) - 1].Value;

    /// <summary>An empty medal ring, for a track without a medal yet.</summary>
    public static Sprite NoMedal => NoMedalArt.Value;

    /// <summary>
    /// The first read of any of these paints the icon on the calling thread, unless Prepare has
    /// already made it or is making it, in which case the caller gets or waits for that one.
    /// </summary>
    public static Sprite Play => PlayArt.Value;
    public static Sprite Gear => GearArt.Value;
    public static Sprite Info => InfoArt.Value;
    public static Sprite Star => StarArt.Value;
    public static Sprite Power => PowerArt.Value;
    public static Sprite Back => BackArt.Value;
    public static Sprite Forward => ForwardArt.Value;
    public static Sprite Retry => RetryArt.Value;
    public static Sprite List => ListArt.Value;
    public static Sprite Home => HomeArt.Value;
    public static Sprite Globe => GlobeArt.Value;
    public static Sprite Flag => FlagArt.Value;
    public static Sprite Fuel => FuelArt.Value;
    public static Sprite Wheel => WheelArt.Value;

    /// <summary>
    /// Paints the menus' icons and the UI's shapes on a worker, while the window opens, so the
    /// menus' first build finds them made (a few tens of milliseconds otherwise spent then).
    /// </summary>
    public static Task Prepare() => Task.Run(() =>
    {
        // The array is thrown away: it exists because reading each property forces its Lazy. The
        // ranked medals and world pictures are not read here and are painted when first asked for.
        _ = new[]
        {
            UiArt.RoundedRect, UiArt.RoundedOutline, UiArt.FocusRing, UiArt.Pill, UiArt.Disc, UiArt.Ring,
            UiArt.PauseIcon, UiArt.ArrowLeft, UiArt.ArrowRight, UiArt.HandbrakeIcon, UiArt.PedalRibs, UiArt.ChevronUp,
            Medal, NoMedal, Play, Gear, Info, Star, Power, Back, Forward, Retry, List, Home, Globe, Flag, Fuel, Wheel,
        };
    });

    /// <summary>The world card's illustration of a region (drawn in its own colours).</summary>
    public static Sprite World(Region region) => region switch
    {
        Region.Arctic => ArcticArt.Value,
        Region.Moon => MoonArt.Value,
        _ => DesertArt.Value,
    };

    /// <summary>
    /// The same illustration painted on a worker (a fifth of a second each): the world cards are
    /// built with the menus but seen only once a vehicle is chosen.
    /// </summary>
    public static Task<Sprite> WorldLater(Region region) => WorldArtLater[region switch { Region.Arctic => 1, Region.Moon => 2, _ => 0 }].Value;

    /// <summary>Size of the world illustrations in canvas units.</summary>
    public static readonly Vector2 WorldPictureSize = new(320f, 180f);

    /// <summary>
    /// Ten corners at steps of 36 degrees, starting straight up, with even ones on the outer radius
    /// and odd ones on the inner. Corner 0 is a tip at (c.X, c.Y - outer), and corner 5 is a notch
    /// straight below the centre.
    /// </summary>
    private static Vector2[] StarPoints(Vector2 c, float outer, float inner)
    {
        var v = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    /// <summary>
    /// Paints back to front, from the sky to the nearest ground, each layer covering the one
    /// behind. Positions are fractions of w and h, but the corner radii, star sizes and the Earth's
    /// pattern are in pixels, so they change in proportion if PixelsPerUnit changes.
    /// </summary>
    private static Sprite WorldPicture(Region region)
    {
        int w = (int)(WorldPictureSize.X * UiArt.PixelsPerUnit), h = (int)(WorldPictureSize.Y * UiArt.PixelsPerUnit);
        var c = new ShapeCanvas(w, h);
        var all = new Vector2(w / 2f, h / 2f);
        // A constant negative distance counts as inside at every point, so a fill with it covers
        // the whole canvas.
        float Everywhere(Vector2 p) => -1f;
        Func<Vector2, Color> Vertical(Color top, Color bottom, float from = 0f, float to = 1f) => p =>
        {
            // Above from the colour is plain top, below to plain bottom. The desert sky ends at
            // 0.72, so a point at 0.36h gets an even mix. The two limits must differ, as their
            // difference is the divisor.
            float t = Math.Clamp((p.Y / h - from) / (to - from), 0f, 1f);
            return Color.Lerp(top, bottom, t);
        };
        // The height of a wavy skyline less the point's y: negative below the line, so a fill
        // covers everything down to the bottom edge. The two waves weigh 0.6 and 0.4, so the line
        // stays within amp of baseY; the first arctic drift lies between 0.74h and 0.82h. The
        // frequency is in radians across the width of the picture.
        float Ridge(Vector2 p, float baseY, float amp, float freq, float phase) =>
            baseY + amp * (MathF.Sin(p.X / w * freq + phase) * 0.6f + MathF.Sin(p.X / w * freq * 2.3f + phase * 1.7f) * 0.4f) - p.Y;
        _ = all;
        switch (region)
        {
            case Region.Arctic:
                c.Fill(Everywhere, Vertical(new Color(0.36f, 0.55f, 0.80f), new Color(0.80f, 0.88f, 0.95f), 0f, 0.7f));
                c.Fill(p => Sdf.Circle(p, new Vector2(w * 0.22f, h * 0.26f), h * 0.09f), new Color(1f, 0.98f, 0.92f, 0.95f));
                // Snow peaks, far then near.
                c.Fill(p => Sdf.Polygon(p, new[] { new Vector2(w * 0.18f, h * 0.78f), new Vector2(w * 0.42f, h * 0.28f), new Vector2(w * 0.66f, h * 0.78f) }, 2f), new Color(0.70f, 0.78f, 0.88f));
                c.Fill(p => Sdf.Polygon(p, new[] { new Vector2(w * 0.48f, h * 0.8f), new Vector2(w * 0.74f, h * 0.22f), new Vector2(w * 1.02f, h * 0.8f) }, 2f), new Color(0.84f, 0.89f, 0.96f));
                // The snow cap shares its summit with the peak above, so the two must move
                // together. Its fourth corner, at 0.33h, lies higher than the side corners at
                // 0.38h, which notches the lower edge.
                c.Fill(p => Sdf.Polygon(p, new[] { new Vector2(w * 0.66f, h * 0.38f), new Vector2(w * 0.74f, h * 0.22f), new Vector2(w * 0.82f, h * 0.38f), new Vector2(w * 0.74f, h * 0.33f) }, 1f), new Color(1f, 1f, 1f));
                c.Fill(p => Sdf.Polygon(p, new[] { new Vector2(w * 0.34f, h * 0.44f), new Vector2(w * 0.42f, h * 0.28f), new Vector2(w * 0.5f, h * 0.44f), new Vector2(w * 0.42f, h * 0.4f) }, 1f), new Color(0.94f, 0.96f, 1f));
                c.Fill(p => Ridge(p, h * 0.78f, h * 0.04f, 9f, 0.4f), new Color(0.93f, 0.96f, 1f));
                // A row of pines on the near drift.
                for (int i = 0; i < 7; i++)
                {
                    // The remainders vary spacing, footing and height without random numbers. Pine
                    // 4 stands at 0.24w with its foot at 0.845h and a height of 0.17h, so its tip
                    // is at 0.675h. The feet lie between 0.83h and 0.86h, below the drift's lowest
                    // line at 0.82h, so no tree floats above the snow.
                    float x = w * (0.06f + i * 0.045f + (i % 2) * 0.01f), bottom = h * (0.86f - (i % 3) * 0.015f), hh = h * (0.14f + (i % 3) * 0.03f);
                    c.Fill(p => Sdf.Polygon(p, new[] { new Vector2(x, bottom - hh), new Vector2(x + hh * 0.32f, bottom), new Vector2(x - hh * 0.32f, bottom) }, 1f), new Color(0.16f, 0.30f, 0.30f));
                }
                c.Fill(p => Ridge(p, h * 0.9f, h * 0.03f, 5f, 2f), new Color(0.98f, 0.99f, 1f));
                break;
            case Region.Moon:
                c.Fill(Everywhere, Vertical(new Color(0.01f, 0.012f, 0.03f), new Color(0.06f, 0.07f, 0.11f), 0f, 0.75f));
                // The fixed seed gives the same sky each time. Each star takes four numbers in
                // turn (x, y, radius, opacity), so adding or reordering a draw moves the stars
                // that follow.
                var rng = new Random(27);
                for (int i = 0; i < 70; i++)
                {
                    var at = new Vector2(rng.NextSingle() * w, rng.NextSingle() * h * 0.62f);
                    float r = 0.6f + rng.NextSingle() * 1.3f;
                    float a = 0.4f + rng.NextSingle() * 0.6f;
                    // The rect confines the fill to 6 by 6 pixels around the star instead of the
                    // whole canvas. It holds the largest radius, 0.6 + 1.3 = 1.9; a radius above 3
                    // would be clipped.
                    c.Fill(p => Sdf.Circle(p, at, r), new Color(1f, 1f, 1f, a), new Rect(at.X - 3f, at.Y - 3f, 6f, 6f));
                }
                // The Earth, lit from the left.
                var earth = new Vector2(w * 0.74f, h * 0.27f);
                float er = h * 0.13f;
                // Negative parts of the wave are held at zero, which leaves broad areas of plain
                // blue with green bands between them.
                c.Fill(p => Sdf.Circle(p, earth, er), p => Color.Lerp(new Color(0.25f, 0.5f, 0.85f), new Color(0.2f, 0.55f, 0.3f), MathF.Max(0f, MathF.Sin((p.X - earth.X) * 0.09f + (p.Y - earth.Y) * 0.05f))));
                // The night side is the disc minus the same disc shifted left by 0.45 and up by
                // 0.1 of its radius. The middle falls inside the shifted disc and stays lit, while
                // the right edge falls outside it and is darkened.
                c.Fill(p => Sdf.Subtract(Sdf.Circle(p, earth, er), Sdf.Circle(p, earth - new Vector2(er * 0.45f, er * 0.1f), er)), new Color(0f, 0f, 0.02f, 0.85f));
                c.Fill(p => Ridge(p, h * 0.7f, h * 0.05f, 4f, 1.2f), new Color(0.36f, 0.36f, 0.38f));
                c.Fill(p => Ridge(p, h * 0.8f, h * 0.025f, 7f, 0.3f), new Color(0.55f, 0.55f, 0.57f));
                // Craters on the near plain: a dark bowl with a lit far rim.
                foreach (var (x, y, r) in new[] { (0.22f, 0.88f, 0.11f), (0.6f, 0.92f, 0.07f), (0.86f, 0.86f, 0.05f) })
                {
                    var cc = new Vector2(w * x, h * y);
                    float rx = w * r, ry = rx * 0.28f;
                    // Dividing by the two radii turns the ellipse into a unit circle, so the value
                    // is zero on its edge; multiplying by ry brings it back to roughly pixels.
                    c.Fill(p => (Vector2.Distance(new Vector2((p.X - cc.X) / rx, (p.Y - cc.Y) / ry), Vector2.Zero) - 1f) * ry, new Color(0.4f, 0.4f, 0.42f));
                    // The bowl is smaller and sits 0.15 ry higher, so the lighter ellipse shows
                    // round it as a rim: 0.05 ry at the top and 0.35 ry at the bottom.
                    c.Fill(p => (Vector2.Distance(new Vector2((p.X - cc.X) / (rx * 0.85f), (p.Y - cc.Y + ry * 0.15f) / (ry * 0.8f)), Vector2.Zero) - 1f) * ry, new Color(0.3f, 0.3f, 0.32f));
                }
                break;
            // Desert and any value without a case of its own, the same fallback as in World and
            // WorldLater.
            default:
                c.Fill(Everywhere, Vertical(new Color(0.30f, 0.45f, 0.72f), new Color(0.98f, 0.76f, 0.46f), 0f, 0.72f));
                var sun = new Vector2(w * 0.7f, h * 0.42f);
                // The translucent halo goes down first, so the sun's disc stays bright on top of
                // it.
                c.Fill(p => Sdf.Circle(p, sun, h * 0.2f), new Color(1f, 0.86f, 0.5f, 0.35f));
                c.Fill(p => Sdf.Circle(p, sun, h * 0.11f), new Color(1f, 0.95f, 0.78f));
                // A mesa on the horizon, then dunes in three bands.
                c.Fill(p => Sdf.Polygon(p, new[] { new Vector2(w * 0.08f, h * 0.66f), new Vector2(w * 0.14f, h * 0.42f), new Vector2(w * 0.34f, h * 0.42f), new Vector2(w * 0.4f, h * 0.66f) }, 2f), new Color(0.66f, 0.36f, 0.26f));
                // Each band lies lower than the last and covers its foot: the lines stay within
                // 0.60h to 0.68h, 0.71h to 0.81h and 0.85h to 0.95h.
                c.Fill(p => Ridge(p, h * 0.64f, h * 0.04f, 6f, 0.3f), new Color(0.86f, 0.58f, 0.34f));
                c.Fill(p => Ridge(p, h * 0.76f, h * 0.05f, 5f, 2.1f), new Color(0.93f, 0.69f, 0.40f));
                c.Fill(p => Ridge(p, h * 0.9f, h * 0.05f, 3.5f, 4f), new Color(0.97f, 0.78f, 0.48f));
                break;
        }
        // Passing the same scale that sized the canvas brings the sprite back to WorldPictureSize
        // in canvas units, apart from any fraction of a pixel dropped above.
        return new Sprite(c.ToTexture("world " + region), null, UiArt.PixelsPerUnit);
    }
}
