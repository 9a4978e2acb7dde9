using System.Numerics;
using Dustline.Content.Races;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.AdEvents;
using Dustline.Game.Publisher.Fixes;
using static Dustline.Content.Menus.MenuKit;

namespace Dustline.Content.Menus;

/// <summary>
/// The publisher's own screens: the rest reminder ("eye" panel) and the treasure-chest panel on
/// one persistent canvas made at start-up, above the menus; the service-button strip under the
/// main menu; the two help tips with pictures in their lines.
/// </summary>
public static class PublisherPanels
{
    public const string CanvasName = "PublisherPanels";
    public const string EyePanelName = "EyePanel";
    public const string EyeCloseButtonName = "EyeCloseButton";
    public const string ChestPanelName = "ChestPanel";
    public const string ChestTapButtonName = "ChestTapButton";
    public const string ChestCloseButtonName = "ChestCloseButton";
    public const string ChestBarName = "ChestBar";
    public const string ServiceStripName = "ServiceStrip";

    /// <summary>The banner's message when a chest has been opened.</summary>
    public const string ChestOpenedMessage = "The chest is open: enjoy your reward!";

    /// <summary>Above the menu object's canvas: a reminder or an offer shows over whatever is open.</summary>
    public const int SortOrder = MenuSortOrder + 10;

    /// <summary>The eye and chest panels with their timers, kept for the whole run.</summary>
    public static SceneObject BuildPersistent(GameEngine engine)
    {
        var canvas = UiTheme.CreateCanvas(engine, CanvasName, SortOrder);
        var root = canvas.Transform;
        var eye = BuildEyePanel(root, out var eyeClose);
        var chest = BuildChestPanel(root, out var tap, out var close);

        // Over a race the menus' navigation does not know these panels: give their main button
        // the focus, so Enter, Space or the pad's bottom button answers them too.
        eye.AddComponent(new FocusOnShow { Target = eyeClose });
        chest.AddComponent(new FocusOnShow { Target = tap });
        var eyes = canvas.Object.AddComponent(new EyeManager { eyePanel = eye });
        eyeClose.OnClick(eyes.HideEye);
        var box = canvas.Object.AddComponent(new TreasureBox { boxPanel = chest });
        var manager = chest.GetComponent<TreasureBoxManager>()!;
        tap.OnClick(manager.OnClickOpenBox);
        close.OnClick(() => chest.SetActive(false));
        _ = box;
        return canvas.Object;
    }

    private static SceneObject BuildEyePanel(Transform root, out Button close)
    {
        var panel = Panel(root, EyePanelName, Center, Vector2.Zero, new Vector2(600f, 300f), color: ModalPanel);
        var t = panel.Transform;
        Picture(t, "Icon", MenuArt.Info, TopLeft, new Vector2(36f, -36f), new Vector2(44f, 44f), UiTheme.Accent);
        Title(t, "Time for a break", TopLeft, new Vector2(96f, -30f), 468f, UiTheme.HeadingSize);
        var body = Text(t, "Body", "You have been driving for a while. Look away from the screen and rest your eyes for a moment.",
            UiTheme.BodySize - 2, TopLeft, new Vector2(36f, -108f), new Vector2(528f, 84f), UiTheme.Text, TextAnchor.UpperLeft);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        close = MenuKit.Button(t, EyeCloseButtonName, "OK", ButtonKind.Primary, Bottom, new Vector2(0f, 28f), new Vector2(240f, 60f), pivot: Bottom);
        return panel.Object;
    }

    private static SceneObject BuildChestPanel(Transform root, out Button tap, out Button close)
    {
        var panel = Panel(root, ChestPanelName, Center, Vector2.Zero, new Vector2(600f, 340f), color: ModalPanel);
        var t = panel.Transform;
        Picture(t, "Icon", MenuArt.Star, TopLeft, new Vector2(36f, -36f), new Vector2(44f, 44f), UiTheme.Gold);
        Title(t, "Treasure chest", TopLeft, new Vector2(96f, -30f), 468f, UiTheme.HeadingSize);
        var body = Text(t, "Body", "Tap quickly to fill the bar and open the chest.",
            UiTheme.BodySize - 2, TopLeft, new Vector2(36f, -108f), new Vector2(528f, 56f), UiTheme.Text, TextAnchor.UpperLeft);
        body.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var bar = UiTheme.Slider(t, ChestBarName, 0f, 10f, 0f);
        var rt = bar.Rect;
        rt.AnchorMin = TopLeft;
        rt.AnchorMax = TopLeft;
        rt.Pivot = TopLeft;
        rt.SizeDelta = new Vector2(528f, 52f);
        rt.AnchoredPosition = new Vector2(36f, -172f);
        // The taps fill it; the player cannot drag it.
        bar.Interactable = false;
        bar.Navigation = NavigationMode.None;
        if (bar.HandleRect != null) bar.HandleRect.Object.SetActive(false);
        panel.Object.AddComponent(new TreasureBoxManager { BoxSlider = bar, MaxValue = 10f });

        close = MenuKit.Button(t, ChestCloseButtonName, "No thanks", ButtonKind.Secondary, BottomLeft, new Vector2(36f, 28f), new Vector2(240f, 60f));
        tap = MenuKit.Button(t, ChestTapButtonName, "Tap!", ButtonKind.Primary, BottomRight, new Vector2(-36f, 28f), new Vector2(240f, 60f), MenuArt.Star);
        return panel.Object;
    }

    /// <summary>
    /// The service buttons (privacy policy, customer service, more games, clear data) as a row of
    /// small buttons right of the main menu's column, at its foot; the store channel picks which show.
    /// </summary>
    public static SceneObject ServiceStrip(Transform column)
    {
        var strip = UiTheme.Place(column, ServiceStripName, BottomRight, new Vector2(UiTheme.Gap + 4f, 0f), new Vector2(4f * 176f + 3f * 8f, 44f), BottomLeft);
        var row = strip.Object.AddComponent(new HorizontalLayoutGroup { Spacing = 8f, ChildForceExpandWidth = false, ChildAlignment = TextAnchor.LowerLeft });
        _ = row;
        SceneObject One(string name, string english)
        {
            var holder = UiTheme.Place(strip.Transform, name, BottomLeft, Vector2.Zero, new Vector2(176f, 44f));
            holder.Object.AddComponent(new LayoutElement { PreferredWidth = 176f, PreferredHeight = 44f });
            // The strip sets the buttons' actions itself, replacing any put on them here.
            MenuKit.Button(holder.Transform, "Button", english, ButtonKind.Secondary, Center, Vector2.Zero, new Vector2(176f, 44f), fontSize: UiTheme.CaptionSize + 2);
            return holder.Object;
        }
        var privacy = One("Privacy", "Privacy policy");
        var service = One("Service", "Customer service");
        var more = One("More", "More games");
        var clean = One("Clean", "Clear data");
        strip.Object.AddComponent(new APKManager { privacy = privacy, service = service, more = more, clean = clean });
        return strip.Object;
    }

    /// <summary>
    /// The two help tips: the handbrake button, and in the fuel run the can and the boost, each
    /// picture standing in a gap of the line.
    /// </summary>
    public static void Tips(Transform parent, Vector2 handbrakeAt, Vector2 fuelRunAt, float width)
    {
        string gap = new(' ', TextImage.GapLength);
        Tip(parent, TextImage.HandbrakeTip, $"The button{gap}is the handbrake: drift with it.", handbrakeAt, width, UiArt.HandbrakeIcon);
        Tip(parent, TextImage.FuelRunTip, $"Fuel run: collect{gap}for points,{gap}for speed.", fuelRunAt, width, RaceHudArt.FuelCan, UiArt.ChevronUp);
    }

    private static void Tip(Transform parent, string name, string english, Vector2 position, float width, params Sprite[] pictures)
    {
        var tip = Group(parent, name, TopLeft, position, new Vector2(width, 36f));
        var text = Text(tip.Transform, "Text", english, UiTheme.SmallSize, TopLeft, Vector2.Zero, new Vector2(width, 36f), UiTheme.Text, translate: false);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var images = new List<RectTransform>();
        for (int i = 0; i < pictures.Length; i++)
        {
            var pic = Picture(tip.Transform, "Picture" + i, pictures[i], Center, Vector2.Zero, new Vector2(30f, 30f), UiTheme.Accent);
            images.Add(pic.Rect);
        }
        tip.Object.AddComponent(new TextImage { imageTransforms = images.ToArray() });
    }
}

/// <summary>Gives a control the keyboard focus each time its panel is shown.</summary>
public sealed class FocusOnShow : Behaviour
{
    public Selectable? Target;

    protected override void OnEnable()
    {
        if (Target != null) Engine.UI.Focus(Target);
    }
}
