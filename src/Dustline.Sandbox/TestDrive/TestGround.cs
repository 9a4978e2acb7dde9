using System.Numerics;
using Dustline.Engine.Physics;

namespace Dustline.Sandbox.TestDrive;

/// <summary>
/// The ground of the drive test scene: one square kilometre, flat west of x = 0 and rolling,
/// bumpy off-road country east of x = 60, with a smooth blend between.
/// </summary>
public static class TestGround
{
    public const float Size = 1000f;
    public const float CellSize = 2f;
    public const float HalfSize = Size / 2f;
    public const float RoughStartX = 0f;
    public const float RoughFullX = 60f;

    public static readonly Vector3 Origin = new(-HalfSize, 0f, -HalfSize);

    public static int Samples => (int)(Size / CellSize) + 1;

    public static HeightField CreateField()
    {
        int n = Samples;
        var heights = new float[n * n];
        for (int j = 0; j < n; j++)
        {
            float z = Origin.Z + j * CellSize;
            for (int i = 0; i < n; i++)
            {
                float x = Origin.X + i * CellSize;
                heights[j * n + i] = HeightAt(x, z, i, j);
            }
        }
        return new HeightField(n, n, CellSize, heights, Origin);
    }

    /// <summary>Largest height of the per-sample grit above or below the smooth ground.</summary>
    public const float Grit = 0.08f;

    /// <summary>The smooth ground at a world point, within <see cref="Grit"/> plus the grid's error of the real surface.</summary>
    public static float SmoothHeight(float x, float z)
    {
        float blend = SmoothStep(RoughStartX, RoughFullX, x);
        if (blend <= 0f) return 0f;
        // Long swells, cross-running ridges, then short bumps.
        float swell = 2.2f * MathF.Sin(0.105f * x + 0.3f) * MathF.Sin(0.09f * z + 1.1f);
        float ridges = 1.0f * MathF.Sin(0.23f * x + 0.17f * z) + 0.6f * MathF.Sin(0.31f * z - 0.12f * x + 2.0f);
        float bumps = 0.3f * MathF.Sin(0.8f * x + 0.5f * z) * MathF.Sin(0.7f * z - 0.4f * x);
        return blend * (swell + ridges + bumps);
    }

    /// <summary>Height of a grid sample: the smooth ground plus grit that belongs to the sample.</summary>
    private static float HeightAt(float x, float z, int i, int j)
    {
        float smooth = SmoothHeight(x, z);
        if (x <= RoughStartX) return smooth;
        return smooth + SmoothStep(RoughStartX, RoughFullX, x) * Grit * (Hash(i, j) * 2f - 1f);
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A repeatable pseudo-random value in 0..1 for a grid sample.</summary>
    private static float Hash(int i, int j)
    {
        uint h = (uint)i * 374761393u + (uint)j * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
