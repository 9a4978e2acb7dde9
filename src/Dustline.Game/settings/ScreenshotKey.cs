using System.Globalization;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Localization;

namespace Dustline.Game.Settings;

/// <summary>
/// F12 saves the next frame as a picture in the player's pictures folder (a Dustline folder in
/// it, a new name each time) and says on screen where it went, or why it could not be written;
/// a failure is a message, never the end of the game.
/// </summary>
public sealed class ScreenshotKey : Behaviour
{
    /// <summary>The message when a picture is saved; translated when shown.</summary>
    [Translate]
    public static string savedFormat = "Screenshot saved to {0}";

    /// <summary>The message when it is not; translated when shown.</summary>
    [Translate]
    public static string failedFormat = "Could not save the screenshot: {0}";

    public const string FilePrefix = "dustline";

    /// <summary>Where the pictures go; null is the player's pictures folder.</summary>
    public string? folder;

    /// <summary>The on-screen message and how long it stays, real seconds.</summary>
    public Text? message;
    public SceneObject? messagePanel;
    public float messageSeconds = 4f;

    private float hideAt;
    private Action<string, string?>? done;
    private string? requested;

    /// <summary>The last message shown, for anyone checking.</summary>
    public string? LastMessage { get; private set; }

    protected override void OnEnable()
    {
        done ??= OnDone;
        Engine.Screen.PlayerScreenshotDone += done;
    }

    protected override void OnDisable()
    {
        if (done != null) Engine.Screen.PlayerScreenshotDone -= done;
    }

    protected override void OnUpdate()
    {
        if (messagePanel is { ActiveSelf: true } && Time.RealTime >= hideAt) messagePanel.SetActive(false);
        if (!Input.GetKeyDown(Key.F12)) return;
        string where = folder ?? PictureFolder.DefaultPath();
        string path;
        try
        {
            Directory.CreateDirectory(where);
            path = PictureFolder.NewFile(where, FilePrefix, DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Show(string.Format(CultureInfo.InvariantCulture, failedFormat, e.Message));
            return;
        }
        requested = path;
        Engine.Screen.CapturePlayerScreenshot(path);
    }

    // Only the key's own pictures: a photo says its own message.
    private void OnDone(string path, string? failure)
    {
        if (path != requested) return;
        Show(string.Format(CultureInfo.InvariantCulture, failure is null ? savedFormat : failedFormat, failure ?? path));
    }

    private void Show(string text)
    {
        LastMessage = text;
        Log.Info(text);
        if (message != null) message.Content = text;
        messagePanel?.SetActive(true);
        hideAt = (float)Time.RealTime + messageSeconds;
    }
}
