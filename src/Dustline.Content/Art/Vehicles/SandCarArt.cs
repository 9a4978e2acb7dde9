/*
 * Builds the mesh and fittings of a wedge-shaped dune car from a BodyPlan, working through one
 * static method. A BodyDraft supplies the wheel positions, from which a few shared levels (bottom,
 * cowl, deck, roof) and the ends of the body are derived; nearly all the parts are placed from
 * them. The tub's width is warped by a local function, and whatever lies on the nose must go
 * through the same function to stay on the surface. Meshes go into the draft's material groups,
 * then seat, camera, lamp and suspension points are set on the draft before Finish returns the
 * model.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Content.Art.Vehicles;

/// <summary>
/// A super sand car: a low, wide fibreglass wedge with sculpted side pods, a low canopy cage
/// over a single seat, an engine deck with vents and twin pipes, a high rear wing, ribbed tyres
/// in front and paddles behind.
/// </summary>
internal static class SandCarArt
{
    public static BodyModel Build(BodyPlan plan)
    {
        var d = new BodyDraft(plan);
        var m = d.M;
        var l = d.L;
        float bottom = d.Ground + 0.3f;
        float nose = d.F.Z + 1.05f;
        float tail = d.R.Z - 0.85f;
        // Deck and cowl are both measured from bottom, and the canopy, wing and rear shock mounts
        // are measured from them in turn, so a change here lifts everything above.
        float deck = bottom + 0.62f;
        float cowl = bottom + 0.6f;

        // The tub: a wedge from the nose up to the cowl, the engine deck behind the cockpit.
        var tub = new[]
        {
            new Vector2(nose - 0.35f, bottom), new Vector2(nose, bottom + 0.08f), new Vector2(nose - 0.05f, bottom + 0.17f),
            new Vector2(0.75f, cowl), new Vector2(-0.7f, deck + 0.05f), new Vector2(tail + 0.25f, deck),
            new Vector2(tail, deck - 0.15f), new Vector2(tail, bottom + 0.12f), new Vector2(tail + 0.3f, bottom),
        };
        float hw = 0.62f;
        // Narrows the body towards the nose by scaling X. The factor is 1 up to 0.3 behind the
        // front axle and falls evenly to 0.65 at the nose: at the axle it is 1 - 0.35 * 0.3 /
        // 1.35, about 0.92, and at the nose the half-width of 0.62 becomes about 0.40. The clamp
        // leaves the rest of the body untouched.
        Vector3 Pinch(Vector3 p) => p with { X = p.X * (1f - 0.35f * Math.Clamp((p.Z - d.F.Z + 0.3f) / (nose - d.F.Z + 0.3f), 0f, 1f)) };
        m.Paint.AddProfileSolid(tub, hw, 0.07f, l.Paint, l.Paint * 0.9f, warp: Pinch);
        // Nose stripes, following the wedge's slope.
        float NoseY(float z) => bottom + 0.17f + (cowl - bottom - 0.17f) * (nose - 0.05f - z) / (nose - 0.05f - 0.75f);
        BodyDraft.Mirrored(x =>
        {
            float x0 = x * 0.1f, x1 = x * 0.2f;
            // The stripe is laid in pieces up to 0.3 long so that it can follow the pinch. With
            // the nose at 2.4 the limit is 2.25, giving starts at 0.8, 1.1, 1.4, 1.7 and 2.0, the
            // last piece cut to 0.25 by the Min below. A nose at 0.95 or less would give no
            // stripe.
            for (float z = 0.8f; z < nose - 0.15f; z += 0.3f)
            {
                float z1 = MathF.Min(z + 0.3f, nose - 0.15f);
                // NoseY interpolates between the tub profile's points at nose - 0.05 and 0.75, so
                // it must change along with them. The extra 0.004 lifts the paint just clear of
                // the panel.
                Vector3 P(float px, float pz) => Pinch(new Vector3(px, NoseY(pz) + 0.004f, pz));
                m.Paint.AddQuad(P(x0, z), P(x1, z), P(x1, z1), P(x0, z1), Vector3.UnitY, l.Stripe);
            }
        });

        // Side pods between the wheels, with scoops at their backs.
        float podFront = d.F.Z - d.F.Radius - 0.1f, podBack = d.R.Z + d.R.Radius + 0.1f;
        // The pod's ends stop 0.1 short of the tyres. Its peak is fixed at Z = 0, so the outline
        // only keeps its order while the front wheels leave podFront ahead of zero and the rear
        // ones leave podBack behind it.
        var pod = new[]
        {
            new Vector2(podFront, bottom + 0.02f), new Vector2(podFront + 0.05f, bottom + 0.28f), new Vector2(0f, bottom + 0.48f),
            new Vector2(podBack + 0.05f, bottom + 0.52f), new Vector2(podBack, bottom + 0.02f),
        };
        BodyDraft.Mirrored(x =>
        {
            // Centred 0.12 outside the tub's side with a half-width of 0.2, each pod sinks 0.08
            // into the tub, which hides the seam, and its outer face lies at hw + 0.32. The stripe
            // at 0.322 and number at 0.323 rest on that face.
            m.Paint.AddProfileSolid(pod, 0.2f, 0.06f, l.Paint, l.Paint * 0.95f, MeshPrimitives.At(new Vector3(x * (hw + 0.12f), 0f, 0f)));
            m.Matte.AddQuad(new Vector3(x * (hw + 0.04f), bottom + 0.3f, podBack + 0.2f), new Vector3(x * (hw + 0.28f), bottom + 0.3f, podBack + 0.2f),
                new Vector3(x * (hw + 0.26f), bottom + 0.5f, podBack + 0.12f), new Vector3(x * (hw + 0.06f), bottom + 0.52f, podBack + 0.12f), new Vector3(0f, 0.3f, -1f), BodyKit.Black);
            float px = x * (hw + 0.322f);
            m.Paint.AddQuad(new Vector3(px, bottom + 0.15f, podFront + 0.15f), new Vector3(px, bottom + 0.15f, podBack + 0.1f),
                new Vector3(px, bottom + 0.22f, podBack + 0.1f), new Vector3(px, bottom + 0.22f, podFront + 0.15f), new Vector3(x, 0f, 0f), l.Stripe);
            BodyKit.RaceNumber(m.Paint, plan.Number, new Vector3(x * (hw + 0.323f), bottom + 0.34f, -0.2f), new Vector3(0f, 0f, x), Vector3.UnitY, 0.18f, l.Stripe, BodyKit.Black);
            // Only the front wheels get flares; their width follows the tyre's.
            BodyKit.Flare(m.Paint, d.F, x, 0.05f, d.F.Width + 0.1f, 0.035f, -60f, 55f, l.Paint, 0.05f);
        });

        // Canopy cage with a painted roof.
        var frame = l.Frame;
        float roof = cowl + 0.74f;
        // Right-hand cage nodes: a and b are the foot and top of the front hoop, e and c those of
        // the rear one. The left side is made by negating X.
        var a = new Vector3(0.5f, cowl - 0.02f, 0.62f);
        var b = new Vector3(0.42f, roof, 0.05f);
        var c = new Vector3(0.45f, roof, -0.75f);
        var e = new Vector3(0.55f, deck, -0.9f);
        m.Metal.AddTubePath(new[] { a with { X = -a.X }, b with { X = -b.X }, b, a }, 0.03f, frame, 8);
        m.Metal.AddTubePath(new[] { e with { X = -e.X }, c with { X = -c.X }, c, e }, 0.032f, frame, 8);
        BodyDraft.Mirrored(x =>
        {
            // Roof rails join the hoop tops, and the next tube braces the rear hoop down to the
            // deck, 0.5 ahead of the tail.
            m.Metal.AddTube(b with { X = x * b.X }, c with { X = x * c.X }, 0.03f, frame, 8);
            m.Metal.AddTube(c with { X = x * c.X }, new Vector3(x * 0.4f, deck, tail + 0.5f), 0.028f, frame, 8);
        });
        m.Paint.AddRoundedBox(new Vector3(0f, roof + 0.03f, -0.35f), new Vector3(0.9f, 0.05f, 0.85f), 0.025f, l.Stripe, 1);
        // The glass leans with the front hoop but is slightly narrower at both ends, so the tubes
        // frame it.
        BodyKit.Window(m.Glass, new Vector3(-0.44f, cowl + 0.02f, 0.6f), new Vector3(0.44f, cowl + 0.02f, 0.6f), new Vector3(0.38f, roof - 0.03f, 0.08f), new Vector3(-0.38f, roof - 0.03f, 0.08f), new Vector3(0f, 0.75f, 0.65f), BodyKit.Tint * 1.4f);

        // The tail: a dark diffuser with fins under a mesh grille the pipes poke through.
        m.Matte.AddQuad(new Vector3(-0.55f, bottom + 0.14f, tail - 0.004f), new Vector3(0.55f, bottom + 0.14f, tail - 0.004f),
            new Vector3(0.55f, deck - 0.2f, tail - 0.004f), new Vector3(-0.55f, deck - 0.2f, tail - 0.004f), -Vector3.UnitZ, BodyKit.Black * 1.6f);
        for (int k = 0; k < 7; k++)
        {
            // Seven positions from -0.45 to 0.45 in steps of 0.15, with the fourth on the centre
            // line. Each carries a diffuser fin and the grille bar above it.
            float fx = -0.45f + k * 0.15f;
            m.Matte.AddBox(new Vector3(fx, bottom + 0.07f, tail + 0.05f), new Vector3(0.02f, 0.12f, 0.3f), BodyKit.Black);
            // The bar is centred midway between the dark panel's lower and upper edges, and stands
            // slightly further back than the panel so that it shows against it.
            m.Metal.AddBox(new Vector3(fx, (bottom + 0.14f + deck - 0.2f) * 0.5f, tail - 0.01f), new Vector3(0.015f, deck - bottom - 0.36f, 0.01f), BodyKit.Steel);
        }
        // Engine deck vents, twin pipes and the wing.
        for (int k = 0; k < 5; k++)
        {
            float z = -1.0f - k * 0.18f;
            m.Matte.AddQuad(new Vector3(-0.35f, deck + 0.012f, z), new Vector3(0.35f, deck + 0.012f, z), new Vector3(0.35f, deck + 0.012f, z - 0.09f), new Vector3(-0.35f, deck + 0.012f, z - 0.09f), Vector3.UnitY, BodyKit.Black);
        }
        // Each pipe starts 0.4 inside the tail and ends 0.12 beyond it, spreading outwards and
        // rising a little on the way.
        BodyDraft.Mirrored(x => BodyKit.Exhaust(m, new[] { new Vector3(x * 0.25f, deck - 0.2f, tail + 0.4f), new Vector3(x * 0.28f, deck - 0.18f, tail + 0.05f), new Vector3(x * 0.3f, deck - 0.12f, tail - 0.12f) }, 0.05f, BodyKit.Chrome));
        // The wing is tied to the roof height, 0.1 above it, so a taller canopy also lengthens the
        // struts.
        float wingY = roof + 0.1f, wingZ = tail + 0.15f;
        BodyDraft.Mirrored(x =>
        {
            m.Metal.AddTube(new Vector3(x * 0.4f, deck, tail + 0.35f), new Vector3(x * 0.4f, wingY - 0.03f, wingZ), 0.025f, frame, 8);
            m.Paint.AddBevelBox(new Vector3(x * 0.92f, wingY + 0.02f, wingZ), new Vector3(0.03f, 0.3f, 0.55f), 0.01f, l.Stripe);
        });
        // The profile's rear edge is higher than its front, which tilts the wing nose-down.
        var wing = new[] { new Vector2(wingZ + 0.27f, wingY + 0.02f), new Vector2(wingZ + 0.22f, wingY + 0.06f), new Vector2(wingZ - 0.25f, wingY + 0.1f), new Vector2(wingZ - 0.27f, wingY - 0.01f) };
        m.Paint.AddProfileSolid(wing, 0.9f, 0.015f, l.Paint, l.Paint * 1.1f);

        // Lamps: slim ones in the nose, a pair of round ones on the canopy.
        BodyDraft.Mirrored(x =>
        {
            // The nose lamp goes through Pinch like the panel it sits on: X of 0.3 becomes about
            // 0.2 this close to the tip. Without it the lamps would sit too wide for the narrowed
            // nose.
            var lamp = Pinch(new Vector3(x * 0.3f, bottom + 0.12f, nose - 0.02f));
            BodyKit.FlatLamp(m, lamp, Vector3.UnitZ, Vector3.UnitY, 0.22f, 0.06f, BodyKit.Lens, lit: true);
            // The pinched position is stored, so the headlamp point agrees with the drawn lamp.
            // Tail lamps are drawn but not listed.
            d.Headlamps.Add(lamp);
            var top = new Vector3(x * 0.22f, roof + 0.1f, 0.1f);
            BodyKit.RoundLamp(m, top, Vector3.UnitZ, 0.07f, BodyKit.Black, BodyKit.Lens);
            d.Headlamps.Add(top);
            BodyKit.FlatLamp(m, new Vector3(x * 0.45f, deck - 0.08f, tail - 0.005f), -Vector3.UnitZ, Vector3.UnitY, 0.16f, 0.06f, BodyKit.TailRed, lit: false);
        });
        // One radius covers the whole list; it is that of the round canopy lamps, although the
        // nose lamps are flat.
        d.HeadlampRadius = 0.07f;

        // The seat is on the centre line, and the camera is offset from this same point, so moving
        // the hip moves the driver's view too.
        var hip = new Vector3(0f, bottom + 0.24f, -0.2f);
        BodyKit.Seat(m.Matte, hip, l.Seat);
        BodyKit.SteeringWheel(m.Matte, hip, new Vector3(0f, cowl - 0.05f, 0.6f));
        d.Seat = hip;
        d.HoodCamera = hip + DriverArt.Eye + new Vector3(0f, 0.04f, 0.3f);

        // Front arms mount level with the axle, so they reach straight out sideways; the rear
        // mounts stay at Z = -0.45, ahead of the axle, so those arms trail.
        d.Arms(true, new Vector3(0.35f, d.F.HubY, d.F.Z));
        d.Arms(false, new Vector3(0.55f, d.R.HubY + 0.02f, -0.45f));
        // The shock tops lean in towards the cockpit, 0.2 behind the front axle and 0.3 ahead of
        // the rear one.
        d.Shocks(true, new Vector3(0.45f, cowl - 0.1f, d.F.Z - 0.2f));
        d.Shocks(false, new Vector3(0.5f, deck, d.R.Z + 0.3f));
        return d.Finish("super sand");
    }
}
