using Dustline.Engine;
using Dustline.Engine.Input;

namespace Dustline.Game.Controls;

/// <summary>
/// The touch scheme's input: combines the <see cref="AxisTouchButton"/>s below it per axis (left
/// and right together cancel out) and moves each axis toward their sum at a finite speed, as a
/// thumb on glass expects. Axes are written right after input is read, and only while a button
/// is held or the axis is still returning, so keys and gamepads keep driving.
/// </summary>
public sealed class TouchDriveInput : Behaviour
{
    /// <summary>Axis units per second an axis moves toward a held button's value.</summary>
    public float responseSpeed = 4f;

    /// <summary>Axis units per second an axis falls back to 0 once let go.</summary>
    public float returnToCentreSpeed = 6f;

    /// <summary>Axes that jump to their value at once (the handbrake).</summary>
    public string instantAxis = InputMapper.Jump;

    private readonly List<AxisTouchButton> buttons = new();
    private readonly List<string> axes = new();
    private float[] values = new float[4];
    private bool[] active = new bool[4];
    private Action? feed;

    protected override void OnEnable()
    {
        buttons.Clear();
        Object.GetComponentsInChildren(buttons);
        axes.Clear();
        foreach (var b in buttons)
            if (!axes.Contains(b.axisName)) axes.Add(b.axisName);
        if (values.Length < axes.Count)
        {
            values = new float[axes.Count];
            active = new bool[axes.Count];
        }
        Array.Clear(values);
        Array.Clear(active);
        feed ??= Feed;
        Engine.UI.AfterInput.AddListener(feed);
    }

    protected override void OnDisable()
    {
        if (feed != null) Engine.UI.AfterInput.RemoveListener(feed);
        // Let go of whatever the buttons held.
        for (int i = 0; i < axes.Count; i++)
            if (active[i]) Input.SetAxis(axes[i], 0f);
    }

    private void Feed()
    {
        float dt = Time.UnscaledDeltaTime;
        for (int a = 0; a < axes.Count; a++)
        {
            string axis = axes[a];
            float target = 0f;
            bool held = false;
            for (int i = 0; i < buttons.Count; i++)
            {
                var b = buttons[i];
                if (b.axisName != axis || !b.IsActiveAndEnabled || !b.IsHeld) continue;
                target += b.axisValue;
                held = true;
            }
            target = Math.Clamp(target, -1f, 1f);
            float v = values[a];
            if (axis == instantAxis) v = target;
            else
            {
                // Reversing goes through zero at once, as with keys.
                if (held && MathF.Sign(v) == -MathF.Sign(target)) v = 0f;
                float speed = held && target != 0f ? responseSpeed : returnToCentreSpeed;
                float step = speed * dt;
                v = MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;
            }
            values[a] = v;
            if (held || active[a])
            {
                Input.SetAxis(axis, v);
                if (axis == InputMapper.Jump) Input.SetButton(axis, v > 0f);
            }
            active[a] = held || v != 0f;
        }
    }

    /// <summary>The value this scheme last gave an axis.</summary>
    public float ValueOf(string axis)
    {
        int i = axes.IndexOf(axis);
        return i < 0 ? 0f : values[i];
    }
}
