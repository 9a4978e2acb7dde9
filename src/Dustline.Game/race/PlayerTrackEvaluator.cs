using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>
/// Judges a finished run on one of the player's tracks when the end panel holding it is shown,
/// as a built-in track's evaluator does, under the track's own keys: a medal against the
/// scene's targets (each strictly beaten; a track not yet validated has none, and earns none),
/// raised only, and a strictly better best time, stored and saved.
/// </summary>
public sealed class PlayerTrackEvaluator : Behaviour
{
    /// <summary>Shown for a gold, silver or bronze run, or one slower than bronze.</summary>
    public SceneObject? Goldtrophyimage, Silvertrophyimage, Bronzetrophyimage, Elseimage;

    /// <summary>Time of the run judged, seconds.</summary>
    public float Racetime;

    protected override void OnEnable() => Evaluate();

    private void Evaluate()
    {
        if (!GameScenes.IsCustomTrack(Engine.Scenes.ActiveIndex) || TrackIdentity.Of(Engine) is not { IsCustom: true } track) return;
        var timer = Engine.Objects.FindWithTag(Tags.Player)?.GetComponent<TTender>();
        if (timer is null) return;
        var level = Engine.Objects.Find(ObjectNames.LevelData)?.GetComponent<TTLevelData>();
        Racetime = timer.Ttimer;
        float best = Prefs.GetFloat(track.BestTimeKey, PrefKeys.NoBestTime);
        int medal = Prefs.GetInt(track.MedalKey, 0);

        bool targets = level is { Gold: > 0f } && level.Gold < level.Silver && level.Silver < level.Bronze;
        int won = 0;
        if (targets)
        {
            (won, var image) = Racetime < level!.Gold ? (3, Goldtrophyimage) : Racetime < level.Silver ? (2, Silvertrophyimage) : Racetime < level.Bronze ? (1, Bronzetrophyimage) : (0, Elseimage);
            image?.SetActive(true);
        }
        bool changed = false;
        // Targets set after earlier finishes can raise a medal without a better time: saved all the same.
        if (won > medal)
        {
            Prefs.SetInt(track.MedalKey, won);
            changed = true;
        }
        if (Racetime < best)
        {
            Prefs.SetFloat(track.BestTimeKey, Racetime);
            changed = true;
        }
        if (changed) Prefs.Save();
    }
}
