using Dustline.Engine;
using Dustline.Game.State;

namespace Dustline.Game.Controls;

/// <summary>Shows the driving HUD of the stored steering scheme when a race scene starts.</summary>
public sealed class UILoader : Behaviour
{
    private int TurnChoice;

    /// <summary>The HUD with the touch scheme's buttons.</summary>
    public SceneObject? CarHUD1;

    /// <summary>The HUD with the tilt scheme's controls.</summary>
    public SceneObject? CarHUD2;

    /// <summary>The scheme read at start: 0 or less touch, more tilt.</summary>
    public int Choice => TurnChoice;

    protected override void OnStart()
    {
        TurnChoice = Prefs.GetInt(PrefKeys.TurnControls, ControlSwitcher.TouchScheme);
        var hud = TurnChoice <= 0 ? CarHUD1 : CarHUD2;
        if (hud is null)
        {
            Log.Error($"UILoader on '{Name}': the HUD for steering scheme {TurnChoice} is missing");
            return;
        }
        // The other HUD is left as the scene has it.
        hud.SetActive(true);
    }
}
