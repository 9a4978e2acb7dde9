using System.Globalization;
using System.Numerics;
using System.Text;
using Dustline.Engine.Storage;
using Dustline.Game.State;

namespace Dustline.Content.Worlds.Courses;

/// <summary>
/// The text file a player's track lives in: a track description, one line per thing, readable
/// and writable by hand. The first line names the format and its version and says that the
/// file ends in a checksum line, which carries a CRC-32 of every line before it, so a file cut
/// short or damaged on the way is caught:
/// <code>
/// dustline-track 1 checksum
/// name Mesa Loop
/// world desert
/// loop yes
/// half-width 6
/// start 0
/// point 100 140
/// point 140 260
/// …
/// checkpoint 1.5
/// jump 3.7 14 9 10 18
/// targets 55 61 91 course 3f2a9c0e41b7d5a2
/// checksum 5d41402a
/// </code>
/// A file written by hand may leave out the checksum (a first line of "dustline-track 1" alone):
/// it is read and checked exactly like any other, it only loses the check against damage. Targets count only for the course they
/// were set on (the content hash after "course"); for any other they are dropped, so an edited
/// course is never judged against its old times. Everything read is checked: the size and the
/// counts are capped, every number must be finite and every point inside the world, the name is
/// cut to printable text, and nothing in a file ever names a path.
/// </summary>
public static class TrackFile
{
    public const string Magic = "dustline-track";
    public const int FormatVersion = 1;
    public const string Extension = ".track";

    /// <summary>The first line's last word when the file ends in a checksum line.</summary>
    public const string ChecksumWord = "checksum";

    /// <summary>Far above any track; a bigger file is not read.</summary>
    public const int MaxBytes = 256 * 1024;

    public const int MaxPoints = 240;
    public const int MaxCheckpoints = 50;
    public const int MaxFeatures = 80;
    public const int MaxNameLength = 40;

    /// <summary>Longest route, metres: a track of several minutes.</summary>
    public const float MaxRouteLength = 15000f;

    public const float MinHalfWidth = 3f, MaxHalfWidth = 12f;

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The file's text: the description with its targets (when it has them) and the checksum line.</summary>
    public static string Write(TrackDescription track)
    {
        var body = new StringBuilder();
        body.Append(Magic).Append(' ').Append(FormatVersion).Append(' ').Append(ChecksumWord).Append('\n');
        body.Append("name ").Append(CleanName(track.Name)).Append('\n');
        AppendCourse(body, track);
        if (HasTargets(track))
        {
            var t = track.Targets;
            body.Append("targets ").Append(Num(t.Gold)).Append(' ').Append(Num(t.Silver)).Append(' ').Append(Num(t.Bronze))
                .Append(" course ").Append(CourseHash.Of(track)).Append('\n');
        }
        string text = body.ToString();
        return text + "checksum " + Crc32.Compute(Encoding.UTF8.GetBytes(text)).ToString("x8", Invariant) + "\n";
    }

    /// <summary>The lines that make the course what it is, in the file's order; the content hash is taken over them.</summary>
    internal static void AppendCourse(StringBuilder b, TrackDescription track)
    {
        b.Append("world ").Append(WorldWord(track.Region)).Append('\n');
        b.Append("loop ").Append(track.Loop ? "yes" : "no").Append('\n');
        b.Append("half-width ").Append(Num(track.HalfWidth)).Append('\n');
        b.Append("shoulder ").Append(Num(track.Shoulder)).Append('\n');
        b.Append("smoothing ").Append(Num(track.Smoothing)).Append('\n');
        b.Append("start ").Append(Num(track.StartAt)).Append('\n');
        foreach (var p in track.Route) b.Append("point ").Append(Num(p.X)).Append(' ').Append(Num(p.Y)).Append('\n');
        foreach (float c in track.Checkpoints) b.Append("checkpoint ").Append(Num(c)).Append('\n');
        foreach (var f in track.Features)
        {
            switch (f)
            {
                case Jump j: b.Append("jump ").Append(Num(j.At)).Append(' ').Append(Num(j.Angle)).Append(' ').Append(Num(j.Length)).Append(' ').Append(Num(j.Table)).Append(' ').Append(Num(j.Landing)); break;
                case Boost o: b.Append("boost ").Append(Num(o.At)); break;
                case WallKick w: b.Append("wall ").Append(Num(w.At)).Append(' ').Append(Num(w.LandAt)); break;
                case IceStretch i: b.Append("ice ").Append(Num(i.From)).Append(' ').Append(Num(i.To)); break;
                case LooseStretch l: b.Append("loose ").Append(Num(l.From)).Append(' ').Append(Num(l.To)); break;
                case Climb c: b.Append("climb ").Append(Num(c.From)).Append(' ').Append(Num(c.To)); break;
                case Kerbs k: b.Append("kerbs ").Append(Num(k.From)).Append(' ').Append(Num(k.To)); break;
                case Prop p: b.Append("prop ").Append(Num(p.At)).Append(' ').Append(Num(p.Offset)).Append(' ').Append(PropWord(p.Kind)); break;
                default: continue;
            }
            b.Append('\n');
        }
    }

    /// <summary>True when a track carries medal targets (a custom track before it is validated has none).</summary>
    public static bool HasTargets(TrackDescription track) =>
        track.Targets.Gold > 0f && track.Targets.Gold < track.Targets.Silver && track.Targets.Silver < track.Targets.Bronze;

    /// <summary>
    /// Reads a track file. On failure <paramref name="problem"/> is one line naming
    /// <paramref name="fileName"/> and, where it is one line's fault, the line:
    /// "'loop.track' line 12: 'x' is not a number". <paramref name="note"/> says what was
    /// read but left out (targets of another course), or is empty.
    /// </summary>
    public static bool TryRead(string fileName, ReadOnlySpan<byte> bytes, out TrackDescription? track, out string problem, out string note)
    {
        track = null;
        note = "";
        string file = "'" + fileName + "'";
        if (bytes.Length > MaxBytes) return Fail($"{file} is larger than any track file ({MaxBytes / 1024} KB)", out problem);
        if (bytes.Length == 0) return Fail($"{file} is empty", out problem);
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return Fail($"{file} is not a text file (it is not UTF-8)", out problem);
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];

        var reader = new Reader(file);
        if (!reader.Parse(text)) return Fail(reader.Problem, out problem);
        track = reader.Track;
        note = reader.Note;
        problem = "";
        return true;
    }

    /// <summary>Reads a track file from disk (a regular file of at most <see cref="MaxBytes"/>).</summary>
    public static bool TryLoad(string path, out TrackDescription? track, out string problem, out string note)
    {
        track = null;
        note = "";
        string name = Path.GetFileName(path);
        byte[]? bytes;
        try
        {
            bytes = SafeFile.ReadSmall(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"'{name}' cannot be read ({e.Message})", out problem);
        }
        if (bytes is null) return Fail($"'{name}' is larger than any track file ({MaxBytes / 1024} KB)", out problem);
        return TryRead(name, bytes, out track, out problem, out note);
    }

    /// <summary>
    /// A track's name as it may be shown: printable characters only (no control, format or
    /// line-breaking characters), runs of spaces made one, cut to <see cref="MaxNameLength"/>.
    /// </summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "Untitled";
        var b = new StringBuilder(Math.Min(name.Length, MaxNameLength));
        bool space = false;
        var e = StringInfo.GetTextElementEnumerator(name);
        while (e.MoveNext() && b.Length < MaxNameLength)
        {
            string element = e.GetTextElement();
            if (element is " " or "\t" or "\u00A0" or "\u3000")
            {
                space = b.Length > 0;
                continue;
            }
            var category = CharUnicodeInfo.GetUnicodeCategory(element, 0);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                or UnicodeCategory.SpaceSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
                continue;
            if (space && b.Length + 1 + element.Length <= MaxNameLength) b.Append(' ');
            space = false;
            if (b.Length + element.Length > MaxNameLength) break;
            b.Append(element);
        }
        return b.Length == 0 ? "Untitled" : b.ToString();
    }

    /// <summary>
    /// A file name for a track in the tracks folder, made from its name alone (lower-case
    /// letters, digits and dashes), never from anything that could be a path.
    /// </summary>
    public static string FileNameFor(string name)
    {
        var b = new StringBuilder();
        foreach (char c in CleanName(name).ToLowerInvariant())
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') b.Append(c);
            else if (b.Length > 0 && b[^1] != '-') b.Append('-');
            if (b.Length >= 32) break;
        }
        string slug = b.ToString().Trim('-');
        return (slug.Length == 0 ? "track" : slug) + Extension;
    }

    public static string WorldWord(Region region) => region switch
    {
        Region.Desert => "desert",
        Region.Arctic => "arctic",
        Region.Moon => "moon",
        _ => throw new ArgumentOutOfRangeException(nameof(region), region, "Tracks lie in the Desert, the Arctic or on the Moon."),
    };

    public static string PropWord(PropKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>Shortest text that reads back as the same float.</summary>
    internal static string Num(float v) => v.ToString("R", Invariant);

    private static bool Fail(string message, out string problem)
    {
        problem = message;
        return false;
    }

    /// <summary>One pass over the lines, keeping the line of everything for the checks that need the whole file.</summary>
    private sealed class Reader(string file)
    {
        public string Problem { get; private set; } = "";
        public string Note { get; private set; } = "";
        public TrackDescription? Track { get; private set; }

        private string? name;
        private Region? region;
        private bool? loop;
        private float? halfWidth, shoulder, smoothing, start;
        private readonly List<Vector2> points = new();
        private readonly List<(float At, int Line)> checkpoints = new();
        private readonly List<(TrackFeature Feature, int Line)> features = new();
        private (MedalTargets Targets, string Course, int Line)? targets;
        private int startLine;

        public bool Parse(string text)
        {
            var lines = text.Split('\n');
            // A final newline leaves one empty piece, not a line.
            int count = lines.Length > 0 && lines[^1].Length == 0 ? lines.Length - 1 : lines.Length;
            if (count == 0) return Error(0, "is empty");
            for (int i = 0; i < count; i++) lines[i] = lines[i].TrimEnd('\r');

            var first = Words(lines[0]);
            if (first.Length is < 2 or > 3 || first[0] != Magic) return Error(0, $"is not a track file (its first line is not '{Magic} {FormatVersion}')");
            if (!int.TryParse(first[1], NumberStyles.None, Invariant, out int version)) return Error(1, $"'{Shorten(first[1])}' is not a format number");
            if (version != FormatVersion) return Error(0, $"is in track format {version}; this game reads format {FormatVersion}");
            if (first.Length == 3 && first[2] != ChecksumWord) return Error(1, $"'{Shorten(first[2])}' is not a word the first line has");
            bool sealedFile = first.Length == 3;

            // The checksum covers every line before it, each ended by a newline as written.
            int last = count - 1;
            while (last > 0 && string.IsNullOrWhiteSpace(lines[last])) last--;
            var tail = Words(lines[last]);
            int bodyEnd = count;
            bool hasSum = tail.Length > 0 && tail[0] == "checksum";
            // A file the game wrote that lost its end lost its checksum line with it.
            if (sealedFile && !hasSum) return Error(0, "is cut short (its checksum line is missing)");
            if (!sealedFile && hasSum) return Error(last + 1, $"a checksum line in a file whose first line does not say '{ChecksumWord}'");
            if (hasSum)
            {
                if (tail.Length != 2 || !uint.TryParse(tail[1], NumberStyles.AllowHexSpecifier, Invariant, out uint stated) || tail[1].Length != 8)
                    return Error(last + 1, "the checksum is not eight hexadecimal digits");
                var body = new StringBuilder();
                for (int i = 0; i < last; i++) body.Append(lines[i]).Append('\n');
                if (Crc32.Compute(Encoding.UTF8.GetBytes(body.ToString())) != stated)
                    return Error(0, "fails its checksum (cut short, damaged, or edited without removing the checksum line)");
                bodyEnd = last;
            }

            for (int i = 1; i < bodyEnd; i++)
                if (!Line(i + 1, lines[i])) return false;
            return Finish();
        }

        private bool Line(int n, string line)
        {
            var w = Words(line);
            if (w.Length == 0 || w[0].StartsWith('#')) return true;
            string key = w[0];
            switch (key)
            {
                case "name":
                    if (name != null) return Error(n, "a second name");
                    name = CleanName(line.TrimStart()[4..]);
                    return true;
                case "world":
                    if (region != null) return Error(n, "a second world");
                    if (w.Length != 2) return Error(n, "'world' takes one word: desert, arctic or moon");
                    region = w[1] switch { "desert" => Region.Desert, "arctic" => Region.Arctic, "moon" => Region.Moon, _ => null };
                    return region != null || Error(n, $"'{Shorten(w[1])}' is not a world (desert, arctic or moon)");
                case "loop":
                    if (loop != null) return Error(n, "a second 'loop'");
                    if (w.Length != 2 || w[1] is not ("yes" or "no")) return Error(n, "'loop' takes yes or no");
                    loop = w[1] == "yes";
                    return true;
                case "half-width": return Single(n, w, ref halfWidth, MinHalfWidth, MaxHalfWidth);
                case "shoulder": return Single(n, w, ref shoulder, 2f, 20f);
                case "smoothing": return Single(n, w, ref smoothing, 2f, 40f);
                case "start":
                    startLine = n;
                    return Single(n, w, ref start, 0f, MaxPoints);
                case "point":
                {
                    if (points.Count >= MaxPoints) return Error(n, $"more than {MaxPoints} points");
                    if (!Numbers(n, w, 2, out var v)) return false;
                    if (!WorldGrid.IsPlayable(v[0], v[1])) return Error(n, $"the point ({Shorten(w[1])}, {Shorten(w[2])}) lies outside the world (x and z from −{WorldGrid.PlayableHalfSize} to {WorldGrid.PlayableHalfSize})");
                    points.Add(new Vector2(v[0], v[1]));
                    return true;
                }
                case "checkpoint":
                {
                    if (checkpoints.Count >= MaxCheckpoints) return Error(n, $"more than {MaxCheckpoints} checkpoints");
                    if (!Numbers(n, w, 1, out var v)) return false;
                    checkpoints.Add((v[0], n));
                    return true;
                }
                case "jump" or "boost" or "wall" or "ice" or "loose" or "climb" or "kerbs" or "prop":
                    return Feature(n, key, w);
                case "targets":
                {
                    if (targets != null) return Error(n, "a second 'targets'");
                    if (w.Length != 6 || w[4] != "course") return Error(n, "'targets' takes gold, silver and bronze in seconds, then 'course' and the course's hash");
                    if (!Numbers(n, w[..4], 3, out var v)) return false;
                    if (!(v[0] > 0f && v[0] < v[1] && v[1] < v[2] && v[2] < 3600f)) return Error(n, "the targets must rise from gold to silver to bronze, under an hour");
                    targets = (new MedalTargets(v[2], v[1], v[0]), w[5], n);
                    return true;
                }
                case "checksum":
                    return Error(n, "the checksum line must be the last");
                default:
                    return Error(n, $"'{Shorten(key)}' is not a line a track file has");
            }
        }

        private bool Feature(int n, string key, string[] w)
        {
            if (features.Count >= MaxFeatures) return Error(n, $"more than {MaxFeatures} features");
            TrackFeature feature;
            switch (key)
            {
                case "jump":
                {
                    if (w.Length == 2)
                    {
                        if (!Numbers(n, w, 1, out var at)) return false;
                        feature = new Jump(at[0]);
                        break;
                    }
                    if (!Numbers(n, w, 5, out var v)) return false;
                    if (v[1] is < 5f or > 25f) return Error(n, "a jump rises at 5° to 25°");
                    if (v[2] is < 3f or > 20f) return Error(n, "a jump's kicker is 3 m to 20 m long");
                    if (v[3] is < 0f or > 30f) return Error(n, "a jump's top is 0 m to 30 m long");
                    if (v[4] is < 6f or > 40f) return Error(n, "a jump's landing is 6 m to 40 m long");
                    feature = new Jump(v[0], v[1], v[2], v[3], v[4]);
                    break;
                }
                case "boost":
                {
                    if (!Numbers(n, w, 1, out var v)) return false;
                    feature = new Boost(v[0]);
                    break;
                }
                case "prop":
                {
                    if (w.Length != 4) return Error(n, "'prop' takes its place, its offset from the centre line and what it is (flag, board, drum or crate)");
                    if (!Numbers(n, w[..3], 2, out var v)) return false;
                    PropKind? kind = w[3] switch { "flag" => PropKind.Flag, "board" => PropKind.Board, "drum" => PropKind.Drum, "crate" => PropKind.Crate, _ => null };
                    if (kind is null) return Error(n, $"'{Shorten(w[3])}' is not a prop (flag, board, drum or crate)");
                    if (MathF.Abs(v[1]) > 60f) return Error(n, "a prop stands at most 60 m from the road");
                    feature = new Prop(v[0], v[1], kind.Value);
                    break;
                }
                default:
                {
                    if (!Numbers(n, w, 2, out var v)) return false;
                    feature = key switch
                    {
                        "wall" => new WallKick(v[0], v[1]),
                        "ice" => new IceStretch(v[0], v[1]),
                        "loose" => new LooseStretch(v[0], v[1]),
                        "kerbs" => new Kerbs(v[0], v[1]),
                        _ => new Climb(v[0], v[1]),
                    };
                    if (key != "wall" && !(v[1] > v[0])) return Error(n, $"a stretch of {key} must end after it starts");
                    break;
                }
            }
            features.Add((feature, n));
            return true;
        }

        private bool Finish()
        {
            if (name is null) return Error(0, "has no 'name' line");
            if (region is null) return Error(0, "has no 'world' line");
            if (points.Count < 2) return Error(0, "has fewer than two points");
            if (checkpoints.Count == 0) return Error(0, "has no checkpoint");
            bool isLoop = loop ?? false;
            float spans = isLoop ? points.Count : points.Count - 1;
            for (int i = 0; i < points.Count; i++)
            {
                int next = i + 1 < points.Count ? i + 1 : isLoop ? 0 : -1;
                if (next >= 0 && Vector2.Distance(points[i], points[next]) < 0.5f)
                    return Error(0, $"has points {i + 1} and {next + 1} on top of each other");
            }
            // Along the route a place is a point's number counted from 0, with a fraction for between.
            bool OnRoute(float at) => at >= 0f && at <= spans;
            string Range() => string.Create(Invariant, $"0 to {spans:0.#}");
            float startAt = start ?? 0f;
            if (!OnRoute(startAt)) return Error(startLine, $"the start lies off the route (its place runs from {Range()})");
            foreach (var (at, line) in checkpoints)
                if (!OnRoute(at)) return Error(line, $"the checkpoint lies off the route (its place runs from {Range()})");
            foreach (var (feature, line) in features)
            {
                bool on = feature switch
                {
                    Jump j => OnRoute(j.At),
                    Boost b => OnRoute(b.At),
                    WallKick k => OnRoute(k.At) && OnRoute(k.LandAt),
                    IceStretch i => OnRoute(i.From) && OnRoute(i.To),
                    LooseStretch l => OnRoute(l.From) && OnRoute(l.To),
                    Climb c => OnRoute(c.From) && OnRoute(c.To),
                    Kerbs k => OnRoute(k.From) && OnRoute(k.To),
                    Prop p => OnRoute(p.At),
                    _ => false,
                };
                if (!on) return Error(line, $"the feature lies off the route (its place runs from {Range()})");
            }

            var described = new TrackDescription
            {
                Region = region.Value,
                Number = 0,
                Name = name,
                Loop = isLoop,
                Route = points.ToArray(),
                HalfWidth = halfWidth ?? 6f,
                Shoulder = shoulder ?? 8f,
                Smoothing = smoothing ?? 12f,
                StartAt = startAt,
                Checkpoints = checkpoints.Select(c => c.At).ToArray(),
                Features = features.Select(f => f.Feature).ToArray(),
                Targets = default,
            };
            float length = new RoutePath(described.Route, described.Loop).Length;
            if (length > MaxRouteLength) return Error(0, string.Create(Invariant, $"has a route of {length / 1000f:0.0} km; a track is at most {MaxRouteLength / 1000f:0} km"));
            if (targets is { } t)
            {
                string hash = CourseHash.Of(described);
                if (t.Course == hash) described = described with { Targets = t.Targets };
                else Note = $"line {t.Line}: the targets were set for another course ({Shorten(t.Course)}), so this one has none until it is checked again";
            }
            Track = described;
            return true;
        }

        private bool Single(int n, string[] w, ref float? value, float min, float max)
        {
            if (value != null) return Error(n, $"a second '{w[0]}'");
            if (!Numbers(n, w, 1, out var v)) return false;
            if (v[0] < min || v[0] > max) return Error(n, string.Create(Invariant, $"'{w[0]}' must be from {min} to {max}"));
            value = v[0];
            return true;
        }

        private bool Numbers(int n, string[] w, int count, out float[] values)
        {
            values = new float[count];
            if (w.Length != count + 1) return Error(n, $"'{Shorten(w[0])}' takes {count} number{(count == 1 ? "" : "s")}, not {w.Length - 1}");
            for (int i = 0; i < count; i++)
            {
                if (!float.TryParse(w[i + 1], NumberStyles.Float, Invariant, out float v) || !float.IsFinite(v))
                    return Error(n, $"'{Shorten(w[i + 1])}' is not a number");
                // Nothing in a track is measured in more than the world's own size.
                if (MathF.Abs(v) > 100_000f) return Error(n, $"'{Shorten(w[i + 1])}' is far too large");
                values[i] = v;
            }
            return true;
        }

        private bool Error(int line, string message)
        {
            Problem = line > 0 ? $"{file} line {line}: {message}" : $"{file} {message}";
            return false;
        }

        private static string[] Words(string line) => line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>A word of a file quoted back in a message, cut short and stripped of anything unprintable.</summary>
    private static string Shorten(string word)
    {
        var clean = CleanName(word);
        return clean.Length > 24 ? clean[..24] + "…" : clean;
    }
}
