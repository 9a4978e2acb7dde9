/*
 * Damages preference files on disk and checks what the store loads afterwards, what it sets aside
 * and how much it logs. WriteStore makes good files through the store itself; Damage, Spoil, Flip
 * and Patch then change the bytes or remove a file behind its back. The first test covers a lone
 * damaged file, the other two the choice between the live file and its .bak. Loading happens at
 * the first read of a value and not in Open, so each test reads a value before it looks at the log
 * or the folder.
 */
using System.Buffers.Binary;
using Dustline.Engine.Storage;

namespace Dustline.Engine.Tests.Storage;

public sealed class PrefStoreDamageTests
{
    /// <summary>
    /// Each function turns the bytes of a good file with two entries into a bad one. The Patch
    /// cases write at fixed places: the version at byte 4, the entry count at byte 16, and the
    /// first entry's kind right after the header, followed by its key length. A count of 1 is wrong
    /// because two entries are present.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[], byte[]>> Damage = new()
    {
        ["empty"] = _ => [],
        ["header only"] = b => b[..PrefFormat.HeaderSize],
        ["cut inside an entry"] = b => b[..(b.Length / 2)],
        ["last byte missing"] = b => b[..^1],
        ["one bit flipped"] = b => Flip(b, b.Length / 2),
        ["plain text"] = _ => "ActiveCar=3\n"u8.ToArray(),
        ["newer version, valid checksum"] = b => Patch(b, s => BinaryPrimitives.WriteUInt16LittleEndian(s[4..], 2)),
        ["count too large, valid checksum"] = b => Patch(b, s => BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 1000)),
        ["count too small, valid checksum"] = b => Patch(b, s => BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 1)),
        ["unknown value kind, valid checksum"] = b => Patch(b, s => s[PrefFormat.HeaderSize] = 9),
        ["key length past the end, valid checksum"] = b => Patch(b, s => BinaryPrimitives.WriteUInt32LittleEndian(s[(PrefFormat.HeaderSize + 1)..], 0x7FFFFFFF)),
    };

    /// <summary>
    /// Hands out the names only; the test looks up the function by name, which also keeps the test
    /// titles readable.
    /// </summary>
    public static TheoryData<string> DamageCases => new(Damage.Keys);

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void Load_DamagedFile_StartsEmptyKeepsTheFileAsideAndLogsOnce(string damage)
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        WriteStore(path, ("ActiveCar", 3), ("QualityInt", 2));
        byte[] bad = Damage[damage](File.ReadAllBytes(path));
        File.WriteAllBytes(path, bad);
        var log = new EngineLog();
        var capture = new LogCapture(log);

        using var store = PrefStore.Open(path, log);

        // This first use triggers the load, so the checks on the log and the folder must come
        // after it.
        Assert.False(store.HasKey("ActiveCar"));
        Assert.Equal(1, store.GetInt("ActiveCar", 1));
        Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, capture.Entries[0].Level);
        Assert.False(File.Exists(path));
        string aside = Assert.Single(folder.CorruptCopies());
        // The file was moved and not rewritten: its old name is free and the copy holds the same
        // bad bytes.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Contains(aside, capture.Entries[0].Message);

        store.SetInt("ActiveCar", 5);
        store.Save();
        // Closes the store before the same path is opened again. The using above disposes it a
        // second time, so Dispose must allow repeated calls.
        store.Dispose();
        using var reread = PrefStore.Open(path, new EngineLog());
        Assert.Equal(5, reread.GetInt("ActiveCar"));
        // Saving and reloading after the damage must add no line to the first store's log.
        Assert.Single(capture.Entries);
    }

    public enum FileState { Good, Damaged, Missing }

    // Two saves make the live file hold ActiveCar = 2 (save 2) and the backup ActiveCar = 1 (save 1).
    [Theory]
    [InlineData(FileState.Damaged, FileState.Good, 1, 1, 1)]
    [InlineData(FileState.Missing, FileState.Good, 1, 0, 0)]
    [InlineData(FileState.Good, FileState.Damaged, 2, 1, 1)]
    [InlineData(FileState.Damaged, FileState.Damaged, 0, 2, 1)]
    public void Load_WithABackup_TakesTheValidOne(FileState live, FileState backup, int expectedCar, int expectedAside, int expectedLogLines)
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        WriteStore(path, ("ActiveCar", 1));
        WriteStore(path, ("ActiveCar", 2));
        // Spoiling comes after both saves, since another save would replace the live file and the
        // backup.
        Spoil(path, live);
        Spoil(path + ".bak", backup);
        var log = new EngineLog();
        var capture = new LogCapture(log);

        using var store = PrefStore.Open(path, log);

        // With both files damaged nothing is loaded, so GetInt gives its default, 0.
        Assert.Equal(expectedCar, store.GetInt("ActiveCar"));
        Assert.Equal(expectedAside, folder.CorruptCopies().Length + folder.CorruptCopies("prefs.dat.bak").Length);
        // Two damaged files still make one log line, and a missing live file with a good backup
        // makes none.
        Assert.Equal(expectedLogLines, capture.Entries.Count);
    }

    [Fact]
    public void Load_BackupNewerThanLive_TakesTheNewest()
    {
        using var folder = new TempFolder();
        string path = folder.File("prefs.dat");
        WriteStore(path, ("ActiveCar", 1));
        WriteStore(path, ("ActiveCar", 2));
        // Swaps the two files through a third name: the live file now holds generation 1 and the
        // backup generation 2.
        File.Move(path, folder.File("swap"));
        File.Move(path + ".bak", path);
        File.Move(folder.File("swap"), path + ".bak");

        using var store = PrefStore.Open(path, new EngineLog());
        Assert.Equal(2, store.GetInt("ActiveCar"));

        // The next save must continue past the newest generation, not the live file's.
        store.SetInt("ActiveCar", 3);
        store.Save();
        // Counting on from the live file would give 2, a number the backup already carries.
        Assert.Equal(3ul, PrefStoreFileTests.Generation(path));
    }

    /// <summary>
    /// Opens, saves and closes once per call, so each call that changes a value raises the
    /// generation by one and turns the previous live file into the backup.
    /// </summary>
    private static void WriteStore(string path, params (string Key, int Value)[] values)
    {
        using var store = PrefStore.Open(path, new EngineLog());
        foreach (var (key, value) in values) store.SetInt(key, value);
        store.Save();
    }

    private static void Spoil(string file, FileState state)
    {
        if (state == FileState.Missing) File.Delete(file);
        if (state == FileState.Damaged) File.WriteAllBytes(file, File.ReadAllBytes(file)[..^3]);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // The mask has a single bit set, so exactly one bit of the file changes.
        copy[at] ^= 0x10;
        return copy;
    }

    // Edits the content and recomputes the checksum, so only the structural checks can catch it.
    private static byte[] Patch(byte[] bytes, SpanAction edit)
    {
        var copy = (byte[])bytes.Clone();
        edit(copy);
        // The checksum covers everything before the trailer, so it has to be computed after the
        // edit.
        int body = copy.Length - PrefFormat.TrailerSize;
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(body), Crc32.Compute(copy.AsSpan(0, body)));
        return copy;
    }

    /// <summary>
    /// The edit gets a span over the copied array: it changes bytes in place and can't change the
    /// length.
    /// </summary>
    private delegate void SpanAction(Span<byte> bytes);
}
