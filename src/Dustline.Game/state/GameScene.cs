using Dustline.Engine;
using Dustline.Game.Services;

namespace Dustline.Game.State;

/// <summary>Before a game scene's first frame, hides the publisher's loading panel and on-screen log.</summary>
public sealed class GameScene : Behaviour
{
    protected override void OnStart()
    {
        var services = Engine.Objects.FindFirst<IPublisherServices>();
        if (services is null) return;
        services.HideLoadingPanel();
        services.SetOnScreenLogVisible(false);
    }
}
