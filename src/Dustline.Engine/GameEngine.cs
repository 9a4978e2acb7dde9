using Dustline.Engine.Audio;
using Dustline.Engine.Input;
using Dustline.Engine.Physics;
using Dustline.Engine.Rendering;
using Dustline.Engine.Scenes;
using Dustline.Engine.Scheduling;
using Dustline.Engine.Storage;
using Dustline.Engine.UI;

namespace Dustline.Engine;

/// <summary>
/// Owns the clock, the objects, the scene manager, physics, input and the store, and runs the
/// frame loop. The order of one frame is written down once, in <see cref="RunFrame"/>. Dispose it
/// to free the physics world at once; the store passed in stays the caller's.
/// </summary>
public sealed class GameEngine : IDisposable
{
    [ThreadStatic] private static GameEngine? current;

    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<Component> pendingComponentDestroy = new();
    private double fixedAccumulator;
    private long nextObjectId;
    private bool disposed;

    public GameEngine(PrefStore? prefs = null, SceneTable? scenes = null, EngineLog? log = null)
    {
        Log = log ?? new EngineLog();
        Time = new Time();
        Log.BindFrameSource(() => Time.FrameCount);
        Objects = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this, scenes ?? new SceneTable());
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Prefs = prefs ?? PrefStore.InMemory();
        Resources = new ResourceStore();
        Rendering = new RenderRegistry();
        TerrainDetail = new TerrainDetail(Rendering);
        Audio = new AudioSystem(this);
        UI = new UISystem(this);
        current = this;
    }

    /// <summary>
    /// The engine running on this thread. Plain static game code without an object of its own
    /// (the delayed-call host) uses it to reach the engine.
    /// </summary>
    public static GameEngine? Current => current;

    /// <summary>
    /// Hands this thread back to this engine. A tool that runs frames of another engine from inside
    /// one of this engine's callbacks (a replay checked a slice at a time) calls it afterwards, since
    /// running a frame makes its engine the thread's current one.
    /// </summary>
    public void MakeCurrent() => current = this;

    public EngineLog Log { get; }
    public Time Time { get; }
    public ObjectRegistry Objects { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public PrefStore Prefs { get; }
    public ResourceStore Resources { get; }
    public TerrainDetail TerrainDetail { get; }

    /// <summary>The retained UI (canvases and their controls) and the immediate-mode GUI.</summary>
    public UISystem UI { get; }

    /// <summary>Quality level, requested render resolution, frame rate, sky, ambient and fog.</summary>
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>Named values shaders read (the terrain's splat settings).</summary>
    public ShaderGlobals ShaderGlobals { get; } = new();

    /// <summary>The window's size in pixels, its mode and screenshot requests.</summary>
    public Screen Screen { get; } = new();

    /// <summary>The enabled cameras, lights, meshes, terrains, sprites and emitters.</summary>
    public RenderRegistry Rendering { get; }

    /// <summary>The software mixer: sources, listener, mixer groups and snapshots, one-shots at a point.</summary>
    public AudioSystem Audio { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Feeds the input channels at the start of every frame (devices or a script).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Draws each frame; null when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>
    /// True for an engine nobody will see or hear (a run checked headless): scene builders leave out
    /// what only draws or sounds (and the behaviours that only move it). What moves, collides or
    /// keeps the race must be built alike.
    /// </summary>
    public bool Unseen { get; init; }

    /// <summary>
    /// Raised at the very start of every frame, once its time is known and before input: the
    /// place to notice what a frame begins with (a recording that starts with a frame).
    /// </summary>
    public event Action? FrameBegun;

    /// <summary>
    /// Raised at the start of every fixed step, before any fixed update: the place to feed a step
    /// its recorded input, or to note what a step is about to see.
    /// </summary>
    public event Action? FixedStepStarting;

    /// <summary>Raised at the end of every fixed step, after the physics step and its trigger and collision callbacks.</summary>
    public event Action? FixedStepEnded;

    private volatile bool quitRequested;

    /// <summary>Set when the game asks to quit; the host ends the loop and flushes the store.</summary>
    public bool QuitRequested => quitRequested;

    /// <summary>Asks the host to end the run after this frame; safe from any thread (signal handlers).</summary>
    public void RequestQuit() => quitRequested = true;

    private bool ended;

    /// <summary>
    /// Raised once when the run ends (a quit, a closed window, a signal), on the main thread with
    /// every object still in place, just before the host flushes the store: the last chance to
    /// write what should be kept.
    /// </summary>
    public event Action? Ending;

    /// <summary>Raises <see cref="Ending"/>, once; the host calls it on its way out.</summary>
    public void End()
    {
        if (ended) return;
        ended = true;
        try { Ending?.Invoke(); }
        catch (Exception e) { Log.Error($"A run-ending listener failed: {e.GetType().Name}: {e.Message}"); }
    }

    /// <summary>The id the next object created will get: ids rise in creation order.</summary>
    internal long NextObjectId => nextObjectId;

    /// <summary>Creates an empty object at the origin, as a root of the hierarchy.</summary>
    public SceneObject CreateObject(string name, bool active = true)
    {
        var obj = new SceneObject(this, name, nextObjectId++);
        if (!active) obj.SetActiveSilently(false);
        Objects.Add(obj);
        return obj;
    }

    /// <summary>Creates an object as a child of <paramref name="parent"/>, at its local origin.</summary>
    public SceneObject CreateObject(string name, Transform parent, bool active = true)
    {
        var obj = CreateObject(name, active);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    /// <summary>Keeps the object's whole hierarchy alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj) => obj.Transform.Root.Object.SurvivesLoads = true;

    /// <summary>Marks an object and its children for destruction at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsPendingDestroy) return;
        obj.IsPendingDestroy = true;
        pendingDestroy.Add(obj);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        pendingComponentDestroy.Add(component);
    }

    /// <summary>Destroys an object and its children now (scene unloads, tools).</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyImmediate(children[i].Object);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) Lifecycle.DestroyComponentNow(comps[i]);
        obj.IsDestroyed = true;
        Objects.Remove(obj);
        obj.Transform.DetachFromParentSilently();
    }

    internal void DestroyAllExceptSurvivors()
    {
        var all = Objects.All;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (i >= all.Count) continue;
            var o = all[i];
            if (o.Transform.Parent == null && !o.SurvivesLoads) DestroyImmediate(o);
        }
    }

    /// <summary>Delivers a trigger event to the behaviours on <paramref name="target"/> (the physics world's; tests use <see cref="Testing.ContactInjection"/>).</summary>
    internal void DispatchTrigger(SceneObject target, Collider other, ContactPhase phase) =>
        Lifecycle.DispatchTrigger(target, other, phase);

    /// <summary>Delivers a collision event to the behaviours on <paramref name="target"/>.</summary>
    internal void DispatchCollision(SceneObject target, Collision collision, ContactPhase phase) =>
        Lifecycle.DispatchCollision(target, collision, phase);

    /// <summary>Loads the first scene at once and runs its scene-loaded callbacks.</summary>
    public bool Start(int buildIndex) => Scenes.LoadNow(buildIndex);

    /// <summary>
    /// One frame: input, fixed steps with physics, updates, routines and delayed calls, late
    /// updates, drawing and the GUI pass, frame-end routines, destroys, then a pending scene load.
    /// </summary>
    public void RunFrame(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
        Time.BeginFrame(realDeltaSeconds);
        FrameBegun?.Invoke();

        // 1. Input.
        Input.BeginFrame();
        InputSource?.Sample(Input, Time);
        UI.ProcessInput();

        // 2. Fixed steps.
        Lifecycle.FlushPendingStarts();
        RunFixedSteps();

        // 3. Updates, then routines waiting a frame or for time, then due delayed calls.
        Lifecycle.FlushPendingStarts();
        Lifecycle.RunPhase(BehaviourHooks.Update);
        Routines.ResumeAfterUpdate();
        Scheduler.RunDue();

        // 4. Late updates.
        Lifecycle.RunPhase(BehaviourHooks.LateUpdate);

        // Sound for this frame, from the poses and settings the frame left (real time: a frozen
        // game still has its music).
        Audio.Step(realDeltaSeconds);

        // 5. Drawing, the GUI pass, frame-end routines.
        UI.PrepareDraw();
        Renderer?.RenderFrame(this);
        UI.Gui.BeginPass();
        if (!UI.GuiHidden) Lifecycle.RunPhase(BehaviourHooks.Gui);
        UI.Gui.EndPass();
        Renderer?.Present(this);
        Routines.ResumeAtEndOfFrame();

        // 6. Destroys, then a pending scene load.
        FlushDestroys();
        Scenes.PerformPending();
        Lifecycle.Compact();
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        if (Time.TimeScale <= 0f || step <= 0f) return;
        fixedAccumulator += Time.DeltaTime;
        // Fixed-step code and the world see the simulated poses, not last frame's smoothed ones.
        Physics.RestoreSimulatedPoses();
        int steps = 0;
        // A hair of tolerance so that frames of exactly one step never lose one to rounding.
        while (fixedAccumulator >= step - 1e-6)
        {
            if (steps >= Time.MaxStepsPerFrame)
            {
                // Too far behind: drop the rest rather than spiral.
                fixedAccumulator = 0;
                break;
            }
            fixedAccumulator = Math.Max(0, fixedAccumulator - step);
            steps++;
            Time.InFixedStep = true;
            Time.FixedTime += step;
            FixedStepStarting?.Invoke();
            Lifecycle.RunPhase(BehaviourHooks.FixedUpdate);
            Physics.Step(step);
            FixedStepEnded?.Invoke();
            Time.InFixedStep = false;
        }
        // Per-frame code and drawing see bodies part way into the next step, so motion is smooth
        // when frames and steps do not line up.
        Physics.ShowBlendedPoses((float)(FixedStepRemainder / step));
    }

    /// <summary>Time owed to the fixed steps but not yet simulated, seconds (less than one step).</summary>
    internal double FixedStepRemainder => fixedAccumulator;

    /// <summary>
    /// How far the frame has gone into the next fixed step, 0…1: what moving bodies are shown
    /// blended by between their last two simulated poses.
    /// </summary>
    public float FixedStepBlend => Time.FixedDeltaTime > 0f ? Math.Clamp((float)(fixedAccumulator / Time.FixedDeltaTime), 0f, 1f) : 0f;

    /// <summary>The game clocks at this moment, for a replay that must start where a recording did.</summary>
    public ClockState CaptureClock() => new(Time.GameTime, Time.FixedTime, fixedAccumulator);

    /// <summary>
    /// Puts the game clocks and the time owed to the fixed steps back where <see cref="CaptureClock"/>
    /// found them, so delayed calls and fixed steps fall on the same frames as they did then.
    /// </summary>
    public void RestoreClock(in ClockState clock)
    {
        if (!double.IsFinite(clock.GameTime) || !double.IsFinite(clock.FixedTime) || !double.IsFinite(clock.FixedRemainder)) return;
        Time.SetGameClocks(clock.GameTime, clock.FixedTime);
        fixedAccumulator = Math.Clamp(clock.FixedRemainder, 0, Math.Max(0, Time.FixedDeltaTime));
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < pendingComponentDestroy.Count; i++)
        {
            var c = pendingComponentDestroy[i];
            if (c.IsDestroyed) continue;
            Lifecycle.DestroyComponentNow(c);
            c.Object.RemoveComponent(c);
        }
        pendingComponentDestroy.Clear();
        for (int i = 0; i < pendingDestroy.Count; i++) DestroyImmediate(pendingDestroy[i]);
        pendingDestroy.Clear();
    }

    /// <summary>True once <see cref="Dispose"/> has run.</summary>
    public bool IsDisposed => disposed;

    /// <summary>Frees the physics world and the sound's streams; frames cannot run afterwards. Objects are not destroyed one by one.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Physics.Dispose();
        Audio.CloseStreams();
        if (current == this) current = null;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void RunFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) RunFrame(deltaSeconds);
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(deltaSeconds);
        }
        return condition();
    }
}
