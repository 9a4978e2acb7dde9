/*
 * Checks the settings that decide how a frame is rendered: output size, quality level, fog range
 * and the values shared with shaders. The settings objects are created directly, without an
 * engine, and each test sets something and reads back what results from it. A version number moves
 * when a setting really changes, so a reader can compare versions to learn whether anything is
 * new.
 */
using Dustline.Engine.Rendering;

namespace Dustline.Engine.Tests.Rendering;

public class RenderSettingsTests
{
    /// <summary>
    /// The height is the requested one, capped at the window's, and the width follows from the
    /// window's shape: 390 · 1280 / 720 = 693.3 gives 693. With a window 400 high, a request for
    /// 580 falls back to 400 and so to the full 640 x 400.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1280, 720, 1280, 720)]      // nothing requested: window size
    [InlineData(640, 360, 1280, 720, 640, 360)]   // same shape
    [InlineData(520, 390, 1280, 720, 693, 390)]   // a 4:3 request in a wide window keeps the window's shape
    [InlineData(1160, 580, 800, 600, 773, 580)]   // window shape, requested height
    [InlineData(1160, 580, 640, 400, 640, 400)]   // never above the window
    [InlineData(640, 360, 1, 1, 1, 1)]
    public void RenderSize_UsesTheRequestedHeightAndTheWindowsShape(int reqW, int reqH, int winW, int winH, int w, int h)
    {
        var s = new RenderSettings();
        s.RequestResolution(reqW, reqH, fullScreen: true, refreshRate: 60);
        Assert.Equal((w, h), s.RenderSize(winW, winH));
    }

    [Fact]
    public void Changes_MoveTheVersionOnlyWhenSomethingChanged()
    {
        var s = new RenderSettings();
        int v = s.Version;
        // Setting the current level, or asking for the 0 x 0 that a new object starts with, counts
        // as no change.
        s.SetQualityLevel(s.QualityLevel);
        s.RequestResolution(0, 0);
        Assert.Equal(v, s.Version);
        s.SetQualityLevel(2);
        s.RequestResolution(960, 540, true, 60);
        // One step for the level and one for the resolution, however many values a call changes.
        Assert.Equal(v + 2, s.Version);
        Assert.True(s.RequestedFullScreen);
        Assert.Equal(60, s.RequestedRefreshRate);
    }

    /// <summary>
    /// There are three levels, 0 to 2; indices outside go to the nearest end instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 2)]
    public void SetQualityLevel_ClampsToTheList(int asked, int got)
    {
        var s = new RenderSettings();
        s.SetQualityLevel(asked);
        Assert.Equal(got, s.QualityLevel);
        Assert.Same(s.QualityLevels[got], s.CurrentQuality);
    }

    [Fact]
    public void QualityLevels_CostRisesWithTheLevel()
    {
        var l = QualityLevel.Defaults;
        Assert.Equal(3, l.Count);
        Assert.False(l[0].Shadows);
        Assert.True(l[1].Shadows && l[2].Shadows);
        Assert.True(l[2].ShadowMapSize > l[1].ShadowMapSize);
        Assert.True(l[0].DrawDistance < l[1].DrawDistance && l[1].DrawDistance < l[2].DrawDistance);
        Assert.True(l[0].ParticleScale < l[1].ParticleScale);
        Assert.True(l[2].AntiAliasing && !l[0].AntiAliasing);
    }

    [Fact]
    public void FogEnd_IsHeldInsideTheDrawDistance()
    {
        var s = new RenderSettings { FogEnd = 5000f };
        s.SetQualityLevel(0);
        // The lowest level has the shortest draw distance. Fog has to be complete before it, or
        // distant objects would visibly pop in and out at the limit.
        Assert.True(s.EffectiveFogEnd < s.CurrentQuality.DrawDistance);
    }

    [Fact]
    public void ShaderGlobals_KindsAreSeparate_AndANullTextureRemovesIt()
    {
        var g = new ShaderGlobals();
        var tex = new Texture("bump", 2, 2);
        g.SetFloat("_Tile0", 12f);
        g.SetColor("_ColTex0", new Color(1f, 0.5f, 0f, 1f));
        g.SetTexture("_BumpMap0", tex);
        Assert.Equal(12f, g.GetFloat("_Tile0"));
        // The same name can be set as one kind and still be missing as another.
        Assert.False(g.HasVector("_Tile0"));
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), g.GetColor("_ColTex0", Color.Black));
        Assert.Same(tex, g.GetTexture("_BumpMap0"));
        // A name that was not set returns the caller's fallback.
        Assert.Equal(7f, g.GetFloat("_Missing", 7f));
        g.SetTexture("_BumpMap0", null);
        Assert.Null(g.GetTexture("_BumpMap0"));
    }
}
