/*
 * Moves components through created, live, started and destroyed, using flags on each component to
 * decide which callback is due. Adding, activating and enabling lead to Create and Enable, while
 * deactivating and disabling lead to Disable. FlushPendingStarts and RunPhase deliver OnStart
 * before a behaviour's first phase callback. Passes run over a snapshot so callbacks may add or
 * destroy behaviours meanwhile, and destroyed ones stay in the master list until Compact.
 * Exceptions from callbacks are logged through Report and do not stop the remaining work.
 */
using Dustline.Engine.Physics;

namespace Dustline.Engine;

/// <summary>
/// Delivers component callbacks: creation, enable and disable as activity changes, the per-phase
/// passes over a reused snapshot, and destruction. Every callback runs in its own try/catch.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameEngine engine;
    private readonly BehaviourHookCache hookCache = new();
    private readonly List<Behaviour> behaviours = new();
    /// <summary>
    /// Behaviours with a start hook, in the order they were enabled; entries may be stale or
    /// repeated, so FlushPendingStarts checks each again.
    /// </summary>
    private readonly List<Behaviour> pendingStart = new();
    /// <summary>
    /// One buffer serves the phase and scene-loaded passes, so a pass must not be started from
    /// inside another pass's callback.
    /// </summary>
    private Behaviour[] snapshot = new Behaviour[64];
    private bool compactNeeded;
    private static readonly Predicate<Behaviour> IsDestroyedBehaviour = b => b.IsDestroyed;

    public Lifecycle(GameEngine engine) => this.engine = engine;

    public int BehaviourCount => behaviours.Count;

    /// <summary>
    /// A behaviour is registered even when its object is inactive; its creation then waits for
    /// ActivateTree.
    /// </summary>
    public void ComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            b.Hooks = hookCache.For(b.GetType());
            behaviours.Add(b);
        }
        var obj = c.Object;
        if (!obj.ActiveInHierarchy) return;
        Create(c);
        // Checked again because OnCreate may have disabled or destroyed the component or
        // deactivated its object.
        if (c.Enabled && !c.IsDestroyed && obj.ActiveInHierarchy) Enable(c);
    }

    public void Activate(SceneObject root) => ActivateTree(root);

    private void ActivateTree(SceneObject obj)
    {
        // An object switched off itself keeps its whole subtree inactive, so the walk stops here.
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            // Creation happens once, on first activation, and also for disabled components; only
            // OnEnable depends on Enabled.
            if (!c.IsCreated) Create(c);
            if (c.Enabled && !c.IsLive && obj.ActiveInHierarchy) Enable(c);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].Object);
    }

    public void Deactivate(SceneObject root) => DeactivateTree(root);

    private void DeactivateTree(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsLive) Disable(c);
            // Routines stop even on a behaviour that was not live. Scheduled calls are left alone
            // here; only destruction cancels them.
            if (c is Behaviour b) engine.Routines.StopAll(b);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) DeactivateTree(children[i].Object);
    }

    public void EnabledChanged(Component c)
    {
        // On an inactive object the change has no immediate callback; ActivateTree reads Enabled
        // when the object becomes active.
        if (c.IsDestroyed || !c.Object.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            if (!c.IsCreated) Create(c);
            if (!c.IsLive) Enable(c);
        }
        else if (c.IsLive)
        {
            Disable(c);
        }
    }

    private void Create(Component c)
    {
        // Set before the callback, so a failing OnCreate is not run again on the next activation.
        c.IsCreated = true;
        try { c.RunCreate(); }
        catch (Exception e) { Report(c, "OnCreate", e); }
    }

    private void Enable(Component c)
    {
        c.IsLive = true;
        // Queued before OnEnable runs, so behaviours enabled from inside that callback start after
        // this one. Enabling, disabling and enabling again before the flush queues it twice, and
        // the Started flag makes the second entry do nothing.
        if (c is Behaviour b && !b.Started && (b.Hooks & BehaviourHooks.Start) != 0) pendingStart.Add(b);
        try { c.RunEnable(); }
        catch (Exception e) { Report(c, "OnEnable", e); }
    }

    private void Disable(Component c)
    {
        c.IsLive = false;
        try { c.RunDisable(); }
        catch (Exception e) { Report(c, "OnDisable", e); }
    }

    /// <summary>Destroys one component now: disable, destroy callback, then it is gone.</summary>
    public void DestroyComponentNow(Component c)
    {
        // Destroying a component a second time does nothing.
        if (c.IsDestroyed) return;
        if (c.IsLive) Disable(c);
        if (c is Behaviour b)
        {
            engine.Routines.StopAll(b);
            engine.Scheduler.CancelAll(b);
        }
        // A component whose object was never active had no OnCreate, so it gets no OnDestroy
        // either.
        if (c.IsCreated)
        {
            try { c.RunDestroy(); }
            catch (Exception e) { Report(c, "OnDestroy", e); }
        }
        c.IsDestroyed = true;
        // The behaviour stays in the master list until Compact, so indexes do not shift under a
        // loop in progress.
        compactNeeded = true;
    }

    /// <summary>Runs OnStart for every enabled behaviour that has not started yet, in the order they were enabled.</summary>
    public void FlushPendingStarts()
    {
        // The count is read on each step, so behaviours enabled by an OnStart are started in this
        // same flush.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            // One disabled since it was queued is skipped and dropped; enabling it again queues it
            // anew.
            if (!b.Started && b.IsLive && b.IsActiveAndEnabled) RunStart(b);
        }
        pendingStart.Clear();
    }

    private void RunStart(Behaviour b)
    {
        // Set first, so an OnStart that throws is not retried.
        b.Started = true;
        try { b.RunStart(); }
        catch (Exception e) { Report(b, "OnStart", e); }
    }

    public void RunPhase(BehaviourHooks phase)
    {
        int n = TakeSnapshot(phase);
        for (int i = 0; i < n; i++)
        {
            var b = snapshot[i];
            // Cleared so the buffer does not keep a destroyed behaviour in memory.
            snapshot[i] = null!;
            // An earlier callback in this pass may have disabled or destroyed it after the
            // snapshot was taken.
            if (!b.IsLive || b.IsDestroyed) continue;
            // Catches behaviours enabled after the last flush, so OnStart still precedes their
            // first phase callback.
            if (!b.Started && (b.Hooks & BehaviourHooks.Start) != 0) RunStart(b);
            else b.Started = true;
            // OnStart may have disabled the behaviour.
            if (!b.IsLive) continue;
            try
            {
                switch (phase)
                {
                    case BehaviourHooks.Update: b.RunUpdate(); break;
                    case BehaviourHooks.FixedUpdate: b.RunFixedUpdate(); break;
                    case BehaviourHooks.LateUpdate: b.RunLateUpdate(); break;
                    case BehaviourHooks.Gui: b.RunGui(); break;
                }
            }
            catch (Exception e) { Report(b, phase.ToString(), e); }
        }
    }

    /// <summary>
    /// Unlike RunPhase, this does not run OnStart first, so a behaviour can hear of the scene
    /// before it has started.
    /// </summary>
    public void RunSceneLoaded(int buildIndex)
    {
        int n = TakeSnapshot(BehaviourHooks.SceneLoaded);
        for (int i = 0; i < n; i++)
        {
            var b = snapshot[i];
            snapshot[i] = null!;
            if (!b.IsLive || b.IsDestroyed) continue;
            try { b.RunSceneLoaded(buildIndex); }
            catch (Exception e) { Report(b, "OnSceneLoaded", e); }
        }
    }

    public void DispatchTrigger(SceneObject target, Collider other, ContactPhase phase)
    {
        var comps = target.Components;
        int count = comps.Count;
        // Components added by a callback miss this event because the count is fixed beforehand;
        // the second test keeps the index valid if the list shrinks.
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.Hooks & BehaviourHooks.Trigger) == 0 || !b.IsLive || b.IsDestroyed) continue;
            try { b.RunTrigger(other, phase); }
            catch (Exception e) { Report(b, "OnTrigger" + phase, e); }
        }
    }

    public void DispatchCollision(SceneObject target, Collision collision, ContactPhase phase)
    {
        var comps = target.Components;
        int count = comps.Count;
        // Bounded as in DispatchTrigger, since collision callbacks may also change the component
        // list.
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.Hooks & BehaviourHooks.Collision) == 0 || !b.IsLive || b.IsDestroyed) continue;
            try { b.RunCollision(collision, phase); }
            catch (Exception e) { Report(b, "OnCollision" + phase, e); }
        }
    }

    /// <summary>Drops destroyed behaviours from the master list (end of frame).</summary>
    public void Compact()
    {
        if (!compactNeeded) return;
        behaviours.RemoveAll(IsDestroyedBehaviour);
        compactNeeded = false;
    }

    private int TakeSnapshot(BehaviourHooks phase)
    {
        // Grows to twice the need, so 65 behaviours give 130 slots. The old contents need no
        // copying because the buffer is refilled from the start.
        if (snapshot.Length < behaviours.Count) snapshot = new Behaviour[behaviours.Count * 2];
        int n = 0;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if ((b.Hooks & phase) != 0 && b.IsLive) snapshot[n++] = b;
        }
        return n;
    }

    public void Report(Component c, string callback, Exception e)
    {
        var type = c.GetType().Name;
        // The key holds type and callback but not the object, so many objects failing in the same
        // way share one throttle.
        engine.Log.Throttled($"{type}.{callback}", LogLevel.Error,
            $"{type}.{callback} on '{SafeName(c)}' failed: {e.GetType().Name}: {e.Message}");
    }

    private static string SafeName(Component c)
    {
        // Report runs inside catch blocks, so an exception from reading the name would escape and
        // end the pass.
        try { return c.Object.Name; } catch { return "?"; }
    }
}
