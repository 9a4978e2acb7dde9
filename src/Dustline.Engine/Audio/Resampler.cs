namespace Dustline.Engine.Audio;

/// <summary>
/// Reads a voice's clip at any step (clip rate × pitch × Doppler over the output rate) with
/// four-point cubic interpolation and adds it into a stereo block, gliding gain and step from
/// where the last block left them to this block's targets.
/// </summary>
internal static class Resampler
{
    /// <summary>Mixes one block; true when a clip that does not loop has run out.</summary>
    public static bool Mix(Voice v, Span<float> output, int frames, float targetL, float targetR)
    {
        var clip = v.Clip!;
        if (clip.IsStreamed) return MixStream(v, output, frames, targetL, targetR);
        float[] s = clip.ReadySamples!;
        int length = clip.FrameCount;
        if (length == 0) return true;
        bool loop = v.Loop;
        float inv = 1f / frames;
        float gl = v.GainL, gr = v.GainR;
        float dgl = (targetL - gl) * inv, dgr = (targetR - gr) * inv;
        double step = v.Step;
        double dstep = (v.TargetStep - step) * inv;
        double pos = v.Position;
        bool ended = false;

        if (clip.Channels == 1)
        {
            for (int k = 0; k < frames; k++)
            {
                if (pos >= length)
                {
                    if (!loop) { ended = true; break; }
                    pos %= length;
                }
                int i = (int)pos;
                float t = (float)(pos - i);
                float xm1, x0, x1, x2;
                if (i >= 1 && i + 2 < length)
                {
                    xm1 = s[i - 1]; x0 = s[i]; x1 = s[i + 1]; x2 = s[i + 2];
                }
                else
                {
                    xm1 = At(s, i - 1, length, loop); x0 = s[i]; x1 = At(s, i + 1, length, loop); x2 = At(s, i + 2, length, loop);
                }
                float x = Cubic(xm1, x0, x1, x2, t);
                output[2 * k] += x * gl;
                output[2 * k + 1] += x * gr;
                gl += dgl; gr += dgr;
                step += dstep;
                pos += step;
            }
        }
        else
        {
            int ch = clip.Channels;
            for (int k = 0; k < frames; k++)
            {
                if (pos >= length)
                {
                    if (!loop) { ended = true; break; }
                    pos %= length;
                }
                int i = (int)pos;
                float t = (float)(pos - i);
                int im1 = Wrap(i - 1, length, loop), i1 = Wrap(i + 1, length, loop), i2 = Wrap(i + 2, length, loop);
                float l = Cubic(Frame(s, im1, ch, 0), s[i * ch], Frame(s, i1, ch, 0), Frame(s, i2, ch, 0), t);
                float r = Cubic(Frame(s, im1, ch, 1), s[i * ch + 1], Frame(s, i1, ch, 1), Frame(s, i2, ch, 1), t);
                output[2 * k] += l * gl;
                output[2 * k + 1] += r * gr;
                gl += dgl; gr += dgr;
                step += dstep;
                pos += step;
            }
        }
        v.Position = pos;
        v.GainL = targetL;
        v.GainR = targetR;
        v.Step = v.TargetStep;
        return ended;
    }

    /// <summary>
    /// A streamed voice: the same interpolation over the frames its stream has given so far, the
    /// window moved on and filled again whenever the read position nears its end. The stream loops
    /// itself, so the position only grows; it ends when a stream that does not loop runs out.
    /// </summary>
    private static bool MixStream(Voice v, Span<float> output, int frames, float targetL, float targetR)
    {
        var w = v.Window!;
        bool stereo = v.Clip!.Channels == 2;
        float inv = 1f / frames;
        float gl = v.GainL, gr = v.GainR;
        float dgl = (targetL - gl) * inv, dgr = (targetR - gr) * inv;
        double step = v.Step;
        double dstep = (v.TargetStep - step) * inv;
        double pos = v.Position;
        bool ended = false;
        for (int k = 0; k < frames; k++)
        {
            long frame = (long)pos;
            if (frame >= v.StreamEnd)
            {
                ended = true;
                break;
            }
            if (frame + 2 >= v.WindowStart + v.WindowCount || frame - 1 < v.WindowStart) v.Refill(frame);
            int i = (int)(frame - v.WindowStart);
            float t = (float)(pos - frame);
            float l, r;
            if (stereo)
            {
                int b = 2 * i;
                l = Cubic(w[b - 2], w[b], w[b + 2], w[b + 4], t);
                r = Cubic(w[b - 1], w[b + 1], w[b + 3], w[b + 5], t);
            }
            else
            {
                l = r = Cubic(w[i - 1], w[i], w[i + 1], w[i + 2], t);
            }
            output[2 * k] += l * gl;
            output[2 * k + 1] += r * gr;
            gl += dgl; gr += dgr;
            step += dstep;
            pos += step;
        }
        v.Position = pos;
        v.GainL = targetL;
        v.GainR = targetR;
        v.Step = v.TargetStep;
        return ended;
    }

    /// <summary>Catmull-Rom through four neighbouring samples, at <paramref name="t"/> between the middle two.</summary>
    private static float Cubic(float xm1, float x0, float x1, float x2, float t)
    {
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }

    private static float At(float[] s, int i, int length, bool loop)
    {
        if ((uint)i < (uint)length) return s[i];
        if (!loop) return 0f;
        i %= length;
        return s[i < 0 ? i + length : i];
    }

    /// <summary>Frame index of a neighbour, wrapped for a loop; −1 past the ends of a clip that does not loop.</summary>
    private static int Wrap(int i, int length, bool loop)
    {
        if ((uint)i < (uint)length) return i;
        if (!loop) return -1;
        i %= length;
        return i < 0 ? i + length : i;
    }

    private static float Frame(float[] s, int frame, int channels, int channel) =>
        frame < 0 ? 0f : s[frame * channels + Math.Min(channel, channels - 1)];
}
