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
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>After a scene has finished loading; survivors get it too.</summary>
    protected virtual void OnSceneLoaded(int buildIndex) { }

    /// <summary>The immediate-mode GUI pass.</summary>
    protected virtual void OnGui() { }

    internal void RunStart() => OnStart();
    internal void RunUpdate() => OnUpdate();
    internal void RunFixedUpdate() => OnFixedUpdate();
    internal void RunLateUpdate() => OnLateUpdate();
    internal void RunGui() => OnGui();
    internal void RunSceneLoaded(int buildIndex) => OnSceneLoaded(buildIndex);
    internal void RunTrigger(Collider other, ContactPhase phase)
    {
        switch (phase)
        {
            case ContactPhase.Enter: OnTriggerEnter(other); break;
            case ContactPhase.Stay: OnTriggerStay(other); break;
            case ContactPhase.Exit: OnTriggerExit(other); break;
        }
    }
    internal void RunCollision(Collision collision, ContactPhase phase)
    {
        switch (phase)
        {
            case ContactPhase.Enter: OnCollisionEnter(collision); break;
            case ContactPhase.Stay: OnCollisionStay(collision); break;
            case ContactPhase.Exit: OnCollisionExit(collision); break;
        }
    }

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
