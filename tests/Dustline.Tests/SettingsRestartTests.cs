using System.Diagnostics;
using Dustline.Engine;
using Dustline.Engine.Storage;

namespace Dustline.Tests;

public class SettingsRestartTests
{
    // One run of the game turns the sound off in the settings and quits; the next run of the
    // executable on the same store must play in silence from its first frame.
    [Fact]
    public void SoundMutedInOneRun_StaysMutedInTheNextRunOfTheGame()
    {
        var dir = Directory.CreateTempSubdirectory("dustline-restart-");
        try
        {
            string prefs = Path.Combine(dir.FullName, "prefs.dat");
            string script = Path.Combine(dir.FullName, "mute.txt");
            // The main menu at 1280 × 720: Settings, both mutes, Done, Quit, clicked with the mouse.
            File.WriteAllText(script, string.Join('\n',
                "wait 1", Click(238, 362), "wait 0.5", Click(1043, 463), "wait 0.3", Click(1043, 405), "wait 0.3",
                Click(290, 512), "wait 0.5", Click(238, 146), "wait 2", "log still running after quit"));
            var (code, error) = RunGame("--headless", "--prefs", prefs, "--script", script, "--locale", "en");
            Assert.Equal(0, code);
            Assert.DoesNotContain("still running after quit", error);
            using (var store = PrefStore.Open(prefs, new EngineLog()))
                Assert.Equal((1, 1), (store.GetInt("MusMast", 0), store.GetInt("SfxMast", 0)));

            string wav = Path.Combine(dir.FullName, "second.wav");
            (code, error) = RunGame("--headless", "--prefs", prefs, "--frames", "120", "--audio-out", wav, "--locale", "en");
            Assert.Equal(0, code);
            Assert.DoesNotContain("[Error]", error);
            var bytes = File.ReadAllBytes(wav);
            Assert.True(bytes.Length > 44 + 48000 * 4, "the second run wrote its sound");
            int loudest = 0;
            for (int i = 44; i + 1 < bytes.Length; i += 2) loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            // The menu's music at its level peaks in the thousands; muted, the mix is silent.
            Assert.True(loudest < 50, $"the second run was not silent: a sample of {loudest}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static string Click(int x, int y) => $"mouse move {x} {y}\nwait 2 frames\nmouse down\nwait 2 frames\nmouse up";

    /// <summary>Runs the game as its own process, as a player starts it.</summary>
    private static (int Code, string Error) RunGame(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(DustlineApp).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        var error = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(120_000), "the game ended");
        return (game.ExitCode, error.Result);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        return Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
