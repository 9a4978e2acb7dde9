using System.Numerics;

namespace Dustline.Engine.Audio;

/// <summary>The sums of placing a sound: distance roll-off, constant-power pan and Doppler shift.</summary>
internal static class Spatial
{
    private const float Sqrt2 = 1.41421356f;

    /// <summary>Roll-off gain at distance <paramref name="d"/>.</summary>
    public static float Rolloff(float d, float min, float max, AudioRolloff mode)
    {
        if (d <= min) return 1f;
        if (mode == AudioRolloff.Linear) return d >= max ? 0f : 1f - (d - min) / (max - min);
        return min / MathF.Min(d, max);
    }

    /// <summary>
    /// Left and right gains of a sound at <paramref name="offset"/> from the listener: rolled off,
    /// then panned by how far it lies to the listener's right, with the same power at every angle
    /// (straight ahead both ears get the roll-off gain).
    /// </summary>
    public static (float Left, float Right, float Distance, Vector3 Direction) Gains(Vector3 offset, Vector3 listenerRight, float min, float max, AudioRolloff mode)
    {
        float d = offset.Length();
        float gain = Rolloff(d, min, max, mode);
        if (d < 1e-4f) return (gain, gain, d, Vector3.Zero);
        var direction = offset / d;
        float pan = Math.Clamp(Vector3.Dot(direction, listenerRight), -1f, 1f);
        float angle = (pan + 1f) * (MathF.PI / 4f);
        return (MathF.Cos(angle) * Sqrt2 * gain, MathF.Sin(angle) * Sqrt2 * gain, d, direction);
    }

    /// <summary>
    /// Pitch factor from motion along the line between listener and source (<paramref name="toSource"/>
    /// points from the listener to the source); approaching raises, receding lowers.
    /// </summary>
    public static float DopplerFactor(Vector3 toSource, Vector3 listenerVelocity, Vector3 sourceVelocity, float level)
    {
        const float c = AudioSystem.SpeedOfSound;
        float listenerToward = Math.Clamp(Vector3.Dot(listenerVelocity, toSource) * level, -0.5f * c, 0.5f * c);
        float sourceAway = Math.Clamp(Vector3.Dot(sourceVelocity, toSource) * level, -0.5f * c, 0.5f * c);
        return (c + listenerToward) / (c + sourceAway);
    }
}
