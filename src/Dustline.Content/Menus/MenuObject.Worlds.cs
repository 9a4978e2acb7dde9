/*
 * Builds two panels for a world: the hub menu, where a mode is picked, and the list of its time
 * trial tracks. BuildAll calls BuildHub and BuildTrackSelect once for each region, hands the
 * returned panels to the panel controller and the navigation, and hides them until they are
 * wanted. Buttons that change scene go through Leave, which restarts time, starts the load and
 * clears old panels behind the fade; the others open something over the current scene. TrackCard
 * only draws a card, and BuildTrackSelect then adds its click.
 */
using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.Fixes;
using Dustline.Game.Race;
using Dustline.Game.State;
using static Dustline.Content.Menus.MenuKit;

namespace Dustline.Content.Menus;

public sealed partial class MenuObject
{
    /// <summary>
    /// These names repeat in each region's panels, so a search by name has to start from the right
    /// world's panel.
    /// </summary>
    public const string TimeTrialsButtonName = "TimeTrialsButton";
    public const string FuelRunButtonName = "FuelRunButton";
    public const string FreeRunButtonName = "FreeRunButton";
    public const string ChangeWorldButtonName = "ChangeWorldButton";
    public const string HubSettingsButtonName = "HubSettingsButton";
    public const string TrackListBackButtonName = "TrackListBackButton";

    /// <summary>Object names of the hub menus ("DesertHubMenu", …) and the track lists ("DesertTTSelectMenu", …).</summary>
    public static string HubMenuName(Region region) => WorldTexts.Name(region) + "HubMenu";
    /// <summary>
    /// WorldTexts.Name also supplies the visible titles below, so changing a world's name renames
    /// its panel objects too.
    /// </summary>
    public static string TrackSelectName(Region region) => WorldTexts.Name(region) + "TTSelectMenu";

    /// <summary>The button of track <paramref name="number"/> in its world's list: "Track1Button" … "Track8Button".</summary>
    public static string TrackButtonName(int number) => "Track" + number + "Button";

    /// <summary>
    /// Pause and RegionActivator must be set before this runs, because two buttons bind to their
    /// methods while being built. Loader is read only on a click. The time trials button is
    /// returned as the panel's first focus.
    /// </summary>
    private BuiltPanel BuildHub(Region region)
    {
        var panel = Column(HubMenuName(region));
        MenuFades.AddAppear(panel.Object);
        var t = panel.Transform;
        int hub = GameScenes.HubOf(region);

        Title(t, WorldTexts.Name(region), TopLeft, new Vector2(36f, -36f), 348f);
        Text(t, "Tagline", WorldTexts.Tagline(region), UiTheme.SmallSize, TopLeft, new Vector2(38f, -112f), new Vector2(344f, 52f), UiTheme.TextMuted, TextAnchor.UpperLeft)
            .HorizontalOverflow = HorizontalWrapMode.Wrap;

        // Running top edge of the next button, negative going down. Mode lowers it after each
        // button, so the order of the calls is the order on screen.
        float y = -190f;
        // Adds one tall mode button with a caption under its label. The caption callback receives
        // the empty text and either fills it or attaches a component that holds it as its Label.
        Button Mode(string name, string label, Sprite icon, ButtonKind kind, Func<Text, Behaviour> caption)
        {
            var b = MenuKit.Button(t, name, label, kind, TopLeft, new Vector2(36f, y), new Vector2(ColumnWidth - 72f, 70f), icon, alignLeft: true);
            var labelText = b.Transform.Find("Label")!.Object.GetComponent<Text>()!;
            // Above the caption's line, so a larger text size grows the label upward and never onto it.
            labelText.Rect.OffsetMin = new Vector2(labelText.Rect.OffsetMin.X, 32f);
            labelText.Rect.OffsetMax = new Vector2(labelText.Rect.OffsetMax.X, -6f);
            labelText.Alignment = TextAnchor.LowerLeft;
            // Starts at the label's left edge so both lines align beside the icon. Its offset of
            // 10 plus its height of 22 gives the 32 where the label begins.
            var line = Text(b.Transform, "Caption", "", UiTheme.CaptionSize + 1, new Vector2(0f, 0f), new Vector2(labelText.Rect.OffsetMin.X, 10f), new Vector2(270f, 22f),
                kind == ButtonKind.Primary ? UiTheme.TextOnAccent.WithAlpha(0.75f) : UiTheme.TextMuted, TextAnchor.MiddleLeft, translate: false);
            var filler = caption(line);
            _ = filler;
            y -= 70f + UiTheme.Gap;
            // Each of these loads a scene: a double click must not load twice.
            b.Object.AddComponent<ButtonLock>();
            return b;
        }
        var trials = Mode(TimeTrialsButtonName, "Time trials", MenuArt.Flag, ButtonKind.Primary,
            l => panel.Object.AddComponent(new WorldMedalCount { Region = region, Label = l }));
        // The mode scenes follow the hub's index, and LoadScene adds one to its argument: hub
        // opens hub + 1 for time trials, hub + 1 opens hub + 2 for the fuel run, and hub + 2 opens
        // hub + 3 for the free run.
        trials.OnClick(() => Leave(() => Loader.LoadScene(hub)));
        Mode(FuelRunButtonName, "Fuel run", MenuArt.Fuel, ButtonKind.Secondary,
            l => panel.Object.AddComponent(new FuelRecordLabel { Region = region, Label = l }))
            .OnClick(() => Leave(() => Loader.LoadScene(hub + 1)));
        Mode(FreeRunButtonName, "Free run", MenuArt.Wheel, ButtonKind.Secondary,
            l => { l.Content = "Roam the whole world"; return Translate(l); })
            .OnClick(() => Leave(() => Loader.LoadScene(hub + 2)));
        // The player's own tracks open over the hub, without a scene of their own.
        var own = Mode(MyTracksButtonName, "My tracks", MenuArt.Star, ButtonKind.Secondary,
            l => panel.Object.AddComponent(new PlayerTrackCount { Region = region, Label = l }));
        // Looked up on the click, since BuildAll builds the My tracks panels after the hubs.
        own.OnClick(() => MyTracksOf(region).Open());

        y -= UiTheme.Gap;
        var small = new Vector2(ColumnWidth - 72f, 52f);
        MenuKit.Button(t, ChangeWorldButtonName, "Change world", ButtonKind.Secondary, TopLeft, new Vector2(36f, y), small, MenuArt.Globe, alignLeft: true)
            .OnClick(RegionActivator.RegionMenuActive);
        y -= small.Y + UiTheme.Gap;
        MenuKit.Button(t, HubSettingsButtonName, "Settings", ButtonKind.Secondary, TopLeft, new Vector2(36f, y), small, MenuArt.Gear, alignLeft: true)
            .OnClick(Pause.DoPause);
        return new BuiltPanel(panel, trials);
    }

    /// <summary>
    /// The returned panel is the outer layer, not the framed panel inside it, so showing or hiding
    /// it takes the whole list along. First focus goes to track 1.
    /// </summary>
    private BuiltPanel BuildTrackSelect(Region region)
    {
        var layer = Layer(root, TrackSelectName(region));
        var panel = UiTheme.Place(layer.Transform, "Panel", Center, Vector2.Zero, new Vector2(1216f, 650f));
        UiTheme.PanelOn(panel.Object);
        var t = panel.Transform;
        Title(t, WorldTexts.Name(region) + " · " + "Time trials", TopLeft, new Vector2(36f, -30f), 700f, translate: false);
        var title = t.Find("Title")!.Object.GetComponent<Text>()!;
        // The joined text is not translated as a whole; this component gets the parts separately,
        // along with the label that shows them.
        title.Object.AddComponent(new JoinedTitle { Parts = new[] { WorldTexts.Name(region), "Time trials" }, Label = title });
        var back = MenuKit.Button(t, TrackListBackButtonName, "Hub", ButtonKind.Secondary, TopRight, new Vector2(-28f, -28f), new Vector2(200f, 52f), MenuArt.Back);
        back.OnClick(() => Leave(Loader.LoadContextScene));

        // Practice from a checkpoint reached, on any of the world's tracks.
        Replay.ReplayMenus.TrackListPractice(this, t, layer.Transform, region, new Vector2(-244f, -28f));

        Button? first = null;
        for (int n = 1; n <= GameScenes.TracksPerRegion; n++)
        {
            // Four cards to a row, counted from zero. Track 6 gives column 1, row 1, so it sits at
            // x = -432 + 288 = -144 and y = 88 - 266 = -178. The steps leave 16 units between
            // cards of 272 by 250.
            int col = (n - 1) % 4, row = (n - 1) / 4;
            var card = TrackCard(t, MenuTracks.Track(region, n), new Vector2(-432f + col * 288f, 88f - row * 266f));
            // The mark of a verified best time.
            Replay.ReplayMenus.CardMark(card.Transform, Worlds.Courses.TrackCatalog.Tracks(region)[n - 1], new Vector2(0f, -192f));
            // Its kept runs, in the replay theatre.
            Replay.ReplayMenus.CardWatch(this, card.Transform, Worlds.Courses.TrackCatalog.Tracks(region)[n - 1]).Object.AddComponent<ButtonLock>();
            // A copy for the click handler: the loop variable is shared by all its lambdas and
            // would have passed the last track by the time of a click.
            int number = n;
            // LoadScene loads the index after its argument.
            card.OnClick(() => Leave(() => Loader.LoadScene(GameScenes.TrackIndex(region, number) - 1)));
            card.Object.AddComponent<ButtonLock>();
            first ??= card;
        }
        layer.Object.AddComponent<MenuLevelsFix>();
        return new BuiltPanel(layer, first);
    }

    /// <summary>
    /// A track's card: its number and name, its medal (the record label shows the one won), its
    /// best time ("besttext") and its three targets ("goldtext", "silvertext", "bronzetext").
    /// </summary>
    private Button TrackCard(Transform parent, TrackInfo track, Vector2 position)
    {
        var button = UiTheme.Button(parent, TrackButtonName(track.Number), "", ButtonKind.Secondary);
        var rt = button.Rect;
        rt.SizeDelta = new Vector2(272f, 250f);
        rt.AnchoredPosition = position;
        // The card has its own texts, so the button's built-in label is hidden.
        rt.Transform.Find("Label")!.Object.SetActive(false);
        var ct = rt.Transform;

        var number = Text(ct, "Number", "", UiTheme.CaptionSize + 1, TopLeft, new Vector2(18f, -14f), new Vector2(236f, 22f), UiTheme.Accent, translate: false);
        number.Object.AddComponent(new JoinedTitle { Parts = new[] { "Track {0}" }, Number = track.Number, Label = number, Upper = true });
        var name = Text(ct, "Name", track.Name, UiTheme.BodySize, TopLeft, new Vector2(18f, -38f), new Vector2(236f, 32f), UiTheme.Text);
        // A long track name shrinks to fit its line, but not below size 16.
        name.BestFit = true;
        name.MinSize = 16;

        var medals = UiTheme.Place(ct, "Medal", TopLeft, new Vector2(22f, -84f), new Vector2(76f, 76f));
        medals.Object.AddComponent(new Image { Sprite = MenuArt.NoMedal, Color = UiTheme.TextMuted.WithAlpha(0.5f), RaycastTarget = false });
        // Adds a hidden medal stretched over the empty one, so a shown medal covers it. Ranks run
        // from 1 for gold to 3 for bronze. Raycasts are off so that clicks reach the card.
        SceneObject Medal(string name, Color color, int rank)
        {
            var m = UiTheme.Stretch(medals.Transform, name);
            m.Object.AddComponent(new Image { Sprite = MenuArt.RankedMedal(rank), Color = color, RaycastTarget = false });
            m.Object.SetActive(false);
            return m.Object;
        }
        var bronze = Medal("BronzeMedal", UiTheme.Bronze, 3);
        var silver = Medal("SilverMedal", UiTheme.Silver, 2);
        var gold = Medal("GoldMedal", UiTheme.Gold, 1);

        var best = Text(ct, ObjectNames.TrackBestText, "", UiTheme.SmallSize, Bottom, new Vector2(0f, 12f), new Vector2(240f, 26f), UiTheme.Text, TextAnchor.MiddleCenter, Bottom, translate: false);
        var label = TrackRecords.CreateLabel(track.Region, track.Number);
        // The medal objects are handed over before the label is attached, so it has them from its
        // first callback.
        label.BronzeSprite = bronze;
        label.SilverSprite = silver;
        label.GoldSprite = gold;
        best.Object.AddComponent(label);

        MenuKit.Divider(ct, "Divider", Bottom, new Vector2(0f, 44f), 236f);
        (string Name, float Time, Color Color)[] targets =
        {
            (ObjectNames.TrackGoldText, track.Gold, UiTheme.Gold),
            (ObjectNames.TrackSilverText, track.Silver, UiTheme.Silver),
            (ObjectNames.TrackBronzeText, track.Bronze, UiTheme.Bronze),
        };
        // A column right of the medal; the track list's layout fix stacks them in it.
        for (int i = 0; i < targets.Length; i++)
        {
            var (textName, time, color) = targets[i];
            // Rows step down by 34: gold at -83, silver at -117, bronze at -151. The array order
            // also sets the rank on the dot, i + 1, so it must stay gold, silver, bronze.
            var target = Text(ct, textName, TimeText.Format("{0:00}:{1:00}", time), UiTheme.SmallSize, TopLeft, new Vector2(130f, -83f - i * 34f), new Vector2(120f, 24f),
                UiTheme.TextMuted, translate: false);
            // The dot is the text's first child, so it moves with it: a small medal with its rank on it.
            Picture(target.Transform, "Dot", MenuArt.RankedMedal(i + 1), Left, new Vector2(-4f, 0f), new Vector2(18f, 18f), color, new Vector2(1f, 0.5f));
        }
        return button;
    }
}
