using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Game.State;

namespace Dustline.Game.Tests;

/// <summary>Headless engines with the game's 38-scene table and scenes the test fills in.</summary>
internal static class GameEngines
{
    public const float Frame = 1f / 60f;

    public static GameEngine Create(PrefStore? prefs = null, params (int Index, Action<GameEngine> Build)[] builders)
    {
        var table = new SceneTable();
        for (int i = 0; i < GameScenes.Count; i++) table.Add(i, GameScenes.NameOf(i), static _ => { });
        foreach (var (index, build) in builders) table.SetBuilder(index, build);
        return new GameEngine(prefs ?? PrefStore.InMemory(), table);
    }

    /// <summary>A persistent menu object carrying the two record caches, as the main menu makes it.</summary>
    public static SceneObject AddMenuObject(GameEngine engine) => Dustline.Content.Scenes.SceneCatalog.CreateMenuObject(engine);
}
