using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dustline.Engine;
using Dustline.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Dustline.Backend.Raylib;

/// <summary>
/// Streams the engine's mix to the sound device. The frame loop mixes into a ring a little ahead
/// of the device; the device's own thread drains it. How far ahead follows the frame time, so a
/// 20 fps frame never lets the ring run dry; if a hitch does, the sound fades out and back in
/// instead of clicking. Without a device the game plays silently.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioDevice, IDisposable
{
    // Frames the device asks for at a time (about 21 ms).
    private const int DevicePeriod = 1024;

    // The device callback carries no user pointer, so it reaches the one open output through here.
    private static RaylibAudioOutput? live;

    private readonly GameEngine engine;
    private readonly SampleRing ring = new(1 << 15);
    private readonly MixPacer pacer = new(DevicePeriod);
    private AudioStream stream;
    private bool disposed;

    private RaylibAudioOutput(GameEngine engine, AudioStream stream)
    {
        this.engine = engine;
        this.stream = stream;
    }

    /// <summary>Opens the default sound device and makes it the engine's; null (after one log line) when there is none.</summary>
    public static RaylibAudioOutput? Open(GameEngine engine)
    {
        if (live != null) throw new InvalidOperationException("The sound device is already open.");
        if (!MayHaveSoundDevice())
        {
            engine.Log.Info("no sound device: the game runs silently");
            return null;
        }
        // The audio library's own complaints would only repeat the line below.
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        RL.InitAudioDevice();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!RL.IsAudioDeviceReady())
        {
            engine.Log.Info("no sound device: the game runs silently");
            return null;
        }
        RL.SetAudioStreamBufferSizeDefault(DevicePeriod);
        var stream = RL.LoadAudioStream(AudioSystem.SampleRate, 32, AudioSystem.Channels);
        if (!RL.IsAudioStreamValid(stream))
        {
            RL.CloseAudioDevice();
            engine.Log.Info("the sound device refused a float stereo stream: the game runs silently");
            return null;
        }
        var output = new RaylibAudioOutput(engine, stream);
        live = output;
        RL.SetAudioStreamCallback(stream, &Fill);
        RL.PlayAudioStream(stream);
        engine.Audio.Device = output;
        return output;
    }

    /// <summary>
    /// False only where there is plainly nothing to play on: a Linux box with no sound cards and no
    /// sound server (as in containers), where probing would fill the console with library errors.
    /// </summary>
    public static bool MayHaveSoundDevice()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return true;
        return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
    }

    public int FramesToRender(int framesByClock) => pacer.FramesToRender(framesByClock, ring.Count);

    public void Write(ReadOnlySpan<float> interleaved) => ring.Write(interleaved);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (engine.Audio.Device == this) engine.Audio.Device = null;
        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
        RL.CloseAudioDevice();
        live = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioSystem.Channels);
        if (live is { } o) o.ring.Read(output);
        else output.Clear();
    }
}

/// <summary>
/// Decides how much to mix each frame: enough to keep the device's queue about one and a half
/// frames plus one device period ahead, with the frame length smoothed so one slow frame does not
/// swing it.
/// </summary>
internal sealed class MixPacer
{
    private readonly int devicePeriod;
    private double frameFrames = -1;

    public MixPacer(int devicePeriod) => this.devicePeriod = devicePeriod;

    /// <summary>Frames the queue is kept ahead by, as things stand.</summary>
    public int Lead => (int)(1.5 * Math.Max(frameFrames, 0) + devicePeriod);

    public int FramesToRender(int framesByClock, int queued)
    {
        frameFrames = frameFrames < 0 ? framesByClock : frameFrames + (framesByClock - frameFrames) * 0.2;
        return Math.Max(0, Lead - queued);
    }
}

/// <summary>
/// Single-writer, single-reader ring of stereo frames between the frame loop and the device
/// thread. A read that finds it short fades the last sample out, and the next data fades in,
/// so a gap is a soft dip rather than a click.
/// </summary>
internal sealed class SampleRing
{
    private const int Fade = 64;
    private readonly float[] data;
    private readonly int mask;
    private long written;
    private long read;
    private float lastL, lastR;
    private bool fadeIn;

    /// <summary><paramref name="frames"/> must be a power of two.</summary>
    public SampleRing(int frames)
    {
        data = new float[frames * 2];
        mask = frames * 2 - 1;
    }

    public int Capacity => data.Length / 2;

    /// <summary>Frames written and not yet read.</summary>
    public int Count => (int)((Volatile.Read(ref written) - Volatile.Read(ref read)) / 2);

    /// <summary>Underruns so far (reads that found too little).</summary>
    public int Underruns { get; private set; }

    /// <summary>Adds frames; what does not fit is dropped (the device has stalled).</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        long w = written;
        long free = data.Length - (w - Volatile.Read(ref read));
        int n = (int)Math.Min(interleaved.Length & ~1, free);
        for (int i = 0; i < n; i++) data[(int)((w + i) & mask)] = interleaved[i];
        Volatile.Write(ref written, w + n);
    }

    public void Read(Span<float> output)
    {
        long r = read;
        int available = (int)(Volatile.Read(ref written) - r);
        int n = Math.Min(available, output.Length & ~1);
        for (int i = 0; i < n; i++) output[i] = data[(int)((r + i) & mask)];
        Volatile.Write(ref read, r + n);
        if (n > 0 && fadeIn)
        {
            int f = Math.Min(Fade, n / 2);
            for (int k = 0; k < f; k++)
            {
                float g = (k + 1) / (float)(Fade + 1);
                output[2 * k] *= g;
                output[2 * k + 1] *= g;
            }
            fadeIn = false;
        }
        if (n >= 2)
        {
            lastL = output[n - 2];
            lastR = output[n - 1];
        }
        if (n == output.Length) return;

        Underruns++;
        int frames = (output.Length - n) / 2;
        for (int k = 0; k < frames; k++)
        {
            float g = k < Fade ? 1f - (k + 1) / (float)Fade : 0f;
            output[n + 2 * k] = lastL * g;
            output[n + 2 * k + 1] = lastR * g;
        }
        lastL = lastR = 0f;
        fadeIn = true;
    }
}
