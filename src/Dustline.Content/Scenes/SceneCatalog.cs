using Dustline.Engine;
using Dustline.Content.TestScenes;
using Dustline.Engine.Scenes;
using Dustline.Game.Settings;
using Dustline.Game.Services;
using Dustline.Game.State;

namespace Dustline.Content.Scenes;

/// <summary>Binds every build index of the game to the builder of its scene.</summary>
public static class SceneCatalog
{
    public static SceneTable Create()
    {
        var table = new SceneTable();
        for (int i = 0; i < GameScenes.Count; i++) table.Add(i, GameScenes.NameOf(i), BuildPlaceholder);
        table.SetBuilder(GameScenes.StartUp, BuildStartUp);
        table.SetBuilder(GameScenes.MainMenu, BuildMainMenu);
        Races.RaceScenes.Register(table, new Worlds.WorldLibrary());
        return table;
    }

    private static void BuildStartUp(GameEngine engine)
    {
        var services = engine.CreateObject("PublisherServices");
        services.AddComponent<DesktopPublisherServices>();
        services.AddComponent<PublisherStartup>();
    }

    private static void BuildMainMenu(GameEngine engine)
    {
        var menu = CreateMenuObject(engine);
        menu.AddComponent<GenericData>();
        menu.AddComponent<QualityScript>();
        engine.CreateObject("SceneRoot").AddComponent<GameScene>();
        // Until the menus are built, the main menu opens on the test ground so that the game is
        // drivable from the first start.
        TestDriveScene.Build(engine, new TestDriveOptions());
    }

    /// <summary>The persistent menu object with the two record caches and the air-control settings, which lives until the game ends.</summary>
    public static SceneObject CreateMenuObject(GameEngine engine)
    {
        var menu = engine.CreateObject(ObjectNames.Menu);
        menu.Tag = Tags.MainMenu;
        menu.AddComponent<DontDestroyOnLoad>();
        menu.AddComponent<TTdata>();
        menu.AddComponent<FRdata>();
        menu.AddComponent<Dustline.Game.Vehicle.AirtiltToggle>();
        return menu;
    }

    // Scenes whose content has not been built yet still load, with their scene marker.
    private static void BuildPlaceholder(GameEngine engine) =>
        engine.CreateObject("SceneRoot").AddComponent<GameScene>();
}
