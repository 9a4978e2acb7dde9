/*
 * Chooses the default preferences path for each platform. DefaultPath gathers the platform,
 * environment variable and folders from the running system, and Resolve decides from those
 * arguments. Only an empty home makes Resolve consult the process itself, for its current
 * directory.
 */
namespace Dustline.Engine.Storage;

internal enum PrefPlatform { Linux, Windows, MacOS }

/// <summary>Where the preferences file lives by default: the per-user configuration folder.</summary>
internal static class PrefLocation
{
    public const string FileName = "prefs.dat";

    /// <summary>
    /// A system that is neither Windows nor macOS gets the Linux rules.
    /// </summary>
    public static PrefPlatform Current =>
        OperatingSystem.IsWindows() ? PrefPlatform.Windows
        : OperatingSystem.IsMacOS() ? PrefPlatform.MacOS
        : PrefPlatform.Linux;

    public static string DefaultPath() => Resolve(
        Current,
        Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Resolve(PrefPlatform platform, string? xdgConfigHome, string? appData, string? home)
    {
        // GetFolderPath gives an empty string for a folder it cannot find, so empty counts as
        // absent, here and for appData.
        if (string.IsNullOrEmpty(home)) home = Environment.CurrentDirectory;
        switch (platform)
        {
            case PrefPlatform.Windows:
                string roaming = string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData;
                return Path.Combine(roaming, "Dustline", FileName);
            case PrefPlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Dustline", FileName);
            // Without a usable variable, home "/home/u" gives
            // "/home/u/.config/dustline/prefs.dat".
            default:
                // The XDG rules say a relative value is invalid and must be ignored.
                string config = !string.IsNullOrEmpty(xdgConfigHome) && Path.IsPathRooted(xdgConfigHome)
                    ? xdgConfigHome
                    : Path.Combine(home, ".config");
                return Path.Combine(config, "dustline", FileName);
        }
    }
}
