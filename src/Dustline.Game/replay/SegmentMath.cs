namespace Dustline.Game.Replay;

/// <summary>Segment times from checkpoint times, and the ideal time from best segments.</summary>
public static class SegmentMath
{
    /// <summary>
    /// The time of each segment: start to checkpoint 1, checkpoint to checkpoint, the last
    /// checkpoint to the finish; one more than there are splits.
    /// </summary>
    public static float[] Segments(IReadOnlyList<float> splits, float finish)
    {
        var segments = new float[splits.Count + 1];
        float previous = 0f;
        for (int i = 0; i < splits.Count; i++)
        {
            segments[i] = splits[i] - previous;
            previous = splits[i];
        }
        segments[^1] = finish - previous;
        return segments;
    }

    /// <summary>The time of segment <paramref name="index"/> of a run's splits (the last ends at <paramref name="finish"/>).</summary>
    public static float Segment(IReadOnlyList<float> splits, float finish, int index)
    {
        float end = index < splits.Count ? splits[index] : finish;
        float start = index == 0 ? 0f : splits[index - 1];
        return end - start;
    }
}
