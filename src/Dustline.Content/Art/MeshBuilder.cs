using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Art;

/// <summary>
/// Collects vertices and triangles for a generated mesh. Faces are given with an outward
/// direction and wound so their fronts face it, whatever order the corners came in.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    public Vector3 Position(int index) => vertices[index];

    public Vector3 Normal(int index) => normals[index];

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return vertices.Count - 1;
    }

    /// <summary>A triangle of existing vertices, turned to face <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat four-cornered face (corners in order around it), facing <paramref name="outward"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color, float uvScale = 1f)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        n = n.LengthSquared() < 1e-12f ? Vector3.Normalize(outward) : Vector3.Normalize(n);
        if (Vector3.Dot(n, outward) < 0f) n = -n;
        float w = Vector3.Distance(a, b) * uvScale, h = Vector3.Distance(a, d) * uvScale;
        int ia = AddVertex(a, n, new Vector2(0, 0), color);
        int ib = AddVertex(b, n, new Vector2(w, 0), color);
        int ic = AddVertex(c, n, new Vector2(w, h), color);
        int id = AddVertex(d, n, new Vector2(0, h), color);
        AddTriangle(ia, ib, ic, n);
        AddTriangle(ia, ic, id, n);
    }

    /// <summary>
    /// A six-faced solid from eight corners: bottom four then top four, each set in order
    /// left-back, right-back, right-front, left-front. Face colours: bottom, top, back, front, left, right.
    /// </summary>
    public void AddHexahedron(ReadOnlySpan<Vector3> c, ReadOnlySpan<Color> faceColors)
    {
        var centre = Vector3.Zero;
        for (int i = 0; i < 8; i++) centre += c[i];
        centre /= 8f;
        Face(c, centre, 0, 1, 2, 3, faceColors[0]);
        Face(c, centre, 4, 5, 6, 7, faceColors[1]);
        Face(c, centre, 0, 1, 5, 4, faceColors[2]);
        Face(c, centre, 3, 2, 6, 7, faceColors[3]);
        Face(c, centre, 0, 3, 7, 4, faceColors[4]);
        Face(c, centre, 1, 2, 6, 5, faceColors[5]);
    }

    private void Face(ReadOnlySpan<Vector3> c, Vector3 centre, int i0, int i1, int i2, int i3, Color color)
    {
        var mid = (c[i0] + c[i1] + c[i2] + c[i3]) * 0.25f;
        AddQuad(c[i0], c[i1], c[i2], c[i3], mid - centre, color);
    }

    /// <summary>An axis-aligned box of one colour.</summary>
    public void AddBox(Vector3 centre, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        c[0] = centre + new Vector3(-h.X, -h.Y, -h.Z);
        c[1] = centre + new Vector3(h.X, -h.Y, -h.Z);
        c[2] = centre + new Vector3(h.X, -h.Y, h.Z);
        c[3] = centre + new Vector3(-h.X, -h.Y, h.Z);
        for (int i = 0; i < 4; i++) c[i + 4] = c[i] + new Vector3(0, size.Y, 0);
        Span<Color> cols = stackalloc Color[6];
        cols.Fill(color);
        AddHexahedron(c, cols);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Colors = colors.ToArray(),
            Indices = indices.ToArray(),
        };
        mesh.MarkChanged();
        return mesh;
    }
}
