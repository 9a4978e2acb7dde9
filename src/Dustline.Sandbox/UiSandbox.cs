/*
 * Registers three UI-only scenes under consecutive build indices and turns their command-line
 * names back into those indices. Each scene builder calls Backdrop first for a camera, then puts
 * theme widgets on canvases. The menu scene also parks a car, builds the driving HUD for it and
 * lays the button grid from BuildMenu over that. Nothing is shared between the builders but the
 * constants, so what a scene holds comes from the engine passed in.
 */
using System.Numerics;
using Dustline.Content.Ui;
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.Scenes;
using Dustline.Engine.UI;

namespace Dustline.Sandbox;

/// <summary>
/// Small scenes for looking at the UI on its own: "ui-text" shows the font at the sizes the game
/// uses, "ui-controls" the theme's buttons, switch and slider for trying focus, hover and drag.
/// </summary>
public static class UiSandbox
{
    public const int FirstIndex = 1500;

    /// <summary>
    /// The order is part of the lookup: IndexOf adds a name's position here to FirstIndex, so a new
    /// name needs its scene registered at the same offset.
    /// </summary>
    public static readonly string[] Names = { "ui-text", "ui-controls", "ui-menu" };

    public static void Register(SceneTable table)
    {
        // Offsets follow Names: "ui-controls" is at position 1, so it resolves to 1501, the index
        // BuildControls is registered under.
        table.Add(FirstIndex, "Sandbox-ui-text", BuildText);
        table.Add(FirstIndex + 1, "Sandbox-ui-controls", BuildControls);
        table.Add(FirstIndex + 2, "Sandbox-ui-menu", BuildHudAndMenu);
    }

    /// <summary>The driving HUD of a parked car (both schemes' controls) under a forty-button menu: the UI benchmark's frame.</summary>
    public static void BuildHudAndMenu(GameEngine engine)
    {
        // Has to come before the HUD, which is given the transform of the object named "Camera"
        // that this creates.
        Backdrop(engine);
        var car = engine.CreateObject("Car");
        car.Tag = Dustline.Game.State.Tags.Player;
        // No ground is built in this scene, so the body is kinematic and without gravity to stay
        // where it is.
        car.AddComponent(new Dustline.Engine.Physics.RigidBody { UseGravity = false, IsKinematic = true });
        var hud = Content.Hud.CarHud.Build(engine, car, engine.Objects.Find("Camera")?.Transform);
        // Both schemes are switched on together, to have the controls of each in the one frame. A
        // child missing under either name would throw here.
        hud.Transform.Find(Content.Hud.CarHud.TouchControlsName)!.Object.SetActive(true);
        hud.Transform.Find(Content.Hud.CarHud.TiltControlsName)!.Object.SetActive(true);
        BuildMenu(engine, 40);
    }

    /// <summary>
    /// A menu of <paramref name="buttons"/> theme buttons in four columns over a panel, as a long
    /// track or car list would be (the UI benchmark draws one of forty).
    /// </summary>
    public static Canvas BuildMenu(GameEngine engine, int buttons, int sortOrder = 1)
    {
        var canvas = UiTheme.CreateCanvas(engine, "Menu", sortOrder);
        var panel = UiTheme.Place(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1220f, 660f));
        UiTheme.PanelOn(panel.Object);
        var row = panel.Object.AddComponent(new HorizontalLayoutGroup
        {
            Padding = new RectOffset(UiTheme.Padding, UiTheme.Padding, UiTheme.Padding, UiTheme.Padding),
            Spacing = UiTheme.Gap,
            ChildForceExpandHeight = true,
        });
        _ = row;
        // Rounds up so that four columns hold every button: 40 gives 10 each, while 10 gives 3, 3,
        // 3 and 1.
        int perColumn = (buttons + 3) / 4;
        Button? first = null;
        for (int col = 0; col < 4; col++)
        {
            var column = engine.CreateObject("Column" + col, panel.Transform);
            column.AddComponent<RectTransform>();
            column.AddComponent(new VerticalLayoutGroup { Spacing = 8f, ChildControlHeight = false });
            // The index runs on from column to column, and the Min cuts the last ones short: with
            // 5 buttons (2 per column) column 2 gets only button 4 and column 3 stays empty.
            for (int i = col * perColumn; i < Math.Min(buttons, (col + 1) * perColumn); i++)
            {
                var b = UiTheme.Button(column.Transform, "Button" + i, $"赛道 Track {i + 1}", i == 0 ? ButtonKind.Primary : ButtonKind.Secondary);
                b.Rect.SizeDelta = new Vector2(UiTheme.ButtonWidth, 52f);
                first ??= b;
            }
        }
        // Button 0, the primary one, takes the first focus; with no buttons this is null.
        canvas.FirstSelected = first;
        return canvas;
    }

    /// <summary>The build index of a UI sandbox name, or −1.</summary>
    public static int IndexOf(string name)
    {
        int i = Array.IndexOf(Names, name);
        return i < 0 ? -1 : FirstIndex + i;
    }

    /// <summary>
    /// The object's name matters: BuildHudAndMenu finds the camera by it.
    /// </summary>
    private static void Backdrop(GameEngine engine)
    {
        var cam = engine.CreateObject("Camera");
        cam.AddComponent(new Camera { Clear = CameraClear.SolidColor, BackgroundColor = new Color(0.55f, 0.45f, 0.33f) });
    }

    public static void BuildText(GameEngine engine)
    {
        Backdrop(engine);
        var canvas = UiTheme.CreateCanvas(engine, "TextSample");
        var panel = UiTheme.Stretch(canvas.Transform, "Panel", 24f);
        UiTheme.PanelOn(panel.Object);
        // Runs downward from the panel's top edge, so it only ever decreases.
        float y = -28f;
        foreach (int size in new[] { 12, 18, 32, 64 })
        {
            // Slightly more than the 1.3 × size box AddLine makes, so neighbouring rows don't
            // overlap. For size 12 the step is 16.2: Latin at -28, Chinese at -44.2, and the next
            // size starts at -64.6 after the extra 4.2 gap.
            float line = size * 1.35f;
            // Only the 64 px sample is big; it gets shorter strings because the row is 1180 wide.
            bool big = size > 40;
            AddLine(panel.Transform, $"Latin{size}", big ? "64 px Desert 0123 MPH ÀÉß" : $"{size} px  Dustline: Desert, Arctic & Moon — 0123456789 MPH ÀÉÎÕÜ ß ¿?", size, y);
            y -= line;
            AddLine(panel.Transform, $"Chinese{size}", big ? "越野赛车 计时赛 金牌" : "越野赛车 沙漠 北极 月球 计时赛 燃料赛 最佳时间 金牌 银牌 铜牌 设置 暂停", size, y);
            y -= line + size * 0.35f;
        }
        AddLine(panel.Transform, "Rich", "<color=#F5A04AFF>Rich</color> text: <size=30>big</size>, <b>bold</b>, <i>italic</i> and <color=#7FD0FF>colour</color>", 24, y - 8f);
    }

    private static void AddLine(Transform parent, string name, string text, int size, float y)
    {
        var rt = UiTheme.Place(parent, name, new Vector2(0f, 1f), new Vector2(32f, y), new Vector2(1180f, size * 1.3f));
        var t = UiTheme.LabelOn(rt.Object, text, size);
        // A sample wider than its box runs on along one line instead of wrapping into the row
        // below.
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
    }

    public static void BuildControls(GameEngine engine)
    {
        Backdrop(engine);
        var canvas = UiTheme.CreateCanvas(engine, "Controls");
        var panel = UiTheme.Place(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 560f));
        UiTheme.PanelOn(panel.Object);
        var column = panel.Object.AddComponent(new VerticalLayoutGroup
        {
            Padding = new RectOffset(UiTheme.Padding, UiTheme.Padding, UiTheme.Padding, UiTheme.Padding),
            Spacing = UiTheme.Gap,
            ChildAlignment = TextAnchor.UpperCenter,
            ChildControlHeight = false,
        });
        _ = column;
        // The column's layout group arranges the children, so the centred position given here is
        // only nominal and the order of creation sets the order down the panel.
        var title = UiTheme.Place(panel.Transform, "Title", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(UiTheme.ButtonWidth, 56f));
        UiTheme.LabelOn(title.Object, "设置  Settings", UiTheme.HeadingSize, alignment: TextAnchor.MiddleCenter);
        var start = UiTheme.Button(panel.Transform, "Start", "开始游戏  Start", ButtonKind.Primary);
        UiTheme.Button(panel.Transform, "Garage", "车辆  Garage");
        UiTheme.Button(panel.Transform, "More", "更多游戏  More games");
        var music = UiTheme.Place(panel.Transform, "MusicLabel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(UiTheme.ButtonWidth, 28f));
        UiTheme.LabelOn(music.Object, "音乐  Music", UiTheme.SmallSize, UiTheme.TextMuted);
        UiTheme.Slider(panel.Transform, "Music", 0f, 10f, 7f, wholeNumbers: true);
        UiTheme.Toggle(panel.Transform, "Tilt", "倾斜  Tilt steering", true);
        var back = UiTheme.Button(panel.Transform, "Back", "返回  Back");
        back.ClickOnCancel = true;
        canvas.FirstSelected = start;
    }
}
