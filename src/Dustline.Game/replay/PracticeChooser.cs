using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Localization;
using Dustline.Game.State;

namespace Dustline.Game.Replay;

/// <summary>
/// The practice choices of the pause menu and the track menu: a button for the start line and
/// one per checkpoint, those not yet reached on the track greyed out, each with the best practice
/// time of the segment it starts. Choosing one asks for practice there and loads the track. In
/// the pause menu it takes the track being driven; in a track menu it is given its track.
/// </summary>
public sealed class PracticeChooser : Behaviour
{
    [Translate]
    public static string startText = "From the start";

    [Translate]
    public static string checkpointFormat = "From checkpoint {0}";

    [Translate]
    public static string bestFormat = "best {0}";

    /// <summary>Take the track of the scene being driven (the pause menu) rather than the fields below.</summary>
    public bool currentTrack;

    public Region region;
    public int track;

    /// <summary>A player's track: its course's content hash; null for the game's own.</summary>
    public string? custom;

    /// <summary>The course's fingerprint and checkpoint count (a track menu knows them from the catalog).</summary>
    public uint course;
    public int checkpoints;

    /// <summary>Button 0 is the start line, button k checkpoint k.</summary>
    public Button?[] buttons = Array.Empty<Button?>();
    public Text?[] labels = Array.Empty<Text?>();

    /// <summary>
    /// Loads the track's scene (its build index), as the menu it sits in leaves for a race: its
    /// fade, its panels put away and its pause lifted. Without one the scene loads at once.
    /// </summary>
    public Action<int>? load;

    private bool wired;

    protected override void OnEnable()
    {
        Wire();
        Refresh();
    }

    /// <summary>Asks for practice from checkpoint <paramref name="checkpoint"/> (0 the start line) and loads the track.</summary>
    public void Practise(int checkpoint)
    {
        if (!Resolve(out var t, out _, out int n) || checkpoint > Reached(t, n)) return;
        PracticeRequest.Arm(Engine, t, checkpoint);
        int index = t.BuildIndex;
        if (load != null)
        {
            load(index);
            return;
        }
        // The track's scene freezes and starts itself; a pause menu's freeze must not carry over.
        Time.TimeScale = 1f;
        Engine.Scenes.Load(index);
    }

    /// <summary>Shows which checkpoints can be practised from, and their best practice times.</summary>
    public void Refresh()
    {
        bool known = Resolve(out var t, out uint c, out int n);
        int reached = known ? Reached(t, n) : -1;
        var book = known ? new SegmentBook(Prefs, t, c, n) : null;
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            if (button is null) continue;
            bool exists = known && i <= n;
            button.Object.SetActive(exists);
            if (!exists) continue;
            button.Interactable = i <= reached;
            if (i >= labels.Length || labels[i] is not { } label) continue;
            string name = i == 0 ? startText : string.Format(System.Globalization.CultureInfo.InvariantCulture, checkpointFormat, i);
            label.Content = book!.PracticeBest(i) is float best
                ? name + "  (" + string.Format(System.Globalization.CultureInfo.InvariantCulture, bestFormat, SplitText.Time(best)) + ")"
                : name;
        }
    }

    private int Reached(TrackRef t, int n) => new SegmentBook(Prefs, t, Course(), n).Reached;

    private uint Course() => currentTrack && Engine.Objects.FindFirst<PracticeRun>() is { } p ? p.course : course;

    private bool Resolve(out TrackRef t, out uint c, out int n)
    {
        if (!currentTrack)
        {
            (t, c, n) = (new TrackRef(region, track, custom), course, checkpoints);
            return region != Region.None && (track >= 1 || custom != null);
        }
        var practice = Engine.Objects.FindFirst<PracticeRun>();
        if (practice is null)
        {
            (t, c, n) = (default, 0u, 0);
            return false;
        }
        (t, c, n) = (practice.Track, practice.course, practice.triggers.Length);
        return true;
    }

    private void Wire()
    {
        if (wired) return;
        wired = true;
        for (int i = 0; i < buttons.Length; i++)
        {
            int checkpoint = i;
            buttons[i]?.OnClick.AddListener(() => Practise(checkpoint));
        }
    }
}
