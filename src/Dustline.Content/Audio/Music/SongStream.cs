using Dustline.Engine.Audio;

namespace Dustline.Content.Audio.Music;

/// <summary>
/// Plays a <see cref="Song"/> as the mixer pulls it: in fixed chunks, it starts the notes that
/// fall in the chunk on voices kept from a pool, adds what every sounding note plays into its
/// bus, runs each bus's echo and the room, and masters the sum. The chunks do not depend on how
/// the stream is read, so the piece comes out the same sample for sample; nothing is allocated
/// once it is open, and it holds a chunk of sound, the echoes' and the room's memory, no more.
/// </summary>
internal sealed class SongStream : IAudioStream
{
    /// <summary>Frames made at a time.</summary>
    public const int Chunk = 256;

    /// <summary>How hard the master's saturation is driven.</summary>
    public const float MasterDrive = 1.3f;

    private readonly Song.Placed[] score;
    private readonly int length;
    private readonly bool loop;
    private readonly SongLevels? levels;
    private readonly Strip[] strips;
    private readonly Stack<ToneVoice>[] pools;
    private readonly Sounding[] sounding;
    private int soundingCount;
    private readonly Reverb reverb = new();
    private DcBlocker dcLeft, dcRight;
    private readonly float[] masterL = new float[Chunk], masterR = new float[Chunk];
    private readonly float[] sendL = new float[Chunk], sendR = new float[Chunk];
    private readonly float[] noteL = new float[Chunk], noteR = new float[Chunk];
    private readonly float[] output = new float[Chunk * 2];
    private int outputAt, outputCount;
    private long time;
    private long roundStart;
    private int next;

    /// <param name="levels">The master's settings; null plays the bare mix (for measuring it).</param>
    public SongStream(Song song, SongLevels? levels, bool loop)
    {
        score = song.Score;
        length = song.Length;
        this.loop = loop;
        this.levels = levels;
        strips = song.Buses.Select(b => new Strip(b)).ToArray();
        var needed = song.VoicesNeeded;
        pools = new Stack<ToneVoice>[needed.Length];
        for (int k = 0; k < needed.Length; k++)
        {
            pools[k] = new Stack<ToneVoice>(needed[k]);
            for (int i = 0; i < needed[k]; i++) pools[k].Push(ToneVoice.For((ToneKind)k));
        }
        // Each voice gets room for any note of its instrument (a string's delay line).
        foreach (var kind in score.GroupBy(n => n.Tone.Kind))
        {
            var tones = kind.Select(n => n.Tone).DistinctBy(t => t.Midi).ToArray();
            foreach (var voice in pools[(int)kind.Key])
                foreach (var t in tones) voice.Reserve(t);
        }
        sounding = new Sounding[needed.Sum() + 1];
    }

    public int Read(Span<float> interleaved)
    {
        int frames = interleaved.Length / 2, done = 0;
        while (done < frames)
        {
            if (outputAt == outputCount && !MakeChunk()) break;
            int n = Math.Min(frames - done, outputCount - outputAt);
            output.AsSpan(outputAt * 2, n * 2).CopyTo(interleaved.Slice(done * 2, n * 2));
            outputAt += n;
            done += n;
        }
        return done;
    }

    public void Dispose() { }

    /// <summary>Makes the next chunk; false when a stream that does not loop has played its one time round.</summary>
    private bool MakeChunk()
    {
        int n = loop ? Chunk : (int)Math.Min(Chunk, length - time);
        if (n <= 0) return false;
        foreach (var s in strips) s.Clear(n);
        StartNotes(n);
        PlayNotes(n);

        Array.Clear(masterL, 0, n);
        Array.Clear(masterR, 0, n);
        Array.Clear(sendL, 0, n);
        Array.Clear(sendR, 0, n);
        foreach (var s in strips) s.MixInto(masterL, masterR, sendL, sendR, n);
        reverb.Process(sendL, sendR, masterL, masterR, n);

        for (int i = 0; i < n; i++)
        {
            float l = masterL[i], r = masterR[i];
            if (levels is { } m)
            {
                l = dcLeft.Process(Synth.Drive(l * m.PreGain, MasterDrive)) * m.Gain;
                r = dcRight.Process(Synth.Drive(r * m.PreGain, MasterDrive)) * m.Gain;
            }
            output[2 * i] = l;
            output[2 * i + 1] = r;
        }
        outputAt = 0;
        outputCount = n;
        time += n;
        return true;
    }

    /// <summary>Takes a voice for every note that starts in the chunk, round the loop's end too.</summary>
    private void StartNotes(int n)
    {
        if (score.Length == 0) return;
        while (true)
        {
            if (next == score.Length)
            {
                if (!loop) return;
                next = 0;
                roundStart += length;
            }
            ref readonly var note = ref score[next];
            long at = roundStart + note.Start;
            if (at >= time + n) return;
            var pool = pools[(int)note.Tone.Kind];
            // The pool holds as many as ever sound together; one more is made only if that count was wrong.
            var voice = pool.Count > 0 ? pool.Pop() : Reserved(note.Tone);
            voice.Start(note.Tone);
            if (soundingCount < sounding.Length)
                sounding[soundingCount++] = new Sounding(voice, note.Bus, note.GainL, note.GainR, (int)Math.Max(0, at - time), note.Tone.Length, note.Tone.Stereo);
            else pool.Push(voice);
            next++;
        }
    }

    private static ToneVoice Reserved(in Tone tone)
    {
        var voice = ToneVoice.For(tone.Kind);
        voice.Reserve(tone);
        return voice;
    }

    private void PlayNotes(int n)
    {
        for (int a = 0; a < soundingCount; a++)
        {
            ref var s = ref sounding[a];
            int count = Math.Min(n - s.Offset, s.Length - s.Played);
            var l = noteL.AsSpan(0, count);
            var r = noteR.AsSpan(0, count);
            s.Voice.Render(l, r);
            var strip = strips[s.Bus];
            for (int k = 0; k < count; k++)
            {
                float tail = Song.Bus.Tail(s.Played + k, s.Length);
                int j = s.Offset + k;
                if (s.Stereo)
                {
                    strip.Left[j] += l[k] * tail * s.GainL;
                    strip.Right[j] += r[k] * tail * s.GainR;
                }
                else
                {
                    float x = l[k] * tail;
                    strip.Left[j] += x * s.GainL;
                    strip.Right[j] += x * s.GainR;
                }
            }
            s.Played += count;
            s.Offset = 0;
        }
        // Notes that have finished give their voices back, in an order that does not depend on timing.
        int kept = 0;
        for (int a = 0; a < soundingCount; a++)
        {
            if (sounding[a].Played >= sounding[a].Length) pools[(int)sounding[a].Voice.Tone.Kind].Push(sounding[a].Voice);
            else sounding[kept++] = sounding[a];
        }
        for (int a = kept; a < soundingCount; a++) sounding[a] = default;
        soundingCount = kept;
    }

    /// <summary>Takes out any offset the saturation leaves, from silence on, so the music starts without a step.</summary>
    private struct DcBlocker
    {
        // About 5 Hz at the synth's rate: far below the lowest bass note.
        private const float Pole = 1f - 2f * MathF.PI * 5f / Synth.Rate;
        private float lastIn, lastOut;

        public float Process(float x)
        {
            float y = x - lastIn + Pole * lastOut;
            lastIn = x;
            lastOut = y;
            return y;
        }
    }

    private struct Sounding
    {
        public readonly ToneVoice Voice;
        public readonly int Bus;
        public readonly float GainL, GainR;
        public int Offset;
        public readonly int Length;
        public int Played;
        public readonly bool Stereo;

        public Sounding(ToneVoice voice, int bus, float gainL, float gainR, int offset, int length, bool stereo)
        {
            Voice = voice;
            Bus = bus;
            GainL = gainL;
            GainR = gainR;
            Offset = offset;
            Length = length;
            Played = 0;
            Stereo = stereo;
        }
    }

    /// <summary>A bus as it plays: this chunk's sound and its ping-pong echo's memory.</summary>
    private sealed class Strip
    {
        private readonly float gain, send, echo;
        private readonly float[]? dryL, dryR, wetL, wetR;
        private Biquad damp = Biquad.LowPass(3500f, 0.7f, Synth.Rate);
        private int at;

        public Strip(Song.Bus bus)
        {
            gain = bus.Gain;
            send = bus.ReverbSend;
            echo = bus.Echo;
            if (echo > 0f)
            {
                int d = bus.EchoDelay;
                dryL = new float[d];
                dryR = new float[d];
                wetL = new float[d];
                wetR = new float[d];
            }
        }

        public readonly float[] Left = new float[Chunk];
        public readonly float[] Right = new float[Chunk];

        public void Clear(int n)
        {
            Array.Clear(Left, 0, n);
            Array.Clear(Right, 0, n);
        }

        public void MixInto(float[] masterL, float[] masterR, float[] sendL, float[] sendR, int n)
        {
            if (echo > 0f) Echo(n);
            for (int i = 0; i < n; i++)
            {
                float l = Left[i] * gain, r = Right[i] * gain;
                masterL[i] += l;
                masterR[i] += r;
                sendL[i] += l * send;
                sendR[i] += r * send;
            }
        }

        /// <summary>Each side's repeats come back on the other side, the left ones darkened, one delay later.</summary>
        private void Echo(int n)
        {
            int d = dryL!.Length;
            for (int i = 0; i < n; i++)
            {
                float inL = dryR![at] * 0.5f + wetR![at] * echo;
                float inR = dryL[at] * 0.5f + wetL![at] * echo;
                float outL = damp.Process(inL);
                dryL[at] = Left[i];
                dryR[at] = Right[i];
                wetL[at] = outL;
                wetR[at] = inR;
                Left[i] += outL * echo;
                Right[i] += inR * echo;
                if (++at == d) at = 0;
            }
        }
    }
}
