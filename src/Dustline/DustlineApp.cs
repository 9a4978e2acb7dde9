using System.CommandLine;
using Dustline.Content.Resources;
using Dustline.Content.Fonts;
using Dustline.Content.Sandbox;
using Dustline.Content.Scenes;
using Dustline.Content.TestScenes;
using Dustline.Content.Ui;
using Dustline.Content.Worlds;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Game.Publisher.Translation;
using Dustline.Game.State;

namespace Dustline;

/// <summary>Parses the command line, builds the engine with the game's scenes, and runs it.</summary>
public static class DustlineApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var headless = new Option<bool>("--headless") { Description = "Run the frame loop without a window (for tests and tools)." };
        var frames = new Option<int>("--frames") { Description = "Run this many frames, then exit (with --screenshot: the frame to capture)." };
        var prefs = new Option<string?>("--prefs") { Description = "Keep the stored progress in this file instead of the per-user configuration folder." };
        var scene = new Option<int?>("--scene") { Description = $"Start at this build index (0–{GameScenes.LastIndex}), for development." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame to this file and exit." };
        var width = new Option<int>("--width") { Description = "Window width in pixels.", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", DefaultValueFactory = _ => 720 };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen." };
        var audioOut = new Option<string?>("--audio-out") { Description = "Write the game's sound to this WAV file (16-bit stereo, 48 kHz)." };
        var script = new Option<string?>("--script") { Description = "Play a file of timed input events." };
        var sandbox = new Option<string?>("--sandbox") { Description = $"Start in a sandbox scene: {SandboxNames}; add @0, @1 or @2 for a graphics tier." };
        var verbose = new Option<bool>("--verbose") { Description = "Write debug lines of the engine log." };
        var locale = new Option<string>("--locale") { Description = "Language of the interface: zh (Chinese, the default) or en (English).", DefaultValueFactory = _ => LaunchOptions.Chinese };
        locale.AcceptOnlyFromAmong(LaunchOptions.Chinese, LaunchOptions.English);

        var root = new RootCommand("Dustline: off-road driving across desert, arctic and lunar tracks.")
        {
            headless, frames, prefs, scene, screenshot, width, height, fullscreen, script, sandbox, verbose, locale,
        };

        root.Options.Add(audioOut);
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine($"dustline: {e.Message}");
            error.WriteLine("Try 'dustline --help' for the list of options.");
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
            Scene = parsed.GetValue(scene),
            ScreenshotPath = parsed.GetValue(screenshot),
            Width = parsed.GetValue(width),
            Height = parsed.GetValue(height),
            Fullscreen = parsed.GetValue(fullscreen),
            ScriptPath = parsed.GetValue(script),
            AudioOutPath = parsed.GetValue(audioOut),
            Verbose = parsed.GetValue(verbose),
            Sandbox = parsed.GetValue(sandbox),
            Locale = parsed.GetValue(locale) ?? LaunchOptions.Chinese,
        };

        string? problem = Validate(options);
        if (problem != null)
        {
            error.WriteLine($"dustline: {problem}");
            return ExitUsage;
        }
        return Launch(options, error);
    }

    private static string? Validate(LaunchOptions o)
    {
        if (o.Frames < 0) return "--frames must be 0 or more.";
        if (o.Scene is int s && (s < 0 || s > GameScenes.LastIndex)) return $"--scene must be a build index from 0 to {GameScenes.LastIndex}.";
        if (o.Width < 160 || o.Height < 120) return "--width and --height must be at least 160 × 120.";
        if (o.ScriptPath != null && !File.Exists(o.ScriptPath)) return $"input script '{o.ScriptPath}' does not exist.";
        if (o.ScreenshotPath != null && o.Headless) return "--screenshot needs a window; leave out --headless.";
        if (o.Sandbox != null && SandboxIndex(o.Sandbox) < 0) return $"--sandbox must be one of: {SandboxNames}.";
        if (o.AudioOutPath is { } wav && (wav.Length == 0 || Directory.Exists(wav))) return "--audio-out needs a file name.";
        return null;
    }

    private static int Launch(LaunchOptions options, TextWriter error)
    {
        var log = new EngineLog { MinimumLevel = options.Verbose ? LogLevel.Debug : LogLevel.Info };
        log.AddSink(e => error.WriteLine($"[{e.Level}] {e.Message}"));
        var store = PrefStore.Open(options.PrefsPath ?? PrefStore.DefaultPath(), log);
        var scenes = SceneCatalog.Create();
        if (options.Sandbox != null)
        {
            // Only a development run knows the sandboxes; the game itself loads 0–37 and nothing else.
            RenderSandbox.Register(scenes);
            TestDriveSandbox.Register(scenes);
            UiSandbox.Register(scenes);
            WorldSandbox.Register(scenes);
            Content.Races.RaceSandbox.Register(scenes);
        }
        var engine = new GameEngine(store, scenes, log);
        PackagedResources.Register(engine.Resources);
        if (options.Locale == LaunchOptions.Chinese) TranslatorManager.Init(engine);
        GameFont.Install(engine);
        if (options.Sandbox != null) options = options with { Scene = SandboxIndex(options.Sandbox) };

        int exit;
        using var wav = OpenAudioOut(options.AudioOutPath, error);
        if (options.AudioOutPath != null && wav is null) return ExitFailure;
        if (wav != null) engine.Audio.AddSink(wav);
        try
        {
            exit = options.Headless ? RunHeadless(engine, options) : WindowHost.Run(engine, options, error);
        }
        finally
        {
            // A normal exit makes every value written so far durable.
            store.Save();
        }
        return exit;
    }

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

    private static string SandboxNames => string.Join(", ", RenderSandbox.Names) + ", " + TestDriveSandbox.Usage + ", " + string.Join(", ", UiSandbox.Names) + ", " + WorldSandbox.Usage + ", " + Content.Races.RaceSandbox.Usage;

    private static int SandboxIndex(string name)
    {
        int index = RenderSandbox.IndexOf(name);
        if (index < 0) index = TestDriveSandbox.IndexOf(name);
        if (index < 0) index = UiSandbox.IndexOf(name);
        if (index < 0) index = WorldSandbox.IndexOf(name);
        return index >= 0 ? index : Content.Races.RaceSandbox.IndexOf(name);
    }

    private static int RunHeadless(GameEngine engine, LaunchOptions options)
    {
        using var cancel = new ConsoleQuit(engine);
        engine.Start(options.Scene ?? GameScenes.StartUp);
        for (int i = 0; options.Frames == 0 || i < options.Frames; i++)
        {
            if (engine.QuitRequested) break;
            engine.RunFrame(1f / 60f);
        }
        return ExitOk;
    }

    /// <summary>Turns Ctrl+C into the game's own quit request, so the store is still flushed.</summary>
    private sealed class ConsoleQuit : IDisposable
    {
        private readonly GameEngine engine;
        public ConsoleQuit(GameEngine engine)
        {
            this.engine = engine;
            Console.CancelKeyPress += OnCancel;
        }
        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            engine.RequestQuit();
        }
        public void Dispose() => Console.CancelKeyPress -= OnCancel;
    }
}
