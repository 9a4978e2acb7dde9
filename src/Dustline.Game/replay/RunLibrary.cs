using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Game.State;

namespace Dustline.Game.Replay;

/// <summary>Which of a track and vehicle's kept runs a file holds.</summary>
public enum RunKind
{
    /// <summary>The fastest run driven ("DSTT3-car4.run"): the ghost, and what verifies the record.</summary>
    Best,
    /// <summary>The run driven last ("DSTT3-car4-latest.run"), for setting it against the best.</summary>
    Latest,
    /// <summary>The autopilot's run ("DSTT3-car4-pacer.run"), the pacer ghost.</summary>
    Pacer,
}

/// <summary>
/// The kept runs of each track and vehicle, one run file each in the "runs" folder beside the
/// preference store, written with the store's own crash-safe save: the best run, the latest and
/// the pacer's. A file that is damaged is set aside with a log line and counts as no run; one
/// driven with another drive model is left out. Records in the store never depend on these
/// files: losing one loses a ghost, not a best time. With a store that lives in memory, the runs
/// do too.
/// </summary>
public sealed class RunLibrary
{
    public const string FolderName = "runs";
    public const string Extension = ".run";

    private static readonly PerEngine<RunLibrary?> Libraries = new();

    private readonly EngineLog log;
    private readonly Dictionary<string, RunFile> memory = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Cached> summaries = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private bool saveFailureLogged;

    private readonly record struct Cached(long Length, DateTime Written, RunSummary? Summary);

    /// <param name="folder">Where the run files live; null keeps runs in memory only.</param>
    public RunLibrary(string? folder, EngineLog log)
    {
        Folder = folder;
        this.log = log;
    }

    /// <summary>The folder of the run files, or null for a library in memory.</summary>
    public string? Folder { get; }

    /// <summary>The library beside <paramref name="engine"/>'s store, made on first use.</summary>
    public static RunLibrary For(GameEngine engine)
    {
        var library = Libraries.For(engine);
        if (library != null) return library;
        string? storeFile = engine.Prefs.FilePath;
        string? folder = storeFile is null ? null : Path.Combine(Path.GetDirectoryName(storeFile) ?? ".", FolderName);
        library = new RunLibrary(folder, engine.Log);
        Libraries.Set(engine, library);
        return library;
    }

    /// <summary>"DSTT3-car4.run" (the best), "DSTT3-car4-latest.run", "DSTT3-car4-pacer.run": the file of a track's run with a vehicle.</summary>
    public static string FileName(Region region, int track, int vehicle, RunKind kind = RunKind.Best) =>
        FileName(new TrackRef(region, track), vehicle, kind);

    /// <summary>The same for any track; a player's is "custom-HASH-car4.run".</summary>
    public static string FileName(TrackRef track, int vehicle, RunKind kind = RunKind.Best) =>
        $"{track.Code}-car{vehicle}{KindSuffix(kind)}{Extension}";

    private static string KindSuffix(RunKind kind) => kind switch
    {
        RunKind.Latest => "-latest",
        RunKind.Pacer => "-pacer",
        _ => "",
    };

    /// <summary>The full path of that file, or null for a library in memory.</summary>
    public string? PathOf(Region region, int track, int vehicle, RunKind kind = RunKind.Best) =>
        PathOf(new TrackRef(region, track), vehicle, kind);

    public string? PathOf(TrackRef track, int vehicle, RunKind kind = RunKind.Best) =>
        Folder is null ? null : Path.Combine(Folder, FileName(track, vehicle, kind));

    /// <summary>The kept run of a track and vehicle, as its header tells; null when there is none usable.</summary>
    public RunSummary? Summary(Region region, int track, int vehicle, RunKind kind = RunKind.Best) =>
        Summary(new TrackRef(region, track), vehicle, kind);

    public RunSummary? Summary(TrackRef track, int vehicle, RunKind kind = RunKind.Best)
    {
        string name = FileName(track, vehicle, kind);
        if (Folder is null) return memory.TryGetValue(name, out var run) ? SummaryOf(run) : null;
        return ReadSummary(Path.Combine(Folder, name));
    }

    /// <summary>The fastest kept run of a track over all six vehicles (on one course, when given), or null.</summary>
    public RunSummary? FastestOnTrack(Region region, int track, uint? course = null) => FastestOnTrack(new TrackRef(region, track), course);

    public RunSummary? FastestOnTrack(TrackRef track, uint? course = null)
    {
        RunSummary? best = null;
        for (int v = 1; v <= 6; v++)
            if (Summary(track, v) is { } s && (course is null || s.Course == course) && (best is null || s.FinishTime < best.Value.FinishTime)) best = s;
        return best;
    }

    /// <summary>The kept run of a track and vehicle, unpacked; null when there is none usable.</summary>
    public RunFile? Load(Region region, int track, int vehicle, RunKind kind = RunKind.Best) => Load(new TrackRef(region, track), vehicle, out _, kind);

    public RunFile? Load(TrackRef track, int vehicle, RunKind kind = RunKind.Best) => Load(track, vehicle, out _, kind);

    /// <summary>The same, with the file's bytes as read (a run in memory gives its encoding).</summary>
    public RunFile? Load(Region region, int track, int vehicle, out byte[]? bytes, RunKind kind = RunKind.Best) =>
        Load(new TrackRef(region, track), vehicle, out bytes, kind);

    public RunFile? Load(TrackRef track, int vehicle, out byte[]? bytes, RunKind kind = RunKind.Best)
    {
        var (region, number) = (track.Region, track.Number);
        string name = FileName(track, vehicle, kind);
        if (Folder is null)
        {
            var kept = memory.GetValueOrDefault(name);
            bytes = kept is null ? null : RunFileFormat.Encode(kept);
            return kept;
        }
        string path = Path.Combine(Folder, name);
        bytes = ReadFile(path);
        if (bytes is null) return null;
        if (!RunFileFormat.TryDecode(bytes, out var run, out string problem))
        {
            Reject(path, problem);
            return null;
        }
        if (run!.Region != region || run.Track != number || run.Vehicle != vehicle)
        {
            Reject(path, $"holds a run of {run.TrackCode} with vehicle {run.Vehicle}, not what its name says");
            return null;
        }
        // The file's name is what says which of the player's tracks it belongs to.
        return track.IsCustom ? run.WithCustom(track.Custom) : run;
    }

    /// <summary>
    /// The run to race against on the course <paramref name="course"/>: the kept run with this
    /// vehicle, else the fastest kept on that course with any. Runs of a course since changed are passed over.
    /// </summary>
    public RunFile? Reference(Region region, int track, int vehicle, uint course) => Reference(new TrackRef(region, track), vehicle, course);

    public RunFile? Reference(TrackRef track, int vehicle, uint course)
    {
        if (Summary(track, vehicle) is { } own && own.Course == course) return Load(track, vehicle);
        return FastestOnTrack(track, course) is { } fastest ? Load(track, fastest.Vehicle) : null;
    }

    /// <summary>
    /// Keeps <paramref name="run"/> when it is faster than the run kept for its track and vehicle,
    /// or there is none, or that one was driven on the course before it changed. True when it was
    /// kept; a folder that cannot be written is logged once.
    /// </summary>
    public bool Offer(RunFile run)
    {
        if (Summary(run.Ref, run.Vehicle) is { } kept && kept.Course == run.Course && run.FinishTime >= kept.FinishTime) return false;
        return Keep(run, RunKind.Best);
    }

    /// <summary>
    /// Keeps <paramref name="run"/> as its track and vehicle's run of <paramref name="kind"/>,
    /// whatever was kept before (the latest run, a new pacer's). True when it was kept; a folder
    /// that cannot be written is logged once.
    /// </summary>
    public bool Keep(RunFile run, RunKind kind)
    {
        string name = FileName(run.Ref, run.Vehicle, kind);
        if (Folder is null)
        {
            memory[name] = run;
            return true;
        }
        string path = Path.Combine(Folder, name);
        try
        {
            SafeFile.Write(path, RunFileFormat.Encode(run));
            summaries.Remove(path);
            reported.Remove(path);
            if (saveFailureLogged) log.Info($"Run files are written to '{Folder}' again.");
            saveFailureLogged = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFailureLogged) log.Warning($"Could not keep the run in '{path}' ({e.Message}); its time is in the records all the same.");
            saveFailureLogged = true;
            return false;
        }
    }

    private RunSummary? ReadSummary(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            summaries.Remove(path);
            return null;
        }
        if (summaries.TryGetValue(path, out var cached) && cached.Length == info.Length && cached.Written == info.LastWriteTimeUtc)
            return cached.Summary;
        var bytes = ReadFile(path);
        RunSummary? summary = null;
        if (bytes != null)
        {
            if (RunFileFormat.TryReadSummary(bytes, out var s, out string problem)) summary = s;
            else Reject(path, problem);
        }
        if (File.Exists(path)) summaries[path] = new Cached(info.Length, info.LastWriteTimeUtc, summary);
        return summary;
    }

    private byte[]? ReadFile(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = SafeFile.ReadSmall(path, RunFileFormat.MaxFileSize);
            if (bytes is null) Reject(path, $"is larger than {RunFileFormat.MaxFileSize} bytes");
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (reported.Add(path)) log.Warning($"Run file '{path}' cannot be read ({e.Message}); its track has no ghost for now.");
            return null;
        }
    }

    /// <summary>A damaged file goes aside for inspection; one of another drive model stays, unused, until a new best replaces it.</summary>
    private void Reject(string path, string problem)
    {
        summaries.Remove(path);
        if (problem.StartsWith("was driven with drive model", StringComparison.Ordinal))
        {
            if (reported.Add(path)) log.Info($"Run file '{path}' {problem}; it is left out until a new best run replaces it.");
            return;
        }
        log.Warning($"Run file '{path}' {problem}; {SafeFile.MoveAside(path)}. The records in the store are untouched.");
    }

    private static RunSummary SummaryOf(RunFile run) => new(run.Region, run.Track, run.Vehicle, run.FinishTime, run.DrivenAt, run.Course, 0);
}
