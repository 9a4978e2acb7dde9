using Dustline.Engine;
using Dustline.Engine.UI;

namespace Dustline.Game.Race;

/// <summary>Reloads the current scene, by its name, when the button on its object is clicked.</summary>
public sealed class LevelReset2 : Behaviour
{
    private Button? button;

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(ReloadScene);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(ReloadScene);

    /// <summary>Asks for the current scene again; it loads at the end of the frame.</summary>
    public void ReloadScene() => Engine.Scenes.Load(Engine.Scenes.ActiveName);
}
