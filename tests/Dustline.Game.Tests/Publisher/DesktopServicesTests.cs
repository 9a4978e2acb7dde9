/*
 * Exercises the desktop publisher services: the start-up scene hands over to the main menu, bridge
 * calls are logged and answered with true, and a reported event reaches the callback registered
 * under its id. The first test runs real scene loads between two scenes built by small delegates.
 * The second calls the component through IAdBridge, and the last uses HostMessageReceiver with no
 * engine at all.
 */
using Dustline.Engine;
using Dustline.Game.Services;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Publisher;

public class DesktopServicesTests
{
    [Fact]
    public void StartUp_LoadsTheMainMenu_WhoseGameSceneHidesThePanelAndTheLog()
    {
        var engine = GameEngines.Create(null,
            (GameScenes.StartUp, e =>
            {
                var obj = e.CreateObject("PublisherServices");
                obj.AddComponent<DesktopPublisherServices>();
                obj.AddComponent<PublisherStartup>();
            }),
            (GameScenes.MainMenu, e => e.CreateObject("SceneRoot").AddComponent<GameScene>()));
        engine.Start(GameScenes.StartUp);
        var services = engine.Objects.FindFirst<DesktopPublisherServices>()!;
        Assert.True(services.LoadingPanelVisible);
        Assert.True(services.OnScreenLogVisible);

        engine.RunFrames(3);

        Assert.Equal(GameScenes.MainMenu, engine.Scenes.ActiveIndex);
        // The services object has to outlive the scene change, as the menu's GameScene acts on the
        // panel and log of this same instance.
        Assert.Same(services, engine.Objects.FindFirst<DesktopPublisherServices>());
        Assert.False(services.LoadingPanelVisible);
        Assert.False(services.OnScreenLogVisible);
    }

    [Fact]
    public void EveryBridgeCall_IsLoggedAndAnsweredAtOnce()
    {
        var engine = GameEngines.Create();
        var log = new LogCapture(engine.Log);
        IAdBridge bridge = engine.CreateObject("PublisherServices").AddComponent<DesktopPublisherServices>();
        Func<object[], bool>[] calls =
        [
            bridge.ShowInterstitialAd, bridge.BaoXiang, bridge.ShowRewardedVideoAd, bridge.PrivacyPolicy,
            bridge.ContactCustomerService, bridge.MoreWonderful, bridge.CleanPackageData, bridge.Init,
        ];
        // An empty argument array has to be accepted by all eight calls.
        Assert.All(calls, call => Assert.True(call([])));
        Assert.True(bridge.SetPlatform(GamePlatform.Oppo));
        Assert.True(bridge.ShowRewardedVideoAd([""]));      // no event id: nothing to report later

        // One entry per call: eight from the array, one from SetPlatform and one from the second
        // ShowRewardedVideoAd.
        Assert.Equal(10, log.Entries.Count);
        Assert.Contains(log.Entries, e => e.Message.Contains("ShowRewardedVideoAd(\"\")"));
        Assert.Equal(GamePlatform.Oppo, ((DesktopPublisherServices)bridge).Platform);
        // One second of frames adds no entry, so the call with an empty event id left nothing
        // pending.
        engine.RunFrames(60);
        Assert.Equal(10, log.Entries.Count);
    }

    [Fact]
    public void Receiver_CallsOnlyTheCallbackOfTheReportedEvent_UntilItIsRemoved()
    {
        var receiver = new HostMessageReceiver();
        var heard = new List<string>();
        Assert.True(receiver.AddEvent("a", id => heard.Add("a:" + id)));
        Assert.True(receiver.AddEvent("b", id => heard.Add("b:" + id)));
        // An empty id is refused at registration.
        Assert.False(receiver.AddEvent("", _ => { }));

        Assert.True(receiver.Report("b"));
        Assert.False(receiver.Report("c"));
        Assert.True(receiver.RemoveEvent("b"));
        Assert.False(receiver.RemoveEvent("b"));
        Assert.False(receiver.Report("b"));
        // The callback is handed the event id, hence "b:b". It was heard once, as the report after
        // the removal reached nobody, and "a" was never reported.
        Assert.Equal(new[] { "b:b" }, heard);
    }
}
