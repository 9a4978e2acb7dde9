/*
 * Checks where pictures are saved and how a new one is named, with plain path strings for the
 * first and a throwaway folder on disk for the second.
 */
using Dustline.Engine.Storage;

namespace Dustline.Engine.Tests.Storage;

public class PictureFolderTests
{
    [Theory]
    [InlineData("/home/ana/Bilder", "/home/ana", "/home/ana/Bilder/Dustline")]
    [InlineData("", "/home/ana", "/home/ana/Pictures/Dustline")]
    [InlineData("relative/pics", "/home/ana", "/home/ana/Pictures/Dustline")]
    public void TheFolder_IsTheSystemsPicturesFolder_ElseThePicturesFolderAtHome(string pictures, string home, string expected)
    {
        // The expected paths use forward slashes and a root without a drive, so on Windows the
        // rows pass without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, PictureFolder.Resolve(pictures, home));
    }

    [Fact]
    public void ANewFile_NeverNamesOneThatExists()
    {
        string folder = Path.Combine(Path.GetTempPath(), "dustline-pictures-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var when = new DateTime(2027, 1, 4, 15, 30, 12);
            string first = PictureFolder.NewFile(folder, "dustline", when);
            Assert.Equal(Path.Combine(folder, "dustline-2027-01-04-153012.png"), first);
            File.WriteAllBytes(first, [1]);
            // A folder takes the "-2" name, so the search must count folders as well as files
            // before it settles on "-3".
            Directory.CreateDirectory(Path.Combine(folder, "dustline-2027-01-04-153012-2.png"));
            Assert.Equal(Path.Combine(folder, "dustline-2027-01-04-153012-3.png"), PictureFolder.NewFile(folder, "dustline", when));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
