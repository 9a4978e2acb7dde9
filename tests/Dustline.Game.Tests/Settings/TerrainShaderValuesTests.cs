/*
 * Checks the values that two terrain scripts write into the engine's shared shader globals.
 * CustomTerrainScript writes its layer settings and the terrain's size, and
 * CustomTerrainScriptColorMap writes its distance, tints and textures and moves the terrain's base
 * map distance. Each test attaches a script, runs frames so that it can write, and reads the
 * globals back. Since the globals are shared, the tests also look at what is left alone when a
 * texture or terrain is missing.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Game.Settings;
using static Dustline.Game.Tests.Settings.SettingsFixtures;

namespace Dustline.Game.Tests.Settings;

public class TerrainShaderValuesTests
{
    [Fact]
    public void CustomTerrainScript_WritesLayersAndSize_AndRestoresThemEveryFrame()
    {
        var engine = new GameEngine();
        var terrain = AddTerrain(engine);
        var bump = new Texture("bump2", 1, 1);
        // The script sits on the terrain's own object, which is where it gets the size from.
        var script = terrain.Object.AddComponent(new CustomTerrainScript { Bump2 = bump, Tile0 = 12f, Tile3 = 4f, Spec1 = 0.5f });
        var g = engine.ShaderGlobals;

        engine.RunFrame(Frame);
        // The height field has 3 by 4 points spaced 10 m apart, so the size is (3 - 1) × 10 = 20
        // by (4 - 1) × 10 = 30.
        Assert.Equal((20f, 30f), (script.terrainSizeX, script.terrainSizeZ));
        Assert.Equal((20f, 30f), (g.GetFloat("_TerrainX"), g.GetFloat("_TerrainZ")));
        Assert.Equal((12f, 4f, 0.5f), (g.GetFloat("_Tile0"), g.GetFloat("_Tile3"), g.GetFloat("_Spec1")));
        Assert.Same(bump, g.GetTexture("_BumpMap2"));
        // Bump0 was not set, so its global is not created, not even with an empty value.
        Assert.False(g.HasTexture("_BumpMap0"));

        // Another scene's script overwrote them; the next frame puts them back.
        g.SetFloat("_Tile0", 1f);
        g.SetFloat("_TerrainX", 999f);
        engine.RunFrame(Frame);
        Assert.Equal((12f, 20f), (g.GetFloat("_Tile0"), g.GetFloat("_TerrainX")));
    }

    [Fact]
    public void CustomTerrainScript_WithoutATerrain_SkipsOnlyTheSize()
    {
        var engine = new GameEngine();
        // Puts in a value that no terrain here would give, so finding 77 afterwards shows the size
        // was not written, even as zero.
        engine.ShaderGlobals.SetFloat("_TerrainX", 77f);
        engine.CreateObject("NoTerrain").AddComponent(new CustomTerrainScript { Spec0 = 0.25f });

        engine.RunFrames(2, Frame);

        Assert.Equal(0.25f, engine.ShaderGlobals.GetFloat("_Spec0"));
        Assert.Equal(77f, engine.ShaderGlobals.GetFloat("_TerrainX"));
    }

    [Fact]
    public void ColorMap_WithNoTexturesSet_WritesDistanceAndTints_LeavesTextureGlobals_AndPushesTheBaseMapAway()
    {
        var engine = new GameEngine();
        var terrain = AddTerrain(engine);
        var earlier = new Texture("earlier", 1, 1);
        var g = engine.ShaderGlobals;
        // Stands for a texture set by someone else; the script has none of its own and must not
        // clear it.
        g.SetTexture("_CustomColorMap", earlier);
        var tint = new Color(0.9f, 0.8f, 0.7f, 1f);
        terrain.Object.AddComponent(new CustomTerrainScriptColorMap { ColTex2 = tint });

        engine.RunFrame(Frame);

        Assert.Equal(600f, g.GetFloat("_SplattingDistance"));
        Assert.Equal(tint.ToVector4(), g.GetVector("_ColTex2"));
        // A tint that was not set is written as white, unlike a texture that was not set, which is
        // skipped.
        Assert.Equal(Vector4.One, g.GetVector("_ColTex0"));
        Assert.Same(earlier, g.GetTexture("_CustomColorMap"));
        Assert.False(g.HasTexture("_TerrainNormalMap"));
        Assert.Equal(100000f, terrain.BaseMapDistance);
    }
}
