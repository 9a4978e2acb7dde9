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
/// Builds a time label's text and keeps it while the shown numbers stay the same, so a paused
/// or finished clock makes no garbage. A new format string (a translation) is parsed once.
/// </summary>
public sealed class TimeTextCache
{
    private string? display;
    private CompositeFormat? parsed;
    private TimeText.Fields shown;
    private string? text;
    private readonly char[] buffer = new char[96];
    private FormatTemplate? template;
    private Text? written;
    private TimeText.Fields writtenFields;
    private string? writtenFormat;

    /// <summary>
    /// Writes the time into a label through a reused buffer, and only when the shown numbers or the
    /// format changed: a running clock costs no garbage.
    /// </summary>
    public void Write(Text label, string format, float seconds)
    {
        var fields = TimeText.Split(seconds);
        if (ReferenceEquals(label, written) && ReferenceEquals(format, writtenFormat) && fields == writtenFields) return;
        if (!ReferenceEquals(format, template?.Source)) template = FormatTemplate.Parse(format);
        if (template!.TryWrite(buffer, out int n, fields.Minutes, fields.Seconds, fields.Hundredths))
            label.SetText(buffer.AsSpan(0, n));
        else
            label.Content = string.Format(CultureInfo.InvariantCulture, Parse(format), fields.Minutes, fields.Seconds, fields.Hundredths);
        written = label;
        writtenFormat = format;
        writtenFields = fields;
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

    public string Get(string format, float seconds)
    {
        var fields = TimeText.Split(seconds);
        if (text != null && ReferenceEquals(format, display) && fields == shown) return text;
        var parsedFormat = Parse(format);
        shown = fields;
        text = string.Format(CultureInfo.InvariantCulture, parsedFormat, fields.Minutes, fields.Seconds, fields.Hundredths);
        return text;
    }
}

/// <summary>Like <see cref="TimeTextCache"/> for a format of one number, such as "Score: {0}".</summary>
public sealed class NumberTextCache
{
    private string? display;
    private CompositeFormat? parsed;
    private float shown;
    private string? text;
    private readonly char[] buffer = new char[96];
    private FormatTemplate? template;
    private Text? written;
    private float writtenValue;
    private string? writtenFormat;

    /// <summary>Writes the number into a label through a reused buffer, only when it or the format changed.</summary>
    public void Write(Text label, string format, float value)
    {
        if (ReferenceEquals(label, written) && ReferenceEquals(format, writtenFormat) && value.Equals(writtenValue)) return;
        if (!ReferenceEquals(format, template?.Source)) template = FormatTemplate.Parse(format);
        if (template!.TryWrite(buffer, out int n, value))
            label.SetText(buffer.AsSpan(0, n));
        else
            label.Content = string.Format(CultureInfo.InvariantCulture, Parse(format), value);
        written = label;
        writtenFormat = format;
        writtenValue = value;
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

    public string Get(string format, float value)
    {
        if (text != null && ReferenceEquals(format, display) && value.Equals(shown)) return text;
        var parsedFormat = Parse(format);
        shown = value;
        text = string.Format(CultureInfo.InvariantCulture, parsedFormat, value);
        return text;
    }
}
