using Dustline.Engine.Audio;

namespace Dustline.Content.Audio.Music;

/// <summary>
/// A looping piece being put together: a tempo, a number of bars, and buses (drums, bass,
/// chords, lead …) that notes are placed on by bar and sixteenth. Notes that ring past the end
/// wrap to the start, and the room and the echo run round the loop, so the piece loops seamlessly.
/// </summary>
internal sealed class Song
{
    private const int Rate = Synth.Rate;
    private readonly List<Bus> buses = new();

    public Song(string name, float bpm, int bars, int seed)
    {
        Name = name;
        Bpm = bpm;
        Bars = bars;
        Random = new SynthRandom(seed);
        StepSamples = 60.0 / bpm / 4.0 * Rate;
        Length = (int)Math.Round(StepSamples * 16 * bars);
    }

    public string Name { get; }
    public float Bpm { get; }
    public int Bars { get; }
    public SynthRandom Random { get; }
    public double StepSamples { get; }
    public int Length { get; }

    /// <summary>Seconds of one sixteenth.</summary>
    public float Step => (float)(StepSamples / Rate);

    /// <summary>Delayed sixteenths on the off-beats, 0 … 0.5 of a sixteenth: the groove's swing.</summary>
    public float Swing { get; set; }

    public Bus AddBus(string name, float gain, float reverb = 0f, float echo = 0f, float echoSteps = 3f)
    {
        var bus = new Bus(this, name, gain, reverb, echo, echoSteps);
        buses.Add(bus);
        return bus;
    }

    /// <summary>Sample position of a sixteenth in a bar (steps may be fractional).</summary>
    public double At(int bar, float step)
    {
        int whole = (int)MathF.Floor(step);
        float swing = whole % 2 == 1 ? Swing : 0f;
        return (bar * 16 + step + swing) * StepSamples;
    }

    /// <summary>Mixes the buses, adds the room and the echoes, and masters to a stereo clip.</summary>
    public AudioClip Render(float loudnessDb = -17f)
    {
        var left = new float[Length];
        var right = new float[Length];
        var sendL = new float[Length];
        var sendR = new float[Length];
        foreach (var bus in buses)
        {
            bus.ApplyEcho();
            for (int i = 0; i < Length; i++)
            {
                float l = bus.Left[i] * bus.Gain, r = bus.Right[i] * bus.Gain;
                left[i] += l;
                right[i] += r;
                sendL[i] += l * bus.ReverbSend;
                sendR[i] += r * bus.ReverbSend;
            }
        }
        var (wetL, wetR) = new Reverb().Process(sendL, sendR);
        for (int i = 0; i < Length; i++)
        {
            left[i] += wetL[i];
            right[i] += wetR[i];
        }
        // A gentle glue on the master: a little saturation rounds the peaks the drums leave.
        float peak = MathF.Max(Synth.Peak(left), Synth.Peak(right));
        float pre = peak > 0f ? 1.15f / peak : 1f;
        for (int i = 0; i < Length; i++)
        {
            left[i] = Synth.Drive(left[i] * pre, 1.3f);
            right[i] = Synth.Drive(right[i] * pre, 1.3f);
        }
        var stereo = Synth.Interleave(left, right);
        Synth.RemoveDc(stereo);
        Synth.Normalise(stereo, loudnessDb, 0.9f);
        return new AudioClip(Name, stereo, Rate, 2);
    }

    /// <summary>One channel strip of the song: its notes, level, room send and echo.</summary>
    internal sealed class Bus
    {
        private readonly Song song;

        public Bus(Song song, string name, float gain, float reverb, float echo, float echoSteps)
        {
            this.song = song;
            Name = name;
            Gain = gain;
            ReverbSend = reverb;
            Echo = echo;
            EchoSteps = echoSteps;
            Left = new float[song.Length];
            Right = new float[song.Length];
        }

        public string Name { get; }
        public float Gain { get; }
        public float ReverbSend { get; }
        public float Echo { get; }
        public float EchoSteps { get; }
        public float[] Left { get; }
        public float[] Right { get; }

        /// <summary>Adds a mono note at a sample position, panned −1 … 1 with equal power.</summary>
        public void Place(double at, float[] note, float pan = 0f, float gain = 1f)
        {
            float angle = (pan + 1f) * MathF.PI / 4f;
            float gl = MathF.Cos(angle) * 1.41421356f * gain, gr = MathF.Sin(angle) * 1.41421356f * gain;
            int start = (int)Math.Round(at);
            int n = song.Length;
            for (int i = 0; i < note.Length; i++)
            {
                int j = ((start + i) % n + n) % n;
                float x = note[i] * Tail(i, note.Length);
                Left[j] += x * gl;
                Right[j] += x * gr;
            }
        }

        public void Place(double at, (float[] Left, float[] Right) note, float gain = 1f)
        {
            int start = (int)Math.Round(at);
            int n = song.Length;
            for (int i = 0; i < note.Left.Length; i++)
            {
                int j = ((start + i) % n + n) % n;
                float g = gain * Tail(i, note.Left.Length);
                Left[j] += note.Left[i] * g;
                Right[j] += note.Right[i] * g;
            }
        }

        /// <summary>The last few milliseconds of a note fade to nothing, whatever its envelope left there.</summary>
        internal static float Tail(int i, int length)
        {
            int left = length - i;
            return left >= 128 ? 1f : left / 128f;
        }

        /// <summary>A ping-pong echo every <see cref="EchoSteps"/> sixteenths, run round the loop so repeats wrap.</summary>
        internal void ApplyEcho()
        {
            if (Echo <= 0f) return;
            int n = song.Length;
            int d = (int)Math.Round(EchoSteps * song.StepSamples);
            var dryL = (float[])Left.Clone();
            var dryR = (float[])Right.Clone();
            var wetL = new float[n];
            var wetR = new float[n];
            var damp = Biquad.LowPass(3500f, 0.7f, Rate);
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < n; i++)
                {
                    int j = (i - d + n) % n;
                    // Left repeats go right and right ones left.
                    float inL = dryR[j] * 0.5f + wetR[j] * Echo;
                    float inR = dryL[j] * 0.5f + wetL[j] * Echo;
                    wetL[i] = damp.Process(inL);
                    wetR[i] = inR;
                }
            }
            for (int i = 0; i < n; i++)
            {
                Left[i] += wetL[i] * Echo;
                Right[i] += wetR[i] * Echo;
            }
        }
    }
}

/// <summary>Note and chord names for writing music in code: "A4", "C#5", "Bb3"; chords "Am7", "Fmaj7", "G", "D9", "Bm7b5".</summary>
internal static class Notes
{
    private static readonly Dictionary<string, int[]> Qualities = new()
    {
        [""] = new[] { 0, 4, 7 },
        ["m"] = new[] { 0, 3, 7 },
        ["7"] = new[] { 0, 4, 7, 10 },
        ["m7"] = new[] { 0, 3, 7, 10 },
        ["maj7"] = new[] { 0, 4, 7, 11 },
        ["m9"] = new[] { 0, 3, 7, 10, 14 },
        ["9"] = new[] { 0, 4, 7, 10, 14 },
        ["maj9"] = new[] { 0, 4, 7, 11, 14 },
        ["sus2"] = new[] { 0, 2, 7 },
        ["sus4"] = new[] { 0, 5, 7 },
        ["7sus4"] = new[] { 0, 5, 7, 10 },
        ["6"] = new[] { 0, 4, 7, 9 },
        ["m7b5"] = new[] { 0, 3, 6, 10 },
        ["add9"] = new[] { 0, 4, 7, 14 },
    };

    /// <summary>MIDI number of a note name with octave ("A4" = 69).</summary>
    public static int Midi(string name)
    {
        int pc = PitchClass(name, out int used);
        int octave = int.Parse(name[used..]);
        return 12 * (octave + 1) + pc;
    }

    private static int PitchClass(string name, out int used)
    {
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note"),
        };
        used = 1;
        if (name.Length > 1 && name[1] == '#') { pc++; used = 2; }
        else if (name.Length > 1 && name[1] == 'b') { pc--; used = 2; }
        return (pc + 12) % 12;
    }

    /// <summary>The root's pitch class (0 = C) and the chord's intervals.</summary>
    public static (int Root, int[] Intervals) Chord(string symbol)
    {
        int root = PitchClass(symbol, out int used);
        string quality = symbol[used..];
        if (!Qualities.TryGetValue(quality, out var intervals)) throw new FormatException($"'{symbol}' is not a chord this writer knows");
        return (root, intervals);
    }

    /// <summary>
    /// A melody line: notes with their length in sixteenths, "E5:2 G5:2 A5:4"; "-:4" is a rest.
    /// Yields the start step, the note and the length.
    /// </summary>
    public static IEnumerable<(float Step, int Midi, float Steps)> Line(string line)
    {
        float at = 0f;
        foreach (var token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            string note = token[..colon];
            float steps = float.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            if (note != "-") yield return (at, Midi(note), steps);
            at += steps;
        }
    }
}
