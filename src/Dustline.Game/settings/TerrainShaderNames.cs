/*
 * Holds the terrain shader's property names as exact strings, leading underscore included, so a
 * rename here needs the same rename in the shader.
 */
namespace Dustline.Game.Settings;

/// <summary>Names of the global values the custom terrain shader reads.</summary>
public static class TerrainShaderNames
{
    /// <summary>
    /// In these four lists the position equals the digit in the name: BumpMap[2] is "_BumpMap2".
    /// Reordering one list would break its pairing with the others.
    /// </summary>
    public static IReadOnlyList<string> BumpMap { get; } = new[] { "_BumpMap0", "_BumpMap1", "_BumpMap2", "_BumpMap3" };
    public static IReadOnlyList<string> Spec { get; } = new[] { "_Spec0", "_Spec1", "_Spec2", "_Spec3" };
    public static IReadOnlyList<string> Tile { get; } = new[] { "_Tile0", "_Tile1", "_Tile2", "_Tile3" };
    public static IReadOnlyList<string> ColTex { get; } = new[] { "_ColTex0", "_ColTex1", "_ColTex2", "_ColTex3" };
    public const string TerrainX = "_TerrainX";
    public const string TerrainZ = "_TerrainZ";
    public const string SplattingDistance = "_SplattingDistance";
    public const string CustomColorMap = "_CustomColorMap";
    public const string TerrainNormalMap = "_TerrainNormalMap";
}
