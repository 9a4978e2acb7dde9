namespace Dustline.Engine.Storage;

/// <summary>
/// Where a path really leads: made full as a file stream opens it (a ".." written in it goes up by
/// name), then every symbolic link on the way followed, folders and the last name alike, so that
/// two spellings of one file compare equal. A name that does not exist yet is kept as written
/// under its resolved folder.
/// </summary>
public static class RealPath
{
    // As many links as a system follows before it calls the chain a loop.
    private const int MaxLinks = 40;

    /// <summary>How names compare on this system: without regard to case on Windows and macOS.</summary>
    public static StringComparison Comparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The full path <paramref name="path"/> leads to, links resolved.</summary>
    public static string Of(string path)
    {
        string full = Path.GetFullPath(path);
        string current = Path.GetPathRoot(full) ?? "";
        var rest = new Stack<string>();
        Push(rest, full[current.Length..]);
        int links = 0;
        while (rest.Count > 0)
        {
            string part = rest.Pop();
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            string next = Path.Combine(current, part);
            string? target = LinkTargetOf(next);
            if (target is null || ++links > MaxLinks)
            {
                current = next;
                continue;
            }
            // The link's target goes in its place: from the root when it is absolute, else from the link's folder.
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target) ?? current;
                Push(rest, target[current.Length..]);
            }
            else Push(rest, target);
        }
        return current;
    }

    /// <summary>True when both paths lead to the same name once links are followed.</summary>
    public static bool Same(string a, string b) => string.Equals(Of(a), Of(b), Comparison);

    /// <summary>True when <paramref name="path"/> leads to <paramref name="folder"/> or anywhere under it.</summary>
    public static bool IsWithin(string path, string folder)
    {
        string p = Of(path), f = Of(folder).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return string.Equals(p, f, Comparison)
            || (p.Length > f.Length && p.StartsWith(f, Comparison) && (p[f.Length] == Path.DirectorySeparatorChar || p[f.Length] == Path.AltDirectorySeparatorChar));
    }

    private static void Push(Stack<string> rest, string relative)
    {
        var parts = relative.Split(new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries);
        for (int i = parts.Length - 1; i >= 0; i--) rest.Push(parts[i]);
    }

    private static string? LinkTargetOf(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
