using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>A time-bonus pickup: adds 10 s to the scene's countdown and disappears.</summary>
public sealed class GainTime : Behaviour
{
    private const float BonusSeconds = 10f;

    private TTController? timerScript;

    /// <summary>The countdown this pickup feeds, found on the "CarController" object.</summary>
    public TTController? TimerScript => timerScript;

    protected override void OnStart() =>
        timerScript = Engine.Objects.Find(ObjectNames.CarController)?.GetComponent<TTController>();

    protected override void OnTriggerEnter(Collider other)
    {
        // A car with several colliders touches in the same step more than once; count it once.
        if (!other.Object.CompareTag(Tags.Player) || timerScript is null || Object.IsPendingDestroy) return;
        timerScript.timer += BonusSeconds;
        timerScript.guiShow = true;
        Destroy(Object);
    }
}
