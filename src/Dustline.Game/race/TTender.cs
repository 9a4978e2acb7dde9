using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.Menus;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>
/// The race timer on every vehicle. Templates carry it disabled; the start control enables it.
/// It counts game time, so a paused or frozen game stops the clock, and at the finish line it
/// freezes the game and opens the time-trial end panel, whose evaluator judges the run.
/// </summary>
public sealed class TTender : Behaviour, IRaceTimer
{
    /// <summary>Elapsed race time, seconds of game time.</summary>
    public float Ttimer;

    /// <summary>The race time taken at the finish line, seconds.</summary>
    public float FinalTime;

    private bool finished;

    /// <summary>True from the finish line on, until the timer is reset or started again.</summary>
    public bool HasFinished => finished;

    /// <summary>The same as <see cref="Ttimer"/>.</summary>
    public float tTimer { get => Ttimer; set => Ttimer = value; }

    float IRaceTimer.Ttimer => Ttimer;

    public void TimerReset()
    {
        Ttimer = 0f;
        FinalTime = 0f;
        finished = false;
    }

    protected override void OnEnable() => finished = false;

    protected override void OnUpdate()
    {
        // The frame's delta is scaled when the frame begins. A finish in this frame's physics
        // must stand, but a pause during its updates must not drop a frame whose steps were driven.
        if (finished) return;
        Ttimer += Time.DeltaTime;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(Tags.FinishLine)) Finish();
    }

    private void Finish()
    {
        // Once per run: the car's other colliders reach the line a moment later, when leaving the
        // end panel lets time run again, and a second finish would freeze the game mid-load.
        if (finished) return;
        finished = true;
        Time.TimeScale = 0f;
        FinalTime = Ttimer;
        var menu = Engine.Objects.Find(ObjectNames.Menu);
        var panels = menu?.GetComponent<ShowPanelsExt>();
        if (panels is null)
        {
            Log.Warning("TTender: finished, but there is no menu object with a panel controller to show the result.");
            return;
        }
        panels.ShowTTendpanel();
        menu!.GetComponent<TTdata>()?.Endscore();
    }
}
