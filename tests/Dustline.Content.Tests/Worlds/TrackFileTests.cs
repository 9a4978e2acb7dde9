/*
 * Exercises TrackFile, which turns a course into text and back, and CourseHash, which identifies a
 * course by its content. Round trips go through Text and ReadOk; refusals go through Read or
 * TryRead, whose problem text is compared with the expected words. Two forms of file matter: one
 * whose first line ends in 'checksum' must carry a matching checksum line at its end, and one
 * without that word, such as HandWritten, needs none. Tests that edit a course by hand therefore
 * use the second form, unless the checksum is what they test.
 */
using System.Numerics;
using System.Text;
using Dustline.Content.Worlds.Courses;
using Dustline.Game.State;

namespace Dustline.Content.Tests.Worlds;

// The track file: what the game writes reads back as the same course, and what a player or a
// damaged disk hands it is refused with the file and the line, or limited, never trusted.
public class TrackFileTests
{
    private static string Text(TrackDescription t) => TrackFile.Write(t);

    /// <summary>
    /// The fixed name 'mine.track' goes into the messages, which is why the expected problems below
    /// contain it.
    /// </summary>
    private static bool Read(string text, out TrackDescription? track, out string problem, out string note) =>
        TrackFile.TryRead("mine.track", Encoding.UTF8.GetBytes(text), out track, out problem, out note);

    private static TrackDescription ReadOk(string text)
    {
        Assert.True(Read(text, out var track, out string problem, out _), problem);
        return track!;
    }

    /// <summary>A file written by hand: no checksum, the lines as a player might type them.</summary>
    private const string HandWritten = """
        dustline-track 1
        # A short loop on the flats.
        name   My  first   track
        world desert
        loop no
        point -360 -110
        point -250 -100
        point -130 -105
        point 0 -110
        point 120 -125
        checkpoint 1.5
        checkpoint 2.5
        boost 3.2
        """;

    [Fact]
    public void EveryBuiltInTrack_ReadsBackAsTheSameCourse_WithItsTargets()
    {
        foreach (var track in TrackCatalog.AllTracks)
        {
            var back = ReadOk(Text(track));
            Assert.Equal(track.Route, back.Route);
            Assert.Equal(track.Checkpoints, back.Checkpoints);
            Assert.Equal(track.Features, back.Features);
            Assert.Equal((track.Region, track.Loop, track.HalfWidth, track.Shoulder, track.Smoothing, track.StartAt, track.Name),
                (back.Region, back.Loop, back.HalfWidth, back.Shoulder, back.Smoothing, back.StartAt, back.Name));
            // Targets come back because the course they are tied to is unchanged; on a changed
            // course the reader drops them.
            Assert.Equal(track.Targets, back.Targets);
            Assert.Equal(CourseHash.Of(track), CourseHash.Of(back));
            // Writing the track that was read gives the same text, so loading and saving again
            // leaves a file as it was.
            Assert.Equal(Text(track), Text(back));
        }
    }

    [Fact]
    public void CourseHash_FollowsTheCourse_NotItsNameTargetsOrSpelling()
    {
        var mine = ReadOk(HandWritten);
        string hash = CourseHash.Of(mine);
        Assert.True(CourseHash.IsHash(hash), hash);
        Assert.Equal("My first track", mine.Name);

        // The same course spelt otherwise: CRLF, more spaces, other number forms, another name.
        string respelt = HandWritten.Replace("\n", "\r\n").Replace("1.5", "1.50").Replace("-360", "-360.0").Replace("My  first", "Another");
        // 1.5 and 1.50 read as the same number, and the name is not part of the hash, so the two
        // spellings agree.
        Assert.Equal(hash, CourseHash.Of(ReadOk(respelt)));
        Assert.Equal(hash, CourseHash.Of(mine with { Targets = new MedalTargets(90f, 60f, 50f) }));

        // Any change to the course is another track.
        Assert.NotEqual(hash, CourseHash.Of(ReadOk(HandWritten.Replace("point 0 -110", "point 0 -111"))));
        Assert.NotEqual(hash, CourseHash.Of(ReadOk(HandWritten.Replace("checkpoint 2.5", "checkpoint 2.6"))));
        // The place stays the same and only the kind of feature changes, which is enough for
        // another hash.
        Assert.NotEqual(hash, CourseHash.Of(ReadOk(HandWritten.Replace("boost 3.2", "jump 3.2"))));
        Assert.NotEqual(hash, CourseHash.Of(mine with { Region = Region.Arctic }));
    }

    [Fact]
    public void HandWrittenFile_IsAccepted_AndWrittenBackSealed()
    {
        var mine = ReadOk(HandWritten);
        Assert.Equal(new[] { 1.5f, 2.5f }, mine.Checkpoints);
        Assert.False(TrackFile.HasTargets(mine));
        string written = Text(mine);
        // Writing adds the seal: the word on the first line announces the checksum line that ends
        // the file.
        Assert.StartsWith("dustline-track 1 checksum\n", written);
        Assert.Matches("\nchecksum [0-9a-f]{8}\n$", written);
        Assert.Equal(CourseHash.Of(mine), CourseHash.Of(ReadOk(written)));
    }

    // Targets belong to the course they were set on; moved to another course they are dropped.
    [Fact]
    public void Targets_OfAnotherCourse_AreDropped_WithANote()
    {
        var track = TrackCatalog.TrackAt(9)!;
        string hash = CourseHash.Of(track);
        // Cutting the six characters of 'point ' and putting them back gives the file's first
        // point line unchanged. The '.5' added to it below alters its last number, which works as
        // long as that number is written without a decimal point.
        string first = $"point {TrackFile.Write(track).Split('\n').First(l => l.StartsWith("point "))[6..]}";
        // Rewritten by hand without its seal: a point moved under the old targets.
        var lines = Text(track).Split('\n').Where(l => !l.StartsWith("checksum")).Select(l => l == first ? first + ".5" : l).ToList();
        Assert.Contains($"course {hash}", string.Join("\n", lines));
        // The checksum line has been filtered out, so the word that announces it must go too, or
        // the file would be refused as cut short.
        lines[0] = "dustline-track 1";
        Assert.True(Read(string.Join("\n", lines), out var back, out string problem, out string note), problem);
        // The course itself is still accepted: stale targets cost a note, not the whole file.
        Assert.False(TrackFile.HasTargets(back!));
        Assert.Contains("line", note);
        Assert.Contains("another course", note);
    }

    public static IEnumerable<object[]> Refusals()
    {
        string sealedText = TrackFile.Write(TrackCatalog.TrackAt(6)!);
        // Throws when the text to replace is absent, so a change to the source track cannot leave
        // a case testing an undamaged file.
        string Replace(string text, string from, string to) => text.Contains(from) ? text.Replace(from, to) : throw new ArgumentException(from);
        // Half the file still has the first line that promises a checksum, which is how the loss
        // is noticed.
        yield return new object[] { "cut short", sealedText[..(sealedText.Length / 2)], "'mine.track' is cut short (its checksum line is missing)" };
        // Four characters off the end take the newline and three of the eight digits, leaving a
        // checksum line that is too short.
        yield return new object[] { "cut mid-checksum", sealedText[..^4], "'mine.track' line " };
        // The altered point is still well formed, so the checksum is what gives it away.
        yield return new object[] { "one digit changed", Replace(sealedText, "point 100 140", "point 100 141"), "fails its checksum" };
        yield return new object[] { "not a track file", "<html>\n<body>\n", "is not a track file" };
        yield return new object[] { "a later format", Replace(HandWritten, "dustline-track 1", "dustline-track 7"), "is in track format 7; this game reads format 1" };
        yield return new object[] { "an unknown line", HandWritten + "\nteleport 1 2", "'mine.track' line 14: 'teleport' is not a line a track file has" };
        yield return new object[] { "a checkpoint at 1e30", Replace(HandWritten, "checkpoint 2.5", "checkpoint 1e30"), "'mine.track' line 12: '1e30' is far too large" };
        yield return new object[] { "a point at 1e30", Replace(HandWritten, "point 0 -110", "point 1e30 -110"), "'mine.track' line 9: '1e30' is far too large" };
        yield return new object[] { "not a number", Replace(HandWritten, "point 0 -110", "point NaN -110"), "'mine.track' line 9: 'NaN' is not a number" };
        yield return new object[] { "infinity", Replace(HandWritten, "point 0 -110", "point ∞ -110"), "'mine.track' line 9: '∞' is not a number" };
        yield return new object[] { "outside the world", Replace(HandWritten, "point 0 -110", "point 0 -5000"), "'mine.track' line 9: the point (0, -5000) lies outside the world" };
        yield return new object[] { "a checkpoint off the route", Replace(HandWritten, "checkpoint 2.5", "checkpoint 9"), "'mine.track' line 12: the checkpoint lies off the route" };
        // The five points are numbered 0 to 4, so on this open route 4.5 lies past the end.
        yield return new object[] { "a feature off the route", Replace(HandWritten, "boost 3.2", "boost 4.5"), "'mine.track' line 13: the feature lies off the route" };
        yield return new object[] { "two names", HandWritten + "\nname Again", "line 14: a second name" };
        yield return new object[] { "no world", Replace(HandWritten, "world desert\n", ""), "has no 'world' line" };
        yield return new object[] { "no checkpoint", Replace(Replace(HandWritten, "checkpoint 1.5\n", ""), "checkpoint 2.5\n", ""), "has no checkpoint" };
        yield return new object[] { "points on top of each other", Replace(HandWritten, "point -250 -100", "point -360 -110"), "has points 1 and 2 on top of each other" };
        yield return new object[] { "a wild jump", Replace(HandWritten, "boost 3.2", "jump 3.2 80 9 10 18"), "line 13: a jump rises at 5° to 25°" };
        yield return new object[] { "a width too wide", HandWritten + "\nhalf-width 400", "line 14: 'half-width' must be from 3 to 12" };
        yield return new object[] { "not UTF-8", "dustline-track 1\nname \u00ff\n", null! };
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void DamagedOrHostileFile_IsRefused_NamingTheFileAndLine(string what, string text, string? expected)
    {
        // Encoding a string gives valid UTF-8, so the case with no expected text needs bytes of
        // its own: 0xC3 opens a two-byte sequence that 0x28 cannot continue.
        var bytes = expected is null ? new byte[] { 0x64, 0x75, 0xC3, 0x28, 0x0A } : Encoding.UTF8.GetBytes(text);
        Assert.False(TrackFile.TryRead("mine.track", bytes, out var track, out string problem, out _), what);
        Assert.Null(track);
        Assert.StartsWith("'mine.track' ", problem);
        if (expected != null) Assert.Contains(expected, problem);
        Assert.DoesNotContain("\n", problem);
    }

    // Counts and sizes are capped before anything is built from them.
    [Theory]
    [InlineData("checkpoint", 10_000, "line 62: more than 50 checkpoints")]
    [InlineData("point", 5_000, "line 249: more than 240 points")]
    [InlineData("boost", 3_000, "line 93: more than 80 features")]
    public void HugeCounts_AreRefusedAtTheFirstLineOverTheCap(string line, int count, string expected)
    {
        var b = new StringBuilder(HandWritten).Append('\n');
        for (int i = 0; i < count; i++)
            b.Append(line == "point" ? $"point {i % 500 - 250} {i / 500 * 3}\n" : $"{line} 1.{i % 10}\n");
        Assert.False(Read(b.ToString(), out _, out string problem, out _));
        Assert.Contains(expected, problem);
    }

    [Fact]
    public void OversizedFile_AndOverlongRoute_AreRefused()
    {
        var huge = new StringBuilder(HandWritten).Append('\n');
        while (huge.Length <= TrackFile.MaxBytes) huge.Append("# padding padding padding padding padding padding\n");
        // The padding is made of comment lines, which a file may have, so the size is the one
        // reason left to refuse it.
        Assert.False(Read(huge.ToString(), out _, out string problem, out _));
        Assert.Contains("is larger than any track file", problem);

        // 200 points zig-zagging the width of the world: far more road than any track has.
        var zigzag = new StringBuilder("dustline-track 1\nname Zig\nworld moon\n");
        // The count of 200 is within the cap of 240 points, but 199 legs of just over 1 km make
        // about 199 km of road.
        for (int i = 0; i < 200; i++) zigzag.Append($"point {(i % 2 == 0 ? -500 : 500)} {-500 + i * 5}\n");
        zigzag.Append("checkpoint 5\n");
        Assert.False(Read(zigzag.ToString(), out _, out problem, out _));
        Assert.Contains("a track is at most 15 km", problem);
    }

    /// <summary>
    /// Control and direction marks vanish, runs of white space shrink to one space, and a name with
    /// nothing left becomes 'Untitled'. Letters of other scripts stay.
    /// </summary>
    [Theory]
    [InlineData("Dune\u0000Run\u202E", "DuneRun")]
    [InlineData("  a\t\tb  ", "a b")]
    [InlineData("", "Untitled")]
    [InlineData("\u0007\u0008", "Untitled")]
    [InlineData("沙丘 环线", "沙丘 环线")]
    public void Names_AreCutToPrintableText(string raw, string clean) => Assert.Equal(clean, TrackFile.CleanName(raw));

    [Fact]
    public void Names_AreCappedAndNeverMakePaths()
    {
        Assert.Equal(TrackFile.MaxNameLength, TrackFile.CleanName(new string('x', 500)).Length);
        // Dots and slashes at the front are dropped and those between words become one hyphen, so
        // no path separator is left.
        Assert.Equal("etc-passwd.track", TrackFile.FileNameFor("../../etc/passwd"));
        Assert.Equal("c-windows-system32.track", TrackFile.FileNameFor("C:\\Windows\\System32"));
        // File names do not keep these letters, though CleanName does, so the name falls back to
        // 'track'.
        Assert.Equal("track.track", TrackFile.FileNameFor("沙丘"));
        Assert.DoesNotContain("/", TrackFile.FileNameFor(new string('/', 80)));
    }

    [Fact]
    public void WrittenNumbers_ReadBackBitForBit()
    {
        // Values such as 1/3 have no short exact decimal, so the writer must give enough digits
        // for the reader to arrive at the same float.
        var odd = new TrackDescription
        {
            Region = Region.Moon, Number = 0, Name = "Odd",
            Route = new[] { new Vector2(0.1f, 1f / 3f), new Vector2(123.456789f, -98.7654321f), new Vector2(300f, 7e-6f) },
            Checkpoints = new[] { MathF.PI / 3f },
            StartAt = 0.1f,
            Targets = default,
        };
        var back = ReadOk(Text(odd));
        for (int i = 0; i < odd.Route.Length; i++)
        {
            // Bits are compared because a tolerance would hide a change in the last place.
            Assert.Equal(BitConverter.SingleToInt32Bits(odd.Route[i].X), BitConverter.SingleToInt32Bits(back.Route[i].X));
            Assert.Equal(BitConverter.SingleToInt32Bits(odd.Route[i].Y), BitConverter.SingleToInt32Bits(back.Route[i].Y));
        }
        Assert.Equal(BitConverter.SingleToInt32Bits(odd.Checkpoints[0]), BitConverter.SingleToInt32Bits(back.Checkpoints[0]));
    }
}
