using Dustline.Engine;

namespace Dustline.Game.Replay;

/// <summary>
/// What happens to a finished run: its segments go into the track's <see cref="SegmentBook"/>
/// (and the store is saved when one improved), the run is offered to the <see cref="RunLibrary"/>
/// as the best of its track and vehicle and kept as its latest, and a <see cref="RunReport"/> sets it beside the run it
/// raced, for the end panel. The stored best time and medal stay the result evaluator's alone.
/// </summary>
public sealed class BestRunKeeper : Behaviour
{
    /// <summary>The recorder whose runs to keep.</summary>
    public RunRecorder? recorder;

    /// <summary>The run raced against (the ghost's), set when the scene is built; null for none.</summary>
    public RunFile? reference;

    private readonly Action<RunFile> onFinished;
    private readonly Action<int, float> onCheckpoint;

    public BestRunKeeper()
    {
        onFinished = Keep;
        onCheckpoint = OnCheckpoint;
    }

    /// <summary>Raised with the report of each finished run.</summary>
    public event Action<RunReport>? Reported;

    /// <summary>The last finished run's report.</summary>
    public RunReport? LastReport { get; private set; }

    protected override void OnEnable()
    {
        if (recorder is null) return;
        recorder.Finished += onFinished;
        recorder.CheckpointPassed += onCheckpoint;
    }

    protected override void OnDisable()
    {
        if (recorder is null) return;
        recorder.Finished -= onFinished;
        recorder.CheckpointPassed -= onCheckpoint;
    }

    protected override void OnUpdate()
    {
        if (LastReport is { KeptAsBest: true }) RunVerifier.For(Engine).Pump();
    }

    private SegmentBook Book(RunFile run) => new(Prefs, run.Ref, run.Course, run.Splits.Length);

    private void OnCheckpoint(int index, float time)
    {
        if (recorder is null) return;
        new SegmentBook(Prefs, recorder.Track, recorder.course, recorder.checkpoints.Length).MarkReached(index + 1);
    }

    internal void Keep(RunFile run)
    {
        var book = Book(run);
        var segments = run.Segments();
        var improved = book.RecordRun(segments);
        // A better segment is a record too: it is saved now, not at the next save.
        if (Array.IndexOf(improved, true) >= 0) Prefs.Save();
        var library = RunLibrary.For(Engine);
        bool kept = library.Offer(run);
        // The latest run is kept too, whatever its time, to be watched against the best.
        library.Keep(run, RunKind.Latest);
        // A new best is checked at once, a slice each frame behind the end panel, for the track menu's mark.
        if (kept) RunVerifier.For(Engine).Request(run.Ref, run.Vehicle);

        var best = reference != null && reference.Splits.Length == run.Splits.Length ? reference : null;
        var bestSegments = new float?[book.SegmentCount];
        for (int i = 0; i < bestSegments.Length; i++) bestSegments[i] = book.Best(i);
        LastReport = new RunReport
        {
            Run = run,
            Best = best,
            Splits = RunReport.SplitsWithFinish(run),
            BestSplits = best is null ? null : RunReport.SplitsWithFinish(best),
            Segments = segments,
            BestSegments = bestSegments,
            NewBestSegments = improved,
            IdealTime = book.IdealTime,
            KeptAsBest = kept,
        };
        Reported?.Invoke(LastReport);
    }
}
