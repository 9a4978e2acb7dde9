namespace Dustline.Engine.Animation;

/// <summary>What a track of a clip writes on its target.</summary>
public enum AnimatedProperty
{
    /// <summary>The red, green, blue or opacity of the target's image or text.</summary>
    GraphicRed,
    GraphicGreen,
    GraphicBlue,
    GraphicAlpha,
    /// <summary>The opacity of the target's canvas group (and everything under it).</summary>
    CanvasGroupAlpha,
    /// <summary>Whether the controls under the target's canvas group react (on at 0.5 and above).</summary>
    CanvasGroupInteractable,
    /// <summary>Whether the target's canvas group catches pointers (on at 0.5 and above).</summary>
    CanvasGroupBlocksRaycasts,
    /// <summary>Whether the target object is active (on at 0.5 and above); not for the animator's own object.</summary>
    Active,
    /// <summary>The same local scale on all three axes.</summary>
    UniformScale,
    /// <summary>The target rectangle's anchored position, across and up.</summary>
    AnchoredX,
    AnchoredY,
}

/// <summary>One animated value: a target below the animator (by path), a property of it and its curve.</summary>
/// <param name="Path">Names of children from the animator's object down, separated by "/"; empty for the object itself.</param>
public sealed record AnimationTrack(string Path, AnimatedProperty Property, AnimationCurve Curve);

/// <summary>
/// A named animation of a fixed length: tracks that write UI values (colours, opacity, scale,
/// position, visibility) of objects under an animator. Clips are data; several animators may
/// play one clip.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();

    /// <param name="length">Seconds the clip lasts; its curves may end earlier (they hold their last value).</param>
    public AnimationClip(string name, float length)
    {
        if (!float.IsFinite(length) || length < 0f) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length is a number of seconds, 0 or more.");
        Name = name ?? "";
        Length = length;
    }

    public string Name { get; }

    /// <summary>Seconds the clip lasts.</summary>
    public float Length { get; }

    /// <summary>Starts again from the beginning when it ends, instead of holding its last frame.</summary>
    public bool Loop { get; init; }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Adds a track; returns the clip so tracks chain.</summary>
    public AnimationClip Add(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        tracks.Add(new AnimationTrack(path ?? "", property, curve));
        return this;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
