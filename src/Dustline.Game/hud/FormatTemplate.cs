using System.Globalization;

namespace Dustline.Game.Hud;

/// <summary>
/// A composite format such as "Time: {0:00}:{1:00}:{2:00}", parsed once and written into a
/// character buffer without boxing its numbers: the HUD's clocks change every frame, and the
/// framework's own composite formatting boxes each argument.
/// </summary>
public sealed class FormatTemplate
{
    private readonly Piece[] pieces;

    private FormatTemplate(string source, Piece[] pieces)
    {
        Source = source;
        this.pieces = pieces;
    }

    /// <summary>The format this was parsed from.</summary>
    public string Source { get; }

    /// <summary>
    /// Parses a format of literal text, "{{", "}}" and holes "{n}" or "{n:format}"; an alignment
    /// ("{0,5}") is read and ignored. A malformed format throws <see cref="FormatException"/>, as
    /// <see cref="string.Format(string, object)"/> would.
    /// </summary>
    public static FormatTemplate Parse(string format)
    {
        ArgumentNullException.ThrowIfNull(format);
        var list = new List<Piece>();
        var literal = new System.Text.StringBuilder();
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c == '}')
            {
                if (i + 1 < format.Length && format[i + 1] == '}') { literal.Append('}'); i++; continue; }
                throw new FormatException($"Unpaired '}}' at {i} in \"{format}\".");
            }
            if (c != '{') { literal.Append(c); continue; }
            if (i + 1 < format.Length && format[i + 1] == '{') { literal.Append('{'); i++; continue; }
            int close = format.IndexOf('}', i);
            if (close < 0) throw new FormatException($"Unclosed '{{' at {i} in \"{format}\".");
            var hole = format.AsSpan(i + 1, close - i - 1);
            int colon = hole.IndexOf(':');
            var head = colon < 0 ? hole : hole[..colon];
            int comma = head.IndexOf(',');
            if (comma >= 0) head = head[..comma];
            if (!int.TryParse(head.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index > 2)
                throw new FormatException($"Bad hole '{{{hole.ToString()}}}' in \"{format}\".");
            if (literal.Length > 0) { list.Add(new Piece(literal.ToString(), -1, null)); literal.Clear(); }
            list.Add(new Piece(null, index, colon < 0 ? null : hole[(colon + 1)..].ToString()));
            i = close;
        }
        if (literal.Length > 0) list.Add(new Piece(literal.ToString(), -1, null));
        return new FormatTemplate(format, list.ToArray());
    }

    /// <summary>Writes the format with one number; false when the buffer is too small.</summary>
    public bool TryWrite<T0>(Span<char> destination, out int written, T0 arg0) where T0 : ISpanFormattable =>
        TryWrite(destination, out written, arg0, 0, 0);

    /// <summary>Writes the format with up to three numbers; false when the buffer is too small.</summary>
    public bool TryWrite<T0, T1, T2>(Span<char> destination, out int written, T0 arg0, T1 arg1, T2 arg2)
        where T0 : ISpanFormattable where T1 : ISpanFormattable where T2 : ISpanFormattable
    {
        var culture = CultureInfo.InvariantCulture;
        written = 0;
        foreach (var piece in pieces)
        {
            var rest = destination[written..];
            int n;
            if (piece.Literal is { } text)
            {
                if (!text.AsSpan().TryCopyTo(rest)) return false;
                n = text.Length;
            }
            else
            {
                var format = piece.Format.AsSpan();
                bool ok = piece.Index switch
                {
                    0 => arg0.TryFormat(rest, out n, format, culture),
                    1 => arg1.TryFormat(rest, out n, format, culture),
                    _ => arg2.TryFormat(rest, out n, format, culture),
                };
                if (!ok) return false;
            }
            written += n;
        }
        return true;
    }

    private readonly record struct Piece(string? Literal, int Index, string? Format);
}
