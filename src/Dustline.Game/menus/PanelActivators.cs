using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Menus;

/// <summary>The panel controller on the persistent menu object, or null when there is none.</summary>
internal static class MenuPanels
{
    public static ShowPanelsExt? Find(GameEngine engine) =>
        engine.Objects.Find(ObjectNames.Menu)?.GetComponent<ShowPanelsExt>();
}

/// <summary>Opens the world selection; its operation is wired to a control in the scene.</summary>
public sealed class RegionMenuActivator : Behaviour
{
    public void RegionMenuActive() => MenuPanels.Find(Engine)?.ShowRegionMenu();
}

/// <summary>Opens the Desert hub menu when its scene is built.</summary>
public sealed class DesertHubActivator : Behaviour
{
    protected override void OnCreate() => MenuPanels.Find(Engine)?.ShowDesertHubMenu();
}

/// <summary>Opens the Desert track selection when its scene is built.</summary>
public sealed class DesertTTMenuActivator : Behaviour
{
    protected override void OnCreate() => MenuPanels.Find(Engine)?.ShowDesertTTSelectMenu();
}

/// <summary>Opens the Arctic hub menu when its scene is built.</summary>
public sealed class ArcticHubActivator : Behaviour
{
    protected override void OnCreate() => MenuPanels.Find(Engine)?.ShowArcticHubMenu();
}

/// <summary>Opens the Arctic track selection when its scene is built.</summary>
public sealed class ArcticTTMenuActivator : Behaviour
{
    protected override void OnCreate() => MenuPanels.Find(Engine)?.ShowArcticTTSelectMenu();
}

/// <summary>Opens the Moon hub menu when its scene is built.</summary>
public sealed class MoonHubActivator : Behaviour
{
    protected override void OnCreate() => MenuPanels.Find(Engine)?.ShowMoonHubMenu();
}

/// <summary>Opens the Moon track selection when its scene is built.</summary>
public sealed class MoonTTMenuActivator : Behaviour
{
    protected override void OnCreate() => MenuPanels.Find(Engine)?.ShowMoonTTSelectMenu();
}

/// <summary>After every scene load, hides both pause icons until something shows one.</summary>
public sealed class HidePauseIconThingy : Behaviour
{
    protected override void OnSceneLoaded(int buildIndex)
    {
        var panels = MenuPanels.Find(Engine);
        if (panels is null) return;
        panels.HidePauseIcon();
        panels.HideUnPauseIcon();
    }
}
