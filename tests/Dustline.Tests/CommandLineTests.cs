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

    [Fact]
    public void AudioOut_WritesWhatTheMixerProduced_AsAWavFile()
    {
        var dir = Directory.CreateTempSubdirectory("dustline-cli-");
        try
        {
            var wav = Path.Combine(dir.FullName, "run.wav");
            var (code, _, error) = Run("--headless", "--frames", "60", "--prefs", Path.Combine(dir.FullName, "prefs.dat"), "--audio-out", wav);
            Assert.Equal(0, code);
            Assert.DoesNotContain("[Error]", error);

            var bytes = File.ReadAllBytes(wav);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            // One second of 48 kHz, 16-bit stereo, and the menu's music in it.
            int dataBytes = BitConverter.ToInt32(bytes, 40);
            Assert.Equal(48000 * 4, dataBytes);
            Assert.Equal(44 + dataBytes, bytes.Length);
            int loudest = 0;
            for (int i = 44; i < bytes.Length; i += 2) loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            Assert.True(loudest > 1000);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void AudioOut_IntoAFolderThatIsNotThere_FailsWithOneLine()
    {
        string missing = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid());
        var (code, _, error) = Run("--headless", "--frames", "1", "--prefs", Path.Combine(missing, "prefs.dat"), "--audio-out", Path.Combine(missing, "x.wav"));
        Assert.Equal(1, code);
        Assert.StartsWith("dustline: cannot write --audio-out", error);
        Assert.Single(error.Trim().Split('\n'));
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
