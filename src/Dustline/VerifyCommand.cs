/*
 * Replays one run file headless and turns the comparison with its recorded finish into an exit
 * code. Run works in stages, from arguments through reading and decoding to the replay, and a
 * stage that fails prints its own line and ends the command. A run with Track 0 belongs to a
 * player's track, so CustomHashIn takes the course hash from the file name and PlayerTracksNear
 * gathers the tracks it may match. That one list serves both Describe and the replay's
 * CourseStage.
 */
using System.Diagnostics;
using System.Globalization;
using Dustline.Content.Replay;
using Dustline.Content.Vehicles;
using Dustline.Content.Worlds;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;

namespace Dustline;

/// <summary>
/// "dustline verify FILE": drives a run file again headless and says whether it reproduces its
/// finish time (exit 0) or not (exit 1, with the first step where it departs); a file that is
/// damaged, edited by hand or from another drive model is not verified either.
/// </summary>
public static class VerifyCommand
{
    public const string Name = "verify";

    /// <summary>What the command does, in the one line the help gives it.</summary>
    public const string Summary = "Drive a run file again headless and say whether it reproduces its finish time (exit 0) or not (exit 1).";
    public const int ExitVerified = 0;
    public const int ExitNotVerified = 1;
    /// <summary>
    /// Also returned when the file cannot be read at all; a file that was read but is too large or
    /// does not decode gives ExitNotVerified.
    /// </summary>
    public const int ExitUsage = 2;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length == 1 && args[0] is "--help" or "-h")
        {
            output.WriteLine("Usage: dustline verify [--prefs PATH] FILE");
            output.WriteLine("Drives the run in FILE (a .run file from the runs folder beside the stored progress) again, headless,");
            output.WriteLine("and says whether it reproduces its finish time. Exit 0: verified; 1: not verified; 2: usage.");
            output.WriteLine("The worlds' generated ground is read from (and kept in) the cache beside the store at PATH, the per-user store by default.");
            return ExitVerified;
        }
        string? storePath = null;
        if (args.Length == 3 && args[0] == "--prefs")
        {
            // Cutting the option off leaves just FILE in args, so the test below covers both
            // forms. Any other set of three arguments keeps its length and is refused there.
            storePath = args[1];
            args = args[2..];
        }
        // A null storePath means that --prefs was not given and the default applies; an empty one
        // was given and is refused.
        if (args.Length != 1 || args[0].StartsWith('-') || storePath is "")
        {
            error.WriteLine("dustline verify: give one run file, as in 'dustline verify runs/DSTT3-car4.run' (and at most '--prefs PATH' before it).");
            return ExitUsage;
        }

        string path = args[0];
        byte[]? bytes;
        try
        {
            if (Directory.Exists(path))
            {
                error.WriteLine($"dustline verify: '{path}' is a folder, not a run file.");
                return ExitUsage;
            }
            bytes = SafeFile.ReadSmall(path, RunFileFormat.MaxFileSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"dustline verify: cannot read '{path}': {e.Message}");
            return ExitUsage;
        }
        if (bytes is null)
        {
            output.WriteLine($"Not verified: '{path}' is larger than any run file ({RunFileFormat.MaxFileSize} bytes).");
            return ExitNotVerified;
        }
        if (!RunFileFormat.TryDecode(bytes, out var run, out string problem))
        {
            output.WriteLine($"Not verified: '{path}' {problem}.");
            return ExitNotVerified;
        }

        // A player's track is told by the hash in the file's name, and looked for in the tracks
        // folder beside the runs folder the file is in, then in the stored progress's.
        if (run!.Track == 0 && CustomHashIn(Path.GetFileName(path)) is { } hash) run = run.WithCustom(hash);
        // The folders are read once, before the replay, and the list is also what the stage's
        // callback returns, so the description and the replay work from the same tracks.
        var tracks = PlayerTracksNear(path, storePath ?? PrefStore.DefaultPath());
        output.WriteLine($"'{path}': {Describe(run, tracks)}, finish {SplitText.Time(run.FinishTime)} at step {run.FinishStep}.");
        // The game's cache of generated ground: what a launch made, a verification reads.
        var cache = new WorldCache(WorldCache.FolderBeside(storePath ?? PrefStore.DefaultPath()));
        var clock = Stopwatch.StartNew();
        var result = RunReplayer.Replay(run, new CourseStage(new WorldLibrary { Cache = cache }, () => tracks));
        // Stopped before the wait below, so time spent finishing cache writes does not count
        // against the replay speed.
        clock.Stop();
        // Ground generated during the replay may still be on its way to the cache; waiting lets it
        // land before the command returns.
        cache.WaitForWrites();
        double simulated = result.StepsDriven * run.FixedStep;
        // The floor keeps the division below finite. As an example, 3000 steps of 0.02 s are 60.0
        // s of driving, and done in 1.50 s they print as 40x real time.
        double seconds = Math.Max(clock.Elapsed.TotalSeconds, 1e-6);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Replayed {result.StepsDriven} steps ({simulated:0.0} s of driving) headless in {seconds:0.00} s, {simulated / seconds:0}x real time."));
        output.WriteLine((result.Reproduced ? "Verified: " : "Not verified: ") + result.Message + ".");
        return result.Reproduced ? ExitVerified : ExitNotVerified;
    }

    /// <summary>"custom-0123456789abcdef-car4.run" → its hash, or null.</summary>
    private static string? CustomHashIn(string fileName)
    {
        const string prefix = "custom-";
        // The length test must come before Substring, which throws past the end. It asks only for
        // the prefix and a full hash; what follows, such as "-car4.run", is not examined.
        if (!fileName.StartsWith(prefix, StringComparison.Ordinal) || fileName.Length < prefix.Length + CourseHash.Length) return null;
        string hash = fileName.Substring(prefix.Length, CourseHash.Length);
        return CourseHash.IsHash(hash) ? hash : null;
    }

    /// <summary>
    /// Loads the tracks beside the run's folder first, then those beside the store. For a run in
    /// a/runs and a store in b, the tracks folders in a and in b are searched in that order.
    /// </summary>
    private static IReadOnlyList<PlayerTrack> PlayerTracksNear(string runPath, string storePath)
    {
        var found = new List<PlayerTrack>();
        string? runs = Path.GetDirectoryName(Path.GetFullPath(runPath));
        var folders = new List<string>();
        // The step up from the runs folder has no result at the root of a drive, and then the
        // folder itself is used.
        if (runs != null) folders.Add(Path.Combine(Path.GetDirectoryName(runs) ?? runs, TrackFolder.FolderName));
        folders.Add(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(storePath)) ?? ".", TrackFolder.FolderName));
        // When the run lies beside the store both paths are the same text, and Distinct keeps its
        // tracks from being listed twice.
        foreach (string folder in folders.Distinct())
            found.AddRange(new TrackFolder(folder).All());
        return found;
    }

    private static string Describe(RunFile run, IEnumerable<PlayerTrack> tracks)
    {
        // A course that cannot be found still gets a description; the verdict is left to the
        // replay.
        string course = (run.Track == 0 ? CourseStage.PlayerCourseOf(run, tracks)?.Name : CourseStage.CourseOf(run, out _)?.Name) ?? "an unknown course";
        // The range test guards the catalogue lookup: a file naming vehicle 9 is shown as "vehicle
        // 9".
        string vehicle = run.Vehicle is >= 1 and <= 6 ? VehicleCatalog.Spec(run.Vehicle).Name : "vehicle " + run.Vehicle;
        return string.Create(CultureInfo.InvariantCulture,
            $"{run.TrackCode} \"{course}\" with the {vehicle}, driven {run.DrivenAt:yyyy-MM-dd HH:mm} UTC");
    }
}
