using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Settings;

/// <summary>A fixed-resolution setter for scenes that skip the tier table: 1280 × 720 at 48 Hz for tier 1, 720 × 405 at 30 Hz for tier 0.</summary>
public sealed class ResSetTest : Behaviour
{
    private int QualityInt;

    protected override void OnStart()
    {
        QualityInt = Prefs.GetInt(PrefKeys.QualityInt, 0);
        var settings = Engine.RenderSettings;
        if (QualityInt == 1) settings.RequestResolution(1280, 720, fullScreen: true, refreshRate: 48);
        else if (QualityInt == 0) settings.RequestResolution(720, 405, fullScreen: true, refreshRate: 30);
    }
}
