using Dustline.Engine;

namespace Dustline.Game.Publisher.AdEvents;

/// <summary>
/// Shows the eye panel, with an interstitial, first after <see cref="firstTime"/> and then every
/// <see cref="repeatTime"/> seconds of game time, whether or not the last one was closed.
/// </summary>
public sealed class EyeManager : Behaviour
{
    private static readonly PerEngine<EyeManager?> instance = new();

    /// <summary>The panel shown by <see cref="ShowEye"/>.</summary>
    public SceneObject? eyePanel;

    /// <summary>Delay before the first showing, seconds of game time.</summary>
    public float firstTime = 180f;

    /// <summary>Interval between showings, seconds of game time.</summary>
    public float repeatTime = 120f;

    /// <summary>The last manager created.</summary>
    public static EyeManager? Instance => instance.Value;

    protected override void OnCreate()
    {
        instance.Set(Engine, this);
        Engine.KeepAcrossLoads(Object);
    }

    protected override void OnStart()
    {
        eyePanel?.SetActive(false);
        InvokeRepeating(RepeatEye, firstTime, repeatTime);
    }

    public void RepeatEye()
    {
        AdEventUtils.Log("RepeatEye");
        ShowEye();
    }

    public void ShowEye()
    {
        AdEventUtils.Log("ShowEye");
        eyePanel?.SetActive(true);
        AdEventUtils.ShowInterstitialAd();
    }

    /// <summary>For the panel's close button.</summary>
    public void HideEye()
    {
        AdEventUtils.Log("HideEye");
        eyePanel?.SetActive(false);
    }
}
