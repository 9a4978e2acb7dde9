/*
 * Measures pitch, level and peak of rendered samples, and finds data files beside the tests.
 * Fundamental and Rms take one channel, which Mono can cut from an interleaved stereo mix, while
 * Peak reads that mix directly.
 */
using System.Runtime.CompilerServices;

namespace Dustline.Content.Tests.Audio;

/// <summary>Measurements of rendered sound for tests.</summary>
internal static class SoundProbe
{
    /// <summary>
    /// The fundamental near <paramref name="expectedHz"/> (searched from 0.7 to 1.4 times it) by
    /// normalised autocorrelation with a parabolic peak fit.
    /// </summary>
    public static float Fundamental(ReadOnlySpan<float> mono, int rate, float expectedHz)
    {
        // Lags are periods in samples: at 48000 Hz and an expected 100 Hz they run from 342 to
        // 686.
        int minLag = (int)(rate / (expectedHz * 1.4f)), maxLag = (int)(rate / (expectedHz * 0.7f)) + 1;
        // Every lag sums the same n products, with the largest index just inside the span. If the
        // span is too short for that, all correlations stay 0 and the result is meaningless.
        int n = mono.Length - maxLag - 1;
        var r = new double[maxLag + 2];
        // Goes one lag past each end so that the peak fit has both neighbours.
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0, e0 = 0, e1 = 0;
            for (int i = 0; i < n; i++)
            {
                sum += mono[i] * (double)mono[i + lag];
                e0 += mono[i] * (double)mono[i];
                e1 += mono[i + lag] * (double)mono[i + lag];
            }
            // The tiny term makes silence give 0 and not NaN.
            r[lag] = sum / Math.Sqrt(e0 * e1 + 1e-20);
        }
        int best = minLag;
        for (int lag = minLag; lag <= maxLag; lag++) if (r[lag] > r[best]) best = lag;
        double a = r[best - 1], b = r[best], c = r[best + 1];
        // Vertex of the parabola through three points: 0.8, 1, 0.9 shifts the peak 0.17 of a lag
        // towards the higher neighbour.
        double shift = (a - 2 * b + c) == 0 ? 0 : 0.5 * (a - c) / (a - 2 * b + c);
        return (float)(rate / (best + shift));
    }

    public static float[] Mono(IReadOnlyList<float> interleaved, int fromFrame, int frames)
    {
        var m = new float[frames];
        for (int i = 0; i < frames; i++) m[i] = 0.5f * (interleaved[2 * (fromFrame + i)] + interleaved[2 * (fromFrame + i) + 1]);
        return m;
    }

    public static float Peak(IReadOnlyList<float> interleaved, int fromFrame, int frames)
    {
        float p = 0f;
        for (int i = 2 * fromFrame; i < 2 * (fromFrame + frames); i++) p = MathF.Max(p, MathF.Abs(interleaved[i]));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * (double)x;
        // Dividing by at least 1 makes an empty span give 0.
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>A file that sits beside this source file.</summary>
    public static string Beside(string name, [CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, name);
}
