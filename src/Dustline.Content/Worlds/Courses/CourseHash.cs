using System.Security.Cryptography;
using System.Text;

namespace Dustline.Content.Worlds.Courses;

/// <summary>
/// The identity of a player's track: 16 hexadecimal digits of the SHA-256 of its course written
/// out canonically (the world, the route, the widths, the start, the checkpoints and the
/// features, every number in its shortest exact form). The name and the targets are not part of
/// it, and neither is how the file was spelt, so renaming a track keeps its records, while any
/// change to the course makes a new track and leaves the old one's records with the old one.
/// </summary>
public static class CourseHash
{
    public const int Length = 16;

    public static string Of(TrackDescription track)
    {
        var text = new StringBuilder();
        TrackFile.AppendCourse(text, track);
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
        return Convert.ToHexStringLower(digest, 0, Length / 2);
    }

    /// <summary>True for a string that could be a hash: 16 lower-case hexadecimal digits.</summary>
    public static bool IsHash(string? value) =>
        value is { Length: Length } && value.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
