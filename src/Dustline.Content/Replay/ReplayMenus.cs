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
/// panel, one over each track list), the settings' ghost switch and controls list, a track
/// card's "verified" mark, and the "Watch" buttons of the track cards and the end panel that
/// open the replay theatre.
/// </summary>
public static class ReplayMenus
{
    public const string PracticePanelName = "PracticePanel";
    public const string ControlsPanelName = "ControlsPanel";
    public const string PracticeButtonName = "PracticeButton";
    public const string ControlsButtonName = "ControlsButton";
    public const string VerifiedName = "Verified";
    public const string WatchButtonName = "WatchButton";

    /// <summary>Where the grown end panel's centre sits, units from the screen's centre: clear of the speedometer's corner.</summary>
    public const float EndPanelY = -104f;

    /// <summary>How much wider the end panel grows to hold its splits, units.</summary>
    public const float EndPanelSplitsWidth = SplitTableView.CompactWidth + 36f;

    /// <summary>The end panel's splits, in the column beginning <paramref name="left"/> units from its left edge.</summary>
    public static SplitTable EndPanelSplits(Transform panel, float left)
    {
        // Grown this wide, the card would sit over the speedometer, which stays up at the finish: it goes lower.
        if (panel.Object.GetComponent<RectTransform>() is { } card) card.AnchoredPosition = new Vector2(card.AnchoredPosition.X, EndPanelY);
        MenuKit.Caption(panel, "SplitsCaption", "Splits", MenuKit.TopLeft, new Vector2(left, -36f), SplitTableView.CompactWidth);
        var divider = UiTheme.Place(panel, "SplitsDivider", MenuKit.TopLeft, new Vector2(left - 20f, -36f), new Vector2(2f, 344f));
        divider.Object.AddComponent(new Image { Color = UiTheme.Edge, RaycastTarget = false });
        return SplitTableView.Build(panel, new Vector2(left, -64f), SplitTableView.MaxRows, compact: true, anchor: MenuKit.TopLeft);
    }

    /// <summary>
    /// A modal with the practice choices under <paramref name="parent"/>, hidden. With
    /// <paramref name="currentTrack"/> it practises the track being driven (the pause panel);
    /// else a row of the world's <paramref name="tracks"/> above the choices picks the track.
    /// </summary>
    public static (SceneObject Panel, PracticeChooser Chooser) PracticeModal(MenuObject menu, Transform parent, bool currentTrack, IReadOnlyList<TrackDescription>? tracks = null)
    {
        float listHeight = PracticeChooserPanel.Height(PracticeChooserPanel.MaxButtons);
        float listWidth = PracticeChooserPanel.Width(PracticeChooserPanel.MaxButtons);
        bool picker = !currentTrack && tracks is { Count: > 0 };
        float pickerHeight = picker ? TrackPickHeight + UiTheme.Gap : 0f;
        var panel = MenuKit.Panel(parent, PracticePanelName, MenuKit.Center, Vector2.Zero, new Vector2(listWidth + 72f, listHeight + pickerHeight + 210f), color: MenuKit.ModalPanel);
        var t = panel.Transform;
        MenuKit.Title(t, "Practice", MenuKit.TopLeft, new Vector2(36f, -26f), 300f, UiTheme.HeadingSize);
        var trackName = MenuKit.Text(t, "TrackName", "", UiTheme.BodySize, MenuKit.TopRight, new Vector2(-36f, -30f), new Vector2(listWidth - 300f, 40f),
            UiTheme.AccentBright, TextAnchor.MiddleRight, translate: false);
        MenuKit.Caption(t, "Hint", "Start at rest at any checkpoint reached.", MenuKit.TopLeft, new Vector2(36f, -82f), listWidth);
        var chooser = currentTrack
            ? PracticeChooserPanel.ForCurrentTrack(t, new Vector2(0f, -118f - pickerHeight))
            : PracticeChooserPanel.ForTrack(t, new Vector2(0f, -118f - pickerHeight), null);
        chooser.Object.AddComponent(new PracticeTrackName { Chooser = chooser, Label = trackName });
        // As a track card leaves for its race (LoadScene loads the index after its argument); the modal goes with the menu's panels.
        chooser.load = index =>
        {
            panel.Object.SetActive(false);
            menu.Leave(() => menu.Loader.LoadScene(index - 1));
        };
        if (picker)
        {
            float width = (listWidth - (tracks!.Count - 1) * UiTheme.Unit) / tracks.Count;
            for (int i = 0; i < tracks.Count; i++)
            {
                var track = tracks[i];
                MenuKit.Button(t, "PickTrack" + track.Number, track.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), ButtonKind.Secondary,
                        MenuKit.TopLeft, new Vector2(36f + i * (width + UiTheme.Unit), -118f), new Vector2(width, TrackPickHeight))
                    .OnClick(() => OpenPractice(panel.Object, chooser, track));
            }
        }
        MenuKit.Button(t, "ClosePractice", "Close", ButtonKind.Secondary, MenuKit.Bottom, new Vector2(0f, 24f), new Vector2(200f, 52f), MenuArt.Back, pivot: MenuKit.Bottom)
            .OnClick(() => panel.Object.SetActive(false));
        panel.Object.SetActive(false);
        return (panel.Object, chooser);
    }

    private const float TrackPickHeight = 48f;

    /// <summary>Points a track list's practice modal at <paramref name="track"/> and opens it.</summary>
    public static void OpenPractice(SceneObject panel, PracticeChooser chooser, TrackDescription track)
    {
        chooser.region = track.Region;
        chooser.track = track.Number;
        chooser.course = CourseFingerprint.Of(track);
        chooser.checkpoints = track.Checkpoints.Length;
        Open(panel);
        chooser.Refresh();
    }

    // Drawn over everything the hosting panel holds, whatever was built after it.
    private static void Open(SceneObject modal)
    {
        modal.Transform.SetAsLastSibling();
        modal.SetActive(true);
    }

    /// <summary>
    /// The track list's "Practice" button, left of its way back, opening the world's practice
    /// modal (a modal under <paramref name="layer"/>) at the world's first track.
    /// </summary>
    public static Button TrackListPractice(MenuObject menu, Transform panel, Transform layer, Region region, Vector2 position)
    {
        var tracks = TrackCatalog.Tracks(region);
        var (modal, chooser) = PracticeModal(menu, layer, currentTrack: false, tracks);
        return MenuKit.Button(panel, PracticeButtonName, "Practice", ButtonKind.Secondary, MenuKit.TopRight, position, new Vector2(200f, 52f), MenuArt.Flag)
            .OnClick(() => OpenPractice(modal, chooser, tracks[0]));
    }

    /// <summary>A button that opens the pause panel's practice modal, shown in time trials only.</summary>
    public static Button PauseButton(Transform group, Vector2 position, Vector2 size, SceneObject practice)
    {
        var button = MenuKit.Button(group, PracticeButtonName, "Practice", ButtonKind.Secondary, MenuKit.TopLeft, position, size, MenuArt.Flag, alignLeft: true)
            .OnClick(() => Open(practice));
        group.Object.AddComponent(new TimeTrialsOnly { Target = button.Object });
        return button;
    }

    /// <summary>The pause panel's "Photo", opening the race's photo mode (the panel steps aside for it), shown in races only.</summary>
    public static Button PausePhotoButton(Transform group, Vector2 position, Vector2 size)
    {
        var button = MenuKit.Button(group, "PhotoButton", "Photo", ButtonKind.Secondary, MenuKit.TopLeft, position, size, Theatre.TheatreArt.Camera, alignLeft: true)
            .OnClick(() => group.Object.Engine.Objects.FindFirst<Game.Cameras.PhotoMode>()?.Open());
        group.Object.AddComponent(new RacesOnly { Target = button.Object });
        return button;
    }

    /// <summary>
    /// The settings' last row, <paramref name="y"/> units down: the ghost and pacer switches and the
    /// button to the controls list (a modal under <paramref name="panel"/>).
    /// </summary>
    public static void SettingsRow(Transform settings, float y, Transform panel, GameEngine engine)
    {
        // One row under the air control's hint, where the settings end.
        void Place(Toggle toggle, float x, float width)
        {
            var rt = toggle.Rect;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = MenuKit.TopLeft;
            rt.AnchoredPosition = new Vector2(x, y);
            rt.SizeDelta = new Vector2(width, 48f);
        }
        Place(GhostSettingSwitch.Build(settings, engine), 0f, 196f);
        Place(GhostSettingSwitch.BuildPacer(settings, engine), 216f, 232f);

        var modal = MenuKit.Panel(panel, ControlsPanelName, MenuKit.Center, Vector2.Zero,
            new Vector2(ControlBindingsPanel.Width + 72f, ControlBindingsPanel.Height + 170f), color: MenuKit.ModalPanel);
        var m = modal.Transform;
        MenuKit.Title(m, "Controls", MenuKit.TopLeft, new Vector2(36f, -26f), 500f, UiTheme.HeadingSize);
        ControlBindingsPanel.Build(m, new Vector2(0f, -92f));
        MenuKit.Button(m, "CloseControls", "Done", ButtonKind.Primary, MenuKit.Bottom, new Vector2(0f, 24f), new Vector2(220f, 52f), MenuArt.Back, pivot: MenuKit.Bottom)
            .OnClick(() => modal.Object.SetActive(false));
        MenuKit.Button(settings, ControlsButtonName, "Controls", ButtonKind.Secondary, MenuKit.TopLeft, new Vector2(468f, y), new Vector2(164f, 48f), MenuArt.Wheel, fontSize: UiTheme.SmallSize + 2)
            .OnClick(() => Open(modal.Object));
    }

    /// <summary>A track card's "verified" mark, over the rule above its best time.</summary>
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

    /// <summary>A track card's "Watch", at its top right, shown while the track has a run kept on its present course.</summary>
    public static Button CardWatch(MenuObject menu, Transform card, TrackDescription track)
    {
        var button = MenuKit.Button(card, WatchButtonName, "Watch", ButtonKind.Secondary, MenuKit.TopRight, new Vector2(-10f, -8f), new Vector2(104f, 32f), MenuArt.Play,
            fontSize: UiTheme.CaptionSize + 2);
        button.OnClick(() => Watch(menu, Theatre.TheatreRuns.ForTrack(menu.Root.Engine, track)));
        button.Object.SetActive(false);
        card.Object.AddComponent(new WatchAvailability { Track = track, Button = button.Object });
        return button;
    }

    /// <summary>The end panel's "Watch", opening the run just finished against the best.</summary>
    public static Button EndPanelWatch(MenuObject menu, Transform panel, Vector2 position, Vector2 size)
    {
        var button = MenuKit.Button(panel, WatchButtonName, "Watch", ButtonKind.Secondary, MenuKit.BottomLeft, position, size, MenuArt.Play);
        button.OnClick(() =>
        {
            var engine = menu.Root.Engine;
            if (TrackCatalog.TrackAt(engine.Scenes.ActiveIndex) is { } track) Watch(menu, Theatre.TheatreRuns.ForLatest(engine, track));
        });
        panel.Object.AddComponent(new TimeTrialsOnly { Target = button.Object, GameTracksOnly = true });
        return button;
    }

    // Out through the menu's own leave (fade, pause lifted, panels put away), into the theatre.
    private static void Watch(MenuObject menu, Game.Replay.Theatre.TheatreRequest? request)
    {
        if (request is null) return;
        Game.Replay.Theatre.TheatreRequest.Arm(menu.Root.Engine, request);
        // LoadScene loads the index after its argument.
        menu.Leave(() => menu.Loader.LoadScene(GameScenes.Theatre - 1));
    }
}

/// <summary>Shows a track card's "Watch" each time the list opens, when the track has a run to watch.</summary>
public sealed class WatchAvailability : Behaviour
{
    public TrackDescription? Track;
    public SceneObject? Button;

    protected override void OnEnable()
    {
        if (Track is null || Button is null) return;
        Button.SetActive(Theatre.TheatreRuns.HasRun(RunLibrary.For(Engine), Track));
    }
}

/// <summary>Shows <see cref="Target"/> only while a time trial with practice is being driven (it sits on the panel above it).</summary>
public sealed class TimeTrialsOnly : Behaviour
{
    public SceneObject? Target;

    /// <summary>Only on the game's own tracks: the theatre does not lay a player's track.</summary>
    public bool GameTracksOnly;

    protected override void OnEnable() => Apply();

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        if (Target is null) return;
        bool on = GameScenes.KindOf(Engine.Scenes.ActiveIndex) == SceneKind.TimeTrial && Engine.Objects.FindFirst<PracticeRun>() != null
            && (!GameTracksOnly || Engine.Scenes.ActiveIndex <= GameScenes.LastIndex);
        if (Target.ActiveSelf != on) Target.SetActive(on);
    }
}

/// <summary>Shows <see cref="Target"/> only in a race: a time trial, a fuel run or a free run.</summary>
public sealed class RacesOnly : Behaviour
{
    public SceneObject? Target;

    protected override void OnEnable() => Apply();

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        if (Target is null) return;
        bool on = GameScenes.KindOf(Engine.Scenes.ActiveIndex) is SceneKind.TimeTrial or SceneKind.FuelRun or SceneKind.FreeRun
            && Engine.Scenes.ActiveIndex <= GameScenes.LastIndex;
        if (Target.ActiveSelf != on) Target.SetActive(on);
    }
}

/// <summary>Writes the name of the track a practice chooser practises beside the modal's title.</summary>
public sealed class PracticeTrackName : Behaviour
{
    public PracticeChooser? Chooser;
    public Text? Label;

    private Region shownRegion = Region.None;
    private int shownTrack = -1;

    protected override void OnEnable() => Apply();

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        if (Chooser is null || Label is null) return;
        var (region, track) = Chooser.currentTrack && Engine.Objects.FindFirst<PracticeRun>() is { } run ? (run.region, run.track) : (Chooser.region, Chooser.track);
        if (region == shownRegion && track == shownTrack) return;
        (shownRegion, shownTrack) = (region, track);
        var description = region == Region.None ? null : TrackCatalog.TrackAt(GameScenes.TrackIndex(region, track));
        Label.Content = description is null ? "" : MenuKit.Tr(description.Name);
    }
}
