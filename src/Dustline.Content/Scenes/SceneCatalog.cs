using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Game.State;

namespace Dustline.Content.Scenes;

/// <summary>Binds every build index of the game to the builder of its scene.</summary>
public static class SceneCatalog
{
    // One set of world builders for every scene, so each world's ground and art are made once.
    public static SceneTable Create() => Create(new Worlds.WorldLibrary());

    /// <summary>The table over <paramref name="worlds"/>, which others (the replays' own engines) may share.</summary>
    public static SceneTable Create(Worlds.WorldLibrary worlds)
    {
        var table = new SceneTable();
        for (int i = 0; i < GameScenes.Count; i++) table.Add(i, GameScenes.NameOf(i), BuildPlaceholder);
        // The scenes of the player's tracks and of the editor, after the worlds' bands.
        for (int i = GameScenes.FirstCustomTrack; i <= GameScenes.LastPlayerIndex; i++) table.Add(i, GameScenes.NameOf(i), BuildPlaceholder);
        // The start-up, main menu, hubs and track lists, then the race scenes.
        Menus.MenuScenes.Register(table, worlds);
        Races.RaceScenes.Register(table, worlds);
        // The replay theatre, after the game's 38: it lays whichever track its run was driven on.
        Theatre.TheatreScene.Register(table, worlds);
        Editor.EditorScene.Register(table, worlds);
        return table;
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
