using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Services;

namespace Dustline.Game.Publisher.AdEvents;

/// <summary>
/// The service-button strip: privacy policy, customer service, more games and clear data. Which
/// of them a build shows depends on the store channel set on <see cref="AutoTester"/>.
/// </summary>
public sealed class APKManager : Behaviour
{
    /// <summary>Holds the privacy-policy button among its children.</summary>
    public SceneObject? privacy;

    /// <summary>Holds the customer-service button among its children.</summary>
    public SceneObject? service;

    /// <summary>Holds the more-games button among its children.</summary>
    public SceneObject? more;

    /// <summary>Holds the clear-data button among its children.</summary>
    public SceneObject? clean;

    protected override void OnCreate()
    {
        Wire(privacy, Privacy);
        Wire(service, Service);
        Wire(more, More);
        Wire(clean, CleanPackage);
    }

    // The strip's own action replaces whatever the scene put on the button.
    private static void Wire(SceneObject? holder, Action action)
    {
        var button = holder?.GetComponentInChildren<Button>();
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        var tester = AutoTester.Instance;
        if (tester is null) return;
        int? mask = MaskFor(tester.platform, tester.isRongYao);
        if (mask is null)
        {
            AdEventUtils.Log(string.Format("不支持自动设置的平台 :{0}", tester.platform));
            return;
        }
        Set(mask.Value);
    }

    /// <summary>
    /// The buttons a channel shows, as bits: 8 privacy, 4 service, 2 more, 1 clean; null for a
    /// channel the strip does not know, which leaves the buttons as they are.
    /// </summary>
    public static int? MaskFor(GamePlatform platform, bool isRongYao) => platform switch
    {
        GamePlatform.Hw => isRongYao ? 0b1000 : 0b1001,
        GamePlatform.Oppo => 0b1110,
        GamePlatform.Vivo => 0b1100,
        GamePlatform.Xm => 0b1000,
        _ => null,
    };

    /// <summary>Shows or hides the four buttons by the bits of <paramref name="mask"/>.</summary>
    public void Set(int mask)
    {
        privacy?.SetActive((mask & 0b1000) != 0);
        service?.SetActive((mask & 0b0100) != 0);
        more?.SetActive((mask & 0b0010) != 0);
        clean?.SetActive((mask & 0b0001) != 0);
    }

    public void Privacy() => PublisherServices.Bridge(Engine)?.PrivacyPolicy([]);

    public void Service() => PublisherServices.Bridge(Engine)?.ContactCustomerService([]);

    public void More() => PublisherServices.Bridge(Engine)?.MoreWonderful([]);

    public void CleanPackage() => PublisherServices.Bridge(Engine)?.CleanPackageData([]);

    /// <summary>Applies the channel again to the strip in the loaded scenes, if there is one.</summary>
    public static void Refresh() => GameEngine.Current?.Objects.FindFirst<APKManager>()?.Apply();
}
