using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Game.Settings;

/// <summary>
/// Once before the first frame: pushes the base map out of sight (100000 m) and hands the splat
/// distance, the four layer tints and whichever whole-terrain and layer maps are set to the
/// terrain shader.
/// </summary>
public sealed class CustomTerrainScriptColorMap : Behaviour
{
    public const float FarBaseMapDistance = 100000f;

    public float SplattingDistance = 600;
    public Texture? CustomColorMap;
    public Texture? TerrainNormalMap;
    public Color ColTex0 = Color.White;
    public Color ColTex1 = Color.White;
    public Color ColTex2 = Color.White;
    public Color ColTex3 = Color.White;
    public Texture? Bump0;
    public Texture? Bump1;
    public Texture? Bump2;
    public Texture? Bump3;

    protected override void OnStart()
    {
        Engine.TerrainDetail.BaseMapDistance = FarBaseMapDistance;
        var g = Engine.ShaderGlobals;
        g.SetFloat(TerrainShaderNames.SplattingDistance, SplattingDistance);
        g.SetColor(TerrainShaderNames.ColTex[0], ColTex0);
        g.SetColor(TerrainShaderNames.ColTex[1], ColTex1);
        g.SetColor(TerrainShaderNames.ColTex[2], ColTex2);
        g.SetColor(TerrainShaderNames.ColTex[3], ColTex3);
        CustomTerrainScript.SetIfPresent(g, TerrainShaderNames.CustomColorMap, CustomColorMap);
        CustomTerrainScript.SetIfPresent(g, TerrainShaderNames.TerrainNormalMap, TerrainNormalMap);
        CustomTerrainScript.SetIfPresent(g, TerrainShaderNames.BumpMap[0], Bump0);
        CustomTerrainScript.SetIfPresent(g, TerrainShaderNames.BumpMap[1], Bump1);
        CustomTerrainScript.SetIfPresent(g, TerrainShaderNames.BumpMap[2], Bump2);
        CustomTerrainScript.SetIfPresent(g, TerrainShaderNames.BumpMap[3], Bump3);
    }
}
