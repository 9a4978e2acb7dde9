using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>
/// Judges a finished time-trial run on one track when the end panel holding it is shown: shows
/// the result image for the medal earned against the gold, silver and bronze targets (each
/// strictly faster than the target), raises the stored medal, and stores and saves a strictly
/// better best time. Records never get worse. Each track has its own member of this family
/// (<see cref="DSTT1data"/> … <see cref="MOTT8data"/>; <see cref="TrackRecords.CreateEvaluator"/>).
/// </summary>
/// <remarks>
/// The end panel may hold all 24 evaluators: each judges only a run finished in its own track's
/// scene, so the panel never needs rewiring per track. The evaluator only ever shows images;
/// <see cref="ResultImagesReset"/> hides them again when the panel opens.
/// </remarks>
public abstract class TrackResultEvaluator : Behaviour
{
    protected TrackResultEvaluator(Region region, int track)
    {
        Region = region;
        Track = track;
    }

    public Region Region { get; }

    /// <summary>Track number 1–8 in the region.</summary>
    public int Track { get; }

    public string BestTimeKey => PrefKeys.BestTime(Region, Track);

    public string MedalKey => PrefKeys.Medal(Region, Track);

    /// <summary>Build index of the track's scene.</summary>
    public int SceneIndex => GameScenes.TrackIndex(Region, Track);

    /// <summary>The track's best time as cached when the run was judged, seconds.</summary>
    public float racedata;

    /// <summary>Bronze target, seconds; the same as the track's level data.</summary>
    public float Bronze;

    /// <summary>Silver target, seconds; the same as the track's level data.</summary>
    public float Silver;

    /// <summary>Gold target, seconds; the same as the track's level data.</summary>
    public float Gold;

    /// <summary>Time of the run judged, seconds.</summary>
    public float Racetime;

    /// <summary>The track's medal as cached when the run was judged: 0 none, 1 bronze, 2 silver, 3 gold.</summary>
    public int medalint;

    /// <summary>Shown for a gold run.</summary>
    public SceneObject? Goldtrophyimage;

    /// <summary>Shown for a silver run.</summary>
    public SceneObject? Silvertrophyimage;

    /// <summary>Shown for a bronze run.</summary>
    public SceneObject? Bronzetrophyimage;

    /// <summary>Shown for a run slower than the bronze target.</summary>
    public SceneObject? Elseimage;

    protected override void OnEnable() => Evaluate();

    private void Evaluate()
    {
        if (Engine.Scenes.ActiveIndex != SceneIndex) return;
        var timer = Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<TTender>();
        var records = Engine.Objects.Find(ObjectNames.Menu)?.GetComponent<TTdata>();
        if (timer is null || records is null) return;

        // The game is frozen at the finish, so the timer still holds the finish time.
        Racetime = timer.Ttimer;
        racedata = records.BestTime(Region, Track);
        medalint = records.Medal(Region, Track);

        if (Racetime < Gold) Award(Goldtrophyimage, 3);
        else if (Racetime < Silver) Award(Silvertrophyimage, 2);
        else if (Racetime < Bronze) Award(Bronzetrophyimage, 1);
        else Elseimage?.SetActive(true);

        if (Racetime < racedata)
        {
            Prefs.SetFloat(BestTimeKey, Racetime);
            Prefs.Save();
        }
    }

    // The medal waits for the best time's save: with ordered targets a higher medal always
    // comes with a better time.
    private void Award(SceneObject? image, int medal)
    {
        image?.SetActive(true);
        if (medalint < medal) Prefs.SetInt(MedalKey, medal);
    }
}

/// <summary>
/// Hides the end panel's result images whenever the panel opens, before its evaluator shows the
/// one for this run (the panel's own components are switched on before its children's).
/// </summary>
public sealed class ResultImagesReset : Behaviour
{
    /// <summary>The gold, silver, bronze and slower-than-bronze images.</summary>
    public SceneObject?[] images = Array.Empty<SceneObject?>();

    protected override void OnEnable()
    {
        foreach (var image in images) image?.SetActive(false);
    }
}
