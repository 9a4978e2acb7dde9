/*
 * Checks how WorldSandbox turns a command-line name into a scene index. Accepted names must each
 * lead to a distinct index that Register has filled in the SceneTable; refused ones give -1.
 */
using Dustline.Content.Worlds;
using Dustline.Engine.Scenes;
using Dustline.Sandbox;

namespace Dustline.Content.Tests.Worlds;

// The command line reaches every world sandbox by name, and nothing else.
public class WorldSandboxTests
{
    [Fact]
    public void EveryName_ReachesItsOwnRegisteredScene()
    {
        var table = new SceneTable();
        WorldSandbox.Register(table, WorldScenes.Library);
        var names = new List<string>();
        foreach (var w in WorldSandbox.WorldNames) { names.Add(w); names.Add(w + ":fuel"); names.Add(w + ":vista"); }
        names.AddRange(Dustline.Content.Worlds.Courses.TrackCatalog.AllTracks.Select(t => "track:" + t.BuildIndex));
        // Each name is tried bare and with three suffixes, so a name n yields n, n/3, n@0 and
        // n/2@2, and all four need separate indices.
        var all = names.SelectMany(n => new[] { n, n + "/3", n + "@0", n + "/2@2" }).ToList();
        var indices = all.Select(WorldSandbox.IndexOf).ToList();
        Assert.All(indices, i => Assert.True(i >= WorldSandbox.FirstIndex));
        Assert.Equal(all.Count, indices.Distinct().Count());
        Assert.All(indices, i => Assert.NotNull(table.NameOf(i)));
    }

    [Theory]
    [InlineData("sahara")]
    [InlineData("desert:ice")]
    [InlineData("track:5")]    // the Desert free run, not a track
    [InlineData("track:38")]
    [InlineData("track:x")]
    [InlineData("moon@3")]
    [InlineData("arctic/4")]
    [InlineData("track:6/-1")]
    public void UnknownNames_AreRefused(string name) => Assert.Equal(-1, WorldSandbox.IndexOf(name));
}
