using System.Globalization;

namespace Dustline.Engine.Storage;

/// <summary>
/// Whole-file writes that survive a crash at any instant, and the careful reads and set-asides
/// that go with them. The preference store saves through this, and so does anything else the
/// game keeps beside it: a reader finds the complete old file or the complete new one, never half.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> into <paramref name="tempPath"/>, flushes it to the disk, then
    /// swaps it in under <paramref name="path"/>; with a <paramref name="backupPath"/> the file it
    /// replaces is kept there. The folder is created when missing. Throws IOException or
    /// UnauthorizedAccessException, with the temporary file cleaned up.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string tempPath, string? backupPath = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            // Replace keeps the old live file as the backup; on Unix it links the backup before
            // renaming over the live name, so the live name always points at a complete file.
            if (!File.Exists(path)) File.Move(tempPath, path);
            else if (backupPath != null) File.Replace(tempPath, path, backupPath, ignoreMetadataErrors: true);
            else File.Move(tempPath, path, overwrite: true);

            DirectorySync.Flush(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tempPath);
            throw;
        }
    }

    /// <summary>The same, with the temporary file beside the target (its name plus ".tmp").</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, path + ".tmp");

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxSize"/> bytes; null when it is bigger (a file
    /// that big is not ours and is not read into memory). Only a regular file is read: a pipe or a
    /// device at the name, even one swapped in while it is opened, throws IOException instead of
    /// blocking or never ending. Throws what opening and reading throw.
    /// </summary>
    public static byte[]? ReadSmall(string path, long maxSize)
    {
        using var stream = OpenRead(path);
        if (stream.Length > maxSize) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// True when something other than a regular file sits at <paramref name="path"/> (links
    /// followed): a folder, a device, a named pipe, a socket; <paramref name="description"/> names
    /// it ("a named pipe"). False for a regular file and for nothing at all.
    /// </summary>
    public static bool IsNotARegularFile(string path, out string description)
    {
        var kind = FileProbe.KindOf(path, out description);
        return kind is FileKind.Directory or FileKind.Special;
    }

    /// <summary>
    /// Opens a regular file for reading without ever blocking on what sits at its name: a pipe, a
    /// device or a folder throws IOException ("'…' is a named pipe, not a file"), a missing file
    /// FileNotFoundException.
    /// </summary>
    public static FileStream OpenRead(string path) => FileProbe.OpenRegularForReading(path);

    /// <summary>
    /// Renames a damaged file to "NAME.corrupt-STAMP" for inspection, so the next save cannot bury
    /// it, and says what became of it ("kept as '…'" or why it could not be moved).
    /// </summary>
    public static string MoveAside(string path)
    {
        if (!FileProbe.IsRegularFile(path)) return "left where it is (not a regular file)";
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}{PrefStore.SetAsideMarker}{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}{PrefStore.SetAsideMarker}{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            return $"kept as '{aside}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not move it aside ({e.Message})";
        }
    }

    /// <summary>
    /// Deletes what a save stopped half-way (a kill, a crash) left behind at <paramref name="tempPath"/>,
    /// when it is a regular file: a link, a folder, a pipe or a device there is left alone. Only for
    /// the owner of the files, so that no save is in flight. True when a file was removed.
    /// </summary>
    public static bool RemoveStale(string tempPath)
    {
        try
        {
            var entry = new FileInfo(tempPath);
            if (!entry.Exists || entry.LinkTarget != null || (entry.Attributes & (FileAttributes.Directory | FileAttributes.Device | FileAttributes.ReparsePoint)) != 0) return false;
            if (!FileProbe.IsRegularFile(tempPath)) return false;
            File.Delete(tempPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// <see cref="RemoveStale"/> for every entry of <paramref name="folder"/> (not below it) whose
    /// name ends in <paramref name="suffix"/>; the paths removed. A missing folder has none.
    /// </summary>
    public static IReadOnlyList<string> RemoveStale(string folder, string suffix)
    {
        var removed = new List<string>();
        try
        {
            if (FileProbe.KindOf(folder, out _) != FileKind.Directory) return removed;
            foreach (string path in Directory.EnumerateFileSystemEntries(folder, "*" + suffix, SearchOption.TopDirectoryOnly))
                if (path.EndsWith(suffix, StringComparison.Ordinal) && RemoveStale(path)) removed.Add(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
