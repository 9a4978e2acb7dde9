using System.Numerics;

namespace Dustline.Engine.Input;

/// <summary>
/// Turns the raw devices in <see cref="InputState"/> (keys, gamepad, mouse) into the virtual
/// channels the game reads: "Horizontal", "Vertical", "Jump", "Cancel", the pointer axes
/// "Mouse X"/"Mouse Y", the view button "OnMouseDown", the restart button "Restart", touch 0 from the left mouse button and an
/// emulated accelerometer that the arrows (or the mouse, while its right button is held) tilt.
/// A channel is written only while its device value is non-zero and once more when it returns to
/// zero, so on-screen controls writing the same channel are not overwritten every frame.
/// </summary>
public sealed class InputMapper
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Jump = "Jump";
    public const string Cancel = "Cancel";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    /// <summary>The button the camera switches listen to (a screen tap on the phone).</summary>
    public const string ViewToggle = "OnMouseDown";

    /// <summary>The button that restarts the current run (R, the gamepad's top face button).</summary>
    public const string Restart = "Restart";

    private float keyH, keyV, tilt, mouseRoll, mousePitch;
    private float pitch = RestPitch;
    private float lastH, lastV, lastJump;
    private bool lastCancel, lastView, lastRestart;

    /// <summary>Units per second a held key moves its axis toward ±1.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>Units per second a released key's axis falls back to 0.</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Stick values below this read 0; the rest is rescaled to 0…1.</summary>
    public float DeadZone { get; set; } = 0.15f;

    /// <summary>Pointer axes per pixel of mouse movement.</summary>
    public float PointerSensitivity { get; set; } = 0.1f;

    /// <summary>The left mouse button acts as finger 0.</summary>
    public bool MouseIsTouch { get; set; } = true;

    /// <summary>Left and right keys tilt the emulated accelerometer (set false when a script holds it).</summary>
    public bool EmulateTilt { get; set; } = true;

    /// <summary>Largest emulated tilt, radians.</summary>
    public float MaxTilt { get; set; } = 0.5f;

    /// <summary>
    /// The emulated phone's pitch with no key held, radians: tipped toward the player's face as a
    /// hand holds it, so that gravity reads −0.75 g along its long edge, which is the air
    /// control's and the tilt steering's level.
    /// </summary>
    public const float RestPitch = -0.848062f;

    /// <summary>Emulated tilt per pixel the mouse moves while its right button is held, radians.</summary>
    public float MouseTiltPerPixel { get; set; } = 0.004f;

    /// <summary>The key that presses the view button "OnMouseDown".</summary>
    public Key ViewKey { get; set; } = Key.V;

    /// <summary>The key that presses the restart button.</summary>
    public Key RestartKey { get; set; } = Key.R;

    public void Apply(InputState input, float dt)
    {
        dt = MathF.Max(0f, dt);
        float rawH = Digital(input, Key.Right, Key.D) - Digital(input, Key.Left, Key.A);
        float rawV = Digital(input, Key.Up, Key.W) - Digital(input, Key.Down, Key.S);
        keyH = Smooth(keyH, rawH, dt);
        keyV = Smooth(keyV, rawV, dt);

        float h = keyH, v = keyV;
        float jump = input.GetKey(Key.Space) ? 1f : 0f;
        bool cancel = input.GetKey(Key.Escape) || input.GetKey(Key.Backspace);
        bool view = input.GetKey(ViewKey);
        bool restart = input.GetKey(RestartKey);

        var pad = input.Gamepad;
        if (pad.Connected)
        {
            float gh = ApplyDeadZone(pad.LeftX);
            float gv = ApplyDeadZone(pad.LeftY);
            float triggers = Math.Clamp(pad.RightTrigger, 0f, 1f) - Math.Clamp(pad.LeftTrigger, 0f, 1f);
            if (MathF.Abs(triggers) > MathF.Abs(gv)) gv = triggers;
            if (MathF.Abs(gh) > MathF.Abs(h)) h = gh;
            if (MathF.Abs(gv) > MathF.Abs(v)) v = gv;
            if (pad.IsHeld(GamepadButtons.South) || pad.IsHeld(GamepadButtons.RightShoulder)) jump = 1f;
            if (pad.IsHeld(GamepadButtons.East) || pad.IsHeld(GamepadButtons.Back)) cancel = true;
            // The top face button restarts, as on desktop racers; the left one changes the view.
            if (pad.IsHeld(GamepadButtons.North)) restart = true;
            if (pad.IsHeld(GamepadButtons.West)) view = true;
        }

        WriteAxis(input, Horizontal, h, ref lastH);
        WriteAxis(input, Vertical, v, ref lastV);
        if (jump != 0f || lastJump != 0f)
        {
            input.SetAxis(Jump, jump);
            input.SetButton(Jump, jump > 0f);
        }
        lastJump = jump;
        if (cancel || lastCancel) input.SetButton(Cancel, cancel);
        lastCancel = cancel;
        if (view || lastView) input.SetButton(ViewToggle, view);
        lastView = view;
        if (restart || lastRestart) input.SetButton(Restart, restart);
        lastRestart = restart;

        // The engine's own pointer axes: always written.
        var md = input.MouseDelta;
        input.SetAxis(MouseX, md.X * PointerSensitivity);
        input.SetAxis(MouseY, md.Y * PointerSensitivity);

        if (MouseIsTouch)
        {
            var pos = input.MousePosition;
            if (input.GetMouseButtonDown(0)) input.TouchDown(0, pos);
            else if (input.GetMouseButton(0)) input.TouchMove(0, pos);
            if (input.GetMouseButtonUp(0)) input.TouchUp(0);
        }

        if (EmulateTilt) EmulateAccelerometer(input, rawH, rawV, dt);
    }

    /// <summary>
    /// Tilts the emulated phone: right and left roll it (the right edge dips), up and down pitch
    /// it (the top edge dips away); with the right mouse button held, the mouse drags the tilt
    /// instead. It reads the direction of gravity in the phone's axes, as a real one would.
    /// </summary>
    private void EmulateAccelerometer(InputState input, float rawH, float rawV, float dt)
    {
        float rollTarget = rawH * MaxTilt, pitchTarget = RestPitch + rawV * MaxTilt;
        float step = 2f * dt;
        if (input.GetMouseButton(1))
        {
            var md = input.MouseDelta;
            mouseRoll = Math.Clamp(mouseRoll + md.X * MouseTiltPerPixel, -MaxTilt, MaxTilt);
            mousePitch = Math.Clamp(mousePitch + md.Y * MouseTiltPerPixel, -MaxTilt, MaxTilt);
            rollTarget = mouseRoll;
            pitchTarget = RestPitch + mousePitch;
            // The hand follows the mouse at once.
            step = float.MaxValue;
        }
        else
        {
            mouseRoll = 0f;
            mousePitch = 0f;
        }
        tilt = MoveToward(tilt, rollTarget, step);
        pitch = MoveToward(pitch, pitchTarget, step);
        float cp = MathF.Cos(pitch);
        input.Acceleration = new Vector3(MathF.Sin(tilt) * cp, MathF.Sin(pitch), -MathF.Cos(tilt) * cp);
    }

    private static float Digital(InputState input, Key a, Key b) => input.GetKey(a) || input.GetKey(b) ? 1f : 0f;

    private float Smooth(float current, float target, float dt)
    {
        if (target != 0f)
        {
            // Reversing snaps through zero at once, as a player expects.
            if (MathF.Sign(current) == -MathF.Sign(target)) current = 0f;
            return MoveToward(current, target, Sensitivity * dt);
        }
        return MoveToward(current, 0f, Gravity * dt);
    }

    private static float MoveToward(float current, float target, float step) =>
        MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;

    private float ApplyDeadZone(float value)
    {
        float a = MathF.Abs(value);
        if (a <= DeadZone) return 0f;
        return MathF.Sign(value) * MathF.Min(1f, (a - DeadZone) / (1f - DeadZone));
    }

    private static void WriteAxis(InputState input, string name, float value, ref float last)
    {
        if (value != 0f || last != 0f) input.SetAxis(name, value);
        last = value;
    }
}
