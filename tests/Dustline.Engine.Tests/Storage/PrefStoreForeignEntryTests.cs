using System.Runtime.InteropServices;
using Dustline.Engine.Storage;

namespace Dustline.Engine.Tests.Storage;

/// <summary>
/// The store used to treat whatever sat at its names as its own file: it "moved aside" a device as
/// damaged, blocked for ever reading a named pipe, failed every save with a misleading message when
/// a directory sat at one of its names, and could write a file too big for its own loader. Now only
/// regular files are read or renamed; anything else is reported, left alone, and the game runs on
/// with its values in memory.
/// </summary>
public sealed class PrefStoreForeignEntryTests
{
    private static readonly TimeSpan LoadTimeout = TimeSpan.FromSeconds(5);

    public enum Entry { Device, Pipe, Directory }

    [Theory]
    [InlineData("prefs.dat", Entry.Device, "character device")]
    [InlineData("prefs.dat", Entry.Pipe, "named pipe")]
    [InlineData("prefs.dat", Entry.Directory, "directory")]
    [InlineData("prefs.dat.bak", Entry.Device, "character device")]
    [InlineData("prefs.dat.bak", Entry.Pipe, "named pipe")]
    [InlineData("prefs.dat.bak", Entry.Directory, "directory")]
    [InlineData("prefs.dat.tmp", Entry.Directory, "directory")]
    public async Task SomethingOtherThanAFile_IsLeftAloneAndTheValuesStayInMemory(string name, Entry entry, string named)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        string foreign = folder.File(name);
        Make(foreign, entry);
        var log = new EngineLog();
        var capture = new LogCapture(log);
        using var store = PrefStore.Open(path, log);

        var load = Task.Run(() => store.GetInt("ActiveCar", 1));
        bool finished = await Task.WhenAny(load, Task.Delay(LoadTimeout)) == load;
        if (!finished && entry == Entry.Pipe) Unblock(foreign);
        Assert.True(finished, "loading returned");
        Assert.Equal(1, await load);

        store.SetInt("ActiveCar", 4);
        store.Save();
        store.Save();

        Assert.Equal(4, store.GetInt("ActiveCar"));
        Assert.True(store.HasUnsavedChanges);
        Assert.True(Still(foreign, entry), $"{name} is still the {named} it was");
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path, "*.corrupt-*"));
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"'{foreign}' is a {named}", StringComparison.Ordinal));
        // Said once when found, and once when a save is refused: not at every save.
        Assert.InRange(capture.Entries.Count(e => e.Level == LogLevel.Warning), 1, 2);
    }

    [Fact]
    public void SaveRefusedForADirectory_GoesThroughOnceItIsGone()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        Directory.CreateDirectory(path + ".bak");
        using var store = PrefStore.Open(path, new EngineLog());
        store.SetInt("ActiveCar", 4);
        store.Save();
        Assert.True(store.HasUnsavedChanges);

        Directory.Delete(path + ".bak");
        store.Save();

        Assert.False(store.HasUnsavedChanges);
        Assert.True(File.Exists(path));
    }

    // The loader refuses files over its limit; a save that big would be moved aside as damaged on the
    // next start and take every record with it.
    [Fact]
    public void Save_TooBigForTheLoader_IsRefusedAndTheLastGoodFileStays()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        using (var first = PrefStore.Open(path, new EngineLog()))
        {
            first.SetInt("ActiveCar", 3);
            first.Save();
        }
        var log = new EngineLog();
        var capture = new LogCapture(log);
        using var store = PrefStore.Open(path, log);

        store.SetInt(new string('k', (int)(PrefFiles.MaxFileSize / 2) + 16), 1);
        store.Save();

        Assert.True(store.HasUnsavedChanges);
        Assert.True(new FileInfo(path).Length < 1024);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("more than the", StringComparison.Ordinal));
        store.Dispose();
        using var reread = PrefStore.Open(path, new EngineLog());
        Assert.Equal(3, reread.GetInt("ActiveCar"));
    }

    private static void Make(string path, Entry entry)
    {
        switch (entry)
        {
            // A link to a device stands in for the device itself, which only root may create; the
            // store must follow the link and leave it alone.
            case Entry.Device: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Entry.Pipe: Assert.Equal(0, MakeFifo(path, 0x1B6)); break;
            case Entry.Directory: Directory.CreateDirectory(path); break;
        }
    }

    private static bool Still(string path, Entry entry) => entry switch
    {
        Entry.Device => new FileInfo(path).LinkTarget == "/dev/zero",
        Entry.Pipe => File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).Length == 0,
        _ => Directory.Exists(path),
    };

    // A reader stuck on a pipe waits for a writer; give it one so the test process can end.
    private static void Unblock(string fifo)
    {
        try { using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write); }
        catch (IOException) { }
    }

    [DllImport("libc", EntryPoint = "mkfifo")]
#pragma warning disable SYSLIB1054 // a test helper: the marshalling stub is not worth unsafe code here
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
#pragma warning restore SYSLIB1054
}
