/*
 * Drives sliders, toggles, buttons, canvas groups and pointer events through a whole engine and
 * checks their values, states and events. A test builds a canvas, attaches listeners that record
 * into a list or counter, and in the input-driven tests runs one frame before touching anything.
 * Touches are then scripted and take effect when the next frame runs. Nothing is shared between
 * tests except the builder helpers, which make new objects on each call.
 */
using System.Numerics;
using Dustline.Engine.UI;
using static Dustline.Engine.Tests.UI.UIFixtures;

namespace Dustline.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The second array is what Value reads after each assignment, the third what the event
    /// delivered. In the clamping row 12 becomes 10 and fires, 15 becomes 10 again and stays
    /// silent, and -1 becomes 0 and fires. Infinity is ignored like NaN, not clamped to the
    /// maximum.
    /// </summary>
    public static TheoryData<string, float, float, bool, float[], float[], float[]> SliderCases => new()
    {
        // name, min, max, whole numbers, values set in turn, values after each, events fired
        { "a change fires, the same value does not", 0f, 10f, false, new[] { 3f, 3f, 4.5f }, new[] { 3f, 3f, 4.5f }, new[] { 3f, 4.5f } },
        { "clamped to the range: a second clamp is no change", 0f, 10f, false, new[] { 12f, 15f, -1f }, new[] { 10f, 10f, 0f }, new[] { 10f, 0f } },
        { "whole numbers round, and rounding to the same is no change", 0f, 10f, true, new[] { 2.4f, 2.2f, 2.6f }, new[] { 2f, 2f, 3f }, new[] { 2f, 3f } },
        { "not a number is ignored", 0f, 1f, false, new[] { 0.5f, float.NaN, float.PositiveInfinity }, new[] { 0.5f, 0.5f, 0.5f }, new[] { 0.5f } },
    };

    [Theory]
    [MemberData(nameof(SliderCases))]
    public void Slider_ValueIsClampedAndRounded_AndTheEventFiresOnlyOnARealChange(string name, float min, float max, bool whole, float[] set, float[] after, float[] fired)
    {
        // The name only labels the case in the test results.
        _ = name;
        var (engine, canvas, _) = NewCanvas();
        var slider = Place(canvas.Transform, "Slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 30f)).Object.AddComponent<Slider>();
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        var seen = new List<float>();
        // Attached after the range is set, so the list holds nothing but events from the loop
        // below.
        slider.OnValueChanged.AddListener(seen.Add);

        var values = new List<float>();
        foreach (var v in set)
        {
            slider.Value = v;
            values.Add(slider.Value);
        }
        Assert.Equal(after, values);
        Assert.Equal(fired, seen);
    }

    /// <summary>A 300-unit slider at the screen's centre, with fill and handle, 0…10 in whole steps.</summary>
    private static (GameEngine, ScriptedInput, Slider, RectTransform Fill, RectTransform Handle) BuildSlider()
    {
        var (engine, canvas, input) = NewCanvas();
        var rt = Place(canvas.Transform, "Slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 30f));
        // Gives the track something drawn, since pointers are tested against what was last drawn.
        rt.Object.AddComponent<Image>();
        var fill = engine.CreateObject("Fill", rt.Transform).AddComponent<RectTransform>();
        var area = engine.CreateObject("Area", rt.Transform).AddComponent<RectTransform>();
        // Anchors at opposite corners with no extra size make the area cover the slider exactly,
        // so the handle can travel its full 300 units.
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;
        var handle = Place(area.Transform, "Handle", Vector2.Zero, Vector2.Zero, new Vector2(20f, 20f), new Vector2(0.5f, 0.5f));
        // The rectangles are assigned before the component is attached, so the slider has both
        // from its first update.
        var slider = rt.Object.AddComponent(new Slider { FillRect = fill, HandleRect = handle });
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        // Lays out and draws the slider once, so that the first touch has something to hit.
        engine.RunFrame(Frame);
        return (engine, input, slider, fill, handle);
    }

    [Fact]
    public void Slider_FollowsAPointerPressedAndDraggedOnIt_AndItsFillAndHandleFollowTheValue()
    {
        var (engine, input, slider, fill, handle) = BuildSlider();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The track runs from x 490 to 790.
        input.Do(i => i.TouchDown(0, new Vector2(520f, 360f)));
        engine.RunFrame(Frame);
        // 520 is 30 units into the 300-unit track, a tenth of the range 0 to 10.
        Assert.Equal(1f, slider.Value);
        input.Do(i => i.TouchMove(0, new Vector2(700f, 370f)));
        engine.RunFrame(Frame);
        // (700 - 490) / 300 × 10 = 7.
        Assert.Equal(7f, slider.Value);
        // Dragged off the end: held at the maximum.
        input.Do(i => i.TouchMove(0, new Vector2(1200f, 500f)));
        engine.RunFrame(Frame);
        input.Do(i => i.TouchUp(0));
        engine.RunFrames(2, Frame);

        // The release adds no fourth entry because the value is already 10.
        Assert.Equal(new[] { 1f, 7f, 10f }, seen);
        Assert.Equal(Vector2.One, fill.AnchorMax);
        // The handle stops at the track's right end and keeps its height, although the finger went
        // to (1200, 500).
        Assert.Equal(new Vector2(790f, 360f), ScreenCenter(handle), new Vec2Tolerance(0.01f));
    }

    [Fact]
    public void Toggle_FiresOnlyOnAChange_AndAGroupKeepsOneOn()
    {
        var (engine, canvas, input) = NewCanvas();
        var a = AddToggle(canvas, "A", 100f);
        var b = AddToggle(canvas, "B", 300f);
        // The group sits on an object of its own; the toggles join through their Group property,
        // not by being its children.
        var group = engine.CreateObject("Group").AddComponent<ToggleGroup>();
        a.Group = group;
        b.Group = group;
        var events = new List<string>();
        a.OnValueChanged.AddListener(v => events.Add("A" + v));
        b.OnValueChanged.AddListener(v => events.Add("B" + v));
        engine.RunFrame(Frame);

        a.IsOn = true;
        a.IsOn = true;
        // B is centred here. Turning it on makes the group turn A off.
        Tap(engine, input, new Vector2(300f, 100f));
        // Tapping the chosen one again keeps it.
        Tap(engine, input, new Vector2(300f, 100f));

        // The second assignment and the second tap add nothing, and A's off event comes before B's
        // on event.
        Assert.Equal(new[] { "ATrue", "AFalse", "BTrue" }, events);
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
    }

    /// <summary>
    /// Anchored at the canvas's bottom-left corner, so x and 100 are the screen position of the
    /// centre. At 80 units wide, toggles at 100 and 300 do not overlap.
    /// </summary>
    private static Toggle AddToggle(Canvas canvas, string name, float x)
    {
        var rt = Place(canvas.Transform, name, Vector2.Zero, new Vector2(x, 100f), new Vector2(80f, 40f), new Vector2(0.5f, 0.5f));
        rt.Object.AddComponent<Image>();
        return rt.Object.AddComponent<Toggle>();
    }

    [Fact]
    public void Button_ClicksOnlyWhenPressedAndReleasedOnIt_AndOnlyWhileInteractable()
    {
        var (engine, canvas, input) = NewCanvas();
        var button = AddButton(canvas.Transform, "B", new Vector2(200f, 200f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        engine.RunFrame(Frame);

        Tap(engine, input, new Vector2(210f, 190f));
        Assert.Equal(1, clicks);

        // Slid off before letting go: no click.
        input.Do(i => i.TouchDown(0, new Vector2(200f, 200f)));
        engine.RunFrame(Frame);
        // Proves the press landed, so the missing click below is due to the slide and not to a
        // missed touch.
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        input.Do(i => i.TouchMove(0, new Vector2(600f, 600f)));
        engine.RunFrame(Frame);
        input.Do(i => i.TouchUp(0));
        engine.RunFrames(2, Frame);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Tap(engine, input, new Vector2(200f, 200f));
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Fact]
    public void CanvasGroup_CanSwitchControlsOffOrLetPointersThrough()
    {
        var (engine, canvas, input) = NewCanvas();
        var under = AddButton(canvas.Transform, "Under", new Vector2(200f, 200f));
        // With its pivot at the bottom-left corner the panel starts at (150, 150), which puts
        // Over, 50 units in, at (200, 200), exactly on top of Under.
        var panel = Place(canvas.Transform, "Panel", Vector2.Zero, new Vector2(150f, 150f), new Vector2(100f, 100f), Vector2.Zero);
        var over = AddButton(panel.Transform, "Over", new Vector2(50f, 50f));
        var group = panel.Object.AddComponent<CanvasGroup>();
        int underClicks = 0, overClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        over.OnClick.AddListener(() => overClicks++);
        engine.RunFrame(Frame);

        group.Interactable = false;
        Tap(engine, input, new Vector2(200f, 200f));
        // A disabled control still takes the tap: Over does not click, and Under does not receive
        // it either.
        Assert.Equal((0, 0), (underClicks, overClicks));
        Assert.Equal(SelectionState.Disabled, over.CurrentState);

        // Pointers are tested against what was last drawn: one frame to take effect.
        group.BlocksRaycasts = false;
        engine.RunFrame(Frame);
        Tap(engine, input, new Vector2(200f, 200f));
        // Now the tap passes through Over, still disabled, and reaches Under.
        Assert.Equal((1, 0), (underClicks, overClicks));
    }

    [Fact]
    public void PointerEvents_ReportDownDragAndUpWithPositions_FromEveryFinger()
    {
        var (engine, canvas, input) = NewCanvas();
        var left = Place(canvas.Transform, "Left", Vector2.Zero, new Vector2(100f, 100f), new Vector2(100f, 100f), new Vector2(0.5f, 0.5f));
        var right = Place(canvas.Transform, "Right", Vector2.Zero, new Vector2(400f, 100f), new Vector2(100f, 100f), new Vector2(0.5f, 0.5f));
        left.Object.AddComponent<Image>();
        right.Object.AddComponent<Image>();
        var log = new List<string>();
        foreach (var rt in new[] { left, right })
        {
            var ev = rt.Object.AddComponent<PointerEvents>();
            string n = rt.Object.Name;
            ev.OnPointerDown.AddListener(e => log.Add($"{n} down {e.PointerId} {e.Position}"));
            ev.OnDrag.AddListener(e => log.Add($"{n} drag {e.PointerId} {e.Position}"));
            ev.OnPointerUp.AddListener(e => log.Add($"{n} up {e.PointerId} {e.Position}"));
        }
        engine.RunFrame(Frame);

        // The ids 0 and 3 leave a gap, so reporting a finger's index in place of its id would show
        // up in the log.
        input.Do(i => { i.TouchDown(0, new Vector2(100f, 100f)); i.TouchDown(3, new Vector2(400f, 90f)); });
        engine.RunFrame(Frame);
        input.Do(i => i.TouchMove(3, new Vector2(410f, 95f)));
        engine.RunFrame(Frame);
        // A drag goes to where the finger went down, even off it.
        input.Do(i => i.TouchMove(0, new Vector2(700f, 100f)));
        engine.RunFrame(Frame);
        input.Do(i => { i.TouchUp(0); i.TouchUp(3); });
        engine.RunFrames(2, Frame);

        // Only a finger that moved reports a drag, and a release carries the last position of its
        // finger: finger 3 goes up at (410, 95), not where it went down.
        Assert.Equal(new[]
        {
            "Left down 0 <100, 100>", "Right down 3 <400, 90>",
            "Right drag 3 <410, 95>",
            "Left drag 0 <700, 100>",
            "Left up 0 <700, 100>", "Right up 3 <410, 95>",
        }, log);
    }

    /// <summary>
    /// A covers x 50 to 150 and B 170 to 270, so a move from 100 to 220 changes which one lies
    /// under the finger.
    /// </summary>
    [Fact]
    public void HoldState_FollowsAnyDownFingerOverTheElement_IncludingOneThatSlidOn()
    {
        var (engine, canvas, input) = NewCanvas();
        var a = Place(canvas.Transform, "A", Vector2.Zero, new Vector2(100f, 100f), new Vector2(100f, 100f), new Vector2(0.5f, 0.5f));
        var b = Place(canvas.Transform, "B", Vector2.Zero, new Vector2(220f, 100f), new Vector2(100f, 100f), new Vector2(0.5f, 0.5f));
        a.Object.AddComponent<Image>();
        b.Object.AddComponent<Image>();
        var pa = a.Object.AddComponent<PointerEvents>();
        var pb = b.Object.AddComponent<PointerEvents>();
        engine.RunFrame(Frame);

        input.Do(i => i.TouchDown(0, new Vector2(100f, 100f)));
        engine.RunFrame(Frame);
        Assert.Equal((true, false), (pa.IsHeld, pb.IsHeld));
        // The thumb slides across to the neighbour.
        input.Do(i => i.TouchMove(0, new Vector2(220f, 100f)));
        engine.RunFrame(Frame);
        Assert.Equal((false, true), (pa.IsHeld, pb.IsHeld));
        // IsPressed stays with the element where the finger went down, while IsHeld has already
        // passed to the neighbour.
        Assert.True(pa.IsPressed);
        input.Do(i => i.TouchUp(0));
        engine.RunFrames(2, Frame);
        Assert.Equal((false, false), (pa.IsHeld, pb.IsHeld));
        Assert.False(pa.IsPressed);
    }

    [Fact]
    public void AFailingListener_IsLogged_AndTheOthersStillRun()
    {
        var (engine, canvas, input) = NewCanvas();
        var log = new LogCapture(engine.Log);
        var button = AddButton(canvas.Transform, "B", new Vector2(200f, 200f));
        int after = 0;
        // Added first so that it throws before the counting listener gets its turn; a count of 1
        // then proves the rest of the list still ran.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken"));
        button.OnClick.AddListener(() => after++);
        engine.RunFrame(Frame);

        Tap(engine, input, new Vector2(200f, 200f));

        Assert.Equal(1, after);
        // The entry names the control type, the event, the object and the exception, which is
        // enough to find the listener at fault.
        Assert.True(log.Contains("Button.OnClick on 'B' failed: InvalidOperationException: broken"));
    }
}
