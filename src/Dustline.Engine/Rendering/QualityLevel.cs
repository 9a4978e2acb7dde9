namespace Dustline.Engine.Rendering;

/// <summary>What one engine quality level switches: shadows, anti-aliasing, draw distance, particles.</summary>
public sealed record QualityLevel(
    string Name,
    bool Shadows,
    int ShadowMapSize,
    float ShadowDistance,
    bool AntiAliasing,
    float DrawDistance,
    float ParticleScale)
{
    /// <summary>The three levels the game's tiers select, cheapest first.</summary>
    public static IReadOnlyList<QualityLevel> Defaults { get; } = new[]
    {
        new QualityLevel("Standard", Shadows: false, ShadowMapSize: 0, ShadowDistance: 0f, AntiAliasing: false, DrawDistance: 600f, ParticleScale: 0.5f),
        new QualityLevel("High", Shadows: true, ShadowMapSize: 1024, ShadowDistance: 40f, AntiAliasing: false, DrawDistance: 1000f, ParticleScale: 1f),
        new QualityLevel("Highest", Shadows: true, ShadowMapSize: 2048, ShadowDistance: 60f, AntiAliasing: true, DrawDistance: 1500f, ParticleScale: 1f),
    };
}
