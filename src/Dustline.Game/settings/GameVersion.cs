using System.Reflection;

namespace Dustline.Game.Settings;

/// <summary>The game's version as players see it: "1.0.0", with the build's revision when the build knows it ("1.0.0 (affcfac)").</summary>
public static class GameVersion
{
    /// <summary>The version number alone ("1.0.0"), as the settings show it in either language.</summary>
    public static string Number => Text.Split(' ')[0];

    /// <summary>The version of this build, with its revision.</summary>
    public static string Text { get; } = Describe(typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>"1.0.0+affcfac35b…" as "1.0.0 (affcfac)"; a plain version as it is.</summary>
    public static string Describe(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "0.0.0";
        int plus = informational.IndexOf('+');
        if (plus < 0) return informational;
        string revision = informational[(plus + 1)..];
        string version = informational[..plus];
        return revision.Length == 0 ? version : $"{version} ({revision[..Math.Min(7, revision.Length)]})";
    }
}
