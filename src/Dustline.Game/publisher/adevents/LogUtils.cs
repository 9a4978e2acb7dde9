using System.Globalization;
using System.Security.Cryptography;
using Dustline.Engine;

namespace Dustline.Game.Publisher.AdEvents;

/// <summary>Named colours for the publisher's log lines, hex conversion and log pass-throughs.</summary>
public static class LogUtils
{
    /// <summary>The hexadecimal digits, upper case.</summary>
    public static readonly IReadOnlyList<string> Hex = AdEventUtils.Hex;

    public static Color Black { get; } = FromInt(0, 0, 0);
    public static Color Blue { get; } = FromInt(0, 0, 255);
    public static Color Clear { get; } = FromInt(0, 0, 0, 0);
    public static Color Cyan { get; } = FromInt(0, 255, 255);
    public static Color Gray { get; } = new(0.5f, 0.5f, 0.5f);
    public static Color Green { get; } = FromInt(0, 255, 0);
    public static Color Grey { get; } = new(0.5f, 0.5f, 0.5f);
    public static Color Magenta { get; } = FromInt(255, 0, 255);
    public static Color Red { get; } = FromInt(255, 0, 0);
    public static Color White { get; } = FromInt(255, 255, 255);
    public static Color Yellow { get; } = FromInt(255, 235, 4);
    public static Color Lime { get; } = FromInt(1, 255, 112);
    public static Color Navy { get; } = FromInt(0, 31, 63);
    public static Color Teal { get; } = FromInt(57, 204, 204);
    public static Color DarkSlateBlue { get; } = FromInt(72, 61, 139);
    public static Color MediumAquaMarine { get; } = FromInt(102, 205, 170);
    public static Color LightSkyBlue { get; } = FromInt(135, 206, 250);
    public static Color PaleGreen { get; } = FromInt(152, 251, 152);
    public static Color Orchid { get; } = FromInt(218, 112, 214);
    public static Color Khaki { get; } = FromInt(240, 230, 140);
    public static Color AliceBlue { get; } = FromInt(240, 248, 255);
    public static Color Gold { get; } = FromInt(255, 215, 0);
    public static Color Tomato { get; } = FromInt(255, 99, 71);
    public static Color OrangeRed { get; } = FromInt(255, 69, 0);

    private static Color[]? InternalColors;
    private static Color[]? InternalLightColors;

    /// <summary>Every named colour above.</summary>
    public static IReadOnlyList<Color> GetColors() => InternalColors ??=
    [
        Black, Blue, Clear, Cyan, Gray, Green, Grey, Magenta, Red, White, Yellow,
        Lime, Navy, Teal, DarkSlateBlue, MediumAquaMarine, LightSkyBlue, PaleGreen, Orchid, Khaki, AliceBlue, Gold, Tomato, OrangeRed,
    ];

    /// <summary>The named colours bright enough to read on a dark background (HSV value above one half).</summary>
    public static IReadOnlyList<Color> GetLightColors() => InternalLightColors ??=
        GetColors().Where(c => MathF.Max(c.R, MathF.Max(c.G, c.B)) > 0.5f).ToArray();

    /// <summary>RRGGBBAA in upper-case hexadecimal; each channel is scaled to 0…255 and truncated.</summary>
    public static string ToHexString(Color color) => AdEventUtils.ToHexString(color);

    /// <summary>Parses RRGGBBAA, or RRGGBB with full alpha.</summary>
    /// <exception cref="ArgumentException">"Invalid hexString : …" for any other length or a bad digit.</exception>
    public static Color FromHexString(string hexString)
    {
        if (hexString is null || (hexString.Length != 8 && hexString.Length != 6))
            throw new ArgumentException("Invalid hexString : " + hexString);
        int r = Pair(hexString, 0), g = Pair(hexString, 2), b = Pair(hexString, 4);
        int a = hexString.Length == 8 ? Pair(hexString, 6) : 255;
        return FromInt(r, g, b, a);
    }

    private static int Pair(string s, int at) =>
        int.TryParse(s.AsSpan(at, 2), NumberStyles.AllowHexSpecifier | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new ArgumentException("Invalid hexString : " + s);

    public static Color FromInt(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Color FromInt(int r, int g, int b) => FromInt(r, g, b, 255);

    /// <summary>A random 32-bit number from the cryptographic generator.</summary>
    public static int GetUniqueCode() => BitConverter.ToInt32(RandomNumberGenerator.GetBytes(4));

    /// <summary>Writes <paramref name="t"/> to the engine's log and returns it, to wrap an expression.</summary>
    public static string LogDefault(string t)
    {
        GameEngine.Current?.Log.Info(t);
        return t;
    }

    /// <summary>As <see cref="LogDefault"/>; the colour is for consoles that show rich text, the log keeps the text as it is.</summary>
    public static string LogStyle(string t, Color color)
    {
        GameEngine.Current?.Log.Info(t);
        return t;
    }
}
