/*
 * Builds the mesh and fittings of a tube-framed crawler from a BodyPlan, in one pass through a
 * single static method. The wheel positions held by a BodyDraft set a few reference heights and
 * lengths, and named frame nodes are measured from those. Tubes, panels, bumpers and lamps then go
 * into the draft's mesh groups (Metal, Paint, Matte), while seat, camera, headlamp and suspension
 * points go onto the draft itself. Nearly every part reuses the same nodes or reference values, so
 * moving one of them moves everything hung on it. Finish closes the draft and returns the model.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Content.Art.Vehicles;

/// <summary>
/// A rock crawler: a short, tall exoskeleton of bent tube with only a sloped hood and a rear
/// cowl for panels, rock sliders, tube fenders, a stinger bumper with a winch, beam axles with big
/// differentials on short links, and beadlock wheels.
/// </summary>
internal static class RockBuggyArt
{
    public static BodyModel Build(BodyPlan plan)
    {
        var d = new BodyDraft(plan);
        var m = d.M;
        var l = d.L;
        var frame = l.Frame;
        const float tube = 0.033f;
        // The whole cage hangs from the front hub height alone: a hub at 0.5 puts the floor at
        // 0.7. Rear wheels with a different hub height move the rear fenders and links but not the
        // frame.
        float floor = d.F.HubY + 0.2f;
        // Z grows towards the front, so the nose is ahead of the front axle and the tail behind
        // the rear one. Cockpit nodes use fixed Z values instead, so a changed wheelbase stretches
        // only the ends.
        float front = d.F.Z + 0.55f, back = d.R.Z - 0.5f;

        // Right-hand nodes; the left mirror them.
        var f1 = new Vector3(0.45f, floor + 0.2f, front);          // front frame horn
        var a1 = new Vector3(0.55f, floor, 0.55f);                 // front hoop foot
        var a2 = new Vector3(0.5f, floor + 1.32f, 0.05f);          // front hoop top
        var m1 = new Vector3(0.58f, floor, -0.55f);                // main hoop foot
        var m2 = new Vector3(0.52f, floor + 1.4f, -0.6f);          // main hoop top
        var r1 = new Vector3(0.42f, floor + 0.45f, back);          // rear frame horn
        var k1 = new Vector3(0.5f, floor + 0.58f, 0.75f);          // cowl corner
        // Capital L mirrors a point across the car's centre plane; lowercase l is the look that
        // supplies the colours.
        static Vector3 L(Vector3 v) => v with { X = -v.X };
        void Both(float radius, params Vector3[] path)
        {
            m.Metal.AddTubePath(path, radius, frame, 6);
            // The mirrored points go into a new array, so the caller's path keeps its right-hand
            // values.
            var mirrored = new Vector3[path.Length];
            for (int i = 0; i < path.Length; i++) mirrored[i] = L(path[i]);
            m.Metal.AddTubePath(mirrored, radius, frame, 6);
        }

        // The lower rail drops from the front horn to floor height, runs through both hoop feet
        // and climbs to the rear horn. Sharing a1, m1 and the horns with the other tubes is what
        // makes the joints meet.
        Both(tube, f1, new Vector3(0.45f, floor, d.F.Z - 0.3f), a1, m1, new Vector3(0.5f, floor, d.R.Z + 0.3f), r1);
        Both(tube, f1, k1, a2);
        Both(tube, a2, m2);
        // The bend point here is written out again in the cross-member list below; change both
        // together or that cross tube comes away from the braces.
        Both(tube, m2, new Vector3(0.45f, floor + 0.8f, back + 0.2f), r1);
        Both(tube, a1, k1);
        Both(tube * 0.9f, a1, new Vector3(0.58f, floor + 0.55f, -0.1f), m1);
        // The hoop is one path from the left foot over the top to the right foot, so it bends at
        // the corners instead of being assembled from separate tubes. It therefore mirrors its own
        // points and doesn't go through Both.
        m.Metal.AddTubePath(new[] { L(m1), new Vector3(-0.56f, floor + 1.1f, -0.58f), L(m2), m2, new Vector3(0.56f, floor + 1.1f, -0.58f), m1 }, tube * 1.15f, frame, 8);
        m.Metal.AddTubePath(new[] { L(k1), L(a2), a2, k1 }, tube * 1.1f, frame, 8);
        foreach (var v in new[] { f1, a1, m1, r1, new Vector3(0.45f, floor + 0.8f, back + 0.2f) })
            m.Metal.AddTube(L(v), v, tube, frame, 8);
        // A single roof diagonal, from the left rear corner to the right front one, with no twin
        // on the other side.
        m.Metal.AddTube(L(m2), a2, tube * 0.9f, frame, 8);

        // Rock sliders along the sides and tube fenders over the wheels.
        BodyDraft.Mirrored(x =>
        {
            m.Metal.AddTube(new Vector3(x * 0.75f, floor - 0.02f, 0.6f), new Vector3(x * 0.75f, floor - 0.02f, -0.6f), 0.045f, BodyKit.Black * 1.5f, 8);
            // The slider stands at 0.75, outside the hoop feet, and these two legs tie it back to
            // them. Multiplying the node's X by the side's sign picks the left or right foot.
            m.Metal.AddTube(new Vector3(x * 0.75f, floor - 0.02f, 0.3f), a1 with { X = x * a1.X }, 0.03f, BodyKit.Black * 1.5f, 6);
            m.Metal.AddTube(new Vector3(x * 0.75f, floor - 0.02f, -0.3f), m1 with { X = x * m1.X }, 0.03f, BodyKit.Black * 1.5f, 6);
            foreach (var w in new[] { d.F, d.R })
            {
                var arc = new Vector3[7];
                for (int k = 0; k < arc.Length; k++)
                {
                    // Seven points sweep from -60 to +60 degrees measured from straight up: k = 0
                    // gives -60, behind the wheel, k = 3 gives 0, at the top, and k = 6 gives +60,
                    // in front. Dividing by Length - 1 is what makes the last point land on the
                    // end angle.
                    float a = (-60f + 120f * k / (arc.Length - 1)) * EulerMath.Deg2Rad;
                    // The arc is centred on the hub and keeps 0.14 outside the tyre's radius, so
                    // larger wheels get larger fenders.
                    arc[k] = new Vector3(x * (w.HalfTrack - 0.05f), w.HubY + MathF.Cos(a) * (w.Radius + 0.14f), w.Z + MathF.Sin(a) * (w.Radius + 0.14f));
                }
                m.Metal.AddTubePath(arc, 0.025f, frame, 6);
                m.Matte.AddBox(new Vector3(x * (w.HalfTrack - 0.05f), w.HubY + w.Radius + 0.16f, w.Z), new Vector3(w.Width * 0.95f, 0.015f, 0.5f), BodyKit.Black * 1.2f);
            }
        });

        // Panels: the hood over the engine, the rear cowl over the fuel cell, a floor.
        var hood = new[] { new Vector2(front - 0.05f, floor + 0.18f), new Vector2(front, floor + 0.42f), new Vector2(0.78f, floor + 0.6f), new Vector2(0.6f, floor + 0.6f), new Vector2(0.6f, floor + 0.1f) };
        // Profile points are (Z, Y) pairs, extruded to 0.43 either side of the centre. The vents
        // at 0.434 and the flank stripe's 0.43 depend on that width, so change them together.
        m.Paint.AddProfileSolid(hood, 0.43f, 0.04f, l.Paint, l.Paint * 1.15f);
        var cowl = new[] { new Vector2(-0.6f, floor + 0.05f), new Vector2(-0.6f, floor + 0.72f), new Vector2(back + 0.25f, floor + 0.62f), new Vector2(back + 0.1f, floor + 0.3f), new Vector2(back + 0.15f, floor + 0.05f) };
        m.Paint.AddProfileSolid(cowl, 0.44f, 0.04f, l.Paint, l.Paint * 1.15f);
        m.Matte.AddBox(new Vector3(0f, floor - 0.03f, 0f), new Vector3(1.1f, 0.04f, 1.2f), BodyKit.Black * 1.4f);
        BodyDraft.Mirrored(x =>
        {
            // The number sits at 0.445, just proud of the cowl's 0.44 side, so the two surfaces
            // don't flicker through each other. Its reading direction flips with x, which keeps
            // the digits from being mirrored on one flank.
            BodyKit.RaceNumber(m.Paint, plan.Number, new Vector3(x * 0.445f, floor + 0.38f, -1.0f), new Vector3(0f, 0f, x), Vector3.UnitY, 0.2f, l.Stripe, BodyKit.Black);
            // Vents in the hood's sides.
            for (int k = 0; k < 3; k++)
                m.Matte.AddQuad(new Vector3(x * 0.434f, floor + 0.25f, 1.05f + k * 0.12f), new Vector3(x * 0.434f, floor + 0.25f, 1.12f + k * 0.12f),
                    new Vector3(x * 0.434f, floor + 0.45f, 1.12f + k * 0.12f), new Vector3(x * 0.434f, floor + 0.45f, 1.05f + k * 0.12f), new Vector3(x, 0f, 0f), BodyKit.Black);
        });
        CabArt.FlankStripe(d, 0.43f, 0.62f, front - 0.1f, floor + 0.14f, floor + 0.2f, l.Stripe);

        // Stinger bumper and winch in front, a plain tube bumper behind.
        float by = floor + 0.22f;
        m.Metal.AddTubePath(new[] { new Vector3(-0.55f, by, front + 0.05f), new Vector3(-0.35f, by, front + 0.3f), new Vector3(0.35f, by, front + 0.3f), new Vector3(0.55f, by, front + 0.05f) }, 0.04f, BodyKit.Black * 1.5f, 8);
        // The stinger starts at the middle of the bumper's front bar and leans back as it rises,
        // ending 0.1 behind the frame's front.
        m.Metal.AddTube(new Vector3(0f, by, front + 0.3f), new Vector3(0f, floor + 0.85f, front - 0.1f), 0.035f, BodyKit.Black * 1.5f, 8);
        m.Matte.AddBevelBox(new Vector3(0f, by, front + 0.2f), new Vector3(0.5f, 0.16f, 0.16f), 0.02f, BodyKit.Black);
        m.Metal.AddCylinder(new Vector3(0f, by, front + 0.2f), Vector3.UnitX, 0.075f, 0.34f, new Color(0.55f, 0.1f, 0.08f), 12);
        m.Metal.AddTube(new Vector3(0f, by, front + 0.28f), new Vector3(0f, by - 0.02f, front + 0.42f), 0.02f, BodyKit.Chrome, 6);
        m.Metal.AddTubePath(new[] { new Vector3(-0.5f, floor + 0.4f, back + 0.02f), new Vector3(-0.45f, floor + 0.4f, back - 0.12f), new Vector3(0.45f, floor + 0.4f, back - 0.12f), new Vector3(0.5f, floor + 0.4f, back + 0.02f) }, 0.04f, BodyKit.Black * 1.5f, 8);
        BodyDraft.Mirrored(x => BodyKit.FlatLamp(m, new Vector3(x * 0.32f, floor + 0.5f, back + 0.09f), -Vector3.UnitZ, Vector3.UnitY, 0.1f, 0.06f, BodyKit.TailRed, lit: false));

        // Lamps: a bar on the cage's front and two round pods on the hood corners.
        d.Headlamps.AddRange(BodyKit.LightBar(m, new Vector3(0f, a2.Y + 0.08f, a2.Z + 0.05f), 0.9f, 4, 0.055f, BodyKit.Black));
        BodyDraft.Mirrored(x =>
        {
            var lamp = new Vector3(x * 0.3f, floor + 0.5f, front + 0.03f);
            BodyKit.RoundLamp(m, lamp, Vector3.UnitZ, 0.085f, BodyKit.Black, BodyKit.Lens);
            d.Headlamps.Add(lamp);
        });
        // One radius serves the whole headlamp list; it matches the pods, not the smaller 0.055
        // lamps of the bar.
        d.HeadlampRadius = 0.085f;
        BodyKit.Exhaust(m, new[] { new Vector3(0.3f, floor + 0.1f, 0.5f), new Vector3(0.35f, floor + 0.05f, -0.8f), new Vector3(0.38f, floor + 0.25f, back - 0.02f) }, 0.04f, BodyKit.Steel);

        // The driver sits on the left. The second seat copies this point with X changed, while the
        // steering wheel, the draft's seat and the camera stay with the driver's hip.
        var hip = new Vector3(-0.3f, floor + 0.2f, -0.2f);
        BodyKit.Seat(m.Matte, hip, l.Seat);
        BodyKit.Seat(m.Matte, hip with { X = 0.3f }, l.Seat);
        BodyKit.SteeringWheel(m.Matte, hip, new Vector3(hip.X, floor + 0.6f, 0.62f));
        d.Seat = hip;
        d.HoodCamera = hip + DriverArt.Eye + new Vector3(0f, 0.02f, 0.32f);

        // Beam axles on short links; coil-overs standing almost upright.
        d.FrontBeam = d.RearBeam = true;
        // The links mount 0.75 behind the front axle and, on the next line, 0.75 ahead of the rear
        // one, so both pairs reach in towards the cabin, 0.05 below their own hub.
        d.Arms(true, new Vector3(0.4f, d.F.HubY - 0.05f, d.F.Z - 0.75f));
        d.Arms(false, new Vector3(0.4f, d.R.HubY - 0.05f, d.R.Z + 0.75f));
        // Upper mounts lie only 0.15 from the axle lengthwise, which is what keeps the shocks
        // steep. The front one ends up 0.9 above the hub, from the 0.2 in floor plus 0.7.
        d.Shocks(true, new Vector3(0.6f, floor + 0.7f, d.F.Z - 0.15f));
        d.Shocks(false, new Vector3(0.6f, floor + 0.75f, d.R.Z + 0.15f));
        return d.Finish("rock buggy");
    }
}
