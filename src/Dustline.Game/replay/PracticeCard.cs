using System.Globalization;
using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Localization;

namespace Dustline.Game.Replay;

/// <summary>
/// The practice's own card at the finish: each segment driven against its best run and its
/// practice best, with the ways on (practise again, the track list). It replaces the race HUD,
/// which it hides, as the end panel does after a run.
/// </summary>
public sealed class PracticeCard : Behaviour
{
    [Translate]
    public static string titleText = "Practice complete";

    [Translate]
    public static string segmentFormat = "Segment {0}";

    public PracticeRun? practice;

    /// <summary>The card; hidden until the practice is complete.</summary>
    public SceneObject? panel;

    /// <summary>Its rectangle, grown or shrunk to the rows shown.</summary>
    public RectTransform? panelRect;

    /// <summary>The card's height without rows, and each row's, units.</summary>
    public float baseHeight = 260f;
    public float rowHeight = 32f;

    public Text? title;

    /// <summary>Where the practice started: "From checkpoint 2".</summary>
    public Text? from;

    /// <summary>One row per segment of the course; the segments not driven stay hidden.</summary>
    public SceneObject?[] rows = Array.Empty<SceneObject?>();
    public Text?[] names = Array.Empty<Text?>();
    public Text?[] times = Array.Empty<Text?>();
    public Text?[] runBests = Array.Empty<Text?>();
    public Text?[] deltas = Array.Empty<Text?>();
    public Text?[] practiceBests = Array.Empty<Text?>();

    /// <summary>The first control, where the keys and the pad start.</summary>
    public Button? retry;

    /// <summary>Hidden as the card shows: the race HUD under it.</summary>
    public SceneObject?[] hideOnShow = Array.Empty<SceneObject?>();

    public Color aheadColor = new(0.35f, 0.85f, 0.45f);
    public Color behindColor = new(0.95f, 0.35f, 0.3f);
    public Color newBestColor = new(1f, 0.8f, 0.3f);
    public Color plainColor = Color.White;

    private readonly Action<PracticeRun> onFinished;

    public PracticeCard() => onFinished = Show;

    /// <summary>True once the card is up.</summary>
    public bool IsShown => panel is { ActiveSelf: true };

    protected override void OnEnable()
    {
        if (practice != null) practice.Finished += onFinished;
    }

    protected override void OnDisable()
    {
        if (practice != null) practice.Finished -= onFinished;
    }

    private void Show(PracticeRun run)
    {
        foreach (var o in hideOnShow) o?.SetActive(false);
        if (title != null) title.Content = titleText;
        if (from != null)
            from.Content = run.StartCheckpoint == 0 ? PracticeChooser.startText
                : string.Format(CultureInfo.InvariantCulture, PracticeChooser.checkpointFormat, run.StartCheckpoint);
        var results = run.Results;
        int shown = Math.Min(results.Count, rows.Length);
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i]?.SetActive(i < shown);
            if (i < shown) Fill(i, results[i]);
        }
        if (panelRect != null) panelRect.SizeDelta = new System.Numerics.Vector2(panelRect.SizeDelta.X, baseHeight + shown * rowHeight);
        panel?.SetActive(true);
    }

    private void Fill(int row, PracticeResult r)
    {
        Set(names, row, string.Format(CultureInfo.InvariantCulture, segmentFormat, r.Segment + 1), plainColor);
        bool safe = Settings.DisplaySettings.IsRedGreenSafe(Prefs);
        string star = Settings.SignalPalette.Of(Settings.Signal.NewBest, safe).Mark + " ";
        Set(times, row, r.NewPracticeBest ? star + SplitText.Time(r.Time) : SplitText.Time(r.Time), r.NewPracticeBest ? newBestColor : plainColor);
        Set(runBests, row, r.BestInRun is float b ? SplitText.Time(b) : "-", plainColor);
        var (_, sign) = PracticeBoard.ResultLine(r);
        Set(deltas, row, sign == 0 ? "" : Settings.SignalPalette.MarkedDelta(SplitText.Delta(r.ToBestInRun!.Value), sign),
            sign < 0 ? Settings.SignalPalette.Pick(aheadColor, Settings.Signal.Ahead, safe) : Settings.SignalPalette.Pick(behindColor, Settings.Signal.Behind, safe));
        // The best now, this run's own when it set one.
        float? practiceBest = r.NewPracticeBest ? r.Time : r.BestInPractice;
        Set(practiceBests, row, practiceBest is float p ? SplitText.Time(p) : "-", r.NewPracticeBest ? newBestColor : plainColor);
    }

    private static void Set(Text?[] column, int row, string text, Color color)
    {
        if (row >= column.Length || column[row] is not { } t) return;
        t.Content = text;
        t.Color = color;
    }
}
