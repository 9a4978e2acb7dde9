using Dustline.Engine;
using Dustline.Engine.Input;
using Dustline.Game.Menus;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>
/// R (or the gamepad's top face button) starts the run in this scene over, at any moment: the
/// scene loads afresh, so a time trial or fuel run waits on its start panel again and a free
/// run puts the car back where it last stood level. A finish panel left open is hidden first,
/// because the next finish is judged only when that panel opens again.
/// </summary>
public sealed class RunRestart : Behaviour
{
    protected override void OnUpdate()
    {
        if (Input.GetButtonDown(InputMapper.Restart)) Restart();
    }

    /// <summary>Hides the finish panels, lifts a pause and loads the current scene again.</summary>
    public void Restart()
    {
        // One load, however many presses reach it before it happens.
        if (Engine.Scenes.LoadPending) return;
        var menu = Engine.Objects.Find(ObjectNames.Menu);
        var panels = menu?.GetComponent<ShowPanelsExt>();
        if (panels != null)
        {
            if (panels.TTendpanel is { IsDestroyed: false, ActiveSelf: true }) panels.HideTTendpanel();
            if (panels.FRendpanel is { IsDestroyed: false, ActiveSelf: true }) panels.HideFRendpanel();
        }
        // Restarting from the pause panel ends the pause, or the next cancel would "resume" the
        // new run past its start panel; the scene's own start placement freezes it again.
        var pause = menu?.GetComponent<Pause2>();
        if (pause is { IsPaused: true }) pause.UnPause();
        else if (panels?.pausePanel is { IsDestroyed: false, ActiveSelf: true }) panels.HidePausePanel();
        Engine.Audio.Paused = false;
        Time.TimeScale = 1f;
        Log.Info($"restart: scene {Engine.Scenes.ActiveIndex}");
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    }
}
