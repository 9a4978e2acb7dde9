/*
 * Checks that SafeFile replaces a file whole, keeps a backup on request, limits small reads and
 * moves a file aside, all in sequence on one path, so each step relies on the content left before
 * it.
 */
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
}
