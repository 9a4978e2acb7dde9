namespace Dustline.Backend.Raylib;

/// <summary>
/// Picks each chunk's level of detail: the coarsest whose height error, projected to the screen,
/// stays within the pixel error. If the whole terrain would still exceed the triangle budget,
/// the pixel error is relaxed step by step until it fits.
/// </summary>
public static class TerrainLod
{
    /// <summary>
    /// Pixels per metre of error at one metre away: screen height / (2 tan(fov / 2)) for a
    /// perspective camera. Orthographic cameras pass pixels per metre and a distance of 1.
    /// </summary>
    public static float PerspectiveScale(float screenHeight, float fieldOfViewDegrees) =>
        screenHeight / (2f * MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f));

    public static int SelectLevel(TerrainChunks chunks, int chunk, float distance, float scale, float pixelError)
    {
        distance = MathF.Max(distance, 0.01f);
        pixelError = MathF.Max(pixelError, 0.01f);
        for (int level = chunks.Levels - 1; level > 0; level--)
            if (chunks.Error(chunk, level) * scale / distance <= pixelError) return level;
        return 0;
    }

    /// <summary>
    /// Fills <paramref name="levels"/> for the visible chunks (others −1) and returns the triangles drawn.
    /// <paramref name="distances"/> holds each chunk's camera distance, negative for culled chunks.
    /// </summary>
    public static int SelectAll(TerrainChunks chunks, ReadOnlySpan<float> distances, Span<int> levels, float scale, float pixelError, int triangleBudget)
    {
        float error = pixelError;
        int total = 0;
        for (int attempt = 0; attempt < 12; attempt++)
        {
            total = 0;
            for (int c = 0; c < chunks.ChunkCount; c++)
            {
                if (distances[c] < 0f) { levels[c] = -1; continue; }
                levels[c] = SelectLevel(chunks, c, distances[c], scale, error);
                total += chunks.TriangleCount(c, levels[c]);
            }
            if (triangleBudget <= 0 || total <= triangleBudget) break;
            error *= 1.5f;
        }
        return total;
    }
}
