using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Game.Race;

/// <summary>
/// A checkpoint that is passed by driving into its own trigger: it marks itself passed, opens the
/// course beyond it, arms the next checkpoint and removes itself.
/// </summary>
public sealed class Checkpoint : Behaviour
{
    /// <summary>The obstacle that closes the course beyond this checkpoint.</summary>
    public SceneObject? NextCPblocker;

    /// <summary>The next checkpoint's trigger, inactive until this one is passed.</summary>
    public SceneObject? NextCPtrigger;

    /// <summary>A marker shown once this checkpoint is passed.</summary>
    public SceneObject? ThisCPpassed;

    protected override void OnTriggerEnter(Collider other)
    {
        // A car with several colliders touches in the same step more than once.
        if (!other.Object.CompareTag(Tags.Player) || Object.IsPendingDestroy) return;
        Log.Info("cpworking");
        ThisCPpassed?.SetActive(true);
        Destroy(Object);
        // The last checkpoint of a course may have nothing left to open.
        NextCPblocker?.SetActive(false);
        NextCPtrigger?.SetActive(true);
    }
}

/// <summary>
/// A checkpoint passed by being switched off: the car switches off every "CHECKPOINT" trigger it
/// enters, and this then opens the course beyond it and arms the next one.
/// </summary>
public sealed class Checkpoint2 : Behaviour
{
    /// <summary>The obstacle that closes the course beyond this checkpoint.</summary>
    public SceneObject? NextCPblocker;

    /// <summary>The next checkpoint's trigger, inactive until this one is passed.</summary>
    public SceneObject? NextCPtrigger;

    /// <summary>A marker shown once this checkpoint is passed.</summary>
    public SceneObject? ThisCPpassed;

    private bool started;

    protected override void OnStart() => started = true;

    protected override void OnDisable()
    {
        // Only a live checkpoint whose object goes inactive has been driven through: not one the
        // scene builder switches off before play, nor one torn down with its scene.
        if (!started || Object.ActiveInHierarchy || Object.IsDestroyed) return;
        ThisCPpassed?.SetActive(true);
        NextCPblocker?.SetActive(false);
        NextCPtrigger?.SetActive(true);
    }
}
