using Dustline.Engine.Scenes;

namespace Dustline.Engine.Testing;

/// <summary>Scene tables for tests: numbered scenes that build nothing, except the ones given a builder.</summary>
public static class SceneTables
{
    /// <summary>Scenes 0 … <paramref name="count"/> − 1 named "Scene0", "Scene1" …</summary>
    public static SceneTable Numbered(int count, params (int Index, Action<GameEngine> Build)[] builders) =>
        Numbered(count, i => "Scene" + i, builders);

    /// <summary>Scenes 0 … <paramref name="count"/> − 1 named by <paramref name="nameOf"/> (the game's own names, say).</summary>
    public static SceneTable Numbered(int count, Func<int, string> nameOf, params (int Index, Action<GameEngine> Build)[] builders)
    {
        var table = new SceneTable();
        for (int i = 0; i < count; i++) table.Add(i, nameOf(i), static _ => { });
        foreach (var (index, build) in builders) table.SetBuilder(index, build);
        return table;
    }

    /// <summary>A headless engine (in-memory store) over <see cref="Numbered(int, ValueTuple{int, Action{GameEngine}}[])"/>.</summary>
    public static GameEngine Engine(int count, params (int Index, Action<GameEngine> Build)[] builders) =>
        new(scenes: Numbered(count, builders));
}
