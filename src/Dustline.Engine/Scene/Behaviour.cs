using System.Collections;
using Dustline.Engine.Physics;
using Dustline.Engine.Scheduling;

namespace Dustline.Engine;

/// <summary>
/// A component with game logic. The engine calls only the callbacks a type overrides.
/// </summary>
public abstract class Behaviour : Component
{
    internal BehaviourHooks Hooks { get; set; }
    internal bool Started { get; set; }

    /// <summary>Once, just before the first per-frame update (or fixed step) of this component.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>After a scene has finished loading; survivors get it too.</summary>
    protected internal virtual void OnSceneLoaded(int buildIndex) { }

    /// <summary>The immediate-mode GUI pass.</summary>
    protected internal virtual void OnGui() { }

    /// <summary>Starts a resumable routine; it runs up to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Engine.Routines.Stop(routine);
    }

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => Engine.Scheduler.Add(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="interval"/> seconds of game time.</summary>
    public void InvokeRepeating(Action action, float delay, float interval) =>
        Engine.Scheduler.Add(this, action, delay, MathF.Max(interval, 0.0001f));

    public void CancelInvoke() => Engine.Scheduler.CancelAll(this);
    public void CancelInvoke(Action action) => Engine.Scheduler.Cancel(this, action);
    public bool IsInvoking() => Engine.Scheduler.HasAny(this);

    /// <summary>Marks an object for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject? obj) => Engine.Destroy(obj);
}
