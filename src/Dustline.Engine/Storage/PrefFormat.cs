/*
 * Turns preference values into one block of bytes and back, leaving disk access to its callers.
 * Encode sizes the buffer exactly, fills it front to back and seals it with a checksum. TryDecode
 * walks the same layout and hands out a snapshot only once the whole block has passed, reporting
 * bad content as false plus a phrase. Both sides depend on the same size constants and field
 * offsets, so a layout change has to be made in both.
 */
using System.Buffers.Binary;

namespace Dustline.Engine.Storage;

/// <summary>What one preferences file holds: its save generation and its values.</summary>
internal sealed record PrefSnapshot(ulong Generation, IReadOnlyDictionary<string, PrefValue> Values);

/// <summary>
/// The file layout, all little-endian:
/// "DLPF", version u16, reserved u16 (0), generation u64, entry count u32, the entries, CRC-32 u32
/// of every byte before it. An entry is kind u8 (1 int, 2 float), key length u32 in UTF-16 units,
/// the key as UTF-16 (so any .NET string survives unchanged), value bits i32.
/// </summary>
internal static class PrefFormat
{
    public const ushort Version = 1;
    public const int HeaderSize = 20;
    public const int TrailerSize = 4;
    /// <summary>
    /// Size of an entry whose key is empty: kind, key length and value bits. Each UTF-16 unit of
    /// the key adds 2, so the key "abc" makes an entry of 9 + 6 = 15 bytes.
    /// </summary>
    private const int MinEntrySize = 1 + 4 + 4;
    private static ReadOnlySpan<byte> Magic => "DLPF"u8;

    public static byte[] Encode(ulong generation, IReadOnlyDictionary<string, PrefValue> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);   // stable bytes for the same content

        int size = HeaderSize + TrailerSize;
        foreach (var key in keys) size += MinEntrySize + key.Length * 2;

        var bytes = new byte[size];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], 0);
        BinaryPrimitives.WriteUInt64LittleEndian(span[8..], generation);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], (uint)keys.Count);

        int at = HeaderSize;
        foreach (var key in keys)
        {
            var value = values[key];
            span[at++] = (byte)value.Kind;
            BinaryPrimitives.WriteUInt32LittleEndian(span[at..], (uint)key.Length);
            at += 4;
            foreach (char c in key)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(span[at..], c);
                at += 2;
            }
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], value.Bits);
            at += 4;
        }

        // Here at has reached size - 4, so the checksum exactly fills the trailer.
        BinaryPrimitives.WriteUInt32LittleEndian(span[at..], Crc32.Compute(span[..at]));
        return bytes;
    }

    /// <summary>Checks everything before trusting anything; <paramref name="problem"/> says what was wrong.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out PrefSnapshot? snapshot, out string problem)
    {
        snapshot = null;
        if (bytes.Length == 0) return Fail("is empty", out problem);
        if (bytes.Length < HeaderSize + TrailerSize) return Fail($"is truncated ({bytes.Length} bytes)", out problem);
        if (!bytes[..4].SequenceEqual(Magic)) return Fail("is not a preferences file", out problem);

        // Offset of the trailer, and so the end of the entries; the loop below measures remaining
        // room against it, not against the full length.
        int body = bytes.Length - TrailerSize;
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(bytes[body..]);
        if (Crc32.Compute(bytes[..body]) != stored) return Fail("fails its checksum (truncated or damaged)", out problem);

        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version) return Fail($"has unsupported version {version}", out problem);
        if (BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]) != 0) return Fail("has unknown header flags", out problem);

        ulong generation = BinaryPrimitives.ReadUInt64LittleEndian(bytes[8..]);
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(bytes[16..]);
        // Bounds the count before it sizes the dictionary. With 38 bytes, body is 34 and (34 - 20)
        // / 9 gives 1, so a count of 2 is refused.
        if (count > (uint)(body - HeaderSize) / MinEntrySize) return Fail($"claims {count} entries, more than fit", out problem);

        var values = new Dictionary<string, PrefValue>((int)count, StringComparer.Ordinal);
        int at = HeaderSize;
        for (uint i = 0; i < count; i++)
        {
            // The count check assumed empty keys; longer ones can use up the room early, so each
            // entry is checked again.
            if (body - at < MinEntrySize) return Fail("ends inside an entry", out problem);
            var kind = (PrefKind)bytes[at++];
            if (kind is not (PrefKind.Int or PrefKind.Float)) return Fail($"has an entry of unknown kind {(byte)kind}", out problem);
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes[at..]);
            at += 4;
            // The 4 keeps room for the value bits and cannot make the difference negative, since 9
            // bytes were left and 5 are consumed. Halving the room instead of doubling length
            // avoids uint overflow: 0x80000000 doubled would wrap to 0 and pass.
            if (length > (uint)(body - at - 4) / 2) return Fail("has a key longer than the file", out problem);
            var chars = new char[length];
            for (int c = 0; c < chars.Length; c++, at += 2) chars[c] = (char)BinaryPrimitives.ReadUInt16LittleEndian(bytes[at..]);
            var key = new string(chars);
            int bits = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
            at += 4;
            if (!values.TryAdd(key, new PrefValue(kind, bits))) return Fail("repeats a key", out problem);
        }
        // Catches a count smaller than the entries present.
        if (at != body) return Fail("has bytes after its last entry", out problem);

        snapshot = new PrefSnapshot(generation, values);
        problem = "";
        return true;
    }

    /// <summary>
    /// Sets the out parameter and returns false, so a check can exit in one statement.
    /// </summary>
    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }
}
