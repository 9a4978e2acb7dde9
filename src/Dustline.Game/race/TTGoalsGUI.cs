using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Localization;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>The three target-time labels of the time-trial HUD, written once before the run.</summary>
public sealed class TTGoalsGUI : Behaviour
{
    /// <summary>The labels' format; translated at start-up, so it stays a static text.</summary>
    [Translate]
    public static string display = "Time: {0:00}:{1:00}:{2:00}";

    /// <summary>Bronze target copied from the track, seconds.</summary>
    public float Bronze;

    /// <summary>Silver target copied from the track, seconds.</summary>
    public float Silver;

    /// <summary>Gold target copied from the track, seconds.</summary>
    public float Gold;

    /// <summary>The HUD's "Bronzetext" label.</summary>
    public Text? bronze;

    /// <summary>The HUD's "Silvertext" label.</summary>
    public Text? silver;

    /// <summary>The HUD's "Goldtext" label.</summary>
    public Text? gold;

    protected override void OnStart()
    {
        var level = Engine.Objects.Find(ObjectNames.LevelData)?.GetComponent<TTLevelData>();
        if (level is null) return;
        Bronze = level.Bronze;
        Silver = level.Silver;
        Gold = level.Gold;
        if (bronze != null) bronze.Content = TimeText.Format(display, Bronze);
        if (silver != null) silver.Content = TimeText.Format(display, Silver);
        if (gold != null) gold.Content = TimeText.Format(display, Gold);
    }
}
