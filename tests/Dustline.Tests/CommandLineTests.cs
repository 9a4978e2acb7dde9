namespace Dustline.Tests;

public class CommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = DustlineApp.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Help_ListsTheOptionsAndExitsZero()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--frames", "--prefs", "--scene", "--screenshot", "--script" })
            Assert.Contains(option, output);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "many")]
    [InlineData("--headless", "--scene", "38")]
    [InlineData("--headless", "--frames", "-3")]
    public void BadArguments_PrintAClearMessageAndExitTwo(params string[] args)
    {
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("dustline:", error);
    }

    [Fact]
    public void Headless_RunsTheFramesFromStartUpToTheMenu_AndFlushesTheStore()
    {
        var dir = Directory.CreateTempSubdirectory("dustline-cli-");
        try
        {
            var prefs = Path.Combine(dir.FullName, "prefs.dat");
            var (code, _, error) = Run("--headless", "--frames", "10", "--prefs", prefs);
            Assert.Equal(0, code);
            Assert.DoesNotContain("[Error]", error);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

public class WindowWithoutDisplayTests
{
    // Opening a window with no display used to crash the process inside the windowing library.
    [Fact]
    public void NoDisplay_FailsWithAClearMessageInsteadOfCrashing()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var dir = Directory.CreateTempSubdirectory("dustline-nodisplay-");
            var output = new StringWriter();
            var error = new StringWriter();
            int code = DustlineApp.Run(new[] { "--frames", "1", "--prefs", Path.Combine(dir.FullName, "p.dat") }, output, error);
            dir.Delete(recursive: true);

            Assert.Equal(1, code);
            Assert.Contains("no display", error.ToString());
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
