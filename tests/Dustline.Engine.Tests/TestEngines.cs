using Dustline.Engine;
using Dustline.Engine.Scenes;

namespace Dustline.Engine.Tests;

/// <summary>Small fixtures for building engines and scenes in tests.</summary>
internal static class TestEngines
{
    public const float Frame = 1f / 60f;

    /// <summary>An engine with scenes 0…count−1, each built by the matching action (or empty).</summary>
    public static GameEngine WithScenes(int count, params (int Index, Action<GameEngine> Build)[] builders)
    {
        var table = new SceneTable();
        for (int i = 0; i < count; i++) table.Add(i, "Scene" + i, static _ => { });
        foreach (var (index, build) in builders) table.SetBuilder(index, build);
        return new GameEngine(scenes: table);
    }
}

/// <summary>Records every callback it receives into a shared log, as "name.Callback".</summary>
internal class Probe : Behaviour
{
    public List<string> Calls = new();
    public string Label = "probe";

    private void Note(string what) => Calls.Add($"{Label}.{what}");

    protected override void OnCreate() => Note("Create");
    protected override void OnEnable() => Note("Enable");
    protected override void OnStart() => Note("Start");
    protected override void OnUpdate() => Note("Update");
    protected override void OnFixedUpdate() => Note("FixedUpdate");
    protected override void OnLateUpdate() => Note("LateUpdate");
    protected override void OnSceneLoaded(int buildIndex) => Note("SceneLoaded" + buildIndex);
    protected override void OnGui() => Note("Gui");
    protected override void OnDisable() => Note("Disable");
    protected override void OnDestroy() => Note("Destroy");
    protected override void OnTriggerEnter(Physics.Collider other) => Note("TriggerEnter");
}
