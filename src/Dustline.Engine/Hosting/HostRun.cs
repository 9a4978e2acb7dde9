using Dustline.Engine.Input;

namespace Dustline.Engine.Hosting;

/// <summary>What one run of the game asks of the host loop.</summary>
public sealed record HostRun
{
    /// <summary>Build index loaded first.</summary>
    public int StartScene { get; init; }

    /// <summary>Frames to run, then stop; 0 runs until the game quits, the window closes or (headless) the script ends.</summary>
    public int Frames { get; init; }

    /// <summary>Played instead of the devices; null uses the window's devices (headless: no input).</summary>
    public InputScript? Script { get; init; }

    /// <summary>Saved from the last of <see cref="Frames"/> frames (a window is needed).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Step the game by exactly 1/60 s a frame, so a run repeats. Always so headless, and with a
    /// script or a screenshot; otherwise a window steps by real time.
    /// </summary>
    public bool FixedStep { get; init; }

    /// <summary>Called after every frame with its number from 1 (measurements).</summary>
    public Action<int>? AfterFrame { get; init; }
}
