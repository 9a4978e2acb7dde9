using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Game.Replay;

/// <summary>
/// The split read-out of the time-trial HUD: at each checkpoint, and at the finish, it shows the
/// race time there, the difference to the best run at the same place and the difference to gold
/// pace, ahead in one colour and behind in another, for a few seconds.
/// </summary>
public sealed class SplitBoard : Behaviour
{
    /// <summary>The player's run.</summary>
    public RunRecorder? recorder;

    /// <summary>The best run's time at each checkpoint, then at its finish; null without one.</summary>
    public float[]? bestSplits;

    /// <summary>Gold pace at each checkpoint, then the gold time itself.</summary>
    public float[] goldPace = Array.Empty<float>();

    /// <summary>The read-out, shown while a split is up.</summary>
    public SceneObject? panel;

    public Text? title;
    public Text? time;
    public Text? bestDelta;
    public Text? goldDelta;

    /// <summary>The best-run line, hidden when there is no best run.</summary>
    public SceneObject? bestRow;

    /// <summary>Seconds a split stays up (real time, so a paused game does not hold it).</summary>
    public float showSeconds = 3f;

    public Color aheadColor = new(0.35f, 0.85f, 0.45f);
    public Color behindColor = new(0.95f, 0.35f, 0.3f);
    public Color levelColor = Color.White;

    private readonly Action<int, float> onCheckpoint;
    private readonly Action<RunFile> onFinished;
    private double shownUntil = -1;

    public SplitBoard()
    {
        onCheckpoint = ShowCheckpoint;
        onFinished = ShowFinish;
    }

    /// <summary>The last split shown: its index (the finish after the checkpoints) and the two differences.</summary>
    public (int Index, float Time, float? ToBest, float? ToGold) LastSplit { get; private set; } = (-1, 0f, null, null);

    protected override void OnEnable()
    {
        if (recorder is null) return;
        recorder.CheckpointPassed += onCheckpoint;
        recorder.Finished += onFinished;
    }

    protected override void OnDisable()
    {
        // Switched off (a practice): nothing of a run's splits stays up.
        shownUntil = -1;
        panel?.SetActive(false);
        if (recorder is null) return;
        recorder.CheckpointPassed -= onCheckpoint;
        recorder.Finished -= onFinished;
    }

    protected override void OnStart() => panel?.SetActive(false);

    protected override void OnUpdate()
    {
        if (shownUntil < 0 || Time.RealTime < shownUntil) return;
        shownUntil = -1;
        panel?.SetActive(false);
    }

    private void ShowCheckpoint(int index, float at)
    {
        int count = recorder?.checkpoints.Length ?? 0;
        Show(index, at, SplitText.CheckpointTitle(index, count));
    }

    private void ShowFinish(RunFile run)
    {
        Show(run.Splits.Length, run.FinishTime, SplitText.finishTitle);
    }

    private void Show(int index, float at, string heading)
    {
        float? toBest = bestSplits is { } b && index < b.Length ? at - b[index] : null;
        float? toGold = index < goldPace.Length ? at - goldPace[index] : null;
        LastSplit = (index, at, toBest, toGold);
        if (title != null) title.Content = heading;
        if (time != null) time.Content = SplitText.Time(at);
        Write(bestDelta, toBest);
        Write(goldDelta, toGold);
        bestRow?.SetActive(toBest != null);
        panel?.SetActive(true);
        shownUntil = Time.RealTime + showSeconds;
    }

    private void Write(Text? label, float? delta)
    {
        if (label is null) return;
        int sign = delta is not float v || MathF.Round(v * 100f) == 0f ? 0 : v < 0f ? -1 : 1;
        bool safe = Settings.DisplaySettings.IsRedGreenSafe(Prefs);
        label.Content = delta is float d ? Settings.SignalPalette.MarkedDelta(SplitText.Delta(d), sign) : "";
        label.Color = sign == 0 ? levelColor : sign < 0 ? Settings.SignalPalette.Pick(aheadColor, Settings.Signal.Ahead, safe) : Settings.SignalPalette.Pick(behindColor, Settings.Signal.Behind, safe);
    }
}
