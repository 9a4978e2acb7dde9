/*
 * Exports one store's progress with the program's own command, imports the file into another store
 * and compares the values, run files and track files that result. MakeStore lays out a store with
 * its runs, Export turns it into a file, Run performs the import and Read opens the target again.
 * The source usually sits under "a" and the target under "b", so that their runs and tracks
 * folders stay apart. A store has to be closed before import touches it, because import refuses
 * one that is held open. For the refusals, Reseal and the two renaming helpers spoil a good
 * export.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Tests;

// Moving progress between machines: what goes out comes back, the better record wins by the kind
// of its key, and a file that is damaged, cut short or not ours changes nothing.
public sealed class ProgressTransferTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row also starts with a folder
    /// of its own, and Dispose removes it afterwards.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("dustline-transfer-");

    public void Dispose() => dir.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(dir.FullName, name);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = DustlineApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>A store at <paramref name="name"/> with these values, and these runs beside it (file name, finish time).</summary>
    private string MakeStore(string name, IEnumerable<StoredValue> values, params (string File, float Finish)[] runs)
    {
        string path = PathOf(name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The using block closes the store before the path is returned, so the command that
        // follows can open it.
        using (var store = PrefStore.Open(path, new EngineLog()))
        {
            foreach (var v in values) store.Set(v);
            store.Save();
        }
        // Runs live in a folder beside the store file, not inside it. Two stores in one directory
        // would therefore share their runs, which is why callers pass names such as "a/prefs.dat"
        // and "b/prefs.dat".
        string folder = Path.Combine(Path.GetDirectoryName(path)!, RunLibrary.FolderName);
        foreach (var (file, finish) in runs)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, file), RunBytes(finish));
        }
        return path;
    }

    /// <summary>
    /// Opens the store anew from disk, so a test sees what the command saved. The dictionary is
    /// complete before the using closes the store, so the store is free again for the next command.
    /// </summary>
    private static Dictionary<string, StoredValue> Read(string path)
    {
        using var store = PrefStore.Open(path, new EngineLog());
        return store.Entries().ToDictionary(v => v.Key);
    }

    /// <summary>
    /// Builds a small run in which only the finish time varies. Equal times give equal bytes, so a
    /// test can tell which run survived an import by comparing the file with RunBytes(40f) or
    /// RunBytes(60f).
    /// </summary>
    private static byte[] RunBytes(float finish)
    {
        // Four steps need five poses, the starting one and one after each step, while frames and
        // inputs have four entries each. The finish step counts from zero, so the last one is 3.
        // The finish time is free: it is not worked out from the four frames of 0.02 seconds.
        const int steps = 4;
        var poses = new CarPose[steps + 1];
        for (int i = 0; i <= steps; i++) poses[i] = new CarPose { Position = new Vector3(0f, 1f, i), Rotation = Quaternion.Identity };
        return RunFileFormat.Encode(new RunFile
        {
            Region = Region.Desert, Track = 3, Vehicle = 4, DriveModel = DriveModelVersion.Current,
            DrivenAt = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), StartClock = new ClockState(1.0, 1.0, 0.0),
            FinishTime = finish, FinishStep = steps - 1, Splits = Array.Empty<float>(), SplitSteps = Array.Empty<int>(),
            Frames = Enumerable.Repeat(new RunFrame(0.02f, 1), steps).ToArray(),
            Inputs = Enumerable.Repeat(new StepInput(0f, 1f, 0f, Vector3.Zero, AirFlags.On), steps).ToArray(),
            Poses = poses,
        });
    }

    private string Export(string store)
    {
        // The name is fixed, so a second export in the same test would go to the same path.
        string file = PathOf("progress.dlx");
        var (code, _, err) = Run("export", file, "--prefs", store);
        // The error text is the assertion's message, so a failed export shows its reason and not
        // just a wrong code.
        Assert.True(code == 0, err);
        return file;
    }

    [Fact]
    public void RoundTrip_IntoAnEmptyStore_BringsEveryValueAndEveryRun_BitForBit()
    {
        // Mixes times, medals, scores, notes, a setting and keys of no known kind. The bits under
        // "Weird" read as a float are a NaN with a payload, which any detour through a conversion
        // or a rounded text could alter; this is what holds the transfer to exact bits.
        var values = new[]
        {
            StoredValue.OfFloat("DSTT3b", 41.37f), StoredValue.OfInt("DSTT3medalb", 2), StoredValue.OfFloat("MOTT5", 63.2f),
            StoredValue.OfFloat("DSFR", 1200f), StoredValue.OfFloat("Replay.SegmentBest.DSTT3-c0ffee01.1", 9.5f),
            StoredValue.OfInt("Replay.Verified.DSTT3-car4.a", 12345), StoredValue.OfInt("Replay.Verified.DSTT3-car4.b", -678),
            // A custom track's record under a key this version has never seen.
            StoredValue.OfFloat("Custom.Track7.Best", 88.8f),
            new StoredValue("QualityInt", false, 2), new StoredValue("Weird", true, unchecked((int)0x7FC00123)),
        };
        string from = MakeStore("a/prefs.dat", values, ("DSTT3-car4.run", 41.37f), ("MOTT5-car1.run", 63.2f), ("CUSTOM7-car2.run", 88.8f));
        string file = Export(from);

        // Only a path: neither the store nor its folder exists yet, so import has to create both.
        string to = PathOf("b/prefs.dat");
        // QualityInt is a setting and would stay behind without --settings, which would break the
        // comparison of all values below.
        var (code, output, err) = Run("import", file, "--prefs", to, "--settings");
        Assert.True(code == 0, err);
        Assert.Contains("3 run files", output);
        // Both sides are sorted by key in ordinal order, so the test does not depend on the order
        // in which a store lists its entries.
        Assert.Equal(values.OrderBy(v => v.Key, StringComparer.Ordinal), Read(to).Values.OrderBy(v => v.Key, StringComparer.Ordinal));
        foreach (var run in new[] { "DSTT3-car4.run", "MOTT5-car1.run", "CUSTOM7-car2.run" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(dir.FullName, "a", "runs", run)), File.ReadAllBytes(Path.Combine(dir.FullName, "b", "runs", run)));
    }

    /// <summary>
    /// The direction of "better" depends on the key: times and segment bests win when lower,
    /// medals, fuel scores and checkpoints reached when higher. A missing time is stored as 9999,
    /// so 70 beats it by the same lower-wins rule. "Custom.Track7.Best" is compared as a time, 75
    /// beating 80, whereas "Something" has no known direction and keeps the value already here.
    /// Settings and bindings stay as they are because these imports run without --settings.
    /// </summary>
    public static TheoryData<string, StoredValue, StoredValue, bool> Records => new()
    {
        // key kind             here                                   incoming                                 incoming wins
        { "faster time",        StoredValue.OfFloat("DSTT1b", 50f),    StoredValue.OfFloat("DSTT1b", 45f),     true },
        { "slower time",        StoredValue.OfFloat("ACTT2b", 40f),    StoredValue.OfFloat("ACTT2b", 45f),     false },
        { "no time here",       StoredValue.OfFloat("MOTT8", 9999f),   StoredValue.OfFloat("MOTT8", 70f),      true },
        { "no time there",      StoredValue.OfFloat("MOTT8", 70f),     StoredValue.OfFloat("MOTT8", 9999f),    false },
        { "better medal",       StoredValue.OfInt("DSTT1medalb", 1),   StoredValue.OfInt("DSTT1medalb", 3),    true },
        { "worse medal",        StoredValue.OfInt("MOTT2medal", 3),    StoredValue.OfInt("MOTT2medal", 2),     false },
        { "higher fuel score",  StoredValue.OfFloat("ACFR", 300f),     StoredValue.OfFloat("ACFR", 450f),      true },
        { "segment best",       StoredValue.OfFloat("Replay.SegmentBest.DSTT1-0000abcd.2", 7f), StoredValue.OfFloat("Replay.SegmentBest.DSTT1-0000abcd.2", 6.5f), true },
        { "checkpoints reached", StoredValue.OfInt("Replay.Reached.DSTT1-0000abcd", 4), StoredValue.OfInt("Replay.Reached.DSTT1-0000abcd", 2), false },
        { "a later track's best", StoredValue.OfFloat("Custom.Track7.Best", 80f), StoredValue.OfFloat("Custom.Track7.Best", 75f), true },
        { "unknown key here",   StoredValue.OfInt("Something", 1),     StoredValue.OfInt("Something", 2),      false },
        { "setting, not asked", StoredValue.OfInt("QualityInt", 0),    StoredValue.OfInt("QualityInt", 2),     false },
        { "binding, not asked", StoredValue.OfInt("Binding.Throttle.Key", 1), StoredValue.OfInt("Binding.Throttle.Key", 9), false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Import_TheBetterRecordWins_ByTheKindOfItsKey(string what, StoredValue here, StoredValue incoming, bool incomingWins)
    {
        // Both stores hold a single value under the same key, so the import has exactly one
        // conflict to settle.
        string file = Export(MakeStore("a/prefs.dat", new[] { incoming }));
        string to = MakeStore("b/prefs.dat", new[] { here });
        var (code, _, err) = Run("import", file, "--prefs", to);
        Assert.True(code == 0, $"{what}: {err}");
        // Compares the whole stored value and not only its number, so a change of kind would fail
        // as well.
        Assert.Equal(incomingWins ? incoming : here, Read(to)[here.Key]);
    }

    [Fact]
    public void Import_TakesSettingsOnlyWhenAsked_AndFillsInKeysItDoesNotKnowOnlyWhereNoneIs()
    {
        // Three cases in one file: a setting the target also has, a setting it lacks, and a key of
        // no known kind that it lacks.
        string file = Export(MakeStore("a/prefs.dat", new[] { StoredValue.OfInt("QualityInt", 2), StoredValue.OfInt("Settings.TextSize", 150), StoredValue.OfInt("NewThing", 5) }));
        string to = MakeStore("b/prefs.dat", new[] { StoredValue.OfInt("QualityInt", 0) });
        Assert.Equal(0, Run("import", file, "--prefs", to).Code);
        var after = Read(to);
        Assert.Equal(0, after["QualityInt"].Bits);
        // A setting is not even filled in where none is stored, unlike NewThing below, which is no
        // setting and meets no value here.
        Assert.False(after.ContainsKey("Settings.TextSize"));
        Assert.Equal(5, after["NewThing"].Bits);

        // Imports the same file into the same store again, so the option alone accounts for the
        // settings now arriving.
        Assert.Equal(0, Run("import", file, "--prefs", to, "--settings").Code);
        after = Read(to);
        Assert.Equal(2, after["QualityInt"].Bits);
        Assert.Equal(150, after["Settings.TextSize"].Bits);
    }

    [Fact]
    public void Import_AFasterRun_ReplacesTheSlowerOne_WithItsVerifiedNotes_AndASlowerOneLeavesItAlone()
    {
        // A note's key holds its run's file name without the extension, and each run has a pair, a
        // and b. The values differ between the stores (3 there, 30 here), so the result shows
        // whose note was kept.
        var notes = new[] { StoredValue.OfInt("Replay.Verified.DSTT3-car4.a", 1), StoredValue.OfInt("Replay.Verified.DSTT3-car4.b", 2),
            StoredValue.OfInt("Replay.Verified.MOTT5-car1.a", 3), StoredValue.OfInt("Replay.Verified.MOTT5-car1.b", 4) };
        string file = Export(MakeStore("a/prefs.dat", notes, ("DSTT3-car4.run", 40f), ("MOTT5-car1.run", 70f)));
        // The two runs point in opposite directions: DSTT3 is slower here (44 against 40) and must
        // be replaced, MOTT5 is faster here (60 against 70) and must stay.
        string to = MakeStore("b/prefs.dat", new[] { StoredValue.OfInt("Replay.Verified.MOTT5-car1.a", 30), StoredValue.OfInt("Replay.Verified.MOTT5-car1.b", 40) },
            ("DSTT3-car4.run", 44f), ("MOTT5-car1.run", 60f));
        var (code, output, err) = Run("import", file, "--prefs", to);
        Assert.True(code == 0, err);

        string runs = Path.Combine(dir.FullName, "b", "runs");
        Assert.Equal(RunBytes(40f), File.ReadAllBytes(Path.Combine(runs, "DSTT3-car4.run")));
        Assert.Equal(RunBytes(60f), File.ReadAllBytes(Path.Combine(runs, "MOTT5-car1.run")));
        var after = Read(to);
        Assert.Equal(1, after["Replay.Verified.DSTT3-car4.a"].Bits);
        // The note stays with the run it belongs to. Taking 3 here would pair the kept run of 60
        // seconds with the note of the rejected one of 70.
        Assert.Equal(30, after["Replay.Verified.MOTT5-car1.a"].Bits);
        // The report counts the runs taken over, not the two that the file carries.
        Assert.Contains("1 run files", output);
    }

    // A player's track's records and runs are under its hash: the track file itself must travel
    // with them, be added only where its course is not already, and its run's notes come with the run.
    [Fact]
    public void PlayersTracks_TravelWithTheirRecordsRunsAndNotes_AndAreNotAddedTwice()
    {
        var course = Content.Worlds.Courses.TrackCatalog.TrackAt(6)! with { Number = 0, Name = "Dune copy" };
        // The records, the run's file name and its notes are all filed under this hash, so it ties
        // them to the track file written below.
        string hash = Content.Worlds.Courses.CourseHash.Of(course);
        string run = $"custom-{hash}-car4.run";
        var values = new[]
        {
            StoredValue.OfFloat(CustomTrackKeys.Best(hash), 40f), StoredValue.OfInt(CustomTrackKeys.Medal(hash), 2),
            StoredValue.OfFloat(CustomTrackKeys.SegmentBest(hash, 0), 9f),
            StoredValue.OfInt(CustomTrackKeys.Verified(hash, 4, 0), 11), StoredValue.OfInt(CustomTrackKeys.Verified(hash, 4, 1), 12),
        };
        string from = MakeStore("a/prefs.dat", values, (run, 40f));
        Directory.CreateDirectory(PathOf("a/tracks"));
        File.WriteAllText(PathOf("a/tracks/dune-copy.track"), Content.Worlds.Courses.TrackFile.Write(course));
        string file = Export(from);

        // Here: the same course under another file name, a slower record and run, and that run's note.
        string to = MakeStore("b/prefs.dat", new[] { StoredValue.OfFloat(CustomTrackKeys.Best(hash), 44f), StoredValue.OfInt(CustomTrackKeys.Verified(hash, 4, 0), 99) }, (run, 44f));
        // A third store with no values, runs or tracks, for the case where the course is not known
        // yet.
        string fresh = MakeStore("c/prefs.dat", Array.Empty<StoredValue>());
        Directory.CreateDirectory(PathOf("b/tracks"));
        // File name and track name both differ from the exported copy. The import can only
        // recognise the track by its course, so the hash must not depend on the name.
        File.WriteAllText(PathOf("b/tracks/mine.track"), Content.Worlds.Courses.TrackFile.Write(course with { Name = "Mine" }));

        var (code, output, err) = Run("import", file, "--prefs", to);
        Assert.True(code == 0, err);
        // The course was already here, so dune-copy.track must not appear beside mine.track,
        // although its record and run are taken over below.
        Assert.Equal(new[] { "mine.track" }, Directory.GetFiles(PathOf("b/tracks")).Select(Path.GetFileName));
        var after = Read(to);
        Assert.Equal(40f, after[CustomTrackKeys.Best(hash)].Number);
        // The incoming run of 40 seconds beats the 44 here, so its note 11 replaces 99.
        Assert.Equal(11, after[CustomTrackKeys.Verified(hash, 4, 0)].Bits);
        Assert.Equal(RunBytes(40f), File.ReadAllBytes(PathOf("b/runs/" + run)));

        (code, output, err) = Run("import", file, "--prefs", fresh);
        Assert.True(code == 0, err);
        Assert.Contains("1 of your tracks", output);
        // In the empty store the track keeps the file name and the exact text it had at its
        // source.
        Assert.Equal(Content.Worlds.Courses.TrackFile.Write(course), File.ReadAllText(PathOf("c/tracks/dune-copy.track")));
        Assert.Equal(values.OrderBy(v => v.Key, StringComparer.Ordinal), Read(fresh).Values.OrderBy(v => v.Key, StringComparer.Ordinal));
        Assert.Equal(0, Run("import", file, "--prefs", fresh).Code);
        // The second import of the same file succeeds but finds the course present, so there is
        // still one track file.
        Assert.Single(Directory.GetFiles(PathOf("c/tracks")));
    }

    // Files written before the tracks travelled (format 1) still come in.
    [Fact]
    public void AnExportOfTheFirstFormat_WithoutTracks_IsStillRead()
    {
        var contents = new ProgressArchive.Contents(new[] { StoredValue.OfFloat("DSTT1b", 30f) }, new[] { new ProgressArchive.Run("DSTT1-car1.run", RunBytes(30f)) });
        // The encoding ends in a four-byte track count and a four-byte checksum. Below, both are
        // cut off and four blank bytes are added, leaving the file four bytes shorter; Reseal then
        // sets the version at byte 4 to 1 and writes the new checksum over the blank bytes.
        var v2 = ProgressArchive.Encode(contents);
        // Format 1 is format 2 without the track count before the checksum.
        var v1 = Reseal(v2[..^8].Concat(new byte[4]).ToArray(), c => c[4] = 1);
        Assert.True(ProgressArchive.TryDecode(v1, out var read, out string problem), problem);
        Assert.Equal(contents.Values, read!.Values);
        Assert.Equal(RunBytes(30f), read.Runs[0].Bytes);
        Assert.Empty(read.Tracks);
    }

    /// <summary>
    /// Each row gives a way to spoil a good export and a phrase the refusal must contain. The
    /// version and name rows go through Reseal, since with a stale checksum they would be refused
    /// for that and never reach the check they are meant for. Losing nine bytes still leaves enough
    /// to be read as a file with a wrong checksum, while ten bytes in all are reported as cut
    /// short.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "one byte changed", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; }, "checksum" },
        { "cut short", b => b[..(b.Length - 9)], "checksum" },
        { "only the start", b => b[..10], "cut short" },
        { "empty", _ => Array.Empty<byte>(), "not a Dustline progress file" },
        { "someone else's file", _ => "PK\u0003\u0004 not ours at all"u8.ToArray(), "not a Dustline progress file" },
        { "a newer version", b => Reseal(b, c => c[4] = 9), "another version" },
        { "a run named like a path", b => Reseal(RenamedRun(b), _ => { }), "no run file's name" },
        { "a track named like a path", b => Reseal(RenamedTrack(b), _ => { }), "no track file's name" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Import_OfADamagedTruncatedOrForeignFile_IsRefusedInOneLine_AndChangesNothing(string what, Func<byte[], byte[]> spoil, string says)
    {
        // RenamedRun searches the export for this run's exact file name, and RenamedTrack for
        // "dune.track" below, so the names here and there must agree.
        string from = MakeStore("a/prefs.dat", new[] { StoredValue.OfFloat("DSTT1b", 30f), StoredValue.OfInt("QualityInt", 2) }, ("DSTT1-car1.run", 30f));
        Directory.CreateDirectory(PathOf("a/tracks"));
        File.WriteAllText(PathOf("a/tracks/dune.track"), Content.Worlds.Courses.TrackFile.Write(Content.Worlds.Courses.TrackCatalog.TrackAt(6)! with { Number = 0 }));
        string file = Export(from);
        File.WriteAllBytes(file, spoil(File.ReadAllBytes(file)));
        // The target holds a slower time and a slower run, so an undamaged file would change both.
        // Without that, "changes nothing" would prove little.
        string to = MakeStore("b/prefs.dat", new[] { StoredValue.OfFloat("DSTT1b", 50f) }, ("DSTT1-car1.run", 50f));
        var before = Snapshot(Path.Combine(dir.FullName, "b"));

        var (code, output, err) = Run("import", file, "--prefs", to, "--settings");
        Assert.Equal(1, code);
        Assert.Equal("", output);
        // Only trailing newlines are trimmed, so a second line of error text, such as a stack
        // trace, would fail here.
        Assert.Single(err.TrimEnd('\n').Split('\n'));
        Assert.StartsWith("dustline import:", err);
        Assert.Contains(says, err);
        Assert.Equal(before, Snapshot(Path.Combine(dir.FullName, "b")));
        _ = what;
    }

    [Fact]
    public void Import_WhileAnotherCopyHoldsTheStore_IsRefused_AndChangesNothing()
    {
        string file = Export(MakeStore("a/prefs.dat", new[] { StoredValue.OfFloat("DSTT1b", 30f) }));
        string to = MakeStore("b/prefs.dat", new[] { StoredValue.OfFloat("DSTT1b", 50f) });
        // Stands in for a running game by holding the store open until the test ends. The
        // ownership check makes sure that this opening, and not the import, has the files.
        using var running = PrefStore.Open(to, new EngineLog());
        Assert.True(running.OwnsFiles);
        var (code, _, err) = Run("import", file, "--prefs", to);
        Assert.Equal(1, code);
        Assert.Contains("another copy of Dustline is running", err);
        Assert.Equal(50f, running.GetFloat("DSTT1b"));
    }

    [Theory]
    [InlineData("export")]
    [InlineData("import")]
    public void Commands_WithoutAFile_OrWithAnUnknownOption_AreUsageErrors(string command)
    {
        // Covers no file, an unknown option and one file too many. Exit code 2 marks a wrong
        // command line; a file or store that is refused gives 1.
        Assert.Equal(2, Run(command).Code);
        Assert.Equal(2, Run(command, "x.dlx", "--nope").Code);
        Assert.Equal(2, Run(command, "x.dlx", "y.dlx").Code);
    }

    [Fact]
    public void Export_OverTheStoresOwnFile_IsRefused()
    {
        string store = MakeStore("a/prefs.dat", new[] { StoredValue.OfInt("QualityInt", 1) });
        // Source and destination are the same path, so carrying on would overwrite the very store
        // being exported.
        var (code, _, err) = Run("export", store, "--prefs", store);
        Assert.Equal(2, code);
        Assert.Contains("the stored progress", err);
        Assert.Equal(1, Read(store)["QualityInt"].Bits);
    }

    // Every file under a folder with its bytes: "nothing changed" means exactly that.
    private static SortedDictionary<string, string> Snapshot(string folder)
    {
        // Base64 text lets two snapshots be compared by content, where byte arrays would compare
        // by reference. Lock files are left out, so one that comes or goes does not count as a
        // change.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            if (!f.EndsWith(".lock", StringComparison.Ordinal)) files[Path.GetRelativePath(folder, f)] = Convert.ToBase64String(File.ReadAllBytes(f));
        return files;
    }

    /// <summary>Changes the file with <paramref name="edit"/> and makes its checksum good again, as a careful forger would.</summary>
    private static byte[] Reseal(byte[] bytes, Action<byte[]> edit)
    {
        // Works on a copy, applies the edit first and then sums all but the last four bytes, which
        // receive the CRC-32 in little-endian order. The edit works in place and cannot change the
        // length.
        var c = (byte[])bytes.Clone();
        edit(c);
        int body = c.Length - 4;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(body), Crc32.Compute(c.AsSpan(0, body)));
        return c;
    }

    // The track's name "dune.track" turned into "../x.track", the same length.
    private static byte[] RenamedTrack(byte[] bytes)
    {
        var c = (byte[])bytes.Clone();
        // If the name were missing, the index would be -1 and the slice below would throw, so the
        // row cannot pass with an unspoiled file. The caller has to reseal the result.
        int at = c.AsSpan().IndexOf("dune.track"u8);
        "../x.track"u8.CopyTo(c.AsSpan(at));
        return c;
    }

    // The run's name "DSTT1-car1.run" turned into "../../evil.run" would be longer; this keeps the length.
    private static byte[] RenamedRun(byte[] bytes)
    {
        var c = (byte[])bytes.Clone();
        // Both names are 14 bytes long, so everything behind the name stays at its offset and only
        // the name itself is wrong.
        var name = "DSTT1-car1.run"u8.ToArray();
        int at = c.AsSpan().IndexOf(name);
        "../../evil.run"u8.CopyTo(c.AsSpan(at));
        return c;
    }
}
