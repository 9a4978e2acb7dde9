namespace Dustline.Engine;

/// <summary>
/// Every live scene object in creation order, indexed by name and tag because game code looks
/// things up every frame. Lookups see only active objects.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly List<SceneObject> all = new();
    private readonly Dictionary<string, List<SceneObject>> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> byTag = new(StringComparer.Ordinal);

    /// <summary>All live objects in creation order, inactive ones included.</summary>
    public IReadOnlyList<SceneObject> All => all;

    public int Count => all.Count;

    internal void Add(SceneObject obj)
    {
        all.Add(obj);
        Insert(byName, obj.Name, obj);
        Insert(byTag, obj.Tag, obj);
    }

    internal void Remove(SceneObject obj)
    {
        RemoveSorted(all, obj);
        if (byName.TryGetValue(obj.Name, out var n)) RemoveSorted(n, obj);
        if (byTag.TryGetValue(obj.Tag, out var t)) RemoveSorted(t, obj);
    }

    internal void OnRenamed(SceneObject obj, string oldName)
    {
        if (obj.IsDestroyed) return;
        if (byName.TryGetValue(oldName, out var list)) RemoveSorted(list, obj);
        Insert(byName, obj.Name, obj);
    }

    internal void OnRetagged(SceneObject obj, string oldTag)
    {
        if (obj.IsDestroyed) return;
        if (byTag.TryGetValue(oldTag, out var list)) RemoveSorted(list, obj);
        Insert(byTag, obj.Tag, obj);
    }

    /// <summary>The first active object with this name, or null.</summary>
    public SceneObject? Find(string name) => FirstActive(byName, name);

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag) => FirstActive(byTag, tag);

    /// <summary>Appends every active object with this tag, in creation order.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        if (!byTag.TryGetValue(tag, out var list)) return;
        foreach (var o in list)
            if (o.ActiveInHierarchy) results.Add(o);
    }

    /// <summary>The first component of type T on an active object, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var o in all)
        {
            if (!o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Appends every component of type T on active objects, in creation order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var o in all)
            if (o.ActiveInHierarchy) o.GetComponents(results);
    }

    /// <summary>Any object with this name, active or not (for tools and tests).</summary>
    public SceneObject? FindIncludingInactive(string name) =>
        byName.TryGetValue(name, out var list) && list.Count > 0 ? list[0] : null;

    internal int RootIndexOf(SceneObject obj)
    {
        int index = 0;
        foreach (var o in all)
        {
            if (o.Transform.Parent != null) continue;
            if (o == obj) return index;
            index++;
        }
        return -1;
    }

    private static SceneObject? FirstActive(Dictionary<string, List<SceneObject>> index, string key)
    {
        if (key is null || !index.TryGetValue(key, out var list)) return null;
        foreach (var o in list)
            if (o.ActiveInHierarchy) return o;
        return null;
    }

    private static void Insert(Dictionary<string, List<SceneObject>> index, string key, SceneObject obj)
    {
        if (!index.TryGetValue(key, out var list)) index[key] = list = new List<SceneObject>();
        // Keep creation order even after renames.
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > obj.Id) i--;
        list.Insert(i, obj);
    }

    private static void RemoveSorted(List<SceneObject> list, SceneObject obj)
    {
        int lo = 0, hi = list.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long id = list[mid].Id;
            if (id == obj.Id) { list.RemoveAt(mid); return; }
            if (id < obj.Id) lo = mid + 1; else hi = mid - 1;
        }
    }
}
