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
        var dir = Directory.CreateTempSubdirectory("dustline-locale-");
        try
        {
            var prefs = Path.Combine(dir.FullName, "prefs.dat");
            var (code, error) = Run("--headless", "--frames", "2", "--verbose", "--prefs", prefs);
            Assert.Equal(0, code);
            // However many rows the table has grown to, they are all loaded.
            Assert.Matches(@"Translation: [1-9]\d* texts loaded\.", error);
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

    [Fact]
    public void UnknownLocale_IsAUsageError()
    {
        var (code, error) = Run("--headless", "--locale", "fr");
        Assert.Equal(2, code);
        Assert.StartsWith("dustline:", error);
    }
}
