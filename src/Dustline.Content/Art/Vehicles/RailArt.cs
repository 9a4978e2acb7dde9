using System.Numerics;
using Dustline.Engine;

namespace Dustline.Content.Art.Vehicles;

/// <summary>
/// A sand rail in the dragster mould: a long, skeletal, triangulated tube frame on skinny ribbed
/// front tyres, a single seat under a roll cage, a small nose cone, the air-cooled flat four out
/// in the open at the back with tall stacks, a wheelie bar and a whip flag.
/// </summary>
internal static class RailArt
{
    public static BodyModel Build(BodyPlan plan)
    {
        var d = new BodyDraft(plan);
        var m = d.M;
        var l = d.L;
        var frame = l.Frame;
        const float tube = 0.028f;

        float floor = d.Ground + 0.32f;
        float nose = d.F.Z + 0.85f;
        float tail = d.R.Z - 0.85f;
        // Right-hand nodes of the frame; the left ones mirror them.
        var n1 = new Vector3(0.16f, floor + 0.08f, nose);              // nose, bottom
        var n2 = new Vector3(0.16f, floor + 0.36f, nose - 0.08f);      // nose, top
        var b1 = new Vector3(0.3f, floor, d.F.Z - 0.15f);              // front bulkhead, bottom
        var b2 = new Vector3(0.28f, floor + 0.5f, d.F.Z - 0.22f);      // front bulkhead, top
        var c1 = new Vector3(0.45f, floor - 0.02f, 0.45f);             // cockpit floor, front
        var c2 = new Vector3(0.42f, floor + 0.62f, 0.55f);             // cowl
        var r1 = new Vector3(0.38f, floor + 1.38f, 0.0f);              // roof, front
        var h1 = new Vector3(0.48f, floor, -0.6f);                     // main hoop, foot
        var h2 = new Vector3(0.4f, floor + 1.42f, -0.68f);             // main hoop, top
        var e1 = new Vector3(0.42f, floor + 0.05f, d.R.Z - 0.35f);     // engine cradle, bottom
        var e2 = new Vector3(0.38f, floor + 0.62f, d.R.Z - 0.2f);      // engine cradle, top
        var t1 = new Vector3(0.3f, floor + 0.2f, tail);                // tail

        static Vector3 L(Vector3 v) => v with { X = -v.X };
        void Both(params Vector3[] path)
        {
            m.Metal.AddTubePath(path, tube, frame, 6);
            var mirrored = new Vector3[path.Length];
            for (int i = 0; i < path.Length; i++) mirrored[i] = L(path[i]);
            m.Metal.AddTubePath(mirrored, tube, frame, 6);
        }
        void Across(Vector3 right, float radius = tube) => m.Metal.AddTube(L(right), right, radius, frame, 6);

        Both(n1, b1, c1, h1, e1, t1);
        Both(n2, b2, c2);
        Both(n1, n2);
        Both(b1, b2);
        Both(b1, c2);
        Both(c1, c2);
        Both(c1, new Vector3(0.46f, floor + 0.5f, -0.55f));
        Both(r1, h2);
        Both(h2, e2, t1);
        Both(h1, e2);
        Both(e1, e2);
        m.Metal.AddTubePath(new[] { L(h1), L(h2), h2, h1 }, tube * 1.25f, frame, 8);
        m.Metal.AddTubePath(new[] { L(c2), L(r1), r1, c2 }, tube * 1.15f, frame, 8);
        foreach (var v in new[] { n1, n2, b1, b2, c1, e1, e2, t1 }) Across(v);
        m.Metal.AddTube(L(h2), r1, tube, frame, 8);

        // Floor pan and nose cone.
        m.Matte.AddBevelBox(new Vector3(0f, floor - 0.05f, (d.F.Z + h1.Z) * 0.5f), new Vector3(0.86f, 0.03f, d.F.Z - h1.Z + 0.2f), 0.01f, BodyKit.Black * 1.5f);
        var cone = new[] { new Vector2(nose + 0.12f, floor + 0.06f), new Vector2(nose + 0.12f, floor + 0.2f), new Vector2(d.F.Z - 0.1f, floor + 0.48f), new Vector2(d.F.Z - 0.1f, floor + 0.02f) };
        m.Paint.AddProfileSolid(cone, 0.23f, 0.04f, l.Paint, l.Paint * 0.9f,
            warp: p => p with { X = p.X * (0.55f + 0.45f * Math.Clamp((d.F.Z + 0.9f - p.Z) / 1.0f, 0f, 1f)) });
        BodyDraft.Mirrored(x =>
            BodyKit.RaceNumber(m.Paint, plan.Number, new Vector3(x * 0.235f, floor + 0.24f, d.F.Z + 0.2f), new Vector3(0f, 0f, x), Vector3.UnitY, 0.14f, l.Stripe, l.Paint));
        // Side panels along the cockpit in the second colour.
        BodyDraft.Mirrored(x =>
            m.Paint.AddBevelBox(new Vector3(x * 0.455f, floor + 0.3f, -0.05f), new Vector3(0.03f, 0.42f, 0.95f), 0.01f, l.Stripe));

        // The engine: crankcase, finned cylinders either side, fan shroud, carburettors and stacks.
        float ez = d.R.Z - 0.45f;
        var block = new Color(0.3f, 0.3f, 0.32f);
        m.Matte.AddRoundedBox(new Vector3(0f, floor + 0.3f, ez), new Vector3(0.42f, 0.36f, 0.62f), 0.06f, block, 1);
        BodyDraft.Mirrored(x =>
        {
            for (int k = 0; k < 6; k++)
                m.Metal.AddBox(new Vector3(x * (0.3f + k * 0.022f), floor + 0.32f, ez), new Vector3(0.012f, 0.26f, 0.5f - k * 0.02f), BodyKit.Steel);
            m.Matte.AddBevelBox(new Vector3(x * 0.44f, floor + 0.32f, ez), new Vector3(0.06f, 0.2f, 0.46f), 0.02f, block * 0.8f);
            m.Metal.AddCylinder(new Vector3(x * 0.14f, floor + 0.62f, ez + 0.05f), Vector3.UnitY, 0.08f, 0.12f, BodyKit.Chrome, 12);
            BodyKit.Exhaust(m, new[]
            {
                new Vector3(x * 0.4f, floor + 0.2f, ez + 0.12f), new Vector3(x * 0.52f, floor + 0.3f, ez - 0.05f),
                new Vector3(x * 0.5f, floor + 0.8f, ez - 0.3f), new Vector3(x * 0.46f, floor + 1.15f, ez - 0.48f),
            }, 0.04f, BodyKit.Steel);
        });
        m.Paint.AddRoundedBox(new Vector3(0f, floor + 0.56f, ez - 0.12f), new Vector3(0.36f, 0.18f, 0.3f), 0.08f, l.Accent, 2);

        // Wheelie bar with its little wheels, and the whip flag.
        BodyDraft.Mirrored(x =>
        {
            var end = new Vector3(x * 0.2f, d.Ground + 0.16f, tail - 0.55f);
            m.Metal.AddTube(t1, end, tube, frame, 8);
            m.Metal.AddTube(e1, end, tube * 0.8f, frame, 8);
            m.Matte.AddCylinder(end + new Vector3(x * 0.04f, -0.04f, 0f), Vector3.UnitX, 0.08f, 0.05f, BodyKit.Rubber, 12);
        });
        m.Metal.AddTube(new Vector3(-0.2f, d.Ground + 0.16f, tail - 0.55f), new Vector3(0.2f, d.Ground + 0.16f, tail - 0.55f), tube, frame, 8);
        var mast = new Vector3(-0.36f, floor + 0.62f, d.R.Z - 0.25f);
        m.Metal.AddTube(mast, mast + new Vector3(0f, 1.9f, -0.08f), 0.008f, BodyKit.Black, 5, caps: true);
        var flagTop = mast + new Vector3(0f, 1.9f, -0.08f);
        m.Matte.AddFlatTriangle(flagTop, flagTop - new Vector3(0f, 0.28f, -0.01f), flagTop + new Vector3(-0.02f, -0.12f, -0.42f), -Vector3.UnitX, l.Accent);
        m.Matte.AddFlatTriangle(flagTop, flagTop - new Vector3(0f, 0.28f, -0.01f), flagTop + new Vector3(-0.02f, -0.12f, -0.42f), Vector3.UnitX, l.Accent);

        // Seat, wheel and a pair of lamps on the cage's front bar.
        var hip = new Vector3(0f, floor + 0.2f, -0.2f);
        BodyKit.Seat(m.Matte, hip, l.Seat);
        BodyKit.SteeringWheel(m.Matte, hip, new Vector3(0f, floor + 0.55f, 0.55f));
        d.Seat = hip;
        d.HoodCamera = hip + DriverArt.Eye + new Vector3(0f, 0.05f, 0.3f);
        BodyDraft.Mirrored(x =>
        {
            var lamp = new Vector3(x * 0.24f, r1.Y + 0.1f, r1.Z + 0.06f);
            BodyKit.RoundLamp(m, lamp, Vector3.UnitZ, 0.075f, BodyKit.Black, BodyKit.Lens);
            d.Headlamps.Add(lamp);
        });
        d.HeadlampRadius = 0.075f;

        // Long wishbones in front, trailing arms behind.
        d.Arms(true, new Vector3(0.26f, floor + 0.12f, d.F.Z - 0.02f));
        d.Arms(false, new Vector3(0.46f, floor + 0.08f, -0.45f));
        d.Shocks(true, new Vector3(0.28f, floor + 0.5f, d.F.Z - 0.2f));
        d.Shocks(false, new Vector3(0.42f, floor + 0.75f, d.R.Z + 0.35f));
        return d.Finish("rail");
    }
}
