using Dustline.Engine;

namespace Dustline;

/// <summary>Runs the game in a window through the drawing backend.</summary>
internal static class WindowHost
{
    public static int Run(GameEngine engine, LaunchOptions options, TextWriter error)
    {
        _ = engine;
        _ = options;
        error.WriteLine("dustline: the window backend is not available in this build; use --headless.");
        return DustlineApp.ExitFailure;
    }
}
