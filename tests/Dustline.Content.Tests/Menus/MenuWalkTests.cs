using Dustline.Content.Menus;
using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Menus;

// The whole path a player walks, with one device at a time: start, main menu, a vehicle, a
// world, its hub, its track list, a track, pause, a setting, back.
public class MenuWalkTests
{
    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Mouse)]
    [InlineData(Device.Gamepad)]
    public void ThePathFromStartToATrackAndItsPause_WorksWithOneDeviceAlone(Device device)
    {
        var d = MenuDriver.Boot(device);
        var engine = d.Engine;
        var menu = d.Menu;
        var panels = menu.Panels;
        var loads = new List<int>();
        var iconsAfterLoad = new List<bool>();
        engine.Scenes.Loaded += i =>
        {
            loads.Add(i);
            iconsAfterLoad.Add(panels.PauseIcon!.ActiveSelf || panels.UnPauseIcon!.ActiveSelf);
        };

        // Main menu → the car selection, one vehicle on.
        d.Press(MenuDriver.Control(panels.menuPanel, MenuObject.PlayButtonName));
        var garage = engine.Objects.Find(CarSelectView.PanelName);
        Assert.NotNull(garage);
        Assert.False(panels.menuPanel!.ActiveSelf);
        Assert.Equal(1, engine.Prefs.GetInt(PrefKeys.ActiveCar, 0));
        d.Press(MenuDriver.Control(garage, CarSelectView.NextButtonName));
        Assert.Equal(2, engine.Prefs.GetInt(PrefKeys.ActiveCar, 0));

        // → the worlds → the Desert hub.
        d.Press(MenuDriver.Control(garage, CarSelectView.ChooseButtonName));
        Assert.True(panels.RegionMenu!.ActiveSelf);
        d.Press(MenuDriver.Control(panels.RegionMenu, MenuObject.WorldButtonName(Region.Desert)));
        Assert.True(d.Until(() => engine.Scenes.ActiveIndex == GameScenes.DesertHub && menu.ColorFade.CurrentStateName == MenuFades.IdleState));
        Assert.True(panels.DesertHubMenu!.ActiveSelf);
        Assert.False(panels.RegionMenu.ActiveSelf);
        Assert.False(panels.optionsTint!.ActiveSelf);
        Assert.False(menu.Start.inMainMenu);

        // → the track list → track 1.
        d.Press(MenuDriver.Control(panels.DesertHubMenu, MenuObject.TimeTrialsButtonName));
        Assert.True(d.Until(() => engine.Scenes.ActiveIndex == 3 && menu.ColorFade.CurrentStateName == MenuFades.IdleState));
        Assert.True(panels.DesertTTSelectMenu!.ActiveSelf);
        Assert.False(panels.DesertHubMenu.ActiveSelf);
        d.Press(MenuDriver.Control(panels.DesertTTSelectMenu, MenuObject.TrackButtonName(1)));
        Assert.True(d.Until(() => engine.Scenes.ActiveIndex == 6 && menu.ColorFade.CurrentStateName == MenuFades.IdleState));
        Assert.False(panels.DesertTTSelectMenu.ActiveSelf);

        // The race waits on its start panel with the clock stopped; Start lets it run.
        Assert.True(panels.TTstartpanel!.ActiveSelf);
        Assert.Equal(0f, engine.Time.TimeScale);
        d.Press(MenuDriver.Control(panels.TTstartpanel, MenuObject.TimeTrialStartButtonName));
        Assert.False(panels.TTstartpanel.ActiveSelf);
        Assert.Equal(1f, engine.Time.TimeScale);

        // Pause: the cancel button, or with the mouse the pause button on screen.
        if (device == Device.Mouse) ClickHudPause(d);
        else d.Cancel();
        Assert.True(menu.Pause.IsPaused);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.True(engine.Audio.Paused);
        Assert.True(panels.pausePanel!.ActiveSelf);
        Assert.True(panels.pauseexit!.ActiveSelf);
        Assert.False(panels.settingsexit!.ActiveSelf);

        // A setting, then back to the race.
        d.Press(MenuDriver.Control(panels.pausePanel, MenuObject.HighestButtonName));
        Assert.Equal(2, engine.Prefs.GetInt(PrefKeys.QualityInt, -1));
        Assert.True(menu.Quality.onLight3!.ActiveSelf);
        Assert.False(menu.Quality.onLight2!.ActiveSelf);
        if (device == Device.Mouse) d.Press(MenuDriver.Control(panels.pausePanel, MenuObject.ResumeButtonName));
        else d.Cancel();
        Assert.False(menu.Pause.IsPaused);
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.False(engine.Audio.Paused);
        Assert.False(panels.pausePanel.ActiveSelf);

        // And the way back to the track list: pause again and leave.
        if (device == Device.Mouse) ClickHudPause(d);
        else d.Cancel();
        Assert.True(menu.Pause.IsPaused);
        d.Press(MenuDriver.Control(panels.pausePanel, MenuObject.ExitButtonName));
        Assert.True(d.Until(() => engine.Scenes.ActiveIndex == 3 && menu.ColorFade.CurrentStateName == MenuFades.IdleState));
        Assert.True(panels.DesertTTSelectMenu.ActiveSelf);
        Assert.False(menu.Pause.IsPaused);
        Assert.Equal(1f, engine.Time.TimeScale);

        Assert.Equal(new[] { 2, 3, 6, 3 }, loads);
        Assert.All(iconsAfterLoad, shown => Assert.False(shown));
    }

    // The race HUD's own pause button, top right, which the mouse presses like a finger.
    private static void ClickHudPause(MenuDriver d)
    {
        var hud = Dustline.Content.Races.RaceScene.Find(d.Engine)!.DrivingHud;
        var button = hud.Transform.FindDeep(Dustline.Content.Hud.CarHud.PauseName)!.Object.GetComponent<Dustline.Engine.UI.RectTransform>()!;
        d.Click(MenuDriver.ScreenRect(button).Center);
    }
}
