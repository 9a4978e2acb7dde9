/*
 * Turns a DrawCapture into what a plain Raylib loop needs to redraw the same frame. Vertices,
 * normals, model matrices and camera are all mirrored in z, and must stay consistent or the
 * picture comes apart. All needs an open Raylib window, since it uploads to the GPU, and its list
 * goes back to Unload before that window closes.
 */
using System.Numerics;
using Dustline.Backend.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dustline.RenderBench;

/// <summary>The captured frame's meshes and camera, put into Raylib's own right-handed space.</summary>
internal static class MeshUpload
{
    /// <summary>Each captured draw as an uploaded mesh and the matrix Raylib wants for it.</summary>
    public static List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model)> All(DrawCapture capture)
    {
        // The usual way into Raylib's right-handed space: mirror z on the way in.
        var mirror = Matrix4x4.CreateScale(1, 1, -1);
        // Keyed by reference, so a mesh drawn many times is uploaded once and its draws share one
        // handle.
        var uploaded = new Dictionary<Dustline.Engine.Rendering.Mesh, Raylib_cs.Mesh>(ReferenceEqualityComparer.Instance);
        var draws = new List<(Raylib_cs.Mesh, Matrix4x4)>(capture.Draws.Count);
        foreach (var (mesh, model) in capture.Draws)
        {
            if (!uploaded.TryGetValue(mesh, out var gpu)) uploaded[mesh] = gpu = Upload(mesh);
            // The vertices are already mirrored, so the first mirror undoes that, the model
            // applies, and the last mirrors the result: a move of z = 5 becomes -5. The transpose
            // turns System.Numerics' row-vector layout into the column-vector one.
            draws.Add((gpu, Matrix4x4.Transpose(mirror * model * mirror)));
        }
        return draws;
    }

    public static void Unload(List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model)> draws)
    {
        // Several draws can hold the same upload, so each vertex array is released only once.
        var seen = new HashSet<uint>();
        foreach (var (mesh, _) in draws)
            if (seen.Add(mesh.VaoId)) RL.UnloadMesh(mesh);
    }

    public static Camera3D Camera(DrawCapture capture)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, capture.CameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, capture.CameraRotation);
        // Raylib takes a target point, not a direction, so the point one unit ahead is mirrored as
        // a position.
        return new Camera3D(Flip(capture.CameraPosition), Flip(capture.CameraPosition + fwd), Flip(up), capture.FieldOfView, CameraProjection.Perspective);
    }

    public static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static unsafe Raylib_cs.Mesh Upload(Dustline.Engine.Rendering.Mesh source)
    {
        // The Alloc calls size their buffers from these counts.
        var m = new Raylib_cs.Mesh(source.Vertices.Length, source.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var col = m.ColorsAs<byte>();
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < source.Vertices.Length; i++)
        {
            pos[i] = Flip(source.Vertices[i]);
            // Missing normals point up and missing colours are white; alpha is forced opaque.
            nrm[i] = Flip(source.Normals?[i] ?? Vector3.UnitY);
            var c = source.Colors?[i] ?? Dustline.Engine.Color.White;
            col[i * 4] = (byte)(c.R * 255); col[i * 4 + 1] = (byte)(c.G * 255); col[i * 4 + 2] = (byte)(c.B * 255); col[i * 4 + 3] = 255;
        }
        // Mirroring turns the winding round; swap two corners of every triangle back.
        for (int t = 0; t < source.Indices.Length; t += 3)
        {
            // Raylib's indices are 16-bit, so a source mesh must keep its indices within 65535.
            idx[t] = (ushort)source.Indices[t];
            idx[t + 1] = (ushort)source.Indices[t + 2];
            idx[t + 2] = (ushort)source.Indices[t + 1];
        }
        // The upload writes the GPU ids into m, so the copy returned must be taken afterwards.
        RL.UploadMesh(ref m, false);
        return m;
    }
}
