using System.Globalization;

namespace Dustline.Game.Settings;

/// <summary>
/// Which interface language a run uses, and why: the command line for this run, else the
/// player's choice in the settings, else the system's. Chinese is the publisher's translated
/// build; everything else is the English the game was written in.
/// </summary>
public static class LanguageChoice
{
    public const string English = "en";
    public const string Chinese = "zh";

    /// <summary>The stored choice: absent until the player picks one in the settings.</summary>
    public const string Key = "Settings.Language";

    /// <summary>The stored values of <see cref="Key"/>.</summary>
    public const int StoredEnglish = 1, StoredChinese = 2;

    /// <summary>The language and the reason for it, as the start-up's log line gives them.</summary>
    public readonly record struct Decision(string Code, string Reason)
    {
        public bool IsChinese => Code == Chinese;

        /// <summary>"language: zh (LANG=zh_CN.UTF-8)".</summary>
        public override string ToString() => $"language: {Code} ({Reason})";
    }

    /// <param name="commandLine">The --locale given for this run, or null.</param>
    /// <param name="stored">The value stored under <see cref="Key"/>, or null when there is none.</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="uiCulture">The user's interface culture, which Windows uses in place of the variables.</param>
    public static Decision Decide(string? commandLine, int? stored, Func<string, string?> environment, CultureInfo uiCulture, bool windows)
    {
        if (commandLine is English or Chinese) return new Decision(commandLine, "--locale " + commandLine);
        if (stored == StoredEnglish) return new Decision(English, "chosen in the settings");
        if (stored == StoredChinese) return new Decision(Chinese, "chosen in the settings");
        return FromSystem(environment, uiCulture, windows);
    }

    /// <summary>
    /// The system's language: on Unix the first of LC_ALL, LC_MESSAGES and LANG that is set and
    /// not empty (the order the C library reads them in), on Windows the user's interface culture.
    /// "zh…" is Chinese, anything else English.
    /// </summary>
    public static Decision FromSystem(Func<string, string?> environment, CultureInfo uiCulture, bool windows)
    {
        if (windows)
        {
            string name = uiCulture.Name;
            return new Decision(IsChineseName(name) ? Chinese : English, $"system interface language {(name.Length > 0 ? name : "invariant")}");
        }
        foreach (string variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = environment(variable);
            if (string.IsNullOrEmpty(value)) continue;
            return new Decision(IsChineseName(value) ? Chinese : English, $"{variable}={value}");
        }
        return new Decision(English, "no LC_ALL, LC_MESSAGES or LANG set");
    }

    /// <summary>The value to store for a language the player picked.</summary>
    public static int StoredValue(string code) => code == Chinese ? StoredChinese : StoredEnglish;

    private static bool IsChineseName(string name) => name.StartsWith("zh", StringComparison.OrdinalIgnoreCase);
}
