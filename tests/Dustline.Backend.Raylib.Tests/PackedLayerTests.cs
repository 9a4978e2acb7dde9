/*
 * Checks how a ground's colour texture and normal map are folded into one texture by
 * PackedLayer.TryPack. The packed red byte says how far a texel lies along a line of colours from
 * Low to Low plus Span, and the other three bytes hold the normal. Made builds small square
 * textures from a function of the texel's position, with Shade supplying the variation, and the
 * tests then either decode the packed pixels or expect null, which is how TryPack refuses a pair.
 */
using System.Numerics;
using Dustline.Backend.Raylib;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Backend.Raylib.Tests;

public class PackedLayerTests
{
    private static Texture Made(int size, Func<int, int, Color> at)
    {
        var t = new Texture("ground", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, at(x, y));
        return t;
    }

    /// <summary>
    /// The product of sine and cosine lies between -1 and 1, so the result lies between 0 and 1 and
    /// can serve both as a brightness and as a blend weight.
    /// </summary>
    private static float Shade(int x, int y) => 0.5f + 0.5f * MathF.Sin(x * 0.7f) * MathF.Cos(y * 0.3f);

    [Theory]
    [InlineData("a colour times a shade")]
    [InlineData("a blend of two colours")]
    [InlineData("one colour")]
    public void GroundAlongOneLineOfColours_Packs_AndEveryTexelComesBackWithinTheTolerance(string kind)
    {
        var diffuse = Made(32, (x, y) => kind switch
        {
            "a colour times a shade" => new Color(0.87f * Shade(x, y), 0.72f * Shade(x, y), 0.50f * Shade(x, y)),
            "a blend of two colours" => Color.Lerp(new Color(0.46f, 0.64f, 0.78f), new Color(0.84f, 0.90f, 0.95f), Shade(x, y)),
            _ => new Color(0.3f, 0.4f, 0.5f),
        });
        var normal = Made(32, (x, y) => new Color(0.5f + 0.3f * Shade(x, y), 0.4f, 0.9f));
        var packed = PackedLayer.TryPack(diffuse, normal);
        Assert.NotNull(packed);
        var p = packed!.Texture.Pixels;
        for (int i = 0; i < 32 * 32; i++)
        {
            // Red 0 decodes to Low and 255 to Low + Span; the last factor brings the colour to the
            // 0 to 255 scale of the diffuse bytes it is compared with.
            var back = (packed.Low + packed.Span * (p[i * 4] / 255f)) * 255f;
            Assert.InRange(back.X - diffuse.Pixels[i * 4], -PackedLayer.Tolerance, PackedLayer.Tolerance);
            Assert.InRange(back.Y - diffuse.Pixels[i * 4 + 1], -PackedLayer.Tolerance, PackedLayer.Tolerance);
            Assert.InRange(back.Z - diffuse.Pixels[i * 4 + 2], -PackedLayer.Tolerance, PackedLayer.Tolerance);
            // The normal rides along unchanged.
            Assert.Equal((normal.Pixels[i * 4], normal.Pixels[i * 4 + 1], normal.Pixels[i * 4 + 2]), (p[i * 4 + 1], p[i * 4 + 2], p[i * 4 + 3]));
        }
        Assert.Equal((diffuse.Wrap, diffuse.Mipmaps), (packed.Texture.Wrap, packed.Texture.Mipmaps));
    }

    [Fact]
    public void WithoutANormalMap_TheGroundIsFlat()
    {
        var packed = PackedLayer.TryPack(Made(8, (x, y) => new Color(0.5f * Shade(x, y), 0.5f * Shade(x, y), 0.5f * Shade(x, y))), null);
        Assert.NotNull(packed);
        // With no normal map each of the 8 × 8 texels must hold 128, 128, 255, the usual byte form
        // of a normal standing straight out of the surface.
        for (int i = 0; i < 64; i++)
            Assert.Equal(((byte)128, (byte)128, (byte)255), (packed!.Texture.Pixels[i * 4 + 1], packed.Texture.Pixels[i * 4 + 2], packed.Texture.Pixels[i * 4 + 3]));
    }

    [Theory]
    [InlineData("two hues")]
    [InlineData("normal map of another size")]
    [InlineData("normal map wrapped otherwise")]
    public void WhatCannotShareATexture_IsRefused(string kind)
    {
        // Red stones on green grass: no single line of colours holds both.
        var diffuse = kind == "two hues"
            ? Made(16, (x, y) => (x + y) % 5 == 0 ? new Color(0.8f, 0.2f, 0.1f) : new Color(0.2f, 0.6f, 0.2f) * (0.8f + 0.2f * Shade(x, y)))
            : Made(16, (x, y) => new Color(0.6f * Shade(x, y), 0.5f * Shade(x, y), 0.4f * Shade(x, y)));
        var normal = Made(kind == "normal map of another size" ? 8 : 16, (_, _) => new Color(0.5f, 0.5f, 1f));
        // The packed texture has a single wrap mode, so the two sources must agree. The case
        // relies on the diffuse texture's default mode not being Clamp.
        if (kind == "normal map wrapped otherwise") normal.Wrap = TextureWrap.Clamp;
        Assert.Null(PackedLayer.TryPack(diffuse, normal));
    }
}
