using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Engine.Input;

namespace Dustline.Backend.Raylib;

/// <summary>Runs the engine in a <see cref="RaylibWindow"/> through the one host loop.</summary>
public static class RaylibHost
{
    /// <summary>Opens the window, runs the game in it, closes it; returns the exit code.</summary>
    public static int Run(GameEngine engine, HostOptions options)
    {
        InputScript? script = null;
        if (options.ScriptPath != null && !InputScript.TryLoad(options.ScriptPath, out script, out string? problem))
        {
            engine.Log.Error(problem!);
            return GameHost.ExitFailure;
        }
        using var window = RaylibWindow.Open(engine, options.Width, options.Height, options.FullScreen, options.Uncapped);
        if (window is null)
        {
            // The store is still flushed, as on every way out of a run.
            engine.Prefs.Save();
            return GameHost.ExitFailure;
        }
        var run = new HostRun
        {
            StartScene = options.StartScene,
            Frames = options.Frames,
            Script = script,
            ScreenshotPath = options.ScreenshotPath,
            FixedStep = options.FixedStep,
            AfterFrame = options.AfterFrame is { } after ? n => after(n, window.Drawing) : null,
        };
        return GameHost.Run(engine, run, window);
    }
}
