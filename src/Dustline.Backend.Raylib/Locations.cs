/*
 * Looks up shader uniforms by name once, when a program's struct is built, and keeps the resulting
 * integers so that draw code never searches by string. Each struct's constructor takes one
 * ShaderProgram, and its values are good for that program alone, since OpenGL numbers uniforms per
 * linked program. The lit and terrain structs each build their own LightingLocations from the same
 * program, so one routine can set the light for either. The lit, terrain and post constructors
 * also assign their samplers to texture slots, in an order that must agree with the slots the draw
 * code binds.
 */
namespace Dustline.Backend.Raylib;

/// <summary>Uniforms shared by the lit and terrain shaders: sun, ambient, fog, shadow, lamps.</summary>
internal readonly struct LightingLocations
{
    public LightingLocations(ShaderProgram p)
    {
        SunDir = p.Location("sunDir");
        SunColor = p.Location("sunColor");
        AmbSky = p.Location("ambSky");
        AmbGround = p.Location("ambGround");
        CamPos = p.Location("camPos");
        FogParams = p.Location("fogParams");
        FogColor = p.Location("fogColor");
        ShadowParams = p.Location("shadowParams");
        LightVP = p.Location("lightVP");
        LampCount = p.Location("lampCount");
        LampPos = p.Location("lampPos");
        LampDir = p.Location("lampDir");
        LampColor = p.Location("lampColor");
        Mvp = p.Location("mvp");
    }

    /// <summary>
    /// The names looked up above must match the shader source letter for letter. A default struct
    /// skips the constructor and leaves 0 everywhere, which OpenGL may accept as a real location,
    /// so build it from a program.
    /// </summary>
    public int SunDir { get; }
    public int SunColor { get; }
    public int AmbSky { get; }
    public int AmbGround { get; }
    public int CamPos { get; }
    public int FogParams { get; }
    public int FogColor { get; }
    public int ShadowParams { get; }
    public int LightVP { get; }
    public int LampCount { get; }
    public int LampPos { get; }
    public int LampDir { get; }
    public int LampColor { get; }
    /// <summary>
    /// Set for each mesh from its model matrix times the view-projection, so DrawLitMesh writes it
    /// itself after the lighting that is applied once a pass.
    /// </summary>
    public int Mvp { get; }
}

internal readonly struct LitLocations
{
    /// <summary>
    /// These two numbers are positions in the AssignSlots call below; DrawLitMesh binds the main
    /// texture to the first and BeginLitPhase the shadow map to the second.
    /// </summary>
    public const int TextureSlot = 0;
    public const int ShadowSlot = 1;

    public LitLocations(ShaderProgram p)
    {
        Lighting = new LightingLocations(p);
        Model = p.Location("matModel");
        Normal = p.Location("matNormal");
        Color = p.Location("colDiffuse");
        Emission = p.Location("emission");
        Specular = p.Location("specular");
        UvScale = p.Location("uvScale");
        // The order is the contract: texture0 is at position 0 (TextureSlot) and shadowMap at
        // position 1 (ShadowSlot). Swapping the names without the constants would make the shader
        // sample the shadow map as colour.
        p.AssignSlots("texture0", "shadowMap");
    }

    public LightingLocations Lighting { get; }
    /// <summary>
    /// Model and Normal change with each mesh and are set at each draw.
    /// </summary>
    public int Model { get; }
    public int Normal { get; }
    /// <summary>
    /// This and the three below carry material values, which DrawLitMesh leaves alone while the
    /// program still holds the same material.
    /// </summary>
    public int Color { get; }
    public int Emission { get; }
    public int Specular { get; }
    public int UvScale { get; }
}

internal readonly struct TerrainLocations
{
    // Slots: 0 control, 1–4 layers, 5–8 layer normal maps, 9 colour map, 10 normal map, 11 base map, 12 shadow.
    public const int ControlSlot = 0, LayerSlot = 1, BumpSlot = 5, ColorMapSlot = 9, NormalMapSlot = 10, BaseMapSlot = 11, ShadowSlot = 12;

    public TerrainLocations(ShaderProgram p)
    {
        Lighting = new LightingLocations(p);
        Tiles = p.Location("tiles");
        Specs = p.Location("specs");
        Tint0 = p.Location("tint0");
        Tint1 = p.Location("tint1");
        Tint2 = p.Location("tint2");
        Tint3 = p.Location("tint3");
        Mean0 = p.Location("mean0");
        Mean1 = p.Location("mean1");
        Mean2 = p.Location("mean2");
        Mean3 = p.Location("mean3");
        BumpOn = p.Location("bumpOn");
        Low0 = p.Location("low0");
        Low1 = p.Location("low1");
        Low2 = p.Location("low2");
        Low3 = p.Location("low3");
        Span0 = p.Location("span0");
        Span1 = p.Location("span1");
        Span2 = p.Location("span2");
        Span3 = p.Location("span3");
        Pick0 = p.Location("pick0");
        Pick1 = p.Location("pick1");
        Pick2 = p.Location("pick2");
        Pick3 = p.Location("pick3");
        SplatDistance = p.Location("splatDistance");
        BaseMapDistance = p.Location("baseMapDistance");
        Origin = p.Location("terrainOrigin");
        Size = p.Location("terrainSize");
        // Thirteen names in slot order, 0 to 12. Layer 2, for example, has its colour at LayerSlot
        // + 2 = 3 and its normal map at BumpSlot + 2 = 7. Inserting a name moves all the later
        // ones, so the constants above must move with it.
        p.AssignSlots("control", "layer0", "layer1", "layer2", "layer3", "bump0", "bump1", "bump2", "bump3",
            "colorMap", "terrainNormalMap", "baseMap", "shadowMap");
    }

    public LightingLocations Lighting { get; }
    public int Tiles { get; }
    public int Specs { get; }
    public int Tint0 { get; }
    public int Tint1 { get; }
    public int Tint2 { get; }
    public int Tint3 { get; }
    public int Mean0 { get; }
    public int Mean1 { get; }
    public int Mean2 { get; }
    public int Mean3 { get; }
    public int BumpOn { get; }
    public int Low0 { get; }
    public int Low1 { get; }
    public int Low2 { get; }
    public int Low3 { get; }
    public int Span0 { get; }
    public int Span1 { get; }
    public int Span2 { get; }
    public int Span3 { get; }
    public int Pick0 { get; }
    public int Pick1 { get; }
    public int Pick2 { get; }
    public int Pick3 { get; }
    public int SplatDistance { get; }
    public int BaseMapDistance { get; }
    public int Origin { get; }
    public int Size { get; }
}

internal readonly struct SkyLocations
{
    public SkyLocations(ShaderProgram p)
    {
        Forward = p.Location("camForward");
        Right = p.Location("camRight");
        Up = p.Location("camUp");
        TanHalf = p.Location("tanHalf");
        Top = p.Location("skyTop");
        Horizon = p.Location("skyHorizon");
        Ground = p.Location("skyGround");
        // The sun and fog are looked up again here because a uniform set on the lit or terrain
        // program does not reach this one.
        SunDir = p.Location("sunDir");
        SunColor = p.Location("sunColor");
        FogColor = p.Location("fogColor");
        FogOn = p.Location("fogOn");
    }

    public int Forward { get; }
    public int Right { get; }
    public int Up { get; }
    public int TanHalf { get; }
    public int Top { get; }
    public int Horizon { get; }
    public int Ground { get; }
    public int SunDir { get; }
    public int SunColor { get; }
    public int FogColor { get; }
    public int FogOn { get; }
}

internal readonly struct PostLocations
{
    public PostLocations(ShaderProgram p)
    {
        Texel = p.Location("texel");
        Vignette = p.Location("vignette");
        Blur = p.Location("blur");
        BlurSpread = p.Location("blurSpread");
        Chroma = p.Location("chroma");
        // The only sampler, so it takes slot 0.
        p.AssignSlots("texture0");
    }

    public int Texel { get; }
    public int Vignette { get; }
    public int Blur { get; }
    public int BlurSpread { get; }
    public int Chroma { get; }
}
