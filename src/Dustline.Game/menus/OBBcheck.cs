using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Menus;

/// <summary>
/// A start-up check for builds whose data comes in an expansion file: every frame it looks
/// whether the application's data path contains ".obb", and the first time it does, loads the
/// scene named <see cref="nextScene"/>. Until then it waits, asking for nothing.
/// </summary>
public sealed class OBBcheck : Behaviour
{
    /// <summary>The scene loaded by name once the data is found.</summary>
    public string nextScene = GameScenes.StartScreenName;

    /// <summary>Whether the next scene has been asked for.</summary>
    public bool obbisok;

    /// <summary>Where the application reads its data from (on the desktop, the folder of the game's files).</summary>
    public string dataPath = AppContext.BaseDirectory;

    protected override void OnUpdate()
    {
        if (obbisok || !dataPath.Contains(".obb", StringComparison.Ordinal)) return;
        obbisok = true;
        Engine.Scenes.Load(nextScene);
    }
}
