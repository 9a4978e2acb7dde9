using Dustline.Engine;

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
