/*
 * Runs the app in-process through DustlineApp.Run and uses its exit code and error text to check
 * what --locale does to the translation table. The expected row count is read from the embedded
 * table itself, so adding rows needs no change here.
 */
namespace Dustline.Tests;

public class LocaleOptionTests
{
    private static (int Code, string Err) Run(params string[] args)
    {
        var error = new StringWriter();
        int code = DustlineApp.Run(args, new StringWriter(), error);
        return (code, error.ToString());
    }

    [Fact]
    public void DefaultBuild_LoadsTheTranslationTable_AndEnglishLeavesItOut()
    {
        // Both runs share a store in a fresh directory, so settings from elsewhere can't sway the
        // result.
        var dir = Directory.CreateTempSubdirectory("dustline-locale-");
        try
        {
            var prefs = Path.Combine(dir.FullName, "prefs.dat");
            var (code, error) = Run("--headless", "--frames", "2", "--verbose", "--prefs", prefs);
            Assert.Equal(0, code);
            Assert.Contains($"Translation: {TableRows()} texts loaded.", error);
            Assert.DoesNotContain("[Error]", error);

            (code, error) = Run("--headless", "--frames", "2", "--verbose", "--locale", "en", "--prefs", prefs);
            Assert.Equal(0, code);
            Assert.DoesNotContain("Translation:", error);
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
        // A trailing newline leaves an empty last piece, which must not count: "a\nb\n" splits
        // into three pieces but holds two rows.
        return reader.ReadToEnd().Split('\n').Count(line => line.Length > 0);
    }

    [Fact]
    public void UnknownLocale_IsAUsageError()
    {
        var (code, error) = Run("--headless", "--locale", "fr");
        Assert.Equal(2, code);
        Assert.StartsWith("dustline:", error);
    }
}
