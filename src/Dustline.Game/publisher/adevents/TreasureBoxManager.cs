using System.Collections;
using Dustline.Engine;
using Dustline.Engine.Scheduling;
using Dustline.Engine.UI;

namespace Dustline.Game.Publisher.AdEvents;

/// <summary>
/// The treasure-chest panel: taps fill a bar that drains over time; once it is half full the chest
/// opens (a rewarded video is requested) and the panel closes. Each showing starts from empty.
/// </summary>
public sealed class TreasureBoxManager : Behaviour
{
    /// <summary>The fill bar.</summary>
    public Slider? BoxSlider;

    /// <summary>The bar's maximum.</summary>
    public float MaxValue = 10f;

    /// <summary>How fast the bar drains, units per second of game time.</summary>
    public float LostSpeed = 2f;

    /// <summary>How much one tap adds.</summary>
    public float Increment = 1f;

    private bool IsFinish;
    private Routine? drain;

    protected override void OnEnable() => Init();

    public void Init()
    {
        IsFinish = false;
        if (BoxSlider != null)
        {
            BoxSlider.MaxValue = MaxValue;
            BoxSlider.Value = 0f;
        }
        StopRoutine(drain);
        drain = StartRoutine(Drain());
    }

    protected override void OnDisable()
    {
        StopRoutine(drain);
        drain = null;
    }

    private IEnumerator Drain()
    {
        while (!IsFinish)
        {
            if (BoxSlider != null) BoxSlider.Value -= Time.DeltaTime * LostSpeed;
            yield return null;
        }
    }

    protected override void OnUpdate() => CheckIsFinish();

    /// <summary>Opens the chest once the bar is at least half full.</summary>
    public void CheckIsFinish()
    {
        if (BoxSlider is null) return;
        if (MaxValue - BoxSlider.Value > BoxSlider.MaxValue / 2f) return;
        if (IsFinish) return;
        IsFinish = true;
        AdEventUtils.BaoXiangReward();
        Object.SetActive(false);
    }

    /// <summary>For the panel's tap button.</summary>
    public void OnClickOpenBox()
    {
        if (BoxSlider != null) IncreaseSliderValue(BoxSlider, Increment);
    }

    public static float GetCurrentSliderValue(Slider slider) => slider.Value;

    public static void IncreaseSliderValue(Slider slider, float value) => slider.Value += value;
}
