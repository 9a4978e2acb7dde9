namespace Dustline.Game.Services;

/// <summary>
/// The publisher's host bridge: advertising, its own panels and the host message receiver.
/// Calls are fire-and-forget; every game feature works when they do nothing.
/// </summary>
public interface IPublisherServices
{
    void HideLoadingPanel();
    void SetOnScreenLogVisible(bool visible);
}
