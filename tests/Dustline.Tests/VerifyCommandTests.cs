/*
 * Checks the verify command end to end: a headless sandbox run records a real run file, and verify
 * then judges it intact, edited, cut short and damaged. The exit code separates the outcomes: 0
 * for a run that reproduces, 1 for a file that fails verification, 2 for unusable arguments.
 */
using Dustline.Game.Replay;

namespace Dustline.Tests;

public sealed class VerifyCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own folder, and Dispose
    /// removes it with the recorded runs.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dustline-verify-" + Guid.NewGuid().ToString("N"));

    public VerifyCommandTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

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
        var (code, _, error) = Run("--headless", "--prefs", Path.Combine(folder, "prefs.dat"), "--sandbox", "trial:short+pilot", "--frames", "1500", "--locale", "en");
        Assert.True(code == 0, error);
        string path = Path.Combine(folder, RunLibrary.FolderName, RunLibrary.FileName(Game.State.Region.Desert, 1, 1));
        Assert.True(File.Exists(path), error);
        return path;
    }

    [Fact]
    public void Verify_ARecordedRun_ExitsZero_AndTheSameRunWithOneInputChanged_ExitsOneAtThatStep()
    {
        string path = RecordedRun();
        var (code, output, error) = Run("verify", path);
        Assert.True(code == 0, output + error);
        Assert.Contains("Verified: reproduces its finish", output);

        // Edited with the format in hand, checksum and all: only driving it again can tell.
        Assert.True(RunFileFormat.TryDecode(File.ReadAllBytes(path), out var run, out _));
        // The index counts from zero but the message counts from one: with a FinishStep of 900,
        // input 300 is changed and step 301 is reported.
        int step = run!.FinishStep / 3;
        string edited = Path.Combine(folder, "edited.run");
        File.WriteAllBytes(edited, RunFileFormat.Encode(run.WithInput(step, run.Inputs[step] with { Vertical = run.Inputs[step].Vertical - 0.25f })));
        (code, output, _) = Run("verify", edited);
        Assert.Equal(1, code);
        Assert.Contains($"Not verified: departs from the run at step {step + 1} of {run.FinishStep}", output);
    }

    [Fact]
    public void Verify_RefusesDamagedFilesAndBadArguments()
    {
        string path = RecordedRun();
        var bytes = File.ReadAllBytes(path);
        string cut = Path.Combine(folder, "cut.run");
        // Needs a recording longer than 100 bytes, or the range throws.
        File.WriteAllBytes(cut, bytes[..(bytes.Length - 100)]);
        var (code, output, _) = Run("verify", cut);
        Assert.Equal(1, code);
        Assert.Contains("Not verified:", output);
        Assert.Contains("is truncated", output);

        // The slice above was a copy, so this array still has its full length. Flipping one bit
        // keeps that length, which leaves the checksum to catch the damage.
        bytes[bytes.Length / 2] ^= 1;
        File.WriteAllBytes(cut, bytes);
        (code, output, _) = Run("verify", cut);
        Assert.Equal(1, code);
        Assert.Contains("fails its checksum (damaged, or edited by hand)", output);

        // No path, a folder and a missing file each give 2, not 1, as there is no run to judge.
        Assert.Equal(2, Run("verify").Code);
        Assert.Equal(2, Run("verify", folder).Code);
        Assert.Equal(2, Run("verify", Path.Combine(folder, "missing.run")).Code);
    }
}
