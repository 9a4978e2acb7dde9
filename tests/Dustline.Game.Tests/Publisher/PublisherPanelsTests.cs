/*
 * Boots a complete game on in-memory preferences for each test, runs it from the start-up scene to
 * the main menu, and then works the publisher's panels there. Boot hands back the engine and a log
 * capture. The tests reach the panels through static Instance properties or by object name, call
 * or press what a player would, and judge the result by active flags, focus and log lines. Frames
 * are run after a panel is shown, before its focus is read.
 */
using Dustline.Content.Menus;
using Dustline.Content.Scenes;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;
using Dustline.Game.Publisher.AdEvents;
using Dustline.Game.Services;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Publisher;

// The publisher's screens as the game builds them: placed in the start-up scene and the main
// menu, wired to the desktop bridge, and answerable without a mouse.
public class PublisherPanelsTests
{
    private const float Frame = GameEngines.Frame;

    private static (GameEngine Engine, LogCapture Log) Boot()
    {
        var engine = new GameEngine(PrefStore.InMemory(), SceneCatalog.Create());
        // Attached before Start, so lines logged during start-up are captured too.
        var log = new LogCapture(engine.Log);
        Dustline.Content.Resources.PackagedResources.Register(engine.Resources);
        engine.Start(GameScenes.StartUp);
        // Both conditions matter: the menu object must exist and scene 1 must be the active one. A
        // start-up that stalls fails here instead of as a null reference in a later test step.
        Assert.True(engine.RunUntil(() => MenuObject.Of(engine) != null && engine.Scenes.ActiveIndex == 1, 120, Frame));
        engine.RunFrames(3, Frame);
        return (engine, log);
    }

    /// <summary>
    /// Searches inactive objects as well, so a button is found even while its panel is hidden. A
    /// wrong name ends in a null reference.
    /// </summary>
    private static Button ButtonOf(GameEngine e, string name) => e.Objects.FindIncludingInactive(name)!.GetComponent<Button>()!;

    [Fact]
    public void StartUp_LeavesTheChannelHolderAndThePanelsAlive_AndTellsTheBridgeTheChannel()
    {
        var (e, _) = Boot();
        var tester = AutoTester.Instance;
        Assert.NotNull(tester);
        Assert.True(tester!.Object.SurvivesLoads);
        Assert.Equal(tester.platform, e.Objects.FindFirst<DesktopPublisherServices>()!.Platform);
        Assert.NotNull(EyeManager.Instance);
        Assert.NotNull(TreasureBox.Instance);
        Assert.True(EyeManager.Instance!.Object.SurvivesLoads);
        Assert.False(EyeManager.Instance.eyePanel!.ActiveSelf);
        Assert.False(TreasureBox.Instance!.boxPanel!.ActiveSelf);
    }

    [Fact]
    public void ServiceStrip_UnderTheMainMenu_ShowsTheChannelsButtons_AndEachCallsItsOperation()
    {
        var (e, log) = Boot();
        var menu = MenuObject.Of(e)!;
        // The strip sits below the menu panel, so it counts as active in the hierarchy only once
        // that panel is on.
        menu.Panels.menuPanel!.SetActive(true);
        e.RunFrames(2, Frame);
        var strip = e.Objects.FindIncludingInactive(PublisherPanels.ServiceStripName)!;
        Assert.True(strip.ActiveInHierarchy);
        var apk = strip.GetComponent<APKManager>()!;
        // The desktop build is published as Hw: privacy policy and clear data.
        Assert.Equal((true, false, false, true), (apk.privacy!.ActiveSelf, apk.service!.ActiveSelf, apk.more!.ActiveSelf, apk.clean!.ActiveSelf));
        apk.privacy.GetComponentInChildren<Button>()!.Press();
        apk.clean.GetComponentInChildren<Button>()!.Press();
        Assert.True(log.Contains("PrivacyPolicy()"));
        Assert.True(log.Contains("CleanPackageData()"));

        // Switching the channel at run time redraws the same strip: no frame is run before the
        // next check, so the buttons must change within this call.
        AutoTester.Instance!.Receiver("Oppo#False");
        Assert.Equal((true, true, true, false), (apk.privacy.ActiveSelf, apk.service.ActiveSelf, apk.more.ActiveSelf, apk.clean.ActiveSelf));
    }

    [Fact]
    public void EyePanel_ShowsWithItsButtonFocused_AndTheButtonClosesIt()
    {
        var (e, log) = Boot();
        var eye = EyeManager.Instance!;
        eye.ShowEye();
        e.RunFrames(2, Frame);
        var close = ButtonOf(e, PublisherPanels.EyeCloseButtonName);
        Assert.True(eye.eyePanel!.ActiveInHierarchy);
        Assert.Same(close, e.UI.Focused);
        // Showing the panel is itself what requests the advert; no button has been pressed yet.
        Assert.True(log.Contains("ShowInterstitialAd()"));
        close.Press();
        Assert.False(eye.eyePanel.ActiveSelf);
    }

    [Fact]
    public void ChestPanel_FillsWithTaps_OpensAtHalf_AndCanBeDeclined()
    {
        var (e, log) = Boot();
        var box = TreasureBox.Instance!;
        box.ShowBoxHanler();
        e.RunFrames(2, Frame);
        var tap = ButtonOf(e, PublisherPanels.ChestTapButtonName);
        Assert.Same(tap, e.UI.Focused);
        // Ten to fill, open at half; the bar drains between frames, so four and one more stay short.
        for (int i = 0; i < 4; i++) tap.Press();
        e.RunFrames(1, Frame);
        tap.Press();
        e.RunFrames(1, Frame);
        Assert.True(box.boxPanel!.ActiveSelf);
        // The sixth tap takes the bar from just under 0.5 to just under 0.6, past the half mark,
        // so the chest opens and the panel closes by the next frame.
        tap.Press();
        e.RunFrames(1, Frame);
        Assert.False(box.boxPanel.ActiveSelf);
        Assert.True(log.Contains("ShowRewardedVideoAd(\"\")"));

        // A second showing after a successful opening proves the panel can be used again; this
        // time it is declined without any taps.
        box.ShowBoxHanler();
        e.RunFrames(2, Frame);
        ButtonOf(e, PublisherPanels.ChestCloseButtonName).Press();
        Assert.False(box.boxPanel.ActiveSelf);
    }

    [Fact]
    public void Banner_ShowsAMessageOverEverything_ForItsTime()
    {
        var (e, _) = Boot();
        AdEventUtils.Notify("Saved", 1f);
        var banner = Notification.Instance!;
        Assert.True(banner.obj!.ActiveSelf);
        Assert.Equal("Saved", banner.text!.Content);
        Assert.True(banner.GetComponent<Canvas>()!.SortOrder > PublisherPanels.SortOrder);
        // The message was given 1 second, so 1.1 seconds ends it with a small margin for frame
        // steps.
        Dustline.Game.Tests.Publisher.PublisherFixtures.RunSeconds(e, 1.1);
        Assert.False(banner.obj.ActiveSelf);
    }
}
