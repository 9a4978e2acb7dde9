/*
 * Publishes the layer values and the terrain's X and Z extent by name through
 * Engine.ShaderGlobals. OnStart writes the layers, then reads the size from the Terrain on the
 * same object; OnUpdate repeats both writes from the fields. CustomTerrainScriptColorMap writes
 * the same BumpMap names once at its start, so a bump map set here replaces that one on the next
 * update.
 */
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Settings;

/// <summary>
/// Hands its terrain's four splat layers (bump map, tiling, specular) and the terrain's size to
/// the terrain shader as global values, at start and again every frame so that any loaded scene's
/// terrain shader sees them.
/// </summary>
public sealed class CustomTerrainScript : Behaviour
{
    public Texture? Bump0;
    public Texture? Bump1;
    public Texture? Bump2;
    public Texture? Bump3;
    public float Tile0;
    public float Tile1;
    public float Tile2;
    public float Tile3;
    public float Spec0;
    public float Spec1;
    public float Spec2;
    public float Spec3;
    public float terrainSizeX;
    public float terrainSizeZ;

    /// <summary>
    /// Stays false when the object has no Terrain, which keeps OnUpdate from publishing a size that
    /// was never measured.
    /// </summary>
    private bool hasSize;

    protected override void OnStart()
    {
        // Comes before the terrain lookup so the layers are published even when the method returns
        // early.
        WriteLayers();
        var terrain = GetComponent<Terrain>();
        if (terrain is null) return;
        var size = terrain.Size;
        // Measured only here, so a terrain resized later keeps publishing its starting size.
        terrainSizeX = size.X;
        terrainSizeZ = size.Z;
        hasSize = true;
        WriteSize();
    }

    protected override void OnUpdate()
    {
        WriteLayers();
        if (hasSize) WriteSize();
    }

    private void WriteLayers()
    {
        var g = Engine.ShaderGlobals;
        SetIfPresent(g, TerrainShaderNames.BumpMap[0], Bump0);
        SetIfPresent(g, TerrainShaderNames.BumpMap[1], Bump1);
        SetIfPresent(g, TerrainShaderNames.BumpMap[2], Bump2);
        SetIfPresent(g, TerrainShaderNames.BumpMap[3], Bump3);
        g.SetFloat(TerrainShaderNames.Spec[0], Spec0);
        g.SetFloat(TerrainShaderNames.Spec[1], Spec1);
        g.SetFloat(TerrainShaderNames.Spec[2], Spec2);
        g.SetFloat(TerrainShaderNames.Spec[3], Spec3);
        g.SetFloat(TerrainShaderNames.Tile[0], Tile0);
        g.SetFloat(TerrainShaderNames.Tile[1], Tile1);
        g.SetFloat(TerrainShaderNames.Tile[2], Tile2);
        g.SetFloat(TerrainShaderNames.Tile[3], Tile3);
    }

    private void WriteSize()
    {
        Engine.ShaderGlobals.SetFloat(TerrainShaderNames.TerrainX, terrainSizeX);
        Engine.ShaderGlobals.SetFloat(TerrainShaderNames.TerrainZ, terrainSizeZ);
    }

    /// <summary>
    /// A null texture leaves the global's previous value in place, whereas the floats are written
    /// even when 0.
    /// </summary>
    internal static void SetIfPresent(ShaderGlobals g, string name, Texture? texture)
    {
        if (texture != null) g.SetTexture(name, texture);
    }
}
