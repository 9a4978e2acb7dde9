using System.Numerics;
using Dustline.Engine.Rendering;

namespace Dustline.Backend.Raylib;

/// <summary>
/// What one camera drew in one frame: each mesh with its world matrix, and the camera. Filled
/// when asked for (measurements compare the renderer with a bare loop drawing the same things).
/// </summary>
public sealed class DrawCapture
{
    public List<(Mesh Mesh, Matrix4x4 Model)> Draws { get; } = new();
    public Vector3 CameraPosition { get; internal set; }
    public Quaternion CameraRotation { get; internal set; }
    public float FieldOfView { get; internal set; }
    public float Near { get; internal set; }
    public float Far { get; internal set; }
    public bool Done { get; internal set; }
    public int Triangles => Draws.Sum(d => d.Mesh.TriangleCount);
}
