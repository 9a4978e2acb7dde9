/*
 * Drives DustlineApp.Run as a user would from a shell and checks what comes back: the exit code,
 * the text on the two writers and the files left on disk. The tests in the first class call it
 * inside the test process through one small helper, and those that need files work in a temporary
 * folder that a finally block deletes. The display test does the same but changes environment
 * variables for its duration and then restores them. The signal test has to start the game as a
 * process of its own, wait for a line in its log and only then send the signal. PrefStore is
 * opened directly to set up a store, to hold it as a second copy would, or to read what a run
 * saved.
 */
using Dustline.Engine;
using Dustline.Engine.Storage;

namespace Dustline.Tests;

/// <summary>
/// The exit codes checked here fall into three groups: 0 for a run that finished, 2 for arguments
/// that are refused, and 1 for a run whose arguments are well formed but which cannot go on, such
/// as a held store or a missing output folder.
/// </summary>
public class CommandLineTests
{
    /// <summary>
    /// Passes the arguments on unchanged and adds no --prefs, so a test whose run gets as far as
    /// the store has to name a file in its own folder.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = DustlineApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Help_ListsTheOptionsAndExitsZero()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        // A sample of the options only; the next test compares the complete list.
        foreach (var option in new[] { "--headless", "--frames", "--prefs", "--scene", "--screenshot", "--script" })
            Assert.Contains(option, output);
    }

    // The help left out the verify command; it lists every command and option, and the README's
    // table of options lists the same ones.
    [Fact]
    public void Help_ListsEveryCommandOnALineOfItsOwn_AsTheReadmeDoes()
    {
        var (_, output, _) = Run("--help");
        // Drops the text above the "Options:" heading. If no line starts with it the array is
        // empty, and the check for verify below fails.
        var lines = output.Split('\n').SkipWhile(l => !l.StartsWith("Options:", StringComparison.Ordinal)).ToArray();
        // Exactly two spaces may stand before a name, so deeper-indented continuation lines are
        // not counted. "  -?, -h, --help" yields "--help" and "  verify <FILE>" yields "verify".
        var listed = lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^  (?:-\?, -h, )?(--[a-z-]+|[a-z]+)\b"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value).ToHashSet();
        Assert.Contains("verify", listed);
        // With a predicate, Assert.Single wants exactly one match, so verify must be listed once,
        // with its description on the same line.
        Assert.Single(lines, l => l.TrimStart().StartsWith("verify <FILE>", StringComparison.Ordinal) && l.Contains("finish time", StringComparison.Ordinal));

        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        string table = readme[readme.IndexOf("## Options", StringComparison.Ordinal)..];
        // The search for the blank line starts at the table's header row, because a blank line
        // between the heading and the table would otherwise end the slice too early. A missing
        // heading makes the slicing throw, which also fails the test.
        table = table[..table.IndexOf("\n\n", table.IndexOf("| Option", StringComparison.Ordinal), StringComparison.Ordinal)];
        // A row starts with a bar, so Split puts an empty string at index 0 and the first cell at
        // index 1. Names are taken only straight after a backtick: "`--frames N`" gives
        // "--frames", and a short form such as "`-h`" gives nothing.
        var documented = table.Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal))
            .SelectMany(l => System.Text.RegularExpressions.Regex.Matches(l.Split('|')[1], @"`(--[a-z-]+|[a-z]+)").Select(m => m.Groups[1].Value))
            .ToHashSet();
        // Sets have no order, so both are sorted first. A name missing on either side fails the
        // test.
        Assert.Equal(listed.Order(), documented.Order());
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Dustline.sln, so the depth
    /// of the build output does not matter. The parent of the root is null, which ends the loop and
    /// leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Dustline.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Dustline.sln above the test's folder");
    }

    /// <summary>
    /// 38 is one past the last index that --scene takes, although the scene table itself runs on to
    /// 44.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--headless", "--scene", "38")]
    [InlineData("--headless", "--frames", "-3")]
    public void BadArguments_PrintAClearMessageAndExitTwo(params string[] args)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("dustline:", error);
    }

    // Each of these used to end in a stack trace, an abort, a hang or a message naming a .NET type.
    [Theory]
    [InlineData("empty prefs path", 2, "--prefs needs the name of a file", "--headless", "--prefs", "")]
    [InlineData("prefs path is a folder", 2, "is a directory", "--headless", "--prefs", "{dir}")]
    [InlineData("scene not a number", 2, "--scene must be a build index from 0 to 37, not 'abc'", "--headless", "--scene", "abc")]
    [InlineData("width beyond any window", 2, "--width must be from 160 to 7680", "--width", "2147483647")]
    [InlineData("height too small", 2, "--height must be from 120", "--height", "0")]
    [InlineData("screenshot without frames", 2, "--screenshot needs --frames N", "--screenshot", "{dir}/shot.png")]
    [InlineData("screenshot not a png", 2, "must name a .png file", "--frames", "3", "--screenshot", "{dir}/shot.bmp")]
    [InlineData("script on a device", 2, "is a character device, not a file", "--headless", "--script", "/dev/zero")]
    [InlineData("script on a pipe", 2, "is a named pipe, not a file", "--headless", "--script", "{pipe}")]
    [InlineData("script far too big", 2, "is larger than 1024 KB", "--headless", "--script", "{huge}")]
    [InlineData("script missing", 2, "does not exist", "--headless", "--script", "{dir}/none.txt")]
    [InlineData("bad line in a windowed run", 2, "line 3: unknown command 'jmp'", "--frames", "5", "--script", "{bad}")]
    [InlineData("bad line headless", 2, "line 3: unknown command 'jmp'", "--headless", "--script", "{bad}")]
    [InlineData("two keys read as one", 2, "line 1: unknown key 'A,B'", "--headless", "--script", "{keys}")]
    [InlineData("locale of three lines", 2, "--locale must be zh or en, not 'xx'", "--headless", "--locale", "xx")]
    [InlineData("no frames at all", 2, "--frames must be a whole number of 1 or more, not '0'", "--headless", "--frames", "0")]
    [InlineData("the start as a spot of its own", 2, "--sandbox 'desert/0' is not a sandbox", "--headless", "--sandbox", "desert/0")]
    [InlineData("a trailing space", 2, "--sandbox 'race:6 ' is not a sandbox", "--headless", "--sandbox", "race:6 ")]
    [InlineData("a signed number", 2, "--sandbox 'track:+6' is not a sandbox", "--headless", "--sandbox", "track:+6")]
    [InlineData("verify after an option", 2, "verify comes first", "--headless", "verify", "{dir}/x.run")]
    [InlineData("sound into a pipe", 2, "--audio-out must name a file, and '{pipe}' is a named pipe", "--headless", "--frames", "2", "--audio-out", "{pipe}")]
    [InlineData("sound into a device", 2, "--audio-out must name a file, and '/dev/null' is a character device", "--headless", "--frames", "2", "--audio-out", "/dev/null")]
    [InlineData("sound into a folder", 2, "--audio-out must name a file, and '{dir}' is a directory", "--headless", "--frames", "2", "--audio-out", "{dir}")]
    public async Task Failure_EndsWithOneLineAndANonZeroExit(string why, int exit, string fragment, params string[] args)
    {
        // The cases rely on mkfifo, /dev/zero and /dev/null. On other systems the test returns
        // here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("dustline-cli-");
        try
        {
            string pipe = Path.Combine(dir.FullName, "pipe.txt");
            // Waits for mkfifo to finish, since the pipe has to exist before the run looks at it.
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
            string huge = Path.Combine(dir.FullName, "huge.txt");
            // Each line is 47 bytes, so 40,000 of them make 1,880,000 bytes, well over the limit
            // of 1024 KB (1,048,576 bytes). Every line is a valid command, which leaves size as
            // the only reason to refuse the script.
            File.WriteAllText(huge, string.Concat(Enumerable.Repeat("wait 1 frame # padding padding padding padding\n", 40_000)));
            string bad = Path.Combine(dir.FullName, "bad.txt");
            File.WriteAllText(bad, "hold Up\nwait 1\njmp 3\n");
            string keys = Path.Combine(dir.FullName, "keys.txt");
            File.WriteAllText(keys, "hold A,B\n");
            // Attribute arguments must be constants, while the folder's name is known only now, so
            // the cases carry placeholders that are filled in here.
            var expanded = args.Select(a => a.Replace("{dir}", dir.FullName).Replace("{pipe}", pipe).Replace("{huge}", huge)
                .Replace("{bad}", bad).Replace("{keys}", keys)).ToList();
            // The cases about --prefs bring their own value; the others get a store inside the
            // temporary folder.
            if (!expanded.Contains("--prefs")) expanded.AddRange(new[] { "--prefs", Path.Combine(dir.FullName, "prefs.dat") });

            // Reading a pipe nobody writes to, or a device without an end, could block for ever.
            // Running on another thread with a 30-second limit turns that into a failure that
            // names the case.
            var run = Task.Run(() => Run(expanded.ToArray()));
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, $"{why}: the run ended");
            var (code, _, error) = await run;

            Assert.Equal(exit, code);
            // A stack trace would add lines of its own, so a single non-empty line rules it out.
            string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("dustline: ", line);
            // The expected text can quote a path too, so it needs the same replacement; {dir} and
            // {pipe} are the only placeholders the fragments use.
            Assert.Contains(fragment.Replace("{dir}", dir.FullName).Replace("{pipe}", pipe), line);
            // Catches the full name of a .NET type, such as System.IO.IOException, slipping into
            // the message.
            Assert.DoesNotContain("System.", line);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Headless_RunsTheFramesFromStartUpToTheMenu_AndFlushesTheStore()
    {
        var dir = Directory.CreateTempSubdirectory("dustline-cli-");
        try
        {
            var prefs = Path.Combine(dir.FullName, "prefs.dat");
            var (code, _, error) = Run("--headless", "--frames", "40", "--prefs", prefs);
            Assert.Equal(0, code);
            Assert.DoesNotContain("[Error]", error);
            // The first launch settles on the high tier; leaving the game writes it down.
            using var store = PrefStore.Open(prefs, new EngineLog());
            // The run has returned by now, so this also shows that it let go of the store's lock.
            Assert.False(store.HeldByAnotherCopy);
            // The default of -1 tells a key that was never written from the stored tier 1.
            Assert.Equal(1, store.GetInt("QualityInt", -1));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // Two copies on one store used to corrupt each other's files; the second now stops at once.
    [Fact]
    public void SecondCopy_OnTheSameStore_StopsWithOneLine_AndTouchesNothing()
    {
        var dir = Directory.CreateTempSubdirectory("dustline-cli-");
        try
        {
            var prefs = Path.Combine(dir.FullName, "prefs.dat");
            // Stays open until the end of the try block, so the run below meets a store that is
            // held. It is disposed before the finally block deletes the folder.
            using var first = PrefStore.Open(prefs, new EngineLog());
            first.SetInt("ActiveCar", 4);
            first.Save();

            var (code, _, error) = Run("--headless", "--frames", "40", "--prefs", prefs);

            Assert.Equal(1, code);
            string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("another copy of Dustline is running", line);
            // One save leaves just the store and its lock, so a backup, a temporary file or a
            // damaged copy made by the second run would show up here. The names are sorted because
            // GetFiles promises no order.
            Assert.Equal(new[] { "prefs.dat", "prefs.dat.lock" }, Directory.GetFiles(dir.FullName).Select(Path.GetFileName).Order());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // The headless run plays its script through the same loop as the window: hold Up on the test
    // ground for five seconds and the car is well down the straight.
    [Fact]
    public void HeadlessScript_DrivesTheTestGround_AndEndsWithTheScript()
    {
        var dir = Directory.CreateTempSubdirectory("dustline-cli-");
        try
        {
            string script = Path.Combine(dir.FullName, "drive.txt");
            // There is no quit and no --frames: the run has to end by itself once the last command
            // is done.
            File.WriteAllText(script, "report Player\nhold Up\nwait 5\nreport Player\n");

            var (code, _, error) = Run("--headless", "--sandbox", "testdrive", "--script", script, "--prefs", Path.Combine(dir.FullName, "prefs.dat"));

            Assert.Equal(0, code);
            // The log keeps the order of the script, so the first position is the start and the
            // second is where the car got to.
            var at = error.Split('\n').Where(l => l.Contains("script: report:")).Select(Position).ToList();
            Assert.Equal(2, at.Count);
            // More than 50 units in five seconds means an average above 10 units a second,
            // measured in a straight line between the two reports.
            Assert.True(System.Numerics.Vector3.Distance(at[0], at[1]) > 50f, $"drove from {at[0]} to {at[1]}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Reads the three coordinates from a report line: "at (1.5, 0.2, -30)" becomes the vector
    /// (1.5, 0.2, -30). A line without them fails the test and is shown in the message.
    /// </summary>
    private static System.Numerics.Vector3 Position(string reportLine)
    {
        var m = System.Text.RegularExpressions.Regex.Match(reportLine, @"at \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\)");
        Assert.True(m.Success, reportLine);
        // The invariant culture keeps the dot as the decimal sign on machines whose own culture
        // uses a comma.
        float F(int g) => float.Parse(m.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
        return new System.Numerics.Vector3(F(1), F(2), F(3));
    }

    [Fact]
    public void AudioOut_WritesWhatTheMixerProduced_AsAWavFile()
    {
        var dir = Directory.CreateTempSubdirectory("dustline-cli-");
        try
        {
            var wav = Path.Combine(dir.FullName, "run.wav");
            var (code, _, error) = Run("--headless", "--frames", "60", "--prefs", Path.Combine(dir.FullName, "prefs.dat"), "--audio-out", wav);
            Assert.Equal(0, code);
            Assert.DoesNotContain("[Error]", error);

            var bytes = File.ReadAllBytes(wav);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // One second of 48 kHz, 16-bit stereo, and the menu's music in it.
            int dataBytes = BitConverter.ToInt32(bytes, 40);
            // 48,000 samples of two channels at two bytes each make 192,000 bytes, so the 60
            // frames must count as exactly one second of sound.
            Assert.Equal(48000 * 4, dataBytes);
            // The header takes 44 bytes, with the data size in its last four, so the file must be
            // 192,044 bytes long with nothing after the samples.
            Assert.Equal(44 + dataBytes, bytes.Length);
            int loudest = 0;
            // Steps through the samples of both channels, two bytes at a time. The cast to int
            // comes before Abs because the Abs overload for short throws on -32768, which has no
            // positive counterpart.
            for (int i = 44; i < bytes.Length; i += 2) loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            // 1000 is about 3% of full scale, enough to tell music from silence.
            Assert.True(loudest > 1000);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // Naming the store (or one of its companions, or a kept run) as the sound's file used to empty it
    // there and then, and a kill before the end lost every record. However the path is spelt, such a
    // run is refused before anything opens, and every file stays as it was.
    [Theory]
    [InlineData("prefs.dat", "the stored progress")]
    [InlineData("prefs.dat.bak", "the stored progress's backup")]
    [InlineData("prefs.dat.tmp", "the stored progress's temporary file")]
    [InlineData("prefs.dat.lock", "the stored progress's lock file")]
    [InlineData("prefs.dat.corrupt-20250101T000000.000Z", "a damaged copy of the stored progress")]
    [InlineData("runs/DSTT3-car4.run", "in the folder of kept runs")]
    [InlineData("runs/new.wav", "in the folder of kept runs")]
    [InlineData("sound.wav", "the stored progress")]              // a link to the store
    [InlineData("same/prefs.dat.bak", "the stored progress's backup")] // through a linked folder
    [InlineData("runs/../prefs.dat", "the stored progress")]
    public void AudioOut_OntoOneOfTheGamesOwnFiles_IsRefused_AndEveryFileStaysWhole(string name, string role)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("dustline-cli-");
        try
        {
            string prefs = Path.Combine(dir.FullName, "prefs.dat");
            // The store is closed at the end of this block, so the run is not turned away because
            // another copy holds it.
            using (var store = PrefStore.Open(prefs, new EngineLog()))
            {
                store.SetInt("ActiveCar", 4);
                store.Save();
                // A second save with another value gives the store an older and a newer state
                // before the run.
                store.SetInt("ActiveCar", 5);
                store.Save();
            }
            Directory.CreateDirectory(Path.Combine(dir.FullName, "runs"));
            File.WriteAllText(Path.Combine(dir.FullName, "runs", "DSTT3-car4.run"), "a kept run");
            File.WriteAllText(Path.Combine(dir.FullName, "prefs.dat.corrupt-20250101T000000.000Z"), "kept aside");
            // The relative target is resolved from the link's own folder, so sound.wav leads to
            // the store beside it.
            File.CreateSymbolicLink(Path.Combine(dir.FullName, "sound.wav"), "prefs.dat");
            // This link points back at the folder that contains it, so "same/prefs.dat.bak" is the
            // backup reached by another path.
            Directory.CreateSymbolicLink(Path.Combine(dir.FullName, "same"), dir.FullName);
            var before = Snapshot(dir.FullName);

            // Path.Combine does not resolve "..", so "runs/../prefs.dat" reaches the game spelt
            // just like that.
            var (code, _, error) = Run("--headless", "--frames", "2", "--prefs", prefs, "--audio-out", Path.Combine(dir.FullName, name));

            Assert.Equal(2, code);
            string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // The message has to repeat the path as it was given, not as resolved, and the role
            // says which of the game's files it turned out to be.
            Assert.Contains($"--audio-out must not write over the game's own files, and '{Path.Combine(dir.FullName, name)}' is {role}", line);
            // The comparison covers names as well as bytes, so a newly created runs/new.wav would
            // fail it too.
            Assert.Equal(before, Snapshot(dir.FullName));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Every file under a folder with its bytes, links not followed into.</summary>
    private static SortedDictionary<string, string> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Skipping reparse points leaves links out of the list and keeps the recursion from
        // circling through "same". It also replaces the default, which skips hidden and system
        // files, so those are included. Folders are entered as "(not a file)", so one that appears
        // or disappears counts as a change.
        foreach (var path in Directory.EnumerateFileSystemEntries(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint }))
            files[Path.GetRelativePath(folder, path)] = File.Exists(path) && new FileInfo(path).LinkTarget is null ? Convert.ToHexString(File.ReadAllBytes(path)) : "(not a file)";
        return files;
    }

    // A save killed half-way leaves its temporary file; the next start clears those away, but only
    // regular files of the game's own names, and only when no other copy holds the store.
    [Fact]
    public void Start_ClearsWhatAStoppedSaveLeftBehind_OnlyItsOwnAndOnlyWhenItHoldsTheStore()
    {
        var dir = Directory.CreateTempSubdirectory("dustline-cli-");
        try
        {
            string prefs = Path.Combine(dir.FullName, "prefs.dat");
            string runs = Path.Combine(dir.FullName, "runs");
            // Not a using declaration, because the store has to be released half-way through the
            // test, between the two runs.
            var other = PrefStore.Open(prefs, new EngineLog());
            Directory.CreateDirectory(runs);
            Directory.CreateDirectory(Path.Combine(runs, "folder.run.tmp"));
            // Only the first two should be cleared. The others each miss one condition: a finished
            // run, a .tmp in runs that is not a .run.tmp, and a .run.tmp outside runs. The folder
            // made above has a fitting name but is not a regular file.
            foreach (var name in new[] { "prefs.dat.tmp", "runs/DSTT3-car4.run.tmp", "runs/DSTT3-car4.run", "runs/notes.tmp", "notes.run.tmp" })
                File.WriteAllText(Path.Combine(dir.FullName, name), "left behind");
            // Lists the folder afresh at each call, so it can be compared before and after a run.
            // Lock files are left out, as they are not what this test is about.
            string[] Left() => Directory.EnumerateFileSystemEntries(dir.FullName, "*", SearchOption.AllDirectories)
                .Select(p => Path.GetRelativePath(dir.FullName, p)).Where(p => !p.EndsWith(".lock", StringComparison.Ordinal)).Order().ToArray();

            // Another copy holds the store: its saves may be under way, so nothing is touched.
            var (held, _, _) = Run("--headless", "--frames", "1", "--prefs", prefs);
            Assert.Equal(1, held);
            Assert.Contains("prefs.dat.tmp", Left());
            Assert.Contains(Path.Combine("runs", "DSTT3-car4.run.tmp"), Left());
            // Gives up the store, so the next run can hold it and is allowed to clear up.
            other.Dispose();

            var (code, _, error) = Run("--headless", "--frames", "1", "--prefs", prefs);

            Assert.Equal(0, code);
            // Clearing leftovers is ordinary work and must not be logged as a warning.
            Assert.DoesNotContain("[Warning]", error);
            Assert.DoesNotContain("prefs.dat.tmp", Left());
            Assert.DoesNotContain(Path.Combine("runs", "DSTT3-car4.run.tmp"), Left());
            foreach (var kept in new[] { "notes.run.tmp", "runs", Path.Combine("runs", "DSTT3-car4.run"), Path.Combine("runs", "folder.run.tmp"), Path.Combine("runs", "notes.tmp") })
                Assert.Contains(kept, Left());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AudioOut_IntoAFolderThatIsNotThere_FailsWithOneLine()
    {
        var dir = Directory.CreateTempSubdirectory("dustline-cli-");
        try
        {
            string missing = Path.Combine(dir.FullName, "no-such-folder");
            var (code, _, error) = Run("--headless", "--frames", "1", "--prefs", Path.Combine(dir.FullName, "prefs.dat"), "--audio-out", Path.Combine(missing, "x.wav"));
            // The exit is 1 and not 2: the option names a possible file, and it is the writing
            // that fails.
            Assert.Equal(1, code);
            Assert.StartsWith("dustline: cannot write --audio-out", error);
            Assert.Single(error.Trim().Split('\n'));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

public class WindowWithoutDisplayTests
{
    // Opening a window with no display used to crash the process inside the windowing library.
    [Fact]
    public void NoDisplay_FailsWithAClearMessageInsteadOfCrashing()
    {
        // Both values are read before anything changes, so the finally block can put them back
        // whatever happens in between.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Setting a variable to null removes it. Both have to go, because either an X11 or a
            // Wayland display would be enough to open a window.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var dir = Directory.CreateTempSubdirectory("dustline-nodisplay-");
            var output = new StringWriter();
            var error = new StringWriter();
            // Without --headless the run has to try for a window.
            int code = DustlineApp.Run(new[] { "--frames", "1", "--prefs", Path.Combine(dir.FullName, "p.dat") }, output, error);
            dir.Delete(recursive: true);

            Assert.Equal(1, code);
            Assert.Contains("no display", error.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}

/// <summary>
/// The game runs as a separate process here, since a signal sent to the test process would end the
/// tests themselves.
/// </summary>
public class SignalTests
{
    // A polite kill (a log-off, a service stop, `kill`) used to end the process on the spot, and the
    // values the game had only in memory were lost; it now ends the loop and the store is flushed.
    [Fact]
    public void Terminate_EndsTheRunCleanly_AndFlushesTheStore()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("dustline-signal-");
        try
        {
            string prefs = Path.Combine(dir.FullName, "prefs.dat");
            var info = new System.Diagnostics.ProcessStartInfo(DotnetHost())
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // The script says when a second of play has passed, and by then the first launch has
            // settled on its tier (in memory only); then it holds the run open until the signal.
            string script = Path.Combine(dir.FullName, "wait.txt");
            File.WriteAllText(script, "wait 1\nlog settled\nwait 600\n");
            // The dotnet host takes the assembly to run as its first argument; what follows goes
            // to the game.
            info.ArgumentList.Add(typeof(DustlineApp).Assembly.Location);
            foreach (var a in new[] { "--headless", "--prefs", prefs, "--script", script }) info.ArgumentList.Add(a);
            using var game = System.Diagnostics.Process.Start(info)!;
            var settled = new ManualResetEventSlim();
            // The handler runs on another thread, hence the event. Data is null once the stream
            // ends, which the null check lets pass.
            game.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("settled", StringComparison.Ordinal) == true) settled.Set(); };
            // Reading starts only after the handler is attached, so no line is missed.
            game.BeginErrorReadLine();
            Assert.True(settled.Wait(TimeSpan.FromSeconds(60)), "the run reached a second of play");
            Assert.False(game.HasExited);
            // The car selection saves the vehicle it shows at once; the tier is still in memory only.
            using (var before = PrefStore.Open(prefs, new EngineLog())) Assert.Equal(-1, before.GetInt("QualityInt", -1));

            // Process.Kill sends SIGKILL on Linux, which a process cannot handle, so the kill
            // command is used to send SIGTERM.
            using (var kill = System.Diagnostics.Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) kill.WaitForExit();
            // The script would hold the run open for 600 seconds, so an end within 30 comes from
            // the signal.
            Assert.True(game.WaitForExit(30_000), "the game ended");

            // A process ended by an unhandled SIGTERM is reported as 143 (128 + 15); 0 means the
            // game left through its normal way out.
            Assert.Equal(0, game.ExitCode);
            using var store = PrefStore.Open(prefs, new EngineLog());
            // The key was absent while the game ran, so the value 1 was written between the signal
            // and the exit.
            Assert.Equal(1, store.GetInt("QualityInt", -1));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Finds a host that can run the game's assembly: first the one named in DOTNET_HOST_PATH if
    /// that file exists, then the current process if it is dotnet itself, and last whatever
    /// "dotnet" the PATH leads to.
    /// </summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        // The tests may run under another executable, which could not start the assembly this way,
        // so the name is checked. Dropping the extension lets dotnet.exe match as well.
        if (self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return "dotnet";
    }
}
