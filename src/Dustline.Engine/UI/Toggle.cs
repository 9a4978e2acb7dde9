// Stand-in until the retained UI lands; replaced at merge.
namespace Dustline.Engine.UI;

/// <summary>An on/off switch.</summary>
public class Toggle : Behaviour
{
    private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (value == isOn) return;
            isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Fires only on a real change.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();
}
