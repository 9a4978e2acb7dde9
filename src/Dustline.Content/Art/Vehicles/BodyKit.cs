using System.Numerics;
using Dustline.Engine;

namespace Dustline.Content.Art.Vehicles;

/// <summary>
/// Parts every body draws on: lamps and light bars, wheel-arch flares, exhausts, windows, mirrors,
/// painted race numbers, seats and steering wheels. Positions are in the vehicle root's space.
/// </summary>
internal static class BodyKit
{
    public static readonly Color Black = new(0.07f, 0.07f, 0.075f);
    public static readonly Color Rubber = new(0.1f, 0.1f, 0.1f);
    public static readonly Color Steel = new(0.46f, 0.46f, 0.48f);
    public static readonly Color Chrome = new(0.8f, 0.8f, 0.82f);
    public static readonly Color Lens = new(0.92f, 0.9f, 0.8f);
    public static readonly Color Amber = new(0.95f, 0.55f, 0.1f);
    public static readonly Color TailRed = new(0.75f, 0.05f, 0.04f);
    public static readonly Color Tint = new(0.1f, 0.13f, 0.16f);
    public static readonly Color Burnt = new(0.32f, 0.24f, 0.2f);

    /// <summary>The transform that mirrors a part drawn on the right (+x) onto the left.</summary>
    public static Matrix4x4? Side(float side) => side < 0f ? MeshPrimitives.MirrorX : null;

    /// <summary>
    /// A round lamp facing <paramref name="facing"/>: a deep housing, a bezel and the lens; with
    /// <paramref name="lit"/> also the glowing lens drawn while the lights are on.
    /// </summary>
    public static void RoundLamp(BodyMeshes m, Vector3 centre, Vector3 facing, float radius, Color housing, Color lens, bool lit = true, float depth = 0.08f)
    {
        var place = MeshPrimitives.AlongX(centre, facing);
        m.Matte.AddLathe(new[]
        {
            new Vector2(0.012f, radius * 0.8f), new Vector2(0.012f, radius), new Vector2(0.012f, radius),
            new Vector2(-depth, radius * 0.92f), new Vector2(-depth, 0f),
        }, housing, 8, place);
        m.Metal.AddLathe(new[] { new Vector2(0.006f, 0f), new Vector2(0.006f, radius * 0.82f) }, lens, 8, place);
        if (lit) m.Lit.AddLathe(new[] { new Vector2(0.01f, 0f), new Vector2(0.01f, radius * 0.8f) }, Color.White, 8, place);
    }

    /// <summary>A rectangular lamp set into a panel facing <paramref name="facing"/> (tail lights, square headlights).</summary>
    public static void FlatLamp(BodyMeshes m, Vector3 centre, Vector3 facing, Vector3 up, float width, float height, Color lens, bool lit)
    {
        var f = Vector3.Normalize(facing);
        var right = Vector3.Normalize(Vector3.Cross(up, f)) * (width * 0.5f);
        var u = Vector3.Normalize(up) * (height * 0.5f);
        var c = centre + f * 0.006f;
        m.Metal.AddQuad(c - right - u, c + right - u, c + right + u, c - right + u, f, lens);
        if (!lit) return;
        var l = centre + f * 0.01f;
        m.Lit.AddQuad(l - right * 0.9f - u * 0.85f, l + right * 0.9f - u * 0.85f, l + right * 0.9f + u * 0.85f, l - right * 0.9f + u * 0.85f, f, Color.White);
    }

    /// <summary>A bar of lamps across the car facing forward; returns the lamp centres.</summary>
    public static List<Vector3> LightBar(BodyMeshes m, Vector3 centre, float width, int lamps, float lampRadius, Color housing)
    {
        m.Matte.AddRoundedBox(centre, new Vector3(width, lampRadius * 2.5f, lampRadius * 1.6f), lampRadius * 0.5f, housing, 1);
        var result = new List<Vector3>();
        for (int i = 0; i < lamps; i++)
        {
            float x = (i + 0.5f) / lamps * width - width * 0.5f;
            var p = centre + new Vector3(x, 0f, lampRadius * 0.8f);
            RoundLamp(m, p, Vector3.UnitZ, lampRadius, housing, Lens, depth: 0.02f);
            result.Add(p);
        }
        return result;
    }

    /// <summary>
    /// A wheel-arch flare round the top of a wheel, on the side <paramref name="side"/> (−1 left):
    /// a curved band <paramref name="gap"/> above the tyre, from <paramref name="fromDeg"/> behind
    /// the top to <paramref name="toDeg"/> in front of it.
    /// </summary>
    public static void Flare(MeshBuilder b, WheelSpot w, float side, float gap, float width, float thickness, float fromDeg, float toDeg, Color color, float outset = 0.02f)
    {
        float x1 = w.OuterX + outset, x0 = x1 - width;
        float r0 = w.Radius + gap, r1 = r0 + thickness;
        var profile = new[]
        {
            new Vector2(x0, r0), new Vector2(x1, r0), new Vector2(x1, r0),
            new Vector2(x1 + thickness * 0.3f, r1), new Vector2(x1 + thickness * 0.3f, r1),
            new Vector2(x0, r1),
        };
        var place = Matrix4x4.CreateTranslation(0f, w.HubY, w.Z);
        if (side < 0f) place = MeshPrimitives.MirrorX * place;
        b.AddLathe(profile, color, 12, place, fromDeg * EulerMath.Deg2Rad, toDeg * EulerMath.Deg2Rad, endCaps: true);
    }

    /// <summary>An exhaust pipe along a path, with a darker tip.</summary>
    public static void Exhaust(BodyMeshes m, ReadOnlySpan<Vector3> path, float radius, Color pipe)
    {
        m.Metal.AddTubePath(path, radius, pipe, 10, caps: false);
        var end = path[^1];
        var dir = Vector3.Normalize(end - path[^2]);
        m.Metal.AddLathe(new[]
        {
            new Vector2(0.005f, radius * 0.7f), new Vector2(0.005f, radius * 1.15f), new Vector2(0.005f, radius * 1.15f),
            new Vector2(-0.09f, radius * 1.1f),
        }, Chrome, 10, MeshPrimitives.AlongX(end, dir));
        m.Matte.AddLathe(new[] { new Vector2(-0.02f, 0f), new Vector2(-0.02f, radius * 0.75f) }, Black, 8, MeshPrimitives.AlongX(end, dir));
    }

    /// <summary>
    /// A straight bar of rectangular section from <paramref name="from"/> to <paramref name="to"/> (a
    /// window pillar, a roof rail), <paramref name="width"/> across <paramref name="side"/> and
    /// <paramref name="depth"/> across the other way.
    /// </summary>
    public static void Strut(MeshBuilder b, Vector3 from, Vector3 to, Vector3 side, float width, float depth, Color color)
    {
        var along = Vector3.Normalize(to - from);
        var u = Vector3.Normalize(side - along * Vector3.Dot(side, along)) * (width * 0.5f);
        var v = Vector3.Normalize(Vector3.Cross(along, u)) * (depth * 0.5f);
        Span<Vector3> c = stackalloc Vector3[8];
        c[0] = from - u - v; c[1] = from + u - v; c[2] = from + u + v; c[3] = from - u + v;
        c[4] = to - u - v; c[5] = to + u - v; c[6] = to + u + v; c[7] = to - u + v;
        Span<Color> cols = stackalloc Color[6];
        cols.Fill(color);
        b.AddHexahedron(c, cols);
    }

    /// <summary>A flat window a hair outside a panel: corners in order round it.</summary>
    public static void Window(MeshBuilder glass, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color? tint = null)
    {
        var o = Vector3.Normalize(outward) * 0.012f;
        glass.AddQuad(a + o, b + o, c + o, d + o, outward, tint ?? Tint);
    }

    /// <summary>A door mirror on a stalk, on the side <paramref name="side"/>.</summary>
    public static void Mirror(BodyMeshes m, Vector3 root, float side, Color housing)
    {
        var tip = root + new Vector3(side * 0.16f, 0.06f, -0.02f);
        m.Matte.AddTube(root, tip, 0.015f, Black, 6);
        m.Paint.AddRoundedBox(tip + new Vector3(side * 0.06f, 0.03f, 0f), new Vector3(0.15f, 0.1f, 0.06f), 0.02f, housing, 1);
        m.Metal.AddQuad(tip + new Vector3(side * 0.005f, -0.015f, -0.032f), tip + new Vector3(side * 0.125f, -0.015f, -0.032f),
            tip + new Vector3(side * 0.125f, 0.075f, -0.032f), tip + new Vector3(side * 0.005f, 0.075f, -0.032f), -Vector3.UnitZ, Chrome);
    }

    // Segments a–g of a seven-segment digit, per digit 0–9.
    private static readonly byte[] DigitSegments = { 0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111 };

    /// <summary>
    /// A race number painted on a panel: a roundel of <paramref name="plate"/> and the digits in
    /// <paramref name="ink"/>, in the plane spanned by <paramref name="right"/> and <paramref name="up"/>, a hair
    /// off the panel along <paramref name="outward"/>.
    /// </summary>
    public static void RaceNumber(MeshBuilder b, int number, Vector3 centre, Vector3 right, Vector3 up, float height, Color plate, Color ink)
    {
        right = Vector3.Normalize(right);
        up = Vector3.Normalize(up);
        var outward = Vector3.Cross(up, right);
        // The roundel: a flat disc just proud of the panel.
        float pr = height * 0.75f;
        var c0 = centre + outward * 0.008f;
        int centreIndex = b.AddVertex(c0, outward, Vector2.Zero, plate);
        int first = b.VertexCount;
        const int n = 16;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            b.AddVertex(c0 + right * (MathF.Cos(a) * pr * 1.15f) + up * (MathF.Sin(a) * pr), outward, Vector2.Zero, plate);
        }
        for (int i = 0; i < n; i++) b.AddTriangle(centreIndex, first + i, first + (i + 1) % n, outward);

        var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = height * 0.5f, t = height * 0.12f, gapX = height * 0.16f;
        float total = text.Length * w + (text.Length - 1) * gapX;
        var origin = centre + outward * 0.014f - right * (total * 0.5f) - up * (height * 0.5f);
        for (int k = 0; k < text.Length; k++)
        {
            int digit = text[k] - '0';
            var o = origin + right * (k * (w + gapX));
            byte segs = DigitSegments[digit];
            void Seg(int bit, float x0, float y0, float x1, float y1)
            {
                if ((segs & (1 << bit)) == 0) return;
                var p0 = o + right * x0 + up * y0;
                var p1 = o + right * x1 + up * y0;
                var p2 = o + right * x1 + up * y1;
                var p3 = o + right * x0 + up * y1;
                b.AddQuad(p0, p1, p2, p3, outward, ink);
            }
            float h = height, m = height * 0.5f;
            Seg(0, 0f, h - t, w, h);          // a
            Seg(1, w - t, m, w, h);           // b
            Seg(2, w - t, 0f, w, m);          // c
            Seg(3, 0f, 0f, w, t);             // d
            Seg(4, 0f, 0f, t, m);             // e
            Seg(5, 0f, m, t, h);              // f
            Seg(6, 0f, m - t * 0.5f, w, m + t * 0.5f); // g
        }
    }

    /// <summary>
    /// Flames licking back along a flank at <paramref name="x"/> (sign gives the side): tongues of
    /// <paramref name="outer"/> with a smaller core of <paramref name="inner"/>, from <paramref name="front"/>
    /// back to about <paramref name="back"/>, round the line <paramref name="y"/>.
    /// </summary>
    public static void Flames(MeshBuilder b, float x, float front, float back, float y, float height, Color outer, Color inner)
    {
        var outward = new Vector3(MathF.Sign(x), 0f, 0f);
        Span<float> lengths = stackalloc float[] { 0.55f, 0.9f, 0.7f, 1.0f, 0.6f };
        float run = front - back;
        for (int layer = 0; layer < 2; layer++)
        {
            var color = layer == 0 ? outer : inner;
            float scale = layer == 0 ? 1f : 0.6f;
            float lift = layer == 0 ? 0.002f : 0.004f;
            var px = x + MathF.Sign(x) * lift;
            for (int k = 0; k < lengths.Length; k++)
            {
                float t0 = (float)k / lengths.Length, t1 = (float)(k + 1) / lengths.Length;
                float ya = y - height * 0.5f + height * t0, yb = y - height * 0.5f + height * t1;
                float mid = (ya + yb) * 0.5f;
                float root = front - run * 0.05f;
                float tip = front - run * lengths[k] * scale;
                var a = new Vector3(px, y + (ya - y) * scale, root);
                var c = new Vector3(px, y + (yb - y) * scale, root);
                var t = new Vector3(px, mid + height * 0.15f * scale, tip);
                b.AddFlatTriangle(a, c, t, outward, color);
            }
            // The flame's base, a rounded block behind the wheel arch.
            b.AddQuad(new Vector3(px, y - height * 0.5f * scale, front), new Vector3(px, y - height * 0.5f * scale, front - run * 0.08f),
                new Vector3(px, y + height * 0.5f * scale, front - run * 0.08f), new Vector3(px, y + height * 0.5f * scale, front), outward, color);
        }
    }

    /// <summary>A bucket seat whose driver's hip point is <paramref name="hip"/>.</summary>
    public static void Seat(MeshBuilder b, Vector3 hip, Color color)
    {
        b.AddRoundedBox(hip + new Vector3(0f, -0.08f, 0.12f), new Vector3(0.46f, 0.1f, 0.46f), 0.04f, color, 1);
        var back = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f);
        var place = MeshPrimitives.At(hip + new Vector3(0f, 0.3f, -0.16f), back);
        b.AddRoundedBox(Vector3.Zero, new Vector3(0.46f, 0.72f, 0.1f), 0.04f, color, 1, place: place);
        // Side bolsters and the head rest.
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * 0.21f, 0.02f, 0.05f), new Vector3(0.06f, 0.5f, 0.14f), color * 1.2f, place);
        b.AddBox(new Vector3(0f, 0.34f, 0.05f), new Vector3(0.3f, 0.16f, 0.1f), color * 1.2f, place);
    }

    /// <summary>A steering wheel in front of a driver seated at <paramref name="hip"/>, with its column running forward to <paramref name="dash"/>.</summary>
    public static void SteeringWheel(MeshBuilder b, Vector3 hip, Vector3 dash)
    {
        var centre = hip + DriverArt.WheelCentre;
        // The wheel faces the driver, tilted back like the column.
        var place = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(centre);
        b.AddTorus(DriverArt.WheelRadius, 0.018f, Black, 12, 4, place);
        b.AddTube(centre + new Vector3(-DriverArt.WheelRadius, 0f, 0f), centre + new Vector3(DriverArt.WheelRadius, 0f, 0f), 0.012f, Black, 5, false);
        b.AddTube(centre, dash, 0.022f, Black, 6);
    }
}
