using Dustline.Engine;
using Dustline.Engine.Input;

namespace Dustline.Game.Menus;

/// <summary>
/// Stops and resumes play with the cancel button (Escape, Back, the gamepad's right face
/// button) once the main menu has been left: pausing freezes game time, silences all sound and
/// opens the pause panel; resuming undoes all three.
/// </summary>
public sealed class Pause2 : Behaviour
{
    private ShowPanelsExt? showPanels;
    private bool isPaused;
    private StartOptions2? startScript;

    /// <summary>Whether this component has paused the game.</summary>
    public bool IsPaused => isPaused;

    /// <summary>
    /// A screen over play that answers the cancel button itself while it is open (photo mode, the
    /// replay theatre); null, or an owner no longer active, gives it back to the pause.
    /// </summary>
    public Behaviour? CancelOwner { get; set; }

    protected override void OnCreate()
    {
        showPanels = GetComponent<ShowPanelsExt>();
        startScript = GetComponent<StartOptions2>();
    }

    protected override void OnUpdate()
    {
        if (!Input.GetButtonDown(InputMapper.Cancel) || CancelOwner is { IsActiveAndEnabled: true }) return;
        if (startScript is null)
        {
            Log.Throttled("Pause2.startScript", LogLevel.Warning, $"Pause2 on '{Name}': no StartOptions2 on its object; the cancel button does nothing.");
            return;
        }
        if (startScript.inMainMenu) return;
        if (!isPaused) DoPause();
        else UnPause();
    }

    /// <summary>
    /// Pauses: sound off, game time frozen, the pause panel shown. Not over a start or end card:
    /// there the run has not begun or is over, and resuming would let a finished run go on.
    /// </summary>
    public void DoPause()
    {
        if (!isPaused && RunCard.AnyShown(Engine)) return;
        Engine.Audio.Paused = true;
        isPaused = true;
        Time.TimeScale = 0f;
        if (showPanels is null) MissingPanels();
        else showPanels.ShowPausePanel();
    }

    /// <summary>Resumes: sound on, game time at scale 1, the pause panel hidden.</summary>
    public void UnPause()
    {
        Engine.Audio.Paused = false;
        isPaused = false;
        Time.TimeScale = 1f;
        if (showPanels is null) MissingPanels();
        else showPanels.HidePausePanel();
    }

    /// <summary>Lets game time run again (for a load or fade started from the pause panel); the game stays paused otherwise.</summary>
    public void StartTime() => Time.TimeScale = 1f;

    private void MissingPanels() =>
        Log.Throttled("Pause2.showPanels", LogLevel.Warning, $"Pause2 on '{Name}': no ShowPanelsExt on its object; the pause panel is not switched.");
}
