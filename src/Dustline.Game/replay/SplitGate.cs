using Dustline.Engine;
using Dustline.Engine.Physics;
using Dustline.Game.State;

namespace Dustline.Game.Replay;

/// <summary>
/// Sits on a checkpoint or finish trigger and says when the car passes it: when the car
/// switches the trigger off (the chain's checkpoints), or when the car drives into it (a finish,
/// or a checkpoint that removes itself), whichever comes first, once.
/// </summary>
public sealed class SplitGate : Behaviour
{
    /// <summary>This gate's place in the chain, 0 first; the finish comes after the last checkpoint.</summary>
    public int index;

    private bool started;
    private bool passed;

    /// <summary>Raised once, when the car passes, with <see cref="index"/>.</summary>
    public event Action<int>? Crossed;

    /// <summary>True once the car has passed.</summary>
    public bool Passed => passed;

    /// <summary>The gate on <paramref name="trigger"/>, added when it has none.</summary>
    public static SplitGate On(SceneObject trigger, int index) =>
        trigger.GetComponent<SplitGate>() ?? trigger.AddComponent(new SplitGate { index = index });

    protected override void OnStart() => started = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(Tags.Player)) Pass();
    }

    protected override void OnDisable()
    {
        // Like the checkpoint itself: not one switched off before play, nor one torn down with its scene.
        if (!started || Object.ActiveInHierarchy || Object.IsDestroyed || Object.IsPendingDestroy) return;
        Pass();
    }

    private void Pass()
    {
        if (passed) return;
        passed = true;
        Crossed?.Invoke(index);
    }
}
