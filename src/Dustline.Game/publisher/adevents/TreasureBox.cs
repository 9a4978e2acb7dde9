using Dustline.Engine;

namespace Dustline.Game.Publisher.AdEvents;

/// <summary>
/// Two switchable timers on a persistent object: one offers the treasure chest, the other asks
/// for an interstitial. Both count game time, so a paused game holds them.
/// </summary>
public sealed class TreasureBox : Behaviour
{
    private static readonly PerEngine<TreasureBox?> instance = new();

    /// <summary>Run the treasure-chest timer.</summary>
    public bool boxEnabled;

    /// <summary>Delay before the first chest offer, seconds.</summary>
    public int boxFirstTime = 180;

    /// <summary>Interval between chest offers, seconds.</summary>
    public int boxRepeatTime = 120;

    /// <summary>The chest panel (holds a <see cref="TreasureBoxManager"/>).</summary>
    public SceneObject? boxPanel;

    /// <summary>Run the interstitial timer.</summary>
    public bool adEnabled;

    /// <summary>Delay before the first interstitial, seconds.</summary>
    public int adFirstTime = 45;

    /// <summary>Interval between interstitials, seconds.</summary>
    public int adRepeatTime = 45;

    /// <summary>The first box created (a later one keeps its timers but does not persist).</summary>
    public static TreasureBox? Instance => instance.Value is { IsDestroyed: false } box ? box : null;

    protected override void OnCreate()
    {
        if (Instance != null) return;
        instance.Set(Engine, this);
        Engine.KeepAcrossLoads(Object);
    }

    protected override void OnStart()
    {
        boxPanel?.SetActive(false);
        if (boxEnabled) InvokeRepeating(RepeatBox, boxFirstTime, boxRepeatTime);
        if (adEnabled) InvokeRepeating(RepeatAd, adFirstTime, adRepeatTime);
    }

    public void RepeatBox() => AdEventUtils.BaoXiang();

    public void RepeatAd() => AdEventUtils.ShowInterstitialAd();

    /// <summary>Opens the chest panel; for the host side or a scene event, nothing in the game calls it.</summary>
    public void ShowBoxHanler() => boxPanel?.SetActive(true);
}
