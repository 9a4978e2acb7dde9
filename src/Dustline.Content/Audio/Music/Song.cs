using Dustline.Engine.Audio;

namespace Dustline.Content.Audio.Music;

/// <summary>
/// How a song is mastered: the gain into the master's saturation and the gain that brings it to
/// its loudness after it. They are measured from the piece once (see <see cref="Song.Measure"/>)
/// and written beside it, since a piece made as it plays cannot look ahead at its own peaks.
/// </summary>
internal readonly record struct SongLevels(float PreGain, float Gain);

/// <summary>
/// A looping piece being written: a tempo, a number of bars, and buses (drums, bass, chords,
/// lead …) that notes are placed on by bar and sixteenth. Nothing is rendered here: the piece is
/// a score that <see cref="SongStream"/> plays as the mixer pulls it, so no piece is ever held
/// whole. Notes ringing past the end ring on into the next time round, and the room and the
/// echoes run on across the loop, so it loops without a seam.
/// </summary>
internal sealed class Song
{
    private const int Rate = Synth.Rate;
    private readonly List<Bus> buses = new();
    private readonly List<Placed> notes = new();
    private Placed[]? score;
    private int[]? voicesNeeded;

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

    /// <summary>Samples once round the loop.</summary>
    public int Length { get; }

    /// <summary>Seconds of one sixteenth.</summary>
    public float Step => (float)(StepSamples / Rate);

    /// <summary>Delayed sixteenths on the off-beats, 0 … 0.5 of a sixteenth: the groove's swing.</summary>
    public float Swing { get; set; }

    /// <summary>The RMS level in dBFS the piece is mastered to (its peaks kept under 0.9).</summary>
    public float LoudnessDb { get; private set; } = -17f;

    /// <summary>The master's settings, from <see cref="Measure"/>.</summary>
    public SongLevels Levels { get; private set; }

    public IReadOnlyList<Bus> Buses => buses;

    /// <summary>Every note, by start; the song is finished once this is first asked for.</summary>
    internal Placed[] Score => score ??= notes.OrderBy(n => n.Start).ToArray();

    /// <summary>The most notes of each instrument sounding at once, round the loop: the voices a stream keeps.</summary>
    internal int[] VoicesNeeded => voicesNeeded ??= CountVoices();

    public Bus AddBus(string name, float gain, float reverb = 0f, float echo = 0f, float echoSteps = 3f)
    {
        var bus = new Bus(this, buses.Count, name, gain, reverb, echo, echoSteps);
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

    /// <summary>Sets the loudness and the master's measured settings; the song is complete.</summary>
    public Song Mastered(float loudnessDb, SongLevels levels)
    {
        LoudnessDb = loudnessDb;
        Levels = levels;
        return this;
    }

    /// <summary>
    /// The piece as a stereo clip made as it plays, each voice on it with its own stream, made on
    /// a worker a little ahead of the mixer.
    /// </summary>
    public AudioClip Clip() => AudioClip.Streamed(Name, Rate, 2, Length, loop => new AudioStreamAhead(new SongStream(this, Levels, loop), 2));

    /// <summary>
    /// Measures the master's settings from the second time round (the first has no tails from the
    /// end in it): the gain into the saturation puts the bare mix's peak at 1.15, and the gain
    /// after it brings the RMS to <see cref="LoudnessDb"/> with the peaks under 0.9.
    /// </summary>
    public SongLevels Measure()
    {
        var round = new float[Length * 2];
        float pre = 1.15f / MathF.Max(1e-6f, Synth.Peak(SecondRound(null, round)));
        SecondRound(new SongLevels(pre, 1f), round);
        float rms = Synth.Rms(round), peak = Synth.Peak(round);
        float gain = rms > 0f ? MathF.Pow(10f, LoudnessDb / 20f) / rms : 1f;
        if (peak * gain > 0.9f) gain = 0.9f / peak;
        return new SongLevels(pre, gain);
    }

    private float[] SecondRound(SongLevels? levels, float[] into)
    {
        using var stream = new SongStream(this, levels, loop: true);
        stream.Read(into);
        stream.Read(into);
        return into;
    }

    private int[] CountVoices()
    {
        var counts = new int[Enum.GetValues<ToneKind>().Length];
        // Three times round, so notes ringing across the loop's end are counted with the next round's.
        foreach (var group in Score.GroupBy(n => n.Tone.Kind))
        {
            var edges = new List<(long At, int Change)>();
            foreach (var n in group)
                for (int pass = 0; pass < 3; pass++)
                {
                    long start = n.Start + (long)pass * Length;
                    edges.Add((start, 1));
                    edges.Add((start + n.Tone.Length, -1));
                }
            edges.Sort((a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Change.CompareTo(b.Change));
            int sounding = 0, most = 0;
            foreach (var (_, change) in edges) most = Math.Max(most, sounding += change);
            counts[(int)group.Key] = most;
        }
        return counts;
    }

    /// <summary>A note on the score: where it starts in the loop, what it is, its bus and its gains left and right.</summary>
    internal readonly record struct Placed(int Start, Tone Tone, int Bus, float GainL, float GainR);

    /// <summary>One channel strip of the song: its notes, level, room send and echo.</summary>
    internal sealed class Bus
    {
        private readonly Song song;

        public Bus(Song song, int index, string name, float gain, float reverb, float echo, float echoSteps)
        {
            this.song = song;
            Index = index;
            Name = name;
            Gain = gain;
            ReverbSend = reverb;
            Echo = echo;
            EchoSteps = echoSteps;
        }

        public int Index { get; }
        public string Name { get; }
        public float Gain { get; }
        public float ReverbSend { get; }
        public float Echo { get; }
        public float EchoSteps { get; }

        /// <summary>Samples between a sound and its echo.</summary>
        public int EchoDelay => Math.Max(1, (int)Math.Round(EchoSteps * song.StepSamples));

        /// <summary>
        /// Puts a note on the bus at a sample position; a mono one panned −1 … 1 with equal power,
        /// a stereo one as it is.
        /// </summary>
        public void Place(double at, Tone tone, float pan = 0f, float gain = 1f)
        {
            if (song.score != null) throw new InvalidOperationException($"'{song.Name}' is finished: no more notes.");
            int n = song.Length;
            int start = ((int)Math.Round(at) % n + n) % n;
            float gl = gain, gr = gain;
            if (!tone.Stereo)
            {
                float angle = (pan + 1f) * MathF.PI / 4f;
                gl = MathF.Cos(angle) * 1.41421356f * gain;
                gr = MathF.Sin(angle) * 1.41421356f * gain;
            }
            song.notes.Add(new Placed(start, tone, Index, gl, gr));
        }

        /// <summary>The last few milliseconds of a note fade to nothing, whatever its envelope left there.</summary>
        internal static float Tail(int i, int length)
        {
            int left = length - i;
            return left >= 128 ? 1f : left / 128f;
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
