using Dustline.Engine;
using Dustline.Engine.UI;
using Dustline.Game.Localization;

namespace Dustline.Game.Replay;

/// <summary>
/// The splits of the end panel: a row per checkpoint and one for the finish, each with this
/// run's time there, the best run's, the difference in colour, this run's segment (marked when it
/// is a new best) and the best segment; under them the ideal time, the sum of the best segments.
/// It fills itself from the scene's <see cref="BestRunKeeper"/> when the run's report comes.
/// </summary>
public sealed class SplitTable : Behaviour
{
    [Translate]
    public static string checkpointName = "CP {0}";

    [Translate]
    public static string finishName = "Finish";

    [Translate]
    public static string idealFormat = "Ideal time {0}";

    [Translate]
    public static string noIdealText = "Ideal time: drive every segment to see it";

    [Translate]
    public static string newBestRunText = "New best run";

    [Translate]
    public static string firstRunText = "First run on this track";

    /// <summary>The rows, top to bottom; rows beyond the course's are hidden.</summary>
    public SceneObject?[] rows = Array.Empty<SceneObject?>();

    public Text?[] names = Array.Empty<Text?>();
    public Text?[] runTimes = Array.Empty<Text?>();
    public Text?[] bestTimes = Array.Empty<Text?>();
    public Text?[] deltas = Array.Empty<Text?>();
    public Text?[] segments = Array.Empty<Text?>();
    public Text?[] bestSegments = Array.Empty<Text?>();

    public Text? ideal;
    public Text? note;

    public Color aheadColor = new(0.35f, 0.85f, 0.45f);
    public Color behindColor = new(0.95f, 0.35f, 0.3f);
    public Color newBestColor = new(0.98f, 0.8f, 0.27f);
    public Color plainColor = Color.White;

    private readonly Action<RunReport> onReport;
    private BestRunKeeper? keeper;

    public SplitTable() => onReport = Fill;

    /// <summary>The report shown last.</summary>
    public RunReport? Shown { get; private set; }

    protected override void OnEnable() => Attach();

    protected override void OnSceneLoaded(int buildIndex) => Attach();

    protected override void OnDisable()
    {
        if (keeper != null) keeper.Reported -= onReport;
        keeper = null;
    }

    private void Attach()
    {
        var found = Engine.Objects.FindFirst<BestRunKeeper>();
        if (found != keeper)
        {
            if (keeper != null) keeper.Reported -= onReport;
            keeper = found;
            if (keeper != null) keeper.Reported += onReport;
        }
        if (keeper?.LastReport is { } report) Fill(report);
        else Clear();
    }

    private void Clear()
    {
        Shown = null;
        foreach (var row in rows) row?.SetActive(false);
        if (ideal != null) ideal.Content = "";
        if (note != null) note.Content = "";
    }

    /// <summary>Shows <paramref name="report"/>.</summary>
    public void Fill(RunReport report)
    {
        Shown = report;
        int count = report.Splits.Length;
        for (int i = 0; i < rows.Length; i++)
        {
            bool used = i < count;
            rows[i]?.SetActive(used);
            if (!used) continue;
            bool last = i == count - 1;
            Set(names, i, last ? finishName : string.Format(System.Globalization.CultureInfo.InvariantCulture, checkpointName, i + 1), plainColor);
            Set(runTimes, i, SplitText.Time(report.Splits[i]), plainColor);
            Set(bestTimes, i, report.BestSplits is { } b ? SplitText.Time(b[i]) : "-", plainColor);
            bool safe = Settings.DisplaySettings.IsRedGreenSafe(Prefs);
            if (report.DeltaToBest(i) is float d)
            {
                int sign = MathF.Round(d * 100f) == 0f ? 0 : d < 0f ? -1 : 1;
                Set(deltas, i, Settings.SignalPalette.MarkedDelta(SplitText.Delta(d), sign),
                    sign == 0 ? plainColor : sign < 0 ? Settings.SignalPalette.Pick(aheadColor, Settings.Signal.Ahead, safe) : Settings.SignalPalette.Pick(behindColor, Settings.Signal.Behind, safe));
            }
            else Set(deltas, i, "", plainColor);
            bool newBest = report.NewBestSegments[i];
            Set(segments, i, newBest ? Settings.SignalPalette.Of(Settings.Signal.NewBest, safe).Mark + " " + SplitText.Time(report.Segments[i]) : SplitText.Time(report.Segments[i]), newBest ? newBestColor : plainColor);
            Set(bestSegments, i, report.BestSegments[i] is float s ? SplitText.Time(s) : "-", plainColor);
        }
        PlaceFooter(count);
        if (ideal != null) ideal.Content = report.IdealTime is float t ? string.Format(System.Globalization.CultureInfo.InvariantCulture, idealFormat, SplitText.Time(t)) : noIdealText;
        if (note != null) note.Content = report.Best is null ? firstRunText : report.KeptAsBest ? newBestRunText : "";
    }

    /// <summary>Keeps the ideal time and the note right under the last row used, not under the rows a longer track would fill.</summary>
    private void PlaceFooter(int used)
    {
        if (used < 1 || used > rows.Length || rows[used - 1]?.GetComponent<RectTransform>() is not { } last) return;
        var idealRect = ideal?.Object.GetComponent<RectTransform>();
        var noteRect = note?.Object.GetComponent<RectTransform>();
        if (idealRect is null) return;
        footerOffsets ??= (idealRect.AnchoredPosition.Y, noteRect?.AnchoredPosition.Y ?? 0f);
        float y = last.AnchoredPosition.Y - last.SizeDelta.Y - FooterGap;
        idealRect.AnchoredPosition = new System.Numerics.Vector2(idealRect.AnchoredPosition.X, y);
        if (noteRect != null)
            noteRect.AnchoredPosition = new System.Numerics.Vector2(noteRect.AnchoredPosition.X, y + footerOffsets.Value.Note - footerOffsets.Value.Ideal);
    }

    private const float FooterGap = 12f;

    // Where the footer's two lines were laid out, so the note keeps its place beside or under the ideal time.
    private (float Ideal, float Note)? footerOffsets;

    private static void Set(Text?[] column, int row, string text, Color color)
    {
        if (row >= column.Length || column[row] is not { } label) return;
        label.Content = text;
        label.Color = color;
    }
}
