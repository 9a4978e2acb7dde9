/*
 * Checks the bundled font for the characters the game needs and the metrics its layout relies on,
 * and checks that the loader refuses unusable data. The glyph test compares the font with a
 * character list in the source tree, which RepoFile locates. It therefore has to run from a folder
 * below the one holding Dustline.sln.
 */
using Dustline.Content.Fonts;

namespace Dustline.Content.Tests.Hud;

public class GameFontTests
{
    private static string RepoFile(params string[] parts)
    {
        // Climbs from the test binaries toward the root; if no folder holds the solution, dir ends
        // as null and the assertion fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Dustline.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(new[] { dir!.FullName }.Concat(parts).ToArray());
    }

    [Fact]
    public void TheBundledFont_HasLatinLatin1AndEveryListedChineseCharacter()
    {
        var font = GameFont.Font;
        // Gaps are collected rather than asserted one by one, so a failure lists them all.
        var missing = new List<string>();
        for (int c = 0x20; c < 0x7F; c++) if (!font.HasGlyph(c)) missing.Add($"U+{c:X4}");
        // Starts at 0xA0 because 0x80 to 0x9F are control codes without glyphs.
        for (int c = 0xA0; c <= 0xFF; c++) if (!font.HasGlyph(c)) missing.Add($"U+{c:X4}");
        // The list the font is cut from: a text added there without regenerating the font shows here.
        foreach (var line in File.ReadLines(RepoFile("tools", "font", "chars-zh.txt")))
        {
            if (line.StartsWith('#')) continue;
            // Runes keep a character made of two UTF-16 units whole; values up to 0xFF were
            // covered above.
            foreach (var rune in line.EnumerateRunes())
                if (rune.Value > 0xFF && !System.Text.Rune.IsWhiteSpace(rune) && !font.HasGlyph(rune.Value)) missing.Add(rune.ToString());
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void TheBundledFont_HasTheMetricsTheLayoutExpects()
    {
        var font = GameFont.Font;
        Assert.NotNull(font.Data);
        Assert.Equal(1f, font.Ascent + font.Descent, 4);
        // Chinese characters are a square em, wider than Latin capitals.
        Assert.True(font.Advance('中') > font.Advance('A'));
        Assert.Equal(font.Advance('中'), font.Advance('文'));
    }

    [Fact]
    public void AnythingButATrueTypeFont_IsRefusedWithAClearError()
    {
        var e = Assert.Throws<FormatException>(() => Dustline.Engine.UI.Font.Load("junk", new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0 }));
        Assert.Contains("collection", e.Message);
        // The first 300 bytes are genuine, so the loader has to notice that the data ends early.
        Assert.Throws<FormatException>(() => Dustline.Engine.UI.Font.Load("cut", GameFont.Font.Data!.AsSpan(0, 300).ToArray()));
    }
}
