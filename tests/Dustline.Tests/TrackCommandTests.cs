/*
 * Drives the track command in-process through DustlineApp.Run and judges it by exit code, captured
 * text and the files it leaves. Every test case gets its own GUID-named temp folder, because xUnit
 * builds a new instance per case: the constructor creates the folder and Dispose removes it. The
 * expected codes are 0 for success, 1 for a course refused or given up on, and 2 for bad usage.
 * Usage messages are read from error, the other verdicts from output.
 */
using Dustline.Content.Replay;
using Dustline.Content.Worlds.Courses;

namespace Dustline.Tests;

// "dustline track": a built-in track out as a file, a file into the tracks folder, a file checked.
public sealed class TrackCommandTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dustline-track-" + Guid.NewGuid().ToString("N"));

    public TrackCommandTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = DustlineApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Export_ThenImport_PutsTheBuiltInCourseIntoTheTracksFolder_Once()
    {
        string file = Path.Combine(folder, "mesa.track");
        var (code, output, error) = Run("track", "export", "9", file);
        Assert.True(code == 0, error);
        Assert.Contains("\"Mesa Climb\"", output);
        Assert.True(TrackFile.TryLoad(file, out var exported, out string problem, out _), problem);
        // Comparing hashes ties the loaded file to catalog track 9 itself, so a file that merely
        // parses is not enough.
        Assert.Equal(CourseHash.Of(TrackCatalog.TrackAt(9)!), CourseHash.Of(exported!));

        // Nothing has created "store" yet, so import must make it, with the tracks folder beside
        // prefs.dat. The imported file is named after the course, not the source: "Mesa Climb" in
        // mesa.track becomes mesa-climb.track.
        string prefs = Path.Combine(folder, "store", "prefs.dat");
        (code, output, error) = Run("track", "import", file, "--prefs", prefs);
        Assert.True(code == 0, error + output);
        string imported = Path.Combine(folder, "store", TrackFolder.FolderName, "mesa-climb.track");
        Assert.True(File.Exists(imported), output);
        Assert.Single(output.Trim().Split('\n'));

        // The same course again is not a second track.
        (code, output, _) = Run("track", "import", file, "--prefs", prefs);
        Assert.Equal(1, code);
        Assert.Contains("has this course already, as 'mesa-climb.track'", output);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(imported)!, "*.track"));
    }

    /// <summary>
    /// Each row holds the arguments, the exit code and a fragment of the error. Track 9 exists, so
    /// the third row fails only for want of a file name.
    /// </summary>
    public static IEnumerable<object[]> Refused() => new[]
    {
        new object[] { new[] { "track" }, 2, "say what to do" },
        new object[] { new[] { "track", "export", "5", "x.track" }, 2, "'5' is not a built-in track" },
        new object[] { new[] { "track", "export", "9" }, 2, "takes other arguments" },
        new object[] { new[] { "track", "fly", "x" }, 2, "'fly' is not something it does" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Usage_IsRefusedInOneLine_WithExitTwo(string[] args, int exit, string why)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(exit, code);
        Assert.Contains(why, error);
        Assert.Single(error.Trim().Split('\n'));
    }

    [Fact]
    public void Check_AMalformedFile_GivesUpInOneLine_NamingTheFileAndLine()
    {
        string file = Path.Combine(folder, "far.track");
        // 1e30 is a valid number that even a float can hold, so parsing alone would let it
        // through; a range check has to refuse it. It stands on the sixth line, counting from 1.
        File.WriteAllText(file, "dustline-track 1\nname Far\nworld moon\npoint 0 0\npoint 100 0\ncheckpoint 1e30\n");
        var (code, output, _) = Run("track", "check", file);
        Assert.Equal(1, code);
        Assert.Equal("track check: gave up: 'far.track' line 6: '1e30' is far too large.", output.Trim());
    }

    // The whole check, on a course of half a minute: the course's checks, then six vehicles' runs.
    [Fact]
    public void Check_ASoundCourse_PrintsItsTargetsInOneLine()
    {
        string file = Path.Combine(folder, "straight.track");
        File.WriteAllText(file, TrackFile.Write(ReplayCourses.ThreeCheckpoints with { Number = 0, Name = "Straight", Targets = default }));
        var (code, output, error) = Run("track", "check", file);
        Assert.True(code == 0, output + error);
        // Times depend on the runs, so only their shape is pinned: targets end in :00, the best
        // time may end in any two digits, and at least one vehicle must finish.
        Assert.Matches(@"^track check: 'straight\.track' ""Straight"" \(desert, course [0-9a-f]{16}\): gold \d\d:\d\d:00, silver \d\d:\d\d:00, bronze \d\d:\d\d:00 \([1-6] of 6 vehicles finished; the best, the [a-z ]+, in \d\d:\d\d:\d\d\); checked in \d+\.\d s\.$", output.Trim());
    }
}
