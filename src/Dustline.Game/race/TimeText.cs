using System.Globalization;
using System.Text;
using Dustline.Engine.UI;
using Dustline.Game.Hud;

namespace Dustline.Game.Race;

/// <summary>
/// The one time format of every clock and time label: minutes, seconds and hundredths, each
/// written with at least two digits. The whole time is rounded to hundredths once (halves away
/// from zero) and carried, so 59.999 s reads 01:00:00 and a running clock never shows a
/// hundredth of 100; 100 minutes or more read with three digits.
/// </summary>
public static class TimeText
{
    /// <summary>The three numbers a time is written with, already rounded.</summary>
    public readonly record struct Fields(double Minutes, double Seconds, double Hundredths);

    public static Fields Split(float seconds)
    {
        // Single precision on purpose: the clocks have always counted t × 100 as a float, and
        // stored times must keep reading as they did.
        float scaled = seconds * 100f;
        double total = Math.Round((double)scaled, MidpointRounding.AwayFromZero);
        if (!double.IsFinite(total)) return new Fields(total, total, total);
        double magnitude = Math.Abs(total);
        double minutes = Math.Floor(magnitude / 6000.0);
        double rest = magnitude - minutes * 6000.0;
        double wholeSeconds = Math.Floor(rest / 100.0);
        double hundredths = rest - wholeSeconds * 100.0;
        // A time below zero (a difference) carries its sign on the minutes.
        if (total < 0) minutes = -minutes;
        return new Fields(minutes, wholeSeconds, hundredths);
    }

    /// <summary>Fills a format such as "Time: {0:00}:{1:00}:{2:00}" with the time's three numbers.</summary>
    public static string Format(string display, float seconds)
    {
        var f = Split(seconds);
        return string.Format(CultureInfo.InvariantCulture, display, f.Minutes, f.Seconds, f.Hundredths);
    }

    /// <summary>Fills a time format with dashes in every number's place ("Best: --:--:--"), for a time there is none of.</summary>
    public static string FormatUnset(string display) => string.Format(CultureInfo.InvariantCulture, display, "--", "--", "--");

    /// <summary>The numeric pattern "0": nearest whole number, halves away from zero.</summary>
    public static double Round(float value) => Math.Round((double)value, MidpointRounding.AwayFromZero);
}

/// <summary>
/// Builds a label's text from a format and a value and keeps it while the value stays the same,
/// so a paused or finished read-out makes no garbage; written into a label, it goes through a
/// reused buffer, so a running one makes none either. A new format string (a translation) is
/// parsed once.
/// </summary>
public abstract class FormattedTextCache<TValue> where TValue : struct, IEquatable<TValue>
{
    private string? display;
    private CompositeFormat? parsed;
    private TValue shown;
    private string? text;
    private readonly char[] buffer = new char[96];
    private FormatTemplate? template;
    private Text? written;
    private TValue writtenValue;
    private string? writtenFormat;

    /// <summary>Writes the value with the parsed format into the buffer; false when it does not fit.</summary>
    protected abstract bool TryWrite(FormatTemplate template, Span<char> buffer, out int length, TValue value);

    /// <summary>The value written with the framework's formatting.</summary>
    protected abstract string Format(CompositeFormat format, TValue value);

    /// <summary>Writes the value into a label, only when it, the label or the format changed.</summary>
    protected void WriteValue(Text label, string format, TValue value)
    {
        if (ReferenceEquals(label, written) && ReferenceEquals(format, writtenFormat) && value.Equals(writtenValue)) return;
        if (!ReferenceEquals(format, template?.Source)) template = FormatTemplate.Parse(format);
        if (TryWrite(template!, buffer, out int n, value))
            label.SetText(buffer.AsSpan(0, n));
        else
            label.Content = Format(Parse(format), value);
        written = label;
        writtenFormat = format;
        writtenValue = value;
    }

    /// <summary>The text of the value, the same string while the value and the format stay.</summary>
    protected string GetValue(string format, TValue value)
    {
        if (text != null && ReferenceEquals(format, display) && value.Equals(shown)) return text;
        var parsedFormat = Parse(format);
        shown = value;
        text = Format(parsedFormat, value);
        return text;
    }

    private CompositeFormat Parse(string format)
    {
        if (!ReferenceEquals(format, display))
        {
            parsed = CompositeFormat.Parse(format);
            display = format;
            text = null;
        }
        return parsed!;
    }
}

/// <summary>A time label's text (<see cref="TimeText"/>): it changes only when the shown hundredths do.</summary>
public sealed class TimeTextCache : FormattedTextCache<TimeText.Fields>
{
    /// <summary>Writes the time into a label: a running clock costs no garbage.</summary>
    public void Write(Text label, string format, float seconds) => WriteValue(label, format, TimeText.Split(seconds));

    public string Get(string format, float seconds) => GetValue(format, TimeText.Split(seconds));

    protected override bool TryWrite(FormatTemplate template, Span<char> buffer, out int length, TimeText.Fields f) =>
        template.TryWrite(buffer, out length, f.Minutes, f.Seconds, f.Hundredths);

    protected override string Format(CompositeFormat format, TimeText.Fields f) =>
        string.Format(CultureInfo.InvariantCulture, format, f.Minutes, f.Seconds, f.Hundredths);
}

/// <summary>The text of a format of one number, such as "Score: {0}".</summary>
public sealed class NumberTextCache : FormattedTextCache<float>
{
    /// <summary>Writes the number into a label, only when it or the format changed.</summary>
    public void Write(Text label, string format, float value) => WriteValue(label, format, value);

    public string Get(string format, float value) => GetValue(format, value);

    protected override bool TryWrite(FormatTemplate template, Span<char> buffer, out int length, float value) =>
        template.TryWrite(buffer, out length, value);

    protected override string Format(CompositeFormat format, float value) =>
        string.Format(CultureInfo.InvariantCulture, format, value);
}
