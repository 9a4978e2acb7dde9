/*
 * Steps through a list of input commands, one Sample call per frame, and writes their effects into
 * the InputState. Each Sample first lets go of last frame's one-shot presses, then counts down the
 * current wait, then runs commands in order until one starts a new wait or the list ends. Gamepad
 * state and the mapper come next, and held tilt and axes are written last. State that must outlive
 * a frame (held axes, tilt, pad buttons and stick) is kept in fields and written again on each
 * call.
 */
using System.Numerics;

namespace Dustline.Engine.Input;

/// <summary>
/// Plays an <see cref="InputScript"/> through the same raw devices and mapper as real input.
/// Waits count unscaled frame time, so a paused game does not stall the script.
/// </summary>
public sealed class ScriptInputSource : IInputSource
{
    /// <summary>
    /// Slack for rounding when frame times are subtracted from a wait, so a remainder of a few
    /// millionths of a second does not cost an extra frame.
    /// </summary>
    private const float TimeEpsilon = 1e-4f;

    private readonly InputScript script;
    private readonly GameEngine engine;
    private readonly Dictionary<string, float> heldAxes = new(StringComparer.Ordinal);
    private readonly List<string> axisScratch = new();
    private readonly List<Key> pressedKeys = new();
    private readonly List<string> pressedButtons = new();
    private int next;
    private float waitSeconds;
    private int waitFrames;
    private Vector3? heldTilt;
    private bool padUsed;
    private GamepadButtons padHeld, padPressed;
    private Vector2 padStick;

    public ScriptInputSource(InputScript script, GameEngine engine)
    {
        this.script = script;
        this.engine = engine;
    }

    public InputMapper Mapper { get; } = new();

    /// <summary>Every command has run.</summary>
    public bool Finished => next >= script.Commands.Count && waitSeconds <= TimeEpsilon && waitFrames == 0;

    public void Sample(InputState input, Time time)
    {
        float dt = time.UnscaledDeltaTime;
        // Must come before the commands run, or a press made in this call would be undone before
        // the mapper sees it.
        ReleasePresses(input);

        if (waitFrames > 0) waitFrames--;
        if (waitSeconds > 0f) waitSeconds -= dt;
        // Commands with no wait between them all land in one frame. A wait of 1 frame resumes on
        // the next Sample; a wait of 0 does not pause at all.
        while (waitFrames == 0 && waitSeconds <= TimeEpsilon && next < script.Commands.Count)
        {
            // Drops any overshoot instead of carrying it over: a 0.05 s wait at 0.02 s per frame
            // goes 0.03, 0.01, -0.01, resumes on the third Sample, and the next wait starts from
            // its full length.
            waitSeconds = 0f;
            Run(script.Commands[next++], input);
        }

        // A pad the script has used is connected from then on, as one plugged in would be.
        if (padUsed) input.Gamepad = new GamepadState { Connected = true, Buttons = padHeld | padPressed, LeftX = padStick.X, LeftY = padStick.Y };
        Mapper.EmulateTilt = heldTilt is null;
        Mapper.Apply(input, dt);
        // Tilt and axes are set after the mapper so that the script's values win over whatever it
        // wrote this frame.
        if (heldTilt is Vector3 tilt) input.Acceleration = tilt;
        foreach (var (name, value) in heldAxes) input.SetAxis(name, value);
    }

    private void Report(string name)
    {
        // A name match wins over a tag match, and both lookups skip inactive objects.
        var obj = engine.Objects.Find(name) ?? engine.Objects.FindWithTag(name);
        if (obj is null)
        {
            engine.Log.Info($"script: report: no active object named or tagged '{name}'");
            return;
        }
        var p = obj.Transform.Position;
        // Looks for a body on this object only, so a child of a moving body is reported without a
        // speed.
        var body = obj.GetComponent<Physics.RigidBody>();
        string speed = body is null ? "" : FormattableString.Invariant($", {body.Velocity.Length():F2} m/s");
        engine.Log.Info(FormattableString.Invariant($"script: report: '{obj.Name}' in scene {engine.Scenes.ActiveIndex} at ({p.X:F2}, {p.Y:F2}, {p.Z:F2}){speed}, game time {engine.Time.GameTime:F2} s"));
    }

    private void ReleasePresses(InputState input)
    {
        for (int i = 0; i < pressedKeys.Count; i++) input.SetKey(pressedKeys[i], false);
        pressedKeys.Clear();
        for (int i = 0; i < pressedButtons.Count; i++) input.SetButton(pressedButtons[i], false);
        pressedButtons.Clear();
        padPressed = GamepadButtons.None;
    }

    private void Run(ScriptCommand command, InputState input)
    {
        var screen = engine.Screen;
        switch (command)
        {
            case WaitSeconds w: waitSeconds = w.Seconds; break;
            case WaitFrames f: waitFrames = f.Frames; break;
            case HoldKey h: input.SetKey(h.Key, true); break;
            case ReleaseKey r: input.SetKey(r.Key, false); break;
            case PressKey p:
                input.SetKey(p.Key, true);
                // Remembered so that the next Sample releases it, even if HoldKey had also put the
                // same key down.
                pressedKeys.Add(p.Key);
                break;
            case HoldAxis a when a.Value is float v: heldAxes[a.Name] = v; break;
            case HoldAxis a:
                // Forgetting the axis stops the rewrite on each Sample; the single zero clears the
                // last held value, and the mapper then runs as usual.
                heldAxes.Remove(a.Name);
                input.SetAxis(a.Name, 0f);
                break;
            case SetVirtualButton b when b.Held is bool held: input.SetButton(b.Name, held); break;
            case SetVirtualButton b:
                input.SetButton(b.Name, true);
                pressedButtons.Add(b.Name);
                break;
            case TouchCommand t:
                // Resolved against the screen size at the moment the command runs, so a later
                // resize does not move a touch already placed.
                var at = new Vector2(t.X.Resolve(screen.Width), t.Y.Resolve(screen.Height));
                switch (t.Action)
                {
                    case ScriptTouchAction.Down: input.TouchDown(t.FingerId, at); break;
                    case ScriptTouchAction.Move: input.TouchMove(t.FingerId, at); break;
                    case ScriptTouchAction.Up: input.TouchUp(t.FingerId); break;
                    case ScriptTouchAction.Cancel: input.TouchCancel(t.FingerId); break;
                }
                break;
            case MouseMove m: input.SetMousePosition(new Vector2(m.X.Resolve(screen.Width), m.Y.Resolve(screen.Height))); break;
            case MouseButtonCommand mb: input.SetMouseButton(mb.Button, mb.Held); break;
            case SetTilt s: heldTilt = s.Acceleration; break;
            case PadButton b:
                padUsed = true;
                // No Held value means a press for one Sample. It has its own mask, so when it ends
                // a button that is also held stays down.
                if (b.Held is null) padPressed |= b.Button;
                else if (b.Held.Value) padHeld |= b.Button;
                else padHeld &= ~b.Button;
                break;
            case PadStick st:
                padUsed = true;
                padStick = st.Position ?? Vector2.Zero;
                break;
            case TakeScreenshot s: screen.CaptureScreenshot(s.Path); break;
            case LogLine l: engine.Log.Info($"script: {l.Text}"); break;
            case ReportObject r: Report(r.Name); break;
            // Does not end the loop in Sample: commands after it, up to the next wait, still run
            // in this frame.
            case Quit: engine.RequestQuit(); break;
            case SetFocus f: screen.ReportFocus(f.Focused); break;
        }
    }
}
