using Dustline.Engine;

namespace Dustline.Game.State;

/// <summary>
/// The fuel-run high-score cache on the menu object, reread on creation and after every scene load.
/// </summary>
public sealed partial class FRdata : Behaviour
{
    public float DSFR;
    public float ACFR;
    public float MOFR;

    // Score of the most recent finished fuel run.
    private float Finalscore;

    internal float FinalScore { get => Finalscore; set => Finalscore = value; }

    protected override void OnCreate() => Refresh();

    protected override void OnSceneLoaded(int buildIndex) => Refresh();

    public void Refresh()
    {
        DSFR = Prefs.GetFloat(PrefKeys.DesertFuelScore, 0f);
        ACFR = Prefs.GetFloat(PrefKeys.ArcticFuelScore, 0f);
        MOFR = Prefs.GetFloat(PrefKeys.MoonFuelScore, 0f);
    }
}
