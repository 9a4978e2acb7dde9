using System.Numerics;
using Dustline.Engine.Input;
using Dustline.Engine.UI;
using Dustline.Game.Cameras;

namespace Dustline.Game.Replay.Theatre;

/// <summary>What the player asked of a replay in one frame, from the keys, the mouse and a gamepad.</summary>
public struct TheatreCommand
{
    public bool TogglePlay;

    /// <summary>Whole steps to step: −1 back, +1 forward, 0 none.</summary>
    public int Step;

    /// <summary>Seconds of the run to scrub by (the triggers, shifted arrows).</summary>
    public float Scrub;

    /// <summary>−1 slower, +1 faster.</summary>
    public int Speed;

    /// <summary>−1 the previous checkpoint, +1 the next.</summary>
    public int Mark;

    /// <summary>A checkpoint picked by number: 0 the start, 1 … the checkpoints, then the finish; null none.</summary>
    public int? JumpTo;

    public bool NextView;
    public bool ToggleHud;

    /// <summary>A click of the left button that did not drag: brings a hidden interface back.</summary>
    public bool Click;
    public bool Photo;
    public bool NextGhost;
    public bool Leave;
    public ViewInput View;
}

/// <summary>
/// Reads a replay's controls. Keyboard: Space plays and pauses, Left and Right step one physics
/// step (held, they repeat; with Shift they scrub five seconds), Up and Down change the speed,
/// B and N jump to the previous and next checkpoint and 0–9 to the start or a checkpoint, C or V
/// changes the view, H hides the interface (a click brings it back), P takes a photo, G picks the
/// ghost, Escape leaves.
/// WASD, Q and E fly the free camera; dragging the mouse turns the orbit and the free camera and
/// the wheel zooms. Gamepad: A plays, the shoulders step (in the free view they fly down and up),
/// the triggers scrub, the d-pad changes the speed and jumps between checkpoints, X changes the
/// view, Y hides the interface, Back takes a photo, Start picks the ghost, B leaves; the right
/// stick turns the orbit and both sticks fly the free camera.
/// </summary>
public sealed class TheatreControls
{
    /// <summary>Seconds a held step waits before it repeats, then between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 1f / 30f;

    /// <summary>Seconds of the run a shifted arrow scrubs.</summary>
    public const float ScrubSeconds = 5f;

    /// <summary>Seconds of the run a fully pulled trigger scrubs in a second.</summary>
    public const float TriggerScrubRate = 8f;

    /// <summary>Degrees the view turns per pixel of mouse drag, and per second at full stick.</summary>
    public const float MouseTurn = 0.25f, StickTurn = 120f;

    private const float StickDeadZone = 0.15f;

    private GamepadButtons lastPad;
    private int heldStep;
    private float heldFor;
    private float nextRepeat;
    private bool dragging;
    private Vector2 pressedAt;
    private float pressedFor;
    private bool clicked;

    /// <summary>The commands of this frame; <paramref name="view"/> is the view shown, <paramref name="dt"/> real seconds.</summary>
    public TheatreCommand Read(InputState input, UISystem? ui, TheatreView view, float dt)
    {
        var c = new TheatreCommand();
        var pad = input.Gamepad.Connected ? input.Gamepad : default;
        var went = pad.Buttons & ~lastPad;
        lastPad = pad.Buttons;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool free = view == TheatreView.Free;

        c.TogglePlay = input.GetKeyDown(Key.Space) || Went(went, GamepadButtons.South);
        c.Leave = input.GetButtonDown(InputMapper.Cancel);
        c.NextView = input.GetKeyDown(Key.C) || input.GetKeyDown(Key.V) || Went(went, GamepadButtons.West);
        c.ToggleHud = input.GetKeyDown(Key.H) || Went(went, GamepadButtons.North);
        c.Photo = input.GetKeyDown(Key.P) || Went(went, GamepadButtons.Back);
        c.NextGhost = input.GetKeyDown(Key.G) || Went(went, GamepadButtons.Start);
        if (input.GetKeyDown(Key.Up) || Went(went, GamepadButtons.DpadUp)) c.Speed = 1;
        else if (input.GetKeyDown(Key.Down) || Went(went, GamepadButtons.DpadDown)) c.Speed = -1;
        if (input.GetKeyDown(Key.N) || Went(went, GamepadButtons.DpadRight)) c.Mark = 1;
        else if (input.GetKeyDown(Key.B) || Went(went, GamepadButtons.DpadLeft)) c.Mark = -1;
        for (int d = 0; d <= 9; d++)
            if (input.GetKeyDown(Key.Digit0 + d)) c.JumpTo = d;

        // Stepping: a press steps once, a held key or shoulder repeats; shifted arrows scrub.
        int held = 0;
        if (!shift && input.GetKey(Key.Left) || !free && pad.IsHeld(GamepadButtons.LeftShoulder)) held = -1;
        else if (!shift && input.GetKey(Key.Right) || !free && pad.IsHeld(GamepadButtons.RightShoulder)) held = 1;
        c.Step = Repeat(held, dt);
        if (shift && input.GetKeyDown(Key.Left)) c.Scrub -= ScrubSeconds;
        if (shift && input.GetKeyDown(Key.Right)) c.Scrub += ScrubSeconds;
        c.Scrub += (pad.RightTrigger - pad.LeftTrigger) * TriggerScrubRate * dt;

        c.View = ViewInputs(input, ui, pad, free, shift, dt);
        c.Click = clicked;
        return c;
    }

    private ViewInput ViewInputs(InputState input, UISystem? ui, GamepadState pad, bool free, bool shift, float dt)
    {
        // A drag that starts on the interface belongs to it (the timeline, a button).
        if (input.GetMouseButtonDown(0))
        {
            pressedAt = input.MousePosition;
            pressedFor = 0f;
        }
        else if (input.GetMouseButton(0)) pressedFor += dt;
        clicked = input.GetMouseButtonUp(0) && pressedFor < 0.4f && Vector2.Distance(pressedAt, input.MousePosition) < 8f;
        // The press's own frame does not turn: the pointer may have just come into the window.
        bool pressed = input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1);
        if (pressed) dragging = ui is null || !ui.IsPointerOverUI(input.MousePosition);
        if (!input.GetMouseButton(0) && !input.GetMouseButton(1)) dragging = false;
        var mouse = dragging && !pressed ? input.MouseDelta * MouseTurn : Vector2.Zero;
        float rx = Dead(pad.RightX), ry = Dead(pad.RightY);
        float yaw = mouse.X + rx * StickTurn * dt;
        // Mouse y grows upward: dragging up looks up, as the stick does.
        float pitch = -mouse.Y - ry * StickTurn * dt;
        float zoom = -input.MouseScrollDelta * 1.5f;

        var move = Vector3.Zero;
        if (free)
        {
            if (input.GetKey(Key.W)) move.Z += 1f;
            if (input.GetKey(Key.S)) move.Z -= 1f;
            if (input.GetKey(Key.D)) move.X += 1f;
            if (input.GetKey(Key.A)) move.X -= 1f;
            if (input.GetKey(Key.E)) move.Y += 1f;
            if (input.GetKey(Key.Q)) move.Y -= 1f;
            move += new Vector3(Dead(pad.LeftX), 0f, Dead(pad.LeftY));
            if (pad.IsHeld(GamepadButtons.RightShoulder)) move.Y += 1f;
            if (pad.IsHeld(GamepadButtons.LeftShoulder)) move.Y -= 1f;
        }
        return new ViewInput(yaw, pitch, zoom, new FlightInput(move, yaw, pitch, shift));
    }

    private int Repeat(int held, float dt)
    {
        if (held != heldStep)
        {
            heldStep = held;
            heldFor = 0f;
            nextRepeat = RepeatDelay;
            return held;
        }
        if (held == 0) return 0;
        heldFor += dt;
        if (heldFor < nextRepeat) return 0;
        nextRepeat += RepeatInterval;
        return held;
    }

    private static bool Went(GamepadButtons went, GamepadButtons b) => (went & b) != 0;

    private static float Dead(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;
}
