namespace Dustline.Engine.Audio;

/// <summary>
/// Runs a costly stream (music synthesised as it plays) on a worker thread of its own, a little
/// ahead of the mixer, so the frame loop only copies samples. What it gives is the source's
/// frames in order whatever the timing: when the worker falls behind, a read waits for it rather
/// than skipping. Nothing is allocated once it runs.
/// </summary>
public sealed class AudioStreamAhead : IAudioStream
{
    private readonly IAudioStream source;
    private readonly int channels;
    private readonly int chunkFrames;
    private readonly float[] ring;
    private readonly int capacity;
    private readonly object gate = new();
    private long written, taken;
    private bool ended, disposed;

    /// <param name="aheadFrames">How far ahead of the reader the worker keeps (about a third of a second by default).</param>
    public AudioStreamAhead(IAudioStream source, int channels, int aheadFrames = 16384, int chunkFrames = 1024)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        this.source = source;
        this.channels = channels;
        this.chunkFrames = Math.Max(1, chunkFrames);
        capacity = Math.Max(aheadFrames, 2 * this.chunkFrames);
        ring = new float[capacity * channels];
        var worker = new Thread(Run) { IsBackground = true, Name = "Sound stream" };
        worker.Start();
    }

    /// <summary>Why the source stopped early, or null.</summary>
    public Exception? Failure { get; private set; }

    public int Read(Span<float> interleaved)
    {
        int frames = interleaved.Length / channels, done = 0;
        lock (gate)
        {
            while (done < frames)
            {
                while (written == taken && !ended && !disposed) Monitor.Wait(gate);
                long ready = written - taken;
                if (ready == 0) break;
                int n = (int)Math.Min(ready, frames - done);
                Copy(interleaved.Slice(done * channels, n * channels), taken);
                taken += n;
                done += n;
                Monitor.PulseAll(gate);
            }
        }
        return done;
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            Monitor.PulseAll(gate);
        }
    }

    private void Copy(Span<float> into, long fromFrame)
    {
        int at = (int)(fromFrame % capacity);
        int first = Math.Min(into.Length / channels, capacity - at);
        ring.AsSpan(at * channels, first * channels).CopyTo(into);
        if (first * channels < into.Length) ring.AsSpan(0, into.Length - first * channels).CopyTo(into[(first * channels)..]);
    }

    private void Run()
    {
        var chunk = new float[chunkFrames * channels];
        try
        {
            while (true)
            {
                lock (gate)
                {
                    while (!disposed && capacity - (written - taken) < chunkFrames) Monitor.Wait(gate);
                    if (disposed) return;
                }
                int got = Math.Clamp(source.Read(chunk), 0, chunkFrames);
                lock (gate)
                {
                    int at = (int)(written % capacity);
                    int first = Math.Min(got, capacity - at);
                    chunk.AsSpan(0, first * channels).CopyTo(ring.AsSpan(at * channels));
                    chunk.AsSpan(first * channels, (got - first) * channels).CopyTo(ring);
                    written += got;
                    if (got < chunkFrames) ended = true;
                    Monitor.PulseAll(gate);
                    if (ended) return;
                }
            }
        }
        catch (Exception e)
        {
            lock (gate)
            {
                Failure = e;
                ended = true;
                Monitor.PulseAll(gate);
            }
        }
        finally
        {
            source.Dispose();
        }
    }
}
