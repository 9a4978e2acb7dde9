using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Menus;

/// <summary>
/// The panel controller on the persistent menu object: one show and one hide per menu panel or
/// race overlay, two clearing operations and two that depend on the scene. Panels are shown by
/// activating their objects. Some operations also bring the whole menu to the front, by moving
/// the controller's own object to the last place among its siblings (drawn last). An operation
/// that meets an unset panel stops there; what it switched before stays switched.
/// </summary>
public sealed class ShowPanelsExt : Behaviour
{
    /// <summary>Dimming backdrop behind the modal panels.</summary>
    public SceneObject? optionsTint;

    /// <summary>The main menu.</summary>
    public SceneObject? menuPanel;

    /// <summary>The pause panel, which is also the settings view.</summary>
    public SceneObject? pausePanel;

    /// <summary>The pause panel's exit control used inside races and free runs.</summary>
    public SceneObject? pauseexit;

    /// <summary>The pause panel's exit control used in the menus and hubs.</summary>
    public SceneObject? settingsexit;

    /// <summary>Fuel-run start panel.</summary>
    public SceneObject? FRstartpanel;

    /// <summary>Fuel-run end panel.</summary>
    public SceneObject? FRendpanel;

    /// <summary>Time-trial start panel.</summary>
    public SceneObject? TTstartpanel;

    /// <summary>Time-trial end panel, holding the tracks' result evaluators.</summary>
    public SceneObject? TTendpanel;

    /// <summary>On-screen pause button.</summary>
    public SceneObject? PauseIcon;

    /// <summary>On-screen resume button.</summary>
    public SceneObject? UnPauseIcon;

    /// <summary>World selection (Desert, Arctic, Moon).</summary>
    public SceneObject? RegionMenu;

    /// <summary>Desert hub menu.</summary>
    public SceneObject? DesertHubMenu;

    /// <summary>Desert track selection.</summary>
    public SceneObject? DesertTTSelectMenu;

    /// <summary>Arctic hub menu.</summary>
    public SceneObject? ArcticHubMenu;

    /// <summary>Arctic track selection.</summary>
    public SceneObject? ArcticTTSelectMenu;

    /// <summary>Moon hub menu.</summary>
    public SceneObject? MoonHubMenu;

    /// <summary>Moon track selection.</summary>
    public SceneObject? MoonTTSelectMenu;

    /// <summary>Information panel.</summary>
    public SceneObject? Infopanel;

    /// <summary>Prompt asking the player to rate the game.</summary>
    public SceneObject? Ratecheck;

    /// <summary>Full-app display panel; only ever hidden here.</summary>
    public SceneObject? FullAppDisp;

    private Transform? panel;

    public void ShowMenu() => ShowToFront(menuPanel, nameof(menuPanel));

    public void HideMenu() => Off(menuPanel, nameof(menuPanel));

    public void ShowRegionMenu()
    {
        panel = Transform;
        if (!On(RegionMenu, nameof(RegionMenu)) || !On(optionsTint, nameof(optionsTint))) return;
        panel.SetAsLastSibling();
    }

    public void HideRegionMenu()
    {
        if (Off(RegionMenu, nameof(RegionMenu))) Off(optionsTint, nameof(optionsTint));
    }

    /// <summary>
    /// Opens the pause panel over everything, with the exit control of the scene: the settings
    /// exit in the main menu and the hubs, the race exit everywhere else.
    /// </summary>
    public void ShowPausePanel()
    {
        panel = Transform;
        if (!On(pausePanel, nameof(pausePanel)) || !On(optionsTint, nameof(optionsTint))) return;
        panel.SetAsLastSibling();
        if (IsMenuOrHub(Engine.Scenes.ActiveIndex))
        {
            if (On(settingsexit, nameof(settingsexit))) Off(pauseexit, nameof(pauseexit));
        }
        else
        {
            if (Off(settingsexit, nameof(settingsexit))) On(pauseexit, nameof(pauseexit));
        }
    }

    public void HidePausePanel()
    {
        if (Off(pausePanel, nameof(pausePanel))) Off(optionsTint, nameof(optionsTint));
    }

    public void ShowFRstartpanel() => ShowToFront(FRstartpanel, nameof(FRstartpanel));
    public void HideFRstartpanel() => Off(FRstartpanel, nameof(FRstartpanel));

    public void ShowFRendpanel() => ShowToFront(FRendpanel, nameof(FRendpanel));
    public void HideFRendpanel() => Off(FRendpanel, nameof(FRendpanel));

    public void ShowTTstartpanel() => ShowToFront(TTstartpanel, nameof(TTstartpanel));
    public void HideTTstartpanel() => Off(TTstartpanel, nameof(TTstartpanel));

    /// <summary>Shows the time-trial end panel without changing the drawing order.</summary>
    public void ShowTTendpanel() => On(TTendpanel, nameof(TTendpanel));
    public void HideTTendpanel() => Off(TTendpanel, nameof(TTendpanel));

    public void ShowPauseIcon() => On(PauseIcon, nameof(PauseIcon));
    public void HidePauseIcon() => Off(PauseIcon, nameof(PauseIcon));

    public void ShowUnPauseIcon() => On(UnPauseIcon, nameof(UnPauseIcon));
    public void HideUnPauseIcon() => Off(UnPauseIcon, nameof(UnPauseIcon));

    public void ShowDesertHubMenu() => On(DesertHubMenu, nameof(DesertHubMenu));
    public void HideDesertHubMenu() => Off(DesertHubMenu, nameof(DesertHubMenu));

    public void ShowDesertTTSelectMenu() => On(DesertTTSelectMenu, nameof(DesertTTSelectMenu));
    public void HideDesertTTSelectMenu() => Off(DesertTTSelectMenu, nameof(DesertTTSelectMenu));

    public void ShowArcticHubMenu() => On(ArcticHubMenu, nameof(ArcticHubMenu));
    public void HideArcticHubMenu() => Off(ArcticHubMenu, nameof(ArcticHubMenu));

    public void ShowArcticTTSelectMenu() => On(ArcticTTSelectMenu, nameof(ArcticTTSelectMenu));
    public void HideArcticTTSelectMenu() => Off(ArcticTTSelectMenu, nameof(ArcticTTSelectMenu));

    public void ShowMoonHubMenu() => On(MoonHubMenu, nameof(MoonHubMenu));
    public void HideMoonHubMenu() => Off(MoonHubMenu, nameof(MoonHubMenu));

    public void ShowMoonTTSelectMenu() => On(MoonTTSelectMenu, nameof(MoonTTSelectMenu));
    public void HideMoonTTSelectMenu() => Off(MoonTTSelectMenu, nameof(MoonTTSelectMenu));

    public void ShowInfopanel() => ShowToFront(Infopanel, nameof(Infopanel));
    public void HideInfopanel() => Off(Infopanel, nameof(Infopanel));

    public void ShowRateCheck() => ShowToFront(Ratecheck, nameof(Ratecheck));
    public void HideRateCheck() => Off(Ratecheck, nameof(Ratecheck));

    public void HideFullAppDisp() => Off(FullAppDisp, nameof(FullAppDisp));

    /// <summary>Hides the modal panels, start and end panels and track selections; leaves the main menu, hubs and icons.</summary>
    public void ClearMostPanels() => ClearMost();

    /// <summary>As <see cref="ClearMostPanels"/>, then also the information, rating and full-app panels.</summary>
    public void ClearPanels()
    {
        if (!ClearMost()) return;
        if (Off(Infopanel, nameof(Infopanel)) && Off(Ratecheck, nameof(Ratecheck))) Off(FullAppDisp, nameof(FullAppDisp));
    }

    /// <summary>Closes the settings view back to the scene's own menu (main menu or hub); elsewhere changes nothing.</summary>
    public void ContextHideSettingsMenu()
    {
        int scene = Engine.Scenes.ActiveIndex;
        if (scene == GameScenes.MainMenu && Off(pausePanel, nameof(pausePanel))) On(menuPanel, nameof(menuPanel));
        if (scene == GameScenes.DesertHub && Off(pausePanel, nameof(pausePanel))) On(DesertHubMenu, nameof(DesertHubMenu));
        if (scene == GameScenes.ArcticHub && Off(pausePanel, nameof(pausePanel))) On(ArcticHubMenu, nameof(ArcticHubMenu));
        if (scene == GameScenes.MoonHub && Off(pausePanel, nameof(pausePanel))) On(MoonHubMenu, nameof(MoonHubMenu));
    }

    /// <summary>The main menu and the three hubs, where the pause panel is the settings view.</summary>
    public static bool IsMenuOrHub(int buildIndex) =>
        buildIndex is GameScenes.MainMenu or GameScenes.DesertHub or GameScenes.ArcticHub or GameScenes.MoonHub;

    private bool ClearMost() =>
        Off(optionsTint, nameof(optionsTint)) &&
        Off(pausePanel, nameof(pausePanel)) &&
        Off(RegionMenu, nameof(RegionMenu)) &&
        Off(FRstartpanel, nameof(FRstartpanel)) &&
        Off(FRendpanel, nameof(FRendpanel)) &&
        Off(TTstartpanel, nameof(TTstartpanel)) &&
        Off(TTendpanel, nameof(TTendpanel)) &&
        Off(DesertTTSelectMenu, nameof(DesertTTSelectMenu)) &&
        Off(ArcticTTSelectMenu, nameof(ArcticTTSelectMenu)) &&
        Off(MoonTTSelectMenu, nameof(MoonTTSelectMenu));

    private void ShowToFront(SceneObject? target, string field)
    {
        panel = Transform;
        if (On(target, field)) panel.SetAsLastSibling();
    }

    private bool On(SceneObject? target, string field) => Switch(target, field, true);

    private bool Off(SceneObject? target, string field) => Switch(target, field, false);

    private bool Switch(SceneObject? target, string field, bool active)
    {
        if (target is null || target.IsDestroyed)
        {
            Log.Throttled("ShowPanelsExt." + field, LogLevel.Warning, $"ShowPanelsExt: the panel '{field}' is not set; the operation stops there.");
            return false;
        }
        target.SetActive(active);
        return true;
    }
}
