/*
 * Checks the reader of input scripts, the text files that drive the game without a player. Parse
 * turns text into command records that carry their line number, or throws InputScriptException for
 * a bad line. TryLoad does the same from a path, but answers false with a one-line message. The
 * tests compare whole records, so a wrong line number fails them as surely as a wrong argument.
 * Those that touch the disk create their own temporary file or folder and remove it in a finally
 * block.
 */
using System.Numerics;
using Dustline.Engine.Input;

namespace Dustline.Engine.Tests.Input;

public class InputScriptTests
{
    [Fact]
    public void Parse_EveryCommand_ReadsItsArguments()
    {
        var script = InputScript.Parse("""
            # a drive to the first bend
            wait 1.5
            wait 10 frames
            hold Up        # throttle
            release up
            press Escape
            press 7
            axis Horizontal -0.5
            axis Horizontal off
            button OnMouseDown press
            touch down 1 640 50%
            touch move 1 700.5 360
            touch up 1
            mouse move 10 20
            mouse down
            mouse up 1
            tilt 0.3 0 -0.95
            tilt off
            screenshot shots/bend one.png
            log reached the bend
            quit
            """);

        var c = script.Commands;
        Assert.Equal(20, c.Count);
        Assert.Equal(new WaitSeconds(2, 1.5f), c[0]);
        Assert.Equal(new WaitFrames(3, 10), c[1]);
        Assert.Equal(new HoldKey(4, Key.Up), c[2]);
        Assert.Equal(new ReleaseKey(5, Key.Up), c[3]);
        Assert.Equal(new PressKey(6, Key.Escape), c[4]);
        // A single digit names the digit key, not the enum member with that number. Names ignore
        // case, as "release up" shows above.
        Assert.Equal(new PressKey(7, Key.Digit7), c[5]);
        Assert.Equal(new HoldAxis(8, "Horizontal", -0.5f), c[6]);
        // "off" becomes null, which keeps letting go of the axis apart from holding it at 0.
        Assert.Equal(new HoldAxis(9, "Horizontal", null), c[7]);
        Assert.Equal(new SetVirtualButton(10, "OnMouseDown", null), c[8]);
        // The flag beside each coordinate marks a percentage: 640 is plain, 50% is (50, true).
        Assert.Equal(new TouchCommand(11, ScriptTouchAction.Down, 1, new(640, false), new(50, true)), c[9]);
        Assert.Equal(new TouchCommand(12, ScriptTouchAction.Move, 1, new(700.5f, false), new(360, false)), c[10]);
        Assert.Equal(ScriptTouchAction.Up, ((TouchCommand)c[11]).Action);
        Assert.Equal(new MouseMove(14, new(10, false), new(20, false)), c[12]);
        // Without a number the button is 0.
        Assert.Equal(new MouseButtonCommand(15, 0, true), c[13]);
        Assert.Equal(new MouseButtonCommand(16, 1, false), c[14]);
        Assert.Equal(new SetTilt(17, new Vector3(0.3f, 0f, -0.95f)), c[15]);
        Assert.Equal(new SetTilt(18, null), c[16]);
        Assert.Equal(new TakeScreenshot(19, "shots/bend one.png"), c[17]);
        Assert.Equal(new LogLine(20, "reached the bend"), c[18]);
        Assert.IsType<Quit>(c[19]);
    }

    [Theory]
    [InlineData("jump", 1, "unknown command")]
    [InlineData("wait\nwait soon", 1, "takes 1 argument")]
    [InlineData("\n\nwait soon", 3, "not a number")]
    [InlineData("wait -1", 1, "negative")]
    [InlineData("hold Banana", 1, "unknown key")]
    [InlineData("hold 12", 1, "unknown key")]
    [InlineData("hold A,B", 1, "unknown key")]     // read as the flags A | B, that is C
    [InlineData("press Up, Down", 1, "takes 1 argument")]
    [InlineData("hold Count", 1, "unknown key")]
    [InlineData("hold None", 1, "unknown key")]
    [InlineData("hold  +3", 1, "unknown key")]
    [InlineData("touch down 0 10", 1, "needs a finger, x and y")]
    [InlineData("touch up 0 10 10", 1, "only a finger")]
    [InlineData("touch poke 0", 1, "touch action")]
    [InlineData("touch down -1 0 0", 1, "whole number")]
    [InlineData("button Fire hard", 1, "button action")]
    [InlineData("mouse down 3", 1, "mouse buttons")]
    [InlineData("axis Vertical NaN", 1, "not a number")]
    [InlineData("screenshot", 1, "file name")]
    public void Parse_BadLine_NamesTheLineAndTheFault(string text, int line, string fragment)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.Equal(line, e.Line);
        Assert.Contains(fragment, e.Message);
    }

    // A script on /dev/zero, a pipe or a 100 MB file used to hang or exhaust memory; a bad line must
    // come back as one message naming the file and the line.
    [Theory]
    [InlineData("device", "is a character device, not a file")]
    [InlineData("pipe", "is a named pipe, not a file")]
    [InlineData("folder", "is a directory, not a file")]
    [InlineData("missing", "does not exist")]
    [InlineData("huge", "is larger than 1024 KB")]
    [InlineData("bad line", "', line 3: unknown command 'jmp'")]
    public void TryLoad_RefusesWhatIsNotAScript_WithOneLineNamingTheFile(string what, string fragment)
    {
        // Character devices and mkfifo are not available everywhere, so on other systems the cases
        // return without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("dustline-script-");
        try
        {
            string path = Path.Combine(dir.FullName, "drive.txt");
            // "missing" has no case on purpose here: nothing is created, so the path leads
            // nowhere.
            switch (what)
            {
                case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "pipe":
                    // Waits for the tool to finish so the pipe exists before loading. Nothing ever
                    // writes to it, so an attempt to read it would block.
                    using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                    break;
                case "folder": Directory.CreateDirectory(path); break;
                // 33 bytes a line times 40,000 is 1,320,000 bytes, over the limit of 1,048,576.
                // The lines are valid commands, so size is the sole reason to refuse them.
                case "huge": File.WriteAllText(path, string.Concat(Enumerable.Repeat("wait 1 # padding padding padding\n", 40_000))); break;
                case "bad line": File.WriteAllText(path, "hold Up\nwait 1\njmp 3\n"); break;
            }

            bool loaded = InputScript.TryLoad(path, out var script, out string? error);

            Assert.False(loaded);
            Assert.Null(script);
            Assert.StartsWith($"input script '{path}'", error);
            Assert.Contains(fragment, error);
            Assert.DoesNotContain("\n", error);
        }
        finally
        {
            // Deleting the folder removes the symbolic link itself and not the device it points
            // to.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void TryLoad_AGoodFile_GivesItsCommands()
    {
        // GetTempFileName also creates the file, so it has to be deleted even if writing to it
        // fails.
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, "hold Up\nwait 5\nreport Player\nquit\n");
            Assert.True(InputScript.TryLoad(path, out var script, out string? error), error);
            Assert.Equal(new ReportObject(3, "Player"), script!.Commands[2]);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Parse_CommentsAndBlankLinesAndCrLf_AreSkipped()
    {
        var script = InputScript.Parse("# only a comment\r\n\r\n   \r\nquit # and a trailing one\r\n");
        Assert.Equal(new Quit(4), Assert.Single(script.Commands));
    }
}
