using System.Numerics;

namespace Dustline.Engine.Rendering;

public enum CameraClear
{
    /// <summary>The sky gradient of the render settings.</summary>
    Sky,
    /// <summary>The camera's background colour.</summary>
    SolidColor,
    /// <summary>Keep the colours, clear only depth (overlay cameras).</summary>
    DepthOnly,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A view into the scene from its object's transform, looking along its forward (+z) axis.
/// Enabled cameras draw in order of <see cref="Depth"/>, each into its <see cref="Rect"/> of the screen.
/// Screen points are in pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Draw order: lower first, so a higher camera draws over a lower one.</summary>
    public float Depth { get; set; }

    /// <summary>High-dynamic-range rendering allowed (lights above 1 are tone-mapped instead of clipped).</summary>
    public bool AllowHdr { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>
    /// The picture may be kept from the last frame while nothing this camera sees has changed and
    /// it has turned by less than a quarter of a pixel since (a menu's slowly drifting backdrop):
    /// the renderer then skips the scene and lays the kept picture again.
    /// </summary>
    public bool KeepStillPicture { get; set; }

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Part of the screen it draws into, as fractions (x, y from the bottom left, width, height).</summary>
    public Vector4 Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>Pixel rectangle on the screen: x, y (bottom left), width, height.</summary>
    public Vector4 PixelRect
    {
        get
        {
            var s = Engine.Screen;
            var r = Rect;
            return new Vector4(r.X * s.Width, r.Y * s.Height, MathF.Max(1f, r.Z * s.Width), MathF.Max(1f, r.W * s.Height));
        }
    }

    public int PixelWidth => (int)PixelRect.Z;
    public int PixelHeight => (int)PixelRect.W;

    /// <summary>Width divided by height of the pixel rectangle.</summary>
    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Z / p.W;
        }
    }

    /// <summary>A world point in screen pixels; z is the distance in front of the camera along its axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var p = PixelRect;
        float ndcX, ndcY;
        if (Orthographic)
        {
            ndcX = local.X / (OrthographicSize * Aspect);
            ndcY = local.Y / OrthographicSize;
        }
        else
        {
            float t = MathF.Tan(FieldOfView * 0.5f * EulerMath.Deg2Rad);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            ndcX = local.X / (z * t * Aspect);
            ndcY = local.Y / (z * t);
        }
        return new Vector3(p.X + (ndcX * 0.5f + 0.5f) * p.Z, p.Y + (ndcY * 0.5f + 0.5f) * p.W, local.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var (ndcX, ndcY) = ToNdc(screen);
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var local = new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, NearClip);
            return new Ray(Transform.Position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(FieldOfView * 0.5f * EulerMath.Deg2Rad);
        var dirLocal = new Vector3(ndcX * t * Aspect, ndcY * t, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(dirLocal, rot));
        return new Ray(Transform.Position + Vector3.Transform(dirLocal * NearClip, rot), dir);
    }

    /// <summary>The world point under a screen pixel at distance <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (ndcX, ndcY) = ToNdc(new Vector2(screen.X, screen.Y));
        Vector3 local;
        if (Orthographic)
        {
            local = new Vector3(ndcX * OrthographicSize * Aspect, ndcY * OrthographicSize, screen.Z);
        }
        else
        {
            float t = MathF.Tan(FieldOfView * 0.5f * EulerMath.Deg2Rad);
            local = new Vector3(ndcX * t * Aspect * screen.Z, ndcY * t * screen.Z, screen.Z);
        }
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    private (float X, float Y) ToNdc(Vector2 screen)
    {
        var p = PixelRect;
        return ((screen.X - p.X) / p.Z * 2f - 1f, (screen.Y - p.Y) / p.W * 2f - 1f);
    }

    protected override void OnEnable() => Engine.Rendering.Add(this);
    protected override void OnDisable() => Engine.Rendering.Remove(this);
}
