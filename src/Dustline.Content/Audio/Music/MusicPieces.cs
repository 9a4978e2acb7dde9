/*
 * Scores four sixteen-bar loops as code and hands each out as a streamed clip, written on first
 * request. Each writer makes a seeded Song, adds its buses, then walks the bars while Composer
 * turns pattern strings into notes on those buses, and ends by storing the mastering levels. Drum
 * velocities and the noise seeds of drums and plucks draw on the song's one random source, so
 * adding, dropping or reordering such a call changes the draws after it. The levels are constants
 * that belong to the finished mix, so they go stale when notes, gains or tempo change.
 */
using Dustline.Engine.Audio;
using static Dustline.Content.Audio.Music.Composer;

namespace Dustline.Content.Audio.Music;

/// <summary>
/// The game's music, composed in code: a laid-back menu groove and one piece per world. Each is
/// written once (a score: cheap) and synthesised as it plays, so none is ever held whole; each
/// loops seamlessly.
/// </summary>
public static class MusicPieces
{
    /// <summary>
    /// The default Lazy mode lets one thread write the song while others wait. It also keeps a
    /// thrown exception: a chord or note name that Notes rejects fails at the first read and again
    /// at each later one.
    /// </summary>
    private static readonly Lazy<AudioClip> MenuCache = new(() => WriteMenu().Clip());
    private static readonly Lazy<AudioClip> DesertCache = new(() => WriteDesert().Clip());
    private static readonly Lazy<AudioClip> ArcticCache = new(() => WriteArctic().Clip());
    private static readonly Lazy<AudioClip> MoonCache = new(() => WriteMoon().Clip());

    /// <summary>"Dust and Chrome": electric piano, bass and brushed drums under a warm lead, 96 bpm, A minor.</summary>
    public static AudioClip Menu => MenuCache.Value;

    /// <summary>"Sidewinder": twanging plucked strings, a driving beat and a snaking lead, 132 bpm, E Phrygian dominant.</summary>
    public static AudioClip Desert => DesertCache.Value;

    /// <summary>"Whiteout": icy arpeggios, wide strings and a four-on-the-floor pulse, 112 bpm, D minor.</summary>
    public static AudioClip Arctic => ArcticCache.Value;

    /// <summary>"Low Gravity": floating bells, half-time drums and a deep sub, 88 bpm, F Lydian.</summary>
    public static AudioClip Moon => MoonCache.Value;

    /// <summary>The menu music first, then the three worlds' pieces, as the music player's list.</summary>
    public static AudioClip[] All => new[] { Menu, Desert, Arctic, Moon };

    /// <summary>
    /// Returns a fresh Song on each call, not the clip, so Measure can run on it without finishing
    /// or changing the one behind the cached clip.
    /// </summary>
    internal static Song WriteMenu()
    {
        // A sixteenth lasts 60 / 96 / 4 = 0.156 s, so the loop's 256 of them take 40 s. Swing must
        // be set before notes are placed, because At adds it during placing: odd steps land 0.14
        // of a sixteenth, about 22 ms, late.
        var song = new Song("DustAndChrome", 96f, 16, seed: 101) { Swing = 0.14f };
        var rng = song.Random;
        var drums = song.AddBus("Drums", 0.8f, reverb: 0.12f);
        var bass = song.AddBus("Bass", 0.75f);
        var keys = song.AddBus("Keys", 0.55f, reverb: 0.3f);
        var pad = song.AddBus("Pad", 0.35f, reverb: 0.4f);
        var lead = song.AddBus("Lead", 0.5f, reverb: 0.35f, echo: 0.3f, echoSteps: 3f);

        string[] chords = { "Am9", "Fmaj7", "Cmaj7", "G6", "Dm9", "Am9", "Bm7b5", "E7" };
        // One line per bar, sixteen in all, because the loop indexes this by bar without wrapping.
        // The lengths in a line add up to 16; a longer line would spill over the next bar's tune.
        string[] melody =
        {
            "E5:6 D5:2 C5:4 A4:4", "C5:6 E5:2 A5:8", "G5:4 E5:4 D5:2 E5:2 G5:4", "D5:12 -:4",
            "F5:4 E5:2 D5:2 C5:4 D5:4", "E5:8 C5:4 B4:4", "A4:4 B4:4 D5:4 F5:4", "E5:8 G#4:4 B4:4",
            "A5:6 G5:2 E5:4 C5:4", "A5:4 C6:4 B5:2 A5:2 G5:4", "E5:6 G5:2 B5:8", "A5:4 G5:4 E5:4 D5:4",
            "F5:6 A5:2 C6:4 A5:4", "G5:4 E5:4 C5:4 E5:4", "D5:4 F5:4 A5:6 G#5:2", "B5:8 G#5:4 E5:4",
        };
        for (int bar = 0; bar < 16; bar++)
        {
            string chord = chords[bar % 8];
            // The eight chords go round twice, so the snare fill falls on bars 7 and 15, just
            // before the first chord returns.
            bool fill = bar % 8 == 7;
            Drum(song, drums, bar, "x.....x...x.....", v => Instruments.Kick(v * 0.9f, rng));
            Drum(song, drums, bar, fill ? "....x.......x.xo" : "....x.......x...", v => Instruments.Snare(v * 0.55f, rng, 0.12f), 0.1f);
            // Step 15 is the one odd step that anything in this piece lands on, so the swing is
            // heard in this last ghost hit and in the snare fill's.
            Drum(song, drums, bar, "x.o.x.o.x.o.x.oo", v => Instruments.Hat(v * 0.35f, 0.03f, rng), 0.3f);
            Drum(song, drums, bar, "..x...x...x...x.", v => Instruments.Shaker(v * 0.4f, rng), -0.35f);
            // '7' picks the chord's fourth tone by position, so over G6 it gives the sixth, 9
            // semitones up, not a seventh.
            Bassline(song, bass, bar, chord, bar % 2 == 0 ? "R-----R.5-----O." : "R-----5.R---7-5.", 33, (n, len, v) => Instruments.Bass(n, len, v, 0.35f));
            // Voicing folds each chord tone to within 6 semitones of note 62: Am9 becomes 57, 59,
            // 60, 64, 67. The grid's holds make chords of 6, 4 and 6 sixteenths.
            Comp(song, keys, bar, chord, "x-----x---x-----", 62, (n, len, v) => Instruments.Fm(n, len, v, 1f, 1.6f, 1.1f));
            // Placed on even bars and held for two, so the Am9 pad goes on sounding under the
            // Fmaj7 bar.
            if (bar % 2 == 0) Pad(song, pad, bar, chords[bar % 8], 57, bars: 2, cutoff: 1200f);
            Melody(song, lead, bar, melody[bar], (n, len, v) => Instruments.Lead(n, len, v * 0.8f, 0.45f, 0.7f), 0.1f);
        }
        // Measure aims for the loudness given here and returns the two levels; run it again after
        // changing the mix and copy its result. Its pre-gain is 1.15 / peak, so 0.541 answers to a
        // bare mix peaking near 2.12.
        return song.Mastered(-19f, new SongLevels(0.5411891f, 0.35267594f));
    }

    internal static Song WriteDesert()
    {
        var song = new Song("Sidewinder", 132f, 16, seed: 202);
        var rng = song.Random;
        var drums = song.AddBus("Drums", 0.85f, reverb: 0.1f);
        var bass = song.AddBus("Bass", 0.7f);
        var strings = song.AddBus("Strings", 0.6f, reverb: 0.25f, echo: 0.2f, echoSteps: 3f);
        var lead = song.AddBus("Lead", 0.5f, reverb: 0.3f, echo: 0.25f, echoSteps: 3f);
        var pad = song.AddBus("Pad", 0.25f, reverb: 0.4f);

        string[] chords = { "Em", "F", "Em", "D", "Em", "F", "G", "B7" };
        string[] riff =
        {
            "E4:2 -:1 E4:1 G4:2 A4:2 B4:3 A4:1 G4:2 F4:2", "F4:2 -:1 F4:1 A4:2 C5:2 A4:4 G4:2 F4:2",
            "E4:2 -:1 E4:1 G4:2 A4:2 B4:3 C5:1 B4:2 A4:2", "D4:2 -:1 D4:1 F#4:2 A4:2 D5:4 C5:2 A4:2",
            "E4:2 -:1 E4:1 G4:2 A4:2 B4:3 A4:1 G4:2 F4:2", "F4:2 -:1 F4:1 A4:2 C5:2 A4:4 G4:2 F4:2",
            "G4:2 -:1 G4:1 B4:2 D5:2 G5:4 F5:2 D5:2", "B3:2 -:1 B3:1 D#4:2 F#4:2 A4:4 F#4:2 D#4:2",
        };
        string[] melody =
        {
            "E5:3 F5:1 G#5:4 A5:2 G#5:2 F5:2 E5:2", "F5:4 A5:4 C6:6 B5:2", "B5:6 A5:2 G#5:4 F5:2 G#5:2", "A5:8 F#5:4 D5:4",
            "E5:2 G5:2 B5:4 E6:6 D6:2", "C6:4 A5:4 F5:4 A5:4", "B5:4 D6:4 B5:2 A5:2 G5:4", "F#5:6 A5:2 D#5:8",
        };
        for (int bar = 0; bar < 16; bar++)
        {
            string chord = chords[bar % 8];
            bool second = bar >= 8;
            // Placed directly, not through Drum, so its velocity is exactly 0.8 and it takes one
            // random draw (its seed) where a grid hit takes two.
            if (bar % 8 == 0) drums.Place(song.At(bar, 0), Instruments.Crash(0.8f, rng), 0.3f);
            Drum(song, drums, bar, "X..x..X...x.X...", v => Instruments.Kick(v, rng));
            Drum(song, drums, bar, bar % 8 == 7 ? "....X.......X.xx" : "....X.......X...", v => Instruments.Snare(v * 0.7f, rng), 0.05f);
            Drum(song, drums, bar, second ? "x.x.x.x.x.x.x.x." : "x.o.x.o.x.o.x.o.", v => Instruments.Hat(v * 0.3f, 0.035f, rng), 0.35f);
            // The longer decay makes an open hat: its tone lasts 6 × 0.16 = 0.96 s against 0.21 s
            // for the closed one, so the two overlap and need separate voices.
            Drum(song, drums, bar, "..x.......x.....", v => Instruments.Hat(v * 0.22f, 0.16f, rng), 0.35f);
            Bassline(song, bass, bar, chord, "R.RR.RR.R.RR.RO.", 28, (n, len, v) => Instruments.Bass(n, len, v, 0.55f, 2f));
            // The strings bus carries the riff in bars 0 to 7, then the arpeggio under the lead in
            // bars 8 to 15, so each eight-line table is played once per loop.
            if (!second)
            {
                Melody(song, strings, bar, riff[bar % 8], (n, len, v) => Instruments.Pluck(n, len, v, 0.7f, rng), -0.15f);
            }
            else
            {
                // Indices past the voicing climb an octave. Em around 59 is 55, 59, 64, so index 4
                // is 59 + 12 = 71 and index 5 is 76; the four-note B7 wraps one index later.
                Arp(song, strings, bar, chord, 59, new[] { 0, 2, 4, 2, 1, 2, 4, 5 }, 2f, (n, len, v) => Instruments.Pluck(n, len, v * 0.8f, 0.6f, rng));
                Melody(song, lead, bar, melody[bar % 8], (n, len, v) => Instruments.Lead(n, len, v, 0.6f, 0.3f), 0.1f);
                // The pad placed in bar 14 has about 2.5 s of tone beyond the loop's end, which
                // carries on over the start of the next round.
                if (bar % 2 == 0) Pad(song, pad, bar, chords[bar % 8], 55, bars: 2, cutoff: 1400f);
            }
        }
        return song.Mastered(-21f, new SongLevels(0.39823923f, 0.29097512f));
    }

    internal static Song WriteArctic()
    {
        var song = new Song("Whiteout", 112f, 16, seed: 303);
        var rng = song.Random;
        var drums = song.AddBus("Drums", 0.8f, reverb: 0.25f);
        var bass = song.AddBus("Bass", 0.7f);
        var arp = song.AddBus("Arp", 0.45f, reverb: 0.3f, echo: 0.35f, echoSteps: 3f);
        var pad = song.AddBus("Pad", 0.45f, reverb: 0.5f);
        var lead = song.AddBus("Lead", 0.5f, reverb: 0.35f, echo: 0.3f, echoSteps: 6f);
        var bells = song.AddBus("Bells", 0.35f, reverb: 0.5f, echo: 0.3f, echoSteps: 3f);

        string[] chords = { "Dm", "Bb", "F", "C", "Dm", "Bb", "Gm", "A" };
        string[] bellLine = { "D6:8 F6:8", "D6:8 Bb5:8", "C6:8 A5:8", "G5:8 C6:8", "D6:8 F6:8", "F6:8 D6:8", "G6:8 D6:8", "C#6:8 E6:8" };
        string[] melody =
        {
            "A5:4 F5:2 G5:2 A5:6 C6:2", "D6:4 C6:2 Bb5:2 F5:8", "A5:4 G5:2 F5:2 C6:8", "E5:6 G5:2 C6:4 G5:4",
            "F5:4 A5:4 D6:6 E6:2", "F6:4 D6:4 Bb5:4 D6:4", "D6:6 C6:2 Bb5:4 G5:4", "A5:4 C#6:4 E6:8",
        };
        for (int bar = 0; bar < 16; bar++)
        {
            string chord = chords[bar % 8];
            bool second = bar >= 8;
            Drum(song, drums, bar, "x...x...x...x...", v => Instruments.Kick(v * 0.9f, rng));
            Drum(song, drums, bar, "....x.......x...", v => Instruments.Clap(v * 0.55f, rng), 0.05f);
            Drum(song, drums, bar, "..x...x...x...x.", v => Instruments.Hat(v * 0.3f, 0.06f, rng), 0.3f);
            // A quieter, shorter hat on the opposite side thickens the second half; its extra
            // draws also shift the seeds of the drums after it.
            if (second) Drum(song, drums, bar, "x.ox.ox.x.ox.oxo", v => Instruments.Hat(v * 0.16f, 0.02f, rng), -0.3f);
            Bassline(song, bass, bar, chord, "R.O.R.O.R.O.R.O.", 26, (n, len, v) => Instruments.Bass(n, len, v, 0.4f, 1.5f));
            // Brightness climbs 0.5, 0.6, 0.7, 0.8 over each four bars, then drops back. The
            // lambda captures the loop variable, which works because Arp calls it before the bar
            // moves on.
            Arp(song, arp, bar, chord, 62, new[] { 0, 1, 2, 3, 4, 3, 2, 1 }, 1f, (n, len, v) => Instruments.Blip(n, len, v, 0.5f + 0.3f * (bar % 4) / 3f));
            // One-bar pads follow every chord change here; only the filter cutoff alternates from
            // bar to bar.
            if (bar % 2 == 0) Pad(song, pad, bar, chord, 57, bars: 1, cutoff: 1800f);
            else Pad(song, pad, bar, chord, 57, bars: 1, cutoff: 1500f);
            // Bells carry the first half and the lead the second, never both. The ratio of 3.5 is
            // not a whole number, which gives the FM tone its inharmonic, bell-like partials.
            if (second) Melody(song, lead, bar, melody[bar % 8], (n, len, v) => Instruments.Lead(n, len, v, 0.7f, 0.2f));
            else Melody(song, bells, bar, bellLine[bar % 8], (n, len, v) => Instruments.Fm(n, len, v, 3.5f, 2.2f, 0.9f), 0.2f);
        }
        return song.Mastered(-21f, new SongLevels(0.6235309f, 0.26102576f));
    }

    internal static Song WriteMoon()
    {
        var song = new Song("LowGravity", 88f, 16, seed: 404);
        var rng = song.Random;
        var drums = song.AddBus("Drums", 0.7f, reverb: 0.3f);
        var bass = song.AddBus("Bass", 0.7f);
        var bells = song.AddBus("Bells", 0.4f, reverb: 0.5f, echo: 0.4f, echoSteps: 3f);
        var pad = song.AddBus("Pad", 0.5f, reverb: 0.6f);
        var lead = song.AddBus("Lead", 0.45f, reverb: 0.5f, echo: 0.35f, echoSteps: 6f);

        string[] chords = { "Fmaj7", "G6", "Em7", "Am7", "Dm9", "G", "Bbmaj7", "C" };
        // Sixteen lines again, indexed by bar without wrapping, so the tune does not repeat when
        // the eight chords do.
        string[] melody =
        {
            "C6:8 A5:4 G5:4", "B5:8 D6:8", "G5:8 E5:8", "C6:6 B5:2 A5:8", "F5:8 A5:4 C6:4", "B5:12 -:4", "D6:6 C6:2 A5:8", "G5:8 E5:8",
            "A5:4 C6:4 E6:8", "D6:4 B5:4 G5:8", "E6:6 D6:2 B5:8", "C6:4 A5:4 E5:8", "F5:4 A5:4 C6:4 E6:4", "D6:12 -:4", "F6:6 E6:2 D6:8", "E6:8 C6:8",
        };
        for (int bar = 0; bar < 16; bar++)
        {
            string chord = chords[bar % 8];
            Drum(song, drums, bar, "x.........x.....", v => Instruments.Kick(v * 0.9f, rng));
            // A single accent on step 8, the third beat, in place of hits on 4 and 12 gives the
            // half-time feel; the tail of 0.22 makes a tone of 1.1 s.
            Drum(song, drums, bar, "........X.......", v => Instruments.Snare(v * 0.5f, rng, 0.22f), 0.05f);
            Drum(song, drums, bar, "o.x.o.x.o.x.o.xo", v => Instruments.Hat(v * 0.22f, 0.04f, rng), 0.3f);
            Drum(song, drums, bar, "....x.......x...", v => Instruments.Shaker(v * 0.3f, rng), -0.4f);
            Bassline(song, bass, bar, chord, "R-------5---R---", 29, (n, len, v) => Instruments.Bass(n, len, v, 0.15f, 1.1f));
            // Index 3 is the top tone of a four-note chord such as Fmaj7 but already an octave
            // climb for the triads: G around 67 is 62, 67, 71, so it gives 74.
            Arp(song, bells, bar, chord, 67, new[] { 0, 2, 1, 3, 2, 4, 3, 1 }, 2f, (n, len, v) => Instruments.Fm(n, len, v * 0.7f, 4f, 1.5f, 0.8f), 0.6f);
            if (bar % 2 == 0) Pad(song, pad, bar, chord, 55, bars: 2, cutoff: 900f);
            Melody(song, lead, bar, melody[bar], (n, len, v) => Instruments.Lead(n, len, v, 0.3f, 0.1f));
        }
        // The quietest target of the four: −22 dB is an RMS of about 0.079, which Measure lowers
        // further if the peaks would pass 0.9.
        return song.Mastered(-22f, new SongLevels(0.6429918f, 0.2487024f));
    }
}
