using Dustline.Engine.Storage;

namespace Dustline.Engine.Tests.Storage;

public class RealPathTests
{
    // Spellings of one file: through a chain of links, a link whose target goes up out of a linked
    // folder, and a name not there yet under a linked folder. A ".." written in the path itself
    // goes up by name, as the file is then opened. A loop of links ends instead of going round.
    [Fact]
    public void EverySpelling_LeadsToTheSameFile_AndALoopEnds()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        string real = folder.File("data/prefs.dat");
        Directory.CreateDirectory(folder.File("data/deeper"));
        File.WriteAllText(real, "values");
        File.CreateSymbolicLink(folder.File("one"), "two");
        File.CreateSymbolicLink(folder.File("two"), "data/prefs.dat");
        Directory.CreateSymbolicLink(folder.File("down"), folder.File("data/deeper"));
        File.CreateSymbolicLink(folder.File("up"), "down/../prefs.dat");
        File.CreateSymbolicLink(folder.File("loop-a"), "loop-b");
        File.CreateSymbolicLink(folder.File("loop-b"), "loop-a");

        foreach (var spelling in new[] { "one", "up", "data/./deeper/../prefs.dat" })
            Assert.True(RealPath.Same(folder.File(spelling), real), spelling);
        Assert.Equal(folder.File("prefs.dat"), RealPath.Of(folder.File("down/../prefs.dat")));
        Assert.Equal(Path.Combine(RealPath.Of(folder.File("data/deeper")), "new.wav"), RealPath.Of(folder.File("down/new.wav")));
        Assert.True(RealPath.IsWithin(folder.File("down/new.wav"), folder.File("data")));
        Assert.False(RealPath.IsWithin(folder.File("database"), folder.File("data")));
        Assert.False(RealPath.Same(folder.File("loop-a"), real));
    }
}
