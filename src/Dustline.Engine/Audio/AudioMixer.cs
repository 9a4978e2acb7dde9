namespace Dustline.Engine.Audio;

/// <summary>
/// A mixing desk: a tree of groups under one master, named exposed parameters (each the extra
/// attenuation of one group, in dB) and snapshots of the groups' faders that it can move to over
/// time. Sources route into a group; the mixer applies every group's level on the way out.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);
    private readonly List<AudioMixerSnapshot> snapshots = new();
    private readonly EngineLog? log;

    // The running snapshot transition: each group's fader from where it was to the target.
    private float[] transitionFrom = new float[8];
    private float[] transitionTo = new float[8];
    private double transitionLength;
    private double transitionElapsed;
    private bool transitioning;

    internal AudioMixer(string name, EngineLog? log)
    {
        Name = name;
        this.log = log;
        Master = new AudioMixerGroup(this, "Master", null);
        groups.Add(Master);
    }

    public string Name { get; }

    /// <summary>The group everything else feeds into.</summary>
    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => snapshots;

    /// <summary>Whether a snapshot transition is still moving the faders.</summary>
    public bool IsTransitioning => transitioning;

    /// <summary>Adds a group under <paramref name="parent"/> (the master when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        groups.Add(group);
        if (groups.Count > transitionFrom.Length)
        {
            Array.Resize(ref transitionFrom, groups.Count * 2);
            Array.Resize(ref transitionTo, groups.Count * 2);
        }
        return group;
    }

    /// <summary>The first group of that name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        for (int i = 0; i < groups.Count; i++) if (groups[i].Name == name) return groups[i];
        return null;
    }

    /// <summary>Makes a group's attenuation settable by name through <see cref="SetFloat"/>.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        exposed[parameter] = group;
    }

    /// <summary>
    /// Sets an exposed parameter in dB, clamped to −80 … +20. False for an unknown name; a value
    /// that is not a number is refused (the parameter keeps its level).
    /// </summary>
    public bool SetFloat(string parameter, float db)
    {
        if (!exposed.TryGetValue(parameter, out var group)) return false;
        if (!float.IsFinite(db))
        {
            if (!float.IsNaN(db)) db = db > 0 ? Decibels.Max : Decibels.Silence;
            else
            {
                log?.Throttled("mixer-nan:" + parameter, LogLevel.Warning, $"mixer '{Name}': '{parameter}' refused a level that is not a number");
                return true;
            }
        }
        group.AttenuationDb = Math.Clamp(db, Decibels.Silence, Decibels.Max);
        return true;
    }

    /// <summary>Reads an exposed parameter in dB; false (and 0) for an unknown name.</summary>
    public bool GetFloat(string parameter, out float db)
    {
        if (exposed.TryGetValue(parameter, out var group))
        {
            db = group.AttenuationDb;
            return true;
        }
        db = 0f;
        return false;
    }

    /// <summary>A snapshot holding the faders as they are now; set the ones it should change.</summary>
    public AudioMixerSnapshot AddSnapshot(string name)
    {
        var snapshot = new AudioMixerSnapshot(this, name);
        snapshots.Add(snapshot);
        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        for (int i = 0; i < snapshots.Count; i++) if (snapshots[i].Name == name) return snapshots[i];
        return null;
    }

    internal void BeginTransition(AudioMixerSnapshot snapshot, float seconds)
    {
        for (int i = 0; i < groups.Count; i++)
        {
            transitionFrom[i] = groups[i].VolumeDb;
            transitionTo[i] = snapshot.FaderOf(groups[i]);
        }
        transitionLength = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        transitionElapsed = 0;
        transitioning = true;
        if (transitionLength <= 0) Advance(0);
    }

    /// <summary>Moves a running transition on by <paramref name="seconds"/> and works out every group's gain.</summary>
    internal void Advance(double seconds)
    {
        if (transitioning)
        {
            transitionElapsed += seconds;
            float t = transitionLength <= 0 ? 1f : (float)Math.Min(1.0, transitionElapsed / transitionLength);
            // Faders move linearly in dB, as a hand on a desk would.
            for (int i = 0; i < groups.Count; i++) groups[i].VolumeDb = transitionFrom[i] + (transitionTo[i] - transitionFrom[i]) * t;
            if (t >= 1f) transitioning = false;
        }
        // Parents come before their children in the list, so one pass settles the chain.
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            float own = Decibels.ToGain(g.VolumeDb) * Decibels.ToGain(g.AttenuationDb);
            g.EffectiveGain = g.Parent is null ? own : own * g.Parent.EffectiveGain;
        }
    }
}

/// <summary>A channel strip of a mixer: a fader moved by snapshots and an attenuation set by parameter.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    /// <summary>The group this one feeds; null for the master.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Fader level in dB, moved by snapshot transitions (0 = unity).</summary>
    public float VolumeDb { get; internal set; }

    /// <summary>Attenuation in dB set through the group's exposed parameter (0 = none, −80 = silent).</summary>
    public float AttenuationDb { get; internal set; }

    /// <summary>Gain of everything routed here, parents included, as last worked out by the mixer.</summary>
    public float EffectiveGain { get; internal set; } = 1f;

    public override string ToString() => Mixer.Name + "/" + Name;
}

/// <summary>A set of fader levels the mixer can move to over time.</summary>
public sealed class AudioMixerSnapshot
{
    private readonly Dictionary<AudioMixerGroup, float> faders = new();

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
        foreach (var g in mixer.Groups) faders[g] = g.VolumeDb;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    /// <summary>Sets the fader level, dB, this snapshot gives a group.</summary>
    public AudioMixerSnapshot Set(AudioMixerGroup group, float db)
    {
        if (group.Mixer != Mixer) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        faders[group] = Math.Clamp(float.IsFinite(db) ? db : Decibels.Silence, Decibels.Silence, Decibels.Max);
        return this;
    }

    /// <summary>The level this snapshot gives a group (groups added after it keep their own).</summary>
    public float FaderOf(AudioMixerGroup group) => faders.TryGetValue(group, out var db) ? db : group.VolumeDb;

    /// <summary>Moves the mixer's faders to this snapshot over <paramref name="seconds"/> of real time (0 = at once).</summary>
    public void TransitionTo(float seconds) => Mixer.BeginTransition(this, seconds);
}
