using Dustline.Engine;
using Dustline.Engine.Scenes;
using Dustline.Game.State;

namespace Dustline.Content.Scenes;

/// <summary>Binds every build index of the game to the builder of its scene.</summary>
public static class SceneCatalog
{
    public static SceneTable Create()
    {
        var table = new SceneTable();
        for (int i = 0; i < GameScenes.Count; i++)
        {
            table.Add(i, $"Scene{i:00}", static _ => { });
        }
        return table;
    }
}
