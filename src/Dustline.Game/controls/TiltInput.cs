using Dustline.Engine;
using Dustline.Engine.Input;

namespace Dustline.Game.Controls;

/// <summary>
/// The tilt scheme's input: rolling the device steers ("Horizontal"), tipping its top edge away
/// accelerates and toward you brakes ("Vertical"). A small dead zone keeps a hand's tremble from
/// steering; the axes are written only while tilted (or once when level again), so keys and
/// gamepads keep driving. On the desktop the accelerometer is emulated by the arrows or the mouse.
/// </summary>
public sealed class TiltInput : Behaviour
{
    /// <summary>Tilt that gives full steering or throttle, degrees.</summary>
    public float fullTiltAngle = 25f;

    /// <summary>Tilt ignored around level, degrees.</summary>
    public float deadZone = 3f;

    /// <summary>Pitch that counts as level, degrees: a hand holds a phone tipped toward the face, reading −0.75 g along its long edge.</summary>
    public float neutralPitch = -48.59f;

    public bool steers = true;
    public bool throttles = true;

    private float lastSteer, lastThrottle;
    private Action? feed;

    /// <summary>The steering and throttle the tilt gave last frame, −1…1.</summary>
    public float Steer => lastSteer;
    public float Throttle => lastThrottle;

    protected override void OnEnable()
    {
        feed ??= Feed;
        Engine.UI.AfterInput.AddListener(feed);
    }

    protected override void OnDisable()
    {
        if (feed != null) Engine.UI.AfterInput.RemoveListener(feed);
        if (lastSteer != 0f) Input.SetAxis(InputMapper.Horizontal, 0f);
        if (lastThrottle != 0f) Input.SetAxis(InputMapper.Vertical, 0f);
        lastSteer = lastThrottle = 0f;
    }

    private void Feed()
    {
        var g = Input.Acceleration;
        // Roll about the long edge, then pitch of the screen toward or away from the player.
        float roll = MathF.Atan2(g.X, MathF.Sqrt(g.Y * g.Y + g.Z * g.Z)) * EulerMath.Rad2Deg;
        float pitch = MathF.Atan2(g.Y, MathF.Max(-g.Z, 1e-4f)) * EulerMath.Rad2Deg - neutralPitch;
        if (steers) Write(InputMapper.Horizontal, Shape(roll), ref lastSteer);
        if (throttles) Write(InputMapper.Vertical, Shape(pitch), ref lastThrottle);
    }

    /// <summary>A tilt in degrees to an axis value: 0 inside the dead zone, then linear to ±1 at full tilt.</summary>
    public float Shape(float degrees)
    {
        float a = MathF.Abs(degrees);
        if (!float.IsFinite(a) || a <= deadZone) return 0f;
        float span = MathF.Max(fullTiltAngle - deadZone, 1e-3f);
        return MathF.Sign(degrees) * MathF.Min(1f, (a - deadZone) / span);
    }

    private void Write(string axis, float value, ref float last)
    {
        if (value != 0f || last != 0f) Input.SetAxis(axis, value);
        last = value;
    }
}
