using System.Text;
using Dustline.Engine.Storage;

namespace Dustline.Engine.Tests.Storage;

// A cache file gives back exactly what was kept under its key, and nothing at all when it is
// missing, damaged, of another layout or made for another key.
public class CacheFileTests
{
    private const string Key = "desert heights; generator 1";
    private static readonly byte[] Content = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();

    [Fact]
    public void WhatIsWritten_IsReadBack_ExactlyAndOnlyUnderItsKey()
    {
        using var folder = new TempFolder();
        string path = folder.File("cache/desert-heights.cache");
        Assert.True(CacheFile.TryWrite(path, Key, Content, out _));

        Assert.Equal(Content, CacheFile.TryRead(path, Key, out _)!.Value.ToArray());
        Assert.Null(CacheFile.TryRead(path, Key + "; built again", out string stale));
        Assert.StartsWith("stale", stale);
        Assert.Null(CacheFile.TryRead(folder.File("cache/none.cache"), Key, out string missing));
        Assert.Equal("missing", missing);
        // No temporary file is left behind.
        Assert.Single(Directory.GetFiles(folder.File("cache")));
    }

    public static TheoryData<string, string> Damages => new()
    {
        { "flip", "damaged" },        // one byte of the content changed
        { "truncate", "damaged" },    // cut short by a crash or a full disk
        { "empty", "not a cache file" },
        { "magic", "not a cache file" },
        { "format", "of another layout" },
        { "length", "damaged" },      // a content length that does not fit, its checksum made good
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFile_IsNeverTrusted(string damage, string said)
    {
        using var folder = new TempFolder();
        string path = folder.File("x.cache");
        Assert.True(CacheFile.TryWrite(path, Key, Content, out _));
        var bytes = File.ReadAllBytes(path);
        int keyLength = Encoding.UTF8.GetByteCount(Key);
        bytes = damage switch
        {
            "flip" => Flip(bytes, 40 + keyLength),
            "truncate" => bytes[..(bytes.Length / 2)],
            "empty" => Array.Empty<byte>(),
            "magic" => Flip(bytes, 0),
            "format" => Resealed(Flip(bytes, 8)),
            _ => Resealed(Flip(bytes, 16 + keyLength)),
        };
        File.WriteAllBytes(path, bytes);

        Assert.Null(CacheFile.TryRead(path, Key, out string problem));
        Assert.StartsWith(said, problem);
    }

    [Fact]
    public void AFolderThatCannotBeWritten_OnlySaysSo()
    {
        using var folder = new TempFolder();
        // A file stands where the cache's folder should be.
        File.WriteAllText(folder.File("cache"), "in the way");
        Assert.False(CacheFile.TryWrite(folder.File("cache/x.cache"), Key, Content, out string problem));
        Assert.NotEmpty(problem);
        // A folder at the file's name is not read as one.
        Directory.CreateDirectory(folder.File("dir.cache"));
        Assert.Null(CacheFile.TryRead(folder.File("dir.cache"), Key, out _));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    // The checksum recomputed after an edit, so only the edit itself can give the file away.
    private static byte[] Resealed(byte[] bytes)
    {
        uint crc = Crc32.Compute(bytes.AsSpan(0, bytes.Length - 4));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), crc);
        return bytes;
    }
}
