using Dustline.Engine;

namespace Dustline.Game.Services;

/// <summary>
/// The desktop stand-in for the publisher's host bridge: there is no ad network or host here, so
/// each call is logged and returns at once.
/// </summary>
public sealed class DesktopPublisherServices : Behaviour, IPublisherServices
{
    public void HideLoadingPanel() => Log.Debug("Publisher services: hide loading panel.");

    public void SetOnScreenLogVisible(bool visible) => Log.Debug($"Publisher services: on-screen log {(visible ? "on" : "off")}.");
}
