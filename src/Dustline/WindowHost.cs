using Dustline.Backend.Raylib;
using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline;

/// <summary>Runs the game in a window through the drawing backend.</summary>
internal static class WindowHost
{
    public static int Run(GameEngine engine, LaunchOptions options, TextWriter error)
    {
        _ = error;
        return RaylibHost.Run(engine, new HostOptions
        {
            Width = options.Width,
            Height = options.Height,
            FullScreen = options.Fullscreen,
            StartScene = options.Scene ?? GameScenes.StartUp,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            ScriptPath = options.ScriptPath,
        });
    }
}
