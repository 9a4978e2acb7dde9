using System.Numerics;
using Dustline.Content.Controls;
using Dustline.Content.Menus;
using Dustline.Content.Ui;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Content.Replay;

/// <summary>
/// The replay's pieces of the menu object, each one call from the panel that hosts it: the
/// splits beside the time-trial end panel's result, the practice choices (a modal over the pause
/// panel, one over each track list), the settings' ghost switch and controls list, and a track
/// card's "verified" mark and practice button.
/// </summary>
public static class ReplayMenus
{
    public const string PracticePanelName = "PracticePanel";
    public const string ControlsPanelName = "ControlsPanel";
    public const string PracticeButtonName = "PracticeButton";
    public const string ControlsButtonName = "ControlsButton";
    public const string VerifiedName = "Verified";

    /// <summary>How much wider the end panel grows to hold its splits, units.</summary>
    public const float EndPanelSplitsWidth = SplitTableView.CompactWidth + 36f;

    /// <summary>The end panel's splits, in the column beginning <paramref name="left"/> units from its left edge.</summary>
    public static SplitTable EndPanelSplits(Transform panel, float left)
    {
        MenuKit.Caption(panel, "SplitsCaption", "Splits", MenuKit.TopLeft, new Vector2(left, -36f), SplitTableView.CompactWidth);
        var divider = UiTheme.Place(panel, "SplitsDivider", MenuKit.TopLeft, new Vector2(left - 20f, -36f), new Vector2(2f, 300f));
        divider.Object.AddComponent(new Image { Color = UiTheme.Edge, RaycastTarget = false });
        return SplitTableView.Build(panel, new Vector2(left, -64f), PracticeChooserPanel.MaxButtons - 1, compact: true, anchor: MenuKit.TopLeft);
    }

    /// <summary>
    /// A modal with the practice choices under <paramref name="parent"/>, hidden; <paramref name="track"/>
    /// null practises the track being driven (the pause panel), else the chooser's track is set
    /// when it opens (a track list).
    /// </summary>
    public static (SceneObject Panel, PracticeChooser Chooser) PracticeModal(Transform parent, bool currentTrack)
    {
        float listHeight = PracticeChooserPanel.Height(PracticeChooserPanel.MaxButtons);
        var panel = MenuKit.Panel(parent, PracticePanelName, MenuKit.Center, Vector2.Zero, new Vector2(440f, listHeight + 210f), color: MenuKit.ModalPanel);
        var t = panel.Transform;
        MenuKit.Title(t, "Practice", MenuKit.TopLeft, new Vector2(36f, -26f), 368f, UiTheme.HeadingSize);
        MenuKit.Caption(t, "Hint", "Start at rest at any checkpoint reached.", MenuKit.TopLeft, new Vector2(36f, -82f), 368f);
        var chooser = currentTrack
            ? PracticeChooserPanel.ForCurrentTrack(t, new Vector2(0f, -118f))
            : PracticeChooserPanel.ForTrack(t, new Vector2(0f, -118f), null);
        MenuKit.Button(t, "ClosePractice", "Close", ButtonKind.Secondary, MenuKit.Bottom, new Vector2(0f, 24f), new Vector2(200f, 52f), MenuArt.Back, pivot: MenuKit.Bottom)
            .OnClick(() => panel.Object.SetActive(false));
        return (panel.Object, chooser);
    }

    /// <summary>Points a track list's practice modal at <paramref name="track"/> and opens it.</summary>
    public static void OpenPractice(SceneObject panel, PracticeChooser chooser, TrackDescription track)
    {
        chooser.region = track.Region;
        chooser.track = track.Number;
        chooser.course = CourseFingerprint.Of(track);
        chooser.checkpoints = track.Checkpoints.Length;
        panel.SetActive(true);
        chooser.Refresh();
    }

    /// <summary>A button that opens the pause panel's practice modal, shown in time trials only.</summary>
    public static Button PauseButton(Transform group, Vector2 position, Vector2 size, SceneObject practice)
    {
        var button = MenuKit.Button(group, PracticeButtonName, "Practice", ButtonKind.Secondary, MenuKit.TopLeft, position, size, MenuArt.Flag, alignLeft: true)
            .OnClick(() => practice.SetActive(true));
        group.Object.AddComponent(new TimeTrialsOnly { target = button.Object });
        return button;
    }

    /// <summary>The settings' last row: the ghost switch and the button to the controls list (a modal under <paramref name="panel"/>).</summary>
    public static void SettingsRow(Transform settings, float y, Transform panel, GameEngine engine)
    {
        MenuKit.Caption(settings, "ReplayCaption", "GHOST AND CONTROLS", MenuKit.TopLeft, new Vector2(0f, y), 632f);
        var ghost = GhostSettingSwitch.Build(settings, engine);
        var grt = ghost.Rect;
        grt.AnchorMin = grt.AnchorMax = grt.Pivot = MenuKit.TopLeft;
        grt.AnchoredPosition = new Vector2(0f, y - 34f);
        grt.SizeDelta = new Vector2(300f, 50f);

        var modal = MenuKit.Panel(panel, ControlsPanelName, MenuKit.Center, Vector2.Zero,
            new Vector2(ControlBindingsPanel.Width + 72f, ControlBindingsPanel.Height + 170f), color: MenuKit.ModalPanel);
        var m = modal.Transform;
        MenuKit.Title(m, "Controls", MenuKit.TopLeft, new Vector2(36f, -26f), 500f, UiTheme.HeadingSize);
        ControlBindingsPanel.Build(m, new Vector2(0f, -92f));
        MenuKit.Button(m, "CloseControls", "Done", ButtonKind.Primary, MenuKit.Bottom, new Vector2(0f, 24f), new Vector2(220f, 52f), MenuArt.Back, pivot: MenuKit.Bottom)
            .OnClick(() => modal.Object.SetActive(false));
        MenuKit.Button(settings, ControlsButtonName, "Controls", ButtonKind.Secondary, MenuKit.TopLeft, new Vector2(321f, y - 34f), new Vector2(311f, 50f), MenuArt.Wheel, fontSize: UiTheme.SmallSize + 2)
            .OnClick(() => modal.Object.SetActive(true));
    }

    /// <summary>A track card's "verified" mark, under its best time.</summary>
    public static VerifiedMark CardMark(Transform card, TrackDescription track, Vector2 position)
    {
        var pill = UiTheme.Place(card, VerifiedName, MenuKit.Top, position, new Vector2(96f, 20f), MenuKit.Top);
        pill.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = UiTheme.Success.WithAlpha(0.85f), RaycastTarget = false });
        var text = UiTheme.Label(pill.Transform, "Label", "Verified", UiTheme.CaptionSize, UiTheme.TextOnAccent, TextAnchor.MiddleCenter);
        MenuKit.Translate(text);
        pill.Object.SetActive(false);
        var holder = card.Object.Engine.CreateObject("VerifiedCheck", card);
        return holder.AddComponent(new VerifiedMark { region = track.Region, track = track.Number, course = CourseFingerprint.Of(track), mark = pill.Object });
    }

    /// <summary>A track card's small practice button in its top right corner, opening the list's practice modal.</summary>
    public static Button CardPractice(Transform card, TrackDescription track, SceneObject panel, PracticeChooser chooser) =>
        MenuKit.RoundButton(card, PracticeButtonName, MenuArt.Flag, MenuKit.TopRight, new Vector2(-10f, -10f), 40f)
            .OnClick(() => OpenPractice(panel, chooser, track));
}

/// <summary>Shows <see cref="target"/> only while a time trial with practice is being driven (it sits on the panel above it).</summary>
public sealed class TimeTrialsOnly : Behaviour
{
    public SceneObject? target;

    protected override void OnEnable() => Apply();

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        if (target is null) return;
        bool on = GameScenes.KindOf(Engine.Scenes.ActiveIndex) == SceneKind.TimeTrial && Engine.Objects.FindFirst<PracticeRun>() != null;
        if (target.ActiveSelf != on) target.SetActive(on);
    }
}
