/*
 * Checks how keyboard and gamepad move a focus between controls and act on the focused one. The
 * focus can exist without being visible, and the first direction press only shows it, which is why
 * many tests spend one press before the moves they measure. Input is scripted and read when a
 * frame runs, so a press needs a frame with the key down and another with it up before it can
 * count again. Tests look at the focused control, its visibility and click counters.
 */
using System.Numerics;
using Dustline.Engine.Input;
using Dustline.Engine.UI;
using static Dustline.Engine.Tests.UI.UIFixtures;

namespace Dustline.Engine.Tests.UI;

public class NavigationTests
{
    /// <summary>
    /// A menu laid out as
    /// <code>
    ///   Play            Garage
    ///   Settings
    ///            Quit (off to the right, lower)
    /// </code>
    /// </summary>
    private static (GameEngine, ScriptedInput, Dictionary<string, Button>) Menu()
    {
        var (engine, canvas, input) = NewCanvas();
        var b = new Dictionary<string, Button>
        {
            ["Play"] = AddButton(canvas.Transform, "Play", new Vector2(300f, 500f)),
            ["Garage"] = AddButton(canvas.Transform, "Garage", new Vector2(700f, 500f)),
            ["Settings"] = AddButton(canvas.Transform, "Settings", new Vector2(300f, 400f)),
            ["Quit"] = AddButton(canvas.Transform, "Quit", new Vector2(620f, 250f)),
        };
        // Decides where the first direction press puts the focus.
        canvas.FirstSelected = b["Play"];
        engine.RunFrame(Frame);
        return (engine, input, b);
    }

    [Fact]
    public void TheFirstMovePress_ShowsTheFocusOnTheCanvassFirstControl_WithoutMoving()
    {
        var (engine, input, b) = Menu();
        // Naming a first control does not focus it in advance.
        Assert.Null(engine.UI.Focused);

        Press(engine, input, Key.Down);

        Assert.Same(b["Play"], engine.UI.Focused);
        Assert.True(engine.UI.FocusVisible);
        Assert.Equal(SelectionState.Selected, b["Play"].CurrentState);
    }

    /// <summary>
    /// Keys are pressed with the focus already visible on Play. Going right, Quit is closer across
    /// (320 against 400) but 250 lower, so Garage wins. Going down from Garage, Quit is only 80 to
    /// the side while Settings is 400 away.
    /// </summary>
    public static TheoryData<string, Key[], string> Moves => new()
    {
        { "down to the control straight below", new[] { Key.Down }, "Settings" },
        { "right to the one level with it, not the nearer one below", new[] { Key.Right }, "Garage" },
        { "WASD as the arrows", new[] { Key.D }, "Garage" },
        { "down from the right column finds the nearest below", new[] { Key.Right, Key.Down }, "Quit" },
        { "no control further up: the focus stays", new[] { Key.Up }, "Play" },
        { "left back again", new[] { Key.Right, Key.Left }, "Play" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Arrows_MoveTheFocusToTheNearestControlInThatDirection(string name, Key[] keys, string expected)
    {
        _ = name;
        var (engine, input, b) = Menu();
        Press(engine, input, Key.Down); // show the focus on Play
        foreach (var k in keys) Press(engine, input, k);
        Assert.Same(b[expected], engine.UI.Focused);
    }

    [Fact]
    public void TheGamepadsDpad_MovesTheFocus_AndItsBottomButtonActivates()
    {
        var (engine, input, b) = Menu();
        int clicks = 0;
        b["Settings"].OnClick.AddListener(() => clicks++);
        // Replaces the whole gamepad state, so passing None releases everything.
        void Pad(GamepadButtons held) => input.Do(i => i.Gamepad = new GamepadState { Connected = true, Buttons = held });

        // This first press only shows the focus on Play. The release after it makes the second
        // press a new one that moves to Settings, not a continued hold.
        Pad(GamepadButtons.DpadDown);
        engine.RunFrame(Frame);
        Pad(GamepadButtons.None);
        engine.RunFrame(Frame);
        Pad(GamepadButtons.DpadDown);
        engine.RunFrame(Frame);
        Pad(GamepadButtons.None);
        engine.RunFrame(Frame);
        Assert.Same(b["Settings"], engine.UI.Focused);

        // South stays down for three frames, yet only one click is expected: holding does not
        // activate again.
        Pad(GamepadButtons.South);
        engine.RunFrames(3, Frame);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void HoldingADirection_RepeatsAfterAPause()
    {
        var (engine, canvas, input) = NewCanvas();
        var column = new Button[6];
        // Rows go down the screen in steps of 60, so each move down has exactly one nearest
        // target.
        for (int i = 0; i < column.Length; i++) column[i] = AddButton(canvas.Transform, "B" + i, new Vector2(400f, 650f - i * 60f));
        engine.RunFrame(Frame);
        Press(engine, input, Key.Down); // focus B0

        input.Do(i => i.SetKey(Key.Down, true));
        // The move happens at once on the frame that sees the key go down; the repeat delay counts
        // from there.
        engine.RunFrame(Frame);
        Assert.Same(column[1], engine.UI.Focused);
        // 0.4 s before the first repeat, then one every 0.12 s.
        engine.RunFrames(22, Frame);
        Assert.Same(column[1], engine.UI.Focused);
        engine.RunFrames(3, Frame);
        Assert.Same(column[2], engine.UI.Focused);
        engine.RunFrames(7, Frame);
        Assert.Same(column[3], engine.UI.Focused);
    }

    [Fact]
    public void EnterAndSpace_ActivateOnlyAVisiblyFocusedControl()
    {
        var (engine, input, b) = Menu();
        int clicks = 0;
        b["Play"].OnClick.AddListener(() => clicks++);

        // Clicked with the mouse: focused, but not shown, so Space (the handbrake) does not press it again.
        Tap(engine, input, ScreenCenter(b["Play"].Rect));
        Assert.Same(b["Play"], engine.UI.Focused);
        Assert.False(engine.UI.FocusVisible);
        Press(engine, input, Key.Space);
        Assert.Equal(1, clicks);

        // Play is already focused, so this press changes visibility and nothing else.
        Press(engine, input, Key.Up); // shows the focus
        Press(engine, input, Key.Enter);
        Press(engine, input, Key.Space);
        // One click from the tap, one from Enter and one from Space.
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void LeftAndRight_StepAFocusedSliderAndSetALoneSwitch()
    {
        var (engine, canvas, input) = NewCanvas();
        var slider = Place(canvas.Transform, "Volume", Vector2.Zero, new Vector2(300f, 500f), new Vector2(200f, 30f), new Vector2(0.5f, 0.5f)).Object.AddComponent<Slider>();
        slider.Object.AddComponent<Image>();
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        slider.Value = 5f;
        var toggle = Place(canvas.Transform, "Tilt", Vector2.Zero, new Vector2(300f, 400f), new Vector2(200f, 30f), new Vector2(0.5f, 0.5f)).Object.AddComponent<Toggle>();
        toggle.Object.AddComponent<Image>();
        engine.RunFrame(Frame);

        Press(engine, input, Key.Down); // focus the slider
        // Two steps up and one down take the value from 5 to 6. Sideways keys are used up by the
        // slider, so the focus stays on it.
        Press(engine, input, Key.Right);
        Press(engine, input, Key.Right);
        Press(engine, input, Key.Left);
        Assert.Equal(6f, slider.Value);
        Assert.Same(slider, engine.UI.Focused);

        Press(engine, input, Key.Down);
        // Right means on and Left means off: the repeated Right leaves the toggle on where a flip
        // would turn it off.
        Press(engine, input, Key.Right);
        Assert.True(toggle.IsOn);
        Press(engine, input, Key.Right);
        Assert.True(toggle.IsOn);
        Press(engine, input, Key.Left);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Cancel_ClicksTheTopmostBackButton_AndNavigationSkipsOnScreenDrivingControls()
    {
        var (engine, canvas, input) = NewCanvas();
        var hudButton = AddButton(canvas.Transform, "Gas", new Vector2(1100f, 100f));
        // Takes the button out of directional focus movement; it can still be drawn and touched.
        hudButton.Navigation = NavigationMode.None;
        // The higher sort order places this canvas above the first, which makes Back the topmost
        // of the two cancel buttons.
        var overlay = engine.CreateObject("Overlay").AddComponent(new Canvas { SortOrder = 1 });
        var back = AddButton(overlay.Transform, "Back", new Vector2(200f, 600f));
        back.ClickOnCancel = true;
        var lowerBack = AddButton(canvas.Transform, "LowerBack", new Vector2(200f, 100f));
        lowerBack.ClickOnCancel = true;
        var (backs, lowerBacks) = (0, 0);
        back.OnClick.AddListener(() => backs++);
        lowerBack.OnClick.AddListener(() => lowerBacks++);
        engine.RunFrame(Frame);

        input.Do(i => i.SetButton(InputMapper.Cancel, true));
        engine.RunFrame(Frame);
        input.Do(i => i.SetButton(InputMapper.Cancel, false));
        engine.RunFrame(Frame);
        Assert.Equal((1, 0), (backs, lowerBacks));

        // From the overlay's only control there is nowhere to go, and never to the gas pedal.
        Press(engine, input, Key.Down);
        Assert.Same(back, engine.UI.Focused);
        // Gas lies to the right and LowerBack straight below, but both are on the canvas
        // underneath, so the focus takes neither.
        Press(engine, input, Key.Right);
        Press(engine, input, Key.Down);
        Assert.Same(back, engine.UI.Focused);
    }

    [Fact]
    public void AFocusedControlThatIsHidden_LosesTheFocus()
    {
        var (engine, input, b) = Menu();
        Press(engine, input, Key.Down);
        Press(engine, input, Key.Down);
        Assert.Same(b["Settings"], engine.UI.Focused);

        // The hidden control gives up the focus during the next frame, so one is run before
        // checking.
        b["Settings"].Object.SetActive(false);
        engine.RunFrame(Frame);
        Assert.Null(engine.UI.Focused);
        // With no focus left, a direction press starts again from the canvas's first control, not
        // from a neighbour of the hidden one.
        Press(engine, input, Key.Down);
        Assert.Same(b["Play"], engine.UI.Focused);
    }
}
