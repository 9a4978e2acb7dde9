using System.Globalization;
using Dustline.Game.Localization;
using Dustline.Game.Race;

namespace Dustline.Game.Replay;

/// <summary>How split times and their differences are written.</summary>
public static class SplitText
{
    /// <summary>The split read-out's title at a checkpoint: its number and the chain's length.</summary>
    [Translate]
    public static string checkpointFormat = "Checkpoint {0}/{1}";

    [Translate]
    public static string finishTitle = "Finish";

    /// <summary>A time as every clock writes it.</summary>
    public static string Time(float seconds) => TimeText.Format(ReplayTexts.TimeFormat, seconds);

    /// <summary>
    /// A difference in seconds with its sign and hundredths: "-0.42" ahead, "+1.07" behind,
    /// "0.00" level; a minute or more as "+1:02.35".
    /// </summary>
    public static string Delta(float seconds)
    {
        if (!float.IsFinite(seconds)) return "";
        double hundredths = Math.Round(Math.Abs((double)seconds) * 100.0, MidpointRounding.AwayFromZero);
        string sign = hundredths == 0 ? "" : seconds < 0f ? "-" : "+";
        double whole = Math.Floor(hundredths / 100.0);
        int cents = (int)(hundredths - whole * 100.0);
        if (whole >= 60)
        {
            double minutes = Math.Floor(whole / 60.0);
            return string.Create(CultureInfo.InvariantCulture, $"{sign}{minutes:0}:{whole - minutes * 60:00}.{cents:00}");
        }
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{whole:0}.{cents:00}");
    }

    /// <summary>True when a difference is nothing at the hundredths it is written in: no difference to show.</summary>
    public static bool IsLevel(float seconds) =>
        !float.IsFinite(seconds) || Math.Round(Math.Abs((double)seconds) * 100.0, MidpointRounding.AwayFromZero) == 0;

    public static string CheckpointTitle(int index, int count) =>
        string.Format(CultureInfo.InvariantCulture, checkpointFormat, index + 1, count);
}
