using Dustline.Engine;
using Dustline.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dustline.Backend.Raylib;

/// <summary>
/// Runs the engine in a resizable window titled "Dustline": F11 or Alt+Enter toggles full
/// screen, closing the window quits and flushes the preference store.
/// </summary>
public static class RaylibHost
{
    public const string Title = "Dustline";

    /// <summary>Whether a window can be opened: always on Windows and macOS, with an X or Wayland display elsewhere.</summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static int Run(GameEngine engine, HostOptions options)
    {
        // Without a display the windowing library fails to start and the first window call
        // crashes the process, so say so plainly instead.
        if (!HasDisplay())
        {
            engine.Log.Error("no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run under a virtual screen with xvfb-run, or use --headless");
            return 1;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(options.Width, options.Height, Title);
        if (!RL.IsWindowReady())
        {
            engine.Log.Error("the window could not be opened (no display?)");
            return 1;
        }
        // Escape is the game's Cancel button, not a way out.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
        if (options.FullScreen) ToggleFullScreen(engine);

        var renderer = new RaylibRenderer();
        engine.Renderer = renderer;
        var sound = RaylibAudioOutput.Open(engine);
        engine.InputSource = options.ScriptPath != null
            ? new ScriptInputSource(InputScript.Load(options.ScriptPath), engine)
            : new DeviceInputSource();
        bool fixedStep = options.FixedStep || options.ScriptPath != null || options.ScreenshotPath != null;
        int appliedFps = int.MinValue;
        try
        {
            ReportSize(engine);
            engine.Start(options.StartScene);
            for (int n = 1; ; n++)
            {
                if (RL.WindowShouldClose() || engine.QuitRequested) break;
                HandleWindowKeys(engine);
                if (RL.IsKeyPressed(KeyboardKey.F3)) renderer.Overlay.Visible = !renderer.Overlay.Visible;
                ReportSize(engine);
                int fps = options.Uncapped ? 0 : Math.Max(0, engine.RenderSettings.TargetFrameRate);
                if (fps != appliedFps)
                {
                    RL.SetTargetFPS(fps);
                    appliedFps = fps;
                }
                bool last = options.Frames > 0 && n >= options.Frames;
                if (last && options.ScreenshotPath != null) engine.Screen.CaptureScreenshot(options.ScreenshotPath);
                float dt = fixedStep ? 1f / 60f : RL.GetFrameTime();
                engine.RunFrame(dt);
                options.AfterFrame?.Invoke(n, renderer);
                if (last) break;
            }
        }
        finally
        {
            sound?.Dispose();
            engine.Renderer = null;
            renderer.Dispose();
            RL.CloseWindow();
            // Closing the window is a normal exit: make what the game stored durable.
            engine.Prefs.Save();
        }
        return 0;
    }

    private static void ReportSize(GameEngine engine) => engine.Screen.ReportSize(RL.GetScreenWidth(), RL.GetScreenHeight());

    private static void HandleWindowKeys(GameEngine engine)
    {
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool toggle = RL.IsKeyPressed(KeyboardKey.F11) || (alt && RL.IsKeyPressed(KeyboardKey.Enter));
        if (!toggle && engine.Screen.FullScreen != IsFullScreen()) toggle = true;
        if (toggle) ToggleFullScreen(engine);
    }

    private static bool IsFullScreen() => RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();

    private static void ToggleFullScreen(GameEngine engine)
    {
        RL.ToggleBorderlessWindowed();
        engine.Screen.FullScreen = IsFullScreen();
    }
}
