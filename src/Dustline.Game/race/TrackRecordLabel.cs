using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Localization;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>
/// Shows one track's best time and medal in a track-selection menu, refreshed from the record
/// cache after every scene load. Each track has its own member of this family
/// (<see cref="DSTT1HighScore"/> … <see cref="MOTT8HighScore"/>; <see cref="TrackRecords.CreateLabel"/>).
/// </summary>
public abstract class TrackRecordLabel : Behaviour
{
    /// <summary>The label's format; translated at start-up, so it stays a static text.</summary>
    [Translate]
    public static string display = "Best: {0:00}:{1:00}:{2:00}";

    protected TrackRecordLabel(Region region, int track)
    {
        Region = region;
        Track = track;
    }

    public Region Region { get; }

    /// <summary>Track number 1–8 in the region.</summary>
    public int Track { get; }

    private Text? highscore;
    private float HighScore;
    private int medalint;

    /// <summary>Bronze medal image.</summary>
    public SceneObject? BronzeSprite;

    /// <summary>Silver medal image.</summary>
    public SceneObject? SilverSprite;

    /// <summary>Gold medal image.</summary>
    public SceneObject? GoldSprite;

    /// <summary>The best time shown, seconds (9999 when never finished).</summary>
    public float ShownBestTime => HighScore;

    /// <summary>The medal shown.</summary>
    public int ShownMedal => medalint;

    // The record cache refreshes in the same pass; it lives on the menu object, which is older
    // than any label, so it has already reread the store.
    protected override void OnSceneLoaded(int buildIndex) => Refresh();

    public void Refresh()
    {
        highscore = GetComponent<Text>();
        var records = Engine.Objects.Find(ObjectNames.Menu)?.GetComponent<TTdata>();
        if (records is null) return;
        HighScore = records.BestTime(Region, Track);
        medalint = records.Medal(Region, Track);
        // The store keeps 9999 for a track never finished; read as a time it would be 166 minutes.
        if (highscore != null)
            highscore.Content = HighScore < PrefKeys.NoBestTime ? TimeText.Format(display, HighScore) : TimeText.FormatUnset(display);

        switch (medalint)
        {
            case 1: Show(BronzeSprite, SilverSprite, GoldSprite); break;
            case 2: Show(SilverSprite, GoldSprite, BronzeSprite); break;
            case 3: Show(GoldSprite, SilverSprite, BronzeSprite); break;
            // No medal, or a value no writer makes: the images stay as the scene set them.
        }
    }

    private static void Show(SceneObject? shown, SceneObject? hidden1, SceneObject? hidden2)
    {
        shown?.SetActive(true);
        hidden1?.SetActive(false);
        hidden2?.SetActive(false);
    }
}
