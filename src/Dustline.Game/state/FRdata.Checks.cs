namespace Dustline.Game.State;

// The high-score checks at the end of a fuel run.
public sealed partial class FRdata
{
    /// <summary>Stores the finished Desert run's score if it beats the cached "DSFR".</summary>
    public void DSscorecheck() => ScoreCheck(Region.Desert);

    /// <summary>Stores the finished Arctic run's score if it beats the cached "ACFR".</summary>
    public void ACscorecheck() => ScoreCheck(Region.Arctic);

    /// <summary>Stores the finished Moon run's score if it beats the cached "MOFR".</summary>
    public void MOscorecheck() => ScoreCheck(Region.Moon);

    /// <summary>The cached high score of a region's fuel run (0 when never played).</summary>
    public float HighScore(Region region) => region switch
    {
        Region.Desert => DSFR,
        Region.Arctic => ACFR,
        Region.Moon => MOFR,
        _ => 0f,
    };

    /// <summary>
    /// Takes the player's fuel score as the final score and stores it if strictly higher than the
    /// cached high score, then saves. The cache itself waits for the next scene load.
    /// </summary>
    private void ScoreCheck(Region region)
    {
        var fuel = Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<IFuelScore>();
        if (fuel is null) return;
        Finalscore = fuel.Fuelscore;
        StoreIfHigher(Prefs, region, HighScore(region), Finalscore);
    }

    /// <summary>The rule of every fuel-run high-score writer: only a strictly higher score is stored, then saved.</summary>
    internal static bool StoreIfHigher(Dustline.Engine.Storage.PrefStore prefs, Region region, float cachedHighScore, float score)
    {
        if (!(score > cachedHighScore)) return false;
        prefs.SetFloat(PrefKeys.FuelScore(region), score);
        prefs.Save();
        return true;
    }
}

/// <summary>What the fuel-run cache reads off the vehicle's fuel clock at the end of a run.</summary>
public interface IFuelScore
{
    float Fuelscore { get; }
}
