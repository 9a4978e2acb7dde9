/*
 * Checks how PrefLocation.Resolve picks the preferences path from a platform and folder values
 * passed as arguments, so every platform's rule can be tested on any machine.
 */
using Dustline.Engine.Storage;

namespace Dustline.Engine.Tests.Storage;

public sealed class PrefLocationTests
{
    /// <summary>
    /// A null, empty or relative xdg value falls back to .config under home, and MacOS ignores even
    /// an absolute one.
    /// </summary>
    [Theory]
    [InlineData("Linux", "/xdg/cfg", null, "/home/p", "/xdg/cfg|dustline|prefs.dat")]
    [InlineData("Linux", null, null, "/home/p", "/home/p|.config|dustline|prefs.dat")]
    [InlineData("Linux", "", null, "/home/p", "/home/p|.config|dustline|prefs.dat")]
    [InlineData("Linux", "relative/cfg", null, "/home/p", "/home/p|.config|dustline|prefs.dat")]
    [InlineData("MacOS", "/xdg/cfg", null, "/Users/p", "/Users/p|Library|Application Support|Dustline|prefs.dat")]
    [InlineData("Windows", null, @"C:\Users\p\AppData\Roaming", @"C:\Users\p", @"C:\Users\p\AppData\Roaming|Dustline|prefs.dat")]
    public void Resolve_PicksThePerUserConfigurationFolder(string platform, string? xdg, string? appData, string home, string expectedParts)
    {
        // Path.Combine joins the parts with the separator of the system running the test, as '|'
        // stands for no real one.
        string expected = Path.Combine(expectedParts.Split('|'));
        Assert.Equal(expected, PrefLocation.Resolve(Enum.Parse<PrefPlatform>(platform), xdg, appData, home));
    }
}
