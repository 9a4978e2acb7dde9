/*
 * Builds three modal panels of the menu: the driving help, the request for a store rating and the
 * notice about the full edition. Each builder creates its panel under the shared root, places the
 * controls by fixed offsets, wires the buttons to the Panels and Links handlers, and returns the
 * panel paired with one of its buttons. Each also adds the button that only closes the panel to
 * mainMenuBacks, the shared list of ways back, so root, Panels and that list must exist before a
 * builder runs.
 */
using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using static Dustline.Content.Menus.MenuKit;

namespace Dustline.Content.Menus;

public sealed partial class MenuObject
{
    public const string InfoPanelName = "Infopanel";
    public const string InfoCloseButtonName = "InfoCloseButton";
    public const string RatePanelName = "Ratecheck";
    public const string RateNowButtonName = "RateNowButton";
    public const string RateLaterButtonName = "RateLaterButton";
    public const string FullAppPanelName = "FullAppDisp";
    public const string FullAppCloseButtonName = "FullAppCloseButton";
    public const string FullAppStoreButtonName = "FullAppStoreButton";

    /// <summary>
    /// The figures in the help text (30 seconds, 100 points, eight tracks) are plain text, not read
    /// from the game's values, so a change to those rules needs a change here too.
    /// </summary>
    private BuiltPanel BuildInfoPanel()
    {
        var panel = Panel(root, InfoPanelName, Center, Vector2.Zero, new Vector2(1000f, 640f), color: ModalPanel);
        var t = panel.Transform;
        Title(t, "How to play", TopLeft, new Vector2(36f, -30f), 600f);

        (string Heading, string Body)[] columns =
        {
            ("Driving",
                "Arrows or WASD steer and drive, Space is the handbrake.\n" +
                "A gamepad: left stick steers, the triggers drive and brake, A or the right shoulder is the handbrake.\n" +
                "On a touch screen, the on-screen pedals and wheel buttons, or tilt to steer (Settings).\n" +
                "In the air, turn the car with the throttle and steering, or by tilting."),
            ("Game modes",
                "Time trials: eight tracks a world. Pass every checkpoint; beat the bronze, silver and gold times.\n" +
                "Fuel run: the clock starts at 30 seconds and drains; every fuel can adds time and 100 points.\n" +
                "Free run: roam the world. Your car is waiting where you left it.\n" +
                "Escape or the pause button pauses; records are kept between games."),
        };
        for (int i = 0; i < columns.Length; i++)
        {
            // Column 0 starts at 36 and column 1 at 36 + 476 = 512. The first, 440 wide, ends at
            // 476 and so leaves a gap of 36; a third would start at 988 and not fit a panel 1000
            // wide.
            float x = 36f + i * 476f;
            Caption(t, "Heading" + i, columns[i].Heading.ToUpperInvariant(), TopLeft, new Vector2(x, -110f), 440f);
            // The body's box runs from -144 down to -444, which leaves 16 above the tips at -460.
            // Longer text needs both moved.
            var body = Text(t, "Body" + i, columns[i].Body, UiTheme.SmallSize + 1, TopLeft, new Vector2(x, -144f), new Vector2(440f, 300f), UiTheme.Text, TextAnchor.UpperLeft);
            body.HorizontalOverflow = HorizontalWrapMode.Wrap;
            body.LineSpacing = 1.25f;
        }
        // The tips start at the same two x positions as the columns above, 36 and 512; keep them
        // in step with the loop.
        PublisherPanels.Tips(t, new Vector2(36f, -460f), new Vector2(512f, -460f), 452f);
        var close = MenuKit.Button(t, InfoCloseButtonName, "Close", ButtonKind.Primary, Bottom, new Vector2(0f, 30f), new Vector2(240f, 60f), MenuArt.Back, pivot: Bottom)
            .OnClick(Panels.HideInfopanel);
        mainMenuBacks.Add(close);
        return new BuiltPanel(panel, close);
    }

    private BuiltPanel BuildRatePanel()
    {
        var panel = Panel(root, RatePanelName, Center, Vector2.Zero, new Vector2(620f, 330f), color: ModalPanel);
        var t = panel.Transform;
        Picture(t, "Star", MenuArt.Star, TopLeft, new Vector2(36f, -36f), new Vector2(48f, 48f), UiTheme.Gold);
        Title(t, "Enjoying Dustline?", TopLeft, new Vector2(100f, -30f), 480f, UiTheme.HeadingSize);
        var body = Text(t, "Body", "If you have a minute, a rating on the store helps a small team a great deal. Thank you for driving!",
            UiTheme.BodySize - 2, TopLeft, new Vector2(36f, -110f), new Vector2(548f, 96f), UiTheme.Text, TextAnchor.UpperLeft);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Declining is the way back here, so this button and not "Rate now" joins mainMenuBacks:
        // going back must not open the store.
        var later = MenuKit.Button(t, RateLaterButtonName, "Not now", ButtonKind.Secondary, BottomLeft, new Vector2(36f, 30f), new Vector2(250f, 60f))
            .OnClick(Panels.HideRateCheck);
        mainMenuBacks.Add(later);
        // Two handlers on one click: the store page opens and the panel is hidden, so the request
        // is gone when the player returns.
        var rate = MenuKit.Button(t, RateNowButtonName, "Rate now", ButtonKind.Primary, BottomRight, new Vector2(-36f, 30f), new Vector2(250f, 60f), MenuArt.Star)
            .OnClick(Links.OpenGoogleRatings, Panels.HideRateCheck);
        return new BuiltPanel(panel, rate);
    }

    private BuiltPanel BuildFullAppPanel()
    {
        var panel = Panel(root, FullAppPanelName, Center, Vector2.Zero, new Vector2(620f, 330f), color: ModalPanel);
        var t = panel.Transform;
        Title(t, "The full edition", TopLeft, new Vector2(36f, -30f), 548f, UiTheme.HeadingSize);
        var body = Text(t, "Body", "Every world, every track and all six vehicles, with no advertising.",
            UiTheme.BodySize - 2, TopLeft, new Vector2(36f, -110f), new Vector2(548f, 96f), UiTheme.Text, TextAnchor.UpperLeft);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        var close = MenuKit.Button(t, FullAppCloseButtonName, "Close", ButtonKind.Secondary, BottomLeft, new Vector2(36f, 30f), new Vector2(250f, 60f))
            .OnClick(Panels.HideFullAppDisp);
        mainMenuBacks.Add(close);
        MenuKit.Button(t, FullAppStoreButtonName, "Store page", ButtonKind.Primary, BottomRight, new Vector2(-36f, 30f), new Vector2(250f, 60f))
            .OnClick(Links.OpenPlayStore, Panels.HideFullAppDisp);
        // Close is the button returned with the panel, although the store button has the primary
        // look; in the rating panel the primary button is returned.
        return new BuiltPanel(panel, close);
    }
}
