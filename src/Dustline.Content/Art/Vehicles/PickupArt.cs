/*
 * Builds the lifted pickup's drawn body and mounting points from a BodyPlan. Build fixes the
 * ShellLines from the wheel positions, lets CabArt draw the clip, cab, bed and nose, then hangs
 * the sport bar, flares, bumpers, underbody and cockpit on the same lines, so changing one line
 * moves all that is measured from it. Geometry collects by finish in d.M, while lamps, seat,
 * camera and suspension mounts are recorded on the draft, which Finish turns into the BodyModel at
 * the end.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Content.Art.Vehicles;

/// <summary>
/// A lifted pickup: a slab-sided front clip and cab with a raked screen and tumblehome, an open
/// bed with a sport bar, black wheel-arch flares, a steel bumper with a bull bar, a roof light
/// bar, side steps, and solid axles on links and coil-overs.
/// </summary>
internal static class PickupArt
{
    public static BodyModel Build(BodyPlan plan)
    {
        var d = new BodyDraft(plan);
        var m = d.M;
        var l = d.L;
        // The sill follows the front hub, not the tyre's top, so a tyre of more than 0.36 m radius
        // reaches above it. That is why ArchGap keeps its default and the panels are cut round the
        // wheels.
        float sill = d.F.HubY + 0.36f;
        var s = new ShellLines
        {
            HalfWidth = d.F.HalfTrack - 0.02f,
            Sill = sill,
            Belt = sill + 0.66f,
            Roof = sill + 1.24f,
            Nose = d.F.Z + 0.92f,
            Tail = d.R.Z - 0.9f,
            CabFront = 0.85f,
            CabBack = -0.8f,
        };
        float half = s.HalfWidth;

        CabArt.FrontClip(d, s, l.Paint);
        CabArt.Cab(d, s, l.Paint, l.Stripe);
        CabArt.Bed(d, s, l.Paint, BodyKit.Black * 1.4f);
        BodyKit.RaceNumber(m.Paint, plan.Number, new Vector3(0f, (s.Sill + s.Belt) * 0.5f + 0.02f, s.Tail - 0.005f), Vector3.UnitX, Vector3.UnitY, 0.16f, l.Stripe, l.Paint * 0.3f);

        // Sport bar over the bed with two lamps.
        float barZ = s.CabBack - 0.3f;
        // Repeats the default top that Bed uses when none is passed; change one without the other
        // and the sport bar's feet leave the bed sides.
        float bedTop = s.Belt - 0.04f;
        // The feet stand within the 0.08 m thick bed sides, and the hoop leans 0.1 m inward and
        // 0.05 m back on its way up.
        m.Metal.AddTubePath(new[]
        {
            new Vector3(-half + 0.06f, bedTop, barZ), new Vector3(-half + 0.16f, s.Roof - 0.02f, barZ - 0.05f),
            new Vector3(half - 0.16f, s.Roof - 0.02f, barZ - 0.05f), new Vector3(half - 0.06f, bedTop, barZ),
        }, 0.04f, l.Frame);
        // A lamp of radius 0.09 centred 0.07 above the roof reaches down to Roof - 0.02, the
        // centre line of the bar, so it sits on the tube.
        BodyDraft.Mirrored(x => BodyKit.RoundLamp(m, new Vector3(x * 0.45f, s.Roof + 0.07f, barZ - 0.02f), Vector3.UnitZ, 0.09f, BodyKit.Black, BodyKit.Lens));

        BodyDraft.Mirrored(side =>
        {
            BodyKit.Flare(m.Matte, d.F, side, 0.08f, 0.26f, 0.05f, -70f, 75f, BodyKit.Black);
            // The rear angles are the front pair mirrored fore and aft.
            BodyKit.Flare(m.Matte, d.R, side, 0.08f, 0.26f, 0.05f, -75f, 70f, BodyKit.Black);
            // The number stands 4 mm off the flank, 1 mm further out than the stripes, so the
            // surfaces do not coincide. Its across direction flips with the side to run rightward
            // for a viewer outside.
            BodyKit.RaceNumber(m.Paint, plan.Number, new Vector3(side * (half + 0.004f), s.Sill + 0.3f, 0.05f), new Vector3(0f, 0f, side), Vector3.UnitY, 0.26f, l.Stripe, l.Paint * 0.3f);
        });
        CabArt.HoodStripes(d, s, l.Stripe);
        CabArt.FlankStripe(d, half, s.Tail + 0.05f, s.Nose - 0.5f, s.Belt - 0.2f, s.Belt - 0.12f, l.Stripe);
        CabArt.FlankStripe(d, half, s.Tail + 0.05f, s.Nose - 0.5f, s.Belt - 0.245f, s.Belt - 0.225f, l.Accent);
        CabArt.Face(d, s, 0.68f, 1.0f);

        // Steel bumper with a bull bar, hooks and fog lamps; a plain one at the back.
        float bumperY = s.Sill + 0.02f;
        // Centred half its depth ahead of the nose, the bumper starts flush with it. The bull
        // bar's feet begin 1 cm below the bumper's top, which hides the joint.
        m.Metal.AddBevelBox(new Vector3(0f, bumperY, s.Nose + 0.1f), new Vector3(2f * half + 0.1f, 0.26f, 0.2f), 0.04f, BodyKit.Black * 1.5f);
        m.Metal.AddTubePath(new[]
        {
            new Vector3(-0.55f, bumperY + 0.12f, s.Nose + 0.16f), new Vector3(-0.5f, s.Belt - 0.02f, s.Nose + 0.16f),
            new Vector3(0.5f, s.Belt - 0.02f, s.Nose + 0.16f), new Vector3(0.55f, bumperY + 0.12f, s.Nose + 0.16f),
        }, 0.035f, BodyKit.Black * 1.6f);
        BodyDraft.Mirrored(x =>
        {
            m.Metal.AddTube(new Vector3(x * 0.26f, bumperY + 0.12f, s.Nose + 0.16f), new Vector3(x * 0.24f, s.Belt - 0.02f, s.Nose + 0.16f), 0.028f, BodyKit.Black * 1.6f, 8);
            m.Paint.AddBevelBox(new Vector3(x * 0.78f, bumperY - 0.02f, s.Nose + 0.21f), new Vector3(0.05f, 0.09f, 0.1f), 0.012f, l.Accent);
            BodyKit.RoundLamp(m, new Vector3(x * 0.5f, bumperY, s.Nose + 0.2f), Vector3.UnitZ, 0.055f, BodyKit.Black, BodyKit.Amber, lit: false);
        });
        m.Metal.AddBevelBox(new Vector3(0f, bumperY, s.Tail - 0.08f), new Vector3(2f * half, 0.2f, 0.16f), 0.035f, BodyKit.Black * 1.5f);

        // The setback of 0.7 m must stay above ScreenRake (0.62 m), or the bar would hang ahead of
        // the roof's front edge.
        d.Headlamps.AddRange(BodyKit.LightBar(m, new Vector3(0f, s.Roof + 0.07f, s.CabFront - 0.7f), 1.3f, 6, 0.05f, BodyKit.Black));

        // Side steps, frame rails, skid plate, exhaust.
        BodyDraft.Mirrored(x =>
        {
            m.Metal.AddTube(new Vector3(x * (half + 0.05f), s.Sill - 0.08f, s.CabBack + 0.05f), new Vector3(x * (half + 0.05f), s.Sill - 0.08f, s.CabFront + 0.2f), 0.035f, BodyKit.Black * 1.4f, 8);
            m.Matte.AddBox(new Vector3(x * 0.5f, s.Sill - 0.14f, (s.Nose + s.Tail) * 0.5f), new Vector3(0.1f, 0.16f, s.Nose - s.Tail - 0.3f), BodyKit.Black);
        });
        // The plate's underside is level with the frame rails', both 0.22 m below the sill.
        m.Metal.AddBevelBox(new Vector3(0f, s.Sill - 0.2f, d.F.Z - 0.1f), new Vector3(1.0f, 0.04f, 1.2f), 0.015f, BodyKit.Steel);
        // The tailpipe drops to 0.14 m below the sill so that it passes just under the rear
        // bumper, whose lower edge is at 0.08 m below.
        BodyKit.Exhaust(m, new[] { new Vector3(0.62f, s.Sill - 0.12f, s.CabBack), new Vector3(0.62f, s.Sill - 0.12f, s.Tail + 0.3f), new Vector3(0.66f, s.Sill - 0.14f, s.Tail - 0.06f) }, 0.045f, BodyKit.Steel);

        // Cockpit: two seats, the wheel on the left.
        var hip = new Vector3(-0.4f, s.Sill + 0.3f, -0.25f);
        BodyKit.Seat(m.Matte, hip, l.Seat);
        BodyKit.Seat(m.Matte, hip with { X = 0.4f }, l.Seat);
        BodyKit.SteeringWheel(m.Matte, hip, new Vector3(hip.X, s.Belt + 0.02f, s.CabFront - 0.1f));
        // The dash tops out 1 cm above the belt, just clear of the dark floor that Cab lays at 4
        // mm.
        m.Matte.AddBox(new Vector3(0f, s.Belt - 0.05f, s.CabFront - 0.15f), new Vector3(2f * half - 0.2f, 0.12f, 0.22f), BodyKit.Black * 1.3f);
        d.Seat = hip;
        // Works out at 1.1 m above the sill and z = 0.09, which is 0.14 m below the roof line and
        // on the driver's side.
        d.HoodCamera = hip + DriverArt.Eye + new Vector3(0f, 0.02f, 0.32f);

        // Solid axles on trailing links, coil-overs inboard of the wheels.
        d.FrontBeam = d.RearBeam = true;
        d.Arms(true, new Vector3(0.5f, d.F.HubY + 0.05f, d.F.Z - 0.95f));
        d.Arms(false, new Vector3(0.5f, d.R.HubY + 0.05f, d.R.Z + 0.95f));
        d.Shocks(true, new Vector3(d.F.HalfTrack - 0.28f, s.Sill + 0.15f, d.F.Z - 0.1f));
        // The mount's height comes from the front hub through the sill, so a different rear hub
        // height changes the rear shock's length.
        d.Shocks(false, new Vector3(d.R.HalfTrack - 0.28f, s.Sill + 0.15f, d.R.Z + 0.1f));
        return d.Finish("truck");
    }
}
