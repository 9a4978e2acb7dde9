using Dustline.Content.Menus;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Menus;

public class MenuAllocationTests
{
    // A menu on screen is a steady frame too: the turning stand, the drifting camera, the focus
    // keeper, the indicators that read the store and the music loader must make no garbage.
    [Fact]
    public void TheMenusOnScreen_AllocateNothingPerFrame()
    {
        var d = MenuDriver.Boot(Device.Keyboard);
        var panels = d.Menu.Panels;
        d.Press(MenuDriver.Control(panels.menuPanel, MenuObject.PlayButtonName));
        d.Seconds(1f);
        Assert.Equal(0, Allocations.Steady(() => d.Frames(300)));

        d.Engine.Scenes.Load(GameScenes.MoonHub);
        d.Seconds(2f);
        Assert.True(panels.MoonHubMenu!.ActiveSelf);
        Assert.Equal(0, Allocations.Steady(() => d.Frames(300)));

        d.Menu.Pause.DoPause();
        d.Seconds(1f);
        Assert.Equal(0, Allocations.Steady(() => d.Frames(300)));
    }
}
