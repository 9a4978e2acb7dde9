using System.Globalization;
using System.Text;

namespace Dustline.Game.Race;

/// <summary>
/// The one time format of every clock and time label: minutes, seconds and hundredths, each
/// rounded half away from zero and written with at least two digits. The hundredths are rounded,
/// not truncated, so 12.996 s reads 00:12:100, and 100 minutes or more read with three digits.
/// </summary>
public static class TimeText
{
    /// <summary>The three numbers a time is written with, already rounded.</summary>
    public readonly record struct Fields(double Minutes, double Seconds, double Hundredths);

    public static Fields Split(float seconds)
    {
        float minutes = MathF.Floor(seconds / 60f);
        float wholeSeconds = MathF.Floor(seconds % 60f);
        // Single precision on purpose: the hundredths are the float remainder of t × 100.
        float hundredths = (float)(seconds * 100f) % 100f;
        return new Fields(Round(minutes), Round(wholeSeconds), Round(hundredths));
    }

    /// <summary>Fills a format such as "Time: {0:00}:{1:00}:{2:00}" with the time's three numbers.</summary>
    public static string Format(string display, float seconds)
    {
        var f = Split(seconds);
        return string.Format(CultureInfo.InvariantCulture, display, f.Minutes, f.Seconds, f.Hundredths);
    }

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

    public string Get(string format, float seconds)
    {
        var fields = TimeText.Split(seconds);
        if (text != null && ReferenceEquals(format, display) && fields == shown) return text;
        if (!ReferenceEquals(format, display))
        {
            parsed = CompositeFormat.Parse(format);
            display = format;
        }
        shown = fields;
        text = string.Format(CultureInfo.InvariantCulture, parsed!, fields.Minutes, fields.Seconds, fields.Hundredths);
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

    public string Get(string format, float value)
    {
        if (text != null && ReferenceEquals(format, display) && value.Equals(shown)) return text;
        if (!ReferenceEquals(format, display))
        {
            parsed = CompositeFormat.Parse(format);
            display = format;
        }
        shown = value;
        text = string.Format(CultureInfo.InvariantCulture, parsed!, value);
        return text;
    }
}
