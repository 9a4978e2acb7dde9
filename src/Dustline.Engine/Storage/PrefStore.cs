namespace Dustline.Engine.Storage;

/// <summary>
/// Typed int/float preferences. Reads never fail: an absent key reads as the default. Reading an
/// int key as a float gives the nearest float; reading a float key as an int truncates toward
/// zero, saturates at the int range and reads NaN as 0. Floats are kept bit-exact (NaN payloads, -0).
/// A file-backed store locks its file while it is open, loads it on first use and writes it only on
/// <see cref="Save"/>; disk trouble is logged once and never thrown to the game. Main thread only.
/// </summary>
/// <remarks>
/// While one store holds the lock, a second one on the same file (another running copy of the
/// game) only reads: it never saves and never moves a file aside, and says so once in the log.
/// </remarks>
public sealed class PrefStore : IDisposable
{
    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private readonly PrefFiles? files;
    private readonly EngineLog? log;
    private bool loaded;
    private bool dirty;
    private string? lastSaveProblem;
    private ulong generation;
    private bool disposed;

    private PrefStore(PrefFiles? files, EngineLog? log)
    {
        this.files = files;
        this.log = log;
        loaded = files is null;
    }

    /// <summary>A store that lives in memory only; saving does nothing.</summary>
    public static PrefStore InMemory() => new(null, null);

    /// <summary>
    /// A store backed by the file at <paramref name="path"/>. It takes the file's lock at once (see
    /// <see cref="HeldByAnotherCopy"/>); the values are read on first use.
    /// </summary>
    public static PrefStore Open(string path, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        var files = new PrefFiles(Path.GetFullPath(path));
        var store = new PrefStore(files, log);
        switch (files.TakeLock(out string? problem))
        {
            case PrefLockState.HeldElsewhere:
                log.Warning($"Another copy of Dustline is using the preferences at '{files.LivePath}'; this one reads them but will not save.");
                break;
            case PrefLockState.Unavailable:
                log.Info($"The preferences at '{files.LivePath}' could not be locked ({problem}); a second copy of the game would not be noticed.");
                break;
        }
        if (files.RemovedStaleTemp) log.Debug($"Removed '{files.TempPath}', left behind by a save that was stopped half-way; the saved values are untouched.");
        return store;
    }

    /// <summary>
    /// prefs.dat in the per-user configuration folder: $XDG_CONFIG_HOME/dustline (else ~/.config/dustline)
    /// on Linux, %APPDATA%\Dustline on Windows, ~/Library/Application Support/Dustline on macOS.
    /// </summary>
    public static string DefaultPath() => PrefLocation.DefaultPath();

    /// <summary>The live file, or null for an in-memory store.</summary>
    public string? FilePath => files?.LivePath;

    /// <summary>
    /// Every file a store at <paramref name="path"/> keeps, as full paths: the live file, its backup,
    /// the temporary file a save writes and the lock file. Damaged files set aside add
    /// <see cref="SetAsideMarker"/> and a time to the live file's name.
    /// </summary>
    public static IReadOnlyList<string> FilesOf(string path) => PrefFiles.NamesOf(Path.GetFullPath(path));

    /// <summary>What a damaged file's name gets when it is kept aside: "prefs.dat.corrupt-…".</summary>
    public const string SetAsideMarker = ".corrupt-";

    /// <summary>
    /// True when this store holds its file's lock: no other copy of the game reads or writes them,
    /// so what a stopped save left behind beside them can be cleared away.
    /// </summary>
    public bool OwnsFiles => files?.LockState == PrefLockState.Owned;

    /// <summary>True when values were written since the last successful save.</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>
    /// True when another process (another running copy of the game) holds this file: this store
    /// reads it, keeps its own changes in memory, and never writes or renames anything.
    /// </summary>
    public bool HeldByAnotherCopy => files?.LockState == PrefLockState.HeldElsewhere;

    public int GetInt(string key) => GetInt(key, 0);
    public int GetInt(string key, int defaultValue) => TryGet(key, out var v) ? v.AsInt() : defaultValue;

    public float GetFloat(string key) => GetFloat(key, 0f);
    public float GetFloat(string key, float defaultValue) => TryGet(key, out var v) ? v.AsFloat() : defaultValue;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return values.ContainsKey(key);
    }

    /// <summary>Every stored value, sorted by key: a copy, for moving the store to another machine.</summary>
    public IReadOnlyList<StoredValue> Entries()
    {
        EnsureLoaded();
        var list = new List<StoredValue>(values.Count);
        foreach (var (key, value) in values) list.Add(new StoredValue(key, value.Kind == PrefKind.Float, value.Bits));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>Writes a value exactly as <see cref="Entries"/> gave it (a float keeps its bits).</summary>
    public void Set(StoredValue value) => Set(value.Key, new PrefValue(value.IsFloat ? PrefKind.Float : PrefKind.Int, value.Bits));

    public void SetInt(string key, int value) => Set(key, PrefValue.FromInt(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.FromFloat(value));

    /// <summary>
    /// Writes every value to disk if anything changed since the last save. When the file cannot be
    /// written (the folder is read-only, a directory or device sits at one of its names, another copy
    /// holds it, the values would not fit the file), that is logged once until the reason changes or a
    /// save succeeds, the values stay in memory and the next call tries again.
    /// </summary>
    public void Save()
    {
        EnsureLoaded();
        if (!dirty) return;
        if (files is null)
        {
            dirty = false;
            return;
        }

        string? problem = WhyNotSave();
        if (problem is null)
        {
            var bytes = PrefFormat.Encode(generation + 1, values);
            if (bytes.Length > PrefFiles.MaxFileSize)
                problem = $"the values would take {bytes.Length} bytes, more than the {PrefFiles.MaxFileSize} a preferences file may hold";
            else
            {
                try
                {
                    files.Write(bytes);
                    generation++;
                    dirty = false;
                    if (lastSaveProblem != null) log?.Info($"Preferences saved to '{files.LivePath}' again.");
                    lastSaveProblem = null;
                    return;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = e.Message;
                }
            }
        }

        if (problem == lastSaveProblem) return;
        lastSaveProblem = problem;
        log?.Warning($"Could not save preferences to '{files.LivePath}': {problem}. The values stay in memory and the next save tries again.");
    }

    private string? WhyNotSave()
    {
        if (files!.LockState == PrefLockState.HeldElsewhere) return "another copy of Dustline is using them";
        if (disposed) return "the store was closed";
        return files.WriteBlocker();
    }

    /// <summary>The host's flush at exit; the same as <see cref="Save"/>.</summary>
    public void Flush() => Save();

    /// <summary>
    /// Lets the file's lock go (it does not save: call <see cref="Save"/> first). The values stay
    /// readable; later saves are refused.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        files?.Dispose();
    }

    private bool TryGet(string key, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return values.TryGetValue(key, out value);
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();   // a write before the first read must not be lost under the file's values
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;

        var result = files!.Load();
        if (result.Snapshot is { } snapshot)
        {
            generation = snapshot.Generation;
            foreach (var (key, value) in snapshot.Values) values[key] = value;
        }
        if (result.Problems.Count == 0) return;

        string outcome = result.Snapshot is null
            ? "Starting with empty preferences"
            : $"Loaded '{result.Source}' (save {result.Snapshot.Generation})";
        log?.Warning($"Preference files need attention: {string.Join("; ", result.Problems)}. {outcome}.");
    }
}
