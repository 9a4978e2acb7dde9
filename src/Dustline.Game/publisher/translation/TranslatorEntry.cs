namespace Dustline.Game.Publisher.Translation;

/// <summary>
/// One row of the translation table: an English text and its Chinese text. Rows are written
/// key + "," + value, one per line, with line feeds and commas escaped inside the fields.
/// </summary>
public sealed class TranslatorEntry : IEquatable<TranslatorEntry>
{
    /// <summary>Separates the key from the value in a row.</summary>
    public const string Split = ",";

    /// <summary>
    /// The escapes, applied in this order both ways: a line feed is written "\n", a comma "\x".
    /// Backslashes themselves are not escaped, so a text holding those two-character sequences
    /// does not survive a round trip.
    /// </summary>
    public static readonly IReadOnlyList<(string Text, string Escape)> Replace =
    [
        ("\n", "\\n"),
        (",", "\\x"),
    ];

    /// <summary>The English source text.</summary>
    public readonly string key;

    /// <summary>The Chinese text; may be empty, which blanks the source wherever it is shown.</summary>
    public readonly string value;

    public TranslatorEntry(string? key, string? value)
    {
        this.key = key ?? "";
        this.value = value ?? "";
    }

    public bool HasTranslation() => !string.IsNullOrWhiteSpace(value);

    /// <summary>Escapes (<paramref name="to"/> true) or unescapes a field; null stays null.</summary>
    public static string? Rep(string? value, bool to)
    {
        if (value is null) return null;
        foreach (var (text, escape) in Replace)
            value = to ? value.Replace(text, escape, StringComparison.Ordinal) : value.Replace(escape, text, StringComparison.Ordinal);
        return value;
    }

    public override string ToString() => Rep(key, true) + Split + Rep(value, true);

    /// <summary>
    /// One row: split at every comma, empty pieces dropped; the first piece is the key, the second
    /// the value, the rest is ignored. A row of commas only gives an entry with an empty key.
    /// </summary>
    public static TranslatorEntry FromString(string line)
    {
        var pieces = line.Split(Split, StringSplitOptions.RemoveEmptyEntries);
        string key = pieces.Length > 0 ? Rep(pieces[0], false)! : "";
        string value = pieces.Length > 1 ? Rep(pieces[1], false)! : "";
        return new TranslatorEntry(key, value);
    }

    /// <summary>The rows of every entry, in order, joined by line feeds (none after the last).</summary>
    public static string Serialize(IEnumerable<TranslatorEntry?> entries) =>
        string.Join('\n', entries.Where(e => e is not null).Select(e => e!.ToString()));

    /// <summary>Every non-empty row as an entry, read lazily. A carriage return stays part of its row.</summary>
    public static IEnumerable<TranslatorEntry> Deserialize(string text)
    {
        foreach (var (_, entry) in Rows(text)) yield return entry;
    }

    /// <summary>Like <see cref="Deserialize"/>, with each row's line number (1-based) for messages.</summary>
    internal static IEnumerable<(int Line, TranslatorEntry Entry)> Rows(string text)
    {
        int line = 0, start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            line++;
            if (end > start) yield return (line, FromString(text.Substring(start, end - start)));
            start = end + 1;
        }
    }

    public bool Equals(TranslatorEntry? other) => other is not null && string.Equals(key, other.key, StringComparison.Ordinal);

    public override bool Equals(object? obj) => Equals(obj as TranslatorEntry);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(key);
}
