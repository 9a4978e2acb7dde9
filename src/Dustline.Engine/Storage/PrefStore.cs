namespace Dustline.Engine.Storage;

/// <summary>
/// Typed int/float preferences. Reads never fail: an absent key reads as the default. Reading an
/// int key as a float gives the nearest float; reading a float key as an int truncates toward
/// zero, saturates at the int range and reads NaN as 0. Floats are kept bit-exact (NaN payloads, -0).
/// A file-backed store loads its file on first use and writes it only on <see cref="Save"/>; disk
/// trouble is logged once and never thrown to the game. Main thread only.
/// </summary>
public sealed class PrefStore
{
    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private readonly PrefFiles? files;
    private readonly EngineLog? log;
    private bool loaded;
    private bool dirty;
    private bool saveFailureLogged;
    private ulong generation;

    private PrefStore(PrefFiles? files, EngineLog? log)
    {
        this.files = files;
        this.log = log;
        loaded = files is null;
    }

    /// <summary>A store that lives in memory only; saving does nothing.</summary>
    public static PrefStore InMemory() => new(null, null);

    /// <summary>A store backed by the file at <paramref name="path"/>; nothing is read until first use.</summary>
    public static PrefStore Open(string path, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(log);
        return new PrefStore(new PrefFiles(Path.GetFullPath(path)), log);
    }

    /// <summary>
    /// prefs.dat in the per-user configuration folder: $XDG_CONFIG_HOME/dustline (else ~/.config/dustline)
    /// on Linux, %APPDATA%\Dustline on Windows, ~/Library/Application Support/Dustline on macOS.
    /// </summary>
    public static string DefaultPath() => PrefLocation.DefaultPath();

    /// <summary>The live file, or null for an in-memory store.</summary>
    public string? FilePath => files?.LivePath;

    /// <summary>True when values were written since the last successful save.</summary>
    public bool HasUnsavedChanges => dirty;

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

    public void SetInt(string key, int value) => Set(key, PrefValue.FromInt(value));
    public void SetFloat(string key, float value) => Set(key, PrefValue.FromFloat(value));

    /// <summary>
    /// Writes every value to disk if anything changed since the last save. If the folder cannot be
    /// written, that is logged (once until a save succeeds again), the values stay in memory and the
    /// next call tries again.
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

        try
        {
            files.Write(PrefFormat.Encode(generation + 1, values));
            generation++;
            dirty = false;
            if (saveFailureLogged) log?.Info($"Preferences saved to '{files.LivePath}' again.");
            saveFailureLogged = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (saveFailureLogged) return;
            saveFailureLogged = true;
            log?.Warning($"Could not save preferences to '{files.LivePath}' ({e.Message}); the values stay in memory and the next save tries again.");
        }
    }

    /// <summary>The host's flush at exit; the same as <see cref="Save"/>.</summary>
    public void Flush() => Save();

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
        log?.Warning($"Preferences damaged: {string.Join("; ", result.Problems)}. {outcome}.");
    }
}
