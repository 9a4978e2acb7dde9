// Stand-in until the retained UI lands; replaced at merge.
namespace Dustline.Engine.UI;

public class Slider : Behaviour
{
    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    private float value;

    public float MinValue { get => minValue; set { minValue = value; Value = this.value; } }
    public float MaxValue { get => maxValue; set { maxValue = value; Value = this.value; } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Value = this.value; } }

    /// <summary>Clamped to Min..Max (rounded when WholeNumbers).</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
            if (wholeNumbers) v = MathF.Round(v);
            if (float.IsNaN(v) || v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Fires only when Value really changes.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();
}
