using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>What the per-region high-score checks look up.</summary>
internal static class FuelScores
{
    /// <summary>The fuel score of the player's vehicle, or null without one.</summary>
    public static float? PlayerScore(GameEngine engine) =>
        engine.Objects.FindWithTag(Tags.Player)?.GetComponent<FuelTimeController>()?.Fuelscore;

    /// <summary>The fuel-run cache on the menu object, or null.</summary>
    public static FRdata? Cache(GameEngine engine) =>
        engine.Objects.Find(ObjectNames.Menu)?.GetComponent<FRdata>();
}

/// <summary>The Desert fuel run's high-score check, for the end panel's controls.</summary>
public sealed class DSFuelScore : Behaviour
{
    /// <summary>The score of the run checked last.</summary>
    public float Finalscore;

    /// <summary>The cached Desert high score it was compared with.</summary>
    public float DSfscore;

    public void DSscorecheck()
    {
        if (FuelScores.PlayerScore(Engine) is not float score) return;
        Finalscore = score;
        if (FuelScores.Cache(Engine) is not { } cache) return;
        DSfscore = cache.DSFR;
        FRdata.StoreIfHigher(Prefs, Region.Desert, DSfscore, Finalscore);
    }
}

/// <summary>The Arctic fuel run's high-score check, for the end panel's controls.</summary>
public sealed class ACFuelScore : Behaviour
{
    /// <summary>The score of the run checked last.</summary>
    public float Finalscore;

    /// <summary>The cached Arctic high score it was compared with.</summary>
    public float ACfscore;

    public void ACscorecheck()
    {
        if (FuelScores.PlayerScore(Engine) is not float score) return;
        Finalscore = score;
        if (FuelScores.Cache(Engine) is not { } cache) return;
        ACfscore = cache.ACFR;
        FRdata.StoreIfHigher(Prefs, Region.Arctic, ACfscore, Finalscore);
    }
}

/// <summary>The Moon fuel run's high-score check, for the end panel's controls.</summary>
public sealed class MOFuelScore : Behaviour
{
    /// <summary>The score of the run checked last.</summary>
    public float Finalscore;

    /// <summary>The cached Moon high score it was compared with.</summary>
    public float MOfscore;

    public void MCscorecheck()
    {
        if (FuelScores.PlayerScore(Engine) is not float score) return;
        Finalscore = score;
        if (FuelScores.Cache(Engine) is not { } cache) return;
        MOfscore = cache.MOFR;
        FRdata.StoreIfHigher(Prefs, Region.Moon, MOfscore, Finalscore);
    }
}
