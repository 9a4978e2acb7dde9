/*
 * Packs shader features into an int key and unpacks it into "#define" lines; each packer and its
 * Defines method must agree on bit positions.
 */
namespace Dustline.Backend.Raylib;

/// <summary>Feature bit sets that pick a shader variant, and the "#define" lines for each.</summary>
internal static class ShaderKeys
{
    /// <summary>
    /// The clamp keeps shadows in bits 0–1, clear of the lamp bit: Lit(5, true) gives 2 | 4 = 6.
    /// </summary>
    public static int Lit(int shadows, bool lamps) => Math.Clamp(shadows, 0, 2) | (lamps ? 4 : 0);

    public static string LitDefines(int key) => $"#define SHADOWS {key & 3}\n#define LAMPS {(key >> 2) & 1}\n";

    /// <summary><paramref name="far"/>: every pixel lies beyond the base-map distance.</summary>
    public static int Terrain(int shadows, bool lamps, bool bumps, bool colorMap, bool normalMap, bool baseMap, bool far = false) =>
        Lit(shadows, lamps) | (bumps ? 8 : 0) | (colorMap ? 16 : 0) | (normalMap ? 32 : 0) | (baseMap ? 64 : 0) | (far ? 128 : 0);

    /// <summary>
    /// LitDefines masks out bits 3 and up, so it can take the whole terrain key.
    /// </summary>
    public static string TerrainDefines(int key) =>
        LitDefines(key) + $"#define BUMPS {(key >> 3) & 1}\n#define COLOR_MAP {(key >> 4) & 1}\n#define NORMAL_MAP {(key >> 5) & 1}\n#define BASE_MAP {(key >> 6) & 1}\n#define FAR {(key >> 7) & 1}\n";

    /// <summary>
    /// Chroma and blur count only with edgeEffect, so equivalent settings share a key: Post(true,
    /// false, true, true) is 1.
    /// </summary>
    public static int Post(bool fxaa, bool edgeEffect, bool chroma, bool blur) =>
        (fxaa ? 1 : 0) | (edgeEffect ? 2 : 0) | (edgeEffect && chroma ? 4 : 0) | (edgeEffect && blur ? 8 : 0);

    public static string PostDefines(int key) =>
        $"#define FXAA {key & 1}\n#define EDGE {(key >> 1) & 1}\n#define CHROMA {(key >> 2) & 1}\n#define BLUR {(key >> 3) & 1}\n";
}
