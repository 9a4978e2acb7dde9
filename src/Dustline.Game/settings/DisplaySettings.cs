using Dustline.Engine.Storage;

namespace Dustline.Game.Settings;

/// <summary>
/// The readability settings and where they are kept: text size, HUD size, the speed's unit and
/// the colour-vision palette. Each is read where it is used, so a change shows at once.
/// </summary>
public static class DisplaySettings
{
    public const string TextSizeKey = "Settings.TextSize";
    public const string HudSizeKey = "Settings.HudSize";
    public const string SpeedUnitKey = "Settings.SpeedUnit";
    public const string ColourVisionKey = "Settings.ColourVision";

    /// <summary>The text sizes offered, per cent of the designed size.</summary>
    public static readonly int[] TextSizes = { 100, 125, 150 };

    /// <summary>
    /// The HUD sizes offered, per cent. 115 is the most the top row (dial, compass, a mode's panel,
    /// the round buttons) holds without touching on the narrowest canvas, 1280 units wide.
    /// </summary>
    public static readonly int[] HudSizes = { 75, 100, 115 };

    /// <summary>The stored speed units: miles per hour (the HUD's own) or kilometres per hour.</summary>
    public const int Mph = 0, Kmh = 1;

    /// <summary>The stored palettes: the designed one, or one red-green colour-blind players can tell apart.</summary>
    public const int StandardColours = 0, RedGreenSafe = 1;

    public const float KmhPerMetrePerSecond = 3.6f;

    /// <summary>Text size as a factor (1, 1.25, 1.5); an unknown stored value reads as 1.</summary>
    public static float TextScale(PrefStore prefs) => Offered(prefs.GetInt(TextSizeKey, 100), TextSizes) / 100f;

    /// <summary>HUD size as a factor (0.75, 1, 1.15); an unknown stored value reads as 1.</summary>
    public static float HudScale(PrefStore prefs) => Offered(prefs.GetInt(HudSizeKey, 100), HudSizes) / 100f;

    public static bool UsesKmh(PrefStore prefs) => prefs.GetInt(SpeedUnitKey, Mph) == Kmh;

    public static bool IsRedGreenSafe(PrefStore prefs) => prefs.GetInt(ColourVisionKey, StandardColours) == RedGreenSafe;

    private static int Offered(int value, int[] offered) => Array.IndexOf(offered, value) >= 0 ? value : 100;
}
