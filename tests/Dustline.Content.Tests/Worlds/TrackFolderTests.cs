/*
 * Runs TrackFolder against a real directory on disk. xUnit makes a new instance of the class for
 * each test, so the constructor and Dispose give every test its own uniquely named temp folder.
 * One test fills the folder with good, repeated, damaged and foreign entries and reads it back by
 * region; the other goes the opposite way, from a track's name to a saved file.
 */
using System.Text;
using Dustline.Content.Worlds.Courses;
using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Worlds;

// The tracks folder: what a player drops in appears; what is damaged is skipped and named, and
// costs nothing else.
public sealed class TrackFolderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dustline-tracks-" + Guid.NewGuid().ToString("N"));

    public TrackFolderTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private void Drop(string name, string text) => File.WriteAllText(Path.Combine(folder, name), text, new UTF8Encoding(false));

    [Fact]
    public void DroppedFiles_AppearByWorld_TheDamagedOnesSkippedWithFileAndLine()
    {
        var log = new EngineLog();
        var capture = new LogCapture(log);
        Drop("dune.track", TrackFile.Write(TrackCatalog.TrackAt(6)! with { Number = 0 }));
        // Same course as dune.track under another name. It is neither listed beside it nor counted
        // as a problem, as the single desert entry and the two problems below show.
        Drop("same-course.track", TrackFile.Write(TrackCatalog.TrackAt(6)! with { Number = 0, Name = "Renamed" }));
        Drop("crater.track", TrackFile.Write(TrackCatalog.TrackAt(30)! with { Number = 0 }));
        // The range throws if the written text is shorter than 200 characters, so the track used
        // here must stay longer than that.
        Drop("cut.track", TrackFile.Write(TrackCatalog.TrackAt(7)! with { Number = 0 })[..200]);
        // NaN is text that .NET's float parsing accepts, so a reader has to refuse it on purpose.
        // It stands on the sixth line, the number the message must give.
        Drop("bad-line.track", "dustline-track 1\nname Bad\nworld desert\npoint 0 0\npoint 100 0\ncheckpoint NaN\n");
        Drop("notes.txt", "not a track");
        Directory.CreateDirectory(Path.Combine(folder, "sub.track"));

        var tracks = new TrackFolder(folder, log);
        var desert = tracks.Of(Region.Desert);
        Assert.Equal("dune.track", Assert.Single(desert).FileName);
        Assert.Equal("crater.track", Assert.Single(tracks.Of(Region.Moon)).FileName);
        Assert.Equal(2, tracks.Problems.Count);
        Assert.Contains(tracks.Problems, p => p == "'bad-line.track' line 6: 'NaN' is not a number");
        Assert.Contains(tracks.Problems, p => p.StartsWith("'cut.track' is cut short", StringComparison.Ordinal));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'bad-line.track' line 6"));
        // The rest of the folder is untouched.
        Assert.True(File.Exists(Path.Combine(folder, "cut.track")));
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));

        // A file fixed in place is read again.
        Drop("bad-line.track", "dustline-track 1\nname Good now\nworld desert\npoint 0 0\npoint 100 0\ncheckpoint 0.5\n");
        // Two quick writes can carry the same file time; five seconds ahead makes the times differ
        // for certain.
        File.SetLastWriteTimeUtc(Path.Combine(folder, "bad-line.track"), DateTime.UtcNow.AddSeconds(5));
        Assert.Equal(2, tracks.Of(Region.Desert).Count);
    }

    [Fact]
    public void Saving_IsSealedAndNamedFromTheTrack_NeverFromAPath()
    {
        var tracks = new TrackFolder(folder);
        string name = tracks.FreeFileName("../../My Track");
        Assert.Equal("my-track.track", name);
        tracks.Save(PlayerTrack.Of(name, TrackCatalog.TrackAt(8)! with { Number = 0 }));
        // Differs from the saved name only in case, so it reduces to the same my-track and gets
        // the next free number.
        Assert.Equal("my-track-2.track", tracks.FreeFileName("My track"));
        Assert.StartsWith("dustline-track 1 checksum\n", File.ReadAllText(Path.Combine(folder, name)));
        Assert.Throws<ArgumentException>(() => tracks.Save(PlayerTrack.Of("../escape.track", TrackCatalog.TrackAt(8)!)));
        Assert.False(TrackFolder.IsPlainName("/etc/x.track"));
        Assert.False(TrackFolder.IsPlainName(".hidden.track"));
    }
}
