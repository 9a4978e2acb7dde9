namespace Dustline.Engine;

/// <summary>Detail settings of the active terrain, which the game sets per graphics tier.</summary>
public sealed class TerrainDetail
{
    /// <summary>Screen-space error in pixels the terrain's level of detail may show; higher is coarser.</summary>
    public float PixelError { get; set; } = 5f;

    /// <summary>Beyond this distance the terrain draws its single base map instead of the splat layers.</summary>
    public float BaseMapDistance { get; set; } = 1000f;
}
