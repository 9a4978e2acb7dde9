namespace Dustline.Backend.Raylib;

/// <summary>How <see cref="RaylibHost"/> runs the engine in a window (the measurement tools' way in).</summary>
public sealed record HostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool FullScreen { get; init; }

    /// <summary>Build index to load first.</summary>
    public int StartScene { get; init; }

    /// <summary>Frames to run before exiting; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; init; }

    /// <summary>Saved from the last of <see cref="Frames"/> frames.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Input script to play instead of the devices.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>Step the game by exactly 1/60 s a frame (scripted and screenshot runs, so they repeat).</summary>
    public bool FixedStep { get; init; }

    /// <summary>Ignore the target frame rate and draw as fast as possible (measurements).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Called once after every frame (measurements); gets the frame number from 1.</summary>
    public Action<int, RaylibRenderer>? AfterFrame { get; init; }
}
