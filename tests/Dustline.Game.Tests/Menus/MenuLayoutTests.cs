/*
 * Drives a whole game engine through its start-up and then measures the menu panels as they lie on
 * screen. The layout test hands panels one at a time to Check, which shows the panel, lets it
 * settle and adds a line to a shared problem list for each fault, so a run ends with one assertion
 * listing them together. The card test opens a card from the pause panel and asks the engine's hit
 * test who gets the pointer. Both wait until the menu object exists and scene 1 is active before
 * touching a panel, and both compare positions through ScreenRect.
 */
using System.Numerics;
using Dustline.Content.Menus;
using Dustline.Content.Resources;
using Dustline.Content.Scenes;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.Translation;
using Dustline.Game.Race;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Menus;

// Every menu panel, shown on its own at the screen sizes players have, in English and in
// Chinese: every text fits its rectangle, every control lies on screen, no two controls overlap.
public class MenuLayoutTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Tolerance for rounding. It is applied to text sizes in the text rectangle's own units and to
    /// the screen edges in screen units.
    /// </summary>
    private const float Slack = 1.5f;

    /// <summary>
    /// xUnit runs the layout test once per row, each time with an engine of its own. The flag turns
    /// on the Chinese table, so each size is measured in both languages.
    /// </summary>
    public static TheoryData<int, int, bool> Screens() => new()
    {
        { 1280, 720, false },
        { 1920, 1080, false },
        { 1024, 768, false },
        { 1280, 720, true },
        { 1920, 1080, true },
        { 1024, 768, true },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryPanel_FitsTheScreen_WithItsTextsInsideAndItsControlsApart(int width, int height, bool chinese)
    {
        var engine = new GameEngine(PrefStore.InMemory(), SceneCatalog.Create());
        // The size and, below, the translation are set before the start, so both are in place
        // before the menu object appears.
        engine.Screen.ReportSize(width, height);
        if (chinese)
        {
            PackagedResources.Register(engine.Resources);
            // The table only: the marked formats of the game's classes stay as they are for the other tests.
            TranslatorManager.Init(engine, []);
        }
        engine.Start(GameScenes.StartUp);
        Assert.True(engine.RunUntil(() => MenuObject.Of(engine) != null && engine.Scenes.ActiveIndex == 1, 120, Frame));
        var menu = MenuObject.Of(engine)!;
        var p = menu.Panels;
        var problems = new List<string>();

        // The main menu scene's panels, the car selection among them.
        engine.RunFrames(5, Frame);
        // The search takes in inactive objects, because a panel that is not showing would
        // otherwise not be found.
        var garage = engine.Objects.FindIncludingInactive(CarSelectView.PanelName)!;
        // The publisher's rest reminder and treasure chest, over the menus.
        var eye = engine.Objects.FindIncludingInactive(PublisherPanels.EyePanelName)!;
        var chest = engine.Objects.FindIncludingInactive(PublisherPanels.ChestPanelName)!;
        foreach (var panel in new[] { p.menuPanel!, p.RegionMenu!, p.pausePanel!, p.Infopanel!, p.Ratecheck!, p.FullAppDisp!,
                     p.DesertHubMenu!, p.ArcticHubMenu!, p.MoonHubMenu!, p.DesertTTSelectMenu!, p.ArcticTTSelectMenu!, p.MoonTTSelectMenu!, garage, eye, chest })
            Check(engine, menu, panel, problems);

        // The race panels and the pause with its race exits, in a track scene after a finish.
        engine.Scenes.Load(13);
        engine.RunFrames(3, Frame);
        // The longest time the end panel shows, on the scene's own car.
        engine.Objects.FindWithTag(Tags.Player)!.GetComponent<TTender>()!.Ttimer = 754.32f;
        // The pause panel is checked a second time here, because its contents depend on the scene:
        // a track shows race exits that the main menu does not.
        foreach (var panel in new[] { p.TTstartpanel!, p.TTendpanel!, p.pausePanel! })
            Check(engine, menu, panel, problems);
        engine.Scenes.Load(28);
        engine.RunFrames(3, Frame);
        foreach (var panel in new[] { p.FRstartpanel!, p.FRendpanel! })
            Check(engine, menu, panel, problems);

        // Faults are collected instead of asserted one by one, so a failing run names each
        // misplaced text and control for this screen size and not just the first.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // Not vacuous: the panels' words and controls were all looked at.
        Assert.True(checkedTexts > 250, $"only {checkedTexts} texts checked");
        Assert.True(checkedControls > 90, $"only {checkedControls} controls checked");
    }

    // The controls card opened from the settings left the "Language & display" button, built after
    // it on the same panel, drawn and clickable over the card. A card takes every pointer over it.
    [Theory]
    [InlineData(GameScenes.MainMenu, Dustline.Content.Replay.ReplayMenus.ControlsButtonName, Dustline.Content.Replay.ReplayMenus.ControlsPanelName)]
    [InlineData(13, Dustline.Content.Replay.ReplayMenus.ControlsButtonName, Dustline.Content.Replay.ReplayMenus.ControlsPanelName)]
    [InlineData(13, DisplaySettingsPanel.OpenButtonName, DisplaySettingsPanel.PanelName)]
    public void ACardOpenedFromThePausePanel_TakesEveryPointerOverIt(int scene, string opener, string card)
    {
        var engine = new GameEngine(PrefStore.InMemory(), SceneCatalog.Create());
        engine.Screen.ReportSize(1280, 720);
        engine.Start(GameScenes.StartUp);
        Assert.True(engine.RunUntil(() => MenuObject.Of(engine) != null && engine.Scenes.ActiveIndex == 1, 120, Frame));
        // Start-up has already ended in the main menu, so that case needs no further load.
        if (scene != GameScenes.MainMenu)
        {
            engine.Scenes.Load(scene);
            engine.RunFrames(3, Frame);
        }
        var panels = MenuObject.Of(engine)!.Panels;
        panels.ShowPausePanel();
        engine.RunFrames(20, Frame);
        var button = panels.pausePanel!.Transform.FindDeep(opener)!.Object.GetComponent<Button>()!;
        // Pressed directly instead of through a touch, so opening the card does not depend on what
        // lies at the button's position.
        button.Press();
        engine.RunFrames(20, Frame);
        var modal = engine.Objects.FindIncludingInactive(card)!;
        Assert.True(modal.ActiveInHierarchy, $"{opener} did not open {card}");

        var area = ScreenRect(modal.GetComponent<RectTransform>()!);
        var owned = new List<Selectable>();
        // The card hangs under the pause panel too, so this list also holds the card's own
        // controls; the loop skips those, since they are meant to take the pointer.
        panels.pausePanel.GetComponentsInChildren(owned, includeInactive: false);
        int under = 0;
        foreach (var control in owned)
        {
            if (!control.IsActiveAndEnabled || control.Transform.IsChildOf(modal.Transform)) continue;
            var r = ScreenRect(control.Rect);
            // A control counts as covered when its centre lies in the card's area. One that merely
            // reaches under the card's edge, with its centre outside, is not tested.
            var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            if (!area.Contains(centre)) continue;
            under++;
            // The hit must belong to the card or something inside it. A null hit fails as well,
            // since the card would then be letting the pointer through to nothing.
            var hit = engine.UI.HitTest(centre);
            Assert.True(hit != null && hit.Transform.IsChildOf(modal.Transform), $"'{control.Name}' is over the {card} card");
        }
        // Without this count the loop would pass without testing anything if the card covered no
        // control.
        Assert.True(under > 0, "nothing of the pause panel lies under the card");
    }

    /// <summary>
    /// Totals over the Check calls of one test case. xUnit creates a new instance of the class for
    /// each case, so they start at zero for each screen size.
    /// </summary>
    private int checkedTexts, checkedControls;

    /// <summary>
    /// Shows one panel and appends what is wrong with it to problems; it asserts nothing itself.
    /// Texts and controls are gathered from the given panel's children, so another panel still
    /// showing does not enter the measurements. The panel must exist in the current scene's menu
    /// object or scene.
    /// </summary>
    private void Check(GameEngine engine, MenuObject menu, SceneObject panel, List<string> problems)
    {
        var panels = new[] { menu.Panels.menuPanel, menu.Panels.RegionMenu, menu.Panels.pausePanel, menu.Panels.Infopanel, menu.Panels.Ratecheck,
            menu.Panels.FullAppDisp, menu.Panels.DesertHubMenu, menu.Panels.ArcticHubMenu, menu.Panels.MoonHubMenu, menu.Panels.DesertTTSelectMenu,
            menu.Panels.ArcticTTSelectMenu, menu.Panels.MoonTTSelectMenu, menu.Panels.TTstartpanel, menu.Panels.FRstartpanel, menu.Panels.TTendpanel,
            menu.Panels.FRendpanel, menu.Panels.optionsTint };
        // The panel under test is switched off here as well if it is in the list, so it is shown
        // afresh below. The null check allows for panels the menu object does not have.
        foreach (var other in panels) other?.SetActive(false);
        // The pause panel goes through its own show method, as it does in play, while the others
        // are simply switched on.
        if (panel == menu.Panels.pausePanel) menu.Panels.ShowPausePanel();
        else panel.SetActive(true);
        // Past the panel's appearing; it settles at full size.
        engine.RunFrames(20, Frame);

        // The screen grown by the slack on each side: at 1280x720 it runs from -1.5 to 1281.5
        // across and from -1.5 to 721.5 upwards.
        var screen = new Engine.UI.Rect(-Slack, -Slack, engine.Screen.Width + 2 * Slack, engine.Screen.Height + 2 * Slack);
        string where = $"{engine.Screen.Width}x{engine.Screen.Height} {panel.Name}";
        if (panel.GetComponent<RectTransform>() is { } own && !Inside(screen, ScreenRect(own))) problems.Add($"{where}: the panel runs off the screen");

        var texts = new List<Text>();
        panel.GetComponentsInChildren(texts, includeInactive: false);
        foreach (var t in texts)
        {
            if (!t.IsActiveAndEnabled || t.Content.Length == 0) continue;
            checkedTexts++;
            // Both sizes are in the text's own units, before any scaling to the screen, so the
            // comparison holds at each resolution.
            var size = t.TextSize;
            var rect = t.Rect.Rect;
            if (size.X > rect.Width + Slack || size.Y > rect.Height + Slack)
                problems.Add($"{where}: '{t.Content}' ({size.X:0}×{size.Y:0}) does not fit '{t.Name}' ({rect.Width:0}×{rect.Height:0})");
            if (!Inside(screen, ScreenRect(t.Rect))) problems.Add($"{where}: '{t.Content}' is off the screen");
        }

        var controls = new List<Selectable>();
        panel.GetComponentsInChildren(controls, includeInactive: false);
        controls.RemoveAll(c => !c.IsActiveAndEnabled);
        checkedControls += controls.Count;

        // Words outside a control must not run into one.
        foreach (var t in texts)
        {
            // A text with a Selectable above it is that control's label and lies over it on
            // purpose, so it is left out.
            if (!t.IsActiveAndEnabled || t.Content.Length == 0 || t.Object.GetComponentInParent<Selectable>() != null) continue;
            // The block of the words is used, not the text's rectangle: a wide rectangle may reach
            // over a control while its words stay clear of it.
            var block = TextBlock(t);
            foreach (var c in controls)
                if (Overlap(block, ScreenRect(c.Rect))) problems.Add($"{where}: '{t.Content}' runs into '{c.Name}'");
        }
        for (int i = 0; i < controls.Count; i++)
        {
            var a = ScreenRect(controls[i].Rect);
            if (!Inside(screen, a)) problems.Add($"{where}: '{controls[i].Name}' is off the screen");
            // Starting at i + 1 compares each pair once and no control with itself: three controls
            // give (0,1), (0,2) and (1,2).
            for (int j = i + 1; j < controls.Count; j++)
            {
                var b = ScreenRect(controls[j].Rect);
                if (Overlap(a, b))
                    problems.Add($"{where}: '{controls[i].Name}' and '{controls[j].Name}' overlap");
            }
        }
    }

    /// <summary>
    /// Rectangles must share more than one unit on both axes to count, so controls that touch or
    /// are off by rounding pass. If a ends at 100, b starting at 99 is clear of it, while b
    /// starting at 98 overlaps.
    /// </summary>
    private static bool Overlap(Engine.UI.Rect a, Engine.UI.Rect b) =>
        a.X < b.XMax - 1f && b.X < a.XMax - 1f && a.Y < b.YMax - 1f && b.Y < a.YMax - 1f;

    /// <summary>Where a text's laid-out lines sit on screen: its block, placed in its rectangle by its alignment.</summary>
    private static Engine.UI.Rect TextBlock(Text t)
    {
        var r = ScreenRect(t.Rect);
        // Screen units per unit of the text's own space: a rectangle 200 wide that covers 300 on
        // screen gives 1.5. The same factor serves the height, and a zero width falls back to 1 to
        // avoid dividing by zero.
        float scale = t.Rect.Rect.Width > 0f ? r.Width / t.Rect.Rect.Width : 1f;
        var size = t.TextSize * scale;
        int a = (int)t.Alignment;
        // This relies on the alignment values running 0 to 8 in rows of three. The remainder picks
        // the column (0, 0.5, 1) and the whole-number quotient picks the row, counted down from
        // the greatest Y (1, 0.5, 0). Value 4 gives 0.5 and 0.5, the centre; value 2 gives 1 and
        // 1. With 300 of width, a block 120 wide and fx 0.5, the block starts 90 in.
        float fx = (a % 3) * 0.5f, fy = 1f - (a / 3) * 0.5f;
        return new Engine.UI.Rect(r.X + (r.Width - size.X) * fx, r.Y + (r.Height - size.Y) * fy, size.X, size.Y);
    }

    /// <summary>
    /// Edges that coincide count as inside; any tolerance has to be built into outer by the caller.
    /// </summary>
    private static bool Inside(Engine.UI.Rect outer, Engine.UI.Rect r) =>
        r.X >= outer.X && r.Y >= outer.Y && r.XMax <= outer.XMax && r.YMax <= outer.YMax;

    /// <summary>
    /// Turns a transform's world corners into an upright rectangle, taking world X and Y as screen
    /// positions. Corners 0 and 2 are opposite each other, and the minimum and maximum put them in
    /// order even if the transform is mirrored. A rotated one would not be enclosed correctly from
    /// two corners.
    /// </summary>
    private static Engine.UI.Rect ScreenRect(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var min = Vector2.Min(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
        var max = Vector2.Max(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
        return Engine.UI.Rect.FromMinMax(min, max);
    }
}
