using Dustline.Engine;

namespace Dustline.Game.Menus;

/// <summary>The menu's quit button.</summary>
public sealed class QuitApplication : Behaviour
{
    /// <summary>Asks the game to end, then writes the stored progress to disk.</summary>
    public void AndroidQuit()
    {
        Engine.RequestQuit();
        Prefs.Save();
    }

    /// <summary>Does nothing (a quit that the build leaves to the platform).</summary>
    public void Quit()
    {
    }
}
