using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// The clamped interpolations engine and game code share. One rule for a factor that is not a
/// number: it counts as 0, so a blend stays where it starts and nothing computed from it (a force,
/// a camera pose) turns into NaN.
/// </summary>
public static class Interpolation
{
    /// <summary>t clamped to 0 … 1; NaN reads as 0.</summary>
    public static float Clamp01(float t) => t > 0f ? (t < 1f ? t : 1f) : 0f;

    /// <summary>a + (b − a) × t with t clamped to 0 … 1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>a + (b − a) × t with t clamped to 0 … 1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Where <paramref name="value"/> lies from a (0) to b (1), clamped; 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));
}
