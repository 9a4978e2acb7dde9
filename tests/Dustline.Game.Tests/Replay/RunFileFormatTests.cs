/*
 * Checks that a run survives encoding and decoding unchanged, and that a damaged or
 * self-contradicting file is refused with a message saying why. A file is a header, a zlib-packed
 * payload and a trailer holding a CRC-32 of everything before it. Flip damages bytes and leaves
 * the old checksum, while Reseal and Repack write a matching one, so that a refusal must come from
 * the edited field itself. The byte offsets here repeat the layout of RunFileFormat and must
 * change with it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Dustline.Engine.Storage;
using Dustline.Game.Replay;

namespace Dustline.Game.Tests.Replay;

public class RunFileFormatTests
{
    private static readonly RunFile Run = SyntheticRuns.Make(new[] { 4.1f, 8.3f, 12.7f }, 16.04f);

    [Fact]
    public void Encode_ThenDecode_GivesTheSameRunBitForBit()
    {
        var bytes = RunFileFormat.Encode(Run);
        Assert.True(RunFileFormat.TryDecode(bytes, out var back, out string problem), problem);
        Assert.Equal((Run.Region, Run.Track, Run.Course, Run.Vehicle, Run.FinishStep, Run.StartClock, Run.DrivenAt, Run.FixedStep),
            (back!.Region, back.Track, back.Course, back.Vehicle, back.FinishStep, back.StartClock, back.DrivenAt, back.FixedStep));
        // Compares the bits because float equality takes 0 and -0 as the same value.
        Assert.Equal(BitConverter.SingleToInt32Bits(Run.FinishTime), BitConverter.SingleToInt32Bits(back.FinishTime));
        Assert.Equal(Run.Splits, back.Splits);
        Assert.Equal(Run.SplitSteps, back.SplitSteps);
        Assert.Equal(Run.Frames, back.Frames);
        Assert.Equal(Run.Inputs, back.Inputs);
        Assert.Equal(Run.Poses, back.Poses);

        Assert.True(RunFileFormat.TryReadSummary(bytes, out var summary, out _));
        Assert.Equal((Run.Region, Run.Track, Run.Vehicle, Run.FinishTime, Run.Course), (summary.Region, summary.Track, summary.Vehicle, summary.FinishTime, summary.Course));
    }

    /// <summary>
    /// Each row holds a name, an edit of a good file and a piece of the expected message; an empty
    /// message means the file must still decode. The messages also fix the order of the checks: a
    /// lost or extra byte and a wrong signature are reported as such, although the checksum no
    /// longer fits either.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty", _ => Array.Empty<byte>(), "is empty" },
        { "cut inside the header", b => b[..20], "is truncated (20 bytes, less than a header)" },
        { "cut inside the run", b => b[..(b.Length / 2)], "is truncated (" },
        { "last byte lost", b => b[..^1], "is truncated (" },
        { "a byte too many", b => b.Append((byte)0).ToArray(), "has 1 bytes after its end" },
        { "not ours", b => "PNG!"u8.ToArray().Concat(b[4..]).ToArray(), "is not a run file" },
        { "finish time flipped", b => Flip(b, 13), "fails its checksum" },
        { "a bit of the run flipped", b => Flip(b, RunFileFormat.HeaderSize + 100), "fails its checksum" },
        { "checksum flipped", b => Flip(b, b.Length - 1), "fails its checksum" },
        { "another drive model", b => Reseal(WithU16(b, 6, (ushort)(DriveModelVersion.Current + 1))), $"was driven with drive model {DriveModelVersion.Current + 1}; this game drives model {DriveModelVersion.Current}" },
        { "a newer format", b => Reseal(WithU16(b, 4, 9)), "is in run format 9" },
        { "no such vehicle", b => Reseal(With(b, 10, 7)), "is damaged (no vehicle 7)" },
        { "re-packed untouched (the control)", b => Repack(b, raw => raw), "" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void Decode_RefusesADamagedFile_SayingWhy(string what, Func<byte[], byte[]> damage, string expected)
    {
        var bytes = damage(RunFileFormat.Encode(Run));
        bool ok = RunFileFormat.TryDecode(bytes, out var run, out string problem);
        // If this row failed, Repack itself would be breaking files, and refusals of repacked
        // files would prove nothing about their edits.
        if (expected.Length == 0)
        {
            // The control: a file re-packed untouched still reads.
            Assert.True(ok, $"{what}: {problem}");
            return;
        }
        Assert.False(ok, what);
        Assert.Null(run);
        // Matches a part only, so rows such as "is truncated (" need not repeat byte counts that
        // depend on how well the run packs.
        Assert.Contains(expected, problem);
        // Listing the runs looks at the header alone, and refuses the same files.
        Assert.False(RunFileFormat.TryReadSummary(bytes, out _, out _), what);
    }

    /// <summary>
    /// Edits that keep the frame and the checksum whole but break what the run says about itself:
    /// a run that finishes after its last step, or frames that hold fewer steps than it has.
    /// </summary>
    [Fact]
    public void Decode_RefusesARunThatContradictsItself_EvenWithAGoodChecksum()
    {
        var bytes = RunFileFormat.Encode(Run);
        // Payload: step f32, three clocks f64, then the finish step i32.
        var beyond = Repack(bytes, raw => { BinaryPrimitives.WriteInt32LittleEndian(raw.AsSpan(28), Run.StepCount + 5); return raw; });
        Assert.False(RunFileFormat.TryDecode(beyond, out _, out string problem));
        Assert.Contains($"its finish step {Run.StepCount + 5} is not one of its {Run.StepCount} steps", problem);

        // Skips the step length (4), three clocks (24), the finish step (4), the split count (4),
        // 8 bytes per split, the frame count (4) and 4 bytes per frame. With three splits that is
        // 64 + 4 × frames, the first of the per-frame step counts.
        int frameSteps = 4 + 24 + 4 + 4 + Run.Splits.Length * 8 + 4 + Run.Frames.Length * 4;
        // Clearing the first frame's count takes one step from the sum, hence the StepCount - 1 in
        // the message.
        var fewer = Repack(bytes, raw => { raw[frameSteps] = 0; return raw; });
        Assert.False(RunFileFormat.TryDecode(fewer, out _, out problem));
        Assert.Contains($"its frames hold {Run.StepCount - 1} steps but it has {Run.StepCount}", problem);
    }

    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        // XOR toggles one bit, so the byte is sure to change; writing a fixed value could match
        // what was already there.
        c[at] ^= 0x10;
        return c;
    }

    private static byte[] With(byte[] b, int at, byte value)
    {
        var c = (byte[])b.Clone();
        c[at] = value;
        return c;
    }

    private static byte[] WithU16(byte[] b, int at, ushort value)
    {
        var c = (byte[])b.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(at), value);
        return c;
    }

    /// <summary>Writes the checksum again, as a hand editor who knows the format would.</summary>
    internal static byte[] Reseal(byte[] b)
    {
        var c = (byte[])b.Clone();
        // The checksum covers the header and the packed run, all but the trailer it is written
        // into.
        int body = c.Length - RunFileFormat.TrailerSize;
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(body), Crc32.Compute(c.AsSpan(0, body)));
        return c;
    }

    /// <summary>Unpacks the run, lets <paramref name="edit"/> change it, packs it and seals it again.</summary>
    internal static byte[] Repack(byte[] b, Func<byte[], byte[]> edit)
    {
        // Header offset 28 holds the packed length and offset 24 the unpacked one, both
        // little-endian.
        int packedLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(28));
        int rawLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(24));
        var raw = new byte[rawLength];
        // The stream is limited to the packed bytes, which keeps the trailer out, and ReadExactly
        // throws if they unpack to less than the header promises.
        using (var zip = new ZLibStream(new MemoryStream(b, RunFileFormat.HeaderSize, packedLength), CompressionMode.Decompress))
            zip.ReadExactly(raw);
        raw = edit(raw);
        using var packed = new MemoryStream();
        // The zlib stream must be disposed before ToArray, since disposing writes its last block;
        // leaveOpen keeps the memory stream usable after that.
        using (var zip = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) zip.Write(raw);
        var body = packed.ToArray();
        var c = new byte[RunFileFormat.HeaderSize + body.Length + RunFileFormat.TrailerSize];
        b.AsSpan(0, RunFileFormat.HeaderSize).CopyTo(c);
        // Both lengths are rewritten after the old header is copied in, because the edit may
        // resize the payload and the packed size can differ even for the same content.
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(24), (uint)raw.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(28), (uint)body.Length);
        body.CopyTo(c, RunFileFormat.HeaderSize);
        // Sealing comes last, as the checksum also covers the two lengths just written.
        return Reseal(c);
    }
}
