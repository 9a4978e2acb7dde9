/*
 * Tests the places in the game that call the publisher bridge: panels being shown, timers, the
 * tapping chest and the strip of service buttons, together with the channel messages that
 * configure them. Most tests pair an engine with a recording bridge, trigger a component, and
 * compare the operations the bridge noted, in order. Objects are often created inactive, given
 * their components and references, and then activated, because the components act when they are
 * enabled. AutoTester holds the channel that the strip reads, so it has to exist before the strip
 * is activated.
 */
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.AdEvents;
using Dustline.Game.Services;

namespace Dustline.Game.Tests.Publisher;

public class PanelEnableTests
{
    /// <summary>
    /// Created inactive so that adding the component does not count as a showing; the first
    /// SetActive(true) does.
    /// </summary>
    private static SceneObject Panel(GameEngine engine, string name)
    {
        var panel = engine.CreateObject(name, active: false);
        panel.AddComponent<PanelEnable>();
        return panel;
    }

    [Fact]
    public void DesertHubShownThreeTimes_RequestsThreeInterstitials_AndOneChestOfferAfterTheFirst()
    {
        var (engine, bridge) = PublisherFixtures.EngineWithBridge();
        var hub = Panel(engine, "DesertHubMenu");
        for (int i = 0; i < 3; i++)
        {
            hub.SetActive(true);
            // Hiding is part of the cycle, since activating an object that is already active would
            // not enable the component again. The first pass gives an interstitial and a chest
            // offer, the next two an interstitial each.
            hub.SetActive(false);
        }
        Assert.Equal(new[] { "ShowInterstitialAd", "BaoXiang", "ShowInterstitialAd", "ShowInterstitialAd" }, bridge.Ops);
        Assert.Equal(3, PanelEnable.counter);
    }

    [Theory]
    [InlineData("TTendpanel", 1)]
    [InlineData("FRendpanel", 1)]
    [InlineData("PauseMenu", 1)]
    [InlineData("ArcticHubMenu", 0)]
    [InlineData("MoonHubMenu", 0)]
    [InlineData("SettingsMenu", 0)]
    public void OtherPanels_RequestAnInterstitialOnlyWhenTheyAreNamed(string name, int interstitials)
    {
        var (engine, bridge) = PublisherFixtures.EngineWithBridge();
        Panel(engine, name).SetActive(true);
        // The whole list is compared, so these panels must not produce a chest offer either, and a
        // count of 0 means an untouched bridge.
        Assert.Equal(Enumerable.Repeat("ShowInterstitialAd", interstitials), bridge.Ops);
    }

    [Fact]
    public void TheFirstDesertHubCount_BelongsToItsEngine()
    {
        // Both engines live in one process while the counter is static. If it carried over, the
        // second hub would count as showing number two and get no chest offer.
        var (first, firstBridge) = PublisherFixtures.EngineWithBridge();
        Panel(first, "DesertHubMenu").SetActive(true);
        var (second, secondBridge) = PublisherFixtures.EngineWithBridge();
        Panel(second, "DesertHubMenu").SetActive(true);
        Assert.Equal(1, firstBridge.CountOf("BaoXiang"));
        Assert.Equal(1, secondBridge.CountOf("BaoXiang"));
    }
}

public class TimerHookTests
{
    [Fact]
    public void EyePanel_FirstShowsAfter180s_ThenEvery120s_EachWithAnInterstitial()
    {
        var (engine, bridge) = PublisherFixtures.EngineWithBridge();
        var panel = engine.CreateObject("EyePanel");
        var eye = engine.CreateObject("Eye").AddComponent(new EyeManager { eyePanel = panel });
        // The panel starts out active; the first frame has to hide it.
        engine.RunFrame(GameEngines.Frame);
        Assert.False(panel.ActiveSelf);
        Assert.Same(eye, EyeManager.Instance);
        Assert.True(eye.Object.SurvivesLoads);

        PublisherFixtures.RunSeconds(engine, 179.9);
        Assert.Equal(0, bridge.CountOf("ShowInterstitialAd"));
        PublisherFixtures.RunSeconds(engine, 0.2);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1, bridge.CountOf("ShowInterstitialAd"));

        // Shown again whether or not the player closed it.
        PublisherFixtures.RunSeconds(engine, 240);
        Assert.Equal(3, bridge.CountOf("ShowInterstitialAd"));
        eye.HideEye();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void TreasureBox_RunsOnlyTheEnabledTimers_AndOnlyTheFirstBoxPersists()
    {
        var (engine, bridge) = PublisherFixtures.EngineWithBridge();
        var chest = engine.CreateObject("ChestPanel");
        var box = engine.CreateObject("Box").AddComponent(new TreasureBox { boxEnabled = true, boxPanel = chest });
        // This box loses the place as Instance and does not persist, yet its own advert timer
        // still runs. Each box has one flag set, which lets the totals below be told apart.
        var second = engine.CreateObject("Box2").AddComponent(new TreasureBox { adEnabled = true });
        engine.RunFrame(GameEngines.Frame);
        Assert.False(chest.ActiveSelf);
        Assert.Same(box, TreasureBox.Instance);
        Assert.False(second.Object.SurvivesLoads);

        // The extra 0.1 s lets the chest timer's 300 s tick happen, and the next advert at 315 s
        // stays out of reach.
        PublisherFixtures.RunSeconds(engine, 180 + 120 + 0.1);
        Assert.Equal(2, bridge.CountOf("BaoXiang"));            // 180 s, 300 s
        Assert.Equal(6, bridge.CountOf("ShowInterstitialAd"));  // the second box's: 45, 90, … 270 s

        engine.Time.TimeScale = 0f;
        // Frames go by but game time stands still, so no timer may fire. Calling the handler
        // directly still opens the chest.
        engine.RunFrames(600);
        Assert.Equal(2, bridge.CountOf("BaoXiang"));
        box.ShowBoxHanler();
        Assert.True(chest.ActiveSelf);
    }
}

public class TreasureBoxManagerTests
{
    /// <summary>
    /// Builds a chest ready to tap. The slider and maximum are set while the panel is inactive,
    /// because enabling it reads them: it copies MaxValue to the bar and empties it.
    /// </summary>
    private static (GameEngine Engine, RecordingBridge Bridge, SceneObject Panel, TreasureBoxManager Box, Slider Bar) Chest(float max = 10f)
    {
        var (engine, bridge) = PublisherFixtures.EngineWithBridge();
        var panel = engine.CreateObject("ChestPanel", active: false);
        var bar = engine.CreateObject("Bar", panel.Transform).AddComponent<Slider>();
        var box = panel.AddComponent(new TreasureBoxManager { BoxSlider = bar, MaxValue = max });
        panel.SetActive(true);
        return (engine, bridge, panel, box, bar);
    }

    [Fact]
    public void Chest_OpensWhenTheBarReachesHalf_NotBefore()
    {
        var (engine, bridge, panel, box, bar) = Chest();
        Assert.Equal(10f, bar.MaxValue);
        for (int i = 0; i < 4; i++) box.OnClickOpenBox();
        // Overwrites the four taps with a value just under half of 10. The frame then runs the
        // check and must leave the panel open.
        bar.Value = 4.999f;
        engine.RunFrame(GameEngines.Frame);
        Assert.Empty(bridge.Calls);
        Assert.True(panel.ActiveSelf);

        // Exactly half is enough. The first check requests the video and hides the panel; the
        // second must not request another.
        bar.Value = 5f;
        box.CheckIsFinish();
        box.CheckIsFinish();
        var call = Assert.Single(bridge.Calls);
        Assert.Equal("ShowRewardedVideoAd", call.Op);
        Assert.Equal(new object[] { "" }, call.Args);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Bar_DrainsAtLostSpeed_AndTapsMustOutpaceIt()
    {
        var (engine, bridge, _, box, bar) = Chest();
        for (int i = 0; i < 3; i++) box.OnClickOpenBox();
        Assert.Equal(3f, bar.Value);
        // Three taps make 3, and draining 2 per second leaves about 1. Another second would take
        // it to -1, so the 0 below shows the lower limit.
        PublisherFixtures.RunSeconds(engine, 1.0);
        Assert.InRange(bar.Value, 0.95f, 1.05f);                // 2 per second
        PublisherFixtures.RunSeconds(engine, 1.0);
        Assert.Equal(0f, bar.Value);                            // held at the bottom

        // Two taps a second only keep pace; three a second fill it in a few seconds.
        for (int second = 0; second < 6; second++)
        {
            for (int tap = 0; tap < 3; tap++)
            {
                box.OnClickOpenBox();
                // Each tap adds 1 and each third of a second drains about 0.67, a net gain of a
                // third. The bar therefore passes 5 at around the fourteenth of eighteen taps, and
                // the taps after that must not bring a second video.
                PublisherFixtures.RunSeconds(engine, 1.0 / 3);
            }
        }
        Assert.Equal(1, bridge.CountOf("ShowRewardedVideoAd"));
    }

    [Fact]
    public void ReopeningThePanel_StartsAgainFromEmpty()
    {
        var (engine, bridge, panel, box, bar) = Chest();
        bar.Value = 6f;
        engine.RunFrame(GameEngines.Frame);
        Assert.False(panel.ActiveSelf);

        panel.SetActive(true);
        Assert.Equal(0f, bar.Value);
        box.OnClickOpenBox();
        // One tap gives 1, and a quarter of a second at 2 per second takes off 0.5.
        PublisherFixtures.RunSeconds(engine, 0.25);
        Assert.InRange(bar.Value, 0.45f, 0.55f);                // the drain runs again
        bar.Value = 5f;
        engine.RunFrame(GameEngines.Frame);
        Assert.Equal(2, bridge.CountOf("ShowRewardedVideoAd"));
    }
}

public class ServiceStripTests
{
    private sealed record Strip(GameEngine Engine, RecordingBridge Bridge, APKManager Manager, SceneObject[] Holders, Button[] Buttons);

    /// <summary>
    /// Assembles four holders with a button each and activates the strip last, so that it sets
    /// itself up with the channel, references and scene listeners in place. A null platform leaves
    /// AutoTester out.
    /// </summary>
    private static Strip Build(GamePlatform? platform, bool rongYao = false)
    {
        var (engine, bridge) = PublisherFixtures.EngineWithBridge();
        if (platform is { } pf) engine.CreateObject("AutoTester").AddComponent(new AutoTester { platform = pf, isRongYao = rongYao });
        var root = engine.CreateObject("Strip", active: false);
        var holders = new SceneObject[4];
        var buttons = new Button[4];
        string[] names = ["Privacy", "Service", "More", "Clean"];
        for (int i = 0; i < 4; i++)
        {
            holders[i] = engine.CreateObject(names[i], root.Transform);
            // The button sits on a child of the holder, so the manager has to search below the
            // object it was given.
            buttons[i] = engine.CreateObject("Icon", holders[i].Transform).AddComponent<Button>();
            // Stands for a listener already set in the scene. It writes to the bridge's list, so
            // if the manager failed to replace it, it would appear among the operations.
            buttons[i].OnClick.AddListener(() => bridge.Calls.Add(("scene listener", [])));
        }
        var manager = root.AddComponent(new APKManager { privacy = holders[0], service = holders[1], more = holders[2], clean = holders[3] });
        root.SetActive(true);
        return new Strip(engine, bridge, manager, holders, buttons);
    }

    /// <summary>
    /// The digits stand for Privacy, Service, More and Clean, in that order, with 1 for shown. Hw
    /// shows privacy and clean, and loses clean when the flag is set; for Xm the flag changes
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(GamePlatform.Hw, false, "1001")]
    [InlineData(GamePlatform.Hw, true, "1000")]
    [InlineData(GamePlatform.Oppo, false, "1110")]
    [InlineData(GamePlatform.Vivo, false, "1100")]
    [InlineData(GamePlatform.Xm, false, "1000")]
    [InlineData(GamePlatform.Xm, true, "1000")]
    public void Channel_ShowsItsButtons(GamePlatform platform, bool rongYao, string shown)
    {
        var strip = Build(platform, rongYao);
        Assert.Equal(shown, string.Concat(strip.Holders.Select(h => h.ActiveSelf ? '1' : '0')));
    }

    [Fact]
    public void UnsupportedChannel_LogsItsName_AndLeavesTheButtons()
    {
        var (engine, _) = PublisherFixtures.EngineWithBridge();
        var log = new LogCapture(engine.Log);
        engine.CreateObject("AutoTester").AddComponent(new AutoTester { platform = GamePlatform.Google });
        var root = engine.CreateObject("Strip", active: false);
        var privacy = engine.CreateObject("Privacy", root.Transform);
        // Hidden beforehand, so that a channel wrongly treated as supported would be seen turning
        // it on. The other three references stay null, which the manager must tolerate.
        privacy.SetActive(false);
        root.AddComponent(new APKManager { privacy = privacy });
        root.SetActive(true);

        Assert.True(log.Contains("不支持自动设置的平台 :Google"));
        Assert.False(privacy.ActiveSelf);
    }

    [Fact]
    public void Buttons_CallTheirBridgeOperation_InsteadOfTheScenesListeners()
    {
        var strip = Build(GamePlatform.Oppo);
        // Drops whatever was recorded during setup, leaving the clicks alone in the list.
        strip.Bridge.Calls.Clear();
        // Clean is hidden on this channel but still invoked, which shows that buttons are wired
        // whether or not they are visible.
        foreach (var b in strip.Buttons) b.OnClick.Invoke();
        Assert.Equal(new[] { "PrivacyPolicy", "ContactCustomerService", "MoreWonderful", "CleanPackageData" }, strip.Bridge.Ops);
        Assert.All(strip.Bridge.Calls, c => Assert.Empty(c.Args));
        Assert.All(strip.Buttons, b => Assert.Equal(1, b.OnClick.ListenerCount));
    }

    [Fact]
    public void ChannelMessage_SetsTheChannel_TellsTheBridge_AndRefreshesTheStrip()
    {
        var strip = Build(GamePlatform.Oppo);
        var tester = AutoTester.Instance!;
        // Lets AutoTester make its startup calls first; they would otherwise mix with those caused
        // by the message.
        strip.Engine.RunFrame(GameEngines.Frame);
        strip.Bridge.Calls.Clear();

        tester.Receiver("Hw#true");

        Assert.Equal((GamePlatform.Hw, true), (tester.platform, tester.isRongYao));
        // The order matters: the bridge learns the channel before it is initialised. The strip
        // then goes from 1110 to 1000 without being reactivated.
        Assert.Equal(new[] { "SetPlatform", "Init" }, strip.Bridge.Ops);
        Assert.Equal(GamePlatform.Hw, strip.Bridge.Platforms.Last());
        Assert.Equal("1000", string.Concat(strip.Holders.Select(h => h.ActiveSelf ? '1' : '0')));
    }

    [Fact]
    public void AutoTester_HandsItsChannelToTheBridgeBeforeItsFirstFrame()
    {
        var (engine, bridge) = PublisherFixtures.EngineWithBridge();
        var tester = engine.CreateObject("AutoTester").AddComponent(new AutoTester { platform = GamePlatform.Vivo });
        engine.RunFrame(GameEngines.Frame);
        // One entry, so the channel is handed over once by the time the first frame has run.
        Assert.Equal(new[] { GamePlatform.Vivo }, bridge.Platforms);
        Assert.True(tester.Object.SurvivesLoads);
    }
}

public class ChannelMessageTests
{
    /// <summary>
    /// The text before the first hash is the channel, by name in any case or by number, so 102
    /// means Oppo. The next field is the flag, with surrounding spaces ignored, and further fields
    /// are dropped.
    /// </summary>
    [Theory]
    [InlineData("Oppo#False", GamePlatform.Oppo, false)]
    [InlineData("102#true", GamePlatform.Oppo, true)]
    [InlineData("Hw#TRUE", GamePlatform.Hw, true)]
    [InlineData("vivo#False#extra", GamePlatform.Vivo, false)]
    [InlineData("W4399# True ", GamePlatform.W4399, true)]
    public void Receiver_ReadsChannelByNameOrNumber_AndTheFlagInAnyCase(string msg, GamePlatform platform, bool rongYao)
    {
        Assert.True(AutoTester.TryParse(msg, out var pf, out bool flag));
        Assert.Equal((platform, rongYao), (pf, flag));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Oppo")]
    [InlineData("Oppo#yes")]
    [InlineData("Nokia#True")]
    [InlineData("999#True")]          // a number that is no channel
    [InlineData("Hw, Oppo#True")]     // a flags list would otherwise combine into some channel
    [InlineData("#True")]
    public void Receiver_RefusesWhatDoesNotParse_AndChangesNothing(string? msg)
    {
        Assert.False(AutoTester.TryParse(msg, out _, out _));

        var (engine, bridge) = PublisherFixtures.EngineWithBridge();
        // Starts from values that differ from the defaults, so a partial write would show. No
        // frame is run, which keeps AutoTester's startup calls out of the bridge's list.
        var tester = engine.CreateObject("AutoTester").AddComponent(new AutoTester { platform = GamePlatform.Xm, isRongYao = true });
        tester.Receiver(msg);
        Assert.Equal((GamePlatform.Xm, true), (tester.platform, tester.isRongYao));
        Assert.Empty(bridge.Calls);
    }

    [Fact]
    public void MakeMsg_EscapesHashes_SoReceiverReadsItBack()
    {
        Assert.Equal("Oppo#False", AutoTester.MakeMsg(GamePlatform.Oppo, false));
        // The hash inside the first value turns into a backslash and an x, leaving the separator
        // as the one hash in the message.
        Assert.Equal("a\\xb#1.5", AutoTester.MakeMsg("a#b", 1.5));
        // Goes through the enum itself, so a channel added later is covered without changing the
        // test.
        foreach (var pf in Enum.GetValues<GamePlatform>())
        {
            Assert.True(AutoTester.TryParse(AutoTester.MakeMsg(pf, true), out var back, out bool flag));
            Assert.Equal((pf, true), (back, flag));
        }
    }
}
