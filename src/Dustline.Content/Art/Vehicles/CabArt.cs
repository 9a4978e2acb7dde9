using System.Numerics;
using Dustline.Engine;

namespace Dustline.Content.Art.Vehicles;

/// <summary>Where a pickup-style shell's lines run, in the vehicle root's space.</summary>
internal sealed record ShellLines
{
    public required float HalfWidth { get; init; }
    public required float Sill { get; init; }
    public required float Belt { get; init; }
    public required float Roof { get; init; }
    public required float Nose { get; init; }
    public required float Tail { get; init; }
    public required float CabFront { get; init; }
    public required float CabBack { get; init; }
    /// <summary>How far back the screen leans, m from its foot to the roof's front.</summary>
    public float ScreenRake { get; init; } = 0.62f;
    /// <summary>Clearance of the cut-outs round the wheels; null leaves the panels whole (a body high above the tyres).</summary>
    public float? ArchGap { get; init; } = 0.1f;
    /// <summary>How much the cab narrows toward the roof.</summary>
    public float Tumblehome { get; init; } = 0.14f;
}

/// <summary>
/// The parts of pickup-style shells the truck, the monster and the baja racer share: a front clip
/// with a sloping hood, a cab with glass, pillars and mirrors, and an open bed.
/// </summary>
internal static class CabArt
{
    /// <summary>The narrowing of the cab toward its roof.</summary>
    public static Func<Vector3, Vector3> CabWarp(ShellLines s) =>
        p => p with { X = p.X * (1f - s.Tumblehome * Math.Clamp((p.Y - s.Belt) / (s.Roof - s.Belt), 0f, 1f)) };

    /// <summary>Height of the hood's top at <paramref name="z"/>.</summary>
    public static float HoodY(ShellLines s, float z)
    {
        float z0 = s.Nose - 0.06f, z1 = s.CabFront + 0.1f;
        return s.Belt - 0.12f + Math.Clamp((z - z0) / (z1 - z0), 0f, 1f) * 0.12f;
    }

    /// <summary>The front clip and the cab's lower half as one slab, cut round the front wheels.</summary>
    public static void FrontClip(BodyDraft d, ShellLines s, Color paint, float noseTaper = 0.06f)
    {
        var lower = new List<Vector2>();
        if (s.ArchGap is float gap) d.SillWithArches(lower, s.CabBack, s.Nose - 0.1f, s.Sill, gap);
        else { lower.Add(new Vector2(s.CabBack, s.Sill)); lower.Add(new Vector2(s.Nose - 0.1f, s.Sill)); }
        lower.Add(new Vector2(s.Nose - 0.04f, s.Sill + 0.04f));
        lower.Add(new Vector2(s.Nose, s.Belt - 0.2f));
        lower.Add(new Vector2(s.Nose - 0.06f, s.Belt - 0.12f));
        lower.Add(new Vector2(s.CabFront + 0.1f, s.Belt));
        lower.Add(new Vector2(s.CabBack, s.Belt));
        float zTaper = d.F.Z;
        Vector3 Nose(Vector3 p) => p with { X = p.X * (1f - noseTaper * Math.Clamp((p.Z - zTaper) / (s.Nose - zTaper), 0f, 1f)) };
        d.M.Paint.AddProfileSolid(lower.ToArray(), s.HalfWidth, 0.06f, paint, paint * 0.92f, warp: Nose);
    }

    /// <summary>
    /// The cab above the beltline: a roof in the second colour on pillars that lean in toward it,
    /// tinted glass between them (so the driver shows), mirrors, and a dark floor at the beltline.
    /// </summary>
    public static void Cab(BodyDraft d, ShellLines s, Color paint, Color roof)
    {
        var m = d.M;
        var warp = CabWarp(s);
        float cw = s.HalfWidth - 0.05f;
        float rise = s.Roof - s.Belt;
        float frontTop = s.CabFront - s.ScreenRake, backTop = s.CabBack + 0.16f;
        float pillarFoot = (s.CabFront + s.CabBack) * 0.5f - 0.05f, pillarTop = (frontTop + backTop) * 0.5f;
        Vector3 At(float x, float y, float z) => warp(new Vector3(x, y, z));

        // Roof slab and the rails round its edges.
        float roofHalf = warp(new Vector3(cw, s.Roof, 0f)).X;
        m.Paint.AddBevelBox(new Vector3(0f, s.Roof - 0.035f, (frontTop + backTop) * 0.5f), new Vector3(2f * roofHalf + 0.04f, 0.07f, frontTop - backTop + 0.08f), 0.03f, roof);
        BodyDraft.Mirrored(side =>
        {
            var o = new Vector3(side, 0f, 0f);
            Vector3 P(float y, float z) { var p = At(cw, y, z); return p with { X = side * p.X }; }
            BodyKit.Strut(m.Paint, P(s.Belt - 0.02f, s.CabFront - 0.02f), P(s.Roof - 0.04f, frontTop), o, 0.07f, 0.09f, paint);
            BodyKit.Strut(m.Paint, P(s.Belt - 0.02f, pillarFoot), P(s.Roof - 0.04f, pillarTop), o, 0.07f, 0.12f, paint);
            BodyKit.Strut(m.Paint, P(s.Belt - 0.02f, s.CabBack + 0.03f), P(s.Roof - 0.04f, backTop), o, 0.07f, 0.14f, paint);
            BodyKit.Mirror(m, new Vector3(side * (s.HalfWidth - 0.02f), s.Belt + 0.06f, s.CabFront - 0.1f), side, paint);

            // Door glass either side of the middle pillar.
            float y0 = s.Belt + 0.01f, y1 = s.Roof - 0.06f;
            float ScreenZ(float y) => s.CabFront - s.ScreenRake * (y - s.Belt) / rise;
            float BackZ(float y) => s.CabBack + 0.16f * (y - s.Belt) / rise;
            float MidZ(float y) => pillarFoot + (pillarTop - pillarFoot) * (y - s.Belt) / rise;
            var n = new Vector3(side, 0.12f, 0f);
            BodyKit.Window(m.Glass, P(y0, ScreenZ(y0) - 0.03f), P(y0, MidZ(y0) + 0.05f), P(y1, MidZ(y1) + 0.05f), P(y1, ScreenZ(y1) - 0.03f), n);
            BodyKit.Window(m.Glass, P(y0, MidZ(y0) - 0.06f), P(y0, BackZ(y0) + 0.06f), P(y1, BackZ(y1) + 0.06f), P(y1, MidZ(y1) - 0.06f), n);
        });
        // Rails over the screen and the back light.
        BodyKit.Strut(m.Paint, At(-cw, s.Roof - 0.05f, frontTop) with { X = -roofHalf }, At(cw, s.Roof - 0.05f, frontTop) with { X = roofHalf }, Vector3.UnitY, 0.06f, 0.08f, paint);
        BodyKit.Strut(m.Paint, At(-cw, s.Roof - 0.05f, backTop) with { X = -roofHalf }, At(cw, s.Roof - 0.05f, backTop) with { X = roofHalf }, Vector3.UnitY, 0.06f, 0.08f, paint);

        // Screen and back light span the whole opening.
        float gy0 = s.Belt + 0.005f, gy1 = s.Roof - 0.06f;
        var screenNormal = Vector3.Normalize(new Vector3(0f, s.ScreenRake, rise));
        float Sz(float y) => s.CabFront - s.ScreenRake * (y - s.Belt) / rise;
        BodyKit.Window(m.Glass, At(-cw, gy0, Sz(gy0) - 0.02f), At(cw, gy0, Sz(gy0) - 0.02f), At(cw, gy1, Sz(gy1) - 0.02f), At(-cw, gy1, Sz(gy1) - 0.02f), screenNormal);
        float Bz(float y) => s.CabBack + 0.16f * (y - s.Belt) / rise;
        BodyKit.Window(m.Glass, At(-cw, gy0, Bz(gy0) + 0.02f), At(cw, gy0, Bz(gy0) + 0.02f), At(cw, gy1, Bz(gy1) + 0.02f), At(-cw, gy1, Bz(gy1) + 0.02f), new Vector3(0f, 0.2f, -1f));

        // The cabin floor at the beltline reads as the interior through the glass.
        float fx = cw - 0.02f;
        m.Matte.AddQuad(new Vector3(-fx, s.Belt + 0.004f, s.CabBack + 0.02f), new Vector3(fx, s.Belt + 0.004f, s.CabBack + 0.02f),
            new Vector3(fx, s.Belt + 0.004f, s.CabFront - 0.02f), new Vector3(-fx, s.Belt + 0.004f, s.CabFront - 0.02f), Vector3.UnitY, new Color(0.12f, 0.12f, 0.13f));
    }

    /// <summary>An open bed behind the cab: sides cut round the rear wheels, floor, bulkhead, tailgate, rail caps, tail lights.</summary>
    public static void Bed(BodyDraft d, ShellLines s, Color paint, Color liner, float? top = null)
    {
        var m = d.M;
        float bedTop = top ?? s.Belt - 0.04f;
        float front = s.CabBack - 0.04f;
        BodyDraft.Mirrored(side =>
        {
            var outline = new List<Vector2>();
            if (s.ArchGap is float gap) d.SillWithArches(outline, s.Tail, front, s.Sill, gap);
            else { outline.Add(new Vector2(s.Tail, s.Sill)); outline.Add(new Vector2(front, s.Sill)); }
            outline.Add(new Vector2(front, bedTop));
            outline.Add(new Vector2(s.Tail, bedTop));
            m.Paint.AddProfileSolid(outline.ToArray(), 0.04f, 0.015f, paint, paint * 0.92f, MeshPrimitives.At(new Vector3(side * (s.HalfWidth - 0.04f), 0f, 0f)));
            m.Matte.AddBevelBox(new Vector3(side * (s.HalfWidth - 0.04f), bedTop + 0.02f, (s.Tail + front) * 0.5f), new Vector3(0.11f, 0.04f, front - s.Tail), 0.012f, BodyKit.Black);
            BodyKit.FlatLamp(d.M, new Vector3(side * (s.HalfWidth - 0.05f), bedTop - 0.16f, s.Tail - 0.01f), -Vector3.UnitZ, Vector3.UnitY, 0.07f, 0.26f, BodyKit.TailRed, lit: false);
        });
        float inner = 2f * s.HalfWidth - 0.14f;
        m.Matte.AddBox(new Vector3(0f, s.Sill + 0.1f, (s.Tail + front) * 0.5f), new Vector3(inner, 0.06f, front - s.Tail - 0.1f), liner);
        m.Paint.AddBevelBox(new Vector3(0f, (s.Sill + bedTop) * 0.5f + 0.05f, front - 0.02f), new Vector3(inner + 0.02f, bedTop - s.Sill - 0.1f, 0.06f), 0.015f, paint);
        m.Paint.AddBevelBox(new Vector3(0f, (s.Sill + bedTop) * 0.5f + 0.02f, s.Tail + 0.035f), new Vector3(inner + 0.02f, bedTop - s.Sill - 0.04f, 0.07f), 0.02f, paint);
    }

    /// <summary>Grille with chrome bars and two square headlights in the nose; records the headlights.</summary>
    public static void Face(BodyDraft d, ShellLines s, float lampX, float grilleWidth)
    {
        var m = d.M;
        float grilleY = (s.Sill + s.Belt) * 0.5f + 0.08f;
        m.Matte.AddBox(new Vector3(0f, grilleY, s.Nose - 0.005f), new Vector3(grilleWidth, 0.3f, 0.02f), BodyKit.Black);
        for (int k = 0; k < 4; k++)
            m.Metal.AddBox(new Vector3(0f, grilleY - 0.11f + k * 0.075f, s.Nose + 0.01f), new Vector3(grilleWidth - 0.02f, 0.025f, 0.02f), BodyKit.Chrome);
        BodyDraft.Mirrored(side =>
        {
            var lamp = new Vector3(side * lampX, grilleY + 0.02f, s.Nose + 0.002f);
            m.Matte.AddBox(lamp - new Vector3(0f, 0f, 0.01f), new Vector3(0.3f, 0.17f, 0.02f), BodyKit.Black);
            BodyKit.FlatLamp(m, lamp, Vector3.UnitZ, Vector3.UnitY, 0.26f, 0.13f, BodyKit.Lens, lit: true);
            d.Headlamps.Add(lamp);
        });
        d.HeadlampRadius = 0.08f;
    }

    /// <summary>Two stripes down the hood.</summary>
    public static void HoodStripes(BodyDraft d, ShellLines s, Color color, float inner = 0.12f, float outer = 0.3f)
    {
        BodyDraft.Mirrored(side =>
        {
            float x0 = side * inner, x1 = side * outer;
            for (float z = s.CabFront + 0.1f; z < s.Nose - 0.1f; z += 0.4f)
            {
                float z1 = MathF.Min(z + 0.4f, s.Nose - 0.1f);
                float ya = HoodY(s, z) + 0.004f, yb = HoodY(s, z1) + 0.004f;
                d.M.Paint.AddQuad(new Vector3(x0, ya, z), new Vector3(x1, ya, z), new Vector3(x1, yb, z1), new Vector3(x0, yb, z1), Vector3.UnitY, color);
            }
        });
    }

    /// <summary>A flat band along each flank, from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    public static void FlankStripe(BodyDraft d, float halfWidth, float z0, float z1, float yLow, float yHigh, Color color)
    {
        BodyDraft.Mirrored(side =>
        {
            float x = side * (halfWidth + 0.003f);
            d.M.Paint.AddQuad(new Vector3(x, yLow, z0), new Vector3(x, yLow, z1), new Vector3(x, yHigh, z1), new Vector3(x, yHigh, z0), new Vector3(side, 0f, 0f), color);
        });
    }
}
