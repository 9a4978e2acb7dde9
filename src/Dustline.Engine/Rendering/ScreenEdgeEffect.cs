namespace Dustline.Engine.Rendering;

/// <summary>
/// An image effect on the camera it sits on: darkens the screen edges (vignette) and blurs them
/// with a colour fringe (chromatic blur). Only the main camera's effect is drawn; disabling the
/// component turns it off.
/// </summary>
public sealed class ScreenEdgeEffect : Component
{
    /// <summary>Edge darkening, 0 none … 1 black corners.</summary>
    public float Vignette { get; set; } = 0.25f;

    /// <summary>Edge blur amount, 0 none … 1 strong.</summary>
    public float Blur { get; set; }

    /// <summary>How far toward the centre the blur reaches, 0 … 1.</summary>
    public float BlurSpread { get; set; } = 0.75f;

    /// <summary>Colour fringe at the edges: red and blue sampled this far apart, 0 … 1.</summary>
    public float ChromaticAberration { get; set; } = 0.2f;
}
