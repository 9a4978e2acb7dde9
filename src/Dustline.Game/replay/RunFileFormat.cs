/*
 * Turns a finished run into one byte array and back, refusing on the way in what does not hold
 * together. Encode packs what EncodePayload writes and closes the file with a checksum. TryDecode
 * passes through TryCheckFrame, then Unpack, then PayloadReader, which must read the columns in
 * the very order EncodePayload wrote them; TryReadSummary stops after TryCheckFrame. No state is
 * kept between calls. A refusal comes back as false with a phrase, which RunLibrary logs and also
 * uses to decide whether the file is moved aside.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Storage;
using Dustline.Game.State;

namespace Dustline.Game.Replay;

/// <summary>
/// The run file, all little-endian: a 36-byte header — "DLRN", format u16, drive model u16,
/// region u8, track u8 (0 for a player's track), vehicle u8, 0 u8, finish time f32, driven-at
/// ticks i64, payload length u32 unpacked and u32 packed, course u32 — then the zlib-packed payload, then the CRC-32 of
/// every byte before it. The payload holds the step length, the start clocks, the finish step, the
/// checkpoint times and steps, each frame's time and step count, each step's input and each
/// pose, column by column (all of one value, then the next), which packs well.
/// </summary>
public static class RunFileFormat
{
    /// <summary>
    /// TryCheckFrame accepts this number alone, so a change to the layout of header or payload
    /// needs a new one, and files of the old number are then refused.
    /// </summary>
    public const ushort FormatVersion = 1;
    public const int HeaderSize = 36;
    public const int TrailerSize = 4;

    /// <summary>Far above a run of hours; a bigger file is not one of ours and is not read.</summary>
    public const long MaxFileSize = 32L * 1024 * 1024;

    /// <summary>About three hours of driving.</summary>
    public const int MaxSteps = 500_000;

    /// <summary>
    /// Leaves room for the longest run: a step takes 25 bytes of input and 64 of pose, so 500,000
    /// steps need about 44.5 million bytes of the 67.1 million, and frames share the rest.
    /// </summary>
    private const int MaxPayload = 64 * 1024 * 1024;
    /// <summary>
    /// Three for position, four for rotation, one for steer, four for travel and four for spin;
    /// PoseValue and SetPoseValue must number them alike.
    /// </summary>
    private const int PoseColumns = 16;
    private static ReadOnlySpan<byte> Magic => "DLRN"u8;

    public static byte[] Encode(RunFile run)
    {
        var raw = EncodePayload(run);
        byte[] packed;
        using (var buffer = new MemoryStream())
        {
            // The packer must be closed before the buffer is read, since closing it writes the end
            // of the zlib stream.
            using (var zip = new ZLibStream(buffer, CompressionLevel.Optimal, leaveOpen: true)) zip.Write(raw);
            packed = buffer.ToArray();
        }

        var bytes = new byte[HeaderSize + packed.Length + TrailerSize];
        var span = bytes.AsSpan();
        Magic.CopyTo(span);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], FormatVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], (ushort)run.DriveModel);
        span[8] = (byte)run.Region;
        span[9] = (byte)run.Track;
        span[10] = (byte)run.Vehicle;
        span[11] = 0;
        BinaryPrimitives.WriteSingleLittleEndian(span[12..], run.FinishTime);
        // Only the ticks are stored, not the kind of time; both readers mark them as UTC, so
        // DrivenAt has to be UTC already.
        BinaryPrimitives.WriteInt64LittleEndian(span[16..], run.DrivenAt.Ticks);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)raw.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)packed.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(span[32..], run.Course);
        packed.CopyTo(span[HeaderSize..]);
        int body = HeaderSize + packed.Length;
        // Comes last because it covers header and packed payload alike: a byte set after this
        // would make the file fail its own check.
        BinaryPrimitives.WriteUInt32LittleEndian(span[body..], Crc32.Compute(span[..body]));
        return bytes;
    }

    /// <summary>
    /// Checks a file's frame, checksum, format and drive model and reads its header alone, without
    /// unpacking the run: enough to list and compare runs. <paramref name="problem"/> as for <see cref="TryDecode"/>.
    /// </summary>
    public static bool TryReadSummary(ReadOnlySpan<byte> bytes, out RunSummary summary, out string problem)
    {
        // The frame check covers the payload's bytes but not their meaning, so a file can give a
        // summary here and still be refused by TryDecode. The last value handed over is the stored
        // checksum.
        summary = default;
        if (!TryCheckFrame(bytes, out problem)) return false;
        summary = new RunSummary((Region)bytes[8], bytes[9], bytes[10],
            BinaryPrimitives.ReadSingleLittleEndian(bytes[12..]),
            new DateTime(BinaryPrimitives.ReadInt64LittleEndian(bytes[16..]), DateTimeKind.Utc),
            BinaryPrimitives.ReadUInt32LittleEndian(bytes[32..]),
            BinaryPrimitives.ReadUInt32LittleEndian(bytes[^TrailerSize..]));
        return true;
    }

    /// <summary>
    /// Checks everything before trusting anything. <paramref name="problem"/> completes a sentence
    /// that begins with the file's name: "is truncated (…)", "fails its checksum …", "was driven
    /// with drive model 1; …".
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out RunFile? run, out string problem)
    {
        // Stays null on every refusal, because PayloadReader assigns a run only after its last
        // check.
        run = null;
        if (!TryCheckFrame(bytes, out problem)) return false;
        var region = (Region)bytes[8];
        int track = bytes[9], vehicle = bytes[10];
        float finish = BinaryPrimitives.ReadSingleLittleEndian(bytes[12..]);
        long ticks = BinaryPrimitives.ReadInt64LittleEndian(bytes[16..]);
        uint rawLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes[24..]);
        uint packedLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes[28..]);
        uint course = BinaryPrimitives.ReadUInt32LittleEndian(bytes[32..]);

        byte[] raw;
        try
        {
            // Both casts rely on TryCheckFrame: the packed length matched the real size of the
            // array, and the unpacked length is at most MaxPayload.
            raw = Unpack(bytes.Slice(HeaderSize, (int)packedLength), (int)rawLength);
        }
        catch (InvalidDataException)
        {
            return Fail("is damaged (its packed run does not unpack)", out problem);
        }

        var reader = new PayloadReader(raw);
        if (!reader.TryRead(region, track, vehicle, course, finish, new DateTime(ticks, DateTimeKind.Utc), out run, out problem))
        {
            // Wrapping the reader's phrase makes it complete the sentence after the file's name,
            // and makes RunLibrary treat the file as damaged.
            problem = $"is damaged ({problem})";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>
    /// Runs from the cheapest and most basic test to the finest, and later ones lean on earlier
    /// ones. The checksum precedes format and drive model, so a flipped bit in those fields is
    /// reported as damage, not as another version.
    /// </summary>
    private static bool TryCheckFrame(ReadOnlySpan<byte> bytes, out string problem)
    {
        if (bytes.Length == 0) return Fail("is empty", out problem);
        // With at least 40 bytes present, the fixed header offsets below can be read without
        // further length checks.
        if (bytes.Length < HeaderSize + TrailerSize) return Fail($"is truncated ({bytes.Length} bytes, less than a header)", out problem);
        if (!bytes[..4].SequenceEqual(Magic)) return Fail("is not a run file", out problem);

        uint rawLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes[24..]);
        uint packedLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes[28..]);
        // Summed as long, since a damaged length field can hold up to 4,294,967,295 and would
        // overflow an int. The size must then match exactly: a packed length of 100 means a file
        // of 140 bytes.
        long expected = HeaderSize + (long)packedLength + TrailerSize;
        if (bytes.Length < expected) return Fail($"is truncated ({bytes.Length} of {expected} bytes)", out problem);
        if (bytes.Length > expected) return Fail($"has {bytes.Length - expected} bytes after its end", out problem);

        int body = bytes.Length - TrailerSize;
        if (Crc32.Compute(bytes[..body]) != BinaryPrimitives.ReadUInt32LittleEndian(bytes[body..]))
            return Fail("fails its checksum (damaged, or edited by hand)", out problem);

        ushort format = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (format != FormatVersion) return Fail($"is in run format {format}; this game reads format {FormatVersion}", out problem);
        ushort model = BinaryPrimitives.ReadUInt16LittleEndian(bytes[6..]);
        // RunLibrary.Reject looks for the opening words "was driven with drive model" to leave
        // such a file in place instead of moving it aside, so the two texts must change together.
        if (model != DriveModelVersion.Current)
            return Fail($"was driven with drive model {model}; this game drives model {DriveModelVersion.Current}, so the run cannot be replayed", out problem);

        var region = (Region)bytes[8];
        int track = bytes[9], vehicle = bytes[10];
        // Track 0 is a player's track, told apart by its course.
        if (region is not (Region.Desert or Region.Arctic or Region.Moon) || track < 0 || track > GameScenes.TracksPerRegion)
            return Fail($"is damaged (no track {bytes[9]} in region {bytes[8]})", out problem);
        if (vehicle < 1 || vehicle > 6) return Fail($"is damaged (no vehicle {vehicle})", out problem);
        // Encode writes 0 here; any other value is refused rather than ignored.
        if (bytes[11] != 0) return Fail("has unknown header flags", out problem);
        float finish = BinaryPrimitives.ReadSingleLittleEndian(bytes[12..]);
        long ticks = BinaryPrimitives.ReadInt64LittleEndian(bytes[16..]);
        if (!float.IsFinite(finish) || finish < 0f) return Fail("is damaged (its finish time is not a time)", out problem);
        // The DateTime constructor throws on ticks outside this range, and neither reader catches
        // that.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return Fail("is damaged (its date is not a date)", out problem);
        // Unpack allocates this many bytes before it has unpacked any, so the claim is bounded
        // first.
        if (rawLength > MaxPayload) return Fail($"claims {rawLength} bytes of run, more than any run holds", out problem);
        problem = "";
        return true;
    }

    /// <summary>
    /// Accepts only a stream that yields exactly rawLength bytes. Too few, too many or broken zlib
    /// data all end in InvalidDataException, the one exception TryDecode turns into a refusal.
    /// </summary>
    private static byte[] Unpack(ReadOnlySpan<byte> packed, int rawLength)
    {
        var raw = new byte[rawLength];
        using var zip = new ZLibStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress);
        int read = 0;
        // A single Read may return less than asked for, so it repeats until the array is full; 0
        // means the stream ended early.
        while (read < rawLength)
        {
            int n = zip.Read(raw, read, rawLength - read);
            if (n == 0) throw new InvalidDataException("short");
            read += n;
        }
        // One byte more than declared would be another run's worth of trouble.
        if (zip.ReadByte() >= 0) throw new InvalidDataException("long");
        return raw;
    }

    /// <summary>
    /// Writes in the order PayloadReader.TryRead expects, with nothing in the bytes to mark a
    /// column, so a change here needs the same change there.
    /// </summary>
    private static byte[] EncodePayload(RunFile run)
    {
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer);
        w.Write(run.FixedStep);
        w.Write(run.StartClock.GameTime);
        w.Write(run.StartClock.FixedTime);
        w.Write(run.StartClock.FixedRemainder);
        w.Write(run.FinishStep);

        // One count serves both arrays, so SplitSteps must be as long as Splits.
        w.Write(run.Splits.Length);
        foreach (float s in run.Splits) w.Write(s);
        foreach (int s in run.SplitSteps) w.Write(s);

        w.Write(run.Frames.Length);
        foreach (var f in run.Frames) w.Write(f.Delta);
        // One byte per frame, so a frame can carry 0 to 255 steps.
        foreach (var f in run.Frames) w.Write((byte)f.Steps);

        var inputs = run.Inputs;
        w.Write(inputs.Length);
        foreach (var i in inputs) w.Write(i.Horizontal);
        foreach (var i in inputs) w.Write(i.Vertical);
        foreach (var i in inputs) w.Write(i.Jump);
        foreach (var i in inputs) w.Write(i.Acceleration.X);
        foreach (var i in inputs) w.Write(i.Acceleration.Y);
        foreach (var i in inputs) w.Write(i.Acceleration.Z);
        foreach (var i in inputs) w.Write((byte)i.Air);

        var poses = run.Poses;
        // No count is written for poses: the reader takes one more than the inputs. Each pass
        // writes one value of every pose, so all X positions come first, then all Y.
        for (int column = 0; column < PoseColumns; column++)
            foreach (var p in poses) w.Write(PoseValue(p, column));
        w.Flush();
        return buffer.ToArray();
    }

    /// <summary>
    /// Columns 8 to 11 are the four travels and 12 to 15 the four spins, so 9 gives Travel[1] and
    /// 13 gives Spin[1]. The "&lt; 12" arm relies on 0 to 7 being taken above it.
    /// </summary>
    private static float PoseValue(in CarPose p, int column) => column switch
    {
        0 => p.Position.X, 1 => p.Position.Y, 2 => p.Position.Z,
        3 => p.Rotation.X, 4 => p.Rotation.Y, 5 => p.Rotation.Z, 6 => p.Rotation.W,
        7 => p.Steer,
        < 12 => p.Travel[column - 8],
        _ => p.Spin[column - 12],
    };

    /// <summary>
    /// The inverse of PoseValue, column for column. It takes the pose by reference so that the
    /// array element itself is filled.
    /// </summary>
    private static void SetPoseValue(ref CarPose p, int column, float v)
    {
        switch (column)
        {
            case 0: p.Position.X = v; break;
            case 1: p.Position.Y = v; break;
            case 2: p.Position.Z = v; break;
            case 3: p.Rotation.X = v; break;
            case 4: p.Rotation.Y = v; break;
            case 5: p.Rotation.Z = v; break;
            case 6: p.Rotation.W = v; break;
            case 7: p.Steer = v; break;
            case < 12: p.Travel[column - 8] = v; break;
            default: p.Spin[column - 12] = v; break;
        }
    }

    /// <summary>
    /// Sets the phrase and returns false in one expression, so a check can refuse in a single
    /// return.
    /// </summary>
    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    /// <summary>Reads the payload with every count and value checked against what can be there.</summary>
    private ref struct PayloadReader
    {
        private readonly ReadOnlySpan<byte> data;
        /// <summary>
        /// The next unread byte. Every read moves it on, so the reader has to stay one variable: a
        /// copy would keep a position of its own.
        /// </summary>
        private int at;

        public PayloadReader(byte[] data)
        {
            this.data = data;
            at = 0;
        }

        private readonly int Left => data.Length - at;

        public bool TryRead(Region region, int track, int vehicle, uint course, float finish, DateTime drivenAt, out RunFile? run, out string problem)
        {
            run = null;
            // Step length 4, three clocks of 8 and finish step 4: these 32 bytes are then read
            // without further checks.
            if (Left < 4 + 24 + 4) return Fail("it ends inside its start", out problem);
            float step = Float();
            var clock = new ClockState(Double(), Double(), Double());
            int finishStep = Int();
            // Written as "not greater than zero" so that NaN, which fails every comparison, is
            // refused too.
            if (!(step > 0f) || !float.IsFinite(step)) return Fail("its step length is not a time", out problem);
            if (!double.IsFinite(clock.GameTime) || !double.IsFinite(clock.FixedTime) || !double.IsFinite(clock.FixedRemainder)
                || clock.FixedRemainder < 0 || clock.FixedRemainder > step)
                return Fail("its start clocks are not times", out problem);

            if (!TryCount(4 + 4, 10_000, out int splitCount)) return Fail("its checkpoint count does not fit", out problem);
            var splits = new float[splitCount];
            var splitSteps = new int[splitCount];
            for (int i = 0; i < splitCount; i++) splits[i] = Float();
            for (int i = 0; i < splitCount; i++) splitSteps[i] = Int();

            // No fixed maximum here: at 5 bytes a frame, the bytes left set the limit.
            if (!TryCount(4 + 1, int.MaxValue, out int frameCount)) return Fail("its frame count does not fit", out problem);
            var frames = new RunFrame[frameCount];
            // All times come before all step counts, so frames start with 0 steps and receive
            // their count in the second pass.
            for (int i = 0; i < frameCount; i++) frames[i] = new RunFrame(Float(), 0);
            long stepSum = 0;
            for (int i = 0; i < frameCount; i++)
            {
                int n = data[at++];
                frames[i] = frames[i] with { Steps = n };
                stepSum += n;
                if (!float.IsFinite(frames[i].Delta) || frames[i].Delta < 0f) return Fail($"frame {i} has no time", out problem);
            }

            // At least 89 bytes a step: six floats, one flag byte and a pose of 16 floats.
            if (!TryCount(6 * 4 + 1 + PoseColumns * 4, MaxSteps, out int stepCount)) return Fail("its step count does not fit", out problem);
            // TryCount does not know of the extra start pose. For 2 steps it asks for 178 bytes,
            // while 3 poses and 2 inputs take 242.
            if (Left < (long)(stepCount + 1) * PoseColumns * 4 + (long)stepCount * 25) return Fail("it ends inside its steps", out problem);
            // Frames hand out the steps, so their sum must use up the inputs exactly.
            if (stepSum != stepCount) return Fail($"its frames hold {stepSum} steps but it has {stepCount}", out problem);
            // Also refuses a run without steps, as no finish step can then lie between 1 and 0.
            if (finishStep < 1 || finishStep > stepCount) return Fail($"its finish step {finishStep} is not one of its {stepCount} steps", out problem);
            for (int i = 0; i < splitCount; i++)
            {
                // Equal neighbours pass, falling ones do not: with a finish of 60, times 20, 20,
                // 45 are accepted and 20, 15 are refused at checkpoint 2.
                if (!float.IsFinite(splits[i]) || splits[i] < 0f || splits[i] > finish || (i > 0 && splits[i] < splits[i - 1]))
                    return Fail($"checkpoint {i + 1}'s time is out of order", out problem);
                if (splitSteps[i] < 1 || splitSteps[i] > finishStep || (i > 0 && splitSteps[i] < splitSteps[i - 1]))
                    return Fail($"checkpoint {i + 1}'s step is out of order", out problem);
            }

            var h = Floats(stepCount);
            var v = Floats(stepCount);
            var j = Floats(stepCount);
            var ax = Floats(stepCount);
            var ay = Floats(stepCount);
            var az = Floats(stepCount);
            var inputs = new StepInput[stepCount];
            for (int i = 0; i < stepCount; i++)
            {
                byte air = data[at++];
                if (air > (byte)(AirFlags.On | AirFlags.Buttons)) return Fail($"step {i} has unknown air-control flags", out problem);
                if (!float.IsFinite(h[i]) || !float.IsFinite(v[i]) || !float.IsFinite(j[i])
                    || !float.IsFinite(ax[i]) || !float.IsFinite(ay[i]) || !float.IsFinite(az[i]))
                    return Fail($"step {i}'s input is not a number", out problem);
                inputs[i] = new StepInput(h[i], v[i], j[i], new Vector3(ax[i], ay[i], az[i]), (AirFlags)air);
            }

            // Pose 0 is the start, hence one more than the steps.
            var poses = new CarPose[stepCount + 1];
            for (int column = 0; column < PoseColumns; column++)
                for (int i = 0; i < poses.Length; i++)
                {
                    float value = Float();
                    if (!float.IsFinite(value)) return Fail($"pose {i} is not a place", out problem);
                    SetPoseValue(ref poses[i], column, value);
                }
            if (Left != 0) return Fail($"{Left} bytes follow its last pose", out problem);

            // Custom stays null, as the payload does not hold it; RunLibrary.Load adds it from the
            // track asked for. The drive model can be the current one because TryCheckFrame
            // refused all others.
            run = new RunFile
            {
                Region = region, Track = track, Course = course, Vehicle = vehicle, DriveModel = DriveModelVersion.Current, FixedStep = step,
                DrivenAt = drivenAt, StartClock = clock, FinishTime = finish, FinishStep = finishStep,
                Splits = splits, SplitSteps = splitSteps, Frames = frames, Inputs = inputs, Poses = poses,
            };
            problem = "";
            return true;
        }

        /// <summary>A count whose items take at least <paramref name="bytesEach"/> bytes must fit in what is left.</summary>
        private bool TryCount(int bytesEach, int max, out int count)
        {
            // Left is compared after the count itself has been read, and multiplied as long:
            // 1,000,000,000 frames of 5 bytes would overflow an int. Passing this is what permits
            // allocating arrays of that size.
            count = 0;
            if (Left < 4) return false;
            count = Int();
            return count >= 0 && count <= max && (long)count * bytesEach <= Left;
        }

        private float[] Floats(int n)
        {
            var values = new float[n];
            for (int i = 0; i < n; i++) values[i] = Float();
            return values;
        }

        /// <summary>
        /// Like Double and Int, checks no length itself: the caller must have made sure of the
        /// bytes, since running past the end throws an exception that TryDecode does not catch.
        /// </summary>
        private float Float()
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(data[at..]);
            at += 4;
            return v;
        }

        private double Double()
        {
            double v = BinaryPrimitives.ReadDoubleLittleEndian(data[at..]);
            at += 8;
            return v;
        }

        private int Int()
        {
            int v = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
            at += 4;
            return v;
        }
    }
}
