using System.Numerics;

namespace Dustline.Engine.Input;

/// <summary>
/// Turns the raw devices in <see cref="InputState"/> (keys, gamepad, mouse) into the virtual
/// channels the game reads, through the player's <see cref="InputBindings"/>: "Horizontal",
/// "Vertical", "Jump", "Cancel", the view button "OnMouseDown", "Lights" and "Restart"; the
/// pointer axes "Mouse X"/"Mouse Y", touch 0 from the left mouse button and an emulated
/// accelerometer that the steering and throttle keys (or the mouse, while its right button is
/// held) tilt. While a binding waits for a key, the first key or pad control pressed goes to it.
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

    /// <summary>The headlight button.</summary>
    public const string Lights = "Lights";

    /// <summary>The button that starts a race again.</summary>
    public const string Restart = "Restart";

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k is > Key.None and < Key.Count).ToArray();
    private static readonly PadControl[] AllPadControls = Enum.GetValues<PadControl>().Where(c => c != PadControl.None).ToArray();

    private float keyH, keyV, tilt, mouseRoll, mousePitch;
    private float pitch = RestPitch;
    private float lastH, lastV, lastJump;
    private bool lastCancel, lastView, lastLights, lastRestart;
    private GamepadState lastPad;

    // The key and pad control given to a binding drive nothing until they are let go: an Escape
    // that ended a wait must not pause, a key just bound to pause must not resume.
    private Key usedUpKey;
    private PadControl usedUpPad;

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

    public void Apply(InputState input, float dt)
    {
        dt = MathF.Max(0f, dt);
        var bindings = input.Bindings;
        var pad = input.Gamepad;
        if (usedUpKey != Key.None && !input.GetKey(usedUpKey)) usedUpKey = Key.None;
        if (usedUpPad != PadControl.None && !PadControls.IsPressed(pad, usedUpPad)) usedUpPad = PadControl.None;
        if (bindings.Capture != null) OfferCapture(input, bindings, pad);
        lastPad = pad;

        float rawH = Held(input, bindings, InputAction.SteerRight) - Held(input, bindings, InputAction.SteerLeft);
        float rawV = Held(input, bindings, InputAction.Throttle) - Held(input, bindings, InputAction.Brake);
        keyH = Smooth(keyH, rawH, dt);
        keyV = Smooth(keyV, rawV, dt);

        float h = keyH, v = keyV;
        float jump = Held(input, bindings, InputAction.Handbrake);
        bool cancel = Held(input, bindings, InputAction.Pause) > 0f;
        bool view = Held(input, bindings, InputAction.Camera) > 0f;
        bool lights = Held(input, bindings, InputAction.Lights) > 0f;
        bool restart = Held(input, bindings, InputAction.Restart) > 0f;

        if (pad.Connected)
        {
            float gh = Pad(pad, bindings, InputAction.SteerRight) - Pad(pad, bindings, InputAction.SteerLeft);
            float gv = Pad(pad, bindings, InputAction.Throttle) - Pad(pad, bindings, InputAction.Brake);
            if (MathF.Abs(gh) > MathF.Abs(h)) h = gh;
            if (MathF.Abs(gv) > MathF.Abs(v)) v = gv;
            if (Pressed(pad, bindings, InputAction.Handbrake)) jump = 1f;
            cancel |= Pressed(pad, bindings, InputAction.Pause);
            view |= Pressed(pad, bindings, InputAction.Camera);
            lights |= Pressed(pad, bindings, InputAction.Lights);
            restart |= Pressed(pad, bindings, InputAction.Restart);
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
        if (lights || lastLights) input.SetButton(Lights, lights);
        lastLights = lights;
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

    private float Held(InputState input, InputBindings bindings, InputAction action)
    {
        Key a = bindings.KeyOf(action), b = bindings.AltKeyOf(action);
        return (a != usedUpKey && input.GetKey(a)) || (b != usedUpKey && input.GetKey(b)) ? 1f : 0f;
    }

    private float Pad(in GamepadState pad, InputBindings bindings, InputAction action)
    {
        var control = bindings.PadOf(action);
        return control == usedUpPad ? 0f : PadControls.Value(pad, control, DeadZone);
    }

    private bool Pressed(in GamepadState pad, InputBindings bindings, InputAction action)
    {
        var control = bindings.PadOf(action);
        return control != usedUpPad && PadControls.IsPressed(pad, control);
    }

    /// <summary>Gives the first key or pad control that went down this frame to the binding that waits for one.</summary>
    private void OfferCapture(InputState input, InputBindings bindings, in GamepadState pad)
    {
        var key = Key.None;
        foreach (var k in AllKeys)
        {
            if (!input.GetKeyDown(k)) continue;
            key = k;
            break;
        }
        var control = PadControl.None;
        foreach (var c in AllPadControls)
        {
            if (!PadControls.IsPressed(pad, c) || PadControls.IsPressed(lastPad, c)) continue;
            control = c;
            break;
        }
        if (key == Key.None && control == PadControl.None) return;
        bindings.OfferCapture(key, control, input.FrameNumber);
        // Used up: menus must not act on the same press, nor the binding it now drives.
        if (key != Key.None)
        {
            input.ConsumeKeyDown(key);
            usedUpKey = key;
        }
        if (control != PadControl.None) usedUpPad = control;
    }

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
