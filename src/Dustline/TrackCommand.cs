/*
 * Carries out the three track subcommands and turns each outcome into an exit code. Run chooses by
 * the first word and the exact number of arguments, and Export, Import and Check then work
 * independently, sharing no state. TrackFile handles the file format, TrackFolder stores a
 * player's track, and TrackValidation judges and drives the course. Wrong usage goes through
 * Refuse to the error writer, while a track that Import or Check turns down is reported on the
 * output writer with ExitFailed.
 */
using System.Globalization;
using System.Text;
using Dustline.Content.Autopilot;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine.Storage;
using Dustline.Game.State;

namespace Dustline;

/// <summary>
/// "dustline track export N FILE", "dustline track import FILE" and "dustline track check FILE":
/// write a built-in track's description as a track file, copy a valid track file into the
/// tracks folder beside the stored progress, or validate one headless (the course checks, then
/// the autopilot with the six vehicles) and print its targets in one line.
/// </summary>
public static class TrackCommand
{
    public const string Name = "track";

    public const string Summary = "Export a built-in track as a track file, import a track file into your tracks, or check one headless and print its medal targets.";
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    /// <summary>
    /// Export also returns this for a target that WhyNotWritable rules out beforehand; a write that
    /// is tried and fails gives ExitFailed.
    /// </summary>
    public const int ExitUsage = 2;

    private const string Usage = "dustline track export N FILE | dustline track import FILE [--prefs PATH] | dustline track check FILE";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // The "or" belongs to the pattern, so both spellings stand behind the length test and
        // args[0] is not read from an empty array.
        if (args.Length == 1 && args[0] is "--help" or "-h")
        {
            output.WriteLine("Usage: " + Usage);
            output.WriteLine("  export N FILE   Write built-in track N (its build index: 6–13, 18–25, 30–37) as a track file.");
            output.WriteLine("  import FILE     Copy a valid track file into the tracks folder beside the stored progress (or beside --prefs PATH).");
            output.WriteLine("  check FILE      Check the course and drive it headless with the six vehicles: one line with the gold, silver");
            output.WriteLine("                  and bronze targets (exit 0), or why it gave up (exit 1). Exit 2: usage.");
            return ExitOk;
        }
        if (args.Length == 0) return Refuse(error, "say what to do");
        // The guarded arms must stay above the bare words. "import FILE --prefs" has three
        // arguments, matches no guarded arm and gets "takes other arguments", while an unknown
        // word falls to the last arm.
        return args[0] switch
        {
            "export" when args.Length == 3 => Export(args[1], args[2], output, error),
            "import" when args.Length == 2 => Import(args[1], null, output, error),
            "import" when args.Length == 4 && args[2] == "--prefs" => Import(args[1], args[3], output, error),
            "check" when args.Length == 2 => Check(args[1], output, error),
            "export" or "import" or "check" => Refuse(error, $"'{args[0]}' takes other arguments"),
            _ => Refuse(error, $"'{args[0]}' is not something it does"),
        };
    }

    private static int Refuse(TextWriter error, string why)
    {
        error.WriteLine($"dustline track: {why}; use {Usage}.");
        return ExitUsage;
    }

    private static int Export(string number, string path, TextWriter output, TextWriter error)
    {
        // NumberStyles.None takes digits only, so "+6" and " 6" are refused. A number that parses
        // but has no track at its index gets the same answer.
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int index) || TrackCatalog.TrackAt(index) is not { } track)
            return Refuse(error, $"'{number}' is not a built-in track (give its build index: 6–13, 18–25 or 30–37)");
        if (WhyNotWritable(path) is { } why)
        {
            error.WriteLine($"dustline track: cannot write '{path}': {why}.");
            return ExitUsage;
        }
        try
        {
            // GetBytes adds no byte order mark, so the file starts directly with the description's
            // text.
            SafeFile.Write(path, Encoding.UTF8.GetBytes(TrackFile.Write(track)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"dustline track: cannot write '{path}': {e.Message}");
            return ExitFailed;
        }
        output.WriteLine($"Wrote track {index}, \"{track.Name}\" ({TrackFile.WorldWord(track.Region)}), to '{path}'.");
        return ExitOk;
    }

    /// <summary>
    /// Gives null when the path may be written, otherwise a phrase that completes "cannot write
    /// ...". The game's own files are looked up from the default store path, since export takes no
    /// --prefs.
    /// </summary>
    private static string? WhyNotWritable(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "no file named";
        if (SafeFile.IsNotARegularFile(path, out string kind)) return $"it is {kind}";
        if (new GameFiles(PrefStore.DefaultPath()).RoleOf(path) is { } role) return $"it is {role}; use 'dustline track import' to add a track";
        return null;
    }

    private static int Import(string path, string? prefs, TextWriter output, TextWriter error)
    {
        string store = prefs ?? PrefStore.DefaultPath();
        // The blank test has to come before GetFullPath below, which throws on an empty path.
        if (string.IsNullOrWhiteSpace(store) || Directory.Exists(store)) return Refuse(error, "--prefs must name the progress file");
        // The tracks folder is a sibling of the store file: for a store at saves/progress it lies
        // inside saves. Making the path full first gives a bare file name a parent folder as well.
        var folder = new TrackFolder(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(store)) ?? ".", TrackFolder.FolderName));
        PlayerTrack? track;
        string message;
        try
        {
            // Failure comes in two ways: a null track with the reason in message, or an exception
            // when the folder or file cannot be accessed. On success message may still carry a
            // remark, which is appended below.
            track = folder.Import(path, out message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"Not imported: the tracks folder '{folder.Folder}' cannot be written ({e.Message}).");
            return ExitFailed;
        }
        if (track is null)
        {
            output.WriteLine($"Not imported: {message}.");
            return ExitFailed;
        }
        output.WriteLine($"Imported \"{track.Name}\" ({TrackFile.WorldWord(track.Region)}, course {track.Hash}) as '{Path.Combine(folder.Folder!, track.FileName)}'"
            + (message.Length > 0 ? $"; {message}." : "."));
        return ExitOk;
    }

    private static int Check(string path, TextWriter output, TextWriter error)
    {
        if (Directory.Exists(path)) return Refuse(error, $"'{path}' is a folder, not a track file");
        // The problem explains a false result. The note comes with a description that did load, so
        // it is passed on as a warning and the check continues.
        if (!TrackFile.TryLoad(path, out var description, out string problem, out string note))
        {
            output.WriteLine($"track check: gave up: {problem}.");
            return ExitFailed;
        }
        var track = PlayerTrack.Of(Path.GetFileName(path), description!);
        if (note.Length > 0) error.WriteLine($"dustline track: '{track.FileName}' {note}.");
        var result = TrackValidation.Run(new WorldLibrary(), track);
        string head = $"track check: '{track.FileName}' \"{track.Name}\" ({TrackFile.WorldWord(track.Region)}, course {track.Hash})";
        string took = string.Create(CultureInfo.InvariantCulture, $"{result.Took.TotalSeconds:0.0} s");
        // One property, Line, serves both outcomes: the targets when the track passed, the reason
        // when it did not.
        output.WriteLine(result.Passed ? $"{head}: {result.Line}; checked in {took}." : $"{head}: gave up: {result.Line}; after {took}.");
        return result.Passed ? ExitOk : ExitFailed;
    }
}
