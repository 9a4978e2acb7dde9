using System.Numerics;

namespace Dustline.Engine.Audio;

/// <summary>The engine's sound output. Silent for now: it accepts sounds and counts them.</summary>
public sealed class AudioSystem
{
    /// <summary>One-shots started at a point in the world.</summary>
    public int ClipsPlayedAtPoint { get; private set; }

    /// <summary>Plays a clip once at a world position, from a temporary source.</summary>
    public void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        ClipsPlayedAtPoint++;
    }
}
