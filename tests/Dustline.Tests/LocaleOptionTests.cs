/*
 * Runs the program in-process, headless for two frames at a time, and reads from its error log
 * which language start-up chose and for what reason. The main test keeps one preferences file
 * through four runs, so their order matters: the two system-language runs come before any choice
 * is stored, and the last two rely on the Chinese choice written between them. A second test
 * covers a locale the program does not offer.
 */
namespace Dustline.Tests;

public class LocaleOptionTests
{
    /// <summary>
    /// Hands the program a lookup in place of the real environment: LANG gives the value under test
    /// and any other name gives null, so the language of the machine running the tests does not
    /// leak in through it.
    /// </summary>
    private static (int Code, string Err) Run(string? lang, params string[] args)
    {
        var error = new StringWriter();
        int code = DustlineApp.Run(args, new StringWriter(), error, name => name == "LANG" ? lang : null);
        return (code, error.ToString());
    }

    [Fact]
    public void TheSystemsLanguage_ThenTheStoredChoice_ThenLocale_Decide_AndStartUpSaysWhichAndWhy()
    {
        var dir = Directory.CreateTempSubdirectory("dustline-locale-");
        try
        {
            var prefs = Path.Combine(dir.FullName, "prefs.dat");
            // A Chinese system gets the translated build: the table is loaded.
            var (code, error) = Run("zh_CN.UTF-8", "--headless", "--frames", "2", "--verbose", "--prefs", prefs);
            Assert.Equal(0, code);
            Assert.Contains("[Info] language: zh (LANG=zh_CN.UTF-8)", error);
            Assert.Contains($"Translation: {TableRows()} texts loaded.", error);
            Assert.DoesNotContain("[Error]", error);

            (code, error) = Run("en_US.UTF-8", "--headless", "--frames", "2", "--verbose", "--prefs", prefs);
            Assert.Equal(0, code);
            Assert.Contains("[Info] language: en (LANG=en_US.UTF-8)", error);
            Assert.DoesNotContain("Translation:", error);

            // The player's choice in the settings beats the system's, and --locale beats it for one run only.
            using (var store = Dustline.Engine.Storage.PrefStore.Open(prefs, new Dustline.Engine.EngineLog()))
            {
                store.SetInt(Dustline.Game.Settings.LanguageChoice.Key, Dustline.Game.Settings.LanguageChoice.StoredChinese);
                // Saved and closed before the next run, which has to find the choice on disk.
                store.Save();
            }
            (code, error) = Run("en_US.UTF-8", "--headless", "--frames", "2", "--prefs", prefs);
            // This run has no --verbose, so the language line must appear at the default log level
            // too.
            Assert.Contains("[Info] language: zh (chosen in the settings)", error);
            (code, error) = Run("en_US.UTF-8", "--headless", "--frames", "2", "--locale", "en", "--verbose", "--prefs", prefs);
            Assert.Equal(0, code);
            Assert.Contains("[Info] language: en (--locale en)", error);
            Assert.DoesNotContain("Translation:", error);
            Assert.Single(error.Split('\n'), l => l.Contains("language:"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>The packaged table's rows (each key appears once).</summary>
    private static int TableRows()
    {
        using var stream = typeof(Dustline.Content.Resources.PackagedResources).Assembly.GetManifestResourceStream("Dustline.Content.Resources.translation.txt")!;
        using var reader = new StreamReader(stream);
        // A final newline leaves an empty last piece, which the length test drops: "a\nb\n" splits
        // into three pieces and counts as 2.
        return reader.ReadToEnd().Split('\n').Count(line => line.Length > 0);
    }

    [Fact]
    public void UnknownLocale_IsAUsageError()
    {
        var (code, error) = Run(null, "--headless", "--locale", "fr");
        Assert.Equal(2, code);
        Assert.StartsWith("dustline:", error);
    }
}
