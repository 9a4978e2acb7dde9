using System.Numerics;

namespace Dustline.Engine.Audio;

/// <summary>One clip being played: the read position, the applied gains and the targets for the next block.</summary>
internal sealed class Voice
{
    public AudioClip? Clip;
    public AudioSource? Owner;
    public AudioMixerGroup? Group;
    public bool OneShot;
    public bool Loop;
    public float VolumeScale = 1f;

    /// <summary>Read position in frames of the clip.</summary>
    public double Position;
    public double Step;
    public double TargetStep;

    // Gains applied at the end of the last block, and the targets this frame's pose asks for.
    public float GainL, GainR;
    public float TargetL, TargetR;

    /// <summary>Fading out over one block, then freed (a stop or a steal without a click).</summary>
    public bool Releasing;

    /// <summary>Not yet mixed: gains and step jump to their targets instead of ramping.</summary>
    public bool Fresh;

    /// <summary>Ramp in from silence on the first block (started mid-clip, where a jump would click).</summary>
    public bool FadeIn;

    public long Order;

    // A streamed clip's own stream, and the frames of it read so far that are still needed:
    // Window holds frames WindowStart … WindowStart + WindowCount − 1 (absolute, from the start).
    public IAudioStream? Stream;
    public float[]? Window;
    public long WindowStart;
    public int WindowCount;

    /// <summary>The first frame past the end of a stream that has run out; long.MaxValue while it flows.</summary>
    public long StreamEnd = long.MaxValue;

    // Point one-shots have no source: their own place and spatial settings.
    public Vector3 FixedPosition;

    // For Doppler: where the voice was at the last step.
    public Vector3 LastPosition;
    public bool HasLastPosition;

    /// <summary>Sets the voice to play <paramref name="clip"/> from <paramref name="startFrame"/>, opening its stream if it is streamed.</summary>
    public void Begin(AudioClip clip, bool loop, double startFrame)
    {
        Clip = clip;
        Loop = loop;
        Position = startFrame;
        CloseStream();
        if (!clip.IsStreamed)
        {
            // A clip made on a worker starts being made as soon as something plays it.
            clip.Prepare();
            return;
        }
        Stream = clip.OpenStream(loop);
        // Frames of the stream kept for interpolation; a block at the highest step fits many times over.
        Window ??= new float[WindowFrames * 2];
        // One silent frame before the first, so the interpolation at the very start reads nothing old.
        WindowStart = -1;
        WindowCount = 1;
        Window[0] = Window[1] = 0f;
        StreamEnd = long.MaxValue;
        Refill((long)startFrame);
    }

    /// <summary>Frames a streamed voice keeps in its window.</summary>
    public const int WindowFrames = 4096;

    /// <summary>
    /// Moves the window on so that it starts one frame before <paramref name="frame"/> (reading
    /// past anything skipped), and fills the rest from the stream; a stream that runs short is
    /// marked ended, with silence after it.
    /// </summary>
    public void Refill(long frame)
    {
        var window = Window!;
        int ch = Clip!.Channels;
        long keepFrom = Math.Max(WindowStart, frame - 1);
        long next = WindowStart + WindowCount;
        if (keepFrom >= next)
        {
            // Nothing read so far is needed: read on to the frame, throwing the rest away.
            WindowStart = next;
            WindowCount = 0;
            while (WindowStart < keepFrom)
            {
                int n = (int)Math.Min(WindowFrames, keepFrom - WindowStart);
                int skipped = ReadStream(window.AsSpan(0, n * ch), ch);
                WindowStart += skipped;
                if (skipped < n)
                {
                    WindowStart = keepFrom;
                    break;
                }
            }
        }
        else if (keepFrom > WindowStart)
        {
            int drop = (int)(keepFrom - WindowStart);
            int keep = WindowCount - drop;
            Array.Copy(window, drop * ch, window, 0, keep * ch);
            WindowCount = keep;
            WindowStart = keepFrom;
        }
        int room = WindowFrames - WindowCount;
        if (room <= 0) return;
        var into = window.AsSpan(WindowCount * ch, room * ch);
        int got = ReadStream(into, ch);
        into[(got * ch)..].Clear();
        WindowCount = WindowFrames;
    }

    /// <summary>Reads whole frames from the stream until it ends; marks the end when it does.</summary>
    private int ReadStream(Span<float> into, int ch)
    {
        if (StreamEnd != long.MaxValue || Stream is null) return 0;
        int frames = into.Length / ch;
        int got = Math.Clamp(Stream.Read(into), 0, frames);
        if (got < frames) StreamEnd = WindowStart + WindowCount + got;
        return got;
    }

    public void CloseStream()
    {
        Stream?.Dispose();
        Stream = null;
        StreamEnd = long.MaxValue;
        WindowCount = 0;
    }

    public void Reset()
    {
        CloseStream();
        Clip = null;
        Owner = null;
        Group = null;
        OneShot = false;
        Loop = false;
        VolumeScale = 1f;
        Position = 0;
        Step = TargetStep = 0;
        GainL = GainR = TargetL = TargetR = 0f;
        Releasing = false;
        Fresh = true;
        FadeIn = false;
        HasLastPosition = false;
    }
}
