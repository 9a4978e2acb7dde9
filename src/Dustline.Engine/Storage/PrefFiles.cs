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

    /// <summary>Writes a complete file and swaps it in, keeping the old one as the backup. Throws IOException or UnauthorizedAccessException.</summary>
    public void Write(byte[] bytes) => SafeFile.Write(LivePath, bytes, TempPath, BackupPath);

    private static PrefSnapshot? ReadCandidate(string path, List<string> problems)
    {
        if (!File.Exists(path)) return null;

        string problem;
        try
        {
            var bytes = SafeFile.ReadSmall(path, MaxFileSize);
            if (bytes is null) problem = $"is larger than {MaxFileSize} bytes";
            else if (PrefFormat.TryDecode(bytes, out var snapshot, out problem)) return snapshot;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
        }

        problems.Add($"'{path}' {problem}; {SafeFile.MoveAside(path)}");
        return null;
    }
}
