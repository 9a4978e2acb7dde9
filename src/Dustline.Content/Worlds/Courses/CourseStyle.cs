using Dustline.Engine;

namespace Dustline.Content.Worlds.Courses;

/// <summary>The colours a world's courses are marked out in.</summary>
public sealed record CourseStyle
{
    /// <summary>Checkpoint banners and flags.</summary>
    public required Color Banner { get; init; }

    /// <summary>Arch posts and banner edges.</summary>
    public required Color Trim { get; init; }

    /// <summary>The reflector band on the marker posts.</summary>
    public required Color PostBand { get; init; }

    /// <summary>The glow across the next checkpoint.</summary>
    public required Color Curtain { get; init; }

    /// <summary>Lamps that light on a passed checkpoint.</summary>
    public Color Passed { get; init; } = new(0.25f, 1f, 0.35f);

    /// <summary>Ramp decks and their frames.</summary>
    public required Color Deck { get; init; }
    public required Color Frame { get; init; }

    /// <summary>Height of the marker posts, metres (taller where snow would bury them).</summary>
    public float PostHeight { get; init; } = 1.1f;
}
