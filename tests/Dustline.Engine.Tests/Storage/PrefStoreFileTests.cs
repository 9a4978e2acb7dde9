/*
 * Runs the preference store against real files in a temporary folder, mostly by saving through one
 * store and reading back through another opened later on the same path. Stores are disposed before
 * the next one opens wherever the next must own the files, since a second store opened beside a
 * live owner does not get them. The save tests also look at the files beside the main one, ".tmp"
 * and ".bak", and read the generation number through a shared helper to tell whether a write took
 * place.
 */
using Dustline.Engine.Storage;

namespace Dustline.Engine.Tests.Storage;

public sealed class PrefStoreFileTests
{
    [Fact]
    public void Open_ReadsNothing_UntilFirstUse()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        var log = new EngineLog();
        var capture = new LogCapture(log);
        using var early = PrefStore.Open(path, log);
        File.WriteAllText(path, "not a preferences file");

        Assert.True(File.Exists(path));
        Assert.Empty(capture.Entries);

        // The file did not exist when the store was opened, so a store that had read it then could
        // not return the 4 below.
        File.WriteAllBytes(path, PrefFormat.Encode(1, new Dictionary<string, PrefValue> { ["ActiveCar"] = PrefValue.FromInt(4) }));

        Assert.Equal(4, early.GetInt("ActiveCar"));   // opened before the file held anything
        Assert.Empty(capture.Entries);
    }

    // A kill between writing the temporary file and swapping it in left it there for good.
    [Fact]
    public void Open_WithTheLock_ClearsWhatAStoppedSaveLeft_ButASecondCopyTouchesNothing()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        // The block disposes this store before the next one opens; while it lived, the next would
        // not own the files.
        using (var first = PrefStore.Open(path, new EngineLog()))
        {
            first.SetInt("ActiveCar", 3);
            first.Save();
        }
        File.WriteAllText(path + ".tmp", "half a save");

        using (var owner = PrefStore.Open(path, new EngineLog()))
        {
            Assert.True(owner.OwnsFiles);
            Assert.False(File.Exists(path + ".tmp"));
            Assert.Equal(3, owner.GetInt("ActiveCar"));

            // While the owner may be saving, a second copy leaves its temporary file alone.
            File.WriteAllText(path + ".tmp", "the owner's save in flight");
            using var second = PrefStore.Open(path, new EngineLog());
            Assert.False(second.OwnsFiles);
            Assert.Equal("the owner's save in flight", File.ReadAllText(path + ".tmp"));
        }
    }

    /// <summary>
    /// The first Set has to load what is stored before it changes anything. Otherwise Save would
    /// write ActiveCar alone and DSTT1b would be lost.
    /// </summary>
    [Fact]
    public void Set_BeforeAnyRead_KeepsTheOtherStoredValues()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        using (var first = PrefStore.Open(path, new EngineLog()))
        {
            first.SetInt("ActiveCar", 2);
            first.SetFloat("DSTT1b", 61.5f);
            first.Save();
        }

        using (var second = PrefStore.Open(path, new EngineLog()))
        {
            second.SetInt("ActiveCar", 5);   // the very first call on this store
            second.Save();
        }

        using var third = PrefStore.Open(path, new EngineLog());
        Assert.Equal(5, third.GetInt("ActiveCar"));
        Assert.Equal(61.5f, third.GetFloat("DSTT1b"));
    }

    [Fact]
    public void Save_WritesOnlyWhenSomethingChanged_AndKeepsThePreviousFileAsBackup()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        using var store = PrefStore.Open(path, new EngineLog());

        store.Save();
        Assert.False(File.Exists(path));   // nothing written yet, nothing to save

        store.SetInt("a", 1);
        store.Save();
        // Setting the value already held is no change, so the second Save writes nothing: the
        // generation stays 1, and there is no backup because the single write so far had no file
        // to replace.
        store.SetInt("a", 1);
        store.Save();
        Assert.Equal(1ul, Generation(path));
        Assert.False(File.Exists(path + ".bak"));

        // A different value makes a real write: generation 2 takes the main name and the file of
        // generation 1 moves to the backup.
        store.SetInt("a", 2);
        Assert.True(store.HasUnsavedChanges);
        store.Save();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2ul, Generation(path));
        Assert.Equal(1ul, Generation(path + ".bak"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Save_IntoUnwritableFolder_LogsOnceKeepsValuesAndSucceedsLater()
    {
        using var folder = new TempFolder();
        // A file holds the name of the parent folder, so neither that folder nor anything in it
        // can be created until the file is deleted.
        string blocker = folder.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        string path = Path.Combine(blocker, "prefs.dat");
        var log = new EngineLog();
        var capture = new LogCapture(log);
        using var store = PrefStore.Open(path, log);

        store.SetInt("ActiveCar", 3);
        store.Save();
        store.SetFloat("CurrMus", 4.2f);
        store.Save();
        // Three saves fail in all, yet the log may hold just one warning.
        store.Save();

        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(3, store.GetInt("ActiveCar"));
        Assert.Equal(4.2f, store.GetFloat("CurrMus"));

        File.Delete(blocker);
        // No value is set again: the changes still marked unsaved make this Save write, and it
        // must also cope with the folder not existing yet.
        store.Save();

        Assert.False(store.HasUnsavedChanges);
        Assert.Single(capture.Entries, e => e.Level == LogLevel.Warning);
        // Disposed by hand so that the path is free before it is opened again; the using disposes
        // it a second time at the end, which must do no harm.
        store.Dispose();
        using var reread = PrefStore.Open(path, new EngineLog());
        Assert.Equal(3, reread.GetInt("ActiveCar"));
        Assert.Equal(4.2f, reread.GetFloat("CurrMus"));
    }

    /// <summary>
    /// Decodes the file as it is on disk, without opening a store that could take ownership or
    /// clear files. Content that does not decode fails the calling test with the decoder's own
    /// message, and a missing file throws.
    /// </summary>
    internal static ulong Generation(string file)
    {
        Assert.True(PrefFormat.TryDecode(File.ReadAllBytes(file), out var snapshot, out string problem), problem);
        return snapshot!.Generation;
    }
}
