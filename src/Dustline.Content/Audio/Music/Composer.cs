namespace Dustline.Content.Audio.Music;

/// <summary>
/// Writing helpers over a <see cref="Song"/>: drum grids, chord comping, bass lines and
/// arpeggios from pattern strings, and melodies from note lines. Grids have sixteen characters
/// a bar: 'X' accent, 'x' hit, 'o' ghost, '.' rest, '-' holds the note before.
/// </summary>
internal static class Composer
{
    private static float Velocity(char c) => c switch { 'X' => 1f, 'x' => 0.78f, 'o' => 0.45f, _ => 0f };

    public static void Drum(Song song, Song.Bus bus, int bar, string grid, Func<float, Tone> hit, float pan = 0f)
    {
        for (int s = 0; s < grid.Length && s < 16; s++)
        {
            float v = Velocity(grid[s]);
            if (v > 0f) bus.Place(song.At(bar, s), hit(v * (0.92f + 0.08f * song.Random.Next())), pan);
        }
    }

    /// <summary>Chord tones nearest a centre note, a close voicing that moves little from chord to chord.</summary>
    public static int[] Voicing(string chord, int centre)
    {
        var (root, intervals) = Notes.Chord(chord);
        var notes = new int[intervals.Length];
        for (int i = 0; i < intervals.Length; i++)
        {
            int pc = (root + intervals[i]) % 12;
            int n = centre - ((centre - pc) % 12 + 12) % 12;
            if (centre - n > 6) n += 12;
            notes[i] = n;
        }
        Array.Sort(notes);
        return notes;
    }

    /// <summary>Lengths in sixteenths of the notes a grid starts: each hit lasts through its '-' holds.</summary>
    public static IEnumerable<(int Step, float Velocity, int Steps)> Hits(string grid)
    {
        for (int s = 0; s < grid.Length; s++)
        {
            float v = Velocity(grid[s]);
            if (grid[s] is 'X' or 'x' or 'o')
            {
                int len = 1;
                while (s + len < grid.Length && grid[s + len] == '-') len++;
                yield return (s, v, len);
            }
        }
    }

    public static void Comp(Song song, Song.Bus bus, int bar, string chord, string grid, int centre, Func<int, float, float, Tone> note)
    {
        var voicing = Voicing(chord, centre);
        foreach (var (step, v, steps) in Hits(grid))
        {
            for (int i = 0; i < voicing.Length; i++)
            {
                float pan = voicing.Length == 1 ? 0f : -0.5f + i / (float)(voicing.Length - 1);
                // A strum: each string a few milliseconds after the last.
                bus.Place(song.At(bar, step) + i * 0.006 * Synth.Rate, note(voicing[i], steps * song.Step * 0.95f, v * 0.7f), pan);
            }
        }
    }

    public static void Pad(Song song, Song.Bus bus, int bar, string chord, int centre, int bars = 1, float cutoff = 1600f)
    {
        foreach (var n in Voicing(chord, centre))
            bus.Place(song.At(bar, 0), Instruments.Pad(n, bars * 16 * song.Step * 0.98f, 0.6f, cutoff));
    }

    /// <summary>
    /// A bass line from a grid of chord degrees: 'R' root, '3' third, '5' fifth, '7' seventh,
    /// 'O' root an octave up, '.' rest, '-' hold; lower case plays softer.
    /// </summary>
    public static void Bassline(Song song, Song.Bus bus, int bar, string chord, string grid, int octaveRoot, Func<int, float, float, Tone> note)
    {
        var (root, intervals) = Notes.Chord(chord);
        int baseNote = octaveRoot + root;
        if (baseNote - octaveRoot > 7) baseNote -= 12;
        for (int s = 0; s < grid.Length; s++)
        {
            char c = grid[s];
            if (c is '.' or '-') continue;
            int len = 1;
            while (s + len < grid.Length && grid[s + len] == '-') len++;
            int interval = char.ToUpperInvariant(c) switch
            {
                'R' => 0,
                'O' => 12,
                '3' => intervals[1],
                '5' => intervals.Length > 2 ? intervals[2] : 7,
                '7' => intervals.Length > 3 ? intervals[3] : 10,
                _ => 0,
            };
            float v = char.IsLower(c) ? 0.6f : 0.95f;
            bus.Place(song.At(bar, s), note(baseNote + interval, len * song.Step * 0.9f, v));
        }
    }

    /// <summary>An arpeggio: one chord tone per step, chosen by <paramref name="order"/> (indices into the voicing, 4 and up climb an octave).</summary>
    public static void Arp(Song song, Song.Bus bus, int bar, string chord, int centre, int[] order, float stepsPerNote, Func<int, float, float, Tone> note, float panWidth = 0.4f)
    {
        var voicing = Voicing(chord, centre);
        int count = (int)(16 / stepsPerNote);
        for (int k = 0; k < count; k++)
        {
            int idx = order[k % order.Length];
            int n = voicing[idx % voicing.Length] + 12 * (idx / voicing.Length);
            float pan = panWidth * MathF.Sin(k * 0.9f);
            float accent = k % 4 == 0 ? 1f : 0.75f;
            bus.Place(song.At(bar, k * stepsPerNote), note(n, stepsPerNote * song.Step * 0.9f, accent), pan);
        }
    }

    public static void Melody(Song song, Song.Bus bus, int bar, string line, Func<int, float, float, Tone> note, float pan = 0f)
    {
        foreach (var (step, midi, steps) in Notes.Line(line))
        {
            int b = bar + (int)(step / 16);
            bus.Place(song.At(b, step % 16), note(midi, steps * song.Step * 0.92f, 0.85f), pan);
        }
    }
}
