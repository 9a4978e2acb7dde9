using Dustline.Engine.Storage;
using Dustline.Game.State;

namespace Dustline.Game.Replay;

/// <summary>
/// A track's segment records in the store: the best time of each segment ever driven in a run
/// (their sum is the ideal time), the best of each driven in practice, and how far along the
/// chain the player has ever got. Times only ever improve. It writes; the caller saves.
/// </summary>
public sealed class SegmentBook
{
    private readonly PrefStore prefs;
    private readonly string code;
    private readonly uint course;
    private readonly string? custom;

    /// <param name="course">The course's fingerprint.</param>
    /// <param name="checkpoints">The course's checkpoint count; it has one more segment.</param>
    public SegmentBook(PrefStore prefs, Region region, int track, uint course, int checkpoints)
        : this(prefs, new TrackRef(region, track), course, checkpoints)
    {
    }

    /// <summary>The book of any track; a player's track keeps its segments under its own "Custom." keys.</summary>
    public SegmentBook(PrefStore prefs, TrackRef track, uint course, int checkpoints)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(checkpoints);
        this.prefs = prefs;
        code = track.Code;
        custom = track.Custom;
        this.course = course;
        Checkpoints = checkpoints;
    }

    public int Checkpoints { get; }

    public int SegmentCount => Checkpoints + 1;

    /// <summary>The best run time of a segment, or null when it was never driven in a run.</summary>
    public float? Best(int segment) => Read(BestKey(segment));

    /// <summary>The best practice time of a segment, or null.</summary>
    public float? PracticeBest(int segment) => Read(PracticeKey(segment));

    /// <summary>The sum of the best segments, once every segment has been driven in a run.</summary>
    public float? IdealTime
    {
        get
        {
            float sum = 0f;
            for (int i = 0; i < SegmentCount; i++)
            {
                if (Best(i) is not float best) return null;
                sum += best;
            }
            return sum;
        }
    }

    /// <summary>Checkpoints ever reached, 0 … <see cref="Checkpoints"/>.</summary>
    public int Reached => Math.Clamp(prefs.GetInt(ReachedKey, 0), 0, Checkpoints);

    /// <summary>Notes that checkpoint <paramref name="count"/> (1 the first) has been reached.</summary>
    public void MarkReached(int count)
    {
        count = Math.Clamp(count, 0, Checkpoints);
        if (count > Reached) prefs.SetInt(ReachedKey, count);
    }

    /// <summary>
    /// Takes a finished run's segment times; returns a flag per segment, true where it set a new
    /// best. A run with the wrong number of segments is not this course's and changes nothing.
    /// </summary>
    public bool[] RecordRun(IReadOnlyList<float> segments)
    {
        var improved = new bool[SegmentCount];
        if (segments.Count != SegmentCount) return improved;
        for (int i = 0; i < SegmentCount; i++)
            improved[i] = Lower(BestKey(i), segments[i]);
        MarkReached(Checkpoints);
        return improved;
    }

    /// <summary>Takes one segment driven in practice; true when it is a new practice best.</summary>
    public bool RecordPractice(int segment, float time)
    {
        if (segment < 0 || segment >= SegmentCount) return false;
        return Lower(PracticeKey(segment), time);
    }

    // A player's track is its own course (its hash), so its keys need no fingerprint.
    private string BestKey(int segment) => custom is null ? ReplayKeys.SegmentBest(code, course, segment) : CustomTrackKeys.SegmentBest(custom, segment);

    private string PracticeKey(int segment) => custom is null ? ReplayKeys.PracticeBest(code, course, segment) : CustomTrackKeys.PracticeBest(custom, segment);

    private string ReachedKey => custom is null ? ReplayKeys.Reached(code, course) : CustomTrackKeys.Reached(custom);

    private float? Read(string key)
    {
        if (!prefs.HasKey(key)) return null;
        float v = prefs.GetFloat(key);
        return float.IsFinite(v) && v > 0f ? v : null;
    }

    private bool Lower(string key, float time)
    {
        if (!float.IsFinite(time) || time <= 0f) return false;
        if (Read(key) is float best && time >= best) return false;
        prefs.SetFloat(key, time);
        return true;
    }
}
