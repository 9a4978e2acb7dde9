// Stand-in until the retained UI lands; replaced at merge.
namespace Dustline.Engine.UI;

/// <summary>A value between a minimum and a maximum that the player drags.</summary>
public class Slider : Behaviour
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Value = this.value; }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Value = this.value; }
    }

    public bool WholeNumbers { get; set; }

    /// <summary>Clamped to Min..Max (rounded when WholeNumbers).</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? minValue : value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (WholeNumbers) v = MathF.Round(v);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Fires only when Value really changes.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();
}
