namespace Dustline.Engine.Scenes;

/// <summary>Build index → scene name and the builder that fills it.</summary>
public sealed class SceneTable
{
    private readonly Dictionary<int, (string Name, Action<GameEngine> Build)> scenes = new();

    public int Count => scenes.Count;

    /// <summary>The highest build index in the table, or −1 when empty.</summary>
    public int MaxIndex => scenes.Count == 0 ? -1 : scenes.Keys.Max();

    /// <summary>Adds a scene; an index already in the table is refused, so two registries cannot silently share one.</summary>
    public void Add(int buildIndex, string name, Action<GameEngine> build)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        if (!scenes.TryAdd(buildIndex, (name, build)))
            throw new ArgumentException($"Build index {buildIndex} is already '{scenes[buildIndex].Name}'; '{name}' needs another.", nameof(buildIndex));
    }

    /// <summary>Replaces the builder of an existing entry, keeping its name.</summary>
    public void SetBuilder(int buildIndex, Action<GameEngine> build)
    {
        if (!scenes.TryGetValue(buildIndex, out var entry))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene {buildIndex} in the table.");
        scenes[buildIndex] = (entry.Name, build);
    }

    public bool Contains(int buildIndex) => scenes.ContainsKey(buildIndex);

    public string? NameOf(int buildIndex) => scenes.TryGetValue(buildIndex, out var s) ? s.Name : null;

    public int IndexOf(string name)
    {
        foreach (var (index, entry) in scenes)
            if (entry.Name == name) return index;
        return -1;
    }

    internal Action<GameEngine>? BuilderOf(int buildIndex) => scenes.TryGetValue(buildIndex, out var s) ? s.Build : null;
}
