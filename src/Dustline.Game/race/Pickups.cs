using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>
/// A pickup that spins about its own up axis and, when it is taken (switched off), takes its
/// low-detail stand-in with it.
/// </summary>
public abstract class SpinningPickup : Behaviour
{
    /// <summary>Spin rate, degrees per second of game time.</summary>
    public const float SpinDegreesPerSecond = 100f;

    /// <summary>The pickup's low-detail version, a separate object.</summary>
    public SceneObject? lowdetLOD;

    protected override void OnUpdate() => Spin(this);

    protected override void OnDisable()
    {
        if (lowdetLOD is { IsDestroyed: false }) lowdetLOD.SetActive(false);
    }

    internal static void Spin(Behaviour pickup) =>
        pickup.Transform.Rotate(new System.Numerics.Vector3(0f, SpinDegreesPerSecond * pickup.Time.DeltaTime, 0f));
}

/// <summary>A fuel can, tagged "FUELPICKUP"; the car takes it and the fuel clock counts it.</summary>
public sealed class FUELPICKUP : SpinningPickup
{
}

/// <summary>A speed boost, tagged "BoostPickup"; the car takes it and boosts itself.</summary>
public sealed class BoostPickup : SpinningPickup
{
}

/// <summary>
/// A fuel-time pickup that feeds the fuel clock on the scene's "CarController" object directly:
/// time only, no points.
/// </summary>
public sealed class FuelCountScript : Behaviour
{
    /// <summary>Fuel time added, seconds.</summary>
    public float addedTime = 10f;

    private FuelTimeController? timerScript;

    /// <summary>The fuel clock this pickup feeds.</summary>
    public FuelTimeController? TimerScript => timerScript;

    protected override void OnStart() =>
        timerScript = Engine.Objects.Find(ObjectNames.CarController)?.GetComponent<FuelTimeController>();

    protected override void OnUpdate() => SpinningPickup.Spin(this);

    protected override void OnTriggerEnter(Collider other)
    {
        // A car with several colliders touches in the same step more than once; count it once.
        if (!other.Object.CompareTag(Tags.Player) || timerScript is null || Object.IsPendingDestroy) return;
        timerScript.timer += addedTime;
        Destroy(Object);
    }
}
