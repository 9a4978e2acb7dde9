using Dustline.Engine;
using Dustline.Engine.Testing;
using Dustline.Engine.Storage;
using Dustline.Game.State;

namespace Dustline.Game.Tests;

/// <summary>Headless engines with the game's 38-scene table and scenes the test fills in.</summary>
internal static class GameEngines
{
    public const float Frame = 1f / 60f;

    public static GameEngine Create(PrefStore? prefs = null, params (int Index, Action<GameEngine> Build)[] builders) =>
        new(prefs ?? PrefStore.InMemory(), SceneTables.Numbered(GameScenes.Count, GameScenes.NameOf, builders));

    /// <summary>A persistent menu object carrying the two record caches, as the main menu makes it.</summary>
    public static SceneObject AddMenuObject(GameEngine engine) => Dustline.Content.Scenes.SceneCatalog.CreateMenuObject(engine);
}
