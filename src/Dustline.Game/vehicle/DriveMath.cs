using System.Numerics;
using Dustline.Engine;

namespace Dustline.Game.Vehicle;

/// <summary>The small helpers the drive models share; the clamped blends are the engine's <see cref="Interpolation"/>.</summary>
public static class DriveMath
{
    /// <summary>Metres per second to miles per hour, as the drive model counts them.</summary>
    public const float MphPerMetrePerSecond = 2.2369363f;

    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>t clamped to 0..1; NaN counts as 0 so a bad ratio never leaks into a force (<see cref="Interpolation.Clamp01"/>).</summary>
    public static float Clamp01(float t) => Interpolation.Clamp01(t);

    /// <summary>a + (b − a) × t with t clamped to 0..1 (<see cref="Interpolation.Lerp(float, float, float)"/>).</summary>
    public static float Lerp(float a, float b, float t) => Interpolation.Lerp(a, b, t);

    /// <summary>Where v lies between a and b, clamped to 0..1; 0 when a equals b (<see cref="Interpolation.InverseLerp"/>).</summary>
    public static float InverseLerp(float a, float b, float v) => Interpolation.InverseLerp(a, b, v);

    /// <summary>Angle in degrees between two directions; 0 when either is (nearly) zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>True when every component is a finite number.</summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
