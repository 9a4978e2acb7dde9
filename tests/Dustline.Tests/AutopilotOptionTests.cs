namespace Dustline.Tests;

public class AutopilotOptionTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("dustline-autopilot-");
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();
            int code = DustlineApp.Run(args.Concat(new[] { "--prefs", Path.Combine(dir.FullName, "prefs.dat") }).ToArray(), output, error);
            return (code, output.ToString(), error.ToString());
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
}
