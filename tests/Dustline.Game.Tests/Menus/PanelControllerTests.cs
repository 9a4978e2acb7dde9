/*
 * Runs the show, hide and clear operations of ShowPanelsExt and checks which panels are active and
 * whether the menu came to the front. InScene gives each test a fresh engine started in a chosen
 * scene, because the pause panel and the return from settings depend on the scene index. Panels
 * are looked up by name in MenuFixture, and the table-driven test also calls its operations by
 * name, through reflection.
 */
using Dustline.Engine;
using Dustline.Game.Menus;
using Dustline.Game.State;
using Dustline.Game.Tests.Race;

namespace Dustline.Game.Tests.Menus;

public class PanelControllerTests
{
    /// <summary>
    /// The names in skip are panels the fixture leaves out, which lets a test see how an operation
    /// behaves when one is missing.
    /// </summary>
    private static (GameEngine Engine, MenuFixture Menu) InScene(int buildIndex, params string[] skip)
    {
        var engine = GameEngines.Create();
        engine.Start(buildIndex);
        return (engine, MenuFixture.Create(engine, skip));
    }

    /// <summary>
    /// The rows with true are the scenes that have a menu of their own, the same four that
    /// ContextHideSettingsMenu returns from below. The others get the pause exit.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(14, true)]
    [InlineData(26, true)]
    [InlineData(16, false)]
    [InlineData(5, false)]
    [InlineData(37, false)]
    public void ShowPausePanel_ChoosesTheExitByScene_AndBringsTheMenuToTheFront(int scene, bool settingsExit)
    {
        var (_, menu) = InScene(scene);
        // Both exits start in the opposite state to the expected one, so the operation has to
        // switch one on and the other off to pass.
        menu.Panel["pauseexit"].SetActive(settingsExit);
        menu.Panel["settingsexit"].SetActive(!settingsExit);

        menu.Panels.ShowPausePanel();

        Assert.True(menu.IsShown("pausePanel"));
        Assert.True(menu.IsShown("optionsTint"));
        Assert.Equal(settingsExit, menu.IsShown("settingsexit"));
        Assert.Equal(!settingsExit, menu.IsShown("pauseexit"));
        Assert.True(menu.MenuInFront);

        menu.Panels.HidePausePanel();
        Assert.False(menu.IsShown("pausePanel"));
        Assert.False(menu.IsShown("optionsTint"));
    }

    private static readonly string[] ClearedByBoth =
    {
        "optionsTint", "pausePanel", "RegionMenu", "FRstartpanel", "FRendpanel", "TTstartpanel", "TTendpanel",
        "DesertTTSelectMenu", "ArcticTTSelectMenu", "MoonTTSelectMenu",
    };

    /// <summary>
    /// ClearPanels hides these three on top of the ten above, 13 in all; ClearMostPanels must leave
    /// them showing.
    /// </summary>
    private static readonly string[] ClearedOnlyByClearPanels = { "Infopanel", "Ratecheck", "FullAppDisp" };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Clearing_HidesItsPanels_AndLeavesMenuHubsExitsAndIcons(bool all)
    {
        var (_, menu) = InScene(6);
        // With everything shown first, whatever is hidden afterwards was hidden by the clearing.
        foreach (var panel in menu.Panel.Values) panel.SetActive(true);

        if (all) menu.Panels.ClearPanels();
        else menu.Panels.ClearMostPanels();

        // The whole set of hidden panels is compared, sorted on both sides, so a panel hidden by
        // mistake fails the test just as one left showing does. A panel newly added to the
        // clearing has to go into the lists above.
        var hidden = menu.Panel.Where(p => !p.Value.ActiveSelf).Select(p => p.Key).OrderBy(k => k);
        var expected = (all ? ClearedByBoth.Concat(ClearedOnlyByClearPanels) : ClearedByBoth).OrderBy(k => k);
        Assert.Equal(expected, hidden);
    }

    /// <summary>
    /// Each operation must be the exact name of a public method and have a partner with Show
    /// replaced by Hide, as ShowMenu has HideMenu.
    /// </summary>
    public static TheoryData<string, string, bool> ShowOperations() => new()
    {
        // operation, panel it shows, whether the menu comes to the front
        { "ShowMenu", "menuPanel", true },
        { "ShowRegionMenu", "RegionMenu", true },
        { "ShowFRstartpanel", "FRstartpanel", true },
        { "ShowFRendpanel", "FRendpanel", true },
        { "ShowTTstartpanel", "TTstartpanel", true },
        { "ShowInfopanel", "Infopanel", true },
        { "ShowRateCheck", "Ratecheck", true },
        { "ShowTTendpanel", "TTendpanel", false },
        { "ShowPauseIcon", "PauseIcon", false },
        { "ShowUnPauseIcon", "UnPauseIcon", false },
        { "ShowDesertHubMenu", "DesertHubMenu", false },
        { "ShowDesertTTSelectMenu", "DesertTTSelectMenu", false },
        { "ShowArcticHubMenu", "ArcticHubMenu", false },
        { "ShowArcticTTSelectMenu", "ArcticTTSelectMenu", false },
        { "ShowMoonHubMenu", "MoonHubMenu", false },
        { "ShowMoonTTSelectMenu", "MoonTTSelectMenu", false },
    };

    [Theory]
    [MemberData(nameof(ShowOperations))]
    public void EachShow_ShowsItsPanel_AndEachHideHidesIt_SomeBringingTheMenuToTheFront(string operation, string panel, bool front)
    {
        var (_, menu) = InScene(6);
        // If the menu were in front from the start, the rows that expect it to come forward would
        // prove nothing.
        Assert.False(menu.MenuInFront);

        Call(menu.Panels, operation);
        Assert.True(menu.IsShown(panel));
        Assert.Equal(front, menu.MenuInFront);

        Call(menu.Panels, operation.Replace("Show", "Hide"));
        Assert.False(menu.IsShown(panel));
    }

    [Fact]
    public void RegionMenu_ComesWithTheBackdrop_AndTakesItAway()
    {
        var (_, menu) = InScene(1);
        menu.Panels.ShowRegionMenu();
        Assert.True(menu.IsShown("optionsTint"));
        menu.Panels.HideRegionMenu();
        Assert.False(menu.IsShown("optionsTint"));

        // The full-version panel has no row in the table, so it is switched on by hand and its
        // hiding is checked here.
        menu.Panel["FullAppDisp"].SetActive(true);
        menu.Panels.HideFullAppDisp();
        Assert.False(menu.IsShown("FullAppDisp"));
    }

    /// <summary>
    /// A null menu marks a scene without one of its own. There the call changes nothing and the
    /// pause panel stays up.
    /// </summary>
    [Theory]
    [InlineData(1, "menuPanel")]
    [InlineData(2, "DesertHubMenu")]
    [InlineData(14, "ArcticHubMenu")]
    [InlineData(26, "MoonHubMenu")]
    [InlineData(6, null)]
    [InlineData(17, null)]
    public void ContextHideSettingsMenu_ReturnsToTheScenesOwnMenu_AndLeavesLevelsAlone(int scene, string? restored)
    {
        var (_, menu) = InScene(scene);
        menu.Panels.ShowPausePanel();

        menu.Panels.ContextHideSettingsMenu();

        Assert.Equal(restored is null, menu.IsShown("pausePanel"));
        Assert.True(menu.IsShown("optionsTint"));
        // All four menus are looked at, so opening the right one together with another would also
        // fail.
        var shownMenus = new[] { "menuPanel", "DesertHubMenu", "ArcticHubMenu", "MoonHubMenu" }.Where(menu.IsShown);
        Assert.Equal(restored is null ? Array.Empty<string>() : new[] { restored }, shownMenus);
    }

    [Fact]
    public void AMissingPanel_StopsTheOperationThere_KeepingWhatItSwitched()
    {
        var (engine, menu) = InScene(6, "optionsTint", "RegionMenu");
        var log = new LogCapture(engine.Log);
        foreach (var panel in menu.Panel.Values) panel.SetActive(true);

        menu.Panels.ShowPausePanel();
        Assert.True(menu.IsShown("pausePanel"));
        // Coming to the front is a later step than the missing backdrop, so it is not reached. The
        // call ends with a logged warning and no exception gets out to the caller.
        Assert.False(menu.MenuInFront);

        menu.Panels.ClearPanels();
        Assert.True(menu.IsShown("pausePanel"));  // the backdrop comes first and is missing
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'optionsTint'"));
    }

    [Fact]
    public void Activators_OpenTheirMenuOnCreation_AndBothPauseIconsStartHiddenInEveryScene()
    {
        var (engine, menu) = InScene(1);
        menu.Menu.AddComponent<HidePauseIconThingy>();
        var scene = engine.CreateObject("SceneMenus");
        scene.AddComponent<DesertHubActivator>();
        scene.AddComponent<ArcticTTMenuActivator>();
        scene.AddComponent<MoonHubActivator>();
        // No frame has run since the components were added, so they must open their menus while
        // being added. RegionMenuActivator below is different: its menu is opened by a call to its
        // method.
        Assert.True(menu.IsShown("DesertHubMenu"));
        Assert.True(menu.IsShown("ArcticTTSelectMenu"));
        Assert.True(menu.IsShown("MoonHubMenu"));
        Assert.False(menu.IsShown("DesertTTSelectMenu"));
        scene.AddComponent<RegionMenuActivator>().RegionMenuActive();
        Assert.True(menu.IsShown("RegionMenu"));

        // The icons are shown by hand first, so finding them hidden after the load is a real
        // change and not their starting state.
        menu.Panels.ShowPauseIcon();
        menu.Panels.ShowUnPauseIcon();
        engine.Scenes.Load(16);
        engine.RunFrame(GameEngines.Frame);
        Assert.False(menu.IsShown("PauseIcon"));
        Assert.False(menu.IsShown("UnPauseIcon"));
    }

    /// <summary>
    /// The compiler does not check these names. A misspelt or renamed operation makes GetMethod
    /// return null, and the test then fails with a null reference.
    /// </summary>
    private static void Call(ShowPanelsExt panels, string operation) =>
        typeof(ShowPanelsExt).GetMethod(operation)!.Invoke(panels, null);
}
