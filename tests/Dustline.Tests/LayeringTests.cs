using System.Reflection;
using System.Text.RegularExpressions;

namespace Dustline.Tests;

public class LayeringTests
{
    // Engine, game and content must stay runnable without a window, a GPU or a sound device.
    [Theory]
    [InlineData(typeof(Dustline.Engine.GameEngine))]
    [InlineData(typeof(Dustline.Game.State.TTdata))]
    [InlineData(typeof(Dustline.Content.Scenes.SceneCatalog))]
    [InlineData(typeof(Dustline.Sandbox.Sandboxes))]
    public void LibraryAssemblies_DoNotReferenceTheDrawingBackend(Type anyTypeOfAssembly)
    {
        var refs = anyTypeOfAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(refs, r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(refs, r => r.StartsWith("Dustline.Backend", StringComparison.Ordinal));
    }

    // Physics is the engine's business: game code reaches it only through the engine's own types.
    [Theory]
    [InlineData(typeof(Dustline.Game.State.TTdata))]
    [InlineData(typeof(Dustline.Content.Scenes.SceneCatalog))]
    [InlineData(typeof(Dustline.Sandbox.Sandboxes))]
    public void GameAndContent_DoNotReferenceThePhysicsLibrary(Type anyTypeOfAssembly)
    {
        var refs = anyTypeOfAssembly.Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();
        Assert.DoesNotContain(refs, r => r.StartsWith("Jitter", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void GameAssembly_ReferencesOnlyTheEngine()
    {
        var refs = typeof(Dustline.Game.State.TTdata).Assembly.GetReferencedAssemblies()
            .Select(a => a.Name ?? "").Where(n => n.StartsWith("Dustline", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "Dustline.Engine" }, refs);
    }
}

// The publisher layer sits on top of the game: the core folders never name its namespaces, and
// the services bridge under both names no game namespace at all, so no cycle can close through them.
public class PublisherLayeringTests
{
    [Fact]
    public void CoreGameFolders_DoNotUseThePublisherLayer()
    {
        var offenders = GameSources()
            .Where(f => !f.Folder.StartsWith("publisher", StringComparison.Ordinal))
            .Where(f => Regex.IsMatch(f.Code, @"\bDustline\.Game\.Publisher\b"))
            .Select(f => f.Path).ToList();
        Assert.Empty(offenders);
    }

    [Fact]
    public void PublisherServicesBridge_UsesNoNamespaceOfTheGame()
    {
        var offenders = GameSources()
            .Where(f => f.Folder == "services")
            .Where(f => Regex.Matches(f.Code, @"\bDustline\.Game\.\w+").Any(m => m.Value != "Dustline.Game.Services"))
            .Select(f => f.Path).ToList();
        Assert.Empty(offenders);
    }

    [Fact]
    public void SourceScan_SeesTheGamesFolders()
    {
        // A scan that found nothing would pass the two rules above for nothing.
        var folders = GameSources().Select(f => f.Folder).ToHashSet();
        Assert.Contains("publisher/translation", folders);
        Assert.Contains("services", folders);
        Assert.Contains("race", folders);
    }

    private sealed record Source(string Path, string Folder, string Code);

    private static IEnumerable<Source> GameSources()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Dustline.sln"))) dir = dir.Parent;
        var game = Path.Combine(dir?.FullName ?? throw new InvalidOperationException("no Dustline.sln above the test's folder"), "src", "Dustline.Game");
        foreach (var path in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(game, path).Replace('\\', '/');
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal)) continue;
            int slash = rel.LastIndexOf('/');
            yield return new Source(rel, slash < 0 ? "" : rel[..slash], CodeOnly(File.ReadAllText(path)));
        }
    }

    // Comments and string literals can name a namespace without using it (the given names' list does).
    private static string CodeOnly(string text) =>
        Regex.Replace(text, @"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\])'", " ", RegexOptions.Singleline);
}

public class SceneCatalogTests
{
    // Development sandboxes are registered only on request, so the game itself can load its 38
    // scenes, the replay theatre, the three scenes of the player's tracks and the three editors,
    // and nothing else.
    [Fact]
    public void GameSceneTable_HoldsExactlyTheBuildIndices0To44()
    {
        var table = Dustline.Content.Scenes.SceneCatalog.Create();
        Assert.Equal(45, table.Count);
        Assert.Equal(44, table.MaxIndex);
        Assert.Equal("001StartScreen", table.NameOf(1));
        Assert.Equal("Theatre", table.NameOf(38));
        Assert.Equal("DesertPlayerTrack", table.NameOf(39));
        Assert.Equal("MoonPlayerTrack", table.NameOf(41));
        Assert.Equal("DesertTrackEditor", table.NameOf(42));
        Assert.Equal("MoonTrackEditor", table.NameOf(44));
    }
}
