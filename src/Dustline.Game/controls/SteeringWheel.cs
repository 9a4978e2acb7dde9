using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Engine.UI;

namespace Dustline.Game.Controls;

/// <summary>
/// An on-screen steering wheel: a finger (or the mouse) turns it by dragging round its centre,
/// clockwise positive, up to <see cref="maximumSteeringAngle"/> either way; let go, it turns back
/// at <see cref="wheelReleasedSpeed"/>. It feeds "Horizontal" with its turn unless told not to.
/// </summary>
public sealed class SteeringWheel : Behaviour
{
    /// <summary>Pointers within this many pixels of the centre do not turn the wheel.</summary>
    public const float DeadZonePixels = 20f;

    /// <summary>The wheel picture: turned, and the target of the pointer events.</summary>
    public Graphic? UI_Element;

    private RectTransform? rectT;
    private Vector2 centerPoint;

    /// <summary>Largest wheel angle either way, degrees.</summary>
    public float maximumSteeringAngle = 200f;

    /// <summary>Speed at which a released wheel turns back to 0, degrees per second.</summary>
    public float wheelReleasedSpeed = 200f;

    private float wheelAngle;
    private float wheelPrevAngle;
    private bool wheelBeingHeld;

    /// <summary>Write the wheel's turn to the "Horizontal" axis (only while it is turned, so keys and pads still steer).</summary>
    public bool feedsHorizontal = true;

    private float lastFed;
    private Action<PointerEventData>? down, drag, up;

    /// <summary>The wheel's angle as a fraction of the largest, −1…1.</summary>
    public float GetClampedValue() => maximumSteeringAngle == 0f ? 0f : wheelAngle / maximumSteeringAngle;

    public float GetAngle() => wheelAngle;

    public bool IsHeld => wheelBeingHeld;

    /// <summary>The wheel's centre on screen (pixels, origin bottom-left), worked out once at start.</summary>
    public Vector2 CenterPoint => centerPoint;

    protected override void OnStart()
    {
        if (UI_Element is null) return;
        rectT = UI_Element.Rect;
        var events = UI_Element.Object.GetComponent<PointerEvents>() ?? UI_Element.Object.AddComponent<PointerEvents>();
        down ??= e => Press(e.Position);
        drag ??= e => Drag(e.Position);
        up ??= e => Release(e.Position);
        events.OnPointerDown.AddListener(down);
        events.OnDrag.AddListener(drag);
        events.OnPointerUp.AddListener(up);
        Engine.UI.ForceLayout();
        Span<Vector3> corners = stackalloc Vector3[4];
        rectT.GetWorldCorners(corners);
        centerPoint = (new Vector2(corners[0].X, corners[0].Y) + new Vector2(corners[2].X, corners[2].Y)) * 0.5f;
    }

    /// <summary>A pointer goes down at screen point <paramref name="p"/>.</summary>
    public void Press(Vector2 p)
    {
        wheelBeingHeld = true;
        wheelPrevAngle = UnsignedAngleFromUp(p - centerPoint);
    }

    /// <summary>The pointer moves to <paramref name="p"/> while held.</summary>
    public void Drag(Vector2 p)
    {
        float a = UnsignedAngleFromUp(p - centerPoint);
        if (Vector2.Distance(p, centerPoint) > DeadZonePixels)
        {
            float d = a - wheelPrevAngle;
            // The unsigned angle rises clockwise on the right half and falls clockwise on the left.
            if (p.X > centerPoint.X) wheelAngle += d;
            else wheelAngle -= d;
        }
        wheelAngle = Math.Clamp(wheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        wheelPrevAngle = a;
    }

    /// <summary>The pointer lets go at <paramref name="p"/>.</summary>
    public void Release(Vector2 p)
    {
        Drag(p);
        wheelBeingHeld = false;
    }

    /// <summary>The angle in degrees (0…180) between the screen's up direction and <paramref name="v"/>.</summary>
    public static float UnsignedAngleFromUp(Vector2 v)
    {
        float len = v.Length();
        if (len < 1e-6f) return 0f;
        return MathF.Acos(Math.Clamp(v.Y / len, -1f, 1f)) * EulerMath.Rad2Deg;
    }

    protected override void OnUpdate()
    {
        if (UI_Element is null) return;
        if (!wheelBeingHeld && MathF.Abs(wheelAngle) > 1e-5f)
        {
            float step = wheelReleasedSpeed * Time.DeltaTime;
            if (MathF.Abs(step) > MathF.Abs(wheelAngle)) wheelAngle = 0f;
            else wheelAngle -= MathF.Sign(wheelAngle) * step;
        }
        UI_Element.Transform.LocalEulerAngles = new Vector3(0f, 0f, -wheelAngle);
        if (!feedsHorizontal) return;
        float v = GetClampedValue();
        if (v != 0f || lastFed != 0f) Input.SetAxis(InputMapper.Horizontal, v);
        lastFed = v;
    }

    protected override void OnDestroy()
    {
        var events = UI_Element?.Object.GetComponent<PointerEvents>();
        if (events is null) return;
        if (down != null) events.OnPointerDown.RemoveListener(down);
        if (drag != null) events.OnDrag.RemoveListener(drag);
        if (up != null) events.OnPointerUp.RemoveListener(up);
    }
}
