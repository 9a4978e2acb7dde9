namespace Dustline.Game.Replay;

/// <summary>
/// A finished run set beside what it raced: its checkpoint times and the best run's, the
/// segment times and the best segments (with this run counted), and the ideal time they add up to.
/// </summary>
public sealed record RunReport
{
    public required RunFile Run { get; init; }

    /// <summary>The best run this one was compared with (the ghost's), as it stood before this run; null for a first run.</summary>
    public RunFile? Best { get; init; }

    /// <summary>This run's time at each checkpoint, then the finish.</summary>
    public required float[] Splits { get; init; }

    /// <summary>The best run's time at each checkpoint, then its finish; null without a best run.</summary>
    public float[]? BestSplits { get; init; }

    public required float[] Segments { get; init; }

    /// <summary>The best time of each segment ever driven, this run included; null where there is none.</summary>
    public required float?[] BestSegments { get; init; }

    /// <summary>True where this run set a new best segment.</summary>
    public required bool[] NewBestSegments { get; init; }

    /// <summary>The sum of the best segments, once all have been driven.</summary>
    public float? IdealTime { get; init; }

    /// <summary>True when this run was kept as the best run of its track and vehicle.</summary>
    public bool KeptAsBest { get; init; }

    /// <summary>Difference at checkpoint <paramref name="index"/> (the finish last) to the best run, or null.</summary>
    public float? DeltaToBest(int index) => BestSplits is { } b && index < b.Length && index < Splits.Length ? Splits[index] - b[index] : null;

    /// <summary>A run's checkpoint times with its finish after them.</summary>
    public static float[] SplitsWithFinish(RunFile run)
    {
        var all = new float[run.Splits.Length + 1];
        run.Splits.CopyTo(all, 0);
        all[^1] = run.FinishTime;
        return all;
    }
}
