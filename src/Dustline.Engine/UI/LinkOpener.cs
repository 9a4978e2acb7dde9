using System.Diagnostics;

namespace Dustline.Engine.UI;

/// <summary>Opens an outside page (a store page, a social page) in the player's browser or store application.</summary>
public interface ILinkOpener
{
    /// <summary>Hands a checked link to the platform; false when it was refused or nothing could open it.</summary>
    bool Open(Uri link);
}

/// <summary>
/// Opens links with the desktop's own opener (xdg-open, open, or the Windows shell), passing the
/// link as one argument of an argument list, never through a command string. Only absolute
/// https links are handed over (a plain http page could be changed on the way); store links
/// ("market://details?id=…") become the store's web page.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    public const string StoreWebPage = "https://play.google.com/store/apps/details?id=";

    /// <summary>Where failures are written; none by default.</summary>
    public EngineLog? Log { get; set; }

    public bool Open(Uri link)
    {
        var web = ToWebLink(link);
        if (web is null)
        {
            Log?.Warning($"link refused (only https and store links open): {link}");
            return false;
        }
        var start = OpenerFor(web.AbsoluteUri);
        if (start is null)
        {
            Log?.Warning($"no way to open links on this system: {web}");
            return false;
        }
        try
        {
            using var p = Process.Start(start);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log?.Warning($"the link could not be opened ({e.Message}): {web}");
            return false;
        }
    }

    /// <summary>The web form of a link, or null when it is not one the game opens.</summary>
    public static Uri? ToWebLink(Uri link)
    {
        if (!link.IsAbsoluteUri) return null;
        if (link.Scheme == "market")
        {
            var id = StoreLinks.PackageIdOf(link);
            return id is null ? null : new Uri(StoreWebPage + id);
        }
        return link.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(link.Host) ? link : null;
    }

    private static ProcessStartInfo? OpenerFor(string url)
    {
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("explorer.exe");
        }
        else if (OperatingSystem.IsMacOS())
        {
            info = new ProcessStartInfo("open");
        }
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            info = new ProcessStartInfo("xdg-open");
        }
        else return null;
        info.UseShellExecute = false;
        info.ArgumentList.Add(url);
        info.RedirectStandardOutput = false;
        info.RedirectStandardError = false;
        return info;
    }
}

/// <summary>Checks for store links: "market://details?id=" and a package identifier.</summary>
public static class StoreLinks
{
    public const string Prefix = "market://details?id=";

    /// <summary>A package identifier: dot-separated names of letters, digits and underscores, each starting with a letter.</summary>
    public static bool IsPackageId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 255) return false;
        var parts = id.Split('.');
        if (parts.Length < 2) return false;
        foreach (var p in parts)
        {
            if (p.Length == 0 || !char.IsAsciiLetter(p[0])) return false;
            foreach (var c in p)
                if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        }
        return true;
    }

    /// <summary>The store link of a package, or null when the identifier is not one.</summary>
    public static Uri? For(string packageId) => IsPackageId(packageId) ? new Uri(Prefix + packageId) : null;

    /// <summary>The package identifier of a store link, or null when the link is anything else.</summary>
    public static string? PackageIdOf(Uri link)
    {
        var s = link.OriginalString;
        if (!s.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var id = s[Prefix.Length..];
        return IsPackageId(id) ? id : null;
    }
}
