using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Publisher.AdEvents;

/// <summary>
/// On a menu panel: each time the panel is shown, asks for an interstitial if it is one of the
/// end panels, the pause menu or the Desert hub menu; the first Desert hub menu of a run also
/// asks for the treasure-chest offer.
/// </summary>
public sealed class PanelEnable : Behaviour
{
    private static readonly PerEngine<int> DesertHubShowings = new();

    /// <summary>How many times a Desert hub menu has been shown in this run.</summary>
    public static int counter
    {
        get => DesertHubShowings.Value;
        private set => DesertHubShowings.Value = value;
    }

    protected override void OnEnable()
    {
        string name = Object.Name;
        Log.Info($"PanelEnable: {name}");
        switch (name)
        {
            case ObjectNames.FuelRunEndPanel:
            case ObjectNames.TimeTrialEndPanel:
            case ObjectNames.PauseMenu:
                AdEventUtils.ShowInterstitialAd();
                break;
            case ObjectNames.DesertHubMenu:
                AdEventUtils.ShowInterstitialAd();
                if (counter++ == 0) AdEventUtils.BaoXiang();
                break;
        }
    }
}
