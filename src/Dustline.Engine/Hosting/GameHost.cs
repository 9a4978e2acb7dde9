using Dustline.Engine.Input;

namespace Dustline.Engine.Hosting;

/// <summary>
/// The one loop that runs the game, in a window or headless: loads the start scene, feeds a script
/// or the devices, runs frames until the count, a quit, a closed window or (headless) the end of the
/// script, and always flushes the store on the way out. Only the window, the renderer and the
/// device input differ between the two.
/// </summary>
public static class GameHost
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;

    /// <summary>The frame time of fixed-step runs: scripted and headless runs repeat exactly.</summary>
    public const float FixedFrameSeconds = 1f / 60f;

    /// <summary>Runs the game; <paramref name="window"/> null runs headless. Returns the process exit code.</summary>
    public static int Run(GameEngine engine, HostRun run, IHostWindow? window = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(run);
        var log = engine.Log;
        var script = run.Script is null ? null : new ScriptInputSource(run.Script, engine);
        bool fixedStep = window is null || run.FixedStep || script != null || run.ScreenshotPath != null;
        bool skippedShotLogged = false;
        int exit = ExitOk;

        engine.Renderer = window?.Renderer;
        engine.InputSource = script ?? window?.DeviceInput;
        // The frame after a scene load would count the load's own time as play: a burst of physics
        // steps and sound to catch up on nothing. It counts one step's worth instead.
        bool loaded = false;
        void OnLoaded(int _) => loaded = true;
        try
        {
            window?.BeginFrame(engine);
            if (!engine.Start(run.StartScene))
            {
                log.Error($"the start scene {run.StartScene} is not in the scene table");
                return ExitFailure;
            }
            engine.Scenes.Loaded += OnLoaded;
            for (int n = 1; ; n++)
            {
                if (engine.QuitRequested || window is { CloseRequested: true }) break;
                if (n > 1) window?.BeginFrame(engine);
                // Only a run the player drives follows the window's focus: a scripted or fixed-step
                // run decides its own, so it plays the same under a virtual screen as anywhere.
                if (window != null && !fixedStep) engine.Screen.ReportFocus(window.Focused);
                bool last = run.Frames > 0 && n >= run.Frames;
                if (last && run.ScreenshotPath != null) engine.Screen.CaptureScreenshot(run.ScreenshotPath);

                float seconds = fixedStep ? FixedFrameSeconds : window!.FrameSeconds;
                if (loaded) seconds = MathF.Min(seconds, FixedFrameSeconds);
                loaded = false;
                engine.RunFrame(seconds);
                run.AfterFrame?.Invoke(n);

                if (window is null) SkipScreenshots(engine, ref skippedShotLogged);
                if (engine.Screen.ScreenshotFailure is { } failure)
                {
                    log.Error(failure);
                    exit = ExitFailure;
                    break;
                }
                if (last) break;
                // Headless, nothing else could end a scripted run.
                if (window is null && run.Frames == 0 && script is { Finished: true }) break;
            }
        }
        catch (Exception e)
        {
            // Every callback already runs in its own catch: this is the engine itself failing. End
            // the run cleanly, with the progress saved, rather than with a stack trace.
            log.Error($"the game stopped after an internal error: {e.GetType().Name}: {e.Message}");
            exit = ExitFailure;
        }
        finally
        {
            engine.Scenes.Loaded -= OnLoaded;
            engine.Renderer = null;
            engine.InputSource = null;
            // Every way out of a run lets the game write its last values, then makes what it
            // stored durable.
            engine.End();
            engine.Prefs.Save();
        }
        return exit;
    }

    private static void SkipScreenshots(GameEngine engine, ref bool logged)
    {
        while (engine.Screen.TakePlayerScreenshotRequest() is { } shot)
            engine.Screen.ReportPlayerScreenshot(shot, "a headless run draws nothing");
        while (engine.Screen.TakeScreenshotRequest() is { } path)
        {
            if (logged) continue;
            logged = true;
            engine.Log.Warning($"screenshot '{path}' skipped: a headless run draws nothing");
        }
    }
}
