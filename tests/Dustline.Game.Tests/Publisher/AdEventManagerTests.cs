/*
 * Tests the reward event registry, the notification banner and the singleton base they resemble in
 * use. AdEventManager.Instance, Notification.Instance and Hud.Instance are static, yet they answer
 * for the current engine, so each test creates its own engine first and the order of creation
 * matters. Events go from AcquireEvent to the bridge, which keeps a callback by event id; the host
 * later reports that id, and the callback runs the reward action. A recording bridge stands in for
 * the host, except in the end-to-end test, which uses the desktop services.
 */
using Dustline.Content.Resources;
using Dustline.Engine;
using Dustline.Game.Publisher.AdEvents;
using Dustline.Game.Services;

namespace Dustline.Game.Tests.Publisher;

public class AdEventManagerTests
{
    [Fact]
    public void AcquiredEvent_RunsItsActionOnlyForItsOwnId()
    {
        var (_, bridge) = PublisherFixtures.EngineWithBridge();
        int rewards = 0;
        var ev = AdEventManager.AcquireEvent(() => rewards++);

        // Ids have the hyphenated lower-case GUID form. The bridge uses the same text as its key,
        // which lets the test fetch the callback directly.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", ev.EventId);
        var callback = bridge.Callbacks[ev.EventId];
        // The callback compares the id it is given with its own, so a foreign GUID or an empty
        // string leaves the reward count at 0.
        callback(Guid.NewGuid().ToString());
        callback("");
        Assert.Equal(0, rewards);
        callback(ev.EventId);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void ReleasingTwice_UnregistersAndLogsOnce()
    {
        var (engine, bridge) = PublisherFixtures.EngineWithBridge();
        var ev = AdEventManager.AcquireEvent(() => { });
        // The capture starts after the event is acquired, which keeps the registration line out of
        // the single entry expected below.
        var log = new LogCapture(engine.Log);

        ev.Release();
        // The second release goes through the manager by id and finds nothing, as does the unknown
        // id. Neither reaches the bridge or the log.
        AdEventManager.ReleaseEvent(ev.EventId);
        AdEventManager.ReleaseEvent("never-registered");

        Assert.Equal(1, bridge.CountOf(nameof(IHostMessageReceiver.RemoveEvent)));
        var line = Assert.Single(log.Entries).Message;
        Assert.Equal($"<color=#FF00FFFF>event:{ev.EventId} unregister <color=#00FF00FF>success</color></color>", line);
        Assert.False(AdEventManager.Instance.IsRegistered(ev.EventId));
    }

    [Fact]
    public void RefusedRegistration_IsLoggedAsFailure_AndTheEventStaysRegistered()
    {
        var (engine, bridge) = PublisherFixtures.EngineWithBridge();
        // Must be set before acquiring, since the bridge answers during registration. The manager
        // keeps the event despite the refusal, so it still has to be released.
        bridge.Accepts = false;
        var log = new LogCapture(engine.Log);
        var ev = AdEventManager.AcquireEvent(() => { });
        Assert.Equal($"<color=#00FFFFFF>event:{ev.EventId} register <color=#FF0000FF>failure</color></color>", Assert.Single(log.Entries).Message);
        Assert.True(AdEventManager.Instance.IsRegistered(ev.EventId));
    }

    [Fact]
    public void DisablingTheManager_WithdrawsEveryRegistration_AndEnablingStartsEmpty()
    {
        var (_, bridge) = PublisherFixtures.EngineWithBridge();
        var a = AdEventManager.AcquireEvent(() => { });
        var b = AdEventManager.AcquireEvent(() => { });
        var manager = AdEventManager.Instance;

        // Disabling empties both sides, the bridge's callbacks and the manager's own table.
        // Enabling again restores nothing, so callers must acquire new events.
        manager.Enabled = false;
        Assert.Empty(bridge.Callbacks);
        Assert.Equal(0, manager.Count);
        manager.Enabled = true;
        Assert.Equal(0, manager.Count);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Manager_IsOnePersistentObjectPerEngine()
    {
        var first = GameEngines.Create();
        var manager = AdEventManager.Instance;
        Assert.Same(manager, AdEventManager.Instance);
        Assert.Equal(AdEventManager.ObjectName, manager.Object.Name);
        Assert.True(manager.Object.SurvivesLoads);

        // Creating another engine makes it the current one, and the static Instance switches to a
        // manager belonging to it.
        var second = GameEngines.Create();
        Assert.NotSame(manager, AdEventManager.Instance);
        Assert.Same(second, AdEventManager.Instance.Engine);
        // Keeps the engine reachable to this point; without a later use, the runtime may collect a
        // local before the method ends.
        GC.KeepAlive(first);
    }

    // The whole path on the desktop: the bridge "shows" the video and reports the reward a moment
    // later through the host message receiver.
    [Fact]
    public void RewardPath_RunsEndToEndThroughTheDesktopBridge()
    {
        var engine = GameEngines.Create();
        var services = engine.CreateObject("PublisherServices").AddComponent<DesktopPublisherServices>();
        int rewards = 0;
        // Declared before it is assigned so that the action can capture it. The action runs after
        // AcquireEvent has returned, so the variable is set by the time it releases itself.
        AutoEvent? ev = null;
        ev = AdEventManager.AcquireEvent(() => { rewards++; ev!.Release(); });

        AdEventUtils.PostEvent(ev);
        engine.RunFrame(GameEngines.Frame);
        Assert.Equal(0, rewards);                       // not at once: the host answers later

        engine.Time.TimeScale = 0f;                     // the report counts game time
        engine.RunFrames(120);
        Assert.Equal(0, rewards);
        engine.Time.TimeScale = 1f;
        // The frozen frames added nothing to the delay, so the whole RewardDelay still has to
        // pass; 0.05 s is margin.
        PublisherFixtures.RunSeconds(engine, services.RewardDelay + 0.05);

        Assert.Equal(1, rewards);
        Assert.False(AdEventManager.Instance.IsRegistered(ev.EventId));
        Assert.False(services.ReportEvent(ev.EventId));  // released: a late report finds nobody
    }

    [Fact]
    public void ChestVideo_CarriesOneEmptyString_AndReportsNoReward()
    {
        var (engine, bridge) = PublisherFixtures.EngineWithBridge();
        AdEventUtils.BaoXiangReward();
        AdEventUtils.BaoXiangReward([]);
        AdEventUtils.BaoXiangReward(["id", 3]);
        // No arguments and an empty array both become one empty string, while a non-empty array is
        // passed on unchanged.
        Assert.Equal(new object[][] { [""], [""], ["id", 3] }, bridge.Calls.Select(c => c.Args));
        GC.KeepAlive(engine);
    }

    [Fact]
    public void Hooks_BeforeThePublisherServicesExist_DoNothing()
    {
        var engine = GameEngines.Create();
        var log = new LogCapture(engine.Log);
        AdEventUtils.ShowInterstitialAd();
        AdEventUtils.BaoXiang();
        AdEventUtils.BaoXiangReward();
        Assert.Empty(log.Entries);
    }
}

public class NotificationTests
{
    /// <summary>
    /// The banner is built from a packaged template, so the resources have to be registered before
    /// Notification.Instance is first read; otherwise it is null.
    /// </summary>
    private static GameEngine EngineWithBanner()
    {
        var engine = GameEngines.Create();
        PackagedResources.Register(engine.Resources);
        return engine;
    }

    [Fact]
    public void TwoMessagesOneSecondApart_ShowTheSecond_AndTheFirstTimerHidesTheBanner()
    {
        var engine = EngineWithBanner();
        var banner = Notification.Instance!;
        Assert.False(banner.obj!.ActiveSelf);

        AdEventUtils.Notify("第一条");
        PublisherFixtures.RunSeconds(engine, 1.0);
        // The first message's timer ends at 2 s and this one's would end at 3 s. The banner is
        // still up at 1.9 s and gone at 2.05 s, so a new message does not extend the time.
        AdEventUtils.Notify("第二条", LogUtils.Tomato);
        Assert.Equal("第二条", banner.text!.Content);
        Assert.Equal(LogUtils.Tomato, banner.image!.Color);

        PublisherFixtures.RunSeconds(engine, 0.9);
        Assert.True(banner.obj.ActiveSelf);
        PublisherFixtures.RunSeconds(engine, 0.15);     // 2 s after the first message
        Assert.False(banner.obj.ActiveSelf);
        Assert.Equal("第二条", banner.text.Content);
    }

    [Fact]
    public void PlainMessage_UsesTheTemplatesColour_AfterAColouredOne()
    {
        var engine = EngineWithBanner();
        var banner = Notification.Instance!;
        AdEventUtils.Notify("a", LogUtils.Gold, 0.5f);
        // The number in second place selects the overload without a colour, which has to reset the
        // gold left by the previous message.
        AdEventUtils.Notify("b", 0.5f);
        Assert.Equal(NotificationBanner.Background, banner.image!.Color);
        Assert.Equal(banner.primaryColor, banner.image.Color);
        Assert.True(banner.Object.SurvivesLoads);
        Assert.Same(banner, Notification.Instance);
        GC.KeepAlive(engine);
    }

    [Fact]
    public void WithoutTheTemplate_NothingIsShown_AndTheMissingTemplateIsLogged()
    {
        var engine = GameEngines.Create();
        var log = new LogCapture(engine.Log);
        AdEventUtils.Notify("x");
        Assert.Null(Notification.Instance);
        // Notify and the read of Instance both need the template, yet the two together log a
        // single error.
        Assert.Equal(1, log.Count(LogLevel.Error));
    }
}

public class SingletonTests
{
    /// <summary>
    /// An empty subclass is enough: static state in a generic base is separate for each type
    /// argument, so this one shares none with the game's singletons.
    /// </summary>
    private sealed class Hud : Singleton<Hud>
    {
    }

    [Fact]
    public void Instance_IsTheFirstActiveOneOfItsEngine_LookedUpAgainOnceDestroyed()
    {
        var engine = GameEngines.Create();
        Assert.Null(Hud.Instance);
        var first = engine.CreateObject("A").AddComponent<Hud>();
        engine.CreateObject("B").AddComponent<Hud>();
        Assert.Same(first, Hud.Instance);

        var other = GameEngines.Create();
        Assert.Null(Hud.Instance);

        first.Engine.DestroyImmediate(first.Object);
        // Running a frame makes this engine current again after the other one was created. The
        // lookup then passes over the destroyed object and finds B.
        engine.RunFrame(GameEngines.Frame);
        Assert.Equal("B", Hud.Instance!.Name);
        GC.KeepAlive(other);
    }
}
