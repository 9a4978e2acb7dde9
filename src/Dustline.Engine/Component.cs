using Dustline.Engine.Physics;

namespace Dustline.Engine;

/// <summary>
/// Base of everything attached to a scene object. Gets creation, enable, disable and destroy
/// callbacks; behaviours add the per-frame ones.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? owner;

    public SceneObject Object => owner ?? throw new InvalidOperationException("The component is not attached to an object.");
    public Transform Transform => Object.Transform;
    public GameEngine Engine => Object.Engine;

    public Time Time => Engine.Time;
    public EngineLog Log => Engine.Log;
    public Storage.PrefStore Prefs => Engine.Prefs;
    public Input.InputState Input => Engine.Input;
    public PhysicsWorld Physics => Engine.Physics;

    public string Name => Object.Name;
    public string Tag => Object.Tag;
    public bool CompareTag(string tag) => Object.CompareTag(tag);

    /// <summary>True from creation until the component or its object is destroyed.</summary>
    public bool IsCreated { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether enable callbacks have been delivered and disable callbacks not yet.</summary>
    internal bool IsLive { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (value == enabled) return;
            enabled = value;
            if (owner != null) Engine.Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => owner != null && enabled && !IsDestroyed && owner.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>() where T : class => Object.GetComponentInChildren<T>();
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    internal bool IsAttached => owner != null;

    /// <summary>
    /// For setters that refuse a value (not a number, out of range): logs it once per component and
    /// property, so a stored or scripted value cannot flood the log either.
    /// </summary>
    internal void RefuseValue(string property, object value)
    {
        if (owner is null) return;
        owner.Engine.Log.Once($"Refused.{owner.Id}.{GetType().Name}.{property}", LogLevel.Warning,
            $"{GetType().Name}.{property} on '{owner.Name}' cannot be {value}; it keeps its last good value.");
    }

    internal void Attach(SceneObject obj) => owner = obj;

    // The engine calls the lifecycle through these, so overrides stay protected everywhere.
    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunDisable() => OnDisable();
    internal void RunDestroy() => OnDestroy();

    /// <summary>When the component joins an active object, or its object first becomes active.</summary>
    protected virtual void OnCreate() { }

    /// <summary>When it becomes enabled on an active object.</summary>
    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
