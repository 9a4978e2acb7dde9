using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Replay;

namespace Dustline.Content.Replay;

/// <summary>
/// The practice choices as a column of buttons, for the pause panel (the track being driven) or
/// a track menu (one given track): the start line first, then each checkpoint.
/// </summary>
public static class PracticeChooserPanel
{
    public const string Name = "Practice";

    /// <summary>The start line and up to seven checkpoints.</summary>
    public const int MaxButtons = 8;

    public const float ButtonHeight = UiTheme.SmallButtonHeight;

    public static float Height(int buttons) => buttons * (ButtonHeight + UiTheme.Unit) - UiTheme.Unit;

    /// <summary>For the pause panel: practises the track being driven.</summary>
    public static PracticeChooser ForCurrentTrack(Transform parent, Vector2 top) => Build(parent, top, MaxButtons, null, forCurrent: true);

    /// <summary>For a track menu: practises <paramref name="track"/> (or, with none, the track set on the chooser later).</summary>
    public static PracticeChooser ForTrack(Transform parent, Vector2 top, TrackDescription? track) =>
        Build(parent, top, track is null ? MaxButtons : track.Checkpoints.Length + 1, track, forCurrent: false);

    private static PracticeChooser Build(Transform parent, Vector2 top, int count, TrackDescription? track, bool forCurrent)
    {
        var root = UiTheme.Place(parent, Name, new Vector2(0.5f, 1f), top, new Vector2(UiTheme.ButtonWidth + 40f, Height(count)), new Vector2(0.5f, 1f));
        var buttons = new Button?[count];
        var labels = new Text?[count];
        for (int i = 0; i < count; i++)
        {
            var button = UiTheme.Button(root.Transform, "From" + i, "");
            var rt = button.Object.GetComponent<RectTransform>()!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(UiTheme.ButtonWidth + 40f, ButtonHeight);
            rt.AnchoredPosition = new Vector2(0f, -i * (ButtonHeight + UiTheme.Unit));
            buttons[i] = button;
            labels[i] = button.Transform.Find("Label")!.Object.GetComponent<Text>();
        }
        return root.Object.AddComponent(new PracticeChooser
        {
            currentTrack = forCurrent,
            region = track?.Region ?? Game.State.Region.None,
            track = track?.Number ?? 0,
            course = track is null ? 0u : CourseFingerprint.Of(track),
            checkpoints = track?.Checkpoints.Length ?? 0,
            buttons = buttons,
            labels = labels,
        });
    }
}
