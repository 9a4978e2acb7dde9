using System.Globalization;

namespace Dustline.Engine.Storage;

/// <summary>
/// Where the pictures a player takes (screenshots, photos) are saved: a "Dustline" folder in the
/// user's pictures folder, with a new name for every picture so none is written over.
/// </summary>
public static class PictureFolder
{
    public const string SubfolderName = "Dustline";

    /// <summary>The per-user folder: the system's pictures folder (XDG's on Linux), else ~/Pictures.</summary>
    public static string DefaultPath() => Resolve(
        Environment.GetFolderPath(Environment.SpecialFolder.MyPictures),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Resolve(string? pictures, string? home)
    {
        if (string.IsNullOrEmpty(pictures) || !Path.IsPathRooted(pictures))
        {
            if (string.IsNullOrEmpty(home)) home = Environment.CurrentDirectory;
            pictures = Path.Combine(home, "Pictures");
        }
        return Path.Combine(pictures, SubfolderName);
    }

    /// <summary>
    /// A file name in <paramref name="folder"/> that does not exist yet, such as
    /// "dustline-2027-01-04-153012.png", then "…-2.png" and on for pictures in the same second.
    /// </summary>
    public static string NewFile(string folder, string prefix, DateTime localTime)
    {
        string stem = prefix + "-" + localTime.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path) || Directory.Exists(path); n++)
            path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        return path;
    }
}
