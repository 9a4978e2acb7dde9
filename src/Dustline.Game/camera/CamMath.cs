using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Cameras;

/// <summary>
/// The safe normalise and the arc blend the camera code shares; the plain clamped blends are the
/// engine's <see cref="Interpolation"/>, with its one rule for NaN.
/// </summary>
internal static class CamMath
{
    public const float NormaliseEpsilon = 0.00001f;

    /// <summary>Unit vector, or zero when the length is not above 0.00001.</summary>
    public static Vector3 Normalise(Vector3 v)
    {
        float len = v.Length();
        return len > NormaliseEpsilon ? v / len : Vector3.Zero;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> along the arc between them, factor clamped.</summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Interpolation.Clamp01(t);
        float la = from.Length(), lb = to.Length();
        if (la < NormaliseEpsilon || lb < NormaliseEpsilon) return Interpolation.Lerp(from, to, t);
        var a = from / la;
        var b = to / lb;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        if (angle < 1e-5f) return Vector3.Normalize(Vector3.Lerp(a, b, t)) * length;
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite vectors: any perpendicular axis will do.
            axis = Vector3.Cross(a, MathF.Abs(a.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        }
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t);
        return Vector3.Transform(a, q) * length;
    }
}
