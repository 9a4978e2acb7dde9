using System.Numerics;
using Dustline.Engine.Rendering;

namespace Dustline.Backend.Raylib;

/// <summary>One camera's view for a frame: pose, matrices and culling volume, in engine space.</summary>
internal readonly struct ViewSetup
{
    /// <param name="rotation">The camera's turn to draw with instead of its own (a kept picture's).</param>
    public ViewSetup(Camera cam, int pixelWidth, int pixelHeight, float drawDistance, Quaternion? rotation = null)
    {
        var t = cam.Transform;
        Position = t.Position;
        Rotation = rotation ?? t.Rotation;
        Forward = Vector3.Transform(Vector3.UnitZ, Rotation);
        Right = Vector3.Transform(Vector3.UnitX, Rotation);
        Up = Vector3.Transform(Vector3.UnitY, Rotation);
        Aspect = pixelWidth / (float)Math.Max(1, pixelHeight);
        PixelHeight = pixelHeight;
        Orthographic = cam.Orthographic;
        OrthographicSize = MathF.Max(0.0001f, cam.OrthographicSize);
        FieldOfView = Math.Clamp(cam.FieldOfView, 1f, 179f);
        TanHalfFov = MathF.Tan(FieldOfView * MathF.PI / 360f);
        Near = MathF.Max(0.01f, cam.NearClip);
        Far = MathF.Max(Near + 0.01f, MathF.Min(cam.FarClip, drawDistance));
        CullingMask = cam.CullingMask;
        View = RaylibSpace.View(Position, Rotation);
        Projection = Orthographic
            ? RaylibSpace.Orthographic(OrthographicSize, Aspect, Near, Far)
            : RaylibSpace.Perspective(FieldOfView, Aspect, Near, Far);
        ViewProjection = View * Projection;
        Frustum = Frustum.FromCamera(Position, Rotation, Orthographic, FieldOfView, OrthographicSize, Aspect, Near, Far);
        CullFrustum = Frustum;
        // Screen pixels per metre of height error at one metre away (orthographic: at any distance).
        LodScale = Orthographic ? pixelHeight / (2f * OrthographicSize) : TerrainLod.PerspectiveScale(pixelHeight, FieldOfView);
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public Vector3 Forward { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    public float Aspect { get; }
    public int PixelHeight { get; }
    public bool Orthographic { get; }
    public float OrthographicSize { get; }
    public float FieldOfView { get; }
    public float TanHalfFov { get; }
    public float Near { get; }
    public float Far { get; }
    public int CullingMask { get; }
    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjection { get; }
    public Frustum Frustum { get; }

    /// <summary>What is drawn at all: the frustum, or the part of it round a patch of the picture (the frustum still picks the terrain's detail).</summary>
    public Frustum CullFrustum { get; private init; }

    /// <summary>The same view drawing only what lies inside the screen rectangle from (x0, y0) to (x1, y1), in −1 … 1 of the view's own axes.</summary>
    public ViewSetup Narrowed(float x0, float y0, float x1, float y1) =>
        this with { CullFrustum = Frustum.FromCameraWindow(Position, Rotation, Orthographic, FieldOfView, OrthographicSize, Aspect, Near, Far, x0, y0, x1, y1) };
    public float LodScale { get; }

    /// <summary>Distance used for level of detail: along the view for orthographic cameras it does not matter.</summary>
    public float LodDistance(float distance) => Orthographic ? 1f : distance;
}
