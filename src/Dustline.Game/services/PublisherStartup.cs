using Dustline.Engine;

namespace Dustline.Game.Services;

/// <summary>
/// The publisher services' start-up in the first scene: keeps the services alive for the whole
/// run, then hands over to the main menu.
/// </summary>
public sealed class PublisherStartup : Behaviour
{
    /// <summary>
    /// The scene the start-up hands over to: the main menu, the first of the game's own. The
    /// bridge keeps its own constant, so it depends on nothing above the engine.
    /// </summary>
    public const int FirstGameScene = 1;

    protected override void OnStart()
    {
        Engine.KeepAcrossLoads(Object);
        Engine.Scenes.Load(FirstGameScene);
    }
}
