using Dustline.Engine.Rendering;

namespace Dustline.Engine;

/// <summary>
/// Detail settings of the active terrain, which the game sets per graphics tier. Without an
/// active terrain, reads give the defaults and writes are skipped.
/// </summary>
public sealed class TerrainDetail
{
    private readonly RenderRegistry rendering;

    internal TerrainDetail(RenderRegistry rendering) => this.rendering = rendering;

    /// <summary>Screen-space error in pixels the terrain's level of detail may show; higher is coarser.</summary>
    public float PixelError
    {
        get => rendering.ActiveTerrain?.PixelError ?? 5f;
        set
        {
            if (rendering.ActiveTerrain is Terrain t) t.PixelError = value;
        }
    }

    /// <summary>Beyond this distance the terrain draws its single base map instead of the splat layers.</summary>
    public float BaseMapDistance
    {
        get => rendering.ActiveTerrain?.BaseMapDistance ?? 1000f;
        set
        {
            if (rendering.ActiveTerrain is Terrain t) t.BaseMapDistance = value;
        }
    }

    /// <summary>True when a terrain is there to take the settings.</summary>
    public bool HasActiveTerrain => rendering.ActiveTerrain != null;
}
