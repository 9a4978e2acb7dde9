using System.Numerics;

namespace Dustline.Engine.Rendering;

/// <summary>
/// A flat picture in the world: a quad in its object's x–y plane (or turned to face the camera),
/// tinted by <see cref="Color"/>, whose alpha fades it. Drawn after solid surfaces, back to front.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Texture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Always face the camera instead of following the object's rotation.</summary>
    public bool Billboard { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Transparent;

    /// <summary>Among sprites at the same distance, higher draws later.</summary>
    public int SortingOrder { get; set; }

    protected override void OnEnable() => Engine.Rendering.Add(this);
    protected override void OnDisable() => Engine.Rendering.Remove(this);
}
