/*
 * Builds the menu panels for tracks made by the player: one page for each region it is called
 * with, plus one card and one copy list that serve all the pages. The Build methods lay out the
 * controls, attach a component holding references to them and wire the clicks, so data reaches the
 * texts later, through those components. A page leads to the editor or to the copy list, and the
 * card leads to the editor or to a race. OpenEditor and DrivePlayerTrack first hand the session or
 * track to the engine's PlayerTracks, then leave for the scene. All three kinds of panel must be
 * built before HidePlayerTrackPanels runs.
 */
using System.Numerics;
using Dustline.Content.Editor;
using Dustline.Content.Ui;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.Fixes;
using Dustline.Game.State;
using static Dustline.Content.Menus.MenuKit;

namespace Dustline.Content.Menus;

// The player's own tracks: each hub's "My tracks" page, the card of one track, and the list to copy a built-in track from.
public sealed partial class MenuObject
{
    public const string MyTracksButtonName = "MyTracksButton";
    public const string NewTrackButtonName = "NewTrackButton";
    public const string CopyTrackButtonName = "CopyTrackButton";
    public const string PlayerTrackCardName = "PlayerTrackCard";
    public const string CopyChooserName = "CopyTrackChooser";
    /// <summary>
    /// Fills the grid of four columns and two rows laid out in BuildMyTracks. A ninth card would
    /// start a third row at y = 24 - 2 * 224 = -424, while the 650 high panel reaches only 325
    /// below its centre.
    /// </summary>
    public const int PlayerTracksPerPage = 8;

    /// <summary>Object names of the pages ("DesertMyTracks", …).</summary>
    public static string MyTracksName(Region region) => WorldTexts.Name(region) + "MyTracks";

    /// <summary>The card of track <paramref name="slot"/> (0 first) on a page: "PlayerTrack1" … "PlayerTrack8".</summary>
    public static string PlayerTrackSlotName(int slot) => "PlayerTrack" + (slot + 1);

    /// <summary>
    /// Filled by BuildMyTracks, one entry per region; building a region again replaces its entry.
    /// MyTracksOf reads it with the indexer, so asking for a region that has not been built throws.
    /// </summary>
    private readonly Dictionary<Region, MyTracksPage> myTracks = new();

    /// <summary>The "My tracks" page of a world.</summary>
    public MyTracksPage MyTracksOf(Region region) => myTracks[region];

    /// <summary>
    /// Null until BuildPlayerTrackCard has run, in spite of the non-nullable type; the same holds
    /// for CopyChooser and BuildCopyChooser.
    /// </summary>
    public PlayerTrackCard PlayerCard { get; private set; } = null!;
    public CopyTrackChooser CopyChooser { get; private set; } = null!;

    private BuiltPanel BuildMyTracks(Region region)
    {
        var layer = Layer(root, MyTracksName(region));
        var panel = UiTheme.Place(layer.Transform, "Panel", Center, Vector2.Zero, new Vector2(1216f, 650f));
        UiTheme.PanelOn(panel.Object);
        var t = panel.Transform;
        // The title is joined from two texts, so it is not translated as one string. JoinedTitle
        // gets the two parts separately, along with the label they belong to.
        Title(t, WorldTexts.Name(region) + " · " + "My tracks", TopLeft, new Vector2(36f, -30f), 640f, translate: false);
        var title = t.Find("Title")!.Object.GetComponent<Text>()!;
        title.Object.AddComponent(new JoinedTitle { Parts = new[] { WorldTexts.Name(region), "My tracks" }, Label = title });
        var back = MenuKit.Button(t, "MyTracksBackButton", "Hub", ButtonKind.Secondary, TopRight, new Vector2(-28f, -28f), new Vector2(200f, 52f), MenuArt.Back);

        var make = MenuKit.Button(t, NewTrackButtonName, "New track", ButtonKind.Primary, TopLeft, new Vector2(36f, -112f), new Vector2(240f, 52f), MenuArt.Flag);
        var copy = MenuKit.Button(t, CopyTrackButtonName, "Copy a built-in track", ButtonKind.Secondary, TopLeft, new Vector2(292f, -112f), new Vector2(300f, 52f), MenuArt.List);
        var previous = RoundButton(t, "PreviousPage", UiArt.ArrowLeft, TopRight, new Vector2(-292f, -112f), 52f);
        var next = RoundButton(t, "NextPage", UiArt.ArrowRight, TopRight, new Vector2(-228f, -112f), 52f);
        var pageText = Text(t, "Page", "", UiTheme.SmallSize, TopRight, new Vector2(-360f, -112f), new Vector2(160f, 52f), UiTheme.TextMuted, TextAnchor.MiddleRight, translate: false);

        var cards = new PlayerTrackSlot[PlayerTracksPerPage];
        for (int n = 0; n < PlayerTracksPerPage; n++)
        {
            // Cards run left to right, then down: n = 5 gives column 1 and row 1, so x = -432 +
            // 288 = -144 and y = 24 - 224 = -200.
            int col = n % 4, row = n / 4;
            cards[n] = PlayerTrackSlot.Build(t, PlayerTrackSlotName(n), new Vector2(-432f + col * 288f, 24f - row * 224f));
        }
        var empty = Text(t, "Empty", "No tracks of your own yet. Make one with New track, or start from a copy of a built-in track. Track files dropped into your tracks folder appear here too.",
            UiTheme.BodySize - 2, Center, new Vector2(0f, -60f), new Vector2(760f, 120f), UiTheme.TextMuted, TextAnchor.MiddleCenter);
        empty.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var footer = Text(t, "Folder", "", UiTheme.CaptionSize, Bottom, new Vector2(0f, 14f), new Vector2(1140f, 40f), UiTheme.TextMuted, TextAnchor.MiddleCenter, Bottom, translate: false);
        footer.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // The page component is made after its controls, because it takes references to them, and
        // before the click handlers below, because they capture it.
        var page = layer.Object.AddComponent(new MyTracksPage
        {
            Region = region, Slots = cards, Empty = empty.Object, Footer = footer, PageText = pageText,
            PreviousPage = previous, NextPage = next, Menu = this,
        });
        myTracks[region] = page;
        back.OnClick(() => page.Close());
        // The session is created inside the handler, so each click starts from a new one and
        // building the page creates none.
        make.OnClick(() => OpenEditor(EditorScene.NewTrack(engine, region)));
        // CopyChooser is read at the click, not now, so the copy list may be built after the
        // pages.
        copy.OnClick(() => CopyChooser.Open(region));
        previous.OnClick(() => page.Turn(-1));
        next.OnClick(() => page.Turn(1));
        // The page arrows get no lock here: they stay in the scene, and quick clicks may turn
        // several pages.
        foreach (var b in new[] { make, copy, back }) b.Object.AddComponent<ButtonLock>();
        return new BuiltPanel(layer, make);
    }

    /// <summary>One track's card: its records and targets, drive, edit, validate or delete it.</summary>
    private BuiltPanel BuildPlayerTrackCard()
    {
        // Over the page, so as opaque as the other cards over cards.
        var panel = Panel(root, PlayerTrackCardName, Center, new Vector2(0f, -10f), new Vector2(680f, 440f), color: ModalPanel);
        var t = panel.Transform;
        var world = Text(t, "World", "", UiTheme.SmallSize, TopLeft, new Vector2(36f, -30f), new Vector2(608f, 26f), UiTheme.Accent, translate: false);
        var name = Text(t, "Track", "", UiTheme.HeadingSize, TopLeft, new Vector2(36f, -58f), new Vector2(608f, 48f), UiTheme.Text, translate: false);
        // A long track name shrinks to fit its box, down to size 20.
        name.BestFit = true;
        name.MinSize = 20;
        var status = Text(t, "Status", "", UiTheme.SmallSize, TopLeft, new Vector2(36f, -114f), new Vector2(608f, 28f), UiTheme.TextMuted, translate: false);
        var (gold, silver, bronze) = TargetRow(t, TopLeft, new Vector2(36f, -150f), 608f);
        var best = Text(t, "Best", "", UiTheme.SmallSize, TopLeft, new Vector2(36f, -204f), new Vector2(608f, 28f), UiTheme.TextMuted, translate: false);
        var note = Text(t, "Note", "", UiTheme.SmallSize, TopLeft, new Vector2(36f, -238f), new Vector2(608f, 76f), UiTheme.Text, TextAnchor.UpperLeft, translate: false);
        note.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // Five in a row across the card, the way on (Drive) at the right.
        var size = new Vector2(112f, 56f);
        // Five buttons of 112 with gaps of 12 fill the card between its margins: the last starts
        // at 36 + 4 * 124 = 532 and ends at 644, which is 680 - 36.
        Vector2 At(int i) => new(36f + i * 124f, 30f);
        var close = MenuKit.Button(t, "CloseTrackCard", "Close", ButtonKind.Secondary, BottomLeft, At(0), size, fontSize: UiTheme.SmallSize);
        close.ClickOnCancel = true;
        var delete = MenuKit.Button(t, "DeleteTrack", "Delete", ButtonKind.Secondary, BottomLeft, At(1), size, fontSize: UiTheme.SmallSize);
        var validate = MenuKit.Button(t, "ValidateTrack", "Validate", ButtonKind.Secondary, BottomLeft, At(2), size, fontSize: UiTheme.SmallSize);
        var edit = MenuKit.Button(t, "EditTrack", "Edit", ButtonKind.Secondary, BottomLeft, At(3), size, fontSize: UiTheme.SmallSize);
        var drive = MenuKit.Button(t, "DriveTrack", "Drive", ButtonKind.Primary, BottomLeft, At(4), size, fontSize: UiTheme.SmallSize);
        var deleteLabel = delete.Transform.Find("Label")!.Object.GetComponent<Text>()!;
        // Must come before the handlers below: Close, Delete and StartValidation are bound to this
        // instance as they are wired. Edit and Drive instead read PlayerCard and its track at the
        // click.
        PlayerCard = panel.Object.AddComponent(new PlayerTrackCard
        {
            World = world, TrackName = name, Status = status, Gold = gold, Silver = silver, Bronze = bronze, Best = best, Note = note,
            Validate = validate, DeleteLabel = deleteLabel, Menu = this,
        });
        close.OnClick(PlayerCard.Close);
        delete.OnClick(PlayerCard.Delete);
        validate.OnClick(PlayerCard.StartValidation);
        // With no track on the card the click does nothing; Drive has the same guard.
        edit.OnClick(() => { if (PlayerCard.Track is { } track) OpenEditor(EditorScene.Edit(track)); });
        drive.OnClick(() => { if (PlayerCard.Track is { } track) DrivePlayerTrack(track); });
        foreach (var b in new[] { edit, drive }) b.Object.AddComponent<ButtonLock>();
        return new BuiltPanel(panel, drive);
    }

    /// <summary>The world's eight tracks, to copy one into a new track of the player's.</summary>
    private BuiltPanel BuildCopyChooser()
    {
        var panel = Panel(root, CopyChooserName, Center, new Vector2(0f, -10f), new Vector2(720f, 470f), color: ModalPanel);
        var t = panel.Transform;
        Title(t, "Copy a built-in track", TopLeft, new Vector2(36f, -30f), 648f, UiTheme.HeadingSize);
        var buttons = new Button[GameScenes.TracksPerRegion];
        var labels = new Text[GameScenes.TracksPerRegion];
        for (int n = 0; n < GameScenes.TracksPerRegion; n++)
        {
            // Two columns, filled row by row: n = 3 gives column 1 and row 1, so x = 36 + 332 =
            // 368 and y = -104 - 64 = -168.
            int col = n % 2, row = n / 2;
            var b = MenuKit.Button(t, "CopyTrack" + (n + 1), "", ButtonKind.Secondary, TopLeft, new Vector2(36f + col * 332f, -104f - row * 64f), new Vector2(316f, 52f), fontSize: UiTheme.SmallSize + 2);
            buttons[n] = b;
            // The labels start empty because the list serves every region, and which one is meant
            // is known only when Open is called with it.
            labels[n] = b.Transform.Find("Label")!.Object.GetComponent<Text>()!;
        }
        var close = MenuKit.Button(t, "CloseCopyChooser", "Close", ButtonKind.Secondary, BottomLeft, new Vector2(36f, 30f), new Vector2(200f, 56f), MenuArt.Back);
        close.ClickOnCancel = true;
        CopyChooser = panel.Object.AddComponent(new CopyTrackChooser { Buttons = buttons, Labels = labels, Menu = this });
        close.OnClick(CopyChooser.Close);
        for (int n = 0; n < GameScenes.TracksPerRegion; n++)
        {
            // Each handler needs its own copy. The loop variable is shared by all the lambdas and
            // stands at TracksPerRegion once the loop ends, so using it directly would give every
            // button the same number. Track numbers start at 1.
            int number = n + 1;
            buttons[n].OnClick(() => CopyChooser.Copy(number));
        }
        return new BuiltPanel(panel, buttons[0]);
    }

    /// <summary>Opens the editor on a session (a new track, one of the player's, a copy) in its world.</summary>
    public void OpenEditor(EditorSession session)
    {
        // LoadScene is given only a scene number, so the session travels through EditorState and
        // has to be stored before leaving. The number passed is the one from GameScenes less 1, as
        // in DrivePlayerTrack.
        var tracks = PlayerTracks.For(engine);
        tracks.EditorState = session;
        Leave(() => Loader.LoadScene(GameScenes.TrackEditorOf(session.Region) - 1));
    }

    /// <summary>Races one of the player's tracks from its start panel, as a built-in track is raced.</summary>
    public void DrivePlayerTrack(PlayerTrack track)
    {
        // Registers the track first, since the scene number depends only on its region and does
        // not say which track is to be raced.
        PlayerTracks.For(engine).Race(track);
        Leave(() => Loader.LoadScene(GameScenes.CustomTrackOf(track.Region) - 1));
    }

    /// <summary>
    /// Switches off every region's page without asking which is open, so it can be called in any
    /// state once the card and the copy list exist; before that, their null properties would make
    /// it throw.
    /// </summary>
    private void HidePlayerTrackPanels()
    {
        foreach (var page in myTracks.Values) page.Object.SetActive(false);
        PlayerCard.Object.SetActive(false);
        CopyChooser.Object.SetActive(false);
    }
}
