using System.Numerics;

namespace Dustline.Engine.Rendering;

/// <summary>
/// Triangles in the engine's space. Front faces wind clockwise seen from the front, so
/// cross(b − a, c − a) points out of the surface. The backend uploads a mesh when it first draws it
/// and again whenever <see cref="Version"/> moves; at most <see cref="MaxVertices"/> vertices each.
/// </summary>
public sealed class Mesh
{
    /// <summary>The drawing side indexes vertices with 16 bits.</summary>
    public const int MaxVertices = 65535;

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[]? Normals { get; set; }
    public Vector2[]? Uvs { get; set; }
    public Color[]? Colors { get; set; }
    public int[] Indices { get; set; } = Array.Empty<int>();
    public Bounds Bounds { get; private set; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Counts changes; <see cref="MarkChanged"/> after editing the arrays.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var min = Vertices[0];
        var max = Vertices[0];
        for (int i = 1; i < Vertices.Length; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: the area-weighted face normals around each shared vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Throws when the arrays do not fit together; the backend calls it before uploading.</summary>
    public void Validate()
    {
        int v = Vertices.Length;
        if (v > MaxVertices) throw new InvalidOperationException($"Mesh '{Name}' has {v} vertices; at most {MaxVertices} fit.");
        if (Indices.Length % 3 != 0) throw new InvalidOperationException($"Mesh '{Name}': index count is not a multiple of 3.");
        if (Normals != null && Normals.Length != v) throw new InvalidOperationException($"Mesh '{Name}': normal count differs from vertex count.");
        if (Uvs != null && Uvs.Length != v) throw new InvalidOperationException($"Mesh '{Name}': uv count differs from vertex count.");
        if (Colors != null && Colors.Length != v) throw new InvalidOperationException($"Mesh '{Name}': colour count differs from vertex count.");
        foreach (var i in Indices)
            if ((uint)i >= (uint)v) throw new InvalidOperationException($"Mesh '{Name}': index {i} is out of range.");
    }
}
