/*
 * Checks two small display helpers, a sprite fader that runs as a routine and a frame-rate label.
 * The fade tests build an object with or without a sprite, start FadeIn or let the fade begin on
 * its own, and watch the alpha and the routine's end. The label tests check size and text as plain
 * calculations, then run the engine and read the drawn glyphs back from the GUI draw list.
 */
using Dustline.Engine;
using Dustline.Engine.Rendering;
using Dustline.Engine.UI;
using Dustline.Game.Hud;

namespace Dustline.Game.Tests.Hud;

public class FadeSpriteTests
{
    private const float Frame = 1f / 60f;

    private static (GameEngine, SpriteRenderer, FadeSprite) Scene(float alpha, Action<FadeSprite>? setup = null)
    {
        var engine = new GameEngine();
        var obj = engine.CreateObject("Cover");
        var sprite = obj.AddComponent(new SpriteRenderer { Color = new Color(0f, 0f, 0f, alpha) });
        var fade = new FadeSprite();
        // The options are set before the component is added, so they are in place by the time the
        // engine first runs it.
        setup?.Invoke(fade);
        obj.AddComponent(fade);
        return (engine, sprite, fade);
    }

    [Fact]
    public void FadeIn_OnASpriteAlreadyVisible_WaitsNoFrame()
    {
        var (engine, sprite, fade) = Scene(1f, f => f.m_startsVisible = true);
        engine.RunFrame(Frame);
        // Alpha 1.4 lies above the maximum: the fade finishes without a frame, yet still brings
        // alpha down to 1 and leaves red at 0.2.
        sprite.Color = new Color(0.2f, 0.2f, 0.2f, 1.4f);

        var routine = fade.StartRoutine(fade.FadeIn());

        Assert.True(routine.IsFinished);
        Assert.Equal(1f, sprite.Color.A);
        Assert.Equal(0.2f, sprite.Color.R);
    }

    [Fact]
    public void FadeIn_AtSpeedOne_TakesAboutASecond_AndEndsExactlyAtTheMaximum()
    {
        var (engine, sprite, fade) = Scene(0f);
        engine.RunFrame(Frame);
        Assert.True(fade.isHidden);

        var routine = fade.StartRoutine(fade.FadeIn());
        int frames = 0;
        while (!routine.IsFinished && frames < 200)
        {
            engine.RunFrame(Frame);
            frames++;
        }
        // At one unit of alpha a second, 60 frames a second need 60 steps; one frame either way
        // leaves room for rounding.
        Assert.InRange(frames, 59, 61);
        Assert.True(fade.isVisible);
        Assert.Equal(1f, sprite.Color.A);
    }

    [Fact]
    public void Continuous_PulsesBetweenTheLimitsWithoutEnd()
    {
        var (engine, sprite, _) = Scene(0f, f =>
        {
            f.m_fadeOnAwake = true;
            f.m_continuous = true;
            f.m_fadeSpeed = 4f;
            f.m_minAlpha = 0.2f;
            f.m_maxAlpha = 0.8f;
        });
        int peaks = 0, troughs = 0;
        float last = 0f;
        bool rising = true;
        for (int i = 0; i < 300; i++)
        {
            engine.RunFrame(Frame);
            float a = sprite.Color.A;
            Assert.InRange(a, 0.2f, 0.8f);
            // A peak counts at the first fall after a rise and a trough at the first rise after a
            // fall, so frames of equal alpha at a limit add nothing.
            if (rising && a < last) { peaks++; rising = false; }
            else if (!rising && a > last) { troughs++; rising = true; }
            last = a;
        }
        // 0.15 s a fade: five seconds hold more than ten of each.
        Assert.True(peaks >= 10 && troughs >= 10, $"{peaks} peaks, {troughs} troughs");
    }

    [Fact]
    public void WithoutASpriteRenderer_ItSaysSoAndDoesNothing()
    {
        var engine = new GameEngine();
        var log = new LogCapture(engine.Log);
        var fade = engine.CreateObject("Cover").AddComponent(new FadeSprite { m_fadeOnAwake = true });
        engine.RunFrames(2, Frame);
        Assert.True(log.Contains("FadeSprite: No SpriteRenderer found!"));
        // Without a renderer the routine ends as soon as it starts, so code that waits for the
        // fade is not held up.
        Assert.True(fade.StartRoutine(fade.FadeIn()).IsFinished);
    }
}

public class FpsDisplayTests
{
    /// <summary>
    /// The height drops its fraction: 2 percent of 1080 is 21.6 and gives 21. The font is height *
    /// 4 / 60, so 720 gives 48.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 14, 48)]
    [InlineData(1920, 1080, 21, 72)]
    [InlineData(1024, 768, 15, 51)]
    public void Label_IsTwoPercentOfTheHeight_WithAFontOfFourSixtieths(int w, int h, int rectHeight, int font)
    {
        Assert.Equal(new Rect(0f, 0f, w, rectHeight), FPSdisplay.LabelRect(w, h));
        Assert.Equal(font, FPSdisplay.FontSizeFor(h));
    }

    [Fact]
    public void Label_ShowsTheSmoothedFrameTimeAndRate_InYellow()
    {
        var engine = new GameEngine();
        engine.CreateObject("Fps").AddComponent<FPSdisplay>();
        // Ten seconds of equal frames let the smoothed time settle on 16.7 ms before the label is
        // read.
        engine.RunFrames(600, 1f / 60f);

        Span<char> buffer = stackalloc char[48];
        Assert.Equal("16.7 ms (60 fps)", new FPSdisplay().Format(1f / 60f, buffer).ToString());
        var text = engine.UI.Gui.DrawList.Commands.ToArray().Single(c => c.Kind == UIDrawKind.Text);
        Assert.Equal(48f, text.Glyphs![text.Start].Size);
        Assert.Equal(new Color(1f, 1f, 0f), text.Glyphs![text.Start].Color);
        var drawn = new string(text.Glyphs.Skip(text.Start).Take(text.Count).Select(g => (char)g.Codepoint).ToArray());
        // Spaces leave no glyph in the draw list, so the text read back has none.
        Assert.Equal("16.7ms(60fps)", drawn);
    }
}
