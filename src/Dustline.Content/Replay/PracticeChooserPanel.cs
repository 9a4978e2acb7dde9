using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Replay;

namespace Dustline.Content.Replay;

/// <summary>
/// The practice choices as columns of buttons, for the pause panel (the track being driven) or
/// a track menu (one given track): the start line first, then each checkpoint.
/// </summary>
public static class PracticeChooserPanel
{
    public const string Name = "Practice";

    /// <summary>The start line and up to ten checkpoints, as many as the longest track has.</summary>
    public const int MaxButtons = 11;

    /// <summary>Buttons in a column before the next column begins.</summary>
    public const int PerColumn = 6;

    public const float ButtonHeight = UiTheme.SmallButtonHeight;
    public const float ButtonWidth = UiTheme.ButtonWidth + 40f;
    public const float ColumnGap = 2f * UiTheme.Unit;

    public static int Columns(int buttons) => Math.Max(1, (buttons + PerColumn - 1) / PerColumn);

    public static float Height(int buttons) => Math.Min(buttons, PerColumn) * (ButtonHeight + UiTheme.Unit) - UiTheme.Unit;

    public static float Width(int buttons) => Columns(buttons) * (ButtonWidth + ColumnGap) - ColumnGap;

    /// <summary>For the pause panel: practises the track being driven.</summary>
    public static PracticeChooser ForCurrentTrack(Transform parent, Vector2 top) => Build(parent, top, MaxButtons, null, forCurrent: true);

    /// <summary>For a track menu: practises <paramref name="track"/> (or, with none, the track set on the chooser later).</summary>
    public static PracticeChooser ForTrack(Transform parent, Vector2 top, TrackDescription? track) =>
        Build(parent, top, track is null ? MaxButtons : track.Checkpoints.Length + 1, track, forCurrent: false);

    private static PracticeChooser Build(Transform parent, Vector2 top, int count, TrackDescription? track, bool forCurrent)
    {
        var root = UiTheme.Place(parent, Name, new Vector2(0.5f, 1f), top, new Vector2(Width(count), Height(count)), new Vector2(0.5f, 1f));
        var buttons = new Button?[count];
        var labels = new Text?[count];
        for (int i = 0; i < count; i++)
        {
            var button = UiTheme.Button(root.Transform, "From" + i, "");
            var rt = button.Object.GetComponent<RectTransform>()!;
            // Down the first column, then the next.
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
            rt.SizeDelta = new Vector2(ButtonWidth, ButtonHeight);
            rt.AnchoredPosition = new Vector2(i / PerColumn * (ButtonWidth + ColumnGap), -(i % PerColumn) * (ButtonHeight + UiTheme.Unit));
            buttons[i] = button;
            labels[i] = button.Transform.Find("Label")!.Object.GetComponent<Text>();
        }
        root.Object.AddComponent(new PracticeColumns { Buttons = buttons, Width = Width(count) });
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

/// <summary>Centres the columns the shown choices fill: a track of five checkpoints takes one column in the middle, not the left one of two.</summary>
public sealed class PracticeColumns : Behaviour
{
    public Button?[] Buttons = Array.Empty<Button?>();

    /// <summary>The width the root was made for, units.</summary>
    public float Width;

    private int laidOut = -1;

    protected override void OnLateUpdate()
    {
        int shown = 0;
        foreach (var b in Buttons) if (b is { Object.ActiveSelf: true }) shown++;
        if (shown == laidOut) return;
        laidOut = shown;
        float left = (Width - PracticeChooserPanel.Width(Math.Max(shown, 1))) / 2f;
        for (int i = 0; i < Buttons.Length; i++)
        {
            if (Buttons[i]?.Object.GetComponent<RectTransform>() is not { } rt) continue;
            rt.AnchoredPosition = new Vector2(left + i / PracticeChooserPanel.PerColumn * (PracticeChooserPanel.ButtonWidth + PracticeChooserPanel.ColumnGap), rt.AnchoredPosition.Y);
        }
    }
}
