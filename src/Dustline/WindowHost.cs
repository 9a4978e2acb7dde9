using Dustline.Backend.Raylib;
using Dustline.Engine;
using Dustline.Engine.Hosting;

namespace Dustline;

/// <summary>Runs the game in a window: the host loop with the drawing backend's window.</summary>
internal static class WindowHost
{
    public static int Run(GameEngine engine, LaunchOptions options, HostRun run)
    {
        using var window = RaylibWindow.Open(engine, options.Width, options.Height, options.Fullscreen);
        return window is null ? GameHost.ExitFailure : GameHost.Run(engine, run, window);
    }
}
