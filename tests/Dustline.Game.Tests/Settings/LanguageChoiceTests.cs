/*
 * Checks how LanguageChoice.Decide settles on "zh" or "en" and what reason it reports. The command
 * line, the stored choice, a variable lookup, a culture and a Windows flag all go in as arguments,
 * so the tests never read or change the environment of the machine they run on. Together they pin
 * the order: command line, then stored choice, then the system, which is the culture on Windows
 * and the environment variables elsewhere.
 */
using System.Globalization;
using Dustline.Game.Settings;

namespace Dustline.Game.Tests.Settings;

public class LanguageChoiceTests
{
    /// <summary>
    /// Columns reach the test by position, so their order must match its parameters. The reason
    /// quotes the variable that decided, so a right language taken from the wrong variable still
    /// fails.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string, string> System => new()
    {
        // what                          LC_ALL        LC_MESSAGES   LANG             language  reason
        { "LANG alone, Chinese",         null,         null,         "zh_CN.UTF-8",   "zh", "LANG=zh_CN.UTF-8" },
        { "LANG alone, Taiwan",          null,         null,         "zh_TW",         "zh", "LANG=zh_TW" },
        { "LANG alone, English",         null,         null,         "en_GB.UTF-8",   "en", "LANG=en_GB.UTF-8" },
        { "LANG alone, German",          null,         null,         "de_DE.UTF-8",   "en", "LANG=de_DE.UTF-8" },
        { "C locale",                    null,         null,         "C.UTF-8",       "en", "LANG=C.UTF-8" },
        { "LC_MESSAGES before LANG",     null,         "en_US.UTF-8", "zh_CN.UTF-8",  "en", "LC_MESSAGES=en_US.UTF-8" },
        { "LC_ALL before both",          "zh_CN.UTF-8", "en_US.UTF-8", "en_US.UTF-8", "zh", "LC_ALL=zh_CN.UTF-8" },
        { "an empty LC_ALL is unset",    "",           null,         "zh_HK.UTF-8",   "zh", "LANG=zh_HK.UTF-8" },
        { "nothing set",                 null,         null,         null,            "en", "no LC_ALL, LC_MESSAGES or LANG set" },
    };

    [Theory]
    [MemberData(nameof(System))]
    public void OnUnix_TheFirstVariableSet_Decides(string what, string? all, string? messages, string? lang, string code, string reason)
    {
        // A variable held as null and a name missing from the dictionary both read as null, which
        // stands for unset.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        var d = LanguageChoice.Decide(null, null, k => env.GetValueOrDefault(k), CultureInfo.InvariantCulture, windows: false);
        Assert.True(d.Code == code, what);
        Assert.Equal($"language: {code} ({reason})", d.ToString());
    }

    [Theory]
    [InlineData("zh-CN", "zh")]
    [InlineData("zh-Hant-TW", "zh")]
    [InlineData("en-US", "en")]
    [InlineData("fr-FR", "en")]
    public void OnWindows_TheUserInterfaceCulture_Decides_AndTheVariablesDoNot(string culture, string code)
    {
        // Every variable answers Chinese here, so the en-US and fr-FR rows would fail if the
        // lookup had a say.
        var d = LanguageChoice.Decide(null, null, _ => "zh_CN.UTF-8", new CultureInfo(culture), windows: true);
        Assert.Equal(code, d.Code);
        Assert.Contains(culture, d.Reason);
    }

    [Fact]
    public void TheStoredChoice_BeatsTheSystem_AndTheCommandLine_BeatsBoth()
    {
        // Each source contradicts the one it must beat: the system says Chinese, the stored choice
        // English, the command line Chinese again.
        Func<string, string?> chinese = k => k == "LANG" ? "zh_CN.UTF-8" : null;
        var stored = LanguageChoice.Decide(null, LanguageChoice.StoredEnglish, chinese, CultureInfo.InvariantCulture, false);
        Assert.Equal("language: en (chosen in the settings)", stored.ToString());
        var once = LanguageChoice.Decide("zh", LanguageChoice.StoredEnglish, chinese, CultureInfo.InvariantCulture, false);
        Assert.Equal("language: zh (--locale zh)", once.ToString());
        // A stored value no version wrote counts as no choice.
        Assert.Equal("zh", LanguageChoice.Decide(null, 7, chinese, CultureInfo.InvariantCulture, false).Code);
    }
}
