/*
 * Turns a text file of input events into a list of typed commands. TryLoad checks that the path is
 * a regular file of acceptable size, reads it and hands the text to Parse, which strips comments
 * and passes each remaining line to ParseLine. That method picks a command record by the first
 * word, with helpers for pad, touch and mouse lines and for single values. A malformed line raises
 * InputScriptException, which Parse lets through and TryLoad turns into an error string. Nothing
 * here touches InputState's channels: the commands only describe what to do and carry their line
 * number.
 */
using System.Globalization;
using System.Numerics;

namespace Dustline.Engine.Input;

/// <summary>A screen coordinate in a script: pixels, or a percentage of the screen when written "50%".</summary>
public readonly record struct ScriptCoordinate(float Value, bool IsPercent)
{
    /// <summary>
    /// A percentage is kept as written and scaled only here, so one script fits different screen
    /// sizes: "50%" is stored as 50 and gives 360 on a 720-pixel side, while a plain 50 stays 50.
    /// </summary>
    public float Resolve(int screenSize) => IsPercent ? Value / 100f * screenSize : Value;
}

public enum ScriptTouchAction { Down, Move, Up, Cancel }

/// <summary>One line of an input script.</summary>
public abstract record ScriptCommand(int Line);

/// <summary>
/// ParseLine lets only finite values of zero or more through; the record itself checks nothing.
/// </summary>
public sealed record WaitSeconds(int Line, float Seconds) : ScriptCommand(Line);
public sealed record WaitFrames(int Line, int Frames) : ScriptCommand(Line);
public sealed record HoldKey(int Line, Key Key) : ScriptCommand(Line);
public sealed record ReleaseKey(int Line, Key Key) : ScriptCommand(Line);
public sealed record PressKey(int Line, Key Key) : ScriptCommand(Line);
/// <summary>Holds a virtual axis at a value every frame; a null value stops holding it (it reads 0 once).</summary>
public sealed record HoldAxis(int Line, string Name, float? Value) : ScriptCommand(Line);
/// <summary>
/// The parser writes true for "down", false for "up" and null for "press".
/// </summary>
public sealed record SetVirtualButton(int Line, string Name, bool? Held) : ScriptCommand(Line);
/// <summary>
/// X and Y carry a position only for Down and Move. For Up and Cancel the parser leaves both at
/// zero pixels, so they must not be read as a place on the screen.
/// </summary>
public sealed record TouchCommand(int Line, ScriptTouchAction Action, int FingerId, ScriptCoordinate X, ScriptCoordinate Y) : ScriptCommand(Line);
public sealed record MouseMove(int Line, ScriptCoordinate X, ScriptCoordinate Y) : ScriptCommand(Line);
public sealed record MouseButtonCommand(int Line, int Button, bool Held) : ScriptCommand(Line);
/// <summary>Holds the accelerometer at a value; null hands it back to the emulation.</summary>
public sealed record SetTilt(int Line, Vector3? Acceleration) : ScriptCommand(Line);
/// <summary>A gamepad button held (true), let go (false) or pressed for one frame (null).</summary>
public sealed record PadButton(int Line, GamepadButtons Button, bool? Held) : ScriptCommand(Line);
/// <summary>Holds the gamepad's left stick at a position (−1…1, y up); null lets it go.</summary>
public sealed record PadStick(int Line, Vector2? Position) : ScriptCommand(Line);
public sealed record TakeScreenshot(int Line, string Path) : ScriptCommand(Line);
public sealed record LogLine(int Line, string Text) : ScriptCommand(Line);
/// <summary>Logs where an object (by name, else by tag) is and how fast it moves, for checking a run from outside.</summary>
public sealed record ReportObject(int Line, string Name) : ScriptCommand(Line);
public sealed record Quit(int Line) : ScriptCommand(Line);
/// <summary>The window loses (false) or gains (true) the keyboard's focus, as when the player switches to another program.</summary>
public sealed record SetFocus(int Line, bool Focused) : ScriptCommand(Line);

/// <summary>
/// Reports one bad script line. It derives from FormatException, not IOException, so TryLoad needs
/// a separate catch for it.
/// </summary>
public sealed class InputScriptException : FormatException
{
    /// <summary>
    /// The base message gets the line number in front, for callers of Parse that print Message.
    /// Line and Reason stay separate so that TryLoad can build its own text without naming the line
    /// twice.
    /// </summary>
    public InputScriptException(int line, string message) : base($"line {line}: {message}")
    {
        Line = line;
        Reason = message;
    }

    public int Line { get; }

    /// <summary>What is wrong with the line, without the line number.</summary>
    public string Reason { get; }
}

/// <summary>
/// A text file of timed input events, one per line; '#' starts a comment. The format is written
/// up in the README ("Scripted input").
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Private, so that a script comes only from Parse and its commands have all passed the checks
    /// there.
    /// </summary>
    private InputScript(IReadOnlyList<ScriptCommand> commands) => Commands = commands;

    /// <summary>A script is a page of commands; a file far bigger than that is not one.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// In file order, with blank and comment lines left out, so an index here is not a line number;
    /// use the command's Line for that.
    /// </summary>
    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Reads and parses a script file; throws <see cref="InvalidDataException"/> with the one-line reason of <see cref="TryLoad"/>.</summary>
    public static InputScript Load(string path) =>
        TryLoad(path, out var script, out var error) ? script! : throw new InvalidDataException(error);

    /// <summary>
    /// Reads and parses a script file. Only a regular file of at most <see cref="MaxFileBytes"/> is
    /// read (a pipe or a device would block or never end); <paramref name="error"/> is one line that
    /// names the file, and the line of the script when a command is wrong.
    /// </summary>
    public static bool TryLoad(string path, out InputScript? script, out string? error)
    {
        // Cleared first so that every failing path leaves it null: when Parse throws, the
        // assignment further down never happens.
        script = null;
        // Must come before the file is opened, since opening a pipe could already block. Only a
        // regular file leaves error null and goes on.
        var kind = Storage.FileProbe.KindOf(path, out string description);
        error = kind switch
        {
            Storage.FileKind.Missing => $"input script '{path}' does not exist",
            Storage.FileKind.Regular => null,
            _ => $"input script '{path}' is {description}, not a file",
        };
        if (error != null) return false;
        try
        {
            using var stream = Storage.SafeFile.OpenRead(path);
            // Checked before ReadToEnd so that an oversized file is never pulled into memory. A
            // file of exactly 1,048,576 bytes still passes.
            if (stream.Length > MaxFileBytes)
            {
                error = $"input script '{path}' is larger than {MaxFileBytes / 1024} KB";
                return false;
            }
            using var reader = new StreamReader(stream);
            script = Parse(reader.ReadToEnd());
            return true;
        }
        catch (InputScriptException e)
        {
            error = $"input script '{path}', line {e.Line}: {e.Reason}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access failures become an error string; other exception types go on to
            // the caller.
            error = $"input script '{path}' cannot be read ({e.Message})";
        }
        return false;
    }

    /// <summary>
    /// Stops at the first bad line by throwing, so no partly parsed script is returned. Text with
    /// only blanks and comments gives a script with no commands.
    /// </summary>
    public static InputScript Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            // The comment goes first, then the blanks, so that an indented comment ends up empty
            // and is skipped. Trim also removes the '\r' that splitting at '\n' leaves on Windows
            // line ends.
            var line = StripComment(lines[n]).Trim();
            if (line.Length == 0) continue;
            commands.Add(ParseLine(n + 1, line));
        }
        return new InputScript(commands);
    }

    private static string StripComment(string line)
    {
        // The first '#' cuts the line wherever it stands, with no escape for it. Log texts, file
        // names and object names therefore cannot contain one: "log door #2" logs "door".
        int hash = line.IndexOf('#');
        return hash >= 0 ? line[..hash] : line;
    }

    /// <summary>
    /// Needs a trimmed line that is not empty: parts[0] must exist, and Rest relies on the line
    /// starting with it.
    /// </summary>
    private static ScriptCommand ParseLine(int n, string line)
    {
        // A null separator splits at any white space, and empty entries are dropped, so tabs and
        // repeated spaces between arguments do no harm.
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string verb = parts[0].ToLowerInvariant();
        // Cuts from the line itself instead of joining the parts, so case and inner spacing
        // survive: "log Hit   wall" keeps its three spaces.
        string Rest() => line[parts[0].Length..].Trim();
        // The count includes the verb, hence Expect(2) for one argument; the message subtracts it
        // again.
        void Expect(int count)
        {
            if (parts.Length != count) throw new InputScriptException(n, $"'{verb}' takes {count - 1} argument(s), got {parts.Length - 1}");
        }

        switch (verb)
        {
            case "wait":
                // The unit makes it a frame count, and ParseCount then refuses fractions and
                // signs. Any other third word, as in "wait 3 seconds", falls through to Expect(2)
                // and is rejected.
                if (parts.Length == 3 && parts[2].ToLowerInvariant() is "frame" or "frames")
                    return new WaitFrames(n, ParseCount(n, parts[1]));
                Expect(2);
                float s = ParseFloat(n, parts[1]);
                if (s < 0f) throw new InputScriptException(n, "a wait cannot be negative");
                return new WaitSeconds(n, s);
            case "hold":
                Expect(2);
                return new HoldKey(n, ParseKey(n, parts[1]));
            case "release":
                Expect(2);
                return new ReleaseKey(n, ParseKey(n, parts[1]));
            case "press":
                Expect(2);
                return new PressKey(n, ParseKey(n, parts[1]));
            case "axis":
                Expect(3);
                // "off" has to be tested before ParseFloat, which would reject it. The name keeps
                // its case, because InputState looks axes and buttons up by exact, case-sensitive
                // name.
                return new HoldAxis(n, parts[1], IsOff(parts[2]) ? null : ParseFloat(n, parts[2]));
            case "button":
                Expect(3);
                return parts[2].ToLowerInvariant() switch
                {
                    "down" => new SetVirtualButton(n, parts[1], true),
                    "up" => new SetVirtualButton(n, parts[1], false),
                    "press" => new SetVirtualButton(n, parts[1], null),
                    _ => throw new InputScriptException(n, $"button action must be down, up or press, not '{parts[2]}'"),
                };
            case "touch":
                return ParseTouch(n, parts);
            case "mouse":
                return ParseMouse(n, parts);
            case "tilt":
                // The one-argument form is taken out before Expect(4), which would refuse it.
                if (parts.Length == 2 && IsOff(parts[1])) return new SetTilt(n, null);
                Expect(4);
                return new SetTilt(n, new Vector3(ParseFloat(n, parts[1]), ParseFloat(n, parts[2]), ParseFloat(n, parts[3])));
            case "pad":
                return ParsePad(n, parts);
            case "screenshot":
                // Only a minimum is checked, since a name with spaces makes several parts; Rest
                // puts it back together as one.
                if (parts.Length < 2) throw new InputScriptException(n, "'screenshot' needs a file name");
                return new TakeScreenshot(n, Rest());
            case "log":
                // Text is optional here: a bare "log" gives an empty string.
                return new LogLine(n, Rest());
            case "report":
                if (parts.Length < 2) throw new InputScriptException(n, "'report' needs an object's name or tag");
                return new ReportObject(n, Rest());
            case "quit":
                Expect(1);
                return new Quit(n);
            case "focus":
                Expect(2);
                if (parts[1].Equals("lost", StringComparison.OrdinalIgnoreCase)) return new SetFocus(n, false);
                if (parts[1].Equals("gained", StringComparison.OrdinalIgnoreCase)) return new SetFocus(n, true);
                throw new InputScriptException(n, $"'focus' takes lost or gained, not '{parts[1]}'");
            default:
                throw new InputScriptException(n, $"unknown command '{parts[0]}'");
        }
    }

    private static ScriptCommand ParsePad(int n, string[] parts)
    {
        // Tested before the button forms, where "stick" would be looked up as a button name and
        // refused.
        if (parts.Length >= 2 && parts[1].Equals("stick", StringComparison.OrdinalIgnoreCase))
        {
            if (parts.Length == 3 && IsOff(parts[2])) return new PadStick(n, null);
            if (parts.Length != 4) throw new InputScriptException(n, "'pad stick' takes x and y, or off");
            var at = new Vector2(ParseFloat(n, parts[2]), ParseFloat(n, parts[3]));
            // Each axis is checked by itself, so a corner such as (1, 1), of length about 1.41, is
            // accepted. NaN would slip past these comparisons, but ParseFloat has already refused
            // it.
            if (MathF.Abs(at.X) > 1f || MathF.Abs(at.Y) > 1f) throw new InputScriptException(n, "a stick position runs from -1 to 1");
            return new PadStick(n, at);
        }
        if (parts.Length != 3) throw new InputScriptException(n, "'pad' takes a button and down, up or press, or 'stick x y'");
        var button = PadButtonNamed(parts[1]) ?? throw new InputScriptException(n, $"unknown gamepad button '{parts[1]}'");
        return parts[2].ToLowerInvariant() switch
        {
            "down" => new PadButton(n, button, true),
            "up" => new PadButton(n, button, false),
            "press" => new PadButton(n, button, null),
            _ => throw new InputScriptException(n, $"pad action must be down, up or press, not '{parts[2]}'"),
        };
    }

    // The button names of GamepadButtons, and the face buttons' usual letters.
    private static GamepadButtons? PadButtonNamed(string s)
    {
        // Letters come first and match the ones PadControls.DisplayName shows, so "a" and "south"
        // name the same button.
        switch (s.ToUpperInvariant())
        {
            case "A": return GamepadButtons.South;
            case "B": return GamepadButtons.East;
            case "X": return GamepadButtons.West;
            case "Y": return GamepadButtons.North;
        }
        // Compares whole names so that numbers are not taken for buttons. None is left out because
        // it names no button; it ends as null, which ParsePad reports as unknown.
        foreach (var name in Enum.GetNames<GamepadButtons>())
            if (name.Equals(s, StringComparison.OrdinalIgnoreCase) && name != nameof(GamepadButtons.None)) return Enum.Parse<GamepadButtons>(name);
        return null;
    }

    private static ScriptCommand ParseTouch(int n, string[] parts)
    {
        if (parts.Length < 3) throw new InputScriptException(n, "'touch' needs an action and a finger");
        var action = parts[1].ToLowerInvariant() switch
        {
            "down" => ScriptTouchAction.Down,
            "move" => ScriptTouchAction.Move,
            "up" => ScriptTouchAction.Up,
            "cancel" => ScriptTouchAction.Cancel,
            _ => throw new InputScriptException(n, $"touch action must be down, move, up or cancel, not '{parts[1]}'"),
        };
        int finger = ParseCount(n, parts[2]);
        // Lifting or cancelling needs no position, just as InputState's TouchUp and TouchCancel
        // take only a finger, so coordinates here are an error.
        if (action is ScriptTouchAction.Up or ScriptTouchAction.Cancel)
        {
            if (parts.Length != 3) throw new InputScriptException(n, $"'touch {parts[1]}' takes only a finger");
            return new TouchCommand(n, action, finger, default, default);
        }
        if (parts.Length != 5) throw new InputScriptException(n, $"'touch {parts[1]}' needs a finger, x and y");
        return new TouchCommand(n, action, finger, ParseCoordinate(n, parts[3]), ParseCoordinate(n, parts[4]));
    }

    private static ScriptCommand ParseMouse(int n, string[] parts)
    {
        if (parts.Length < 2) throw new InputScriptException(n, "'mouse' needs move, down or up");
        switch (parts[1].ToLowerInvariant())
        {
            case "move":
                if (parts.Length != 4) throw new InputScriptException(n, "'mouse move' needs x and y");
                return new MouseMove(n, ParseCoordinate(n, parts[2]), ParseCoordinate(n, parts[3]));
            case "down":
            case "up":
                // Without a number the left button, 0, is meant.
                int button = parts.Length >= 3 ? ParseCount(n, parts[2]) : 0;
                // Only the upper bound needs a test, since ParseCount never returns a negative.
                if (button >= InputState.MouseButtonCount) throw new InputScriptException(n, "mouse buttons are 0, 1 and 2");
                return new MouseButtonCommand(n, button, parts[1].Equals("down", StringComparison.OrdinalIgnoreCase));
            default:
                throw new InputScriptException(n, $"mouse action must be move, down or up, not '{parts[1]}'");
        }
    }

    /// <summary>
    /// Both words mean the same wherever a held value can be let go: axis, tilt and pad stick.
    /// </summary>
    private static bool IsOff(string s) => s.Equals("off", StringComparison.OrdinalIgnoreCase) || s.Equals("release", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Kept once because Enum.GetNames builds a new array on each call and ParseKey walks it for
    /// every named key.
    /// </summary>
    private static readonly string[] KeyNames = Enum.GetNames<Key>();

    // Names only, matched whole: Enum.TryParse would also take numbers and read "A,B" as the flags
    // A | B, which is another key.
    private static Key ParseKey(int n, string s)
    {
        // An enum name cannot start with a digit, so "7" needs its own path: Digit0 + 7. This
        // relies on the ten digit keys having consecutive values in order.
        if (s.Length == 1 && char.IsAsciiDigit(s[0])) return Key.Digit0 + (s[0] - '0');
        foreach (var name in KeyNames)
        {
            if (!name.Equals(s, StringComparison.OrdinalIgnoreCase)) continue;
            var key = Enum.Parse<Key>(name);
            // The same range as InputState.IsValid, whose SetKey silently ignores anything outside
            // it. Refusing None and Count here turns a key that would do nothing into an error
            // with a line number.
            if (key is > Key.None and < Key.Count) return key;
        }
        throw new InputScriptException(n, $"unknown key '{s}'");
    }

    /// <summary>
    /// The invariant culture makes "0.5" read the same on every machine. NaN, infinities and values
    /// too large for a float are refused, so commands hold only finite numbers.
    /// </summary>
    private static float ParseFloat(int n, string s)
    {
        if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)) return v;
        throw new InputScriptException(n, $"'{s}' is not a number");
    }

    /// <summary>
    /// NumberStyles.None allows digits only: "-1", "+1" and "1.5" fail, as does anything above
    /// 2147483647.
    /// </summary>
    private static int ParseCount(int n, string s)
    {
        if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return v;
        throw new InputScriptException(n, $"'{s}' is not a whole number ≥ 0");
    }

    /// <summary>
    /// The sign is cut off before parsing and the number is not divided here, as Resolve does that.
    /// Range is not limited, so "120%" and negative values pass; a lone "%" fails as not a number.
    /// </summary>
    private static ScriptCoordinate ParseCoordinate(int n, string s) =>
        s.EndsWith('%') ? new ScriptCoordinate(ParseFloat(n, s[..^1]), true) : new ScriptCoordinate(ParseFloat(n, s), false);
}
