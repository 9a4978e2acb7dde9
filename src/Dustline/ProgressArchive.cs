using System.Buffers.Binary;
using System.Text;
using Dustline.Engine.Storage;

namespace Dustline;

/// <summary>
/// One file that carries a player's progress to another machine: every value of the store and
/// every kept run file, checksummed and versioned. All little-endian: "DLEX", version u16, flags
/// u16 (0), value count u32, run count u32; each value a kind u8 (1 int, 2 float), key length
/// u16 and the key in UTF-8, its bits i32; each run its name's length u16, the name in UTF-8, its
/// length u32 and its bytes; from format 2, the player's track files: their count u32, then each
/// as a run is; then the CRC-32 of everything before it. Format 1 (no tracks) is still read.
/// </summary>
public static class ProgressArchive
{
    public const ushort Version = 2;

    /// <summary>The first format, without the player's tracks; still read.</summary>
    public const ushort FirstVersion = 1;
    public const int HeaderSize = 16;
    public const int TrailerSize = 4;

    /// <summary>Far above a store (16 MB) and every run a player could keep; a bigger file is not one of ours.</summary>
    public const long MaxFileSize = 1L << 30;

    private static ReadOnlySpan<byte> Magic => "DLEX"u8;

    /// <summary>A kept run: its file name in the runs folder and its bytes.</summary>
    public sealed record Run(string Name, byte[] Bytes);

    /// <summary>A player's track: its file name in the tracks folder and its text's bytes.</summary>
    public sealed record Track(string Name, byte[] Bytes);

    /// <summary>What an archive holds.</summary>
    public sealed record Contents(IReadOnlyList<StoredValue> Values, IReadOnlyList<Run> Runs, IReadOnlyList<Track>? Tracks = null)
    {
        public IReadOnlyList<Track> Tracks { get; init; } = Tracks ?? Array.Empty<Track>();
    }

    public static byte[] Encode(Contents contents)
    {
        using var stream = new MemoryStream();
        Span<byte> head = stackalloc byte[HeaderSize];
        Magic.CopyTo(head);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(head[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(head[8..], (uint)contents.Values.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(head[12..], (uint)contents.Runs.Count);
        stream.Write(head);
        Span<byte> word = stackalloc byte[4];
        foreach (var v in contents.Values)
        {
            stream.WriteByte(v.IsFloat ? (byte)2 : (byte)1);
            WriteName(stream, v.Key);
            BinaryPrimitives.WriteInt32LittleEndian(word, v.Bits);
            stream.Write(word);
        }
        foreach (var r in contents.Runs)
        {
            WriteName(stream, r.Name);
            BinaryPrimitives.WriteUInt32LittleEndian(word, (uint)r.Bytes.Length);
            stream.Write(word);
            stream.Write(r.Bytes);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(word, (uint)contents.Tracks.Count);
        stream.Write(word);
        foreach (var t in contents.Tracks)
        {
            WriteName(stream, t.Name);
            BinaryPrimitives.WriteUInt32LittleEndian(word, (uint)t.Bytes.Length);
            stream.Write(word);
            stream.Write(t.Bytes);
        }
        var body = stream.ToArray();
        var bytes = new byte[body.Length + TrailerSize];
        body.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(body.Length), Crc32.Compute(body));
        return bytes;
    }

    /// <summary>
    /// Checks the whole file before trusting any of it. <paramref name="problem"/> finishes a
    /// sentence that begins with the file's name: "is not a Dustline progress file", "is damaged
    /// or cut short (its checksum does not match)", …
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out Contents? contents, out string problem)
    {
        contents = null;
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)) return Fail("is not a Dustline progress file", out problem);
        if (bytes.Length < HeaderSize + TrailerSize) return Fail($"is cut short ({bytes.Length} bytes)", out problem);
        int body = bytes.Length - TrailerSize;
        if (Crc32.Compute(bytes[..body]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[body..]))
            return Fail("is damaged or cut short (its checksum does not match)", out problem);
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version is not (FirstVersion or Version)) return Fail($"was written by another version of Dustline (format {version}; this one reads {FirstVersion} and {Version})", out problem);
        if (BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]) != 0) return Fail("has header flags this version does not know", out problem);
        uint valueCount = BinaryPrimitives.ReadUInt32LittleEndian(bytes[8..]);
        uint runCount = BinaryPrimitives.ReadUInt32LittleEndian(bytes[12..]);
        // Each value takes at least 7 bytes, each run 6: counts beyond that cannot be true.
        if (valueCount > (uint)body / 7 || runCount > (uint)body / 6) return Fail("claims more entries than it holds", out problem);

        var values = new List<StoredValue>((int)valueCount);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        int at = HeaderSize;
        var data = bytes[..body];
        for (uint i = 0; i < valueCount; i++)
        {
            if (at + 1 > data.Length) return Fail("ends inside a stored value", out problem);
            byte kind = data[at++];
            if (kind is not (1 or 2)) return Fail($"has a stored value of unknown kind {kind}", out problem);
            if (!TryReadName(data, ref at, out string key) || key.Length == 0) return Fail("has a stored value with a broken key", out problem);
            if (at + 4 > data.Length) return Fail("ends inside a stored value", out problem);
            if (!keys.Add(key)) return Fail($"holds the key '{key}' twice", out problem);
            values.Add(new StoredValue(key, kind == 2, BinaryPrimitives.ReadInt32LittleEndian(data[at..])));
            at += 4;
        }
        var runs = new List<Run>((int)runCount);
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (uint i = 0; i < runCount; i++)
        {
            if (!TryReadName(data, ref at, out string name)) return Fail("has a run file with a broken name", out problem);
            if (!IsRunFileName(name)) return Fail($"has a run file named '{name}', which is no run file's name", out problem);
            if (!names.Add(name)) return Fail($"holds the run file '{name}' twice", out problem);
            if (at + 4 > data.Length) return Fail("ends inside a run file", out problem);
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);
            at += 4;
            if (length > (uint)(data.Length - at)) return Fail($"ends inside the run file '{name}'", out problem);
            runs.Add(new Run(name, data.Slice(at, (int)length).ToArray()));
            at += (int)length;
        }
        var tracks = new List<Track>();
        if (version >= 2)
        {
            if (at + 4 > data.Length) return Fail("ends before its tracks", out problem);
            uint trackCount = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);
            at += 4;
            if (trackCount > (uint)(data.Length - at) / 6) return Fail("claims more tracks than it holds", out problem);
            var trackNames = new HashSet<string>(StringComparer.Ordinal);
            for (uint i = 0; i < trackCount; i++)
            {
                if (!TryReadName(data, ref at, out string name)) return Fail("has a track file with a broken name", out problem);
                if (!Content.Worlds.Courses.TrackFolder.IsPlainName(name)) return Fail($"has a track file named '{name}', which is no track file's name", out problem);
                if (!trackNames.Add(name)) return Fail($"holds the track file '{name}' twice", out problem);
                if (at + 4 > data.Length) return Fail("ends inside a track file", out problem);
                uint length = BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);
                at += 4;
                if (length > (uint)(data.Length - at)) return Fail($"ends inside the track file '{name}'", out problem);
                tracks.Add(new Track(name, data.Slice(at, (int)length).ToArray()));
                at += (int)length;
            }
        }
        if (at != data.Length) return Fail("has bytes after its last entry", out problem);
        contents = new Contents(values, runs, tracks);
        problem = "";
        return true;
    }

    /// <summary>A plain file name ending in ".run": letters, digits, dashes, dots and underscores, no folder.</summary>
    public static bool IsRunFileName(string name)
    {
        if (name.Length is < 5 or > 200 || !name.EndsWith(Game.Replay.RunLibrary.Extension, StringComparison.Ordinal) || name.StartsWith('.')) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        return true;
    }

    private static void WriteName(Stream stream, string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        if (utf8.Length > ushort.MaxValue) throw new ArgumentException($"a key or name of {utf8.Length} bytes is too long to keep", nameof(text));
        Span<byte> len = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(len, (ushort)utf8.Length);
        stream.Write(len);
        stream.Write(utf8);
    }

    private static bool TryReadName(ReadOnlySpan<byte> data, ref int at, out string text)
    {
        text = "";
        if (at + 2 > data.Length) return false;
        int length = BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);
        at += 2;
        if (length > data.Length - at) return false;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data.Slice(at, length)); }
        catch (DecoderFallbackException) { return false; }
        at += length;
        return true;
    }

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }
}
