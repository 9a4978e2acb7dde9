namespace Dustline.Engine.Scenes;

/// <summary>
/// Loads scenes by build index or name. A load asked for during a frame happens at its end:
/// unmarked objects are destroyed, the new scene is built (components created and enabled as they
/// are added), then every live behaviour hears that the scene loaded, survivors included.
/// </summary>
public sealed class SceneManager
{
    private readonly GameEngine engine;
    private int pendingIndex = -1;
    private bool pendingAdditive;
    private long lastLoadFirstId;
    private long lastLoadEndId;

    internal SceneManager(GameEngine engine, SceneTable table)
    {
        this.engine = engine;
        Table = table;
    }

    public SceneTable Table { get; }

    /// <summary>Build index of the scene loaded last (not counting additive loads); −1 before the first.</summary>
    public int ActiveIndex { get; private set; } = -1;

    public string ActiveName => Table.NameOf(ActiveIndex) ?? "";

    public bool LoadPending => pendingIndex >= 0;

    /// <summary>
    /// Whether the last load (single or additive) made this object, while it built the scene or
    /// in the scene-loaded callbacks; an additive load's listeners need its own objects, not
    /// those of the scenes already there.
    /// </summary>
    public bool CreatedByLastLoad(SceneObject obj) => obj.Id >= lastLoadFirstId && obj.Id < lastLoadEndId;

    /// <summary>Raised after the behaviours' scene-loaded callbacks, with the build index.</summary>
    public event Action<int>? Loaded;

    /// <summary>
    /// Raised when a single load is about to destroy the current scene, with the build index of
    /// the scene leaving, while all its objects are still in place.
    /// </summary>
    public event Action<int>? Unloading;

    /// <summary>Asks for a scene by build index; outside the table it is refused and the current scene runs on.</summary>
    public bool Load(int buildIndex) => Request(buildIndex, additive: false);

    public bool Load(string name)
    {
        int index = Table.IndexOf(name);
        if (index < 0)
        {
            engine.Log.Error($"Scene '{name}' is not in the scene table; staying in scene {ActiveIndex}.");
            return false;
        }
        return Request(index, additive: false);
    }

    /// <summary>Builds another scene beside the current objects.</summary>
    public bool LoadAdditive(int buildIndex) => Request(buildIndex, additive: true);

    private bool Request(int buildIndex, bool additive)
    {
        if (!Table.Contains(buildIndex))
        {
            engine.Log.Error($"Scene build index {buildIndex} is not in the scene table (0–{Table.MaxIndex}); staying in scene {ActiveIndex}.");
            return false;
        }
        pendingIndex = buildIndex;
        pendingAdditive = additive;
        return true;
    }

    /// <summary>Performs a load at once (engine start-up, tests outside a frame).</summary>
    public bool LoadNow(int buildIndex, bool additive = false)
    {
        if (!Request(buildIndex, additive)) return false;
        PerformPending();
        return true;
    }

    internal void PerformPending()
    {
        if (pendingIndex < 0) return;
        int index = pendingIndex;
        bool additive = pendingAdditive;
        pendingIndex = -1;

        if (!additive)
        {
            try { Unloading?.Invoke(ActiveIndex); }
            catch (Exception e) { engine.Log.Error($"A scene-unloading listener failed: {e.GetType().Name}: {e.Message}"); }
            engine.DestroyAllExceptSurvivors();
        }
        var build = Table.BuilderOf(index);
        if (!additive) ActiveIndex = index;
        lastLoadFirstId = engine.NextObjectId;
        try { build?.Invoke(engine); }
        catch (Exception e)
        {
            engine.Log.Error($"Building scene {index} ({Table.NameOf(index)}) failed: {e.GetType().Name}: {e.Message}");
        }
        engine.Lifecycle.RunSceneLoaded(index);
        lastLoadEndId = engine.NextObjectId;
        try { Loaded?.Invoke(index); }
        catch (Exception e) { engine.Log.Error($"A scene-loaded listener failed: {e.GetType().Name}: {e.Message}"); }
    }
}
