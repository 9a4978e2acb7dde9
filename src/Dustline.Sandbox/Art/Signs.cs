using Dustline.Content.Art;
using Dustline.Engine;
using Dustline.Engine.Rendering;

namespace Dustline.Sandbox.Art;

/// <summary>Small generated pictures for sprites.</summary>
public static class Signs
{
    /// <summary>A white ring with a soft edge on a clear background.</summary>
    public static Texture Ring(int size = 64)
    {
        var t = new Texture("ring", size, size) { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - MathF.Abs(d - 0.75f) / 0.18f, 0f, 1f) + (d < 0.35f ? 0.6f : 0f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(a, 0f, 1f)));
            }
        return t;
    }
}
