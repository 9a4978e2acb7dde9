namespace Dustline.Game.Replay;

public enum ReplayOutcome
{
    /// <summary>The run drove again to the same finish, step for step.</summary>
    Reproduced,

    /// <summary>The replay left the recorded run at some step, or finished at another time.</summary>
    Departed,

    /// <summary>The run could not be replayed at all (no such track, no car, the track has changed).</summary>
    Refused,
}

/// <summary>What re-driving a run came to.</summary>
public sealed record ReplayResult(ReplayOutcome Outcome, string Message)
{
    /// <summary>The first step (1 = the first) whose outcome differs from the recording, when it departed.</summary>
    public int? DepartingStep { get; init; }

    /// <summary>The finish time the replay reached, when it reached the finish.</summary>
    public float? FinishTime { get; init; }

    /// <summary>Steps driven by the replay up to its finish or its departure.</summary>
    public int StepsDriven { get; init; }

    public bool Reproduced => Outcome == ReplayOutcome.Reproduced;
}
