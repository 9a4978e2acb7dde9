using Dustline.Engine;

namespace Dustline.Game.Menus;

/// <summary>Loads a scene on top of the current one, keeping the current scene's objects.</summary>
public sealed class LoadAdditive : Behaviour
{
    public void LoadAddOnClick(int level) => Engine.Scenes.LoadAdditive(level);
}
