namespace Dustline.Engine.Storage;

/// <summary>The result of reading the live file and its backup.</summary>
internal sealed record PrefLoadResult(PrefSnapshot? Snapshot, string? Source, IReadOnlyList<string> Problems);

/// <summary>How taking the store's lock went.</summary>
internal enum PrefLockState
{
    /// <summary>This process holds the lock: it may read, move damaged files aside and save.</summary>
    Owned,
    /// <summary>Another process holds it: read only, touch nothing.</summary>
    HeldElsewhere,
    /// <summary>No lock could be taken (the folder cannot be written, or something odd sits at its name).</summary>
    Unavailable,
}

/// <summary>
/// The files behind one store: the live file, its backup (the previous save), the temporary file a
/// save is written into, and a lock file held for as long as the store is open, so two running
/// copies of the game never write over each other. Writing is ordered so that a crash at any
/// instant leaves a complete old or new file under the live or the backup name, never a half-written
/// one. Only regular files are read or renamed: a directory, device or pipe at one of the names is
/// reported and left alone.
/// </summary>
internal sealed class PrefFiles : IDisposable
{
    /// <summary>Far above anything the game writes; a bigger file is not ours and is not read into memory.</summary>
    public const long MaxFileSize = 16 * 1024 * 1024;

    private FileStream? lockStream;

    public PrefFiles(string livePath)
    {
        LivePath = livePath;
        BackupPath = livePath + BackupSuffix;
        TempPath = livePath + TempSuffix;
        LockPath = livePath + LockSuffix;
        Folder = Path.GetDirectoryName(livePath) ?? ".";
    }

    public string LivePath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }
    public string LockPath { get; }
    public string Folder { get; }

    public PrefLockState LockState { get; private set; } = PrefLockState.Unavailable;

    /// <summary>True when taking the lock found a save's temporary file left behind, and removed it.</summary>
    public bool RemovedStaleTemp { get; private set; }

    /// <summary>The live file, its backup, the temporary file and the lock file of the store at <paramref name="livePath"/>.</summary>
    public static string[] NamesOf(string livePath) => new[] { livePath, livePath + BackupSuffix, livePath + TempSuffix, livePath + LockSuffix };

    public const string BackupSuffix = ".bak", TempSuffix = ".tmp", LockSuffix = ".lock";

    /// <summary>
    /// Takes the lock file exclusively (an advisory lock the operating system drops when the process
    /// ends, however it ends). <paramref name="problem"/> says why when the lock is unavailable.
    /// </summary>
    public PrefLockState TakeLock(out string? problem)
    {
        problem = null;
        try
        {
            if (FileProbe.KindOf(Folder, out string folderKind) is FileKind.Regular or FileKind.Special)
            {
                problem = $"'{Folder}' is {folderKind}, not a folder";
                return LockState = PrefLockState.Unavailable;
            }
            Directory.CreateDirectory(Folder);
            var kind = FileProbe.KindOf(LockPath, out string description);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                problem = $"'{LockPath}' is {description}, not a lock file";
                return LockState = PrefLockState.Unavailable;
            }
            lockStream = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            // With the lock held no save is under way: a temporary file now is one a kill cut short.
            RemovedStaleTemp = SafeFile.RemoveStale(TempPath);
            return LockState = PrefLockState.Owned;
        }
        catch (IOException e) when (IsHeldByAnotherProcess(e))
        {
            return LockState = PrefLockState.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return LockState = PrefLockState.Unavailable;
        }
    }

    /// <summary>
    /// Takes the newest valid file of the two. A damaged one is renamed aside for inspection (so the
    /// next save cannot bury it), unless another process owns the files; what is not a regular file is
    /// never opened. Every such finding is described in <see cref="PrefLoadResult.Problems"/>.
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

    /// <summary>Why a save cannot go ahead: something other than a file sits at one of the names. Null when it can.</summary>
    public string? WriteBlocker()
    {
        var folderKind = FileProbe.KindOf(Folder, out string folderDescription);
        if (folderKind is FileKind.Regular or FileKind.Special) return $"'{Folder}' is {folderDescription}, not a folder";
        return Blocker(LivePath) ?? Blocker(BackupPath) ?? Blocker(TempPath);

        static string? Blocker(string path) =>
            FileProbe.KindOf(path, out string description) is FileKind.Directory or FileKind.Special
                ? $"'{path}' is {description}, not a preferences file"
                : null;
    }

    /// <summary>Writes a complete file and swaps it in, keeping the old one as the backup. Throws IOException or UnauthorizedAccessException.</summary>
    public void Write(byte[] bytes) => SafeFile.Write(LivePath, bytes, TempPath, BackupPath);

    /// <summary>Lets the lock go; another copy may take the files from here on.</summary>
    public void Dispose()
    {
        lockStream?.Dispose();
        lockStream = null;
        if (LockState == PrefLockState.Owned) LockState = PrefLockState.Unavailable;
    }

    private PrefSnapshot? ReadCandidate(string path, List<string> problems)
    {
        var kind = FileProbe.KindOf(path, out string description);
        if (kind == FileKind.Missing) return null;
        if (kind != FileKind.Regular)
        {
            problems.Add($"'{path}' is {description}, not a preferences file; left alone");
            return null;
        }

        string problem;
        try
        {
            var bytes = SafeFile.ReadSmall(path, MaxFileSize);
            if (bytes is null) problem = $"is larger than {MaxFileSize} bytes";
            else if (PrefFormat.TryDecode(bytes, out var snapshot, out problem)) return snapshot;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Gone since it was looked at: a save of another copy swaps the backup like that.
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
        }

        // Only the owner renames anything: for a reader, the owner may be half-way through its own save.
        string outcome = LockState != PrefLockState.HeldElsewhere ? SafeFile.MoveAside(path) : "left as it is for the copy of the game that owns it";
        problems.Add($"'{path}' {problem}; {outcome}");
        return null;
    }

    // EWOULDBLOCK from flock (Linux 11, macOS 35) on Unix; a sharing or lock violation on Windows.
    private static bool IsHeldByAnotherProcess(IOException e) =>
        OperatingSystem.IsWindows()
            ? e.HResult is unchecked((int)0x80070020) or unchecked((int)0x80070021)
            : e.HResult is 11 or 35 || e.HResult == unchecked((int)0x80070020);
}
