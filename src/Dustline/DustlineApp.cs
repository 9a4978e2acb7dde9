using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Runtime.InteropServices;
using Dustline.Content.Autopilot;
using Dustline.Content.Fonts;
using Dustline.Content.Replay;
using Dustline.Content.Resources;
using Dustline.Content.Scenes;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Engine.Input;
using Dustline.Engine.Storage;
using Dustline.Game.Publisher.Fixes;
using Dustline.Game.Publisher.Translation;
using Dustline.Game.Replay;
using Dustline.Game.Settings;
using Dustline.Game.State;
using Dustline.Sandbox;

namespace Dustline;

/// <summary>
/// Parses the command line, builds the engine with the game's scenes, and runs it through the one
/// host loop, in a window or headless. Every failure ends with one line and a non-zero exit code.
/// </summary>
public static class DustlineApp
{
    /// <summary>
    /// The first two codes are the host's own, so Launch can return what a host reports without
    /// translating it.
    /// </summary>
    public const int ExitOk = GameHost.ExitOk;
    public const int ExitFailure = GameHost.ExitFailure;
    /// <summary>
    /// Returned when the parser, Validate or the script reader rejects the input, before the store,
    /// engine or window exists.
    /// </summary>
    public const int ExitUsage = 2;

    /// <summary>The largest window asked for: an 8K display.</summary>
    public const int MaxWidth = 7680, MaxHeight = 4320;
    public const int MinWidth = 160, MinHeight = 120;

    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, Environment.GetEnvironmentVariable);

    /// <param name="environment">Reads the environment (the system's language comes from it).</param>
    public static int Run(string[] args, TextWriter output, TextWriter error, Func<string, string?> environment)
    {
        try
        {
            if (args.Length > 0 && args[0] == VerifyCommand.Name) return VerifyCommand.Run(args[1..], output, error);
            if (args.Length > 0 && args[0] == TrackCommand.Name) return TrackCommand.Run(args[1..], output, error);
            if (args.Length > 0 && args[0] == ProgressTransfer.ExportName) return ProgressTransfer.RunExport(args[1..], output, error);
            if (args.Length > 0 && args[0] == ProgressTransfer.ImportName) return ProgressTransfer.RunImport(args[1..], output, error);
            if (args is ["--version"])
            {
                output.WriteLine($"Dustline {GameVersion.Text}");
                return ExitOk;
            }
            return ParseAndLaunch(args, output, error, environment);
        }
        catch (Exception e)
        {
            // Nothing below should throw; if it does, still no stack trace for the player.
            error.WriteLine($"dustline: stopped after an internal error: {e.GetType().Name}: {e.Message}");
            return ExitFailure;
        }
    }

    private static int ParseAndLaunch(string[] args, TextWriter output, TextWriter error, Func<string, string?> environment)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the frame loop without a window (for tests and tools)." };
        // Left out, the game runs until it quits; a count of 0 is refused rather than read as that.
        var frames = WholeNumber("--frames", "Run this many frames (1 or more), then exit (with --screenshot: the frame to capture); without it the game runs until it quits.", 1, int.MaxValue, "a whole number of 1 or more");
        var prefs = new Option<string?>("--prefs") { Description = "Keep the stored progress in this file instead of the per-user configuration folder." };
        var scene = WholeNumber("--scene", $"Start at this build index (0–{GameScenes.LastIndex}), for development.", 0, GameScenes.LastIndex, $"a build index from 0 to {GameScenes.LastIndex}");
        var screenshot = new Option<string?>("--screenshot") { Description = "With --frames N: save frame N as a PNG to this file and exit." };
        var width = WholeNumber("--width", "Window width in pixels.", MinWidth, MaxWidth, $"from {MinWidth} to {MaxWidth} pixels", 1280);
        var height = WholeNumber("--height", "Window height in pixels.", MinHeight, MaxHeight, $"from {MinHeight} to {MaxHeight} pixels", 720);
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var script = new Option<string?>("--script") { Description = "Play a file of timed input events (headless, the run ends with it)." };
        var sandbox = new Option<string?>("--sandbox") { Description = $"Start in a sandbox scene: {SandboxNames}; add @0, @1 or @2 for a graphics tier." };
        var verbose = new Option<bool>("--verbose") { Description = "Write debug lines of the engine log." };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write the game's sound to this WAV file (16-bit stereo, 48 kHz)." };
        var locale = OneOf("--locale", "Language of the interface for this run: zh (Chinese) or en (English); without it, the one chosen in the settings, else the system's.", "", LaunchOptions.Chinese, LaunchOptions.English);
        var autopilot = new Option<bool>("--autopilot") { Description = "Let the autopilot drive the time-trial track: one line with the time and medal at the finish (exit 0), or why it gave up (exit 1)." };
        var replay = new Option<string?>("--replay") { Description = "Watch a run file in the replay theatre (window or headless; headless without --frames it plays to the end). A damaged, edited or other-model file is refused in one line (exit 1).", HelpName = "FILE" };

        // Handled before parsing (it has arguments of its own); here so that the help lists it.
        var verify = new Command(VerifyCommand.Name, VerifyCommand.Summary) { new Argument<string>("FILE") };
        var track = new Command(TrackCommand.Name, TrackCommand.Summary)
        {
            new Command("export", "Write built-in track N (its build index) as a track file.") { new Argument<int>("N"), new Argument<string>("FILE") },
            new Command("import", "Copy a valid track file into the tracks folder beside the stored progress.") { new Argument<string>("FILE") },
            new Command("check", "Check a track file and drive it headless with the six vehicles: one line with its targets (exit 0) or why it gave up (exit 1).") { new Argument<string>("FILE") },
        };
        var export = new Command(ProgressTransfer.ExportName, ProgressTransfer.ExportSummary) { new Argument<string>("FILE") };
        var import = new Command(ProgressTransfer.ImportName, ProgressTransfer.ImportSummary) { new Argument<string>("FILE") };

        var root = new RootCommand("Dustline: off-road driving across desert, arctic and lunar tracks.")
        {
            headless, frames, prefs, scene, screenshot, width, height, fullscreen, script, sandbox, verbose, audioOut, locale, autopilot, replay, verify, track, export, import,
        };

        // The game itself is what runs without a command; this only tells the parser so.
        root.SetAction(_ => ExitOk);

        var parsed = root.Parse(args);
        if (parsed.CommandResult.Command == verify)
        {
            error.WriteLine($"dustline: verify comes first and takes no options, as in 'dustline {VerifyCommand.Name} FILE'.");
            return ExitUsage;
        }
        if (parsed.CommandResult.Command == track || parsed.CommandResult.Command.Parents.Contains(track))
        {
            error.WriteLine($"dustline: track comes first, as in 'dustline {TrackCommand.Name} check FILE'.");
            return ExitUsage;
        }
        if (parsed.CommandResult.Command == export || parsed.CommandResult.Command == import)
        {
            error.WriteLine($"dustline: {parsed.CommandResult.Command.Name} comes first, as in 'dustline {parsed.CommandResult.Command.Name} FILE --prefs PATH'.");
            return ExitUsage;
        }
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"dustline: {OneLine(parsed.Errors[0].Message)} ('dustline --help' lists the options.)");
            return ExitUsage;
        }
        if (parsed.Action is not null && parsed.CommandResult.Command == root && args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }

        var options = new LaunchOptions
        {
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            PrefsPath = parsed.GetValue(prefs),
            Scene = parsed.GetResult(scene) is null ? null : parsed.GetValue(scene),
            ScreenshotPath = parsed.GetValue(screenshot),
            Width = parsed.GetValue(width),
            Height = parsed.GetValue(height),
            Fullscreen = parsed.GetValue(fullscreen),
            ScriptPath = parsed.GetValue(script),
            Verbose = parsed.GetValue(verbose),
            Sandbox = parsed.GetValue(sandbox),
            AudioOutPath = parsed.GetValue(audioOut),
            Locale = parsed.GetValue(locale) is { Length: > 0 } chosen ? chosen : null,
            Autopilot = parsed.GetValue(autopilot),
            ReplayPath = parsed.GetValue(replay),
        };

        // A script is read before anything opens, so a bad line never gets as far as a window.
        InputScript? inputScript = null;
        string? problem = Validate(options);
        if (problem is null && options.ScriptPath != null) InputScript.TryLoad(options.ScriptPath, out inputScript, out problem);
        if (problem != null)
        {
            error.WriteLine($"dustline: {OneLine(problem)}.");
            return ExitUsage;
        }
        if (options.Autopilot && WhyNothingToDrive(options) is { } nothing)
        {
            // The autopilot's own line, as when it gives up on a run.
            output.WriteLine($"autopilot: {nothing}");
            return ExitFailure;
        }
        return Launch(options, inputScript, output, error, environment);
    }

    /// <summary>Why the autopilot could never reach a track in this run, found before anything opens; null when it can.</summary>
    private static string? WhyNothingToDrive(LaunchOptions o)
    {
        const string tracks = "give a track with --scene N (6–13, 18–25 or 30–37)";
        // A sandbox drives itself or nothing: even race:N starts its own run, which the autopilot cannot take over.
        if (o.Sandbox != null) return $"the autopilot drives the game's own tracks, not the sandbox '{o.Sandbox}'; {tracks}";
        if (o.Scene is null or GameScenes.StartUp && o.Headless && o.ScriptPath is null)
            return $"headless and without a script nothing opens a track from the menus, nothing to drive; {tracks}, or a --script that opens one";
        return null;
    }

    /// <summary>An option that takes one of a few words and says so in one line when it gets another.</summary>
    private static Option<string> OneOf(string name, string description, string defaultValue, params string[] values)
    {
        var option = new Option<string>(name) { Description = description, HelpName = string.Join("|", values), DefaultValueFactory = _ => defaultValue };
        option.CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (Array.IndexOf(values, text) >= 0) return text;
            result.AddError($"{name} must be {string.Join(" or ", values)}, not '{text}'.");
            return defaultValue;
        };
        return option;
    }

    /// <summary>Every message is one line, whatever the parser made of it.</summary>
    private static string OneLine(string message) =>
        string.Join(" ", message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>An integer option that says what it expects, instead of the parser's type name.</summary>
    private static Option<int> WholeNumber(string name, string description, int min, int max, string expected, int? defaultValue = null)
    {
        // Both bounds are inclusive. For example, --width 100 parses as a number but is below 160,
        // so the player reads "--width must be from 160 to 7680 pixels, not '100'."
        var option = new Option<int>(name) { Description = description };
        // The default bypasses the range check below, so a caller must pass one that lies within
        // min and max.
        if (defaultValue is int d) option.DefaultValueFactory = _ => d;
        option.CustomParser = result =>
        {
            string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            // AllowLeadingSign admits "+5" and "-5" but no spaces, separators or decimals, and the
            // invariant culture makes the result the same on every machine. Empty or overflowing
            // text fails here too.
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
                return value;
            result.AddError($"{name} must be {expected}, not '{text}'.");
            // The parser needs some number back, but AddError has already made the parse fail, so
            // ParseAndLaunch exits before reading it.
            return defaultValue ?? 0;
        };
        return option;
    }

    private static string? Validate(LaunchOptions o)
    {
        if (o.PrefsPath is { } prefs)
        {
            if (string.IsNullOrWhiteSpace(prefs)) return "--prefs needs the name of a file";
            if (Directory.Exists(prefs)) return $"--prefs must name a file, and '{prefs}' is a directory";
        }
        if (o.ScreenshotPath is { } shot)
        {
            if (o.Headless) return "--screenshot needs a window; leave out --headless";
            if (string.IsNullOrWhiteSpace(shot) || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "--screenshot must name a .png file";
            if (o.Frames == 0) return "--screenshot needs --frames N, the frame to save";
        }
        if (o.Sandbox != null && (!SandboxName.IsPlain(o.Sandbox) || SandboxIndex(o.Sandbox) < 0)) return $"--sandbox '{o.Sandbox}' is not a sandbox; it must be one of: {SandboxNames}";
        if (o.ReplayPath is { } watch)
        {
            if (string.IsNullOrWhiteSpace(watch)) return "--replay needs the name of a run file";
            if (o.Sandbox != null || o.Scene != null || o.Autopilot) return "--replay opens the replay theatre; it takes no --sandbox, --scene or --autopilot";
        }
        if (o.AudioOutPath is { } wav)
        {
            if (string.IsNullOrWhiteSpace(wav)) return "--audio-out needs a file name";
            // A pipe would take the sound but not the sizes written at the end; a device or a folder nothing.
            if (SafeFile.IsNotARegularFile(wav, out string kind)) return $"--audio-out must name a file, and '{wav}' is {kind}";
            if (new GameFiles(o.PrefsPath ?? PrefStore.DefaultPath()).RoleOf(wav) is { } role)
                return $"--audio-out must not write over the game's own files, and '{wav}' is {role}";
        }
        return null;
    }

    private static int Launch(LaunchOptions options, InputScript? script, TextWriter output, TextWriter error, Func<string, string?> environment)
    {
        var log = new EngineLog { MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info };
        // Held back until it is clear this copy runs at all, so a refused second copy says one line.
        var early = new List<LogEntry>();
        Action<LogEntry> hold = early.Add;
        log.AddSink(hold);
        var store = PrefStore.Open(options.PrefsPath ?? PrefStore.DefaultPath(), log);
        if (store.HeldByAnotherCopy)
        {
            store.Dispose();
            error.WriteLine($"dustline: another copy of Dustline is running with the progress in '{store.FilePath}'; close it first, or give this one its own file with --prefs.");
            return ExitFailure;
        }
        log.RemoveSink(hold);
        log.AddSink(e => error.WriteLine($"[{e.Level}] {e.Message}"));
        foreach (var e in early) log.Write(e.Level, e.Message);
        // Only the copy that holds the store's lock may know no save of a run is under way.
        if (store.OwnsFiles)
            foreach (string stale in new GameFiles(store.FilePath!).RemoveStaleTemps())
                log.Debug($"Removed '{stale}', left behind by a save that was stopped half-way.");
        LaunchClock.Mark(log, "store open");

        // Generated ground (and the start-up profile) is kept beside the stored progress, so a
        // second launch reads what the first made.
        string? cacheFolder = store.FilePath is { } kept ? Content.Worlds.WorldCache.FolderBeside(kept) : null;
        if (cacheFolder != null && !options.Headless && options.Sandbox is null) CompileAheadFromLastLaunch(cacheFolder);
        var worlds = new Content.Worlds.WorldLibrary
        {
            Cache = cacheFolder is null ? null : new Content.Worlds.WorldCache(cacheFolder, log),
            ReleaseWorldsNotInUse = true,
        };
        // What the first menu needs is made on workers while the window opens.
        if (options.Sandbox is null && options.Scene is null && options.ReplayPath is null) MainMenuPrefetch.Begin(worlds);
        // A run to watch is checked before anything opens: one line and exit 1 when it cannot be watched.
        Game.Replay.RunFile? watched = null;
        if (options.ReplayPath is { } replayPath)
        {
            watched = ReplayCommand.Load(replayPath, worlds, output, out string? refused);
            if (watched is null)
            {
                error.WriteLine($"dustline: {OneLine(refused!)}.");
                store.Dispose();
                return ExitFailure;
            }
        }
        var scenes = SceneCatalog.Create(worlds);
        if (options.Sandbox != null)
        {
            // Only a development run knows the sandboxes; the game itself loads 0–37 and nothing else.
            Sandboxes.Register(scenes);
        }
        using var engine = new GameEngine(store, scenes, log);
        LaunchClock.Mark(log, "engine made");
        // The player's own keys and pad controls, as stored.
        engine.Input.Bindings.Load(store);
        // The track menu's "verified" marks replay the kept runs in an engine of their own.
        RunVerifier.For(engine).Stage = new CourseStage(worlds, () => Content.Editor.PlayerTracks.For(engine).Folder.All());
        PackagedResources.Register(engine.Resources);
        var language = LanguageChoice.Decide(options.Locale, store.HasKey(LanguageChoice.Key) ? store.GetInt(LanguageChoice.Key) : null,
            environment, CultureInfo.CurrentUICulture, OperatingSystem.IsWindows());
        LanguageSwitch.Start(engine, language.Code, TranslatorManager.Init, TranslatorManager.Unload);
        FontFix.Fix(engine);
        GameFont.Install(engine);
        LaunchClock.Mark(log, "resources and font installed");
        using var wav = OpenAudioOut(options.AudioOutPath, error);
        if (options.AudioOutPath != null && wav is null)
        {
            store.Dispose();
            return ExitFailure;
        }
        if (wav != null) engine.Audio.AddSink(wav);
        // Once it is clear the run goes ahead: a refusal above stays one line.
        log.Info(language.ToString());
        var run = new HostRun
        {
            StartScene = watched != null ? GameScenes.Theatre : options.Sandbox != null ? SandboxIndex(options.Sandbox) : options.Scene ?? GameScenes.StartUp,
            Frames = options.Frames,
            Script = script,
            ScreenshotPath = options.ScreenshotPath,
            // The race clock counts frame time: the autopilot's run in a window steps 1/60 s a
            // frame, as headless, so its time is the same whatever the window's frame rate.
            FixedStep = options.Autopilot,
        };
        // Started on a scene, the autopilot drives that one; otherwise the first track the player opens.
        var pilot = options.Autopilot ? AutopilotCommand.Attach(engine, output.WriteLine, trackRequired: run.StartScene != GameScenes.StartUp) : null;
        if (watched != null) ReplayCommand.Attach(engine, watched, options.ReplayPath!, quitAtEnd: options.Headless && options.Frames == 0, output.WriteLine);
        try
        {
            using var quit = new QuitOnSignals(engine);
            int exit;
            if (!options.Headless) exit = WindowHost.Run(engine, options, run);
            else
            {
                engine.Screen.ReportSize(options.Width, options.Height);
                exit = GameHost.Run(engine, run);
            }
            return pilot is null || exit != ExitOk ? exit : pilot.Conclude("stopped before the finish");
        }
        finally
        {
            // A normal exit makes every value written so far durable (the host loop did already,
            // unless the window never opened).
            store.Save();
            store.Dispose();
            // A cache entry still being written is finished rather than left half-made.
            worlds.Cache?.WaitForWrites();
        }
    }

    /// <summary>
    /// The runtime's own start-up profile, kept in the cache beside the store: it notes the code a
    /// launch compiles, and the next launch compiles that on another core ahead of the main thread
    /// (a fifth of the way to the first menu). A profile the runtime cannot use it ignores, and a
    /// folder that cannot be written only loses the head start.
    /// </summary>
    private static void CompileAheadFromLastLaunch(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile("launch.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Null means either that no file was asked for or that opening failed; the caller tells them
    /// apart by the path. Exceptions outside the filter travel up to Run.
    /// </summary>
    private static Engine.Audio.WavFileWriter? OpenAudioOut(string? path, TextWriter error)
    {
        if (path is null) return null;
        try
        {
            return Engine.Audio.WavFileWriter.Create(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error.WriteLine($"dustline: cannot write --audio-out '{path}': {e.Message}");
            return null;
        }
    }

    private static string SandboxNames => Sandboxes.Usage;

    /// <summary>
    /// Validate calls this before Sandboxes.Register has run, and relies on a negative result for
    /// an unknown name.
    /// </summary>
    private static int SandboxIndex(string name) => Sandboxes.IndexOf(name);

    /// <summary>
    /// Turns Ctrl+C, a terminal closing and a polite kill (SIGTERM, or a log-off on Windows) into the
    /// game's own quit request, so the loop ends and the store is flushed rather than the process
    /// simply stopping.
    /// </summary>
    private sealed class QuitOnSignals : IDisposable
    {
        private readonly GameEngine engine;
        /// <summary>
        /// Held in fields so that Dispose can end them; an unreferenced registration could be
        /// finalized, which would stop the signal from being handled.
        /// </summary>
        private readonly PosixSignalRegistration terminate;
        private readonly PosixSignalRegistration hangUp;

        public QuitOnSignals(GameEngine engine)
        {
            this.engine = engine;
            Console.CancelKeyPress += OnCancel;
            terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
            hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        }

        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            // Without Cancel the runtime would end the process once the handler returns, before
            // Launch reaches its final save. The handler runs on a different thread from the host
            // loop, so it only requests the quit.
            e.Cancel = true;
            engine.RequestQuit();
        }

        private void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            engine.RequestQuit();
        }

        /// <summary>
        /// CancelKeyPress is a static event, so a handler left attached would keep this object and
        /// its engine reachable after the run.
        /// </summary>
        public void Dispose()
        {
            Console.CancelKeyPress -= OnCancel;
            terminate.Dispose();
            hangUp.Dispose();
        }
    }
}
