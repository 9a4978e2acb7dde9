using System.Numerics;

namespace Dustline.Backend.Raylib;

/// <summary>
/// The one place the engine's space meets OpenGL's. Everything above is built in the engine's
/// left-handed space (x right, y up, z forward) with System.Numerics row-vector matrices; the view
/// matrix negates z last, so eye space is right-handed and looks down −z, and front faces wind
/// clockwise on screen (the renderer culls the other side). Matrices go to the GPU transposed,
/// as Raylib's column-vector layout expects.
/// </summary>
public static class RaylibSpace
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A row-vector matrix in the layout Raylib and GLSL read (column vectors).</summary>
    public static Matrix4x4 ToGpu(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>World (engine space) to a right-handed eye space looking down −z.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation))) * MirrorZ;

    /// <summary>OpenGL perspective projection (depth −1…1), row-vector form.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>OpenGL orthographic projection of a view <paramref name="halfHeight"/> high above and below the axis.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float halfWidth = halfHeight * aspect;
        return new Matrix4x4
        {
            M11 = 1f / halfWidth,
            M22 = 1f / halfHeight,
            M33 = -2f / (far - near),
            M43 = -(far + near) / (far - near),
            M44 = 1f,
        };
    }

    /// <summary>Inverse-transpose of a model matrix, for normals (row-vector form).</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 model)
    {
        if (!Matrix4x4.Invert(model, out var inv)) return Matrix4x4.Identity;
        var n = Matrix4x4.Transpose(inv);
        n.M41 = n.M42 = n.M43 = 0f;
        n.M14 = n.M24 = n.M34 = 0f;
        n.M44 = 1f;
        return n;
    }
}
