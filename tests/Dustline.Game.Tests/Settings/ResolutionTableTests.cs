/*
 * Checks which resolution is requested for a screen shape and quality tier. ResolutionTable.For
 * picks a band from the aspect ratio and then a column from the tier, and QualityScript feeds it
 * the shape of the main camera's screen. ResSetTest is a separate path that ignores the shape and
 * requests fixed sizes from the stored tier.
 */
using Dustline.Engine;
using Dustline.Game.Settings;
using Dustline.Game.State;
using static Dustline.Game.Tests.Settings.SettingsFixtures;

namespace Dustline.Game.Tests.Settings;

public class ResolutionTableTests
{
    /// <summary>
    /// The rows sit on both sides of the band edges: 1.81 is in the widest band and 1.8 in the
    /// next, while exactly 1.5 belongs to the 3:2 band and 1.499 drops to the 4:3 one.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, 700, 350, 1040, 520, 1160, 580)]
    [InlineData(1810, 1000, 700, 350, 1040, 520, 1160, 580)]
    // Exactly 9:5 is 1.79999995 as a float, below the double 1.8: the 16:9 band.
    [InlineData(1800, 1000, 640, 360, 960, 540, 1088, 612)]
    [InlineData(1280, 720, 640, 360, 960, 540, 1088, 612)]
    [InlineData(1700, 1000, 640, 360, 960, 540, 1088, 612)]
    [InlineData(1280, 800, 592, 370, 928, 580, 1008, 630)]
    [InlineData(1500, 1000, 570, 380, 906, 604, 990, 660)]
    [InlineData(1499, 1000, 520, 390, 832, 624, 936, 702)]
    [InlineData(1024, 768, 520, 390, 832, 624, 936, 702)]
    public void For_PicksTheBandOfTheAspectRatio_ThenTheTiersColumn(int screenW, int screenH, int w0, int h0, int w1, int h1, int w2, int h2)
    {
        // The cast must come before the division; whole-number division would turn 1280 / 720 into
        // 1 and pick the wrong band.
        float aspect = (float)screenW / screenH;

        Assert.Equal((w0, h0), ResolutionTable.For(0, aspect));
        Assert.Equal((w1, h1), ResolutionTable.For(1, aspect));
        Assert.Equal((w2, h2), ResolutionTable.For(2, aspect));
    }

    /// <summary>
    /// Follows the 9:5 edge case through the camera and the button, so the ratio worked out there
    /// must round the same way as in the table test.
    /// </summary>
    [Fact]
    public void StandardTier_OnAnExactly9To5Screen_Requests640By360()
    {
        var engine = new GameEngine();
        AddMainCamera(engine, 1800, 1000);
        var quality = engine.CreateObject("Options").AddComponent<QualityScript>();

        quality.StandardQuality();

        var s = engine.RenderSettings;
        Assert.Equal((640, 360, true, 60), (s.RequestedWidth, s.RequestedHeight, s.RequestedFullScreen, s.RequestedRefreshRate));
    }

    [Theory]
    [InlineData(null, 720, 405, 30)]
    [InlineData(0, 720, 405, 30)]
    [InlineData(1, 1280, 720, 48)]
    [InlineData(2, 0, 0, 0)]
    [InlineData(5, 0, 0, 0)]
    public void ResSetTest_RequestsItsFixedResolutionForTiers0And1Only(int? stored, int width, int height, int refresh)
    {
        var engine = new GameEngine();
        // A null case writes no key at all, and the expected row shows that a missing key is
        // treated as tier 0.
        if (stored is int tier) engine.Prefs.SetInt(PrefKeys.QualityInt, tier);
        engine.CreateObject("Res").AddComponent<ResSetTest>();

        engine.RunFrame(Frame);

        var s = engine.RenderSettings;
        // Zeros mean that no request was made, which is the outcome for tier 2 and for the
        // out-of-range 5.
        Assert.Equal((width, height, refresh), (s.RequestedWidth, s.RequestedHeight, s.RequestedRefreshRate));
    }
}
