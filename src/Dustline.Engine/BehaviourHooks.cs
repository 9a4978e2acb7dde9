/*
 * Reflection finds which Behaviour callbacks a component type overrides, and the answer is kept as
 * a set of flags. For looks in the dictionary first and probes by name only on a miss, so later
 * lookups of that type cost no reflection.
 */
using System.Reflection;

namespace Dustline.Engine;

[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Start = 1 << 0,
    Update = 1 << 1,
    FixedUpdate = 1 << 2,
    LateUpdate = 1 << 3,
    Trigger = 1 << 4,
    Collision = 1 << 5,
    SceneLoaded = 1 << 6,
    Gui = 1 << 7,
}

/// <summary>Works out once per type which callbacks a behaviour overrides, so the loop skips the rest.</summary>
internal sealed class BehaviourHookCache
{
    private readonly Dictionary<Type, BehaviourHooks> cache = new();

    public BehaviourHooks For(Type type)
    {
        if (cache.TryGetValue(type, out var hooks)) return hooks;
        hooks = BehaviourHooks.None;
        if (Overrides(type, "OnStart")) hooks |= BehaviourHooks.Start;
        if (Overrides(type, "OnUpdate")) hooks |= BehaviourHooks.Update;
        if (Overrides(type, "OnFixedUpdate")) hooks |= BehaviourHooks.FixedUpdate;
        if (Overrides(type, "OnLateUpdate")) hooks |= BehaviourHooks.LateUpdate;
        // One bit covers all three phases, so a type overriding only OnTriggerExit gets it too;
        // RunTrigger then calls the empty base methods for the others.
        if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay") || Overrides(type, "OnTriggerExit"))
            hooks |= BehaviourHooks.Trigger;
        if (Overrides(type, "OnCollisionEnter") || Overrides(type, "OnCollisionStay") || Overrides(type, "OnCollisionExit"))
            hooks |= BehaviourHooks.Collision;
        if (Overrides(type, "OnSceneLoaded")) hooks |= BehaviourHooks.SceneLoaded;
        if (Overrides(type, "OnGui")) hooks |= BehaviourHooks.Gui;
        cache[type] = hooks;
        return hooks;
    }

    private static bool Overrides(Type type, string method)
    {
        // The base definition check rejects a method that merely hides the callback with "new";
        // the declaring type check rejects Behaviour's own empty body. An override inherited from
        // an intermediate class counts.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
