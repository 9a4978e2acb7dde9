namespace Dustline.Engine.Audio;

/// <summary>
/// The last stage of the mix: a look-ahead peak limiter on the stereo master. It delays the sound
/// by <see cref="LookAheadFrames"/> and lowers the gain smoothly over that much time before a peak
/// arrives, so a pile-up of impacts comes out a little quieter instead of clipped; the gain then
/// recovers over <see cref="ReleaseSeconds"/>. Both channels share one gain, so the stereo image
/// holds. Nothing below the ceiling is touched, and nothing is allocated while it runs.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>How far ahead it looks, and so how long the gain takes to come down: 1.3 ms.</summary>
    public const int LookAheadFrames = 64;

    private const int Channels = AudioSystem.Channels;
    private const int Window = LookAheadFrames + 1;

    // Gains this close to 1 are taken as 1, so a quiet mix comes out bit for bit as it went in.
    private const float Unity = 0.99999f;

    private readonly float[] delay = new float[LookAheadFrames * Channels];
    private int delayAt;

    // The smallest gain wanted over the look-ahead window, as a rising queue of (frame, gain).
    private readonly long[] wedgeFrame = new long[Window];
    private readonly float[] wedgeGain = new float[Window];
    private int wedgeHead, wedgeCount;
    private long frame;

    // The released gain of the last LookAheadFrames frames; their mean is the gain applied.
    private readonly float[] recent = new float[LookAheadFrames];
    private int recentAt;
    private double recentSum = LookAheadFrames;
    private int recentBelowUnity;
    // Kept in double: a float near 1 would stop creeping up before it got there.
    private double released = 1.0;

    private float ceiling;
    private float ceilingDb;
    private float releaseSeconds;
    private double releaseStep;

    public MasterLimiter()
    {
        Array.Fill(recent, 1f);
        CeilingDb = -1f;
        ReleaseSeconds = 0.15f;
    }

    /// <summary>The highest level that comes out, in dB below full scale (−1 dB by default; −20 … 0).</summary>
    public float CeilingDb
    {
        get => ceilingDb;
        set
        {
            ceilingDb = float.IsFinite(value) ? Math.Clamp(value, -20f, 0f) : -1f;
            ceiling = Decibels.ToGain(ceilingDb);
        }
    }

    /// <summary>Seconds the gain takes to come most of the way back after a peak (0.15 s by default).</summary>
    public float ReleaseSeconds
    {
        get => releaseSeconds;
        set
        {
            releaseSeconds = float.IsFinite(value) ? Math.Clamp(value, 0.001f, 10f) : 0.15f;
            releaseStep = 1.0 - Math.Exp(-1.0 / (releaseSeconds * AudioSystem.SampleRate));
        }
    }

    /// <summary>The gain applied to the last frame that came out (1 while nothing is limited).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Limits interleaved stereo frames in place; what comes out is what went in <see cref="LookAheadFrames"/> frames before.</summary>
    public void Process(Span<float> interleaved)
    {
        float gain = Gain;
        for (int i = 0; i + 1 < interleaved.Length; i += Channels)
        {
            float left = interleaved[i], right = interleaved[i + 1];
            float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            // What this frame needs to stay under the ceiling; NaN asks for nothing.
            float wanted = peak > ceiling ? (float.IsFinite(peak) ? ceiling / peak : 0f) : 1f;
            float least = PushWanted(wanted);

            // Down at once to the least wanted in the window, back up slowly.
            released = least < released ? least : released + (least - released) * releaseStep;
            if (released > Unity) released = 1.0;
            gain = Average((float)released);

            float outLeft = delay[delayAt], outRight = delay[delayAt + 1];
            delay[delayAt] = left;
            delay[delayAt + 1] = right;
            delayAt += Channels;
            if (delayAt == delay.Length) delayAt = 0;

            if (gain < 1f)
            {
                // The mean of gains that are each low enough is low enough; the clamp only
                // catches the last bit of rounding.
                outLeft = Math.Clamp(outLeft * gain, -ceiling, ceiling);
                outRight = Math.Clamp(outRight * gain, -ceiling, ceiling);
            }
            interleaved[i] = outLeft;
            interleaved[i + 1] = outRight;
        }
        Gain = gain;
    }

    /// <summary>Forgets the sound in flight: the delay holds silence and the gain is back at 1.</summary>
    public void Reset()
    {
        Array.Clear(delay);
        delayAt = 0;
        wedgeHead = wedgeCount = 0;
        Array.Fill(recent, 1f);
        recentAt = 0;
        recentSum = LookAheadFrames;
        recentBelowUnity = 0;
        released = 1.0;
        Gain = 1f;
    }

    /// <summary>Adds this frame's wanted gain and returns the least over the frame leaving the delay and those after it.</summary>
    private float PushWanted(float wanted)
    {
        long now = frame++;
        if (wedgeCount > 0 && wedgeFrame[wedgeHead] <= now - Window)
        {
            wedgeHead = wedgeHead + 1 == Window ? 0 : wedgeHead + 1;
            wedgeCount--;
        }
        // Later frames that want less make earlier ones that want more irrelevant.
        while (wedgeCount > 0 && wedgeGain[Slot(wedgeCount - 1)] >= wanted) wedgeCount--;
        int slot = Slot(wedgeCount);
        wedgeFrame[slot] = now;
        wedgeGain[slot] = wanted;
        wedgeCount++;
        return wedgeGain[wedgeHead];
    }

    private int Slot(int offset) => (wedgeHead + offset) % Window;

    /// <summary>The mean of the last <see cref="LookAheadFrames"/> released gains: the smooth way down.</summary>
    private float Average(float latest)
    {
        float old = recent[recentAt];
        if (old < 1f) recentBelowUnity--;
        if (latest < 1f) recentBelowUnity++;
        recent[recentAt] = latest;
        recentAt = recentAt + 1 == LookAheadFrames ? 0 : recentAt + 1;
        recentSum += latest - (double)old;
        if (recentBelowUnity == 0)
        {
            // Exactly 1 again, with the sum's rounding left behind.
            recentSum = LookAheadFrames;
            return 1f;
        }
        return (float)(recentSum / LookAheadFrames);
    }
}
