/*
 * Measures that a busy UI, with a long menu, changing text, immediate-mode drawing and live input,
 * allocates no managed memory per frame once warmed up. Ticker changes text and draws on each
 * frame, while PlayerHands feeds a repeating input script through the engine's input source. The
 * test plays the script once to warm up, then replays the same frames under measurement, so the
 * helpers must not allocate either.
 */
using System.Numerics;
using Dustline.Engine.UI;
using static Dustline.Engine.Tests.UI.UIFixtures;

namespace Dustline.Engine.Tests.UI;

public class UIAllocationTests
{
    /// <summary>Rewrites a text every frame from characters, as a speed read-out or a clock does.</summary>
    private sealed class Ticker : Behaviour
    {
        public Text? Target;
        /// <summary>
        /// Reused across frames so that formatting needs no string; OnUpdate fills it and OnGui
        /// reads it.
        /// </summary>
        private readonly char[] buffer = new char[16];

        protected override void OnUpdate()
        {
            // The remainder keeps the number to three digits at most, matching the three
            // characters the label shows.
            long n = Engine.Time.FrameCount % 1000;
            n.TryFormat(buffer, out int w, default, System.Globalization.CultureInfo.InvariantCulture);
            Target?.SetText(buffer.AsSpan(0, w));
        }

        protected override void OnGui()
        {
            var gui = Engine.UI.Gui;
            gui.Label(new Rect(0f, 0f, 300f, 20f), buffer.AsSpan(0, 3));
            var saved = gui.Matrix;
            gui.RotateAroundPivot(Engine.Time.FrameCount, new Vector2(100f, 100f));
            gui.Box(new Rect(100f, 95f, 80f, 10f));
            // Restores the matrix so that the rotation applies to the box alone and the button
            // below is drawn upright.
            gui.Matrix = saved;
            gui.Button(new Rect(10f, 600f, 100f, 25f), "More ->");
        }
    }

    /// <summary>A finger pressing and dragging, the mouse drifting and Down pressed now and then, without making garbage itself.</summary>
    private sealed class PlayerHands : Dustline.Engine.Input.IInputSource
    {
        private int frame;

        public void Play(GameEngine engine, int i)
        {
            // Must be set before the frame runs, because the engine calls Sample during it and the
            // script step is derived from this value.
            frame = i;
            engine.RunFrame(Frame);
        }

        public void Sample(Dustline.Engine.Input.InputState input, Time time)
        {
            // A 30-frame cycle: touch down at 0, drag at 10, release at 15, Down key held for
            // frame 20 only. A run of 300 frames is ten whole cycles and ends with the finger
            // lifted.
            int f = frame % 30;
            if (f == 0) input.TouchDown(0, new Vector2(640f, 400f));
            else if (f == 10) input.TouchMove(0, new Vector2(650f, 380f));
            else if (f == 15) input.TouchUp(0);
            input.SetMousePosition(new Vector2(600f, 300f + frame % 50));
            input.SetKey(Dustline.Engine.Input.Key.Down, f == 20);
        }
    }

    // The menus and the HUD are laid out, drawn and fed input every frame: none of it may make garbage.
    [Fact]
    public void AFortyButtonMenuAndChangingTexts_AllocateNothingPerFrame()
    {
        var (engine, canvas, _) = NewCanvas();
        var column = Place(canvas.Transform, "Column", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 700f));
        column.Object.AddComponent(new VerticalLayoutGroup { Spacing = 2f, Padding = new RectOffset(4f, 4f, 4f, 4f) });
        for (int i = 0; i < 40; i++)
        {
            var b = engine.CreateObject("Button" + i, column.Transform);
            b.AddComponent<RectTransform>();
            b.AddComponent(new Image { Color = new Color(0.2f, 0.2f, 0.2f) });
            b.AddComponent<Button>();
            // The two Chinese characters are not in HalfWidthFont, so the labels also exercise the
            // missing-character path.
            var label = engine.CreateObject("Label", b.Transform).AddComponent(new Text { Content = "按钮 Button " + i, FontSize = 12 });
            label.Object.AddComponent(new Shadow { Outline = true });
        }
        var readout = Place(canvas.Transform, "Readout", Vector2.Zero, new Vector2(10f, 10f), new Vector2(200f, 40f), Vector2.Zero);
        var text = readout.Object.AddComponent(new Text { FontSize = 30, BestFit = true });
        engine.CreateObject("Ticker").AddComponent(new Ticker { Target = text });
        var player = new PlayerHands();
        // Replaces the ScriptedInput from NewCanvas, whose queued closures would themselves
        // allocate.
        engine.InputSource = player;
        engine.RunFrames(120, Frame);

        // Warm-up: the paths a player uses, once, before the measured frames.
        for (int i = 0; i < 300; i++) player.Play(engine, i);

        long allocated = Allocations.Steady(() =>
        {
            for (int i = 0; i < 300; i++) player.Play(engine, i);
        });
        // The total over the measured run must be exactly zero, so even one small allocation in a
        // single frame fails the test.
        Assert.Equal(0, allocated);
    }
}
