using System.Numerics;
using Dustline.Engine.Rendering;

namespace Dustline.Engine.UI;

/// <summary>
/// A picture for UI images: a region of a texture, how many texture pixels make one canvas unit,
/// and the borders that stay unstretched when the image is drawn sliced.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? region = null, float pixelsPerUnit = 1f, Vector4 border = default)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Region = region ?? new Rect(0f, 0f, texture.Width, texture.Height);
        PixelsPerUnit = pixelsPerUnit > 0f && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 1f;
        Border = border;
    }

    public Texture Texture { get; }

    /// <summary>The pixels used, from the texture's top-left corner (y down).</summary>
    public Rect Region { get; }

    /// <summary>Texture pixels per canvas unit (2 for art drawn at twice the size it is shown).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Unstretched borders in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Size in canvas units when drawn at its own size.</summary>
    public Vector2 NativeSize => Region.Size / PixelsPerUnit;

    /// <summary>Texture coordinates of the region (v down).</summary>
    internal Rect Uv => new(Region.X / Texture.Width, Region.Y / Texture.Height, Region.Width / Texture.Width, Region.Height / Texture.Height);

    public static Sprite Create(Texture texture, float pixelsPerUnit = 1f, Vector4 border = default) => new(texture, null, pixelsPerUnit, border);
}
