/*
 * Builds the full set of course materials in one constructor and exposes them through get-only
 * properties. Only the checkpoint light and the passed lamps take their colours from the world's
 * style; the rest use fixed values. Materials are mutable objects, so a change made through one
 * property shows wherever that material is used.
 */
using System.Numerics;
using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Content.Worlds.Courses;

/// <summary>The materials a world's courses are drawn with, made once per world and shared by its scenes.</summary>
public sealed class CourseMaterials
{
    public CourseMaterials(CourseStyle style)
    {
        Paint = new Material("course paint") { Specular = 0.2f };
        Chequer = new Material("chequer") { MainTexture = TrackTextures.Chequer(), TextureScale = new Vector2(4f, 1f), Specular = 0.05f };
        // Cloned once the banner chequer is fully set up, so only the scale has to be replaced:
        // equal on both axes here, against 4 to 1 there.
        GroundChequer = Chequer.Clone("start line");
        GroundChequer.TextureScale = new Vector2(0.5f, 0.5f);
        Hazard = new Material("hazard") { MainTexture = TrackTextures.HazardStripes(), TextureScale = new Vector2(0.5f, 0.5f), Specular = 0.1f };
        Curtain = new Material("checkpoint light") { Color = style.Curtain.WithAlpha(0.42f), Blend = BlendMode.Additive, Lit = false, DoubleSided = true };
        FinishCurtain = new Material("finish light") { MainTexture = TrackTextures.Chequer(), Color = new Color(1f, 1f, 1f, 0.2f), Blend = BlendMode.Additive, Lit = false, DoubleSided = true, TextureScale = new Vector2(0.25f, 0.25f) };
        // Unlit, so the glow comes from the style's own colour: the default (0.25, 1, 0.35) gives
        // an emission of (0.2, 0.8, 0.28).
        Lamps = new Material("passed lamps") { Color = style.Passed, Emission = style.Passed * 0.8f, Lit = false };
        var boost = new Color(0.25f, 0.85f, 1f);
        BoostGlow = new Material("boost glow") { MainTexture = TrackTextures.Chevrons(), Color = boost.WithAlpha(0.8f), Blend = BlendMode.Additive, Lit = false, DoubleSided = true, TextureScale = new Vector2(0.25f, 0.33f) };
        // Keeps the glow's chevrons and additive, unlit, double-sided set-up; the arrows differ in
        // a lower alpha, 0.5 against 0.8, and in scale.
        BoostArrows = BoostGlow.Clone("boost arrows");
        BoostArrows.Color = boost.WithAlpha(0.5f);
        BoostArrows.TextureScale = new Vector2(1f / 6f, 1f / 6f);
        BoostStrip = new Material("boost strip") { Color = boost, Emission = boost * 0.9f, Lit = false };
        Beacon = new Material("fuel beacon") { Color = new Color(1f, 0.42f, 0.08f, 0.3f), Blend = BlendMode.Additive, Lit = false, DoubleSided = true };
    }

    /// <summary>Vertex colours with a little shine: posts, arches, boards, kerbs, barriers, ramps.</summary>
    public Material Paint { get; }
    public Material Chequer { get; }
    public Material GroundChequer { get; }
    public Material Hazard { get; }
    public Material Curtain { get; }
    public Material FinishCurtain { get; }
    public Material Lamps { get; }
    public Material BoostGlow { get; }
    public Material BoostArrows { get; }
    public Material BoostStrip { get; }
    public Material Beacon { get; }
}
