using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Art;

/// <summary>
/// Round and turned solids for generated scenery, added to a <see cref="MeshBuilder"/>: cylinders,
/// cones and frusta, spheres and domes, turned boxes, and copies of whole meshes moved into place.
/// Faces are flat-shaded unless said otherwise, which reads well at the sizes the props are seen.
/// </summary>
public static class Solids
{
    /// <summary>
    /// A frustum standing on <paramref name="bottom"/> along <paramref name="axis"/> (unit length):
    /// radius <paramref name="r0"/> at the bottom, <paramref name="r1"/> at the top (0 makes a cone).
    /// Sides are smooth-shaded; caps are flat.
    /// </summary>
    public static void AddFrustum(this MeshBuilder b, Vector3 bottom, Vector3 axis, float height, float r0, float r1, int segments, Color color,
        bool capBottom = true, bool capTop = true, Color? capColor = null)
    {
        axis = Vector3.Normalize(axis);
        var (u, v) = Basis(axis);
        var top = bottom + axis * height;
        float slope = (r0 - r1) / MathF.Max(height, 1e-4f);
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var dir = u * MathF.Cos(a) + v * MathF.Sin(a);
            var n = Vector3.Normalize(dir + axis * slope);
            float uvx = s / (float)segments;
            b.AddVertex(bottom + dir * r0, n, new Vector2(uvx, 0f), color);
            b.AddVertex(top + dir * r1, n, new Vector2(uvx, 1f), color);
        }
        for (int s = 0; s < segments; s++)
        {
            int a0 = first + s * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            float a = (s + 0.5f) * MathF.Tau / segments;
            var outward = u * MathF.Cos(a) + v * MathF.Sin(a);
            if (r0 > 1e-4f) b.AddTriangle(a0, b0, b1, outward);
            if (r1 > 1e-4f) b.AddTriangle(a0, b1, a1, outward);
        }
        var cap = capColor ?? color;
        if (capBottom && r0 > 1e-4f) Disc(b, bottom, -axis, u, v, r0, segments, cap);
        if (capTop && r1 > 1e-4f) Disc(b, top, axis, u, v, r1, segments, cap);
    }

    /// <summary>An upright cylinder.</summary>
    public static void AddCylinder(this MeshBuilder b, Vector3 bottom, float height, float radius, int segments, Color color, bool caps = true) =>
        b.AddFrustum(bottom, Vector3.UnitY, height, radius, radius, segments, color, caps, caps);

    /// <summary>A cylinder between two points.</summary>
    public static void AddRod(this MeshBuilder b, Vector3 from, Vector3 to, float radius, int segments, Color color)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return;
        b.AddFrustum(from, d / len, len, radius, radius, segments, color);
    }

    /// <summary>An upright cone.</summary>
    public static void AddCone(this MeshBuilder b, Vector3 bottom, float height, float radius, int segments, Color color) =>
        b.AddFrustum(bottom, Vector3.UnitY, height, radius, 0f, segments, color, capBottom: true, capTop: false);

    /// <summary>
    /// A smooth sphere (or the part of it above <paramref name="fromLatitude"/> degrees: 0 makes a
    /// dome, −90 the whole ball), squashed by <paramref name="scale"/>. Uv runs round (u) and up (v).
    /// </summary>
    public static void AddSphere(this MeshBuilder b, Vector3 centre, float radius, int segments, int rings, Color color,
        float fromLatitude = -90f, Vector3? scale = null, Func<Vector3, Color>? colorAt = null)
    {
        var k = scale ?? Vector3.One;
        float lat0 = fromLatitude * EulerMath.Deg2Rad;
        int first = b.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float lat = lat0 + (MathF.PI / 2f - lat0) * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float lon = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                var p = centre + n * radius * k;
                var normal = Vector3.Normalize(n / k);
                b.AddVertex(p, normal, new Vector2(s / (float)segments, r / (float)rings), colorAt?.Invoke(n) ?? color);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = first + r * row + s, c = a + row;
                float lat = lat0 + (MathF.PI / 2f - lat0) * (r + 0.5f) / rings;
                float lon = (s + 0.5f) * MathF.Tau / segments;
                var outward = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                // The rows at the poles collapse to a point; skip their empty halves.
                if (r > 0 || fromLatitude > -89.9f) b.AddTriangle(a, a + 1, c + 1, outward);
                if (r < rings - 1) b.AddTriangle(a, c + 1, c, outward);
            }
        if (fromLatitude > -89.9f)
        {
            // Close the dome's floor so it stands on something from every side.
            var (u, v) = Basis(Vector3.UnitY);
            float rr = radius * MathF.Cos(lat0);
            Disc(b, centre + Vector3.UnitY * (radius * MathF.Sin(lat0) * k.Y), -Vector3.UnitY, u * k.X, v * k.Z, rr, segments, color);
        }
    }

    /// <summary>A box of one colour turned by <paramref name="rotation"/> about its centre.</summary>
    public static void AddBox(this MeshBuilder b, Vector3 centre, Vector3 size, Quaternion rotation, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        c[0] = new(-h.X, -h.Y, -h.Z); c[1] = new(h.X, -h.Y, -h.Z); c[2] = new(h.X, -h.Y, h.Z); c[3] = new(-h.X, -h.Y, h.Z);
        c[4] = new(-h.X, h.Y, -h.Z); c[5] = new(h.X, h.Y, -h.Z); c[6] = new(h.X, h.Y, h.Z); c[7] = new(-h.X, h.Y, h.Z);
        for (int i = 0; i < 8; i++) c[i] = centre + Vector3.Transform(c[i], rotation);
        Span<Color> cols = stackalloc Color[6];
        cols.Fill(color);
        b.AddHexahedron(c, cols);
    }

    /// <summary>Copies a whole mesh into the builder through <paramref name="place"/>, optionally tinted.</summary>
    public static void AddMesh(this MeshBuilder b, Mesh mesh, Matrix4x4 place, Color? tint = null)
    {
        int first = b.VertexCount;
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        bool mirrored = place.GetDeterminant() < 0f;
        // Normals go through the inverse transpose, so squashed shapes keep them square to the surface.
        var normalMatrix = Matrix4x4.Invert(place, out var inverse) ? Matrix4x4.Transpose(inverse) : place;
        var k = tint ?? Color.White;
        var moved = new Vector3[verts.Length];
        for (int v = 0; v < verts.Length; v++)
        {
            moved[v] = Vector3.Transform(verts[v], place);
            var n = normals is null ? Vector3.UnitY : Vector3.TransformNormal(normals[v], normalMatrix);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            b.AddVertex(moved[v], n, uvs?[v] ?? Vector2.Zero, (colors?[v] ?? Color.White) * k);
        }
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // Windings carry over unless the placement mirrors, which turns them.
            var face = Vector3.Cross(moved[idx[t + 1]] - moved[idx[t]], moved[idx[t + 2]] - moved[idx[t]]);
            b.AddTriangle(first + idx[t], first + idx[t + 1], first + idx[t + 2], mirrored ? -face : face);
        }
    }

    /// <summary>Two unit vectors at right angles to <paramref name="axis"/> and to each other.</summary>
    public static (Vector3 U, Vector3 V) Basis(Vector3 axis)
    {
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return (u, v);
    }

    private static void Disc(MeshBuilder b, Vector3 centre, Vector3 normal, Vector3 u, Vector3 v, float radius, int segments, Color color)
    {
        int c = b.AddVertex(centre, normal, new Vector2(0.5f, 0.5f), color);
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            var dir = u * MathF.Cos(a) + v * MathF.Sin(a);
            b.AddVertex(centre + dir * radius, normal, new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)), color);
        }
        for (int s = 0; s < segments; s++) b.AddTriangle(c, first + s, first + s + 1, normal);
    }
}
