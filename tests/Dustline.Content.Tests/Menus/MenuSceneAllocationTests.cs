using Dustline.Content.Menus;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Menus;

[Collection(Races.AloneCollection.Name)]
public class MenuSceneAllocationTests
{
    // The main menu's garage (the stand turning the chosen vehicle, the drifting camera, the music)
    // and a world's track list (records read into labels, medals, the backdrop) are on screen for
    // as long as a player looks at them: their frames make no garbage either.
    [Fact]
    public void TheMainMenuAndATrackList_AllocateNothingPerFrame()
    {
        var d = MenuDriver.Boot(Device.Keyboard);
        var panels = d.Menu.Panels;
        Assert.True(panels.menuPanel!.ActiveSelf);
        d.Seconds(1f);
        Assert.Equal(0, Allocations.Steady(() => d.Frames(300)));

        d.Engine.Scenes.Load(GameScenes.TimeTrialMenuOf(Region.Arctic));
        d.Seconds(2f);
        Assert.True(panels.ArcticTTSelectMenu!.ActiveSelf);
        Assert.Equal(0, Allocations.Steady(() => d.Frames(300)));
    }
}
