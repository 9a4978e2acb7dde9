using System.Numerics;

namespace Dustline.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, set by dragging its handle or the track, or by
/// left and right while focused. The fill rectangle and the handle follow the value.
/// </summary>
public sealed class Slider : Selectable
{
    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    private float value;

    public float MinValue
    {
        get => minValue;
        set
        {
            if (!float.IsFinite(value) || minValue == value) return;
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (!float.IsFinite(value) || maxValue == value) return;
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>Only whole values (rounded to the nearest).</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            if (wholeNumbers == value) return;
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value, clamped to Min…Max (and rounded with whole numbers). Not a number is ignored.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0…1.</summary>
    public float NormalizedValue
    {
        get
        {
            float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
            return hi - lo <= 0f ? 0f : (value - lo) / (hi - lo);
        }
        set
        {
            if (!float.IsFinite(value)) return;
            float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
            Value = lo + (hi - lo) * Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Fires with the new value, only when the value really changes.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value; its parent is the area pointers slide in.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Step of one left/right press; 0 takes 1 with whole numbers, else a tenth of the range.</summary>
    public float KeyboardStep { get; set; }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        return v;
    }

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        v = Clamp(v);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (!notify) return;
        if (IsAttached) Fire(OnValueChanged, v, "Slider.OnValueChanged");
        else OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Puts the fill and the handle where the value is.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected override void OnPointerDown(PointerEventData e) => FollowPointer(e.Position);

    protected override void OnDrag(PointerEventData e) => FollowPointer(e.Position);

    private void FollowPointer(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var track = HandleRect?.Transform.Parent?.Object.GetComponent<RectTransform>()
            ?? FillRect?.Transform.Parent?.Object.GetComponent<RectTransform>()
            ?? Rect;
        if (!track.ScreenToLocal(screen, out var local)) return;
        var r = track.Rect;
        float n = Vertical ? (r.Height > 0f ? (local.Y - r.Y) / r.Height : 0f) : (r.Width > 0f ? (local.X - r.X) / r.Width : 0f);
        if (Reversed) n = 1f - n;
        NormalizedValue = Math.Clamp(n, 0f, 1f);
    }

    protected override bool OnMove(MoveDirection direction)
    {
        if (!IsInteractable()) return false;
        float step = KeyboardStep > 0f ? KeyboardStep : wholeNumbers ? 1f : MathF.Abs(maxValue - minValue) * 0.1f;
        bool increase, decrease;
        if (Vertical)
        {
            increase = direction == (Reversed ? MoveDirection.Down : MoveDirection.Up);
            decrease = direction == (Reversed ? MoveDirection.Up : MoveDirection.Down);
        }
        else
        {
            increase = direction == (Reversed ? MoveDirection.Left : MoveDirection.Right);
            decrease = direction == (Reversed ? MoveDirection.Right : MoveDirection.Left);
        }
        if (!increase && !decrease) return false;
        float sign = MathF.Sign(maxValue - minValue);
        if (sign == 0f) return true;
        Value = value + (increase ? step : -step) * sign;
        return true;
    }
}
