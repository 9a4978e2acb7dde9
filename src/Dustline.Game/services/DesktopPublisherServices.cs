using System.Globalization;
using Dustline.Engine;

namespace Dustline.Game.Services;

/// <summary>
/// The desktop stand-in for the publisher's host bridge: there is no ad network or host here, so
/// each call is logged and returns at once. A rewarded video that carries an event id is "watched"
/// at once and its reward reported back a moment later, so the reward path runs end to end.
/// </summary>
public sealed class DesktopPublisherServices : Behaviour, IPublisherServices, IAdBridge, IHostMessageReceiver
{
    /// <summary>Seconds of game time between a rewarded-video request and its reward report.</summary>
    public float RewardDelay = 0.5f;

    private readonly HostMessageReceiver receiver = new();

    /// <summary>The publisher's loading panel, shown from start-up until a game scene hides it.</summary>
    public bool LoadingPanelVisible { get; private set; } = true;

    /// <summary>The publisher's on-screen log, on from start-up until a game scene switches it off.</summary>
    public bool OnScreenLogVisible { get; private set; } = true;

    /// <summary>The store channel the game last reported; null until it has.</summary>
    public GamePlatform? Platform { get; private set; }

    public void HideLoadingPanel()
    {
        LoadingPanelVisible = false;
        Log.Debug("Publisher services: hide loading panel.");
    }

    public void SetOnScreenLogVisible(bool visible)
    {
        OnScreenLogVisible = visible;
        Log.Debug($"Publisher services: on-screen log {(visible ? "on" : "off")}.");
    }

    public bool ShowInterstitialAd(object[] args) => Logged(nameof(ShowInterstitialAd), args);
    public bool BaoXiang(object[] args) => Logged(nameof(BaoXiang), args);
    public bool PrivacyPolicy(object[] args) => Logged(nameof(PrivacyPolicy), args);
    public bool ContactCustomerService(object[] args) => Logged(nameof(ContactCustomerService), args);
    public bool MoreWonderful(object[] args) => Logged(nameof(MoreWonderful), args);
    public bool CleanPackageData(object[] args) => Logged(nameof(CleanPackageData), args);
    public bool Init(object[] args) => Logged(nameof(Init), args);

    public bool ShowRewardedVideoAd(object[] args)
    {
        Logged(nameof(ShowRewardedVideoAd), args);
        if (args is { Length: > 0 } && args[0] is string { Length: > 0 } eventId)
            Invoke(() => receiver.Report(eventId), RewardDelay);
        return true;
    }

    public bool SetPlatform(GamePlatform platform)
    {
        Platform = platform;
        Log.Info($"Publisher services: store channel {platform}.");
        return true;
    }

    public bool AddEvent(string eventId, Action<string> callback) => receiver.AddEvent(eventId, callback);

    public bool RemoveEvent(string eventId) => receiver.RemoveEvent(eventId);

    /// <summary>What the host would do on a reward: report the event to whoever registered it.</summary>
    public bool ReportEvent(string eventId) => receiver.Report(eventId);

    private bool Logged(string operation, object[]? args)
    {
        Log.Info($"Publisher services: {operation}({Describe(args)}).");
        return true;
    }

    private static string Describe(object[]? args) =>
        args is null ? "" : string.Join(", ", args.Select(a => a is string s ? $"\"{s}\"" : Convert.ToString(a, CultureInfo.InvariantCulture) ?? "null"));
}
