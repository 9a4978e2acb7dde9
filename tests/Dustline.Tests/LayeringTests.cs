using System.Reflection;

namespace Dustline.Tests;

public class LayeringTests
{
    // Engine, game and content must stay runnable without a window, a GPU or a sound device.
    [Theory]
    [InlineData(typeof(Dustline.Engine.GameEngine))]
    [InlineData(typeof(Dustline.Game.State.TTdata))]
    [InlineData(typeof(Dustline.Content.Scenes.SceneCatalog))]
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

public class SceneCatalogTests
{
    // Development sandboxes are registered only on request, so the game itself can load its 38
    // scenes, the three of the player's tracks and the three editors, and nothing else.
    [Fact]
    public void GameSceneTable_HoldsExactlyTheBuildIndices0To43()
    {
        var table = Dustline.Content.Scenes.SceneCatalog.Create();
        Assert.Equal(44, table.Count);
        Assert.Equal(43, table.MaxIndex);
        Assert.Equal("001StartScreen", table.NameOf(1));
        Assert.Equal("DesertPlayerTrack", table.NameOf(38));
        Assert.Equal("MoonTrackEditor", table.NameOf(43));
    }
}
