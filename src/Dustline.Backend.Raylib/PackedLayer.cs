using System.Numerics;
using Dustline.Engine.Rendering;

namespace Dustline.Backend.Raylib;

/// <summary>
/// A splat layer's colour and normal map in one texture, so the ground shader reads a layer once
/// instead of twice. It fits where the colour texture varies along one line of colours, as
/// generated ground does (a base colour times a shade, or a blend of two colours): red holds how
/// far along the line a texel lies, green, blue and alpha the normal. Filtering the shade and
/// placing it on the line gives what filtering the colours would, to a level of 255 or so.
/// </summary>
public sealed class PackedLayer
{
    /// <summary>Largest difference, in levels of 255, between a colour and its place on the line.</summary>
    public const int Tolerance = 2;

    private PackedLayer(Texture texture, Vector3 low, Vector3 span)
    {
        Texture = texture;
        Low = low;
        Span = span;
    }

    /// <summary>Shade in red; the normal's x, y, z in green, blue, alpha.</summary>
    public Texture Texture { get; }

    /// <summary>The colour at shade 0 (0–1 a channel).</summary>
    public Vector3 Low { get; }

    /// <summary>What shade 1 adds to <see cref="Low"/>.</summary>
    public Vector3 Span { get; }

    /// <summary>
    /// Packs a colour texture and its normal map (or flat ground when there is none), or returns
    /// null when the colours do not lie on one line or the two textures are not read alike.
    /// </summary>
    public static PackedLayer? TryPack(Texture diffuse, Texture? normal)
    {
        if (normal != null && (normal.Width != diffuse.Width || normal.Height != diffuse.Height || normal.Wrap != diffuse.Wrap || normal.Mipmaps != diffuse.Mipmaps))
            return null;
        var c = diffuse.Pixels;
        int n = diffuse.Width * diffuse.Height;
        // The line runs from the darkest texel to the brightest.
        int dark = 0, bright = 0;
        for (int i = 1; i < n; i++)
        {
            int sum = c[i * 4] + c[i * 4 + 1] + c[i * 4 + 2];
            if (sum < c[dark * 4] + c[dark * 4 + 1] + c[dark * 4 + 2]) dark = i;
            if (sum > c[bright * 4] + c[bright * 4 + 1] + c[bright * 4 + 2]) bright = i;
        }
        var low = new Vector3(c[dark * 4], c[dark * 4 + 1], c[dark * 4 + 2]);
        var span = new Vector3(c[bright * 4], c[bright * 4 + 1], c[bright * 4 + 2]) - low;
        float length2 = Vector3.Dot(span, span);
        var packed = new byte[n * 4];
        var nm = normal?.Pixels;
        for (int i = 0; i < n; i++)
        {
            var texel = new Vector3(c[i * 4], c[i * 4 + 1], c[i * 4 + 2]);
            float s = length2 > 0f ? Math.Clamp(Vector3.Dot(texel - low, span) / length2, 0f, 1f) : 0f;
            byte shade = (byte)MathF.Round(s * 255f);
            var back = low + span * (shade / 255f);
            if (MathF.Abs(back.X - texel.X) > Tolerance || MathF.Abs(back.Y - texel.Y) > Tolerance || MathF.Abs(back.Z - texel.Z) > Tolerance)
                return null;
            packed[i * 4] = shade;
            packed[i * 4 + 1] = nm?[i * 4] ?? 128;
            packed[i * 4 + 2] = nm?[i * 4 + 1] ?? 128;
            packed[i * 4 + 3] = nm?[i * 4 + 2] ?? 255;
        }
        var texture = new Texture(diffuse.Name + " packed", diffuse.Width, diffuse.Height, packed) { Wrap = diffuse.Wrap, Mipmaps = diffuse.Mipmaps };
        return new PackedLayer(texture, low / 255f, span / 255f);
    }
}
