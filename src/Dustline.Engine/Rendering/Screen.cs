namespace Dustline.Engine.Rendering;

/// <summary>
/// The window as game code sees it: its size in pixels, its mode, and screenshot requests.
/// The backend reports the size; headless it stays at 1280 × 720.
/// </summary>
public sealed class Screen
{
    private readonly Queue<string> screenshots = new();
    private readonly HashSet<string> pictures = new(StringComparer.Ordinal);
    private readonly Queue<PictureOutcome> outcomes = new();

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

    /// <summary>
    /// Saves the next finished frame as a PNG for the player (a photo): unlike a requested
    /// screenshot, one that cannot be written never ends the run; how it went comes back through
    /// <see cref="TryTakePictureOutcome"/>.
    /// </summary>
    public void CapturePicture(string path)
    {
        pictures.Add(path);
        screenshots.Enqueue(path);
    }

    /// <summary>The next picture saved or refused since the last call, if any.</summary>
    public bool TryTakePictureOutcome(out PictureOutcome outcome) => outcomes.TryDequeue(out outcome);

    public bool HasPendingScreenshot => screenshots.Count > 0;

    /// <summary>For the backend: the next requested screenshot path, or null.</summary>
    public string? TakeScreenshotRequest() => screenshots.Count > 0 ? screenshots.Dequeue() : null;

    /// <summary>The first screenshot that could not be written, as one line; the host ends the run on it.</summary>
    public string? ScreenshotFailure { get; private set; }

    /// <summary>For the backend: a requested screenshot could not be written.</summary>
    public void ReportScreenshotFailure(string path, string reason)
    {
        if (pictures.Remove(path)) outcomes.Enqueue(new PictureOutcome(path, reason));
        else ScreenshotFailure ??= $"the screenshot '{path}' could not be written ({reason})";
    }

    /// <summary>For a host that draws nothing: a player's picture among the requests is refused with the reason; a screenshot is left to the host.</summary>
    public void ReportPictureSkipped(string path, string reason)
    {
        if (pictures.Remove(path)) outcomes.Enqueue(new PictureOutcome(path, reason));
    }

    /// <summary>For the backend: a requested screenshot was written.</summary>
    public void ReportScreenshotSaved(string path)
    {
        if (pictures.Remove(path)) outcomes.Enqueue(new PictureOutcome(path, null));
    }
}

/// <summary>How a player's picture went: its file, and why it could not be written (null when it was).</summary>
public readonly record struct PictureOutcome(string Path, string? Failure);
