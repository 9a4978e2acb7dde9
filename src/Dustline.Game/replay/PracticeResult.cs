namespace Dustline.Game.Replay;

/// <summary>
/// One segment driven in practice: which (0 from the start line to checkpoint 1, the last to the
/// finish), how long it took, whether it began at rest, and the bests it is held against.
/// </summary>
public sealed record PracticeResult(int Segment, float Time, bool FromRest, float? BestInRun, float? BestInPractice, bool NewPracticeBest)
{
    /// <summary>The difference to the best time of the segment in a run, or null when there is none.</summary>
    public float? ToBestInRun => BestInRun is float b ? Time - b : null;
}
