/*
 * Checks the translation table packaged with the game: that the display formats have usable
 * Chinese texts, that its rows are tidy and unique, and that the bundled font can draw its
 * characters. Each test reads the table through PackagedTable and parses it with
 * TranslatorEntry.Deserialize.
 */
using System.Text.RegularExpressions;
using Dustline.Content.Resources;
using Dustline.Engine;
using Dustline.Game.Publisher.Translation;

namespace Dustline.Content.Tests.Publisher;

public class PackagedTranslationTests
{
    // The display formats the HUD, race and frame-rate classes keep in marked static fields.
    public static readonly TheoryData<string> StaticFormats =
    [
        "Best: {0:00}:{1:00}:{2:00}",
        "Time: {0:00}:{1:00}:{2:00}",
        "Fuel Left: {0:00}:{1:00}:{2:00}",
        "Score: {0}",
        "Hi Score: {0}",
        "{0} MPH",
        "{0:0.0} ms ({1:0.} fps)",
        "{0} FPS",
    ];

    /// <summary>
    /// Registers the packaged resources in a new store on each call, so the tests share no state.
    /// </summary>
    private static string PackagedTable()
    {
        var resources = new ResourceStore();
        PackagedResources.Register(resources);
        return resources.LoadText(TranslatorManager.FilePath)!;
    }

    [Theory]
    [MemberData(nameof(StaticFormats))]
    public void EveryStaticFormat_HasAChineseTextWithTheSamePlaceholders(string format)
    {
        // First throws when no row has this exact key, so a format changed in the list without its
        // row fails here.
        var entry = TranslatorEntry.Deserialize(PackagedTable()).First(e => e.key == format);
        Assert.True(entry.HasTranslation());
        Assert.Matches(@"\p{IsCJKUnifiedIdeographs}", entry.value);
        // Compares the placeholders in order and with their number formats, so a translation that
        // swaps two of them or turns {0:00} into {0} fails.
        Assert.Equal(Placeholders(format), Placeholders(entry.value));
        // The translation must still be a valid format for the numbers its owner fills in.
        Assert.NotNull(string.Format(entry.value, 1.5f, 2.5f, 3.5f));
    }

    [Fact]
    public void PackagedTable_IsCleanText_WithOneRowPerKeyAndNoStrayCarriageReturns()
    {
        string table = PackagedTable();
        Assert.DoesNotContain('\r', table);
        // A byte order mark would become part of the first row's text, and its key would no longer
        // match.
        Assert.False(table.StartsWith('\uFEFF'));
        var keys = TranslatorEntry.Deserialize(table).Select(e => e.key).ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        Assert.All(keys, k => Assert.Equal(k.Trim(), k));
    }

    [Fact]
    public void EveryCharacterOfTheTable_AndOfTheTipsWrittenInCode_HasAGlyphInTheBundledFont()
    {
        var font = Dustline.Content.Fonts.GameFont.Font;
        var texts = TranslatorEntry.Deserialize(PackagedTable()).SelectMany(e => new[] { e.key, e.value })
            .Append(Dustline.Game.Publisher.Fixes.TextImage.HandbrakeTipChinese).Append(Dustline.Game.Publisher.Fixes.TextImage.FuelRunTipChinese);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        int checkedRunes = 0;
        // Walks whole code points rather than chars, so a character stored as a surrogate pair is
        // looked up once, by its full value.
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
            {
                // Line breaks are layout, not glyphs.
                if (rune.Value is '\n' or '\r') continue;
                checkedRunes++;
                if (!font.HasGlyph(rune.Value)) missing.Add($"{rune} (U+{rune.Value:X4}) in \"{text}\"");
            }
        // An empty or badly parsed table would have no missing glyphs either, so a minimum count
        // keeps the check below from passing on nothing.
        Assert.True(checkedRunes > 2000, $"only {checkedRunes} characters checked");
        Assert.True(missing.Count == 0, "no glyph for:\n" + string.Join("\n", missing));
    }

    /// <summary>
    /// For "{0:0.0} ms ({1:0.} fps)" this gives "{0:0.0}" and "{1:0.}", in that order.
    /// </summary>
    private static string[] Placeholders(string format) => Regex.Matches(format, @"\{[^}]*\}").Select(m => m.Value).ToArray();
}
