/*
 * Lets the player browse, validate, delete and copy their own tracks from the menus of one world.
 * The page reads the tracks folder and deals the tracks out to its slots; a pressed slot opens the
 * track card, and closing the card refreshes the page of that track's world. Page, slots and card
 * hold no validation state of their own: they poll PlayerTracks for the engine by the track's
 * hash, and read medals and best times from Prefs under the same hash. Two small behaviours tie
 * this to the hub, one opening the page as the hub is built, the other captioning the hub's
 * button.
 */
using System.Globalization;
using System.Numerics;
using Dustline.Content.Editor;
using Dustline.Content.Replay;
using Dustline.Content.Ui;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Menus;
using Dustline.Game.Race;
using Dustline.Game.Replay;
using Dustline.Game.State;
using static Dustline.Content.Menus.MenuKit;

namespace Dustline.Content.Menus;

/// <summary>
/// A world's "My tracks" page: the player's tracks of that world, eight to a page, each with its
/// records, found afresh in the tracks folder each time the page opens (so a file dropped in
/// appears), the files that could not be read named at its foot.
/// </summary>
public sealed class MyTracksPage : Behaviour
{
    public Region Region;
    /// <summary>
    /// Its length is the page size in the paging sums of Refresh, so the number of slots decides
    /// how many tracks a page holds.
    /// </summary>
    public PlayerTrackSlot[] Slots = Array.Empty<PlayerTrackSlot>();
    public SceneObject? Empty;
    public Text? Footer, PageText;
    public Button? PreviousPage, NextPage;
    public MenuObject? Menu;

    /// <summary>
    /// Counted from zero and kept while the page is closed, so reopening returns to it; Refresh
    /// pulls it back into range when tracks have gone.
    /// </summary>
    private int page;
    private IReadOnlyList<PlayerTrack> tracks = Array.Empty<PlayerTrack>();
    private float refreshIn;

    /// <summary>The tracks on the page now.</summary>
    public IReadOnlyList<PlayerTrack> Tracks => tracks;

    protected override void OnEnable() => Refresh();

    protected override void OnUpdate()
    {
        // A validation running shows its progress on its card.
        if ((refreshIn -= Time.UnscaledDeltaTime) > 0f) return;
        // The countdown begins at zero, so the first update refreshes at once and later ones every
        // half second of unscaled time, whatever the game's time scale. Only the status lines are
        // renewed here; the folder is read in Refresh.
        refreshIn = 0.5f;
        foreach (var slot in Slots) slot.RefreshStatus();
    }

    /// <summary>Shows the page in place of the hub's menu.</summary>
    public void Open()
    {
        var panels = Menu?.Panels;
        // Each world has its own hub panel, and every region but Arctic and Moon falls to the
        // Desert's. Close has the mirror of this switch, so a new world needs a case in both.
        switch (Region)
        {
            case Region.Arctic: panels?.HideArcticHubMenu(); break;
            case Region.Moon: panels?.HideMoonHubMenu(); break;
            default: panels?.HideDesertHubMenu(); break;
        }
        // Switching the object on runs OnEnable, which fills the slots, so no separate Refresh is
        // needed here.
        Object.SetActive(true);
    }

    /// <summary>Back to the hub's menu.</summary>
    public void Close()
    {
        Object.SetActive(false);
        var panels = Menu?.Panels;
        switch (Region)
        {
            case Region.Arctic: panels?.ShowArcticHubMenu(); break;
            case Region.Moon: panels?.ShowMoonHubMenu(); break;
            default: panels?.ShowDesertHubMenu(); break;
        }
    }

    public void Turn(int step)
    {
        // May step outside the range for a moment; the clamp in Refresh puts it right before any
        // slot is filled.
        page += step;
        Refresh();
    }

    public void Refresh()
    {
        var folder = PlayerTracks.For(Engine).Folder;
        tracks = folder.Of(Region);
        // Division rounded up: 17 tracks on 8 slots give (17 + 7) / 8 = 3 pages. No tracks still
        // count as one page, and the inner Max keeps an empty slot array from dividing by zero.
        int pages = Math.Max(1, (tracks.Count + Slots.Length - 1) / Math.Max(1, Slots.Length));
        // With 9 tracks on 8 slots and the second page open, deleting one leaves a single page,
        // and page falls from 1 to 0.
        page = Math.Clamp(page, 0, pages - 1);
        for (int i = 0; i < Slots.Length; i++)
        {
            int n = page * Slots.Length + i;
            // Slots past the last track are given null, which hides them.
            Slots[i].Show(n < tracks.Count ? tracks[n] : null, Menu);
        }
        Empty?.SetActive(tracks.Count == 0);
        bool paging = pages > 1;
        PreviousPage?.Object.SetActive(paging);
        NextPage?.Object.SetActive(paging);
        if (PreviousPage != null) PreviousPage.Interactable = page > 0;
        if (NextPage != null) NextPage.Interactable = page < pages - 1;
        if (PageText != null) PageText.Content = paging ? string.Format(CultureInfo.InvariantCulture, Tr("Page {0} of {1}"), page + 1, pages) : "";
        if (Footer != null)
        {
            string where = folder.Folder is { } path ? string.Format(CultureInfo.InvariantCulture, Tr("Your track files: {0}"), path) : "";
            var problems = folder.Problems;
            // A single problem is shown whole; of several, only the count and the first are named.
            // The zero case is tested first, so problems[0] exists where it is read.
            Footer.Content = problems.Count == 0 ? where
                : where + "\n" + string.Format(CultureInfo.InvariantCulture, Tr(problems.Count == 1 ? "{0} file could not be read: {1}" : "{0} files could not be read, the first: {1}"), problems.Count, problems[0]);
            Footer.Color = problems.Count == 0 ? UiTheme.TextMuted : UiTheme.Danger;
        }
    }
}

/// <summary>One track's card on a "My tracks" page: its name, whether it is validated, its medal, best time and targets, and the verified mark.</summary>
public sealed class PlayerTrackSlot : Behaviour
{
    public Button? Button;
    public Text? TrackName, Status, Best, Targets;
    public SceneObject? Bronze, Silver, Gold;
    public VerifiedMark? Mark;

    /// <summary>
    /// Null while the slot has no track; RefreshStatus and Open then do nothing.
    /// </summary>
    private PlayerTrack? track;
    private MenuObject? menu;

    public PlayerTrack? Track => track;

    /// <summary>
    /// Builds the card with blank texts and hidden medals; Show fills it in. The texts that Show
    /// and RefreshStatus write are made with translate off, since those methods translate the
    /// wording themselves where it needs it.
    /// </summary>
    public static PlayerTrackSlot Build(Transform parent, string name, Vector2 position)
    {
        var button = UiTheme.Button(parent, name, "", ButtonKind.Secondary);
        var rt = button.Rect;
        rt.SizeDelta = new Vector2(272f, 208f);
        rt.AnchoredPosition = position;
        rt.Transform.Find("Label")!.Object.SetActive(false);
        var ct = rt.Transform;
        var trackName = MenuKit.Text(ct, "Name", "", UiTheme.BodySize, TopLeft, new Vector2(18f, -14f), new Vector2(236f, 32f), UiTheme.Text, translate: false);
        trackName.BestFit = true;
        trackName.MinSize = 16;
        var status = MenuKit.Text(ct, "Status", "", UiTheme.CaptionSize + 1, TopLeft, new Vector2(18f, -48f), new Vector2(236f, 22f), UiTheme.TextMuted, translate: false);
        var medals = UiTheme.Place(ct, "Medal", TopLeft, new Vector2(18f, -80f), new Vector2(64f, 64f));
        medals.Object.AddComponent(new Image { Sprite = MenuArt.NoMedal, Color = UiTheme.TextMuted.WithAlpha(0.5f), RaycastTarget = false });
        // Each medal is stretched over the empty-medal picture and starts hidden, so that picture
        // stands for "no medal" until Show switches one on.
        SceneObject Medal(string n, Color c)
        {
            var m = UiTheme.Stretch(medals.Transform, n);
            m.Object.AddComponent(new Image { Sprite = MenuArt.Medal, Color = c, RaycastTarget = false });
            m.Object.SetActive(false);
            return m.Object;
        }
        var bronze = Medal("BronzeMedal", UiTheme.Bronze);
        var silver = Medal("SilverMedal", UiTheme.Silver);
        var gold = Medal("GoldMedal", UiTheme.Gold);
        var targets = MenuKit.Text(ct, "Targets", "", UiTheme.CaptionSize + 1, TopLeft, new Vector2(96f, -80f), new Vector2(160f, 64f), UiTheme.TextMuted, TextAnchor.MiddleLeft, translate: false);
        targets.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Show colours the three target times with inline colour tags, which need rich text to be
        // read as colours.
        targets.RichText = true;
        Divider(ct, "Divider", Bottom, new Vector2(0f, 44f), 236f);
        var best = MenuKit.Text(ct, "Best", "", UiTheme.SmallSize, Bottom, new Vector2(0f, 12f), new Vector2(240f, 26f), UiTheme.Text, TextAnchor.MiddleCenter, Bottom, translate: false);
        var pill = UiTheme.Place(ct, ReplayMenus.VerifiedName, Top, new Vector2(0f, -150f), new Vector2(96f, 20f), Top);
        pill.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = UiTheme.Success.WithAlpha(0.85f), RaycastTarget = false });
        var verified = UiTheme.Label(pill.Transform, "Label", "Verified", UiTheme.CaptionSize, UiTheme.TextOnAccent, TextAnchor.MiddleCenter);
        Translate(verified);
        pill.Object.SetActive(false);
        // The mark's behaviour sits on an object apart from the pill it controls, so Show can
        // switch it off and on without touching the rest of the card.
        var markHolder = rt.Object.Engine.CreateObject("VerifiedCheck", ct);
        var mark = markHolder.AddComponent(new VerifiedMark { mark = pill.Object });
        markHolder.SetActive(false);
        var slot = rt.Object.AddComponent(new PlayerTrackSlot
        {
            Button = button, TrackName = trackName, Status = status, Best = best, Targets = targets, Bronze = bronze, Silver = silver, Gold = gold, Mark = mark,
        });
        button.OnClick(() => slot.Open());
        return slot;
    }

    public void Show(PlayerTrack? shown, MenuObject? owner)
    {
        // Stored before the null check, so a slot that is emptied also forgets its former track
        // and cannot open it.
        track = shown;
        menu = owner;
        Object.SetActive(shown != null);
        if (shown is null) return;
        if (TrackName != null) TrackName.Content = shown.Name;
        // Stored as 1 bronze, 2 silver, 3 gold, with 0 for none; at most one of the pictures below
        // is therefore on.
        int medal = Prefs.GetInt(CustomTrackKeys.Medal(shown.Hash), 0);
        Bronze?.SetActive(medal == 1);
        Silver?.SetActive(medal == 2);
        Gold?.SetActive(medal == 3);
        // NoBestTime doubles as the default and as the upper bound: only a smaller value counts as
        // a record.
        float best = Prefs.GetFloat(CustomTrackKeys.Best(shown.Hash), PrefKeys.NoBestTime);
        if (Best != null) Best.Content = best < PrefKeys.NoBestTime ? TimeText.Format(TrackRecordLabel.display, best) : Tr("No record yet");
        if (Targets != null)
        {
            var t = shown.Description.Targets;
            Targets.Content = shown.HasTargets
                ? $"<color=#F9CC45>{TimeText.Format("{0:00}:{1:00}", t.Gold)}</color>\n<color=#CCD1DB>{TimeText.Format("{0:00}:{1:00}", t.Silver)}</color>\n<color=#CC854D>{TimeText.Format("{0:00}:{1:00}", t.Bronze)}</color>"
                : Tr("No targets yet");
        }
        if (Mark != null)
        {
            // The mark's fields are set before it is switched on below, because that is when it
            // looks for the run. Track number 0 together with a hash denotes a player's track, as
            // in MenuTracks.Player.
            Mark.region = shown.Region;
            Mark.track = 0;
            Mark.custom = shown.Hash;
            Mark.course = CourseFingerprint.Of(shown.Description);
            // Switched off and on, so it looks for this track's run afresh.
            Mark.Object.SetActive(false);
            Mark.Object.SetActive(true);
        }
        RefreshStatus();
    }

    public void RefreshStatus()
    {
        if (track is null || Status == null) return;
        var validation = PlayerTracks.For(Engine).ValidationOf(track.Hash);
        // Running is tested before HasTargets because the card allows a validated track to be
        // validated again, and its progress should then show in place of "Validated".
        if (validation is { Running: true })
        {
            // The total of 6 stands here and in the card's status, and the card's note speaks of
            // six vehicles; the three must agree.
            Status.Content = string.Format(CultureInfo.InvariantCulture, Tr("Validating: {0} of {1} runs"), validation.Done, 6);
            Status.Color = UiTheme.Accent;
        }
        else if (track.HasTargets)
        {
            Status.Content = Tr("Validated");
            Status.Color = UiTheme.Success;
        }
        else
        {
            Status.Content = Tr("Not validated");
            Status.Color = UiTheme.TextMuted;
        }
    }

    public void Open()
    {
        if (track != null) menu?.PlayerCard.Open(track);
    }
}

/// <summary>
/// The card of one of the player's tracks: its records and targets, its validation (and how it
/// is going), and the ways on: drive it, edit it, validate it, delete its file.
/// </summary>
public sealed class PlayerTrackCard : Behaviour
{
    public Text? World, TrackName, Status, Gold, Silver, Bronze, Best, Note;
    public Button? Validate;
    public Text? DeleteLabel;
    public MenuObject? Menu;

    private PlayerTrack? track;
    /// <summary>
    /// Seconds left in which a second press deletes the file; zero or below means the next press
    /// only arms it.
    /// </summary>
    private float deleteArmed;
    /// <summary>
    /// -1 stands for no validation, so it differs from one that exists with 0 runs done.
    /// </summary>
    private int shownDone = -1;
    private bool shownRunning;

    public PlayerTrack? Track => track;

    public void Open(PlayerTrack shown)
    {
        track = shown;
        deleteArmed = 0f;
        Object.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        Object.SetActive(false);
        // Validation or deletion may have changed what the page behind lists, so it is read again.
        // The track stays set after closing.
        if (track != null) Menu?.MyTracksOf(track.Region).Refresh();
    }

    public void StartValidation()
    {
        if (track is null) return;
        PlayerTracks.For(Engine).Validate(track);
        Refresh();
    }

    /// <summary>Deletes the track's file at the second press (its records stay in the store, under its hash).</summary>
    public void Delete()
    {
        if (track is null) return;
        if (deleteArmed <= 0f)
        {
            // A second press 2 seconds later deletes; one after 4 seconds finds the time run out
            // and only arms again.
            deleteArmed = 3f;
            if (DeleteLabel != null) DeleteLabel.Content = Tr("Sure?");
            return;
        }
        try
        {
            PlayerTracks.For(Engine).Folder.Delete(track.FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file in use or protected is only logged, and the card closes all the same; the
            // page's refresh then lists whatever is still in the folder.
            Log.Warning($"'{track.FileName}' could not be deleted ({e.Message}).");
        }
        Close();
    }

    protected override void OnUpdate()
    {
        // The time is taken off only while armed, so the label is put back once, on the frame that
        // crosses zero.
        if (deleteArmed > 0f && (deleteArmed -= Time.UnscaledDeltaTime) <= 0f && DeleteLabel != null) DeleteLabel.Content = Tr("Delete");
        if (track is null) return;
        var v = PlayerTracks.For(Engine).ValidationOf(track.Hash);
        bool running = v is { Running: true };
        // Refreshes only when the running state or the run count differs from what is shown.
        // Without this test, a track lacking targets would have its file loaded every frame.
        if (running != shownRunning || (v != null && v.Done != shownDone)) Refresh();
    }

    /// <summary>
    /// Loads the file again only while the track has no targets. An unreadable file, or one whose
    /// hash now differs, leaves the present track on the card.
    /// </summary>
    private void Refresh()
    {
        if (track is null) return;
        var tracks = PlayerTracks.For(Engine);
        // A validation that has written targets into the file: the file's track is the one to show.
        if (!track.HasTargets && tracks.Folder.Load(track.FileName, out _) is { } reread && reread.Hash == track.Hash) track = reread;
        var v = tracks.ValidationOf(track.Hash);
        // Remembered for the comparison in OnUpdate; when a run ends, the change of this flag
        // brings the refresh that picks up the new targets.
        shownRunning = v is { Running: true };
        shownDone = v?.Done ?? -1;
        if (World != null) World.Content = Tr(WorldTexts.Name(track.Region)).ToUpperInvariant();
        if (TrackName != null) TrackName.Content = track.Name;
        var t = track.Description.Targets;
        string Time(float s) => track.HasTargets ? TimeText.Format("{0:00}:{1:00}:{2:00}", s) : "--:--:--";
        if (Gold != null) Gold.Content = Time(t.Gold);
        if (Silver != null) Silver.Content = Time(t.Silver);
        if (Bronze != null) Bronze.Content = Time(t.Bronze);
        float best = Prefs.GetFloat(CustomTrackKeys.Best(track.Hash), PrefKeys.NoBestTime);
        if (Best != null) Best.Content = best < PrefKeys.NoBestTime ? TimeText.Format(TrackRecordLabel.display, best) : Tr("No record yet");
        if (Validate != null) Validate.Interactable = !shownRunning;
        if (Status != null)
        {
            // v cannot be null in the running branch, since shownRunning is true only when a
            // validation was found.
            Status.Content = shownRunning ? string.Format(CultureInfo.InvariantCulture, Tr("Validating: {0} of {1} runs"), v!.Done, 6)
                : track.HasTargets ? Tr("Validated: the autopilot finished it, and set these targets") : Tr("Not validated yet: it can be driven, but earns no medal");
            Status.Color = shownRunning ? UiTheme.Accent : track.HasTargets ? UiTheme.Success : UiTheme.TextMuted;
        }
        if (Note != null)
        {
            // The first match wins: a failed result with its reason, then a running validation,
            // then nothing for a track with targets, and last the invitation to validate.
            Note.Content = v?.Result is { Passed: false } failed ? Tr("The validation gave up:") + " " + failed.Line
                : shownRunning ? Tr("The autopilot drives it with each of the six vehicles; the targets follow from their times.")
                : track.HasTargets ? "" : Tr("Validate it to set its gold, silver and bronze targets: the autopilot must finish it.");
            Note.Color = v?.Result is { Passed: false } ? UiTheme.Danger : UiTheme.TextMuted;
        }
    }
}

/// <summary>The list of a world's eight tracks, to start a new track of the player's from a copy of one.</summary>
public sealed class CopyTrackChooser : Behaviour
{
    public Button[] Buttons = Array.Empty<Button>();
    public Text[] Labels = Array.Empty<Text>();
    public MenuObject? Menu;

    /// <summary>
    /// Remembered from Open, because Copy is given only a track number.
    /// </summary>
    private Region region;

    public void Open(Region world)
    {
        region = world;
        // Label n takes catalogue entry n, so there must be no more labels than the world has
        // tracks.
        for (int n = 0; n < Labels.Length; n++)
        {
            var t = TrackCatalog.Tracks(world)[n];
            Labels[n].Content = string.Format(CultureInfo.InvariantCulture, Tr("Track {0}"), t.Number) + " · " + Tr(t.Name);
        }
        Object.SetActive(true);
    }

    public void Close() => Object.SetActive(false);

    public void Copy(int number)
    {
        // number counts from 1 while the catalogue is indexed from 0: track 3 is entry 2.
        Close();
        Menu?.OpenEditor(EditorScene.Copy(Engine, TrackCatalog.Tracks(region)[number - 1]));
    }
}

/// <summary>Opens a world's "My tracks" page as its hub is built, in place of the hub's menu.</summary>
public sealed class MyTracksOpener : Behaviour
{
    public Region Region;

    /// <summary>
    /// BuildHub adds this only when the player returns from a track of their own or the editor,
    /// after the hub's activator. Without a menu object it does nothing.
    /// </summary>
    protected override void OnCreate() => MenuObject.Of(Engine)?.MyTracksOf(Region).Open();
}

/// <summary>The hub button's caption: how many tracks of their own the player has in the world, read each time it is shown.</summary>
public sealed class PlayerTrackCount : Behaviour
{
    public Region Region;
    public Text? Label;

    protected override void OnEnable()
    {
        if (Label is null) return;
        int count = PlayerTracks.For(Engine).Folder.Of(Region).Count;
        // Three wordings: an invitation for 0, the singular for 1, the plural from 2 on.
        Label.Content = count == 0 ? Tr("Make and share your own")
            : string.Format(CultureInfo.InvariantCulture, Tr(count == 1 ? "{0} track of your own" : "{0} tracks of your own"), count);
    }
}
