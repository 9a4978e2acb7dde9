namespace Dustline.Engine.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveEase
{
    /// <summary>A straight line between the keys.</summary>
    Linear,
    /// <summary>Eases out of one key and into the next (smoothstep), for fades that feel soft.</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key (switches, visibility).</summary>
    Step,
}

/// <summary>A point of a curve: the value at a time, seconds from the clip's start.</summary>
public readonly record struct Keyframe(float Time, float Value);

/// <summary>
/// A value over time, given by keys in time order. Before the first key it holds the first
/// value, after the last the last one.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    public AnimationCurve(CurveEase ease, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        for (int i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time) || !float.IsFinite(keys[i].Value))
                throw new ArgumentException($"Key {i} of the curve is not a finite number.", nameof(keys));
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException("The keys of a curve must be in time order.", nameof(keys));
        }
        this.keys = (Keyframe[])keys.Clone();
        Ease = ease;
    }

    public CurveEase Ease { get; }

    public ReadOnlySpan<Keyframe> Keys => keys;

    /// <summary>Time of the last key, seconds.</summary>
    public float Duration => keys[^1].Time;

    /// <summary>A value that never changes.</summary>
    public static AnimationCurve Constant(float value) => new(CurveEase.Step, new Keyframe(0f, value));

    /// <summary>From <paramref name="from"/> at <paramref name="start"/> to <paramref name="to"/> at <paramref name="end"/>.</summary>
    public static AnimationCurve Between(float start, float from, float end, float to, CurveEase ease = CurveEase.Smooth) =>
        new(ease, new Keyframe(start, from), new Keyframe(end, to));

    public float Evaluate(float time)
    {
        if (float.IsNaN(time) || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float t = (time - a.Time) / span;
        return Ease switch
        {
            CurveEase.Step => a.Value,
            CurveEase.Smooth => a.Value + (b.Value - a.Value) * (t * t * (3f - 2f * t)),
            _ => a.Value + (b.Value - a.Value) * t,
        };
    }
}
