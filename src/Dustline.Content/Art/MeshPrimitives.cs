using System.Numerics;
using Dustline.Engine;

namespace Dustline.Content.Art;

/// <summary>
/// Rounder shapes for <see cref="MeshBuilder"/>: tubes and bent tube runs, lathed solids (tyres,
/// rims, lamps), rounded and bevelled boxes, side-profile solids with bevelled edges, ellipsoids.
/// Every shape is built in its own space and put in place by an optional transform; a warp, where
/// offered, bends the shape before it is placed (a cab's tumblehome, a tapering nose).
/// </summary>
public static class MeshPrimitives
{
    private const float Tiny = 1e-6f;

    /// <summary>Where a shape goes: positions by the matrix, normals by its inverse transpose.</summary>
    private readonly struct Place
    {
        private readonly Matrix4x4 point;
        private readonly Matrix4x4 normal;
        private readonly bool identity;

        public Place(Matrix4x4? m)
        {
            identity = m is null || m.Value.IsIdentity;
            point = m ?? Matrix4x4.Identity;
            normal = Matrix4x4.Identity;
            if (!identity && Matrix4x4.Invert(point, out var inv)) normal = Matrix4x4.Transpose(inv);
        }

        public Vector3 P(Vector3 p) => identity ? p : Vector3.Transform(p, point);

        public Vector3 N(Vector3 n)
        {
            if (identity) return n;
            var t = Vector3.TransformNormal(n, normal);
            return t.LengthSquared() > Tiny ? Vector3.Normalize(t) : n;
        }
    }

    /// <summary>A transform that puts a shape's origin at <paramref name="position"/>, turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 At(Vector3 position, Quaternion? rotation = null) =>
        Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);

    /// <summary>The same, with the shape's local +x axis turned onto <paramref name="axis"/> (for wheels, lamps, tubes).</summary>
    public static Matrix4x4 AlongX(Vector3 position, Vector3 axis)
    {
        var x = SafeNormalize(axis, Vector3.UnitX);
        var up = MathF.Abs(x.Y) < 0.95f ? Vector3.UnitY : Vector3.UnitZ;
        var z = Vector3.Normalize(Vector3.Cross(x, up));
        var y = Vector3.Cross(z, x);
        return new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, position.X, position.Y, position.Z, 1);
    }

    /// <summary>Mirrors a transform's placement across the car's centre plane (x → −x).</summary>
    public static Matrix4x4 MirrorX => Matrix4x4.CreateScale(-1f, 1f, 1f);

    // ---- Tubes ----

    /// <summary>A smooth round tube from <paramref name="from"/> to <paramref name="to"/>, optionally capped.</summary>
    public static void AddTube(this MeshBuilder b, Vector3 from, Vector3 to, float radius, Color color, int sides = 8, bool caps = true, Matrix4x4? place = null)
    {
        Span<Vector3> points = stackalloc Vector3[] { from, to };
        b.AddTubePath(points, radius, color, sides, caps, place);
    }

    /// <summary>
    /// A smooth round tube along a run of points (a bent roll-cage hoop, an exhaust), with mitred
    /// bends; each ring is turned from the last so the tube never twists.
    /// </summary>
    public static void AddTubePath(this MeshBuilder b, ReadOnlySpan<Vector3> points, float radius, Color color, int sides = 8, bool caps = true, Matrix4x4? place = null)
    {
        if (points.Length < 2 || sides < 3) return;
        var pl = new Place(place);
        int n = points.Length;
        var reference = Vector3.Zero;
        int first = b.VertexCount;
        for (int i = 0; i < n; i++)
        {
            var inDir = i > 0 ? SafeNormalize(points[i] - points[i - 1], Vector3.UnitZ) : Vector3.Zero;
            var outDir = i < n - 1 ? SafeNormalize(points[i + 1] - points[i], Vector3.UnitZ) : Vector3.Zero;
            var tangent = SafeNormalize(inDir + outDir, outDir == Vector3.Zero ? inDir : outDir);
            // Carry the ring's reference direction along the path (parallel transport).
            if (i == 0) reference = AnyPerpendicular(tangent);
            else reference = SafeNormalize(reference - tangent * Vector3.Dot(reference, tangent), AnyPerpendicular(tangent));
            var other = Vector3.Cross(tangent, reference);
            // A mitred ring is wider across the bend so the tube keeps its thickness.
            float stretch = 1f;
            var bendAxis = Vector3.Zero;
            if (i > 0 && i < n - 1)
            {
                float c = Math.Clamp(Vector3.Dot(tangent, outDir), 0.3f, 1f);
                stretch = 1f / c;
                bendAxis = SafeNormalize(outDir - inDir, Vector3.Zero);
            }
            for (int s = 0; s < sides; s++)
            {
                float a = s * MathF.Tau / sides;
                var radial = reference * MathF.Cos(a) + other * MathF.Sin(a);
                var offset = radial * radius;
                if (bendAxis != Vector3.Zero) offset += bendAxis * (Vector3.Dot(offset, bendAxis) * (stretch - 1f));
                b.AddVertex(pl.P(points[i] + offset), pl.N(radial), new Vector2(s / (float)sides, i), color);
            }
        }
        for (int i = 0; i < n - 1; i++)
            for (int s = 0; s < sides; s++)
            {
                int a0 = first + i * sides + s, a1 = first + i * sides + (s + 1) % sides;
                int b0 = a0 + sides, b1 = a1 + sides;
                var mid = (points[i] + points[i + 1]) * 0.5f;
                var outward = Centroid(b, a0, a1, b0) - pl.P(mid);
                b.AddTriangle(a0, b0, a1, outward);
                b.AddTriangle(a1, b0, b1, outward);
            }
        if (!caps) return;
        Cap(b, pl, points[0], SafeNormalize(points[0] - points[1], Vector3.UnitZ), first, sides, color);
        Cap(b, pl, points[n - 1], SafeNormalize(points[n - 1] - points[n - 2], Vector3.UnitZ), first + (n - 1) * sides, sides, color);
    }

    private static void Cap(MeshBuilder b, Place pl, Vector3 centre, Vector3 outward, int ring, int sides, Color color)
    {
        var n = pl.N(outward);
        int c = b.AddVertex(pl.P(centre), n, Vector2.Zero, color);
        int start = b.VertexCount;
        for (int s = 0; s < sides; s++)
            b.AddVertex(b.Position(ring + s), n, Vector2.Zero, color);
        for (int s = 0; s < sides; s++)
            b.AddTriangle(c, start + s, start + (s + 1) % sides, n);
    }

    /// <summary>A capped cylinder centred on <paramref name="centre"/> along <paramref name="axis"/>.</summary>
    public static void AddCylinder(this MeshBuilder b, Vector3 centre, Vector3 axis, float radius, float length, Color color, int sides = 12, Matrix4x4? place = null)
    {
        var half = SafeNormalize(axis, Vector3.UnitX) * (length * 0.5f);
        b.AddTube(centre - half, centre + half, radius, color, sides, caps: true, place);
    }

    // ---- Lathed solids ----

    /// <summary>
    /// Turns a profile about the local x axis (through the origin): each point is (distance along
    /// x, radius). The outside of the surface lies to the right of the direction of travel along
    /// the profile, in a plane with x to the right and the radius up; so a cylinder's outer face is
    /// drawn from +x to −x. A point given twice makes a sharp crease. <paramref name="colors"/> has
    /// one colour per profile point, or one for all. A partial turn (<paramref name="fromAngle"/> to
    /// <paramref name="toAngle"/>, radians from local +y toward +z) is closed with flat ends if asked.
    /// </summary>
    public static void AddLathe(this MeshBuilder b, ReadOnlySpan<Vector2> profile, ReadOnlySpan<Color> colors, int segments, Matrix4x4? place = null,
        float fromAngle = 0f, float toAngle = MathF.Tau, bool endCaps = false)
    {
        int n = profile.Length;
        if (n < 2 || segments < 3 || colors.Length == 0) return;
        var pl = new Place(place);
        bool full = MathF.Abs(toAngle - fromAngle - MathF.Tau) < 1e-4f;
        int rings = full ? segments : segments + 1;

        // 2D normals of the profile points; a repeated point takes one side's normal each.
        Span<Vector2> normals = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var sum = Vector2.Zero;
            if (i > 0) sum += SegmentNormal(profile[i - 1], profile[i]);
            if (i < n - 1) sum += SegmentNormal(profile[i], profile[i + 1]);
            normals[i] = sum.LengthSquared() > Tiny ? Vector2.Normalize(sum) : new Vector2(0f, 1f);
        }

        int first = b.VertexCount;
        for (int r = 0; r < rings; r++)
        {
            float a = fromAngle + (toAngle - fromAngle) * r / segments;
            var radial = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            for (int i = 0; i < n; i++)
            {
                var p = new Vector3(profile[i].X, 0f, 0f) + radial * profile[i].Y;
                var nrm = new Vector3(normals[i].X, 0f, 0f) + radial * normals[i].Y;
                var color = colors.Length == n ? colors[i] : colors[0];
                b.AddVertex(pl.P(p), pl.N(nrm), new Vector2(r / (float)segments, i), color);
            }
        }
        for (int r = 0; r < segments; r++)
        {
            int r0 = first + r * n, r1 = first + ((r + 1) % rings) * n;
            for (int i = 0; i < n - 1; i++)
            {
                if (profile[i] == profile[i + 1]) continue;
                var outward = b.Normal(r0 + i) + b.Normal(r0 + i + 1) + b.Normal(r1 + i) + b.Normal(r1 + i + 1);
                b.AddTriangle(r0 + i, r1 + i, r0 + i + 1, outward);
                b.AddTriangle(r0 + i + 1, r1 + i, r1 + i + 1, outward);
            }
        }
        if (full || !endCaps) return;
        EndCap(b, pl, profile, fromAngle, colors, -1f);
        EndCap(b, pl, profile, toAngle, colors, 1f);
    }

    /// <summary>The same with one colour.</summary>
    public static void AddLathe(this MeshBuilder b, ReadOnlySpan<Vector2> profile, Color color, int segments, Matrix4x4? place = null,
        float fromAngle = 0f, float toAngle = MathF.Tau, bool endCaps = false)
    {
        Span<Color> one = stackalloc Color[] { color };
        b.AddLathe(profile, one, segments, place, fromAngle, toAngle, endCaps);
    }

    private static void EndCap(MeshBuilder b, Place pl, ReadOnlySpan<Vector2> profile, float angle, ReadOnlySpan<Color> colors, float side)
    {
        var radial = new Vector3(0f, MathF.Cos(angle), MathF.Sin(angle));
        var along = new Vector3(0f, -MathF.Sin(angle), MathF.Cos(angle)) * side;
        var n = pl.N(along);
        int start = b.VertexCount;
        var centre = Vector3.Zero;
        int count = 0;
        for (int i = 0; i < profile.Length; i++)
        {
            if (i > 0 && profile[i] == profile[i - 1]) continue;
            var p = new Vector3(profile[i].X, 0f, 0f) + radial * profile[i].Y;
            centre += p;
            count++;
            b.AddVertex(pl.P(p), n, Vector2.Zero, colors.Length == profile.Length ? colors[i] : colors[0]);
        }
        centre /= Math.Max(count, 1);
        int c = b.AddVertex(pl.P(centre), n, Vector2.Zero, colors[0]);
        for (int i = 0; i < count; i++) b.AddTriangle(c, start + i, start + (i + 1) % count, n);
    }

    private static Vector2 SegmentNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        if (d.LengthSquared() < Tiny) return Vector2.Zero;
        d = Vector2.Normalize(d);
        return new Vector2(d.Y, -d.X);
    }

    /// <summary>A ring of round section about the local x axis: a steering wheel, a tyre bead, a lamp bezel.</summary>
    public static void AddTorus(this MeshBuilder b, float majorRadius, float minorRadius, Color color, int segments = 16, int sides = 8, Matrix4x4? place = null)
    {
        Span<Vector2> p = sides + 1 <= 64 ? stackalloc Vector2[sides + 1] : new Vector2[sides + 1];
        // Clockwise in (x, r), so the outside faces away from the tube's core.
        for (int s = 0; s <= sides; s++)
        {
            float a = -s * MathF.Tau / sides;
            p[s] = new Vector2(MathF.Cos(a) * minorRadius, majorRadius + MathF.Sin(a) * minorRadius);
        }
        b.AddLathe(p, color, segments, place);
    }

    // ---- Boxes ----

    /// <summary>
    /// A box of <paramref name="size"/> with its edges and corners rounded to <paramref name="radius"/>
    /// in <paramref name="segments"/> steps per quarter. Smooth shading gives a moulded panel; flat
    /// shading with one segment gives a bevelled (chamfered) box.
    /// </summary>
    public static void AddRoundedBox(this MeshBuilder b, Vector3 centre, Vector3 size, float radius, Color color, int segments = 2,
        bool smooth = true, Matrix4x4? place = null, Func<Vector3, Vector3>? warp = null)
    {
        var h = size * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        segments = Math.Max(segments, 1);
        var inner = h - new Vector3(r);
        var pl = new Place(place);

        Span<float> gx = stackalloc float[2 * segments + 2];
        Span<float> gy = stackalloc float[2 * segments + 2];
        Span<float> gz = stackalloc float[2 * segments + 2];
        int nx = Grid(gx, h.X, r, segments), ny = Grid(gy, h.Y, r, segments), nz = Grid(gz, h.Z, r, segments);

        for (int face = 0; face < 6; face++)
        {
            int axis = face / 2;
            float sign = face % 2 == 0 ? -1f : 1f;
            // Face grid axes u, v (cyclic after the face's own axis).
            int ua = (axis + 1) % 3, va = (axis + 2) % 3;
            var gu = ua == 0 ? gx[..nx] : ua == 1 ? gy[..ny] : gz[..nz];
            var gv = va == 0 ? gx[..nx] : va == 1 ? gy[..ny] : gz[..nz];
            float hs = Component(h, axis) * sign;
            var faceNormal = Axis(axis) * sign;

            int first = b.VertexCount;
            for (int j = 0; j < gv.Length; j++)
                for (int i = 0; i < gu.Length; i++)
                {
                    var p = Axis(axis) * hs + Axis(ua) * gu[i] + Axis(va) * gv[j];
                    var core = Vector3.Clamp(p, -inner, inner);
                    var n = SafeNormalize(p - core, faceNormal);
                    var q = core + n * r;
                    var local = centre + q;
                    if (warp != null) { n = WarpNormal(warp, local, n); local = warp(local); }
                    b.AddVertex(pl.P(local), pl.N(n), new Vector2(gu[i], gv[j]), color);
                }
            int w = gu.Length;
            for (int j = 0; j < gv.Length - 1; j++)
                for (int i = 0; i < w - 1; i++)
                {
                    int a = first + j * w + i, c = a + w;
                    if (smooth)
                    {
                        var outward = b.Normal(a) + b.Normal(a + 1) + b.Normal(c) + b.Normal(c + 1);
                        if (outward.LengthSquared() < Tiny) outward = pl.N(faceNormal);
                        b.AddTriangle(a, a + 1, c + 1, outward);
                        b.AddTriangle(a, c + 1, c, outward);
                    }
                    else
                    {
                        var p0 = b.Position(a); var p1 = b.Position(a + 1); var p2 = b.Position(c + 1); var p3 = b.Position(c);
                        var outward = b.Normal(a) + b.Normal(a + 1) + b.Normal(c) + b.Normal(c + 1);
                        if (Vector3.DistanceSquared(p0, p1) < Tiny && Vector3.DistanceSquared(p3, p2) < Tiny) continue;
                        if (Vector3.DistanceSquared(p0, p3) < Tiny && Vector3.DistanceSquared(p1, p2) < Tiny) continue;
                        b.AddQuad(p0, p1, p2, p3, outward, color);
                    }
                }
        }
    }

    /// <summary>A plain box put in place by a transform (turned, mirrored).</summary>
    public static void AddBox(this MeshBuilder b, Vector3 centre, Vector3 size, Color color, Matrix4x4? place)
    {
        var pl = new Place(place);
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        c[0] = pl.P(centre + new Vector3(-h.X, -h.Y, -h.Z));
        c[1] = pl.P(centre + new Vector3(h.X, -h.Y, -h.Z));
        c[2] = pl.P(centre + new Vector3(h.X, -h.Y, h.Z));
        c[3] = pl.P(centre + new Vector3(-h.X, -h.Y, h.Z));
        c[4] = pl.P(centre + new Vector3(-h.X, h.Y, -h.Z));
        c[5] = pl.P(centre + new Vector3(h.X, h.Y, -h.Z));
        c[6] = pl.P(centre + new Vector3(h.X, h.Y, h.Z));
        c[7] = pl.P(centre + new Vector3(-h.X, h.Y, h.Z));
        Span<Color> cols = stackalloc Color[6];
        cols.Fill(color);
        b.AddHexahedron(c, cols);
    }

    /// <summary>A bevelled box: flat faces with a chamfer of <paramref name="bevel"/> on every edge.</summary>
    public static void AddBevelBox(this MeshBuilder b, Vector3 centre, Vector3 size, float bevel, Color color, Matrix4x4? place = null, Func<Vector3, Vector3>? warp = null) =>
        b.AddRoundedBox(centre, size, bevel, color, 1, smooth: false, place, warp);

    // Grid coordinates of one axis: the flat middle plus tangent-spaced steps round each edge, so
    // the rounding's angle steps are even.
    private static int Grid(Span<float> g, float half, float r, int segments)
    {
        int k = 0;
        float flat = half - r;
        for (int s = segments; s >= 1; s--) g[k++] = -flat - r * MathF.Tan(MathF.PI / 4f * s / segments);
        g[k++] = -flat;
        if (flat > 1e-4f) g[k++] = flat;
        for (int s = 1; s <= segments; s++) g[k++] = flat + r * MathF.Tan(MathF.PI / 4f * s / segments);
        return k;
    }

    // ---- Profile solids ----

    /// <summary>
    /// A solid made by pushing a side profile across the car: <paramref name="profile"/> is its
    /// outline as (z, y) points, <paramref name="halfWidth"/> half its width along x. The edges
    /// between the flat sides and the rim are chamfered by <paramref name="bevel"/>. Flat-shaded.
    /// A warp can pull the shape in (tumblehome, a narrowing nose) before it is placed.
    /// </summary>
    public static void AddProfileSolid(this MeshBuilder b, ReadOnlySpan<Vector2> profile, float halfWidth, float bevel, Color side, Color rim,
        Matrix4x4? place = null, Func<Vector3, Vector3>? warp = null)
    {
        int n = profile.Length;
        if (n < 3) return;
        var pl = new Place(place);
        // Work counter-clockwise in (z, y).
        var outer = new Vector2[n];
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = profile[i];
            var q = profile[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        for (int i = 0; i < n; i++) outer[i] = area >= 0f ? profile[i] : profile[n - 1 - i];
        var inset = bevel > 0f ? Inset(outer, bevel) : outer;
        float rimHalf = halfWidth - MathF.Max(bevel, 0f);

        Vector3 W(Vector3 p) => pl.P(warp != null ? warp(p) : p);
        Vector3 At(Vector2 zy, float x) => W(new Vector3(x, zy.Y, zy.X));

        // Rim: the band round the outline.
        for (int i = 0; i < n; i++)
        {
            var a = outer[i];
            var c = outer[(i + 1) % n];
            var d = c - a;
            var outward = pl.N(new Vector3(0f, -d.X, d.Y));
            b.AddQuad(At(a, -rimHalf), At(c, -rimHalf), At(c, rimHalf), At(a, rimHalf), outward, rim);
            if (bevel <= 0f) continue;
            for (int s = -1; s <= 1; s += 2)
            {
                var bevelOut = pl.N(new Vector3(s, -d.X, d.Y));
                b.AddQuad(At(a, s * rimHalf), At(c, s * rimHalf), At(inset[(i + 1) % n], s * halfWidth), At(inset[i], s * halfWidth), bevelOut, rim);
            }
        }
        // Flat sides.
        var tris = Triangulate(inset);
        for (int s = -1; s <= 1; s += 2)
        {
            var outward = pl.N(new Vector3(s, 0f, 0f));
            for (int t = 0; t < tris.Count; t += 3)
                b.AddFlatTriangle(At(inset[tris[t]], s * halfWidth), At(inset[tris[t + 1]], s * halfWidth), At(inset[tris[t + 2]], s * halfWidth), outward, side);
        }
    }

    /// <summary>One flat-shaded triangle facing <paramref name="outward"/>.</summary>
    public static void AddFlatTriangle(this MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f) n = -n;
        int a = b.AddVertex(p0, n, Vector2.Zero, color);
        int c = b.AddVertex(p1, n, Vector2.Zero, color);
        int d = b.AddVertex(p2, n, Vector2.Zero, color);
        b.AddTriangle(a, c, d, n);
    }

    // Moves each corner of a counter-clockwise outline inward by d along its corner's bisector.
    private static Vector2[] Inset(Vector2[] poly, float d)
    {
        int n = poly.Length;
        var result = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var prev = poly[(i + n - 1) % n];
            var p = poly[i];
            var next = poly[(i + 1) % n];
            var n1 = InwardNormal(prev, p);
            var n2 = InwardNormal(p, next);
            var bis = n1 + n2;
            if (bis.LengthSquared() < Tiny) { result[i] = p + n1 * d; continue; }
            bis = Vector2.Normalize(bis);
            float c = MathF.Max(Vector2.Dot(bis, n1), 0.35f);
            result[i] = p + bis * (d / c);
        }
        return result;
    }

    private static Vector2 InwardNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        if (d.LengthSquared() < Tiny) return Vector2.Zero;
        d = Vector2.Normalize(d);
        return new Vector2(-d.Y, d.X);
    }

    /// <summary>Ear-clipping of a simple counter-clockwise polygon; indices in threes.</summary>
    internal static List<int> Triangulate(ReadOnlySpan<Vector2> poly)
    {
        var result = new List<int>();
        var idx = new List<int>();
        for (int i = 0; i < poly.Length; i++) idx.Add(i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int i0 = idx[(k + idx.Count - 1) % idx.Count], i1 = idx[k], i2 = idx[(k + 1) % idx.Count];
                var a = poly[i0]; var m = poly[i1]; var c = poly[i2];
                if (Cross(m - a, c - m) <= 1e-9f) continue;
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == i0 || j == i1 || j == i2) continue;
                    if (InTriangle(poly[j], a, m, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(i0); result.Add(i1); result.Add(i2);
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 >= 0f && d2 >= 0f && d3 >= 0f;
    }

    // ---- Round solids ----

    /// <summary>A smooth ellipsoid (a helmet, a head, a lamp dome); <paramref name="colorAt"/> may shade it by direction.</summary>
    public static void AddEllipsoid(this MeshBuilder b, Vector3 centre, Vector3 radii, Color color, int rings = 8, int segments = 12,
        Matrix4x4? place = null, Func<Vector3, Color>? colorAt = null)
    {
        var pl = new Place(place);
        int first = b.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                var p = d * radii;
                var n = SafeNormalize(new Vector3(p.X / (radii.X * radii.X), p.Y / (radii.Y * radii.Y), p.Z / (radii.Z * radii.Z)), d);
                b.AddVertex(pl.P(centre + p), pl.N(n), new Vector2(s / (float)segments, r / (float)rings), colorAt?.Invoke(d) ?? color);
            }
        }
        int w = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * w + s, c = a + w;
                var outward = b.Normal(a) + b.Normal(a + 1) + b.Normal(c) + b.Normal(c + 1);
                if (r > 0) b.AddTriangle(a, a + 1, c, outward);
                if (r < rings - 1) b.AddTriangle(a + 1, c + 1, c, outward);
            }
    }

    // ---- Helpers ----

    private static Vector3 WarpNormal(Func<Vector3, Vector3> warp, Vector3 p, Vector3 n)
    {
        const float e = 1e-3f;
        var t1 = AnyPerpendicular(n);
        var t2 = Vector3.Cross(n, t1);
        var w0 = warp(p);
        var d1 = warp(p + t1 * e) - w0;
        var d2 = warp(p + t2 * e) - w0;
        var m = Vector3.Cross(d2, d1);
        // Keep the side: the warp must not turn a surface inside out.
        if (Vector3.Dot(m, n) < 0f) m = -m;
        return SafeNormalize(m, n);
    }

    private static Vector3 AnyPerpendicular(Vector3 v)
    {
        var other = MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return SafeNormalize(Vector3.Cross(other, v), Vector3.UnitX);
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static Vector3 Centroid(MeshBuilder b, int a, int c, int d) => (b.Position(a) + b.Position(c) + b.Position(d)) / 3f;
}
