namespace Dustline.Backend.Raylib;

/// <summary>Feature bit sets that pick a shader variant, and the "#define" lines for each.</summary>
internal static class ShaderKeys
{
    /// <summary>
    /// A lit mesh's shader: shadows 0–2, lamps, and the material's texture, lighting, fog and shine
    /// (each left out when the material has none).
    /// </summary>
    public static int Lit(int shadows, bool lamps, bool textured = true, bool lit = true, bool fog = true, bool specular = true) =>
        Math.Clamp(shadows, 0, 2) | (lamps ? 4 : 0) | (textured ? 0 : 8) | (lit ? 0 : 16) | (fog ? 0 : 32) | (specular ? 0 : 64);

    public static string LitDefines(int key) =>
        LightingDefines(key & 3, (key & 4) != 0, (key & 64) == 0)
        + $"#define TEX {((key & 8) == 0 ? 1 : 0)}\n#define LIT {((key & 16) == 0 ? 1 : 0)}\n#define FOG {((key & 32) == 0 ? 1 : 0)}\n";

    private static string LightingDefines(int shadows, bool lamps, bool specular) =>
        $"#define SHADOWS {shadows}\n#define LAMPS {(lamps ? 1 : 0)}\n#define SPEC {(specular ? 1 : 0)}\n";

    /// <summary>
    /// <paramref name="far"/>: every pixel lies beyond the base-map distance; <paramref name="layers"/>:
    /// how many splat layers the chunk binds (1–4); <paramref name="alone"/>: one layer with weight everywhere.
    /// </summary>
    /// <paramref name="packed"/>: a bit for each slot whose colour and normal map share a texture.
    public static int Terrain(int shadows, bool lamps, bool bumps, bool colorMap, bool normalMap, bool baseMap, bool far = false, int layers = 4, bool alone = false, int packed = 0) =>
        Math.Clamp(shadows, 0, 2) | (lamps ? 4 : 0) | (bumps ? 8 : 0) | (colorMap ? 16 : 0) | (normalMap ? 32 : 0) | (baseMap ? 64 : 0) | (far ? 128 : 0)
        | ((Math.Clamp(layers, 1, 4) - 1) << 8) | (alone && layers == 1 ? 1024 : 0) | ((packed & ((1 << Math.Clamp(layers, 1, 4)) - 1)) << 11);

    public static string TerrainDefines(int key) =>
        LightingDefines(key & 3, (key & 4) != 0, specular: true) + $"#define BUMPS {(key >> 3) & 1}\n#define COLOR_MAP {(key >> 4) & 1}\n#define NORMAL_MAP {(key >> 5) & 1}\n#define BASE_MAP {(key >> 6) & 1}\n#define FAR {(key >> 7) & 1}\n"
        + $"#define LAYERS {((key >> 8) & 3) + 1}\n#define ALONE {(key >> 10) & 1}\n"
        + $"#define PACK0 {(key >> 11) & 1}\n#define PACK1 {(key >> 12) & 1}\n#define PACK2 {(key >> 13) & 1}\n#define PACK3 {(key >> 14) & 1}\n";

    /// <summary>
    /// Chroma and blur count only with edgeEffect, so equivalent settings share a key: Post(true,
    /// false, true, true) is 1.
    /// </summary>
    public static int Post(bool fxaa, bool edgeEffect, bool chroma, bool blur) =>
        (fxaa ? 1 : 0) | (edgeEffect ? 2 : 0) | (edgeEffect && chroma ? 4 : 0) | (edgeEffect && blur ? 8 : 0);

    public static string PostDefines(int key) =>
        $"#define FXAA {key & 1}\n#define EDGE {(key >> 1) & 1}\n#define CHROMA {(key >> 2) & 1}\n#define BLUR {(key >> 3) & 1}\n";
}
