using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Localization;
using Dustline.Game.Race;

namespace Dustline.Game.Replay;

/// <summary>
/// The practice read-out: which segment is being driven and its running time, then, as each
/// segment is done, its time against the best in a run and the best in practice.
/// </summary>
public sealed class PracticeBoard : Behaviour
{
    [Translate]
    public static string segmentFormat = "Practice: segment {0} of {1}";

    [Translate]
    public static string bestInRunFormat = "Best in a run {0}";

    [Translate]
    public static string bestInPracticeFormat = "Best in practice {0}";

    [Translate]
    public static string newBestText = "New practice best!";

    [Translate]
    public static string noBestText = "No run has timed this segment yet";

    public PracticeRun? practice;

    /// <summary>Shown only while practising.</summary>
    public SceneObject? panel;

    public Text? title;
    public Text? clock;

    /// <summary>The last segment's result lines.</summary>
    public Text? result;
    public Text? runLine;
    public Text? practiceLine;

    public Color aheadColor = new(0.35f, 0.85f, 0.45f);
    public Color behindColor = new(0.95f, 0.35f, 0.3f);
    public Color plainColor = Color.White;

    private readonly Action<PracticeResult> onDone;
    private readonly TimeTextCache clockText = new();
    /// <summary>
    /// Zero-based segment the title was last written for; -1 matches none, so the first active
    /// frame writes it.
    /// </summary>
    private int shownSegment = -1;

    public PracticeBoard() => onDone = Show;

    protected override void OnEnable()
    {
        if (practice != null) practice.SegmentDone += onDone;
    }

    protected override void OnDisable()
    {
        if (practice != null) practice.SegmentDone -= onDone;
    }

    protected override void OnLateUpdate()
    {
        // At the finish the practice's own card takes over.
        bool on = practice is { IsActive: true, Complete: false };
        if (panel != null && panel.ActiveSelf != on) panel.SetActive(on);
        if (!on) return;
        var p = practice!;
        if (shownSegment != p.Segment && title != null)
        {
            shownSegment = p.Segment;
            title.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, segmentFormat, p.Segment + 1, p.Book.SegmentCount);
        }
        if (clock != null && !p.Complete) clockText.Write(clock, ReplayTexts.TimeFormat, p.SegmentTime);
    }

    /// <summary>
    /// The line for a finished segment: its time, then how far off the segment's best run it was,
    /// when it was off at all (a time level with it, or with none to hold it against, has no
    /// difference). The sign is −1 ahead, +1 behind, 0 for no difference.
    /// </summary>
    public static (string Text, int Sign) ResultLine(PracticeResult r)
    {
        string time = SplitText.Time(r.Time);
        if (r.ToBestInRun is not float d || SplitText.IsLevel(d)) return (time, 0);
        int sign = d < 0f ? -1 : 1;
        return (time + "   " + Settings.SignalPalette.MarkedDelta(SplitText.Delta(d), sign), sign);
    }

    private void Show(PracticeResult r)
    {
        if (result != null)
        {
            var (text, sign) = ResultLine(r);
            result.Content = text;
            bool safe = Settings.DisplaySettings.IsRedGreenSafe(Prefs);
            result.Color = sign < 0 ? Settings.SignalPalette.Pick(aheadColor, Settings.Signal.Ahead, safe) : sign > 0 ? Settings.SignalPalette.Pick(behindColor, Settings.Signal.Behind, safe) : plainColor;
        }
        if (runLine != null)
            runLine.Content = r.BestInRun is float b ? string.Format(System.Globalization.CultureInfo.InvariantCulture, bestInRunFormat, SplitText.Time(b)) : noBestText;
        if (practiceLine != null)
            practiceLine.Content = r.NewPracticeBest ? newBestText
                : r.BestInPractice is float pb ? string.Format(System.Globalization.CultureInfo.InvariantCulture, bestInPracticeFormat, SplitText.Time(pb)) : "";
    }
}
