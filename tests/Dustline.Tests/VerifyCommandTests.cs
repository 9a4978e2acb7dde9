/*
 * Checks the verify command against a real run, which RecordedRun first produces by playing the
 * short course headless. Tests then verify that file as it is, with one input changed, or damaged
 * on disk. The run library and the cache both sit beside prefs.dat in a temp folder made for each
 * test, so nothing carries over between tests. Exit code 0 means the run was reproduced, 1 that
 * the given file failed verification, and 2 that the arguments named no usable run.
 */
using Dustline.Game.Replay;

namespace Dustline.Tests;

public sealed class VerifyCommandTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dustline-verify-" + Guid.NewGuid().ToString("N"));

    public VerifyCommandTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Store => Path.Combine(folder, "prefs.dat");

    /// <summary>Verify with the test's own store, so the cache it reads and fills is the test's.</summary>
    private (int Code, string Out, string Err) Verify(params string[] args) => Run(["verify", "--prefs", Store, .. args]);

    /// <summary>
    /// Adds no --prefs of its own, for calls that must leave it out or place it themselves.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = DustlineApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>Has the sandbox's pilot drive the short course headless, which leaves its best run beside the store.</summary>
    private string RecordedRun()
    {
        // The pilot has to finish within these 1500 frames; otherwise no run is saved and the
        // File.Exists check below fails.
        var (code, _, error) = Run("--headless", "--prefs", Store, "--sandbox", "trial:short+pilot", "--frames", "1500", "--locale", "en");
        Assert.True(code == 0, error);
        string path = Path.Combine(folder, RunLibrary.FolderName, RunLibrary.FileName(Game.State.Region.Desert, 1, 1));
        Assert.True(File.Exists(path), error);
        return path;
    }

    [Fact]
    public void Verify_ARecordedRun_ExitsZero_AndTheSameRunWithOneInputChanged_ExitsOneAtThatStep()
    {
        string path = RecordedRun();
        var (code, output, error) = Verify(path);
        Assert.True(code == 0, output + error);
        Assert.Contains("Verified: reproduces its finish", output);

        // Edited with the format in hand, checksum and all: only driving it again can tell.
        Assert.True(RunFileFormat.TryDecode(File.ReadAllBytes(path), out var run, out _));
        // A third of the way in keeps the index in range and leaves steps to drive after the
        // change. Inputs are indexed from 0 but the message counts from 1: a finish at step 900
        // gives index 300, reported as step 301.
        int step = run!.FinishStep / 3;
        string edited = Path.Combine(folder, "edited.run");
        File.WriteAllBytes(edited, RunFileFormat.Encode(run.WithInput(step, run.Inputs[step] with { Vertical = run.Inputs[step].Vertical - 0.25f })));
        (code, output, _) = Verify(edited);
        Assert.Equal(1, code);
        Assert.Contains($"Not verified: departs from the run at step {step + 1} of {run.FinishStep}", output);
    }

    [Fact]
    public void Verify_RefusesDamagedFilesAndBadArguments()
    {
        string path = RecordedRun();
        var bytes = File.ReadAllBytes(path);
        string cut = Path.Combine(folder, "cut.run");
        // The range makes a copy, so bytes stays whole for the next case.
        File.WriteAllBytes(cut, bytes[..(bytes.Length - 100)]);
        var (code, output, _) = Verify(cut);
        Assert.Equal(1, code);
        Assert.Contains("Not verified:", output);
        Assert.Contains("is truncated", output);

        // One flipped bit at full length gets past the truncation check, leaving the checksum to
        // catch it.
        bytes[bytes.Length / 2] ^= 1;
        File.WriteAllBytes(cut, bytes);
        (code, output, _) = Verify(cut);
        Assert.Equal(1, code);
        Assert.Contains("fails its checksum (damaged, or edited by hand)", output);

        // In order: no arguments, a folder, a missing file, a store without a run, a run path
        // consumed as the value of --prefs, and the option placed after the run. The last is
        // refused though both values are good, which is why Verify puts --prefs first.
        Assert.Equal(2, Run("verify").Code);
        Assert.Equal(2, Verify(folder).Code);
        Assert.Equal(2, Verify(Path.Combine(folder, "missing.run")).Code);
        Assert.Equal(2, Verify().Code);
        Assert.Equal(2, Run("verify", "--prefs", path).Code);
        Assert.Equal(2, Run("verify", path, "--prefs", Store).Code);
    }

    [Fact]
    public void Verify_KeepsTheGroundInTheCacheBesideTheStore_AndADamagedEntryIsMadeAgain()
    {
        string path = RecordedRun();
        string cache = Path.Combine(folder, "cache");
        // Recording may already have filled the cache; removing it proves that the entries found
        // below come from Verify.
        if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);

        var (code, output, error) = Verify(path);
        Assert.True(code == 0, output + error);
        var entries = Directory.GetFiles(cache, "*.cache");
        // Without an entry the damaging loop would do nothing and the last check would prove
        // nothing.
        Assert.NotEmpty(entries);

        // Read from the cache, and from a damaged one (made again): the same verdict either way.
        Assert.Equal(0, Verify(path).Code);
        foreach (string entry in entries)
        {
            var bytes = File.ReadAllBytes(entry);
            // Flipping a bit in all the entries leaves no intact one to fall back on.
            bytes[bytes.Length / 2] ^= 0x40;
            File.WriteAllBytes(entry, bytes);
        }
        (code, output, _) = Verify(path);
        Assert.Equal(0, code);
        Assert.Contains("Verified: reproduces its finish", output);
    }
}
