/*
 * Builds the main menu column, the dark tint and the world selection as object trees under the
 * menu's root. Each tree is left inactive here; the click handlers show and hide panels through
 * Panels and RegionActivator. Play opens the garage when OpenGarage is set and the world selection
 * otherwise, and a world card there ends in GoToWorld. OpenGarage and ReturnToGarage are read at
 * the click, not during the build, so they can be set or changed afterwards.
 */
using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.Fixes;
using Dustline.Game.State;
using static Dustline.Content.Menus.MenuKit;

namespace Dustline.Content.Menus;

public sealed partial class MenuObject
{
    /// <summary>Width of the column panels at the left of the main menu and the hubs.</summary>
    public const float ColumnWidth = 420f;

    public const string MainMenuName = "MainMenu";
    public const string PlayButtonName = "PlayButton";
    public const string SettingsButtonName = "SettingsButton";
    public const string HowToPlayButtonName = "HowToPlayButton";
    public const string RateButtonName = "RateButton";
    public const string QuitButtonName = "QuitButton";
    public const string TintName = "OptionsTint";
    public const string RegionMenuName = "RegionMenu";
    public const string RegionBackButtonName = "RegionBackButton";

    /// <summary>The world buttons of the world selection: "DesertButton", "ArcticButton", "MoonButton".</summary>
    public static string WorldButtonName(Region region) => WorldTexts.Name(region) + "Button";

    /// <summary>A glass column down the left of the screen, inset by the margin.</summary>
    private RectTransform Column(string name)
    {
        // Place gives a single anchor and a height of zero; the anchors set next stretch the
        // column over its parent's full height. The size delta is then relative to that height, so
        // a margin of 40 in a parent 1080 high would give a column 1000 high, centred by the
        // pivot's 0.5.
        var rt = UiTheme.Place(root, name, new Vector2(0f, 0.5f), new Vector2(UiTheme.Margin, 0f), new Vector2(ColumnWidth, 0f), new Vector2(0f, 0.5f));
        rt.AnchorMin = new Vector2(0f, 0f);
        rt.AnchorMax = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(ColumnWidth, -2f * UiTheme.Margin);
        // Hidden before the panel's components are added. Unlike MenuKit.Panel, no appear
        // animation is added here, so the caller has to bring its own.
        rt.Object.SetActive(false);
        UiTheme.PanelOn(rt.Object);
        return rt;
    }

    private BuiltPanel BuildMainMenu()
    {
        var panel = Column(MainMenuName);
        // This animator holds both the appear state and the fade-out, so AddAppear must not be
        // called on this panel as well: that would put a second animator on the same canvas group.
        MenuFades.AddMenuAlpha(panel.Object);
        var t = panel.Transform;

        var logo = Text(t, "Logo", "DUSTLINE", UiTheme.DisplaySize, TopLeft, new Vector2(36f, -36f), new Vector2(348f, 88f), UiTheme.Text, translate: false);
        logo.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var rule = UiTheme.Place(t, "LogoRule", TopLeft, new Vector2(40f, -128f), new Vector2(64f, 5f));
        rule.Object.AddComponent(new Image { Sprite = UiArt.Pill, Type = ImageType.Sliced, Color = UiTheme.Accent, RaycastTarget = false });
        var tagline = Text(t, "Tagline", "Off-road time trials across three worlds", UiTheme.SmallSize, TopLeft, new Vector2(38f, -140f), new Vector2(344f, 52f), UiTheme.TextMuted, TextAnchor.UpperLeft);
        tagline.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // 420 less 72 leaves buttons 348 wide, with 36 free on either side.
        var size = new Vector2(ColumnWidth - 72f, 60f);
        float y = -216f;
        // Each call places a button at the shared y and then moves y down by one button and a gap,
        // so the order of the calls is the order on screen.
        Button Add(string name, string label, Sprite icon, ButtonKind kind = ButtonKind.Secondary)
        {
            var b = MenuKit.Button(t, name, label, kind, TopLeft, new Vector2(36f, y), size, icon, alignLeft: true);
            y -= size.Y + UiTheme.Gap;
            return b;
        }
        var play = Add(PlayButtonName, "Play", MenuArt.Play, ButtonKind.Primary).OnClick(() =>
        {
            if (OpenGarage is { } open)
            {
                Panels.HideMenu();
                open();
            }
            else RegionActivator.RegionMenuActive();
        });
        // A second gap on top of the one Add leaves sets Play apart from the other buttons.
        y -= UiTheme.Gap;
        Add(SettingsButtonName, "Settings", MenuArt.Gear).OnClick(Panels.ShowPausePanel);
        Add(HowToPlayButtonName, "How to play", MenuArt.Info).OnClick(Panels.ShowInfopanel);
        Add(RateButtonName, "Rate Dustline", MenuArt.Star).OnClick(Panels.ShowRateCheck);
        Add(QuitButtonName, "Quit", MenuArt.Power).OnClick(Quit.AndroidQuit);

        Text(t, "Hint", "Arrows or mouse to choose · Enter to select · Esc to go back", UiTheme.CaptionSize, BottomLeft, new Vector2(38f, 24f), new Vector2(344f, 48f), UiTheme.TextMuted, TextAnchor.LowerLeft)
            .HorizontalOverflow = HorizontalWrapMode.Wrap;
        PublisherPanels.ServiceStrip(t);
        return new BuiltPanel(panel, play);
    }

    private SceneObject BuildTint()
    {
        var tint = UiTheme.Stretch(root, TintName);
        tint.Object.SetActive(false);
        // Caught by pointers: what lies under a modal panel cannot be clicked.
        tint.Object.AddComponent(new Image { Color = new Color(0.02f, 0.02f, 0.03f, 0.55f) });
        // The canvas group's opacity multiplies the image's own, so the tint rises from 0 to 0.55
        // rather than to full black. It runs in real time, so it also appears while the game clock
        // is stopped.
        MenuFades.AddAppear(tint.Object);
        return tint.Object;
    }

    private BuiltPanel BuildRegionMenu()
    {
        // The full-screen layer carries the hidden state and the fade, so the panel inside it
        // needs neither.
        var layer = Layer(root, RegionMenuName);
        var panel = UiTheme.Place(layer.Transform, "Panel", Center, Vector2.Zero, new Vector2(1140f, 600f));
        UiTheme.PanelOn(panel.Object, ModalPanel);
        var t = panel.Transform;
        Title(t, "Choose a world", Top, new Vector2(0f, -30f), 700f, alignment: TextAnchor.MiddleCenter, pivot: Top);

        Button? first = null;
        var regions = new[] { Region.Desert, Region.Arctic, Region.Moon };
        for (int i = 0; i < regions.Length; i++)
        {
            // A local of the loop body, so each click handler keeps its own region. Capturing i
            // instead would leave every handler with its final value, 3, which is past the end of
            // the array.
            var region = regions[i];
            // The offsets are -364, 0 and 364; cards 344 wide leave gaps of 20 and fill 1072 of
            // the panel's 1140. The i - 1 centres exactly three cards, so another world needs new
            // numbers here.
            var card = WorldCard(t, region, new Vector2((i - 1) * 364f, 2f));
            card.OnClick(() => GoToWorld(region));
            first ??= card;
        }

        var back = MenuKit.Button(t, RegionBackButtonName, "Back", ButtonKind.Secondary, Bottom, new Vector2(0f, 26f), new Vector2(220f, 52f), MenuArt.Back, pivot: Bottom);
        // The garage is called back only in the main menu scene, and only if a handler is set;
        // elsewhere Back just closes the selection.
        back.OnClick(() =>
        {
            Panels.HideRegionMenu();
            if (Engine.Scenes.ActiveIndex == GameScenes.MainMenu) ReturnToGarage?.Invoke();
        });
        mainMenuBacks.Add(back);
        return new BuiltPanel(layer, first);
    }

    /// <summary>
    /// Within the class this member is found before the Dustline.Engine namespace, so Engine.Scenes
    /// reads the running engine.
    /// </summary>
    private GameEngine Engine => engine;

    /// <summary>A world's card: its picture, name, a line about it and its gold medals so far; the whole card is the button.</summary>
    private Button WorldCard(Transform parent, Region region, Vector2 position)
    {
        var button = UiTheme.Button(parent, WorldButtonName(region), "", ButtonKind.Secondary);
        var rt = button.Rect;
        rt.SizeDelta = new Vector2(344f, 420f);
        rt.AnchoredPosition = position;
        // The theme's button label is not used: the card lays out its own.
        rt.Transform.Find("Label")!.Object.SetActive(false);
        var ct = rt.Transform;
        var picture = UiTheme.Place(ct, "Picture", Top, new Vector2(0f, -12f), MenuArt.WorldPictureSize, Top);
        // Starts disabled and without a sprite; both are left to PictureWhenReady, which receives
        // this image and the world's picture source.
        var image = picture.Object.AddComponent(new Image { RaycastTarget = false, Enabled = false });
        picture.Object.AddComponent(new PictureWhenReady { Picture = MenuArt.WorldLater(region), Image = image });
        var name = Text(ct, "Name", WorldTexts.Name(region), UiTheme.HeadingSize, TopLeft, new Vector2(24f, -208f), new Vector2(296f, 44f), UiTheme.Text);
        name.BestFit = true;
        name.MinSize = 20;
        var line = Text(ct, "Line", WorldTexts.Tagline(region), UiTheme.SmallSize, TopLeft, new Vector2(24f, -256f), new Vector2(296f, 60f), UiTheme.TextMuted, TextAnchor.UpperLeft);
        line.HorizontalOverflow = HorizontalWrapMode.Wrap;
        MenuKit.Divider(ct, "Divider", Bottom, new Vector2(0f, 78f), 296f);
        Picture(ct, "GoldMedal", MenuArt.Medal, BottomLeft, new Vector2(24f, 24f), new Vector2(36f, 36f), UiTheme.Gold);
        // No translator is added because the label starts empty and is handed to WorldMedalCount.
        // It starts 10 to the right of the medal, which ends at 60, and ends at 320, keeping the
        // card's inset of 24.
        var count = Text(ct, "Golds", "", UiTheme.SmallSize, BottomLeft, new Vector2(70f, 24f), new Vector2(250f, 36f), UiTheme.Text, translate: false);
        ct.Object.AddComponent(new WorldMedalCount { Region = region, Label = count });
        // "Gold medals: 3 / 8" never breaks between its figures.
        count.Object.AddComponent<NonBreakingSpaceText>();
        return button;
    }
}
