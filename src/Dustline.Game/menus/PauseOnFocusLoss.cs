using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Menus;

/// <summary>
/// Pauses a race when the window loses the focus (the player switched to another program), as
/// Escape would; coming back leaves it paused, for the player to resume when ready.
/// </summary>
public sealed class PauseOnFocusLoss : Behaviour
{
    private Pause2? pause;
    private StartOptions2? start;
    private bool hadFocus = true;

    protected override void OnCreate()
    {
        pause = GetComponent<Pause2>();
        start = GetComponent<StartOptions2>();
    }

    protected override void OnUpdate()
    {
        bool focused = Engine.Screen.HasFocus;
        bool lost = hadFocus && !focused;
        hadFocus = focused;
        if (!lost || pause is null || pause.IsPaused || start is { inMainMenu: true }) return;
        if (GameScenes.KindOf(Engine.Scenes.ActiveIndex) is not (SceneKind.TimeTrial or SceneKind.FuelRun or SceneKind.FreeRun)) return;
        Log.Info("window lost the focus: race paused");
        pause.DoPause();
    }
}
