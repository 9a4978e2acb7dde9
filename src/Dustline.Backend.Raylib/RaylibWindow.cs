using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Engine.Input;
using Dustline.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dustline.Backend.Raylib;

/// <summary>
/// The game's window, titled "Dustline", resizable: F11 or Alt+Enter toggles full screen, F3 the
/// frame-rate readout; Escape is the game's own key, not a way out. It draws through
/// <see cref="RaylibRenderer"/> and reads the devices through <see cref="DeviceInputSource"/>.
/// </summary>
public sealed class RaylibWindow : IHostWindow, IDisposable
{
    public const string Title = "Dustline";

    private readonly RaylibRenderer renderer;
    private readonly RaylibAudioOutput? sound;
    private readonly DeviceInputSource devices = new();
    private readonly bool uncapped;
    private int appliedFps = int.MinValue;
    private bool closed;

    private RaylibWindow(RaylibRenderer renderer, RaylibAudioOutput? sound, bool uncapped)
    {
        this.renderer = renderer;
        this.sound = sound;
        this.uncapped = uncapped;
    }

    /// <summary>Whether a window can be opened: always on Windows and macOS, with an X or Wayland display elsewhere.</summary>
    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window, or logs why it cannot and returns null.</summary>
    public static RaylibWindow? Open(GameEngine engine, int width, int height, bool fullScreen, bool uncapped = false)
    {
        // Without a display the windowing library fails to start and the first window call
        // crashes the process, so say so plainly instead.
        if (!HasDisplay())
        {
            engine.Log.Error("no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run under a virtual screen with xvfb-run, or use --headless");
            return null;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, Title);
        if (!RL.IsWindowReady())
        {
            engine.Log.Error("the window could not be opened (no display?)");
            return null;
        }
        // Escape is the game's Cancel button, not a way out.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
        SetIcon();
        LaunchClock.Mark(engine.Log, "window open");
        var window = new RaylibWindow(new RaylibRenderer(), RaylibAudioOutput.Open(engine), uncapped);
        LaunchClock.Mark(engine.Log, "renderer and sound output ready");
        if (fullScreen) ToggleFullScreen(engine);
        return window;
    }

    /// <summary>The title bar's and task bar's picture: the game's icon beside the executable, when it is there.</summary>
    private static void SetIcon()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Icon", "dustline-64.png");
        if (!File.Exists(path)) return;
        var image = RL.LoadImage(path);
        if (image.Width > 0) RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    public IFrameRenderer Renderer => renderer;

    /// <summary>The renderer itself, for measurements.</summary>
    public RaylibRenderer Drawing => renderer;

    public IInputSource DeviceInput => devices;

    public bool CloseRequested => RL.WindowShouldClose();

    public float FrameSeconds => RL.GetFrameTime();

    public bool Focused => RL.IsWindowFocused();

    private bool cursorShown = true;

    public void BeginFrame(GameEngine engine)
    {
        HandleWindowKeys(engine);
        if (RL.IsKeyPressed(KeyboardKey.F3)) renderer.Overlay.Visible = !renderer.Overlay.Visible;
        engine.Screen.ReportSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        if (engine.Screen.CursorVisible != cursorShown)
        {
            cursorShown = engine.Screen.CursorVisible;
            if (cursorShown) RL.ShowCursor();
            else RL.HideCursor();
        }
        int fps = uncapped ? 0 : Math.Max(0, engine.RenderSettings.TargetFrameRate);
        if (fps != appliedFps)
        {
            RL.SetTargetFPS(fps);
            appliedFps = fps;
        }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        sound?.Dispose();
        renderer.Dispose();
        RL.CloseWindow();
    }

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
