using Dustline.Engine;

namespace Dustline.Game.Services;

/// <summary>Finds the publisher services' parts in the running game; null before start-up has made them.</summary>
public static class PublisherServices
{
    public static IAdBridge? Bridge(GameEngine? engine) => engine?.Objects.FindFirst<IAdBridge>();

    public static IHostMessageReceiver? Receiver(GameEngine? engine) => engine?.Objects.FindFirst<IHostMessageReceiver>();
}
