using System.Numerics;

namespace Dustline.Engine.Rendering;

/// <summary>
/// Engine-wide drawing settings: the quality level, the requested render resolution and frame
/// rate, and the look of the world (sky gradient, ambient light, distance fog).
/// </summary>
public sealed class RenderSettings
{
    private int qualityLevel = 1;

    public IReadOnlyList<Rendering.QualityLevel> QualityLevels { get; } = Rendering.QualityLevel.Defaults;

    /// <summary>The current level, 0 … levels − 1.</summary>
    public int QualityLevel => qualityLevel;

    public Rendering.QualityLevel CurrentQuality => QualityLevels[qualityLevel];

    /// <summary>Counts quality and resolution changes, so the backend can rebuild targets once.</summary>
    public int Version { get; private set; }

    /// <summary>Selects a level (clamped to the list). Every change applies at the next frame.</summary>
    public void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        level = Math.Clamp(level, 0, QualityLevels.Count - 1);
        if (level == qualityLevel) return;
        qualityLevel = level;
        Version++;
    }

    /// <summary>Width of the 3D scene's render target; 0 draws at the window's size.</summary>
    public int RequestedWidth { get; private set; }
    public int RequestedHeight { get; private set; }
    public bool RequestedFullScreen { get; private set; }
    public int RequestedRefreshRate { get; private set; }

    /// <summary>
    /// Asks for the 3D scene to render at this size. The window keeps its own size and mode: the
    /// player chooses those; the full-screen flag and refresh rate are kept only as the request.
    /// </summary>
    public void RequestResolution(int width, int height, bool fullScreen = false, int refreshRate = 0)
    {
        width = Math.Max(0, width);
        height = Math.Max(0, height);
        RequestedFullScreen = fullScreen;
        RequestedRefreshRate = refreshRate;
        if (width == RequestedWidth && height == RequestedHeight) return;
        RequestedWidth = width;
        RequestedHeight = height;
        Version++;
    }

    /// <summary>
    /// The size the 3D scene actually renders at in a window of this size: the requested height
    /// (never above the window's), and the window's shape, so nothing stretches.
    /// </summary>
    public (int Width, int Height) RenderSize(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (RequestedWidth <= 0 || RequestedHeight <= 0) return (windowWidth, windowHeight);
        int h = Math.Min(RequestedHeight, windowHeight);
        int w = (int)MathF.Round(h * (float)windowWidth / windowHeight);
        return (Math.Clamp(w, 1, windowWidth), Math.Max(1, h));
    }

    /// <summary>Frames per second the host aims for; 0 or less leaves it to the display.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public Color SkyTopColor { get; set; } = new(0.28f, 0.46f, 0.75f);
    public Color SkyHorizonColor { get; set; } = new(0.78f, 0.80f, 0.82f);
    public Color SkyGroundColor { get; set; } = new(0.45f, 0.42f, 0.38f);

    /// <summary>Ambient light from above and from below, blended by the surface's facing.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.42f, 0.46f, 0.55f);
    public Color AmbientGroundColor { get; set; } = new(0.30f, 0.27f, 0.24f);

    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.76f, 0.78f, 0.80f);

    /// <summary>Linear fog from this distance …</summary>
    public float FogStart { get; set; } = 150f;

    /// <summary>… to full fog at this one (held inside the quality level's draw distance).</summary>
    public float FogEnd { get; set; } = 900f;

    /// <summary>Fog end as drawn: never beyond the draw distance, so culled ground is already fogged.</summary>
    public float EffectiveFogEnd => MathF.Min(FogEnd, CurrentQuality.DrawDistance * 0.98f);

    /// <summary>Direction the sun shines when the scene has no directional light.</summary>
    public Vector3 DefaultSunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));
}
