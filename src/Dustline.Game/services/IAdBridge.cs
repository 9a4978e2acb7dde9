namespace Dustline.Game.Services;

/// <summary>
/// The advertising bridge to the host. Every call takes loosely typed arguments, returns at once
/// and reports whether the host took it; the game ignores the answer, and showing, skipping or
/// failing an advertisement is the host's affair.
/// </summary>
public interface IAdBridge
{
    bool ShowInterstitialAd(object[] args);

    /// <summary>The treasure-chest offer.</summary>
    bool BaoXiang(object[] args);

    /// <summary>A rewarded video; one string argument: empty, or the event id the host reports back on a reward.</summary>
    bool ShowRewardedVideoAd(object[] args);

    bool PrivacyPolicy(object[] args);
    bool ContactCustomerService(object[] args);
    bool MoreWonderful(object[] args);
    bool CleanPackageData(object[] args);
    bool Init(object[] args);

    /// <summary>Tells the host which store channel this build is published on.</summary>
    bool SetPlatform(GamePlatform platform);
}
