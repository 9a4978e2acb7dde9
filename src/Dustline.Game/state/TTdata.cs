/*
 * Mirrors the stored time-trial records in plain fields and answers lookups by region and track
 * from them. Data flows one way: Refresh copies the store into the fields, and BestTime and Medal
 * pick a field without touching the store. An unknown region or a track outside 1–8 gives the same
 * answer as an unplayed track, so callers cannot tell the two apart. Endscore is separate: it
 * takes the finished run's time into Racetime and leaves both the records and the store alone.
 */
using Dustline.Engine;

namespace Dustline.Game.State;

/// <summary>
/// The time-trial record cache on the menu object: every best time and medal, reread from the
/// store on creation and after every scene load, so a scene sees the records as they were when it
/// was entered.
/// </summary>
public sealed class TTdata : Behaviour
{
    /// <summary>
    /// Starting at 9999 makes a lookup before the first Refresh report "no time yet" rather than 0,
    /// which would read as an unbeatable record. Each field bears the name of its stored key.
    /// </summary>
    public float DSTT1b = PrefKeys.NoBestTime;
    public float DSTT2b = PrefKeys.NoBestTime;
    public float DSTT3b = PrefKeys.NoBestTime;
    public float DSTT4b = PrefKeys.NoBestTime;
    public float DSTT5b = PrefKeys.NoBestTime;
    public float DSTT6b = PrefKeys.NoBestTime;
    public float DSTT7b = PrefKeys.NoBestTime;
    public float DSTT8b = PrefKeys.NoBestTime;
    public float ACTT1b = PrefKeys.NoBestTime;
    public float ACTT2b = PrefKeys.NoBestTime;
    public float ACTT3b = PrefKeys.NoBestTime;
    public float ACTT4b = PrefKeys.NoBestTime;
    public float ACTT5b = PrefKeys.NoBestTime;
    public float ACTT6b = PrefKeys.NoBestTime;
    public float ACTT7b = PrefKeys.NoBestTime;
    public float ACTT8b = PrefKeys.NoBestTime;
    /// <summary>
    /// The Moon fields drop the trailing b, as their keys do; PrefKeys.BestTime makes the same
    /// exception.
    /// </summary>
    public float MOTT1 = PrefKeys.NoBestTime;
    public float MOTT2 = PrefKeys.NoBestTime;
    public float MOTT3 = PrefKeys.NoBestTime;
    public float MOTT4 = PrefKeys.NoBestTime;
    public float MOTT5 = PrefKeys.NoBestTime;
    public float MOTT6 = PrefKeys.NoBestTime;
    public float MOTT7 = PrefKeys.NoBestTime;
    public float MOTT8 = PrefKeys.NoBestTime;

    /// <summary>
    /// No initializer is needed: an int field starts at 0, which is also the default Refresh uses
    /// for a missing medal.
    /// </summary>
    public int DSTT1medalb;
    public int DSTT2medalb;
    public int DSTT3medalb;
    public int DSTT4medalb;
    public int DSTT5medalb;
    public int DSTT6medalb;
    public int DSTT7medalb;
    public int DSTT8medalb;
    public int ACTT1medalb;
    public int ACTT2medalb;
    public int ACTT3medalb;
    public int ACTT4medalb;
    public int ACTT5medalb;
    public int ACTT6medalb;
    public int ACTT7medalb;
    public int ACTT8medalb;
    /// <summary>
    /// Moon medals end in "medal", the other two worlds in "medalb".
    /// </summary>
    public int MOTT1medal;
    public int MOTT2medal;
    public int MOTT3medal;
    public int MOTT4medal;
    public int MOTT5medal;
    public int MOTT6medal;
    public int MOTT7medal;
    public int MOTT8medal;

    /// <summary>Race time of the most recent finished time-trial run, seconds.</summary>
    public float Racetime;

    /// <summary>
    /// Fills the cache for the scene the object is created in, without relying on a load callback.
    /// </summary>
    protected override void OnCreate() => Refresh();

    /// <summary>
    /// The index is ignored because the records of all three worlds are reread whichever scene was
    /// loaded.
    /// </summary>
    protected override void OnSceneLoaded(int buildIndex) => Refresh();

    /// <summary>Rereads all 24 best times (default 9999), then all 24 medals (default 0).</summary>
    public void Refresh()
    {
        // These literals must equal what PrefKeys.BestTime builds: Desert track 1 gives "DS" +
        // "TT" + 1 + "b" = "DSTT1b". A misspelled key raises no error here; the track would simply
        // look unplayed. Values assigned to the fields from outside are overwritten on this pass.
        DSTT1b = Prefs.GetFloat("DSTT1b", PrefKeys.NoBestTime);
        DSTT2b = Prefs.GetFloat("DSTT2b", PrefKeys.NoBestTime);
        DSTT3b = Prefs.GetFloat("DSTT3b", PrefKeys.NoBestTime);
        DSTT4b = Prefs.GetFloat("DSTT4b", PrefKeys.NoBestTime);
        DSTT5b = Prefs.GetFloat("DSTT5b", PrefKeys.NoBestTime);
        DSTT6b = Prefs.GetFloat("DSTT6b", PrefKeys.NoBestTime);
        DSTT7b = Prefs.GetFloat("DSTT7b", PrefKeys.NoBestTime);
        DSTT8b = Prefs.GetFloat("DSTT8b", PrefKeys.NoBestTime);
        ACTT1b = Prefs.GetFloat("ACTT1b", PrefKeys.NoBestTime);
        ACTT2b = Prefs.GetFloat("ACTT2b", PrefKeys.NoBestTime);
        ACTT3b = Prefs.GetFloat("ACTT3b", PrefKeys.NoBestTime);
        ACTT4b = Prefs.GetFloat("ACTT4b", PrefKeys.NoBestTime);
        ACTT5b = Prefs.GetFloat("ACTT5b", PrefKeys.NoBestTime);
        ACTT6b = Prefs.GetFloat("ACTT6b", PrefKeys.NoBestTime);
        ACTT7b = Prefs.GetFloat("ACTT7b", PrefKeys.NoBestTime);
        ACTT8b = Prefs.GetFloat("ACTT8b", PrefKeys.NoBestTime);
        // For Moon track 1 PrefKeys.BestTime gives "MO" + "TT" + 1 with no suffix, hence "MOTT1".
        MOTT1 = Prefs.GetFloat("MOTT1", PrefKeys.NoBestTime);
        MOTT2 = Prefs.GetFloat("MOTT2", PrefKeys.NoBestTime);
        MOTT3 = Prefs.GetFloat("MOTT3", PrefKeys.NoBestTime);
        MOTT4 = Prefs.GetFloat("MOTT4", PrefKeys.NoBestTime);
        MOTT5 = Prefs.GetFloat("MOTT5", PrefKeys.NoBestTime);
        MOTT6 = Prefs.GetFloat("MOTT6", PrefKeys.NoBestTime);
        MOTT7 = Prefs.GetFloat("MOTT7", PrefKeys.NoBestTime);
        MOTT8 = Prefs.GetFloat("MOTT8", PrefKeys.NoBestTime);
        // Medals are read from their own keys, not worked out from the times above, so whatever
        // stores a record has to keep the two in step. The keys follow PrefKeys.Medal: Desert
        // track 1 is "DSTT1medalb".
        DSTT1medalb = Prefs.GetInt("DSTT1medalb", 0);
        DSTT2medalb = Prefs.GetInt("DSTT2medalb", 0);
        DSTT3medalb = Prefs.GetInt("DSTT3medalb", 0);
        DSTT4medalb = Prefs.GetInt("DSTT4medalb", 0);
        DSTT5medalb = Prefs.GetInt("DSTT5medalb", 0);
        DSTT6medalb = Prefs.GetInt("DSTT6medalb", 0);
        DSTT7medalb = Prefs.GetInt("DSTT7medalb", 0);
        DSTT8medalb = Prefs.GetInt("DSTT8medalb", 0);
        ACTT1medalb = Prefs.GetInt("ACTT1medalb", 0);
        ACTT2medalb = Prefs.GetInt("ACTT2medalb", 0);
        ACTT3medalb = Prefs.GetInt("ACTT3medalb", 0);
        ACTT4medalb = Prefs.GetInt("ACTT4medalb", 0);
        ACTT5medalb = Prefs.GetInt("ACTT5medalb", 0);
        ACTT6medalb = Prefs.GetInt("ACTT6medalb", 0);
        ACTT7medalb = Prefs.GetInt("ACTT7medalb", 0);
        ACTT8medalb = Prefs.GetInt("ACTT8medalb", 0);
        MOTT1medal = Prefs.GetInt("MOTT1medal", 0);
        MOTT2medal = Prefs.GetInt("MOTT2medal", 0);
        MOTT3medal = Prefs.GetInt("MOTT3medal", 0);
        MOTT4medal = Prefs.GetInt("MOTT4medal", 0);
        MOTT5medal = Prefs.GetInt("MOTT5medal", 0);
        MOTT6medal = Prefs.GetInt("MOTT6medal", 0);
        MOTT7medal = Prefs.GetInt("MOTT7medal", 0);
        MOTT8medal = Prefs.GetInt("MOTT8medal", 0);
    }

    /// <summary>Takes the finish time from the race timer on the player's vehicle.</summary>
    public void Endscore()
    {
        // Looked up on each call instead of being held, so the time comes from whichever object
        // carries the tag at that moment.
        var player = Engine.Objects.FindWithTag(Tags.Player);
        // The null-conditional call folds a missing player and a player without a timer into one
        // null, so a single check covers both.
        var timer = player?.GetComponent<IRaceTimer>();
        if (timer is null)
        {
            // Racetime keeps the previous run's value on this path, and the caller gets no signal
            // other than the log.
            Log.Warning("TTdata.Endscore: no race timer on the object tagged Player.");
            return;
        }
        // Only a snapshot. With a cached best of 62.5 and a timer at 60, Racetime becomes 60 while
        // BestTime still returns 62.5, until the new time has been stored and Refresh has run
        // again.
        Racetime = timer.Ttimer;
    }

    /// <summary>The cached best time of a track (9999 when never finished).</summary>
    public float BestTime(Region region, int track) => region switch
    {
            Region.Desert => track switch { 1 => DSTT1b, 2 => DSTT2b, 3 => DSTT3b, 4 => DSTT4b, 5 => DSTT5b, 6 => DSTT6b, 7 => DSTT7b, 8 => DSTT8b, _ => PrefKeys.NoBestTime },
            Region.Arctic => track switch { 1 => ACTT1b, 2 => ACTT2b, 3 => ACTT3b, 4 => ACTT4b, 5 => ACTT5b, 6 => ACTT6b, 7 => ACTT7b, 8 => ACTT8b, _ => PrefKeys.NoBestTime },
            Region.Moon => track switch { 1 => MOTT1, 2 => MOTT2, 3 => MOTT3, 4 => MOTT4, 5 => MOTT5, 6 => MOTT6, 7 => MOTT7, 8 => MOTT8, _ => PrefKeys.NoBestTime },
            _ => PrefKeys.NoBestTime,
    };

    /// <summary>The cached medal of a track (0 none … 3 gold).</summary>
    public int Medal(Region region, int track) => region switch
    {
            Region.Desert => track switch { 1 => DSTT1medalb, 2 => DSTT2medalb, 3 => DSTT3medalb, 4 => DSTT4medalb, 5 => DSTT5medalb, 6 => DSTT6medalb, 7 => DSTT7medalb, 8 => DSTT8medalb, _ => 0 },
            Region.Arctic => track switch { 1 => ACTT1medalb, 2 => ACTT2medalb, 3 => ACTT3medalb, 4 => ACTT4medalb, 5 => ACTT5medalb, 6 => ACTT6medalb, 7 => ACTT7medalb, 8 => ACTT8medalb, _ => 0 },
            Region.Moon => track switch { 1 => MOTT1medal, 2 => MOTT2medal, 3 => MOTT3medal, 4 => MOTT4medal, 5 => MOTT5medal, 6 => MOTT6medal, 7 => MOTT7medal, 8 => MOTT8medal, _ => 0 },
            _ => 0,
    };
}

/// <summary>What the record cache reads off the vehicle's time-trial timer at the finish.</summary>
public interface IRaceTimer
{
    /// <summary>
    /// Read once per Endscore call. The implementing component has to sit on the object tagged
    /// Player itself, since that is where Endscore asks for it.
    /// </summary>
    float Ttimer { get; }
}
