using System.Diagnostics;
using Dustline.CrashChild;
using Dustline.Engine.Storage;
using Xunit.Abstractions;

namespace Dustline.Engine.Tests.Storage;

/// <summary>
/// A player who starts the game twice must lose nothing. Two processes on one store used to
/// corrupt each other's view of it: loads in the second reported damage and moved good files
/// aside while the first saved, and the two fought over one temporary file so that most saves of
/// both failed. The first copy now holds the store's lock; the second reads whole saves, never
/// writes or renames anything, and says why once.
/// </summary>
public sealed class PrefStoreTwoCopiesTests(ITestOutputHelper output)
{
    private const int Loads = 3000;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    [Fact]
    [Trait("Category", "Durability")]
    public void SecondCopy_WhileTheFirstSaves_ReadsWholeSavesAndTouchesNothing()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        using var first = ChildRun.Start(path);
        first.WaitUntilLoaded(StartTimeout);
        var wait = Stopwatch.StartNew();
        while (first.LastSaved is null && wait.Elapsed < StartTimeout) Thread.Sleep(1);

        var failures = new List<string>();
        int newest = 0, refusedSaves = 0;
        for (int i = 0; i < Loads && failures.Count < 10; i++)
        {
            var log = new EngineLog();
            var capture = new LogCapture(log);
            using var second = PrefStore.Open(path, log);
            var (generation, mismatch) = CrashChildValues.Check(second);
            if (mismatch is not null) failures.Add($"load {i}: {mismatch}");
            if (generation < newest) failures.Add($"load {i}: went back from save {newest} to {generation}");
            newest = System.Math.Max(newest, generation);

            second.SetInt("second copy", i);
            second.Save();
            if (second.HasUnsavedChanges) refusedSaves++;
            if (!second.HeldByAnotherCopy) failures.Add($"load {i}: did not notice the first copy");
            foreach (var e in capture.Entries)
                if (!e.Message.StartsWith("Another copy of Dustline", StringComparison.Ordinal) && !e.Message.StartsWith("Could not save", StringComparison.Ordinal))
                    failures.Add($"load {i}: {e.Message}");
        }
        // The first copy stops at its first failed save, so still running means none failed.
        string? ended = first.KillAndDrain();

        output.WriteLine($"{Loads} loads by the second copy while the first saved up to save {first.LastSaved}; newest seen {newest}; second copy's saves refused: {refusedSaves}");
        foreach (var f in failures) output.WriteLine(f);
        Assert.Null(ended);
        Assert.Empty(failures);
        Assert.Equal(Loads, refusedSaves);
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "*.corrupt-*"));
        using var after = PrefStore.Open(path, new EngineLog());
        Assert.Null(CrashChildValues.Check(after).Mismatch);
        Assert.False(after.HasKey("second copy"));
    }
}
