namespace Dustline;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public const string Chinese = "zh";
    public const string English = "en";

    public bool Headless { get; init; }
    /// <summary>Frames to run before exiting; 0 (the option left out) runs until the game quits.</summary>
    public int Frames { get; init; }
    public string? PrefsPath { get; init; }
    /// <summary>Build index to start at; null starts at the start-up scene.</summary>
    public int? Scene { get; init; }
    public string? ScreenshotPath { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? ScriptPath { get; init; }
    /// <summary>WAV file that receives everything the mixer produces; null writes none.</summary>
    public string? AudioOutPath { get; init; }
    public bool Verbose { get; init; }
    /// <summary>Name of a render sandbox scene to start in instead of a build index.</summary>
    public string? Sandbox { get; init; }
    /// <summary>Interface language for this run only (<see cref="Chinese"/> or <see cref="English"/>); null leaves it to the settings or the system.</summary>
    public string? Locale { get; init; }
    /// <summary>Let the autopilot drive the track and report its time and medal.</summary>
    public bool Autopilot { get; init; }
    /// <summary>A run file to watch in the replay theatre; null starts the game as usual.</summary>
    public string? ReplayPath { get; init; }
}
