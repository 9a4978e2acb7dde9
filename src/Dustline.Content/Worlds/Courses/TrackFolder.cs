using System.Text;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Game.State;

namespace Dustline.Content.Worlds.Courses;

/// <summary>
/// The player's tracks: one track file each in the "tracks" folder beside the preference store,
/// written with the store's crash-safe save. A file that cannot be read or fails its checks is
/// skipped with one log line naming it and its line, and costs nothing else; two files of the
/// same course count once. A file dropped into the folder appears at the next look. With a
/// store that lives in memory, the tracks do too.
/// </summary>
public sealed class TrackFolder
{
    public const string FolderName = "tracks";

    /// <summary>More files than anyone makes; the rest of a folder flooded with them is not read.</summary>
    public const int MaxFiles = 500;

    private readonly EngineLog? log;
    private readonly Dictionary<string, string> memory = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Cached> cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    private readonly record struct Cached(long Length, DateTime Written, PlayerTrack? Track, string Problem);

    /// <param name="folder">The folder of the track files; null keeps them in memory.</param>
    public TrackFolder(string? folder, EngineLog? log = null)
    {
        Folder = folder;
        this.log = log;
    }

    /// <summary>The tracks folder beside a store's file, or null for a store in memory.</summary>
    public static TrackFolder Beside(PrefStore prefs, EngineLog? log = null) =>
        new(prefs.FilePath is { } file ? Path.Combine(Path.GetDirectoryName(file) ?? ".", FolderName) : null, log);

    public string? Folder { get; }

    /// <summary>What the last look found wrong, one line per file that was skipped.</summary>
    public IReadOnlyList<string> Problems => problems;

    private readonly List<string> problems = new();

    /// <summary>Every readable track, by file name; a course found twice is kept once (the first file).</summary>
    public IReadOnlyList<PlayerTrack> All()
    {
        problems.Clear();
        var found = new List<PlayerTrack>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, track, problem) in ReadAll())
        {
            if (track is null)
            {
                problems.Add(problem);
                continue;
            }
            if (!seen.Add(track.Hash))
            {
                Report(name, $"Track file '{name}' holds the same course as another file; it is shown once.", LogLevel.Info);
                continue;
            }
            found.Add(track);
        }
        return found;
    }

    /// <summary>The tracks of one world, by name.</summary>
    public IReadOnlyList<PlayerTrack> Of(Region region) =>
        All().Where(t => t.Region == region).OrderBy(t => t.Name, StringComparer.CurrentCultureIgnoreCase).ThenBy(t => t.FileName, StringComparer.Ordinal).ToList();

    /// <summary>The track with a course's content hash, or null.</summary>
    public PlayerTrack? Find(string hash) => All().FirstOrDefault(t => t.Hash == hash);

    /// <summary>The track in a file of the folder, or null (with the reason in <paramref name="problem"/>).</summary>
    public PlayerTrack? Load(string fileName, out string problem)
    {
        problem = "";
        if (!IsPlainName(fileName))
        {
            problem = $"'{fileName}' is not a track file's name";
            return null;
        }
        foreach (var (name, track, why) in ReadAll())
            if (name == fileName)
            {
                problem = why;
                return track;
            }
        problem = $"there is no track file '{fileName}'";
        return null;
    }

    /// <summary>Writes a track into its file (crash-safe); throws IOException or UnauthorizedAccessException.</summary>
    public void Save(PlayerTrack track)
    {
        if (!IsPlainName(track.FileName)) throw new ArgumentException($"'{track.FileName}' is not a track file's name.", nameof(track));
        string text = TrackFile.Write(track.Description);
        if (Folder is null)
        {
            memory[track.FileName] = text;
            return;
        }
        string path = Path.Combine(Folder, track.FileName);
        SafeFile.Write(path, Encoding.UTF8.GetBytes(text));
        cache.Remove(path);
        reported.Remove(path);
    }

    /// <summary>Removes a track's file; its records stay in the store under its hash.</summary>
    public void Delete(string fileName)
    {
        if (!IsPlainName(fileName)) return;
        if (Folder is null)
        {
            memory.Remove(fileName);
            return;
        }
        string path = Path.Combine(Folder, fileName);
        if (File.Exists(path)) File.Delete(path);
        cache.Remove(path);
    }

    /// <summary>
    /// A file name for a new track called <paramref name="name"/> that no file of the folder has:
    /// made from the name alone, numbered when taken.
    /// </summary>
    public string FreeFileName(string name)
    {
        string first = TrackFile.FileNameFor(name);
        string stem = first[..^TrackFile.Extension.Length];
        var taken = new HashSet<string>(Names(), StringComparer.OrdinalIgnoreCase);
        if (!taken.Contains(first)) return first;
        for (int n = 2; ; n++)
        {
            string candidate = $"{stem}-{n}{TrackFile.Extension}";
            if (!taken.Contains(candidate)) return candidate;
        }
    }

    /// <summary>
    /// Copies a valid track file into the folder, sealed with its checksum, under a name of its
    /// own made from the track's name. Null with the reason when the file is not a track, or the
    /// folder has its course already (<paramref name="message"/> says where).
    /// </summary>
    public PlayerTrack? Import(string sourcePath, out string message)
    {
        if (!TrackFile.TryLoad(sourcePath, out var description, out message, out string note)) return null;
        var track = PlayerTrack.Of("", description!);
        if (Find(track.Hash) is { } existing)
        {
            message = $"the tracks folder has this course already, as '{existing.FileName}' (\"{existing.Name}\")";
            return null;
        }
        track = track with { FileName = FreeFileName(track.Name) };
        Save(track);
        message = note;
        return track;
    }

    /// <summary>True for a name of a file right inside the folder: no folder part, no dots at the start, the track extension.</summary>
    public static bool IsPlainName(string fileName) =>
        fileName.Length is > 6 and <= 80 && fileName.EndsWith(TrackFile.Extension, StringComparison.Ordinal) && !fileName.StartsWith('.')
        && fileName.IndexOfAny(new[] { '/', '\\', ':', '\0' }) < 0 && Path.GetFileName(fileName) == fileName;

    private IEnumerable<string> Names()
    {
        if (Folder is null) return memory.Keys.ToList();
        if (!Directory.Exists(Folder)) return Array.Empty<string>();
        try
        {
            return Directory.EnumerateFiles(Folder, "*" + TrackFile.Extension).Select(Path.GetFileName).OfType<string>()
                .Where(IsPlainName).Take(MaxFiles).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(Folder, $"The tracks folder '{Folder}' cannot be read ({e.Message}).", LogLevel.Warning);
            return Array.Empty<string>();
        }
    }

    private List<(string Name, PlayerTrack? Track, string Problem)> ReadAll()
    {
        var result = new List<(string, PlayerTrack?, string)>();
        foreach (string name in Names().OrderBy(n => n, StringComparer.Ordinal))
        {
            if (Folder is null)
            {
                bool ok = TrackFile.TryRead(name, Encoding.UTF8.GetBytes(memory[name]), out var d, out string why, out _);
                result.Add((name, ok ? PlayerTrack.Of(name, d!) : null, why));
                continue;
            }
            string path = Path.Combine(Folder, name);
            var info = new FileInfo(path);
            if (!info.Exists) continue;
            if (!cache.TryGetValue(path, out var cached) || cached.Length != info.Length || cached.Written != info.LastWriteTimeUtc)
            {
                bool ok = TrackFile.TryLoad(path, out var d, out string why, out string note);
                cached = new Cached(info.Length, info.LastWriteTimeUtc, ok ? PlayerTrack.Of(name, d!) : null, why);
                cache[path] = cached;
                reported.Remove(path);
                if (!ok) Report(path, $"Track file {why}; it is skipped.", LogLevel.Warning);
                else if (note.Length > 0) Report(path, $"Track file '{name}' {note}.", LogLevel.Info);
            }
            result.Add((name, cached.Track, cached.Problem));
        }
        return result;
    }

    private void Report(string key, string message, LogLevel level)
    {
        if (log != null && reported.Add(key)) log.Write(level, message);
    }
}
