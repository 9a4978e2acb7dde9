/*
 * Moves a player's stored values, kept runs and own tracks between machines through one archive.
 * RunExport collects them from the store and from the folders GameFiles derives from the store
 * path, then hands them to ProgressArchive for encoding. RunImport decodes such an archive, lets
 * Plan weigh it against what is here, and then writes tracks, runs and values in that order. Both
 * commands parse through TryParse and report a refusal through Refuse, which also passes back the
 * exit code. Plan and LocalSummary only read, so the choice of what to take is finished before the
 * first write.
 */
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;

namespace Dustline;

/// <summary>
/// "dustline export FILE" and "dustline import FILE": a player's progress (the store and its
/// kept runs) into one checksummed file and back into a store on another machine. An import
/// reads and checks the whole file before it writes anything; per record the better one wins,
/// and a run file comes with its record; settings come only with --settings.
/// </summary>
public static class ProgressTransfer
{
    public const string ExportName = "export";
    public const string ImportName = "import";
    /// <summary>
    /// ExitOk also answers --help. ExitRefused means the file or the store stopped the command;
    /// ExitUsage means the arguments did, which includes a FILE that is a folder.
    /// </summary>
    public const int ExitOk = 0, ExitRefused = 1, ExitUsage = 2;

    public const string ExportSummary = "Write the stored progress and its kept runs into one file, for another machine.";
    public const string ImportSummary = "Read a file written by export into the stored progress: the better record wins; settings only with --settings.";

    /// <summary>
    /// Built by TryParse alone: StorePath is the --prefs value or the default path, and Settings
    /// stays false for export, where the flag is not accepted.
    /// </summary>
    private sealed record Options(string File, string StorePath, bool Settings);

    public static int RunExport(string[] args, TextWriter output, TextWriter error)
    {
        // On false the message is already printed and exit holds the code to return. The options
        // are non-null only on true, which is why the next line may use o!.
        if (!TryParse(ExportName, args, allowSettings: false, output, error, out var o, out int exit)) return exit;
        if (Directory.Exists(o!.File)) return Refuse(error, ExportName, $"'{o.File}' is a folder; give the name of the file to write", ExitUsage);
        // RoleOf names the part a path plays among the game's own files. Without this test an
        // export could be written over the very store or run it is meant to copy.
        if (new GameFiles(o.StorePath).RoleOf(o.File) is { } role) return Refuse(error, ExportName, $"'{o.File}' is {role}; write the export somewhere else", ExitUsage);

        // Read only: another copy running on the same store is no reason not to copy what it saved.
        using var store = PrefStore.Open(o.StorePath, new EngineLog());
        var values = store.Entries();
        var runs = new List<ProgressArchive.Run>();
        string folder = new GameFiles(o.StorePath).RunsFolder;
        // A missing folder simply means no runs, whereas enumerating it would throw. The ordinal
        // sort keeps the order in the archive independent of the order in which the file system
        // lists names.
        if (Directory.Exists(folder))
            foreach (var path in Directory.EnumerateFiles(folder, "*" + RunLibrary.Extension).Order(StringComparer.Ordinal))
            {
                string name = Path.GetFileName(path);
                // The search pattern only fixes the extension; a file whose name is not that of a
                // run is passed over without a message.
                if (!ProgressArchive.IsRunFileName(name)) continue;
                try
                {
                    // ReadSmall answers null for a file above the limit, and such a file adds
                    // nothing to the list.
                    if (SafeFile.ReadSmall(path, RunFileFormat.MaxFileSize) is { } bytes) runs.Add(new ProgressArchive.Run(name, bytes));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A run that cannot be read costs a ghost at the other end, never the export.
                    error.WriteLine($"dustline export: left out '{name}': {e.Message}");
                }
            }
        // The player's tracks, as their files are: their records and runs mean nothing without them.
        var tracks = new List<ProgressArchive.Track>();
        string tracksFolder = new GameFiles(o.StorePath).TracksFolder;
        // The cap is applied after the sort, so the names decide which files fall inside it, and
        // before the IsPlainName test, so a name skipped there still counts towards it.
        if (Directory.Exists(tracksFolder))
            foreach (var path in Directory.EnumerateFiles(tracksFolder, "*" + TrackFile.Extension).Order(StringComparer.Ordinal).Take(TrackFolder.MaxFiles))
            {
                string name = Path.GetFileName(path);
                if (!TrackFolder.IsPlainName(name)) continue;
                try
                {
                    if (SafeFile.ReadSmall(path, TrackFile.MaxBytes) is { } bytes) tracks.Add(new ProgressArchive.Track(name, bytes));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error.WriteLine($"dustline export: left out '{name}': {e.Message}");
                }
            }
        try
        {
            // The archive is built whole in memory before the file is written. ArgumentException
            // and NotSupportedException are caught too, because FILE is typed by the user and may
            // not be a valid path.
            SafeFile.Write(o.File, ProgressArchive.Encode(new ProgressArchive.Contents(values, runs, tracks)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse(error, ExportName, $"cannot write '{o.File}': {e.Message}", ExitRefused);
        }
        output.WriteLine($"Exported {values.Count} stored values, {runs.Count} run files and {tracks.Count} track files from '{store.FilePath}' to '{o.File}'.");
        return ExitOk;
    }

    public static int RunImport(string[] args, TextWriter output, TextWriter error)
    {
        if (!TryParse(ImportName, args, allowSettings: true, output, error, out var o, out int exit)) return exit;
        if (Directory.Exists(o!.File)) return Refuse(error, ImportName, $"'{o.File}' is a folder, not an exported file", ExitUsage);
        byte[]? bytes;
        try { bytes = SafeFile.ReadSmall(o.File, ProgressArchive.MaxFileSize); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse(error, ImportName, $"cannot read '{o.File}': {e.Message}", ExitRefused);
        }
        if (bytes is null) return Refuse(error, ImportName, $"'{o.File}' is larger than any exported progress; nothing was changed", ExitRefused);
        // The problem text continues the sentence begun by the file's name, so it has to read as a
        // predicate. Once this passes, contents is non-null.
        if (!ProgressArchive.TryDecode(bytes, out var contents, out string problem))
            return Refuse(error, ImportName, $"'{o.File}' {problem}; nothing was changed", ExitRefused);

        var log = new EngineLog();
        using var store = PrefStore.Open(o.StorePath, log);
        // An import compares itself with the store's values and then saves over them, so it must
        // not share the store with a running game. The test comes before Plan and before the first
        // folder is created, which keeps "nothing was changed" true.
        if (store.HeldByAnotherCopy)
            return Refuse(error, ImportName, $"another copy of Dustline is running with the progress in '{store.FilePath}'; close it first; nothing was changed", ExitRefused);

        var files = new GameFiles(o.StorePath);
        var folder = new TrackFolder(files.TracksFolder, log);
        // All choices are made here; the code below only carries them out. The same TrackFolder
        // serves for comparing courses now and for saving tracks later.
        var plan = Plan(contents!, store, files.RunsFolder, o.Settings, folder);
        try
        {
            // The tracks before their runs and records, so nothing arrives for a track that is not there.
            if (plan.Tracks.Count > 0) Directory.CreateDirectory(files.TracksFolder);
            // The name from the archive may already belong to a different course here, so a free
            // one is asked for. It is asked inside the loop, after the previous track was saved,
            // so that a name just used can be seen as taken.
            foreach (var track in plan.Tracks) folder.Save(track with { FileName = folder.FreeFileName(track.Name) });
            // The runs first: a stop between the two leaves the old records beside better ghosts,
            // never a record without its run.
            if (plan.Runs.Count > 0) Directory.CreateDirectory(files.RunsFolder);
            // Runs keep their archive name, unlike tracks, and so replace the local run of that
            // name. Plan has let through only those that beat it or found no readable run there.
            foreach (var run in plan.Runs)
            {
                string path = Path.Combine(files.RunsFolder, run.Name);
                SafeFile.Write(path, run.Bytes, path + ".tmp");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Some tracks or runs may already be written at this point, so the message does not
            // claim that nothing changed. The stored values are still untouched, since they are
            // set only after this block.
            return Refuse(error, ImportName, $"cannot write the runs folder '{files.RunsFolder}' or the tracks folder '{files.TracksFolder}': {e.Message}", ExitRefused);
        }
        foreach (var value in plan.Values) store.Set(value);
        store.Save();
        // A failed save shows itself here: values still unsaved after Save mean that the store
        // file does not hold them. Tracks and runs written above stay where they are.
        if (store.HasUnsavedChanges)
            return Refuse(error, ImportName, $"cannot save the progress in '{store.FilePath}'", ExitRefused);

        string settings = o.Settings ? $"{plan.SettingsTaken} settings taken" : "settings left as they were (--settings takes them)";
        output.WriteLine($"Imported into '{store.FilePath}': {plan.RecordsTaken} records and {plan.Runs.Count} run files were better and were taken; {settings}."
            + (plan.Tracks.Count > 0 ? $" {plan.Tracks.Count} of your tracks were new here and were added." : "")
            + (plan.RunsUnusable > 0 ? $" {plan.RunsUnusable} run files of another version were left out." : "")
            + (plan.TracksUnusable > 0 ? $" {plan.TracksUnusable} track files that could not be read were left out." : ""));
        return ExitOk;
    }

    /// <summary>What an import will write: decided in full from the file and the store before anything is written.</summary>
    public sealed record ImportPlan(IReadOnlyList<StoredValue> Values, IReadOnlyList<ProgressArchive.Run> Runs, int RecordsTaken, int SettingsTaken, int RunsUnusable)
    {
        /// <summary>The player's tracks whose course the tracks folder does not have yet.</summary>
        public IReadOnlyList<PlayerTrack> Tracks { get; init; } = Array.Empty<PlayerTrack>();

        /// <summary>Track files of the archive that do not read as tracks.</summary>
        public int TracksUnusable { get; init; }
    }

    /// <param name="tracks">The tracks folder here: a course it has already is not added twice.</param>
    public static ImportPlan Plan(ProgressArchive.Contents contents, PrefStore store, string runsFolder, bool settings, TrackFolder? tracks = null)
    {
        // Runs are decided before values, because ProgressMerge.Takes is given the names of the
        // taken runs when it judges a value.
        var runs = new List<ProgressArchive.Run>();
        var taken = new HashSet<string>(StringComparer.Ordinal);
        int unusable = 0;
        foreach (var run in contents.Runs)
        {
            if (!RunFileFormat.TryReadSummary(run.Bytes, out var incoming, out _))
            {
                unusable++;
                continue;
            }
            // Only a strictly faster run replaces the local one. With 61.2 kept, an incoming 61.2
            // is skipped and 61.1 is taken. When LocalSummary gives null there is nothing to beat,
            // and the incoming run is taken.
            if (LocalSummary(Path.Combine(runsFolder, run.Name)) is { } kept && !(incoming.FinishTime < kept.FinishTime)) continue;
            runs.Add(run);
            taken.Add(run.Name);
        }

        var here = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        // Indexing the store by key lets each archived value find its counterpart directly; keys
        // compare ordinally, so case matters.
        foreach (var v in store.Entries()) here[v.Key] = v;
        var values = new List<StoredValue>();
        int records = 0, settingsTaken = 0;
        foreach (var value in contents.Values)
        {
            StoredValue? mine = here.TryGetValue(value.Key, out var m) ? m : null;
            // A value equal to the one here is dropped before the merge rule is asked, so the
            // counts below cover real changes only. A null mine tells Takes that the store has no
            // such key.
            if (mine == value || !ProgressMerge.Takes(value, mine, settings, taken)) continue;
            values.Add(value);
            // Every taken value that is not a setting counts as a record in the closing message.
            if (ProgressMerge.KindOf(value.Key) == KeyKind.Setting) settingsTaken++;
            else records++;
        }
        var newTracks = new List<PlayerTrack>();
        int unreadable = 0;
        var courses = new HashSet<string>((tracks?.All() ?? Array.Empty<PlayerTrack>()).Select(t => t.Hash), StringComparer.Ordinal);
        foreach (var file in contents.Tracks)
        {
            if (!TrackFile.TryRead(file.Name, file.Bytes, out var description, out _, out _))
            {
                unreadable++;
                continue;
            }
            var track = PlayerTrack.Of(file.Name, description!);
            // A track is known by its course hash, not by its file name. Add is false for a hash
            // already in the set, so with A in the folder and A, B, B in the archive only the
            // first B is taken. Without a tracks folder the set starts empty.
            if (courses.Add(track.Hash)) newTracks.Add(track);
        }
        return new ImportPlan(values, runs, records, settingsTaken, unusable) { Tracks = newTracks, TracksUnusable = unreadable };
    }

    /// <summary>
    /// Null covers a run that is missing, too large, undecodable or unreadable. Plan treats all of
    /// these as having no run here, so the incoming one is taken.
    /// </summary>
    private static RunSummary? LocalSummary(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var bytes = SafeFile.ReadSmall(path, RunFileFormat.MaxFileSize);
            return bytes != null && RunFileFormat.TryReadSummary(bytes, out var s, out _) ? s : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool TryParse(string command, string[] args, bool allowSettings, TextWriter output, TextWriter error, out Options? options, out int exit)
    {
        options = null;
        // Failure is the starting assumption, so each refusal below only prints and returns false.
        // On success exit still holds this value, and a caller must read it only after false.
        exit = ExitUsage;
        string usage = allowSettings ? $"dustline {command} FILE [--prefs PATH] [--settings]" : $"dustline {command} FILE [--prefs PATH]";
        // Help is recognised only as the sole argument; beside others, "--help" reaches the
        // default case and is refused.
        if (args is ["--help"] or ["-h"])
        {
            output.WriteLine("Usage: " + usage);
            output.WriteLine(command == ExportName ? ExportSummary : ImportSummary);
            exit = ExitOk;
            return false;
        }
        string? file = null, prefs = null;
        bool settings = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // With no usable value after it, --prefs fails this guard and falls to the default
                // case, which refuses it. The ++i steps over the value so that it is not taken for
                // FILE.
                case "--prefs" when i + 1 < args.Length && !string.IsNullOrWhiteSpace(args[i + 1]):
                    prefs = args[++i];
                    break;
                case "--settings" when allowSettings:
                    settings = true;
                    break;
                default:
                    // Refuses unknown options, a second file and a blank name. A file whose name
                    // begins with a dash has to be given with a folder before it, as in "./-name".
                    if (args[i].StartsWith('-') || file != null || string.IsNullOrWhiteSpace(args[i]))
                    {
                        error.WriteLine($"dustline {command}: '{args[i]}' is not understood; use it as in '{usage}'.");
                        return false;
                    }
                    file = args[i];
                    break;
            }
        }
        if (file is null)
        {
            error.WriteLine($"dustline {command}: give the file, as in '{usage}'.");
            return false;
        }
        // Only a directory is refused; the store file itself need not exist for the arguments to
        // pass.
        if (prefs != null && Directory.Exists(prefs))
        {
            error.WriteLine($"dustline {command}: --prefs must name a file, and '{prefs}' is a directory.");
            return false;
        }
        options = new Options(file, prefs ?? PrefStore.DefaultPath(), settings);
        return true;
    }

    private static int Refuse(TextWriter error, string command, string why, int code)
    {
        error.WriteLine($"dustline {command}: {why}.");
        return code;
    }
}
