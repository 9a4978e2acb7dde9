namespace Dustline.Tests;

public class AutopilotOptionTests
{
    private const string FinishLine = @"^autopilot: track (\d+) finished in \d\d:\d\d:\d\d, medal (gold|silver|bronze|none)$";

    private static (int Code, string Out, string Err) RunIn(string dir, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = DustlineApp.Run(args.Concat(new[] { "--prefs", Path.Combine(dir, "prefs.dat") }).ToArray(), output, error);
        return (code, output.ToString(), error.ToString());
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("dustline-autopilot-");
        try
        {
            return RunIn(dir.FullName, args);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Help_ListsTheAutopilot()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--autopilot", output);
    }

    // Started on a scene that is no track, it says so in its one line and fails the run.
    [Fact]
    public void OnASceneThatIsNoTrack_SaysSoAndExitsOne()
    {
        var (code, output, _) = Run("--headless", "--autopilot", "--scene", "3");
        Assert.Equal(1, code);
        Assert.Equal("autopilot: scene 3: not a time-trial track, nothing to drive", output.Trim());
    }

    // With nothing that could ever open a track it used to wait at the main menu for ever, and a
    // sandbox was named as "track 200" or "track 3784": it says plainly there is nothing to drive.
    [Theory]
    [InlineData("headless from the menus without a script", "headless and without a script nothing opens a track from the menus", "--headless", "--autopilot")]
    [InlineData("headless from the start-up scene named", "headless and without a script nothing opens a track from the menus", "--headless", "--autopilot", "--scene", "0")]
    [InlineData("the drive test ground", "the autopilot drives the game's own tracks, not the sandbox 'testdrive'", "--headless", "--autopilot", "--sandbox", "testdrive")]
    [InlineData("a fuel run's race sandbox", "the autopilot drives the game's own tracks, not the sandbox 'race:28'", "--headless", "--autopilot", "--sandbox", "race:28")]
    public async Task WithNoTrackItCouldReach_SaysSoAndExitsOne(string why, string fragment, params string[] args)
    {
        var run = Task.Run(() => Run(args));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, $"{why}: the run ended");
        var (code, output, _) = await run;

        Assert.Equal(1, code);
        string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)).Trim();
        Assert.StartsWith("autopilot: " + fragment, line);
        Assert.Contains("--scene N", line);
        Assert.DoesNotMatch(@"track \d", line);
    }

    // The track the game starts on is driven to its finish: one line, exit 0, and nothing in the
    // log above information (the race scene finds its menu object, panels and settings).
    [Fact]
    public void OnATrack_DrivesItToTheFinish_AndExitsZero()
    {
        var (code, output, error) = Run("--headless", "--autopilot", "--scene", "6");
        Assert.True(code == 0, $"exit {code}: {output}{error}");
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var match = System.Text.RegularExpressions.Regex.Match(line.Trim(), FinishLine);
        Assert.True(match.Success, line);
        Assert.Equal("6", match.Groups[1].Value);
        Assert.NotEqual("none", match.Groups[2].Value);
        Assert.DoesNotContain("[Error]", error);
        Assert.DoesNotContain("[Warning]", error);
    }

    // Started on the menus, it waits while the player picks a car, a world and a track, then
    // drives the first track opened, as a player would from its start panel.
    [Fact]
    public void FromTheMenus_DrivesTheFirstTrackThePlayerOpens()
    {
        var dir = Directory.CreateTempSubdirectory("dustline-autopilot-");
        try
        {
            // Main menu, car selection, the shown car, the Desert, its hub, its track list, its first track.
            string script = Path.Combine(dir.FullName, "to-track.script");
            File.WriteAllText(script, string.Join("\n",
                "wait 2", "press Down", "wait 0.3", "press Enter", "wait 1.2", "press Down", "wait 0.3", "press Enter",
                "wait 1", "press Enter", "wait 3", "press Enter", "wait 3", "press Enter", "wait 600", "quit", ""));
            var (code, output, error) = RunIn(dir.FullName, "--headless", "--autopilot", "--script", script);
            Assert.True(code == 0, $"exit {code}: {output}{error}");
            var match = System.Text.RegularExpressions.Regex.Match(output.Trim(), FinishLine);
            Assert.True(match.Success, output);
            Assert.Equal("6", match.Groups[1].Value);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
