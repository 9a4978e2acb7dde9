using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Game.Cameras;
using Dustline.Game.Replay.Theatre;
using Dustline.Game.Tests.Controls;

namespace Dustline.Game.Tests.Replay;

/// <summary>The replay's transport: speeds, steps, seeks and jumps, and the keys and pad that drive them.</summary>
public class PlayheadTests
{
    private const float Step = 0.02f;
    private static readonly int[] Marks = { 100, 250, 400, 500 };

    private static Playhead Head(int steps = 500) => new(steps, Step, Marks);

    // One second of watching at each speed moves the run on by speed × 50 steps.
    [Theory]
    [InlineData(-3, 0.25f)]
    [InlineData(-1, 0.5f)]
    [InlineData(0, 1f)]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(5, 4f)]
    [InlineData(-9, 0.25f)]
    public void Speed_GoesFromAQuarterToFourTimes_AndPlaysAtIt(int presses, float speed)
    {
        var head = Head(1000);
        for (int i = 0; i < Math.Abs(presses); i++)
            if (presses > 0) head.Faster();
            else head.Slower();
        Assert.Equal(speed, head.Speed);

        head.Play();
        for (int f = 0; f < 60; f++) head.Advance(1f / 60f);
        Assert.Equal(speed * 50.0, head.Position, 4);
    }

    // From on a step and from part way past one: forward lands on the next whole step, back on the one before (or the one passed).
    [Theory]
    [InlineData(10.0, 11.0, 9.0)]
    [InlineData(10.4, 11.0, 10.0)]
    [InlineData(0.0, 1.0, 0.0)]
    [InlineData(500.0, 500.0, 499.0)]
    [InlineData(499.7, 500.0, 499.0)]
    public void StepForwardAndBack_LandOnWholeSteps_AndPause(double from, double forward, double back)
    {
        var head = Head();
        head.Seek(from);
        // At the end, play would start over: there it is already paused.
        if (!head.AtEnd) head.Play();
        head.StepForward();
        Assert.Equal(forward, head.Position);
        Assert.False(head.Playing);

        head.Seek(from);
        if (!head.AtEnd) head.Play();
        head.StepBack();
        Assert.Equal(back, head.Position);
        Assert.False(head.Playing);
    }

    [Fact]
    public void Playing_StopsAtTheEnd_AndPlayingAgainStartsOver()
    {
        var head = Head();
        head.Seek(495);
        head.Play();
        head.Advance(1f);
        Assert.Equal(500, head.Position);
        Assert.False(head.Playing);
        Assert.True(head.AtEnd);

        head.Play();
        Assert.True(head.Playing);
        Assert.Equal(0, head.Position);
    }

    [Fact]
    public void Seek_IsClamped_AndANaNIsIgnored_AndOnlyJumpsAreAnnounced()
    {
        var head = Head();
        int jumps = 0;
        head.Jumped += () => jumps++;
        head.Seek(-40);
        Assert.Equal(0, head.Position);
        head.Seek(9000);
        Assert.Equal(500, head.Position);
        head.Seek(double.NaN);
        Assert.Equal(500, head.Position);
        Assert.Equal(2, jumps);

        head.Seek(10);
        head.Play();
        head.Advance(0.5f);
        Assert.Equal(3, jumps);
    }

    // The previous mark within a second of one goes one further back, as a second press would; the next from the last mark is the end.
    [Theory]
    [InlineData(0.0, 100, 0)]
    [InlineData(120.0, 250, 0)]
    [InlineData(160.0, 250, 100)]
    [InlineData(260.0, 400, 100)]
    [InlineData(320.0, 400, 250)]
    [InlineData(400.0, 500, 250)]
    [InlineData(500.0, 500, 400)]
    public void Marks_JumpToTheCheckpointsAround(double from, double next, double previous)
    {
        var head = Head();
        head.Seek(from);
        head.NextMark();
        Assert.Equal(next, head.Position);
        head.Seek(from);
        head.PreviousMark();
        Assert.Equal(previous, head.Position);
    }

    [Fact]
    public void Controls_ReadTheKeysAndThePad_AndAHeldStepRepeats()
    {
        var engine = new GameEngine();
        var input = NextFrame.On(engine);
        var probe = engine.CreateObject("Probe").AddComponent<ControlsProbe>();
        TheatreCommand Frame(Action<InputState> set, TheatreView view = TheatreView.Chase)
        {
            input.Do(set);
            probe.View = view;
            engine.RunFrame(1f / 60f);
            return probe.Last;
        }

        Assert.True(Frame(i => i.SetKey(Key.Space, true)).TogglePlay);
        Assert.Equal(1, Frame(i => { i.SetKey(Key.Space, false); i.SetKey(Key.Up, true); }).Speed);
        Assert.Equal(-1, Frame(i => { i.SetKey(Key.Up, false); i.SetKey(Key.Down, true); }).Speed);
        Assert.Equal(1, Frame(i => { i.SetKey(Key.Down, false); i.SetKey(Key.N, true); }).Mark);
        Assert.Equal(3, Frame(i => { i.SetKey(Key.N, false); i.SetKey(Key.Digit3, true); }).JumpTo);
        Assert.True(Frame(i => { i.SetKey(Key.Digit3, false); i.SetKey(Key.C, true); }).NextView);
        Assert.Equal(-5f, Frame(i => { i.SetKey(Key.C, false); i.SetKey(Key.LeftShift, true); i.SetKey(Key.Left, true); }).Scrub);
        Frame(i => { i.SetKey(Key.LeftShift, false); i.SetKey(Key.Left, false); });

        // A press steps once; held, it waits 0.4 s and then steps every thirtieth of a second.
        int steps = 0;
        for (int f = 0; f < 60; f++) steps += Frame(i => i.SetKey(Key.Right, true)).Step;
        Assert.InRange(steps, 18, 20);
        Frame(i => i.SetKey(Key.Right, false));

        // A click that does not drag is a click (it brings a hidden interface back); a drag is not.
        Frame(i => { i.SetMousePosition(new System.Numerics.Vector2(100f, 100f)); i.SetMouseButton(0, true); });
        Assert.True(Frame(i => i.SetMouseButton(0, false)).Click);
        Frame(i => i.SetMouseButton(0, true));
        Frame(i => i.SetMousePosition(new System.Numerics.Vector2(160f, 100f)));
        Assert.False(Frame(i => i.SetMouseButton(0, false)).Click);

        // The pad: A plays, the right shoulder steps, a trigger scrubs, X changes the view.
        var pad = new GamepadState { Connected = true };
        Assert.True(Frame(i => i.Gamepad = pad with { Buttons = GamepadButtons.South }).TogglePlay);
        Assert.Equal(1, Frame(i => i.Gamepad = pad with { Buttons = GamepadButtons.RightShoulder }).Step);
        Assert.Equal(-TheatreControls.TriggerScrubRate / 60f, Frame(i => i.Gamepad = pad with { LeftTrigger = 1f }).Scrub, 5);
        Assert.True(Frame(i => i.Gamepad = pad with { Buttons = GamepadButtons.West }).NextView);
        // In the free view the shoulders fly it down and up instead of stepping.
        var free = Frame(i => i.Gamepad = pad with { Buttons = GamepadButtons.RightShoulder }, TheatreView.Free);
        Assert.Equal(0, free.Step);
        Assert.Equal(1f, free.View.Flight.Move.Y);
    }
}

/// <summary>Reads the replay's controls every frame, as the director does.</summary>
internal sealed class ControlsProbe : Behaviour
{
    private readonly TheatreControls controls = new();

    public TheatreView View;
    public TheatreCommand Last;

    protected override void OnUpdate() => Last = controls.Read(Input, Engine.UI, View, Time.UnscaledDeltaTime);
}
