/*
 * Exercises the immediate-mode GUI, whose coordinates run down from the top of the screen while
 * touches run up from the bottom. A probe component draws from its OnGui callback during engine
 * frames. Tests then either tap the probe's button and count clicks, or read the vertices and text
 * commands that the last frame left in the draw list.
 */
using System.Numerics;
using Dustline.Engine.Rendering;
using Dustline.Engine.UI;
using static Dustline.Engine.Tests.UI.UIFixtures;

namespace Dustline.Engine.Tests.UI;

public class GuiTests
{
    /// <summary>Draws what its action says in every GUI pass and counts clicks of a button.</summary>
    private sealed class GuiProbe : Behaviour
    {
        public Action<Gui>? Draw;
        /// <summary>
        /// Covers x 100 to 350. Tests that inspect drawing replace it with a tiny rectangle off the
        /// screen.
        /// </summary>
        public Rect ButtonRect = new(100f, 40f, 250f, 150f);
        public int Clicks;

        protected override void OnGui()
        {
            var gui = Engine.UI.Gui;
            // Runs before the button, so the action's output comes first in the draw list; the
            // tests that read vertices by index depend on this.
            Draw?.Invoke(gui);
            if (gui.Button(ButtonRect, "Go")) Clicks++;
        }
    }

    [Fact]
    public void Button_ClicksWhenAFingerGoesDownAndUpInsideIt_InGuiPixelsFromTheTop()
    {
        var (engine, _, input) = NewCanvas();
        var probe = engine.CreateObject("Probe").AddComponent<GuiProbe>();
        engine.RunFrame(Frame);

        // GUI y 40…190 from the top is 530…680 from the bottom of a 720 screen.
        Tap(engine, input, new Vector2(200f, 600f));
        Assert.Equal(1, probe.Clicks);
        // This point is 620 from the top and misses. Without the vertical flip, 100 would fall
        // within 40 to 190 and count as a click.
        Tap(engine, input, new Vector2(200f, 100f));
        Assert.Equal(1, probe.Clicks);

        // Pressed inside, let go outside: no click.
        input.Do(i => i.TouchDown(0, new Vector2(200f, 600f)));
        engine.RunFrame(Frame);
        input.Do(i => i.TouchMove(0, new Vector2(600f, 300f)));
        engine.RunFrame(Frame);
        input.Do(i => i.TouchUp(0));
        engine.RunFrames(2, Frame);
        Assert.Equal(1, probe.Clicks);
    }

    [Fact]
    public void RotateAroundPivot_TurnsWhatFollowsClockwiseAboutThePivot_AndTheMatrixCanBeRestored()
    {
        var (engine, _, _) = NewCanvas();
        var tex = new Texture("t", 4, 4);
        var probe = engine.CreateObject("Probe").AddComponent(new GuiProbe
        {
            ButtonRect = new Rect(-100f, -100f, 1f, 1f),
            Draw = gui =>
            {
                // Rotation changes the GUI's current matrix for all later drawing, so the old one
                // is put back before the second texture.
                var saved = gui.Matrix;
                gui.RotateAroundPivot(90f, new Vector2(100f, 100f));
                gui.DrawTexture(new Rect(100f, 95f, 50f, 10f), tex);
                gui.Matrix = saved;
                gui.DrawTexture(new Rect(0f, 0f, 10f, 10f), tex);
            },
        });
        engine.RunFrame(Frame);

        // Each texture takes six vertices, two triangles: 0 and 2 are opposite corners of the
        // needle and 6 starts the next texture. The corner (150, 105) is offset (50, 5) from the
        // pivot, turns to (-5, 50) and lands on (95, 150).
        var v = engine.UI.Gui.DrawList.Vertices;
        // A needle from (100, 95) to (150, 105), turned 90° clockwise about (100, 100) in y-down
        // GUI space, now hangs down from the pivot: its first corner moves to (105, 100).
        Assert.Equal(new Vector2(105f, 100f), v[0].Position, new Vec2Tolerance(1e-3f));
        Assert.Equal(new Vector2(95f, 150f), v[2].Position, new Vec2Tolerance(1e-3f));
        // After restoring, the next texture is drawn upright.
        Assert.Equal(new Vector2(0f, 0f), v[6].Position, new Vec2Tolerance(1e-3f));
        _ = probe;
    }

    [Fact]
    public void Label_LaysOutItsTextWithTheStyle_AndOverflowsASmallRectangle()
    {
        var (engine, _, _) = NewCanvas();
        var style = new GuiStyle { FontSize = 48, TextColor = new Color(1f, 1f, 0f), Alignment = TextAnchor.UpperLeft };
        engine.CreateObject("Probe").AddComponent(new GuiProbe
        {
            ButtonRect = new Rect(-100f, -100f, 1f, 1f),
            Draw = gui => gui.Label(new Rect(0f, 0f, 1280f, 14f), "16.7 ms", style),
        });
        engine.RunFrame(Frame);

        // The label is drawn before the button, so the first text command is the label's.
        var text = engine.UI.Gui.DrawList.Commands.ToArray().First(c => c.Kind == UIDrawKind.Text);
        Assert.Equal(6, text.Count); // the space draws nothing
        // Start is the command's first index into Glyphs. The baseline checked below is 48 × 0.8 =
        // 38.4 units down.
        var g = text.Glyphs![text.Start];
        Assert.Equal(48f, g.Size);
        Assert.Equal(new Color(1f, 1f, 0f), g.Color);
        // Baseline at the ascent below the top, well below the 14-pixel rectangle.
        Assert.Equal(48f * 0.8f, Vector2.Transform(g.Position, text.Transform).Y, 3);
    }

    [Fact]
    public void APressOnAGuiButton_IsKeptFromTheCanvasBehindIt()
    {
        var (engine, canvas, input) = NewCanvas();
        var probe = engine.CreateObject("Probe").AddComponent<GuiProbe>();
        // Height 600 is GUI y 120, so this canvas button lies under the probe's button and both
        // could claim the tap.
        var under = AddButton(canvas.Transform, "Under", new Vector2(200f, 600f));
        int underClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        engine.RunFrame(Frame);

        Tap(engine, input, new Vector2(200f, 600f));

        Assert.Equal((1, 0), (probe.Clicks, underClicks));
        Assert.True(engine.UI.IsPointerOverUI(new Vector2(200f, 600f)));
    }
}
