using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Content.Fonts;

/// <summary>
/// The game's one font: WenQuanYi Micro Hei cut to Latin, Latin-1 and the Chinese characters the
/// game shows (tools/font/make_font.py makes it). It is packaged inside the game, so nothing
/// comes from the system.
/// </summary>
public static class GameFont
{
    public const string ResourceName = "Dustline.Fonts.GameFont.ttf";

    private static readonly Lazy<Font> FontCache = new(Load);

    /// <summary>The font, read once per process (it never changes).</summary>
    public static Font Font => FontCache.Value;

    /// <summary>Makes the game's font the UI's default, unless a font is already installed.</summary>
    public static void Install(GameEngine engine)
    {
        if (!engine.UI.HasDefaultFont) engine.UI.DefaultFont = Font;
    }

    private static Font Load()
    {
        using var stream = typeof(GameFont).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The game's font is missing from the build ({ResourceName}).");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return Font.Load("WenQuanYi Micro Hei", bytes);
    }
}
