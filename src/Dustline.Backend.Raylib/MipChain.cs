using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineTexture = Dustline.Engine.Rendering.Texture;

namespace Dustline.Backend.Raylib;

/// <summary>
/// Uploads a texture with its mip levels made here, each the average of four texels of the level
/// above. The software renderer makes mip levels by drawing, which costs a shader compile on its
/// first use and milliseconds a texture after; averaging on the processor costs a fraction of one.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Levels down to one texel, as the usual mip chain has (each side halved, at least 1).</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    public static Texture2D Upload(EngineTexture source)
    {
        int levels = Levels(source.Width, source.Height);
        long bytes = 0;
        for (int l = 0, w = source.Width, h = source.Height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += (long)w * h * 4;
        byte* chain = (byte*)RL.MemAlloc((uint)bytes);
        try
        {
            fixed (byte* top = source.Pixels) Buffer.MemoryCopy(top, chain, bytes, source.Pixels.Length);
            byte* from = chain;
            int fw = source.Width, fh = source.Height;
            for (int l = 1; l < levels; l++)
            {
                byte* to = from + fw * fh * 4;
                int tw = Math.Max(1, fw / 2), th = Math.Max(1, fh / 2);
                Halve(new ReadOnlySpan<byte>(from, fw * fh * 4), fw, fh, new Span<byte>(to, tw * th * 4), tw, th);
                from = to;
                fw = tw;
                fh = th;
            }
            var image = new Image { Data = chain, Width = source.Width, Height = source.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.LoadTextureFromImage(image);
        }
        finally
        {
            RL.MemFree(chain);
        }
    }

    /// <summary>One level from the one above: each texel the rounded mean of the 2 × 2 above it (edges repeat on odd sides).</summary>
    internal static void Halve(ReadOnlySpan<byte> from, int fw, int fh, Span<byte> to, int tw, int th)
    {
        for (int y = 0; y < th; y++)
        {
            int y0 = Math.Min(2 * y, fh - 1), y1 = Math.Min(2 * y + 1, fh - 1);
            for (int x = 0; x < tw; x++)
            {
                int x0 = Math.Min(2 * x, fw - 1), x1 = Math.Min(2 * x + 1, fw - 1);
                int a = (y0 * fw + x0) * 4, b = (y0 * fw + x1) * 4, c = (y1 * fw + x0) * 4, d = (y1 * fw + x1) * 4;
                int o = (y * tw + x) * 4;
                for (int k = 0; k < 4; k++) to[o + k] = (byte)((from[a + k] + from[b + k] + from[c + k] + from[d + k] + 2) >> 2);
            }
        }
    }
}
