using Dustline.Engine;
using Dustline.Game.State;
using Dustline.Game.Vehicle;

namespace Dustline.Sandbox.TestDrive;

/// <summary>
/// The air-control settings the game's vehicles look for on the menu object. Test scenes that
/// start without the main menu get a stand-in that reads the player's stored choice.
/// </summary>
public static class TestAirControl
{
    public const string Name = "TestAirControl";

    public static void Ensure(GameEngine engine)
    {
        var menu = engine.Objects.FindWithTag(Tags.MainMenu);
        if (menu?.GetComponent<AirtiltToggle>() != null) return;
        if (menu is null)
        {
            menu = engine.CreateObject(Name);
            menu.Tag = Tags.MainMenu;
        }
        menu.AddComponent<AirtiltToggle>();
    }
}
