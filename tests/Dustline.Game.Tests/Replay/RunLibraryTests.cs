/*
 * Checks how RunLibrary keeps, replaces and reads back best runs, using real files in a temporary
 * folder. Runs come from SyntheticRuns, go in through Offer and are read back with Summary,
 * FastestOnTrack and Reference, often by a second library on the same folder so that the answer
 * must come from disk. The cases cover a faster, equal and slower time, a changed course, a
 * damaged file and a run of another drive model. The log is captured because setting a file aside
 * or passing over it is also reported there.
 */
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;
using Dustline.Game.State;

namespace Dustline.Game.Tests.Replay;

public sealed class RunLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each test its own
    /// folder, which Dispose deletes with its contents.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dustline-runs-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog log = new();
    private readonly LogCapture capture;

    public RunLibraryTests()
    {
        capture = new LogCapture(log);
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each call opens a separate library on the same subfolder and log; nothing held in memory by
    /// an earlier one carries over.
    /// </summary>
    private RunLibrary Library() => new(Path.Combine(folder, RunLibrary.FolderName), log);

    [Fact]
    public void Offer_KeepsOnlyAFasterRun_PerTrackAndVehicle()
    {
        var library = Library();
        Assert.True(library.Offer(SyntheticRuns.Make(new[] { 5f }, 20f)));
        Assert.False(library.Offer(SyntheticRuns.Make(new[] { 5f }, 20f)), "an equal time is not better");
        Assert.False(library.Offer(SyntheticRuns.Make(new[] { 5f }, 21f)));
        Assert.True(library.Offer(SyntheticRuns.Make(new[] { 5f }, 19f)));
        Assert.True(library.Offer(SyntheticRuns.Make(new[] { 5f }, 25f, vehicle: 3)), "each vehicle keeps its own");
        // A run of the course as it was before it changed gives way to any run of the new one.
        Assert.True(library.Offer(SyntheticRuns.Make(new[] { 5f }, 30f, course: 7)));

        var fresh = Library();
        // Vehicle 1 went from 20 s to 19 s, and then the 30 s run of course 7 replaced it despite
        // being slower.
        Assert.Equal(30f, fresh.Summary(Region.Desert, 1, 1)!.Value.FinishTime);
        Assert.Equal(25f, fresh.FastestOnTrack(Region.Desert, 1, SyntheticRuns.Course)!.Value.FinishTime);
        // Vehicle 1's stored run belongs to course 7, so asking for SyntheticRuns.Course falls
        // back to vehicle 3's 25 s run of that course.
        var reference = fresh.Reference(Region.Desert, 1, 1, SyntheticRuns.Course)!;
        Assert.Equal(3, reference.Vehicle);
        Assert.Equal(SyntheticRuns.Make(new[] { 5f }, 25f, vehicle: 3).Poses, reference.Poses);
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, RunLibrary.FolderName), "*.tmp"));
    }

    [Fact]
    public void DamagedFile_IsSetAsideWithALogLine_AndTheStoredRecordsStand()
    {
        var prefs = PrefStore.Open(Path.Combine(folder, "prefs.dat"), log);
        prefs.SetFloat(PrefKeys.BestTime(Region.Desert, 1), 19f);
        prefs.SetInt(PrefKeys.Medal(Region.Desert, 1), 3);
        prefs.Save();
        var library = Library();
        library.Offer(SyntheticRuns.Make(new[] { 5f }, 19f));
        string path = library.PathOf(Region.Desert, 1, 1)!;
        var bytes = File.ReadAllBytes(path);
        // Flipping one bit in the middle keeps the file's length, so the damage has to be caught
        // by the checksum and not by a short read.
        bytes[bytes.Length / 2] ^= 0x40;
        File.WriteAllBytes(path, bytes);

        // A new library has to read the damaged file, whereas the first one made the offer itself
        // and might answer from memory.
        var later = Library();
        Assert.Null(later.Reference(Region.Desert, 1, 1, SyntheticRuns.Course));
        Assert.False(File.Exists(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!, RunLibrary.FileName(Region.Desert, 1, 1) + ".corrupt-*"));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(path) && e.Message.Contains("fails its checksum") && e.Message.Contains("kept as"));

        // Reopening the store from its file shows that the time and medal survive on disk, apart
        // from the damaged run.
        var reread = PrefStore.Open(Path.Combine(folder, "prefs.dat"), new EngineLog());
        Assert.Equal(19f, reread.GetFloat(PrefKeys.BestTime(Region.Desert, 1), PrefKeys.NoBestTime));
        Assert.Equal(3, reread.GetInt(PrefKeys.Medal(Region.Desert, 1)));
        // A new best is kept again as if there had never been a file.
        Assert.True(later.Offer(SyntheticRuns.Make(new[] { 5f }, 40f)));
        prefs.Dispose();
        reread.Dispose();
    }

    [Fact]
    public void RunOfAnotherDriveModel_IsLeftWhereItIs_Unused_UntilANewBestReplacesIt()
    {
        var library = Library();
        string path = library.PathOf(Region.Desert, 1, 1)!;
        // Nothing has been offered yet, so the folder must be made before the file is written by
        // hand.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, RunFileFormat.Encode(SyntheticRuns.Make(new[] { 5f }, 10f, driveModel: DriveModelVersion.Current + 1)));

        Assert.Null(library.Summary(Region.Desert, 1, 1));
        Assert.Null(library.Reference(Region.Desert, 1, 1, SyntheticRuns.Course));
        Assert.True(File.Exists(path));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("drive model"));
        // The stored 10 s would beat 50 s on time alone; the offer is taken because a run of
        // another drive model does not count as the record.
        Assert.True(library.Offer(SyntheticRuns.Make(new[] { 5f }, 50f)), "a slower run of this drive model still replaces it");
        Assert.Equal(50f, Library().Summary(Region.Desert, 1, 1)!.Value.FinishTime);
    }
}
