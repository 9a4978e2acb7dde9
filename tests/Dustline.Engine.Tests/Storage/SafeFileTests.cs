using System.Diagnostics;
using Dustline.Engine.Storage;

namespace Dustline.Engine.Tests.Storage;

public class SafeFileTests
{
    [Fact]
    public void Write_SwapsInAWholeFile_KeepsTheOldOneOnlyWhenAskedTo_AndLeavesNoTemporary()
    {
        using var folder = new TempFolder();
        string path = folder.File("runs/best.run");
        // The runs folder does not exist yet, so the write has to create it.
        SafeFile.Write(path, "first"u8);
        SafeFile.Write(path, "second, longer"u8);
        Assert.Equal("second, longer", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(folder.File("runs")));

        SafeFile.Write(path, "third"u8, path + ".tmp", path + ".bak");
        Assert.Equal("third", File.ReadAllText(path));
        Assert.Equal("second, longer", File.ReadAllText(path + ".bak"));
        Assert.False(File.Exists(path + ".tmp"));

        // "third" is five bytes: a limit of 4 yields null, and 5 is inclusive.
        Assert.Null(SafeFile.ReadSmall(path, 4));
        Assert.Equal("third"u8.ToArray(), SafeFile.ReadSmall(path, 5));
        Assert.Throws<IOException>(() => SafeFile.ReadSmall(folder.File("runs"), 100));

        string kept = SafeFile.MoveAside(path);
        Assert.StartsWith("kept as '" + path + ".corrupt-", kept);
        Assert.False(File.Exists(path));
    }

    // What a stopped save left is cleared away, but only a plain file: a link there (and what it
    // leads to), a folder or a pipe stays where it is.
    [Theory]
    [InlineData("file", true)]
    [InlineData("link", false)]
    [InlineData("folder", false)]
    [InlineData("pipe", false)]
    [InlineData("nothing", false)]
    public void RemoveStale_TakesOnlyARegularFile(string entry, bool removed)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        string target = folder.File("elsewhere.dat"), temp = folder.File("prefs.dat.tmp");
        File.WriteAllText(target, "someone else's");
        switch (entry)
        {
            case "file": File.WriteAllText(temp, "half a save"); break;
            case "link": File.CreateSymbolicLink(temp, target); break;
            case "folder": Directory.CreateDirectory(temp); break;
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", temp)) mkfifo.WaitForExit();
                break;
        }

        Assert.Equal(removed, SafeFile.RemoveStale(temp));

        Assert.Equal(entry is not ("file" or "nothing"), Directory.EnumerateFileSystemEntries(folder.Path, "prefs.dat.tmp").Any());
        Assert.Equal("someone else's", File.ReadAllText(target));
    }

    // Looking at what sits at a name and then opening it left a gap: a pipe put there in between
    // blocked the read for ever. The name here flips between a file and a pipe all the time.
    [Fact]
    public async Task ReadSmall_NeverBlocks_WhenAPipeIsSwappedInWhileItOpens()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        string file = folder.File("real.dat"), pipe = folder.File("pipe"), name = folder.File("prefs.dat");
        File.WriteAllText(file, "values");
        using (var mkfifo = Process.Start("mkfifo", pipe)) mkfifo.WaitForExit();
        using var stop = new CancellationTokenSource();
        var swapper = Task.Run(() =>
        {
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                string link = folder.File("link");
                File.Delete(link);
                File.CreateSymbolicLink(link, i % 2 == 0 ? pipe : file);
                File.Move(link, name, overwrite: true);
            }
        });
        int read = 0, refused = 0;
        var reader = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(1.5))
            {
                try
                {
                    Assert.Equal("values"u8.ToArray(), SafeFile.ReadSmall(name, 100));
                    read++;
                }
                catch (IOException) { refused++; }
            }
        });

        bool finished = await Task.WhenAny(reader, Task.Delay(TimeSpan.FromSeconds(15))) == reader;
        stop.Cancel();
        await swapper;
        // A writer opening the pipe lets a reader stuck in its open go.
        if (!finished) using (new FileStream(pipe, FileMode.Open, FileAccess.Write)) { }

        Assert.True(finished, "every read returned");
        await reader;
        Assert.True(read > 0 && refused > 0, $"{read} reads of the file, {refused} of the pipe refused");
    }
}
