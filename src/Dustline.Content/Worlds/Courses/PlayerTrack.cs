using Dustline.Game.State;

namespace Dustline.Content.Worlds.Courses;

/// <summary>
/// One of the player's tracks: the file it lives in (a name in the tracks folder, nothing more),
/// its description (track number 0) and its course's content hash, by which everything kept
/// about it goes.
/// </summary>
public sealed record PlayerTrack(string FileName, TrackDescription Description, string Hash)
{
    public static PlayerTrack Of(string fileName, TrackDescription description) =>
        new(fileName, description with { Number = 0 }, CourseHash.Of(description));

    public Region Region => Description.Region;
    public string Name => Description.Name;

    /// <summary>True once a check has set its medal targets; before that it can be driven but earns no medal.</summary>
    public bool HasTargets => TrackFile.HasTargets(Description);

    public TrackRef Ref => TrackRef.Player(Region, Hash);

    /// <summary>The same track with the targets a check set (or none).</summary>
    public PlayerTrack WithTargets(MedalTargets targets) => this with { Description = Description with { Targets = targets } };
}
