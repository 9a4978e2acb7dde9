namespace Dustline.Engine.Rendering;

/// <summary>
/// The window as game code sees it: its size in pixels, its mode, and screenshot requests.
/// The backend reports the size; headless it stays at 1280 × 720.
/// </summary>
public sealed class Screen
{
    private readonly Queue<string> screenshots = new();
    private readonly Queue<string> playerShots = new();

    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>Whether the window fills the display; setting it asks the backend to switch.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Called by the backend when the window's drawable size changes.</summary>
    public void ReportSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Saves the next finished frame as a PNG (headless, the host reports it skipped).</summary>
    public void CaptureScreenshot(string path) => screenshots.Enqueue(path);

    public bool HasPendingScreenshot => screenshots.Count > 0;

    /// <summary>For the backend: the next requested screenshot path, or null.</summary>
    public string? TakeScreenshotRequest() => screenshots.Count > 0 ? screenshots.Dequeue() : null;

    /// <summary>The first screenshot that could not be written, as one line; the host ends the run on it.</summary>
    public string? ScreenshotFailure { get; private set; }

    /// <summary>
    /// Whether the window has the keyboard's focus. The backend reports it in an interactive run;
    /// scripted and other fixed-step runs keep it true unless their script says otherwise.
    /// </summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Called by the host when the window gains or loses the focus (or a script says it did).</summary>
    public void ReportFocus(bool focused) => HasFocus = focused;

    /// <summary>Whether the mouse cursor shows over the window; the game hides it while the keys or a pad drive.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>
    /// Saves the next finished frame as a PNG the player asked for. Unlike
    /// <see cref="CaptureScreenshot"/>, a failure never ends the run: it comes back through
    /// <see cref="PlayerScreenshotDone"/> with the reason, as a success does with none.
    /// </summary>
    public void CapturePlayerScreenshot(string path) => playerShots.Enqueue(path);

    /// <summary>Whether a player's screenshot waits for the next finished frame.</summary>
    public bool HasPendingPlayerScreenshot => playerShots.Count > 0;

    /// <summary>For the backend and the host: the next player's screenshot to write, or null.</summary>
    public string? TakePlayerScreenshotRequest() => playerShots.Count > 0 ? playerShots.Dequeue() : null;

    /// <summary>A player's screenshot was written (the reason null) or could not be (the reason why).</summary>
    public event Action<string, string?>? PlayerScreenshotDone;

    /// <summary>For the backend and the host: reports how a player's screenshot went.</summary>
    public void ReportPlayerScreenshot(string path, string? failure) => PlayerScreenshotDone?.Invoke(path, failure);

    /// <summary>For the backend: a requested screenshot could not be written.</summary>
    public void ReportScreenshotFailure(string path, string reason) =>
        ScreenshotFailure ??= $"the screenshot '{path}' could not be written ({reason})";
}
