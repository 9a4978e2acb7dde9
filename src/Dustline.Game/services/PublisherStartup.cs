using Dustline.Engine;
using Dustline.Game.Publisher.Fixes;

namespace Dustline.Game.Services;

/// <summary>
/// The publisher services' start-up in the first scene: keeps the services alive for the whole
/// run, then hands over to the main menu.
/// </summary>
public sealed class PublisherStartup : Behaviour
{
    protected override void OnStart()
    {
        Engine.KeepAcrossLoads(Object);
        // The game's own scenes start after this one: the main menu.
        Engine.Scenes.Load(SceneFix.SceneStartOffset);
    }
}
