using System.Numerics;
using Dustline.Engine;

namespace Dustline.Backend.Raylib;

/// <summary>The six planes of a camera's view volume in engine space, for culling boxes.</summary>
public struct Frustum
{
    // Planes point inward: a point is inside when dot(n, p) + d >= 0 for all six.
    private Vector4 p0, p1, p2, p3, p4, p5;

    public static Frustum FromCamera(Vector3 position, Quaternion rotation, bool orthographic, float fieldOfView, float orthographicSize, float aspect, float near, float far)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var f = new Frustum
        {
            p0 = Plane(fwd, position + fwd * near),
            p1 = Plane(-fwd, position + fwd * far),
        };
        if (orthographic)
        {
            float h = orthographicSize, w = orthographicSize * aspect;
            f.p2 = Plane(right, position - right * w);
            f.p3 = Plane(-right, position + right * w);
            f.p4 = Plane(up, position - up * h);
            f.p5 = Plane(-up, position + up * h);
        }
        else
        {
            float ty = MathF.Tan(fieldOfView * MathF.PI / 360f), tx = ty * aspect;
            // Normals of the side planes, pointing into the volume.
            f.p2 = Plane(Vector3.Normalize(right + fwd * tx), position);
            f.p3 = Plane(Vector3.Normalize(-right + fwd * tx), position);
            f.p4 = Plane(Vector3.Normalize(up + fwd * ty), position);
            f.p5 = Plane(Vector3.Normalize(-up + fwd * ty), position);
        }
        return f;
    }

    /// <summary>
    /// The part of a camera's view volume seen through the screen rectangle from (x0, y0) to
    /// (x1, y1), given in −1 … 1 along the camera's right and up axes.
    /// </summary>
    public static Frustum FromCameraWindow(Vector3 position, Quaternion rotation, bool orthographic, float fieldOfView, float orthographicSize, float aspect, float near, float far,
        float x0, float y0, float x1, float y1)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var f = new Frustum
        {
            p0 = Plane(fwd, position + fwd * near),
            p1 = Plane(-fwd, position + fwd * far),
        };
        if (orthographic)
        {
            float h = orthographicSize, w = orthographicSize * aspect;
            f.p2 = Plane(right, position + right * (x0 * w));
            f.p3 = Plane(-right, position + right * (x1 * w));
            f.p4 = Plane(up, position + up * (y0 * h));
            f.p5 = Plane(-up, position + up * (y1 * h));
        }
        else
        {
            float ty = MathF.Tan(fieldOfView * MathF.PI / 360f), tx = ty * aspect;
            f.p2 = Plane(Vector3.Normalize(right - fwd * (x0 * tx)), position);
            f.p3 = Plane(Vector3.Normalize(-right + fwd * (x1 * tx)), position);
            f.p4 = Plane(Vector3.Normalize(up - fwd * (y0 * ty)), position);
            f.p5 = Plane(Vector3.Normalize(-up + fwd * (y1 * ty)), position);
        }
        return f;
    }

    private static Vector4 Plane(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public readonly bool Intersects(in Bounds box) =>
        Inside(p0, box) && Inside(p1, box) && Inside(p2, box) && Inside(p3, box) && Inside(p4, box) && Inside(p5, box);

    private static bool Inside(Vector4 plane, in Bounds box)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        float r = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
        return Vector3.Dot(n, box.Center) + plane.W >= -r;
    }
}
