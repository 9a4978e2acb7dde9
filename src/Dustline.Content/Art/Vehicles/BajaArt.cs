using System.Numerics;
using Dustline.Engine;

namespace Dustline.Content.Art.Vehicles;

/// <summary>
/// A desert racer in the trophy-truck mould: a low fibreglass shell with a long hood, big
/// bulging fenders over long-travel arms, a caged cab, an open tube bed with reservoir shocks
/// and the spare tyre standing in it, a wide roof light bar and a pair of hood lamps.
/// </summary>
internal static class BajaArt
{
    public static BodyModel Build(BodyPlan plan)
    {
        var d = new BodyDraft(plan);
        var m = d.M;
        var l = d.L;
        float sill = d.F.HubY + 0.32f;
        var s = new ShellLines
        {
            HalfWidth = 0.82f,
            Sill = sill,
            Belt = sill + 0.52f,
            Roof = sill + 1.12f,
            Nose = d.F.Z + 0.95f,
            Tail = d.R.Z - 0.75f,
            CabFront = 0.45f,
            CabBack = -0.65f,
            ScreenRake = 0.55f,
            ArchGap = 0.2f,
            Tumblehome = 0.16f,
        };

        CabArt.FrontClip(d, s, l.Paint, noseTaper: 0.12f);
        CabArt.Cab(d, s, l.Paint, l.Stripe);
        CabArt.HoodStripes(d, s, l.Stripe, 0.05f, 0.14f);
        CabArt.HoodStripes(d, s, l.Accent, 0.16f, 0.2f);

        // Fenders: wide fibreglass arches over every wheel, from the body's side out past the tyre,
        // high enough to clear the long travel, with a stripe round their crowns.
        foreach (var w in new[] { d.F, d.R })
        {
            bool front = w.Z > 0f;
            float x0 = s.HalfWidth - 0.06f, x1 = w.OuterX + 0.06f;
            float r0 = w.Radius + 0.17f, r1 = r0 + 0.1f;
            var profile = new[]
            {
                new Vector2(x0, r0), new Vector2(x1 - 0.05f, r0), new Vector2(x1 - 0.05f, r0),
                new Vector2(x1, r0 + 0.04f), new Vector2(x1, r1 - 0.05f), new Vector2(x1 - 0.06f, r1),
                new Vector2(x1 - 0.06f, r1), new Vector2(x0, r1 + 0.03f), new Vector2(x0, r1 + 0.03f), new Vector2(x0, r0),
            };
            float from = front ? -70f : -60f, to = front ? 80f : 70f;
            BodyDraft.Mirrored(x =>
            {
                var place = Matrix4x4.CreateTranslation(0f, w.HubY, w.Z);
                if (x < 0f) place = MeshPrimitives.MirrorX * place;
                m.Paint.AddLathe(profile, l.Paint, 14, place, from * EulerMath.Deg2Rad, to * EulerMath.Deg2Rad, endCaps: true);
                m.Paint.AddLathe(new[] { new Vector2(x1 + 0.003f, r1 - 0.075f), new Vector2(x1 + 0.003f, r1 - 0.045f) }, l.Stripe, 14, place, (from + 10f) * EulerMath.Deg2Rad, (to - 10f) * EulerMath.Deg2Rad);
            });
        }
        BodyDraft.Mirrored(x =>
        {
            BodyKit.RaceNumber(m.Paint, plan.Number, new Vector3(x * (s.HalfWidth + 0.004f), (s.Sill + s.Belt) * 0.5f, -0.1f), new Vector3(0f, 0f, x), Vector3.UnitY, 0.22f, l.Stripe, BodyKit.Black);
            // Sponsor-style flank bands.
            CabArt.FlankStripe(d, s.HalfWidth, s.CabBack + 0.05f, s.CabFront + 0.6f, s.Sill + 0.06f, s.Sill + 0.12f, l.Accent);
        });
        BodyKit.RaceNumber(m.Paint, plan.Number, new Vector3(0f, s.Roof + 0.006f, (s.CabBack + s.CabFront) * 0.5f - 0.1f), Vector3.UnitX, Vector3.UnitZ, 0.3f, l.Stripe, BodyKit.Black);

        // The cage shows through the glass.
        var cage = l.Frame;
        BodyDraft.Mirrored(x =>
        {
            m.Metal.AddTube(new Vector3(x * 0.62f, s.Belt, s.CabFront - 0.05f), new Vector3(x * 0.55f, s.Roof - 0.06f, s.CabFront - s.ScreenRake), 0.03f, cage, 8);
            m.Metal.AddTube(new Vector3(x * 0.62f, s.Sill + 0.1f, s.CabBack + 0.1f), new Vector3(x * 0.55f, s.Roof - 0.06f, s.CabBack + 0.2f), 0.03f, cage, 8);
        });

        // The open bed: a tube frame from the cab back to the tail, the spare standing in it.
        float bedTop = s.Belt + 0.05f;
        var rearOf = s.CabBack - 0.05f;
        BodyDraft.Mirrored(x =>
        {
            m.Metal.AddTubePath(new[]
            {
                new Vector3(x * 0.55f, s.Roof - 0.05f, rearOf), new Vector3(x * 0.62f, bedTop + 0.15f, rearOf - 0.9f),
                new Vector3(x * 0.7f, bedTop, s.Tail + 0.1f), new Vector3(x * 0.7f, s.Sill + 0.05f, s.Tail + 0.05f),
            }, 0.032f, cage, 8);
            m.Metal.AddTube(new Vector3(x * 0.7f, s.Sill + 0.05f, rearOf), new Vector3(x * 0.7f, s.Sill + 0.05f, s.Tail + 0.05f), 0.035f, cage, 8);
            m.Metal.AddTube(new Vector3(x * 0.7f, s.Sill + 0.05f, rearOf - 0.6f), new Vector3(x * 0.62f, bedTop + 0.12f, rearOf - 0.9f), 0.028f, cage, 8);
            BodyKit.FlatLamp(m, new Vector3(x * 0.66f, bedTop - 0.05f, s.Tail + 0.02f), -Vector3.UnitZ, Vector3.UnitY, 0.18f, 0.08f, BodyKit.TailRed, lit: false);
        });
        foreach (float z in new[] { rearOf - 0.9f, s.Tail + 0.1f })
            m.Metal.AddTube(new Vector3(-0.66f, bedTop + (z > s.Tail + 0.2f ? 0.12f : 0f), z), new Vector3(0.66f, bedTop + (z > s.Tail + 0.2f ? 0.12f : 0f), z), 0.03f, cage, 8);
        m.Matte.AddBox(new Vector3(0f, s.Sill + 0.06f, (rearOf + s.Tail) * 0.5f), new Vector3(1.36f, 0.04f, rearOf - s.Tail), BodyKit.Black * 1.3f);
        var spare = d.R.Look;
        var spareAt = new Vector3(0f, s.Sill + 0.1f + spare.Radius, rearOf - 0.55f);
        TyreArt.AddWheel(m.Matte, spare with { RimColor = l.Rim }, MeshPrimitives.AlongX(spareAt, Vector3.UnitZ), spare: true);
        m.Matte.AddBox(new Vector3(0f, spareAt.Y, rearOf - 0.55f + spare.Width * 0.55f), new Vector3(0.08f, spare.Radius * 1.6f, 0.04f), BodyKit.Black);

        // Nose: a slim grille, square headlights, two big round lamps on the hood, the wide roof bar.
        CabArt.Face(d, s, 0.6f, 0.7f);
        BodyDraft.Mirrored(x =>
        {
            var lamp = new Vector3(x * 0.58f, CabArt.HoodY(s, s.CabFront + 0.75f) + 0.13f, s.CabFront + 0.75f);
            m.Matte.AddTube(lamp - new Vector3(0f, 0.13f, 0.04f), lamp - new Vector3(0f, 0.02f, 0.04f), 0.018f, BodyKit.Black, 6);
            BodyKit.RoundLamp(m, lamp, Vector3.UnitZ, 0.1f, BodyKit.Black, BodyKit.Lens);
            d.Headlamps.Add(lamp);
        });
        d.Headlamps.AddRange(BodyKit.LightBar(m, new Vector3(0f, s.Roof + 0.08f, s.CabFront - s.ScreenRake - 0.05f), 1.5f, 8, 0.05f, BodyKit.Black));
        m.Matte.AddBevelBox(new Vector3(0f, s.Sill - 0.05f, s.Nose + 0.02f), new Vector3(1.3f, 0.16f, 0.12f), 0.03f, BodyKit.Black);
        m.Metal.AddBevelBox(new Vector3(0f, s.Sill - 0.12f, d.F.Z - 0.2f), new Vector3(1.0f, 0.04f, 1.6f), 0.015f, BodyKit.Steel);
        BodyKit.Exhaust(m, new[] { new Vector3(0.4f, s.Sill, s.CabBack), new Vector3(0.45f, s.Sill, s.Tail + 0.3f), new Vector3(0.5f, s.Sill + 0.03f, s.Tail - 0.1f) }, 0.05f, BodyKit.Steel);

        var hip = new Vector3(-0.36f, s.Sill + 0.08f, -0.2f);
        BodyKit.Seat(m.Matte, hip, l.Seat);
        BodyKit.Seat(m.Matte, hip with { X = 0.36f }, l.Seat);
        BodyKit.SteeringWheel(m.Matte, hip, new Vector3(hip.X, s.Belt + 0.02f, s.CabFront - 0.12f));
        d.Seat = hip;
        d.HoodCamera = hip + DriverArt.Eye + new Vector3(0f, 0.02f, 0.3f);

        // Long-travel wishbones in front; a beam axle on long trailing links behind, its reservoir shocks in the bed.
        d.RearBeam = true;
        d.Arms(true, new Vector3(0.32f, d.F.HubY + 0.05f, d.F.Z));
        d.Arms(false, new Vector3(0.45f, d.R.HubY + 0.08f, d.R.Z + 1.3f));
        d.Shocks(true, new Vector3(0.5f, s.Belt - 0.08f, d.F.Z - 0.25f));
        d.Shocks(false, new Vector3(0.55f, bedTop + 0.1f, d.R.Z + 0.35f));
        return d.Finish("baja");
    }
}
