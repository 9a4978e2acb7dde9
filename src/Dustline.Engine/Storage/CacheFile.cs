using System.Buffers.Binary;
using System.Text;

namespace Dustline.Engine.Storage;

/// <summary>
/// A file of generated content kept to save the time of making it again: a versioned header,
/// the key it was made for (what and which version of the code made it), the content, and a
/// checksum over all of it, written crash-safe like the store. Reading trusts nothing: a file that
/// is missing, damaged, of another layout or made for another key is not used, and the caller
/// makes the content afresh. Writing never fails loudly: a cache that cannot be written only costs
/// time.
/// </summary>
public static class CacheFile
{
    /// <summary>The layout of the file itself; bump it when the header changes.</summary>
    public const int FormatVersion = 1;

    /// <summary>The largest cache file read (a world's splat map is 4 MB).</summary>
    public const long MaxSize = 64L * 1024 * 1024;

    private static ReadOnlySpan<byte> Magic => "DLCACHE\n"u8;

    // magic, format, key length, key, content length, content, checksum
    private const int FixedSize = 8 + 4 + 4 + 8 + 4;

    /// <summary>
    /// The content stored under <paramref name="key"/> at <paramref name="path"/>, or null with
    /// <paramref name="problem"/> saying why not ("missing" for a file that is not there).
    /// </summary>
    public static ReadOnlyMemory<byte>? TryRead(string path, string key, out string problem)
    {
        byte[]? file;
        try
        {
            if (!File.Exists(path))
            {
                problem = "missing";
                return null;
            }
            file = SafeFile.ReadSmall(path, MaxSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"unreadable ({e.Message})";
            return null;
        }
        if (file is null)
        {
            problem = "too big to be ours";
            return null;
        }
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var span = file.AsSpan();
        if (span.Length < FixedSize || !span[..8].SequenceEqual(Magic))
        {
            problem = "not a cache file";
            return null;
        }
        if (BinaryPrimitives.ReadInt32LittleEndian(span[8..]) != FormatVersion)
        {
            problem = "of another layout";
            return null;
        }
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(span[^4..]);
        if (Crc32.Compute(span[..^4]) != stored)
        {
            problem = "damaged (its checksum does not match)";
            return null;
        }
        int keyLength = BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
        if (keyLength < 0 || 16 + (long)keyLength + 8 + 4 > span.Length)
        {
            problem = "damaged (bad key length)";
            return null;
        }
        if (!span.Slice(16, keyLength).SequenceEqual(keyBytes))
        {
            problem = "stale (made for another version)";
            return null;
        }
        int at = 16 + keyLength;
        long length = BinaryPrimitives.ReadInt64LittleEndian(span[at..]);
        at += 8;
        if (length < 0 || at + length + 4 != span.Length)
        {
            problem = "damaged (bad content length)";
            return null;
        }
        problem = "";
        return new ReadOnlyMemory<byte>(file, at, (int)length);
    }

    /// <summary>
    /// Stores <paramref name="content"/> under <paramref name="key"/>, crash-safe; false with
    /// <paramref name="problem"/> when it cannot be written (the content is simply made again next time).
    /// </summary>
    public static bool TryWrite(string path, string key, ReadOnlySpan<byte> content, out string problem)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        var file = new byte[FixedSize + keyBytes.Length + content.Length];
        var span = file.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], keyBytes.Length);
        keyBytes.CopyTo(span[16..]);
        int at = 16 + keyBytes.Length;
        BinaryPrimitives.WriteInt64LittleEndian(span[at..], content.Length);
        content.CopyTo(span[(at + 8)..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[^4..], Crc32.Compute(span[..^4]));
        try
        {
            // A name of its own for the temporary file, so two copies writing at once never share one.
            SafeFile.Write(path, file, $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp");
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }
}
