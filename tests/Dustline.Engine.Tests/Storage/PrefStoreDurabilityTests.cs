/*
 * Repeats one round on the same file: start a child, wait until it has loaded, let it save for a
 * random time, kill it, then reopen the store and compare its generation with the last save the
 * child reported. The generation found becomes the one the next child must start from, so a loss
 * between rounds shows as well. Problems are collected as text and end the loop, and the figures
 * are printed before the asserts so that a failed run still shows them.
 */
using System.Diagnostics;
using Dustline.CrashChild;
using Dustline.Engine.Storage;
using Xunit.Abstractions;

namespace Dustline.Engine.Tests.Storage;

/// <summary>
/// Kills a process that saves in a tight loop at random moments and checks, after every kill,
/// that the file holds one whole generation: the last one the child finished or the one it was
/// writing, never a mix, never a damaged file.
/// </summary>
public sealed class PrefStoreDurabilityTests(ITestOutputHelper output)
{
    private const int KillCount = 200;
    /// <summary>
    /// Upper bound of the random delay, exclusive: just under 20 ms.
    /// </summary>
    private const int MaxKillDelayMicroseconds = 20_000;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    [Fact]
    [Trait("Category", "Durability")]
    public void Save_KilledAtRandomMoments_LeavesOneWholeGeneration()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        // Printed with the results, so the same delays can be tried again; the exact moment of
        // each kill still varies.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var failures = new List<string>();
        int verified = 0, inFlightLost = 0, inFlightLanded = 0, killedBeforeFirstSave = 0;
        long savesCompleted = 0;
        var clock = Stopwatch.StartNew();

        for (int kill = 1; kill <= KillCount && failures.Count == 0; kill++)
        {
            using var child = ChildRun.Start(path);
            int loaded = child.WaitUntilLoaded(StartTimeout);
            if (loaded != verified) failures.Add($"kill {kill}: child started from generation {loaded}, expected {verified}");

            Spin(random.Next(MaxKillDelayMicroseconds));
            // Must come before LastSaved is read, as the child's final lines may still be in the
            // pipe. A child that ended by itself was not killed in mid-save, so the round proves
            // nothing.
            string? early = child.KillAndDrain();
            if (early is not null)
            {
                failures.Add($"kill {kill}: child ended by itself: {early}");
                break;
            }

            // Without a saved line the child finished no save, so the generation it loaded is
            // still the last finished one.
            int lastSaved = child.LastSaved ?? loaded;
            // Each save raises the generation by one, so the difference is the number of saves.
            savesCompleted += lastSaved - loaded;
            if (child.LastSaved is null) killedBeforeFirstSave++;

            var log = new EngineLog();
            var capture = new LogCapture(log);
            (int generation, string? mismatch) = (0, null);
            // The store is closed at once, so it is not still open on the path when the next child
            // starts.
            using (var reopened = PrefStore.Open(path, log)) (generation, mismatch) = CrashChildValues.Check(reopened);
            if (mismatch is not null) failures.Add($"kill {kill}: mixed store: {mismatch}");
            foreach (var entry in capture.Entries) failures.Add($"kill {kill}: load logged: {entry.Message}");
            // If the child last reported 41, the file may hold 41, or 42 when the next save
            // reached the disk before its line was printed. Any other number means a save was lost
            // or never reported.
            if (generation == lastSaved) inFlightLost++;
            else if (generation == lastSaved + 1) inFlightLanded++;
            else failures.Add($"kill {kill}: store holds generation {generation}, child had finished {lastSaved}");
            verified = generation;
        }

        output.WriteLine($"seed {seed}; {KillCount} kills planned, {inFlightLost + inFlightLanded} verified in {clock.Elapsed.TotalSeconds:F1} s");
        output.WriteLine($"saves completed by the children: {savesCompleted}; final generation {verified}");
        output.WriteLine($"store held the last finished save: {inFlightLost} (killed before the first save of its run: {killedBeforeFirstSave})");
        output.WriteLine($"store held the save in flight at the kill: {inFlightLanded}");
        output.WriteLine($"files kept aside as damaged: {folder.CorruptCopies().Length + folder.CorruptCopies("prefs.dat.bak").Length}");
        foreach (var failure in failures) output.WriteLine(failure);

        Assert.Empty(failures);
        // Guards against a loop that ended early: each verified kill is counted in exactly one of
        // the two.
        Assert.Equal(KillCount, inFlightLost + inFlightLanded);
        Assert.Empty(folder.CorruptCopies());
    }

    private static void Spin(int microseconds)
    {
        // Busy waiting, because a sleep is too coarse for delays of microseconds. At 10,000,000
        // ticks a second, 500 microseconds become 5,000 ticks; the product is a long, so it
        // doesn't overflow.
        long until = Stopwatch.GetTimestamp() + microseconds * Stopwatch.Frequency / 1_000_000;
        while (Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }
}
