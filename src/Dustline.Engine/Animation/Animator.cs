using System.Numerics;
using Dustline.Engine.UI;

namespace Dustline.Engine.Animation;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still while the time scale is 0 (fades timed with delayed calls).</summary>
    GameTime,
    /// <summary>Real time: keeps moving while the game is paused (menus shown over a paused game).</summary>
    UnscaledTime,
}

/// <summary>A state of an animator: the clip it plays and where it goes when the clip ends.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    /// <summary>What the state plays; none writes nothing (the values stay as they are).</summary>
    public AnimationClip? Clip { get; }

    /// <summary>The state entered once the clip has played to its end; none holds the last frame.</summary>
    public string? Next { get; set; }
}

/// <summary>
/// Plays clips on the UI below its object from a small state machine: a default state entered
/// whenever the animator is enabled, and transitions started by named triggers (a trigger stays
/// set until a transition uses it, as a button press waiting for the state that answers it).
/// Values are written after the frame's updates, so a trigger set in an update, a delayed call
/// or a click shows in the same frame.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly List<AnimatorState> states = new();
    private readonly List<Transition> transitions = new();
    private readonly List<string> triggers = new();
    private readonly Dictionary<AnimationClip, Binding?[]> bindings = new(ReferenceEqualityComparer.Instance);
    private AnimatorState? current;
    private float time;
    private string? defaultState;

    private readonly record struct Transition(string? From, string Trigger, string To);

    /// <summary>Game time (the default) or real time.</summary>
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.GameTime;

    /// <summary>The state entered when the animator is enabled; unset, the first state added.</summary>
    public string? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0].Name : null);
        set => defaultState = value;
    }

    /// <summary>The state playing, or null before the animator first ran.</summary>
    public string? CurrentStateName => current?.Name;

    /// <summary>Seconds since the current state was entered.</summary>
    public float CurrentTime => time;

    /// <summary>Whether the current state's clip is still running (looping clips always are).</summary>
    public bool IsPlaying => current?.Clip is { } clip && (clip.Loop || time < clip.Length);

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Adds a state; the first one added is the default unless <see cref="DefaultState"/> says otherwise.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, string? next = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) != null) throw new ArgumentException($"The animator already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name, clip) { Next = next };
        states.Add(state);
        // An animator already running shows its default state as soon as it has one.
        if (current is null && IsAttached && IsActiveAndEnabled && DefaultState == name) Enter(state);
        return state;
    }

    /// <summary>When <paramref name="trigger"/> is set, goes to <paramref name="to"/>: from any state, or only from <paramref name="from"/>.</summary>
    public Animator AddTransition(string trigger, string to, string? from = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        ArgumentException.ThrowIfNullOrEmpty(to);
        transitions.Add(new Transition(from, trigger, to));
        return this;
    }

    /// <summary>Sets a trigger; it stays set until a transition from the current state uses it.</summary>
    public void SetTrigger(string name)
    {
        if (string.IsNullOrEmpty(name) || triggers.Contains(name)) return;
        triggers.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Enters a state at once and shows its first frame.</summary>
    public void Play(string state)
    {
        var target = FindState(state);
        if (target is null)
        {
            Log.Warning($"Animator on '{Name}': there is no state '{state}'.");
            return;
        }
        Enter(target);
    }

    /// <summary>Puts the animator in its default state, with no trigger set, as when it is enabled.</summary>
    public void Rebind()
    {
        triggers.Clear();
        var first = DefaultState is { } name ? FindState(name) : null;
        if (first != null) Enter(first);
        else current = null;
    }

    protected override void OnEnable() => Rebind();

    protected override void OnLateUpdate() =>
        Advance(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Runs the state machine on by <paramref name="seconds"/> and writes the values.</summary>
    public void Advance(float seconds)
    {
        if (current is null)
        {
            // States added after the animator was enabled: start in the default one, keeping triggers.
            if (DefaultState is not { } name || FindState(name) is not { } first) return;
            Enter(first);
            TakeTransition();
            return;
        }
        if (TakeTransition()) return;
        if (float.IsFinite(seconds) && seconds > 0f) time += seconds;
        var state = current;
        var clip = state.Clip;
        if (clip is null) return;
        if (clip.Loop)
        {
            Sample(clip, clip.Length > 0f ? time % clip.Length : 0f);
            return;
        }
        if (time < clip.Length)
        {
            Sample(clip, time);
            return;
        }
        Sample(clip, clip.Length);
        if (state.Next is { } next && FindState(next) is { } following) Enter(following);
    }

    private bool TakeTransition()
    {
        if (triggers.Count == 0) return false;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From != null && t.From != current!.Name) continue;
            int trigger = triggers.IndexOf(t.Trigger);
            if (trigger < 0) continue;
            var target = FindState(t.To);
            if (target is null) continue;
            triggers.RemoveAt(trigger);
            Enter(target);
            return true;
        }
        return false;
    }

    private void Enter(AnimatorState state)
    {
        current = state;
        time = 0f;
        if (state.Clip is { } clip) Sample(clip, 0f);
    }

    private AnimatorState? FindState(string name)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].Name == name) return states[i];
        return null;
    }

    private void Sample(AnimationClip clip, float at)
    {
        if (!bindings.TryGetValue(clip, out var bound))
        {
            bound = Bind(clip);
            bindings[clip] = bound;
        }
        var tracks = clip.Tracks;
        for (int i = 0; i < bound.Length; i++)
        {
            var b = bound[i];
            if (b is null || b.Target.IsDestroyed) continue;
            b.Apply(tracks[i].Curve.Evaluate(at));
        }
    }

    private Binding?[] Bind(AnimationClip clip)
    {
        var tracks = clip.Tracks;
        var result = new Binding?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = Resolve(track.Path);
            if (target is null)
            {
                Log.Warning($"Animator on '{Name}': clip '{clip.Name}' animates '{track.Path}', which is not below it; that track is left out.");
                continue;
            }
            if (track.Property == AnimatedProperty.Active && target == Object)
            {
                Log.Warning($"Animator on '{Name}': clip '{clip.Name}' would switch the animator's own object off; that track is left out.");
                continue;
            }
            result[i] = new Binding(target, track.Property);
        }
        return result;
    }

    private SceneObject? Resolve(string path)
    {
        if (path.Length == 0) return Object;
        var t = Transform;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.Find(part);
            if (t is null) return null;
        }
        return t.Object;
    }

    /// <summary>One track's target, with the component it writes found when first written.</summary>
    private sealed class Binding
    {
        private Graphic? graphic;
        private CanvasGroup? group;
        private RectTransform? rect;

        public Binding(SceneObject target, AnimatedProperty property)
        {
            Target = target;
            Property = property;
        }

        public SceneObject Target { get; }
        public AnimatedProperty Property { get; }

        public void Apply(float v)
        {
            switch (Property)
            {
                case AnimatedProperty.GraphicRed:
                case AnimatedProperty.GraphicGreen:
                case AnimatedProperty.GraphicBlue:
                case AnimatedProperty.GraphicAlpha:
                    graphic ??= Target.GetComponent<Graphic>();
                    if (graphic is null) return;
                    var c = graphic.Color;
                    graphic.Color = Property switch
                    {
                        AnimatedProperty.GraphicRed => c with { R = v },
                        AnimatedProperty.GraphicGreen => c with { G = v },
                        AnimatedProperty.GraphicBlue => c with { B = v },
                        _ => c with { A = v },
                    };
                    return;
                case AnimatedProperty.CanvasGroupAlpha:
                case AnimatedProperty.CanvasGroupInteractable:
                case AnimatedProperty.CanvasGroupBlocksRaycasts:
                    group ??= Target.GetComponent<CanvasGroup>();
                    if (group is null) return;
                    if (Property == AnimatedProperty.CanvasGroupAlpha) group.Alpha = v;
                    else if (Property == AnimatedProperty.CanvasGroupInteractable) group.Interactable = v >= 0.5f;
                    else group.BlocksRaycasts = v >= 0.5f;
                    return;
                case AnimatedProperty.Active:
                    bool on = v >= 0.5f;
                    if (Target.ActiveSelf != on) Target.SetActive(on);
                    return;
                case AnimatedProperty.UniformScale:
                    Target.Transform.LocalScale = new Vector3(v, v, v);
                    return;
                case AnimatedProperty.AnchoredX:
                case AnimatedProperty.AnchoredY:
                    rect ??= Target.GetComponent<RectTransform>();
                    if (rect is null) return;
                    var p = rect.AnchoredPosition;
                    rect.AnchoredPosition = Property == AnimatedProperty.AnchoredX ? p with { X = v } : p with { Y = v };
                    return;
            }
        }
    }
}
