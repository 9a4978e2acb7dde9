using System.Runtime.CompilerServices;
using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Game.Localization;

/// <summary>
/// The engine's table of display texts and their translations, and the lookup of a whole text.
/// The publisher layer fills the table at start-up; until then, and without it, every text
/// comes back as authored.
/// </summary>
public static class Translations
{
    // One table per engine: the game runs one, tests run several side by side.
    private static readonly PerEngine<Dictionary<string, string>?> Tables = new();
    private static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>(StringComparer.Ordinal);
    // Translation back to its English, for texts whose owner wrote a translation into them; kept
    // after the table is dropped, so what is still on screen can be read back.
    private static readonly PerEngine<Dictionary<string, string>?> Reverse = new();
    // The English each translated text was authored in, so a change of language can start from it.
    private static readonly PerEngine<ConditionalWeakTable<Text, Authored>?> Sources = new();

    private sealed record Authored(string English, string Shown);

    /// <summary>True while <paramref name="engine"/> has a table.</summary>
    public static bool IsLoaded(GameEngine engine) => Tables.For(engine) != null;

    /// <summary>Drops <paramref name="engine"/>'s table: every text comes back as authored. False when it had none.</summary>
    internal static bool Stop(GameEngine engine)
    {
        if (Tables.For(engine) is null) return false;
        Tables.Set(engine, null);
        return true;
    }

    /// <summary>Notes that <paramref name="translation"/> is the translation of <paramref name="english"/> (the first row wins).</summary>
    internal static void AddReverse(GameEngine engine, string translation, string english)
    {
        var reverse = Reverse.For(engine);
        if (reverse is null) Reverse.Set(engine, reverse = new Dictionary<string, string>(StringComparer.Ordinal));
        reverse.TryAdd(translation, english);
    }

    /// <summary>Notes the English a text was authored in, and what it shows now it is translated.</summary>
    public static void RememberSource(Text text, string english, string shown)
    {
        var engine = text.Engine;
        var sources = Sources.For(engine);
        if (sources is null) Sources.Set(engine, sources = new ConditionalWeakTable<Text, Authored>());
        sources.AddOrUpdate(text, new Authored(english, shown));
    }

    /// <summary>The English a translated text was authored in, or null for a text no translator has seen.</summary>
    public static string? SourceOf(Text text) =>
        Sources.For(text.Engine) is { } sources && sources.TryGetValue(text, out var authored) ? authored.English : null;

    /// <summary>The English behind a text on screen: a translation read back to its row's key, any other text as it is.</summary>
    public static string EnglishOf(GameEngine engine, string content)
    {
        string trimmed = content.Trim();
        if (trimmed.Length == 0) return content;
        return Reverse.For(engine) is { } reverse && reverse.TryGetValue(trimmed, out var key) ? content.Replace(trimmed, key, StringComparison.Ordinal) : content;
    }

    /// <summary>
    /// What <paramref name="content"/>, shown in <paramref name="text"/>, reads in the engine's
    /// language now: from the text's authored English while it still shows what it was translated
    /// to, else from the English behind a translated text, else from the text itself. A text no
    /// row knows comes back exactly as it was.
    /// </summary>
    public static string Retranslate(GameEngine engine, Text text, string content)
    {
        var sources = Sources.For(engine);
        Authored? authored = null;
        bool tracked = sources != null && sources.TryGetValue(text, out authored) && authored.Shown == content;
        string english = tracked ? authored!.English : EnglishOf(engine, content);
        var table = (IReadOnlyDictionary<string, string>?)Tables.For(engine) ?? Empty;
        string shown = english.Trim().Length > 0 && table.ContainsKey(english.Trim()) ? Lookup(table, english)! : english;
        if (tracked) sources!.AddOrUpdate(text, new Authored(english, shown));
        return shown;
    }

    /// <summary>The table of the engine on this thread; empty until it is filled.</summary>
    public static IReadOnlyDictionary<string, string> Current => Tables.Value ?? Empty;

    /// <summary>Gives <paramref name="engine"/> its table to fill; false when it has one already.</summary>
    internal static bool TryStart(GameEngine engine, out Dictionary<string, string> table)
    {
        if (Tables.For(engine) is { } existing)
        {
            table = existing;
            return false;
        }
        table = new Dictionary<string, string>(StringComparer.Ordinal);
        Tables.Set(engine, table);
        return true;
    }

    /// <summary>
    /// The translation of a whole text: surrounding white space is trimmed for the lookup, and a
    /// run of plain spaces before or after a matched text is put back around its translation.
    /// A text without a row comes back trimmed; a blank text comes back as it is.
    /// </summary>
    public static string? Get(string? source)
    {
        var engine = GameEngine.Current;
        return engine is null ? Lookup(Empty, source) : Get(engine, source);
    }

    /// <summary>As <see cref="Get(string?)"/>, in <paramref name="engine"/>'s table.</summary>
    public static string? Get(GameEngine engine, string? source) =>
        Lookup((IReadOnlyDictionary<string, string>?)Tables.For(engine) ?? Empty, source);

    private static string? Lookup(IReadOnlyDictionary<string, string> table, string? source)
    {
        if (string.IsNullOrWhiteSpace(source)) return source;
        int leading = 0;
        while (leading < source.Length && source[leading] == ' ') leading++;
        int trailing = 0;
        while (trailing < source.Length && source[source.Length - 1 - trailing] == ' ') trailing++;
        string trimmed = source.Trim();
        if (!table.TryGetValue(trimmed, out var translated)) return trimmed;
        return leading == 0 && trailing == 0 ? translated : new string(' ', leading) + translated + new string(' ', trailing);
    }
}
