using System.Diagnostics;
using System.Globalization;
using Dustline.Content.Menus;
using Dustline.Content.Replay;
using Dustline.Content.Theatre;
using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;
using Dustline.Game.Replay.Theatre;
using Dustline.Game.State;

namespace Dustline;

/// <summary>
/// "--replay FILE": watch a run file in the replay theatre, in the window or headless. The file
/// is read and checked before anything opens — damaged, edited, of another drive model or of a
/// course no longer laid, it is refused in one line — and it is driven again headless to be sure
/// it reproduces its finish. Watching writes no record, medal or run file.
/// </summary>
internal static class ReplayCommand
{
    /// <summary>Reads and checks <paramref name="path"/>; null with one line of why when it cannot be watched.</summary>
    public static RunFile? Load(string path, WorldLibrary worlds, TextWriter output, out string? problem)
    {
        problem = null;
        byte[]? bytes;
        try
        {
            if (Directory.Exists(path))
            {
                problem = $"'{path}' is a folder, not a run file";
                return null;
            }
            bytes = SafeFile.ReadSmall(path, RunFileFormat.MaxFileSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot read '{path}': {e.Message}";
            return null;
        }
        if (bytes is null)
        {
            problem = $"'{path}' is larger than any run file ({RunFileFormat.MaxFileSize} bytes)";
            return null;
        }
        if (!RunFileFormat.TryDecode(bytes, out var run, out string why))
        {
            problem = $"'{path}' {why}";
            return null;
        }
        if (CourseStage.CourseOf(run!, out string course) is null)
        {
            problem = $"'{path}' cannot be watched: {course}";
            return null;
        }
        output.WriteLine($"replay: checking '{path}' ({run!.TrackCode}, vehicle {run.Vehicle}, finish {SplitText.Time(run.FinishTime)})…");
        var clock = Stopwatch.StartNew();
        var result = RunReplayer.Replay(run, new CourseStage(worlds));
        if (!result.Reproduced)
        {
            problem = $"'{path}' cannot be watched: it {result.Message}";
            return null;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: it reproduces its finish (checked in {clock.Elapsed.TotalSeconds:0.0} s)."));
        return run;
    }

    /// <summary>Puts the menu object and the request in place, so the game starts in the theatre watching <paramref name="run"/>.</summary>
    public static void Attach(GameEngine engine, RunFile run, string path, bool quitAtEnd, Action<string> report)
    {
        // As a player arrives from the track menu: past the main menu, with the menus' panels and settings.
        if (engine.Objects.Find(ObjectNames.Menu) is null) MenuObject.Build(engine).Start.inMainMenu = false;
        TheatreRequest.Arm(engine, TheatreRuns.ForFile(engine, run, Path.GetFileName(path)));
        if (!quitAtEnd) return;
        var watcher = engine.CreateObject("ReplayToTheEnd");
        watcher.AddComponent(new WatchToTheEnd { Report = report });
    }

    /// <summary>Headless without a frame count: ends the game once the replay has played to its end.</summary>
    private sealed class WatchToTheEnd : Behaviour
    {
        public Action<string>? Report;

        protected override void OnCreate() => Engine.KeepAcrossLoads(Object);

        protected override void OnUpdate()
        {
            if (Engine.Objects.FindFirst<TheatreDirector>() is not { Playhead: { } ph } director || !director.Ready) return;
            if (!ph.AtEnd) return;
            Report?.Invoke($"replay: watched to the finish, {SplitText.Time(director.Moment.Clock)} at step {director.Moment.Step}.");
            Engine.RequestQuit();
            Enabled = false;
        }
    }
}
