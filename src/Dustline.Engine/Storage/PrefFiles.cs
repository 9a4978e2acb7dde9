namespace Dustline.Engine.Storage;

/// <summary>The result of reading the live file and its backup.</summary>
internal sealed record PrefLoadResult(PrefSnapshot? Snapshot, string? Source, IReadOnlyList<string> Problems);

/// <summary>
/// The files behind one store: the live file, its backup (the previous save) and the temporary
/// file a save is written into. Writing is ordered so that a crash at any instant leaves a
/// complete old or new file under the live or the backup name, never a half-written one.
/// </summary>
internal sealed class PrefFiles
{
    // Far above anything the game writes; a bigger file is not ours and is not read into memory.
    private const long MaxFileSize = 16 * 1024 * 1024;

    public PrefFiles(string livePath)
    {
        LivePath = livePath;
        BackupPath = livePath + ".bak";
        TempPath = livePath + ".tmp";
        Folder = Path.GetDirectoryName(livePath) ?? ".";
    }

    public string LivePath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }
    public string Folder { get; }

    /// <summary>
    /// Takes the newest valid file of the two. Damaged or unreadable ones are renamed aside for
    /// inspection (so the next save cannot bury them) and described in <see cref="PrefLoadResult.Problems"/>.
    /// </summary>
    public PrefLoadResult Load()
    {
        var problems = new List<string>();
        var live = ReadCandidate(LivePath, problems);
        var backup = ReadCandidate(BackupPath, problems);

        if (live is null && backup is null) return new PrefLoadResult(null, null, problems);
        if (backup is null || (live is not null && live.Generation >= backup.Generation))
            return new PrefLoadResult(live, LivePath, problems);
        return new PrefLoadResult(backup, BackupPath, problems);
    }

    /// <summary>Writes a complete file and swaps it in. Throws IOException or UnauthorizedAccessException.</summary>
    public void Write(byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            // Replace keeps the old live file as the backup; on Unix it links the backup before
            // renaming over the live name, so the live name always points at a complete file.
            if (File.Exists(LivePath)) File.Replace(TempPath, LivePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, LivePath);

            DirectorySync.Flush(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            throw;
        }
    }

    private static PrefSnapshot? ReadCandidate(string path, List<string> problems)
    {
        if (!File.Exists(path)) return null;

        string problem;
        try
        {
            var bytes = ReadSmallFile(path);
            if (bytes is null) problem = $"is larger than {MaxFileSize} bytes";
            else if (PrefFormat.TryDecode(bytes, out var snapshot, out problem)) return snapshot;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
        }

        problems.Add($"'{path}' {problem}; {MoveAside(path)}");
        return null;
    }

    private static byte[]? ReadSmallFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileSize) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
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

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
