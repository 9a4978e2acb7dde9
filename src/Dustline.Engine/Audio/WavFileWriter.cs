using System.Buffers.Binary;

namespace Dustline.Engine.Audio;

/// <summary>
/// Writes every mixed block to a 16-bit stereo PCM WAV file as it comes; the header's sizes are
/// filled in when the writer is disposed. Lets a run without a sound device be listened to and measured.
/// </summary>
public sealed class WavFileWriter : IAudioSink, IDisposable
{
    private const int HeaderBytes = 44;
    private readonly Stream stream;
    private readonly byte[] scratch = new byte[AudioSystem.BlockFrames * AudioSystem.Channels * 2];
    private long dataBytes;
    private bool disposed;

    private WavFileWriter(Stream stream)
    {
        this.stream = stream;
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, 0);
        stream.Write(header);
    }

    /// <summary>
    /// Creates (or replaces) the file; throws the usual IO exceptions when it cannot, and IOException
    /// for a pipe or device, which cannot take the sizes written at the end.
    /// </summary>
    public static WavFileWriter Create(string path)
    {
        // Opened before it is emptied, so that what turns out not to be a plain file is refused untouched.
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        try
        {
            if (!stream.CanSeek) throw new IOException($"'{path}' is not a regular file");
            stream.SetLength(0);
            return new WavFileWriter(stream);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Writes into a stream the caller keeps (tests); the stream must be seekable.</summary>
    public static WavFileWriter To(Stream stream) => new(stream);

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten => dataBytes / (2 * AudioSystem.Channels);

    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (disposed) return;
        while (interleaved.Length > 0)
        {
            int n = Math.Min(interleaved.Length, scratch.Length / 2);
            for (int i = 0; i < n; i++)
            {
                float x = interleaved[i];
                int v = float.IsNaN(x) ? 0 : (int)MathF.Round(Math.Clamp(x, -1f, 1f) * 32767f);
                BinaryPrimitives.WriteInt16LittleEndian(scratch.AsSpan(2 * i), (short)v);
            }
            stream.Write(scratch, 0, 2 * n);
            dataBytes += 2 * n;
            interleaved = interleaved[n..];
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Span<byte> header = stackalloc byte[HeaderBytes];
        WriteHeader(header, dataBytes);
        stream.Seek(0, SeekOrigin.Begin);
        stream.Write(header);
        stream.Flush();
        stream.Dispose();
    }

    private static void WriteHeader(Span<byte> h, long dataBytes)
    {
        const int channels = AudioSystem.Channels;
        const int rate = AudioSystem.SampleRate;
        uint data = (uint)Math.Min(dataBytes, uint.MaxValue - 36);
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], 36 + data);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], rate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], rate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], data);
    }
}
