using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;

namespace Dustline.Sandbox.Art;

/// <summary>Generated landscapes and their layer weights.</summary>
public static class TerrainArt
{
    /// <summary>
    /// Rolling dunes with rocky ridges and a few high peaks, flattened along a valley floor that
    /// runs through the middle so there is room to drive.
    /// </summary>
    public static HeightField Dunes(int samples, float cellSize, int seed, Vector3 origin = default)
    {
        var noise = new Noise(seed);
        var heights = new float[samples * samples];
        float size = (samples - 1) * cellSize;
        for (int j = 0; j < samples; j++)
            for (int i = 0; i < samples; i++)
            {
                float x = i * cellSize, z = j * cellSize;
                float u = x / size, v = z / size;
                float dunes = noise.Fbm(u * 9f, v * 6f, 4) * 14f;
                float ripple = MathF.Sin((u * 40f + noise.Value(u * 5f, v * 5f) * 3f) * MathF.Tau) * 0.4f;
                float ridges = MathF.Pow(noise.Ridged(u * 3.5f + 10f, v * 3.5f, 4), 2.2f) * 55f;
                float peaks = MathF.Pow(MathF.Max(0f, noise.Fbm(u * 2f + 3f, v * 2f + 7f, 3) - 0.45f) * 2f, 2f) * 90f;
                // A winding valley floor along z, gentle near its centre line.
                float centre = 0.5f + 0.12f * MathF.Sin(v * MathF.Tau * 1.3f);
                float valley = Math.Clamp(MathF.Abs(u - centre) / 0.12f, 0f, 1f);
                valley = valley * valley * (3f - 2f * valley);
                heights[j * samples + i] = dunes * (0.35f + 0.65f * valley) + ripple + (ridges + peaks) * valley;
            }
        return new HeightField(samples, samples, cellSize, heights, origin);
    }

    /// <summary>
    /// Layer weights from the shape of the ground: sand (red) on flat low ground, rock (green) on
    /// slopes, regolith (blue) higher up, snow (alpha) on the tops.
    /// </summary>
    public static Texture SplatFromShape(HeightField field, int size, int seed)
    {
        var noise = new Noise(seed);
        var t = new Texture("splat", size, size) { Wrap = TextureWrap.Clamp, Mipmaps = false };
        float top = 0f;
        foreach (var h in field.Heights) top = MathF.Max(top, h);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float fi = (x + 0.5f) / size * (field.SamplesX - 1), fj = (y + 0.5f) / size * (field.SamplesZ - 1);
                int i = (int)fi, j = (int)fj;
                float h = field.HeightAt(i, j);
                float dx = (field.HeightAt(i + 1, j) - field.HeightAt(i - 1, j)) / (2f * field.CellSize);
                float dz = (field.HeightAt(i, j + 1) - field.HeightAt(i, j - 1)) / (2f * field.CellSize);
                float slope = MathF.Sqrt(dx * dx + dz * dz);
                float jitter = noise.Fbm(x * 0.05f, y * 0.05f, 3) - 0.5f;
                float rock = Smooth(0.35f, 0.75f, slope + jitter * 0.3f);
                float high = Smooth(0.25f, 0.5f, h / MathF.Max(1f, top) + jitter * 0.15f);
                float snow = Smooth(0.62f, 0.75f, h / MathF.Max(1f, top) + jitter * 0.1f) * (1f - rock * 0.7f);
                float regolith = high * (1f - snow) * (1f - rock);
                float sand = MathF.Max(0f, 1f - rock - regolith - snow);
                float sum = sand + rock + regolith + snow;
                // Weights run straight into the row matching z, so v follows z in the shader.
                t.SetPixel(x, y, new Color(sand / sum, rock / sum, regolith / sum, snow / sum));
            }
        return t;
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
