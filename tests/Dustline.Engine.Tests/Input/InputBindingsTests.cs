/*
 * Checks that keys and pad controls can be rebound without one control ending up on two actions.
 * The first tests work on InputBindings alone: assigning, swapping, resetting, and saving and
 * loading through a PrefStore. The later ones run an InputState with an InputMapper, which reads
 * the state's bindings on each Apply, to show that a rebound control drives its new channel and
 * that a capture binds the next press. In them a frame is BeginFrame followed by Apply.
 */
using Dustline.Engine.Input;
using Dustline.Engine.Storage;
using Dustline.Engine.Tests.Storage;

namespace Dustline.Engine.Tests.Input;

public class InputBindingsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Input set before the call is held through all the frames. Use Press where the key has to go
    /// down inside the frame.
    /// </summary>
    private static void Step(InputState input, InputMapper mapper, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            input.BeginFrame();
            mapper.Apply(input, Frame);
        }
    }

    /// <summary>A frame in which a key goes down, as a device source reports it: after the frame has begun.</summary>
    private static void Press(InputState input, InputMapper mapper, Key key)
    {
        input.BeginFrame();
        input.SetKey(key, true);
        mapper.Apply(input, Frame);
    }

    /// <summary>
    /// Each row gives the assignment, then the slot that should receive the displaced key, and that
    /// key. Throttle's default is Up, so when it takes D, the slot that had D gets Up. A row naming
    /// the same action and slot twice expects no swap.
    /// </summary>
    public static TheoryData<InputAction, BindingSlot, Key, InputAction, BindingSlot, Key> KeySwaps => new()
    {
        // Throttle takes D from steering right, which gets Up instead.
        { InputAction.Throttle, BindingSlot.Key, Key.D, InputAction.SteerRight, BindingSlot.AltKey, Key.Up },
        // Within one action the two keys trade places.
        { InputAction.SteerLeft, BindingSlot.AltKey, Key.Left, InputAction.SteerLeft, BindingSlot.Key, Key.A },
        // Pause takes the handbrake's Space; the handbrake gets Escape.
        { InputAction.Pause, BindingSlot.Key, Key.Space, InputAction.Handbrake, BindingSlot.Key, Key.Escape },
        // A second key nobody has yet: nothing to swap, the slot just fills.
        { InputAction.Lights, BindingSlot.AltKey, Key.H, InputAction.Lights, BindingSlot.AltKey, Key.H },
    };

    [Theory]
    [MemberData(nameof(KeySwaps))]
    public void Assign_AKeyAnotherBindingHas_SwapsTheTwo(InputAction action, BindingSlot slot, Key key, InputAction other, BindingSlot otherSlot, Key otherGets)
    {
        var b = new InputBindings();
        var change = b.Assign(action, slot, key);
        Assert.Equal(key, slot == BindingSlot.Key ? b.KeyOf(action) : b.AltKeyOf(action));
        Assert.Equal(otherGets, otherSlot == BindingSlot.Key ? b.KeyOf(other) : b.AltKeyOf(other));
        // Trading places within one action still counts as a swap and reports that same action;
        // null is expected just when the row names the assigned slot itself.
        Assert.Equal(action == other && slot == otherSlot ? null : other, change.SwappedWith);
        // However it was done, no key drives two things.
        var all = InputBindings.Actions.SelectMany(a => new[] { b.KeyOf(a), b.AltKeyOf(a) }).Where(k => k != Key.None).ToList();
        // Empty slots were filtered out first, because several bindings may hold Key.None at once.
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void Assign_APadControlAnotherActionHas_SwapsIt_AndResetUndoesEverything()
    {
        var b = new InputBindings();
        var change = b.Assign(InputAction.Handbrake, PadControl.West);
        Assert.Equal(PadControl.West, b.PadOf(InputAction.Handbrake));
        Assert.Equal(PadControl.South, b.PadOf(InputAction.Camera));
        Assert.Equal(InputAction.Camera, change.SwappedWith);
        // A key is changed as well as a pad control, so the reset has to restore both kinds.
        b.Assign(InputAction.Throttle, BindingSlot.Key, Key.D);
        Assert.False(b.IsDefault);
        b.ResetToDefaults();
        Assert.True(b.IsDefault);
        Assert.Equal(Key.Up, b.KeyOf(InputAction.Throttle));
        Assert.Equal(Key.D, b.AltKeyOf(InputAction.SteerRight));
        Assert.Equal(PadControl.South, b.PadOf(InputAction.Handbrake));
    }

    [Fact]
    public void Bindings_SurviveARestart_AndAStoredCodeNobodyKnowsKeepsTheDefault()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        using (var prefs = PrefStore.Open(path, new EngineLog()))
        {
            var b = new InputBindings();
            b.Assign(InputAction.Throttle, BindingSlot.Key, Key.D);
            b.Assign(InputAction.Restart, PadControl.Start);
            b.Save(prefs);
            // Written after b.Save, so that saving cannot replace the bad code. Loading must
            // ignore this one entry and still take the others.
            prefs.SetInt(InputBindings.StoredKey(InputAction.Lights, BindingSlot.Key), 12345);
            prefs.Save();
        }
        using (var prefs = PrefStore.Open(path, new EngineLog()))
        {
            var b = new InputBindings();
            b.Load(prefs);
            Assert.Equal(Key.D, b.KeyOf(InputAction.Throttle));
            // The displaced half of the swap has to be stored too, or D would return to steering
            // while it also drives the throttle.
            Assert.Equal(Key.Up, b.AltKeyOf(InputAction.SteerRight));
            Assert.Equal(PadControl.Start, b.PadOf(InputAction.Restart));
            Assert.Equal(Key.L, b.KeyOf(InputAction.Lights));
        }
    }

    [Fact]
    public void Mapper_DrivesTheChannelsThroughTheBindings()
    {
        var input = new InputState();
        var mapper = new InputMapper();
        input.Bindings.Assign(InputAction.Throttle, BindingSlot.Key, Key.D);
        input.SetKey(Key.D, true);
        // Keys ramp an axis up over several frames; 30 frames, half a second, are enough to reach
        // the end.
        Step(input, mapper, 30);
        Assert.Equal(1f, input.GetAxis(InputMapper.Vertical));
        // D steered right by default, so a zero here shows that its old binding is gone.
        Assert.Equal(0f, input.GetAxis(InputMapper.Horizontal));
        input.SetKey(Key.D, false);
        input.SetKey(Key.Up, true);
        Step(input, mapper, 30);
        Assert.Equal(1f, input.GetAxis(InputMapper.Horizontal));

        input.SetKey(Key.Up, false);
        input.Bindings.Assign(InputAction.Lights, PadControl.RightTrigger);
        // A trigger is analog, but bound to a button action it counts as a press once pulled far
        // enough, as 0.9 is.
        input.Gamepad = new GamepadState { Connected = true, RightTrigger = 0.9f };
        Step(input, mapper);
        Assert.True(input.GetButtonDown(InputMapper.Lights));
        // The trigger no longer drives: its old action (throttle) took the lights' pad control.
        Assert.Equal(PadControl.DpadUp, input.Bindings.PadOf(InputAction.Throttle));
        input.Gamepad = new GamepadState { Connected = true, Buttons = GamepadButtons.DpadUp };
        Step(input, mapper);
        // One frame is enough for the full value: a pad button drives the axis at once, without
        // the ramp that keys have.
        Assert.Equal(1f, input.GetAxis(InputMapper.Vertical));
    }

    [Fact]
    public void Capture_BindsTheNextKeyPressed_UsesItUp_AndEscapeKeepsTheOldOne()
    {
        var input = new InputState();
        var mapper = new InputMapper();
        var b = input.Bindings;
        int captured = 0;
        b.Captured += _ => captured++;

        b.BeginCapture(InputAction.Handbrake, BindingSlot.Key);
        // Frames without a press leave the capture waiting.
        Step(input, mapper, 3);
        Assert.NotNull(b.Capture);
        Press(input, mapper, Key.Enter);
        Assert.Equal(Key.Enter, b.KeyOf(InputAction.Handbrake));
        Assert.Null(b.Capture);
        // Menus must not act on the press that was given to the binding.
        Assert.False(input.GetKeyDown(Key.Enter));
        Assert.Equal(input.FrameNumber, b.CaptureEndedFrame);

        input.SetKey(Key.Enter, false);
        b.BeginCapture(InputAction.Handbrake, BindingSlot.Key);
        // Escape ends a capture without binding, though Assign accepts it as an ordinary key.
        Press(input, mapper, Key.Escape);
        Assert.Null(b.Capture);
        Assert.Equal(Key.Enter, b.KeyOf(InputAction.Handbrake));
        // The Escape that gave up pauses nothing, now or while it is held.
        Assert.False(input.GetButton(InputMapper.Cancel));
        Step(input, mapper, 3);
        Assert.False(input.GetButtonDown(InputMapper.Cancel));

        input.SetKey(Key.Escape, false);
        b.BeginCapture(InputAction.Brake, BindingSlot.Pad);
        // Stick directions are bindable controls of their own; negative Y is down.
        input.Gamepad = new GamepadState { Connected = true, LeftY = -0.9f };
        Step(input, mapper);
        Assert.Equal(PadControl.LeftStickDown, b.PadOf(InputAction.Brake));
        // The event is raised for Enter and for the stick, but not for the capture that Escape
        // gave up.
        Assert.Equal(2, captured);
    }
}
