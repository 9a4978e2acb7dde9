/*
 * Builds the monster truck's drawn body and mounting points from a BodyPlan. Build derives one set
 * of ShellLines from the front tyre's height and the axle positions; CabArt draws the shell to
 * those lines, and the blower, chassis and stacks are placed from the same values. Everything goes
 * into a single BodyDraft: geometry into the per-finish builders in d.M, and lamps, seat, camera
 * and suspension mounts onto the draft itself. Finish turns the draft into the BodyModel, so it
 * has to come last.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Content.Art.Vehicles;

/// <summary>
/// A monster truck: a short pickup shell with flames and a blower on the hood, riding high on a
/// tube chassis over giant tyres; beam axles on four links, long coil-overs, tube bumpers and a
/// roof light pod. The driver sits in the middle.
/// </summary>
internal static class MonsterArt
{
    public static BodyModel Build(BodyPlan plan)
    {
        var d = new BodyDraft(plan);
        var m = d.M;
        var l = d.L;
        // The shell's heights all hang from the top of the front tyre, so a larger wheel lifts the
        // whole body. With a hub at -0.1 and a radius of 0.8 the tyre tops out at 0.7, which puts
        // the sill at 0.84 and the belt at 1.5.
        float tyreTop = d.F.HubY + d.F.Radius;
        // ArchGap is null because the sill already clears the tyre by 0.14 m at rest, so the clip
        // and bed take straight lower edges.
        var s = new ShellLines
        {
            HalfWidth = 1.0f,
            Sill = tyreTop + 0.14f,
            Belt = tyreTop + 0.8f,
            Roof = tyreTop + 1.38f,
            Nose = d.F.Z + 0.55f,
            Tail = d.R.Z - 0.5f,
            CabFront = 0.5f,
            CabBack = -0.65f,
            ScreenRake = 0.42f,
            ArchGap = null,
            Tumblehome = 0.1f,
        };

        CabArt.FrontClip(d, s, l.Paint, noseTaper: 0.04f);
        CabArt.Cab(d, s, l.Paint, l.Stripe);
        CabArt.Bed(d, s, l.Paint, BodyKit.Black * 1.3f);
        CabArt.Face(d, s, 0.66f, 0.9f);
        CabArt.HoodStripes(d, s, l.Stripe, 0.08f, 0.2f);
        BodyDraft.Mirrored(side =>
        {
            BodyKit.Flames(m.Paint, side * s.HalfWidth, s.Nose - 0.15f, s.CabBack - 0.4f, (s.Sill + s.Belt) * 0.5f, (s.Belt - s.Sill) * 0.8f, l.Stripe, l.Accent);
            BodyKit.RaceNumber(m.Paint, plan.Number, new Vector3(side * (s.HalfWidth + 0.006f), s.Belt + 0.22f, -0.08f), new Vector3(0f, 0f, side), Vector3.UnitY, 0.2f, l.Accent, BodyKit.Black);
        });
        BodyKit.RaceNumber(m.Paint, plan.Number, new Vector3(0f, (s.Sill + s.Belt) * 0.5f, s.Tail - 0.005f), Vector3.UnitX, Vector3.UnitY, 0.2f, l.Accent, BodyKit.Black);

        // The blower through the hood.
        float hood = CabArt.HoodY(s, 1.3f);
        // The blower stacks up from the hood's height at z = 1.3: this box fills 0 to 0.24 above
        // it, the scoop 0.23 to 0.37, and the bars sit on top at 0.38.
        m.Metal.AddRoundedBox(new Vector3(0f, hood + 0.12f, 1.3f), new Vector3(0.46f, 0.24f, 0.6f), 0.05f, BodyKit.Chrome, 1);
        m.Matte.AddBevelBox(new Vector3(0f, hood + 0.3f, 1.32f), new Vector3(0.36f, 0.14f, 0.42f), 0.03f, BodyKit.Black);
        for (int k = 0; k < 3; k++)
            m.Metal.AddBox(new Vector3(0f, hood + 0.38f, 1.17f + k * 0.15f), new Vector3(0.34f, 0.02f, 0.02f), BodyKit.Chrome);

        // Tube chassis under the shell: rails, hoops to the body, bumpers.
        var frame = l.Frame;
        // The frame's depth works out as the front tyre's radius less 0.21 m, so a 0.8 m tyre
        // gives 0.59 m between lower and upper rails.
        float low = d.F.HubY + 0.3f, high = s.Sill - 0.05f;
        float zf = s.Nose + 0.05f, zr = s.Tail - 0.05f;
        BodyDraft.Mirrored(x =>
        {
            m.Metal.AddTubePath(new[] { new Vector3(x * 0.48f, low + 0.15f, zf), new Vector3(x * 0.5f, low, d.F.Z - 0.2f), new Vector3(x * 0.5f, low, d.R.Z + 0.2f), new Vector3(x * 0.48f, low + 0.15f, zr) }, 0.05f, frame);
            m.Metal.AddTube(new Vector3(x * 0.62f, high, zf - 0.2f), new Vector3(x * 0.62f, high, zr + 0.2f), 0.04f, frame);
            foreach (float z in new[] { d.F.Z + 0.4f, d.F.Z - 0.55f, 0f, d.R.Z + 0.55f, d.R.Z - 0.4f })
                m.Metal.AddTube(new Vector3(x * 0.5f, low, z), new Vector3(x * 0.62f, high, z), 0.035f, frame);
            m.Metal.AddTube(new Vector3(x * 0.5f, low, d.F.Z - 0.55f), new Vector3(x * 0.62f, high, 0f), 0.03f, frame);
            m.Metal.AddTube(new Vector3(x * 0.5f, low, d.R.Z + 0.55f), new Vector3(x * 0.62f, high, 0f), 0.03f, frame);
        });
        // The lower rails rise 0.15 m at their ends, and the 2 m test lifts the end rungs to
        // match. It relies on zf and zr lying beyond 2 m and the inner rungs within it.
        foreach (float z in new[] { zf, d.F.Z - 0.55f, 0f, d.R.Z + 0.55f, zr })
            m.Metal.AddTube(new Vector3(-0.5f, low + (MathF.Abs(z) > 2f ? 0.15f : 0f), z), new Vector3(0.5f, low + (MathF.Abs(z) > 2f ? 0.15f : 0f), z), 0.035f, frame);
        foreach (float z in new[] { zf + 0.25f, zr - 0.25f })
        {
            // The sign points outward, so stepping back 0.25 m lands each bumper's ends exactly on
            // the rail ends at zf or zr.
            float dir = MathF.Sign(z);
            m.Metal.AddTubePath(new[]
            {
                new Vector3(-0.48f, low + 0.15f, z - dir * 0.25f), new Vector3(-0.7f, low + 0.1f, z), new Vector3(0.7f, low + 0.1f, z), new Vector3(0.48f, low + 0.15f, z - dir * 0.25f),
            }, 0.05f, BodyKit.Chrome);
        }

        // Exhaust stacks out behind the cab.
        BodyDraft.Mirrored(x => BodyKit.Exhaust(m, new[] { new Vector3(x * 0.62f, high, -0.9f), new Vector3(x * 0.75f, s.Belt, -0.95f), new Vector3(x * 0.78f, s.Roof + 0.25f, -1.0f) }, 0.06f, BodyKit.Chrome));

        d.Headlamps.AddRange(BodyKit.LightBar(m, new Vector3(0f, s.Roof + 0.08f, s.CabFront - 0.45f), 1.2f, 4, 0.07f, BodyKit.Black));

        // Seat, steering wheel and driver share this hip point, because DriverArt places the
        // gloves relative to it.
        var hip = new Vector3(0f, s.Sill + 0.3f, -0.2f);
        BodyKit.Seat(m.Matte, hip, l.Seat);
        BodyKit.SteeringWheel(m.Matte, hip, new Vector3(0f, s.Belt + 0.02f, s.CabFront - 0.12f));
        d.Seat = hip;
        d.HoodCamera = hip + DriverArt.Eye + new Vector3(0f, 0.02f, 0.3f);

        d.FrontBeam = d.RearBeam = true;
        d.Arms(true, new Vector3(0.45f, d.F.HubY + 0.15f, d.F.Z - 1.05f));
        d.Arms(false, new Vector3(0.45f, d.R.HubY + 0.15f, d.R.Z + 1.05f));
        // Long-travel shocks reach up into the body, so they still overlap at full droop.
        d.Shocks(true, new Vector3(0.8f, high + 0.45f, d.F.Z - 0.25f));
        // Mirrors the front mount: both tops lean toward the truck's middle, at 0.4 m above the
        // sill.
        d.Shocks(false, new Vector3(0.8f, high + 0.45f, d.R.Z + 0.25f));
        return d.Finish("monster");
    }
}
