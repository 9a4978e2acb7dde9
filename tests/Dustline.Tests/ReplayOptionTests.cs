/*
 * Starts the program in-process with a run file and checks its exit code, its messages and what is
 * left on disk. All but the plain-text case start from the bytes of one kept run: Kept reads them
 * and Flip, Rewritten or Edited spoils a copy, each getting past different checks. A second test
 * plays the kept run unchanged to its finish and then tries options and paths that must be
 * refused. Each test case has its own temporary folder, removed by Dispose.
 */
using System.Buffers.Binary;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;

namespace Dustline.Tests;

/// <summary>
/// "--replay FILE" from the command line: a run that reproduces its finish is watched to it; a
/// damaged, edited, other-model or lost-course file is refused in one line with exit code 1 before
/// anything opens, and nothing is written.
/// </summary>
public sealed class ReplayOptionTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dustline-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayOptionTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = DustlineApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Read from the source tree, not from the build output, so the tests need a checkout around
    /// them; RepositoryRoot finds it.
    /// </summary>
    private static byte[] Kept() => File.ReadAllBytes(Path.Combine(RepositoryRoot(), "tests", "Dustline.Content.Tests", "Replay", "KeptRuns", "DSTT4-car1.run"));

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file. Above the
        // drive's root the parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Dustline.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no Dustline.sln above the test's folder");
    }

    // A header value changed and the checksum made good again: what someone who knows the format would write.
    private static byte[] Rewritten(byte[] bytes, Action<byte[]> change)
    {
        var copy = (byte[])bytes.Clone();
        change(copy);
        // The checksum covers everything before the trailer. Without renewing it, each changed
        // header would be refused as damaged, and the check under test would not be reached.
        int body = copy.Length - RunFileFormat.TrailerSize;
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(body), Crc32.Compute(copy.AsSpan(0, body)));
        return copy;
    }

    /// <summary>
    /// The first word selects the damage in the test's switch and names the file; "text" has no arm
    /// of its own and takes the default.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "truncated", "is truncated" },
        { "flipped", "fails its checksum (damaged, or edited by hand)" },
        { "model", "was driven with drive model" },
        { "course", "cannot be watched: the course of DSTT4 has changed since the run was driven" },
        { "edited", "cannot be watched: it departs from the run at step" },
        { "text", "is not a run file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void ARunFileThatCannotBeWatched_IsRefusedInOneLine_AndNothingOpensOrIsWritten(string damage, string why)
    {
        var bytes = Kept();
        // The drive model is a 16-bit number at byte 6, set to one above the current version. The
        // course value is 32 bits at byte 32; XOR with a nonzero constant is certain to change it,
        // whatever it was.
        byte[] file = damage switch
        {
            "truncated" => bytes[..(bytes.Length / 2)],
            "flipped" => Flip(bytes),
            "model" => Rewritten(bytes, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(6), (ushort)(DriveModelVersion.Current + 1))),
            "course" => Rewritten(bytes, b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(32), BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(32)) ^ 0x5A5A5A5Au)),
            "edited" => Edited(bytes),
            _ => "Not a run at all: only words, and more of them than a header holds."u8.ToArray(),
        };
        string path = Path.Combine(folder, damage + ".run");
        File.WriteAllBytes(path, file);
        // The "store" folder does not exist, so anything the program writes there would show up in
        // the checks below.
        string prefs = Path.Combine(folder, "store", "prefs.dat");

        // The expected messages are English, so the locale is fixed and does not follow the
        // machine.
        var (code, _, error) = Run("--headless", "--replay", path, "--prefs", prefs, "--locale", "en");

        Assert.Equal(1, code);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("dustline: ", lines[0]);
        Assert.Contains(why, lines[0]);
        Assert.False(File.Exists(prefs), "the progress was written");
        Assert.False(Directory.Exists(Path.Combine(folder, "store", RunLibrary.FolderName)), "a runs folder was made");
        Assert.Equal(file, File.ReadAllBytes(path));
    }

    [Fact]
    public void AKeptRun_IsWatchedHeadlessToItsFinish_AndTheOptionRefusesWhatItCannotTakeWith()
    {
        string path = Path.Combine(folder, "DSTT4-car1.run");
        File.WriteAllBytes(path, Kept());
        string prefs = Path.Combine(folder, "prefs.dat");
        var (code, output, error) = Run("--headless", "--replay", path, "--prefs", prefs, "--locale", "en");
        Assert.True(code == 0, error);
        Assert.Contains("replay: it reproduces its finish", output);
        // Time and step belong to this kept run, so a change in how it replays, or in how the time
        // is written, fails here.
        Assert.Contains("replay: watched to the finish, 00:34:93 at step 1747.", output);
        Assert.False(Directory.Exists(Path.Combine(folder, RunLibrary.FolderName)), "watching made a runs folder");

        // Code 2 is for options that do not go together or an empty file name; code 1 is for a
        // path that is a folder or does not exist.
        Assert.Equal(2, Run("--replay", path, "--sandbox", "drive").Code);
        Assert.Equal(2, Run("--replay", path, "--autopilot").Code);
        Assert.Equal(2, Run("--replay", "").Code);
        Assert.Equal(1, Run("--headless", "--replay", folder, "--prefs", prefs).Code);
        Assert.Equal(1, Run("--headless", "--replay", Path.Combine(folder, "missing.run"), "--prefs", prefs).Code);
    }

    private static byte[] Flip(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        // Flips the lowest bit of the middle byte and leaves the checksum stale, so the checksum
        // has to catch it.
        copy[copy.Length / 2] ^= 1;
        return copy;
    }

    private static byte[] Edited(byte[] bytes)
    {
        Assert.True(RunFileFormat.TryDecode(bytes, out var run, out _));
        // Encoding the run again gives a well-formed file, so only driving it again can reveal the
        // edit. The changed step lies a third of the way in, by whole-number division (1747 / 3 =
        // 582), which leaves plenty of run after it to drift from the recorded one.
        int step = run!.FinishStep / 3;
        return RunFileFormat.Encode(run.WithInput(step, run.Inputs[step] with { Vertical = run.Inputs[step].Vertical - 0.5f }));
    }
}
